/*
 * Checks how a failed save of the preferences reaches the player and the log. The first test makes
 * a PreferenceStore fail on a real temporary folder and watches SaveFailureNotice through the
 * notice shown, the log entries and the last write error. The second checks that the notice lies
 * on top without taking taps. Log and PlatformNotice are static and shared, so captured entries
 * are cleared before and after.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.UI.Tests;

/// <summary>A real store on a real folder whose temp file is blocked by a directory in its place.</summary>
public sealed class SaveFailureNoticeTests : UITest
{
    private readonly string _folder = Directory.CreateTempSubdirectory("throttlevale-save-notice-").FullName;

    /// <summary>
    /// A directory with the temp file's name makes the store's write fail; deleting it mends the
    /// folder.
    /// </summary>
    private string Blocker => Path.Combine(_folder, PreferenceStore.FileName + ".tmp");

    /// <summary>
    /// Counts the captured log entries that report a failed save.
    /// </summary>
    private int Told() => Log.CapturedEntries().Count(e => e.Message.StartsWith(SaveFailureNotice.MessagePrefix, StringComparison.Ordinal));

    [Fact]
    public void A_failed_save_is_shown_once_logged_with_the_log_off_and_retried_at_the_next_save()
    {
        Log.ConsoleOutput = false;
        Log.ClearCaptured();
        using var store = new PreferenceStore(_folder);
        using var notice = new SaveFailureNotice(store);
        store.SetInt("Coins", 1);
        Assert.True(store.Save());
        Directory.CreateDirectory(Blocker);
        // The failure must be captured even while logging is switched off.
        Log.Enabled = false;
        try
        {
            store.SetInt("Coins", 2);
            Assert.False(store.Save());
            Step();

            Assert.StartsWith(SaveFailureNotice.MessagePrefix, PlatformNotice.Current);
            Assert.Equal(1, Told());
            Assert.NotNull(notice.LastWriteError);

            // Still failing: neither told nor logged again.
            store.SetInt("Coins", 3);
            Assert.False(store.Save());
            Step();
            Assert.Equal(1, Told());

            // The next save after the folder is mended reaches the disk.
            Directory.Delete(Blocker);
            store.SetInt("Coins", 4);
            Assert.True(store.Save());
            Step();
            Assert.Null(notice.LastWriteError);
            // A second store on the same folder proves that the value came from the disk and not
            // from the first store's memory.
            using (var reread = new PreferenceStore(_folder)) Assert.Equal(4, reread.GetInt("Coins"));

            // A later failure is logged again; the player was told already and the notice has gone.
            Step((int)(PlatformNotice.ShowSeconds * 60) + 1);
            // The steps just taken are one more than the showing time at 60 steps a second, so the
            // notice has run out.
            Assert.Null(PlatformNotice.Current);
            Directory.CreateDirectory(Blocker);
            store.SetInt("Coins", 5);
            Assert.False(store.Save());
            Step();
            Assert.Equal(2, Told());
            Assert.Null(PlatformNotice.Current);
        }
        finally
        {
            Log.Enabled = true;
            Log.ClearCaptured();
            // The using declarations dispose only after this block, so the store is closed here
            // before its folder is deleted. It is then disposed a second time, which it has to
            // tolerate.
            store.Dispose();
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void The_notice_is_over_everything_and_takes_no_clicks()
    {
        Canvas top = Widgets.Canvas("Game overlay", 30000);
        Button under = Widgets.Button(top, "Under", "Under");
        under.RectTransform.Place(Anchors.Top, new Vector2(0f, -24f), new Vector2(300f, 64f));
        int clicks = 0;
        under.OnClick.AddListener(() => clicks++);
        Step();

        PlatformNotice notice = PlatformNotice.Show("Progress could not be saved: disk full");
        Step();
        Tap(CentreOf(under));

        // The notice sorts above even a canvas at 30000, yet the single click shows that the tap
        // reached the button beneath.
        Assert.True(notice.GetComponent<Canvas>()!.SortingOrder > top.SortingOrder);
        Assert.Equal("Progress could not be saved: disk full", PlatformNotice.Current);
        Assert.Equal(1, clicks);
    }
}
