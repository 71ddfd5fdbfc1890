/*
 * Drives the preloader view, built from the game's own template, through showing, hiding and
 * interrupted fades. The constructor sets short durations and leaves the screen inactive, so each
 * test begins with its own Show or HideFade call and then moves time on through the host. Tip
 * rotation cannot be seen from the text alone, since a tip may follow itself, so CountSelections
 * watches the tip's alpha instead. The expected times follow from a tip duration of 2 seconds and
 * a fade of 1 second.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Tests.Shell;

/// <summary>The loading screen's show and hide rules, dots and tips, on the game's own template.</summary>
public sealed class LoadingScreenTests : HostedTest
{
    private readonly PreloaderView _view;

    public LoadingScreenTests()
    {
        Resources.AddContentAssembly(typeof(GameEntry).Assembly);
        _view = LoadingScreen.Build().GetComponent<PreloaderView>()!;
        // The waits in the tests are worked out from these two durations, so changing either means
        // changing those waits too.
        _view.tipDuration = 2f;
        _view.fadeDuration = 1f;
        // Deactivated so that the first Show in a test starts from a hidden screen.
        _view.GameObject.SetActive(false);
        Host.Step();
    }

    private string Tip => _view.tipsTxt!.Value;

    [Fact]
    public void The_start_up_show_has_one_still_tip_and_no_rotation()
    {
        _view.Show(true);
        Assert.True(_view.GameObject.ActiveSelf);
        Assert.True(_view.panel!.ActiveSelf);
        Assert.Equal(1f, _view.background!.Alpha);
        Assert.NotEqual("", Tip);
        Assert.Equal(PreloaderView.TipAlpha, _view.tipsTxt!.Alpha, 3);

        // Seven seconds would hold three changes at 2 seconds per tip, so a running rotation has
        // ample time to show itself.
        int changes = CountTipChanges(seconds: 7.0);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void A_later_show_rotates_tips_every_tip_duration_in_scaled_time()
    {
        _view.Show(false);
        Host.Step();
        Assert.NotEqual("", Tip);

        // Tips may repeat, so count the selections through the tween restarting the alpha at 0.
        int selections = CountSelections(seconds: 6.1);
        // In 6.1 seconds tips fall due at about 2, 4 and 6 seconds, which makes three selections;
        // a fourth is tolerated.
        Assert.InRange(selections, 3, 4);

        // Rotation follows scaled time, so at scale 0 even five seconds of frames must not select
        // a tip.
        Time.TimeScale = 0f;
        Assert.Equal(0, CountSelections(seconds: 5.0));
        // The scale is static state and has to be restored for whatever runs next.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_second_show_while_shown_changes_nothing()
    {
        _view.Show(true);
        string tip = Tip;
        Host.Step(5);
        // Show(false) would normally start the rotation. Neither a new tip nor a selection follows
        // here, so the call must have been ignored while the screen was up.
        _view.Show(false);
        Assert.Equal(tip, Tip);
        Assert.Equal(0, CountSelections(seconds: 3.0));
    }

    [Fact]
    public void The_dots_cycle_takes_point_nine_seconds()
    {
        _view.Show(true);
        var seen = new List<string>();
        for (int i = 0; i < 80; i++)
        {
            Host.Step();
            // Adds a text when it differs from the last one, which turns 80 frames into the
            // sequence of states.
            if (seen.Count == 0 || seen[^1] != _view.dotsTxt!.Value) seen.Add(_view.dotsTxt!.Value);
        }
        Assert.Equal([".", "..", "...", ".", ".."], seen.Take(5));
        Assert.StartsWith(".", _view.dotsTxt!.Value);
    }

    [Fact]
    public void Hiding_fades_the_background_out_then_deactivates_and_runs_the_callback()
    {
        _view.Show(false);
        Host.Step(3);
        int calls = 0;
        _view.HideFade(() => calls++, isDisableInteractable: true);

        Assert.False(_view.IsShown);
        Assert.False(_view.panel!.ActiveSelf);
        Assert.False(_view.tipsTxt!.GameObject.ActiveSelf);
        Assert.False(_view.background!.RaycastTarget);
        Host.RunSeconds(0.5);
        // Half a second into a one-second fade the alpha must be somewhere in between. The wide
        // range leaves room for easing and frame rounding.
        Assert.InRange(_view.background.Alpha, 0.05f, 0.95f);
        Assert.Equal(0, calls);

        // Brings the total to 1.2 seconds, past the end of the one-second fade.
        Host.RunSeconds(0.7);
        Assert.Equal(1, calls);
        Assert.False(_view.GameObject.ActiveSelf);
        // Input blocking was turned off when the hide began, and the completed fade restores it
        // for the next showing.
        Assert.True(_view.background.RaycastTarget);
    }

    [Fact]
    public void Hiding_a_screen_that_is_not_shown_runs_the_callback_at_once_and_keeps_input_passing()
    {
        int calls = 0;
        // With the panel off there is nothing to fade, so HideFade takes the short way and runs
        // the callback inside the call, before a frame passes.
        _view.panel!.SetActive(false);
        _view.HideFade(() => calls++, isDisableInteractable: true);
        Assert.Equal(1, calls);
        Assert.False(_view.background!.RaycastTarget);

        // It stays off through the next showing until a fade-out completes.
        _view.Show(true);
        Assert.False(_view.background.RaycastTarget);
        // A null callback is allowed, and the finished fade turns RaycastTarget on again.
        _view.HideFade(null, isDisableInteractable: false);
        Host.RunSeconds(1.2);
        Assert.True(_view.background.RaycastTarget);
    }

    [Fact]
    public void Showing_during_a_fade_out_brings_the_background_back_and_the_fade_never_ends_the_screen()
    {
        _view.Show(false);
        Host.Step(2);
        int calls = 0;
        _view.HideFade(() => calls++, isDisableInteractable: true);
        // Leaves the fade at 0.4 of its 1 second, so the next Show interrupts it midway.
        Host.RunSeconds(0.4);

        _view.Show(false);
        Assert.Equal(1f, _view.background!.Alpha);
        // Well beyond the 0.6 seconds the old fade had left. If it were still alive, it would run
        // the callback and deactivate the screen in this time.
        Host.RunSeconds(2.0);
        Assert.Equal(0, calls);
        Assert.True(_view.GameObject.ActiveSelf);
        Assert.True(_view.IsShown);
        Assert.True(CountSelections(seconds: 4.1) >= 1, "the earlier rotation keeps running");
    }

    [Fact]
    public void Hide_deactivates_at_once_without_running_the_fade()
    {
        _view.Show(false);
        Host.Step();
        _view.Hide();
        Assert.False(_view.GameObject.ActiveSelf);
    }

    private int CountTipChanges(double seconds)
    {
        // Compares texts, so a selection that repeats the current tip is not counted.
        string last = Tip;
        int changes = 0;
        for (double t = 0; t < seconds; t += Host.FrameSeconds)
        {
            Host.Step();
            if (Tip != last) changes++;
            last = Tip;
        }
        return changes;
    }

    // A selection with animation puts the tip alpha back to 0 before fading it in.
    private int CountSelections(double seconds)
    {
        int selections = 0;
        float last = _view.tipsTxt!.Alpha;
        for (double t = 0; t < seconds; t += Host.FrameSeconds)
        {
            Host.Step();
            float alpha = _view.tipsTxt.Alpha;
            // The alpha rises while a tip fades in, so a drop of more than 0.05 in one frame marks
            // a restart. Smaller dips are ignored as noise.
            if (alpha < last - 0.05f) selections++;
            last = alpha;
        }
        return selections;
    }
}
