/*
 * Checks the desktop versions of three platform services: the crash reporter, local notifications
 * and the share sheet. Each test drives a service directly, or through an exception the engine
 * catches, and then looks at the files written to the data folder and at the state the service
 * keeps. The crash reporter writes breadcrumbs and exceptions to one file, so their common order
 * can be compared as a list of lines.
 */
using Throttlevale.Engine;

namespace Throttlevale.Services.Tests;

public sealed class PlatformStandInTests : ServiceTest
{
    /// <summary>
    /// Cuts off everything up to the first space, since that prefix differs from run to run. A line
    /// without a space is kept whole, because IndexOf gives -1 and the cut then starts at 0.
    /// </summary>
    private string[] BreadcrumbLines() => Lines(Breadcrumbs.FileName).Select(l => l[(l.IndexOf(' ') + 1)..]).ToArray();

    [Fact]
    public void The_crash_reporter_writes_breadcrumbs_and_exceptions_while_collection_is_on()
    {
        var reporter = new CrashReporter();
        reporter.Breadcrumb("Init Game - LoadScene");
        // The line break in the message must come out as a space, so that each exception takes one
        // line in the file.
        reporter.RecordException(new InvalidOperationException("product analytics\nfailed"));
        reporter.CollectionEnabled = false;
        reporter.Breadcrumb("OnLowMemory");
        reporter.RecordException(new TimeoutException("late"));

        string[] expected = ["Init Game - LoadScene", "Non-fatal System.InvalidOperationException: product analytics failed"];
        Assert.Equal(expected, BreadcrumbLines());
        // The reporter's own list holds exceptions without breadcrumbs, hence the expected lines
        // from the second one on.
        Assert.Equal(expected[1..], reporter.RecordedExceptions);
    }

    [Fact]
    public void Every_exception_the_engine_catches_reaches_the_crash_reporter_with_its_source_while_the_log_is_off()
    {
        PlatformServices.Install();
        // Reporting must not depend on the log switch. The switch is global, so the finally block
        // turns it back on for the tests that follow.
        Log.Enabled = false;
        try
        {
            new GameObject("Thrower").AddComponent<ThrowsOnce>();
            Host.Step(2);
        }
        finally
        {
            Log.Enabled = true;
        }

        string[] expected = ["Non-fatal System.InvalidOperationException: first update (in component ThrowsOnce)"];
        Assert.Equal(expected, BreadcrumbLines());
        Assert.Equal(expected, PlatformServices.CrashReporter.RecordedExceptions);
        Assert.Single(LogSink.Entries, e => e.Level == LogLevel.Error);
        LogSink.Clear();
    }

    [Fact]
    public void Past_its_limit_the_crash_reporter_counts_exceptions_without_writing_them()
    {
        var reporter = new CrashReporter();
        // Creates five exceptions more than the limit. Counting from 0 with a limit of 200, frame
        // 199 is the last one written; one closing notice makes 201 lines, and the other five are
        // just counted.
        for (int i = 0; i < CrashReporter.ExceptionLimit + 5; i++) reporter.RecordException(new InvalidOperationException("frame " + i), "component Broken");

        string[] lines = BreadcrumbLines();
        Assert.Equal(CrashReporter.ExceptionLimit + 1, lines.Length);
        Assert.Equal("Non-fatal System.InvalidOperationException: frame 199 (in component Broken)", lines[^2]);
        Assert.StartsWith($"More than {CrashReporter.ExceptionLimit} non-fatal exceptions", lines[^1]);
        Assert.Equal((CrashReporter.ExceptionLimit, 5), (reporter.RecordedExceptions.Count, reporter.DroppedExceptions));
    }

    private sealed class ThrowsOnce : Component
    {
        private bool _thrown;

        protected override void Update()
        {
            // The flag is set before the throw; set after it, the line would not be reached and
            // the component would throw on each frame.
            if (_thrown) return;
            _thrown = true;
            throw new InvalidOperationException("first update");
        }
    }

    [Fact]
    public void Notification_channels_are_kept_in_order_and_replaced_by_id()
    {
        var notifications = new LocalNotifications();
        Assert.True(notifications.Initialize([
            new NotificationChannel("daily", "Daily gift", "Your gift is ready", NotificationImportance.High),
            new NotificationChannel("news", "News", "Updates"),
        ]));
        // A known id replaces the whole channel but keeps its place. The daily channel falls back
        // from High to Default importance because the new one does not set it, and news stays
        // second. The call returns false, unlike the first.
        Assert.False(notifications.Initialize([new NotificationChannel("daily", "Daily reward", "Claim it") { EnableVibration = true }]));

        Assert.Equal(
            [("daily", "Daily reward", NotificationImportance.Default, true), ("news", "News", NotificationImportance.Default, false)],
            notifications.Channels.Select(c => (c.Id, c.Title, c.Importance, c.EnableVibration)));
        // Two Initialize calls still give one notice.
        Assert.Single(LogSink.Entries, e => e.Message.Contains("not shown on the desktop", StringComparison.Ordinal));
    }

    /// <summary>
    /// Just the last part of the path is kept, with either kind of slash as separator, so a name
    /// cannot lead out of the data folder. Where no usable name is left, the default file name is
    /// taken.
    /// </summary>
    [Theory]
    [InlineData("game-log.txt", "game-log.txt")]
    [InlineData("../../outside.txt", "outside.txt")]
    [InlineData("..\\..\\outside.txt", "outside.txt")]
    [InlineData("/tmp/absolute.txt", "absolute.txt")]
    [InlineData("..", ShareSheet.DefaultFileName)]
    [InlineData("", ShareSheet.DefaultFileName)]
    [InlineData(null, ShareSheet.DefaultFileName)]
    public void Shared_text_is_written_inside_the_data_folder(string? name, string written)
    {
        var share = new ShareSheet();
        string? path = share.Share(name, "log line 1\nlog line 2", "Share Logs");

        Assert.Equal(Path.Combine(Folder, written), path);
        Assert.Equal("log line 1\nlog line 2", File.ReadAllText(path!));
        Assert.Equal(path, share.LastSharedPath);
    }
}
