/*
 * Checks the traces of an exception thrown in a component's Update: a breadcrumb in the data
 * folder, a summary on standard error and the exit code. The throwing run stays in the test
 * process, because the test has to add its own component to the loaded scene. The clean run needs
 * no such access and uses a child process.
 */
using Throttlevale.Engine;

namespace Throttlevale.Desktop.Tests;

/// <summary>Exceptions the game catches and carries on from still show in limited runs and fail a --strict one.</summary>
[Collection(InProcessGame.Name)]
public sealed class CaughtErrorTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private sealed class ThrowsOnce : Component
    {
        /// <summary>
        /// Set before the throw, so later frames return early. Otherwise every frame would throw,
        /// and the single breadcrumb and the count of 1 below would not hold.
        /// </summary>
        private bool _thrown;

        protected override void Update()
        {
            if (_thrown) return;
            _thrown = true;
            throw new InvalidOperationException("the mirror fell off");
        }
    }

    private static string[] NonFatal(string folder)
    {
        string path = Path.Combine(folder, Breadcrumbs.FileName);
        // A run that recorded nothing may have no file, which counts as no entries.
        return File.Exists(path) ? File.ReadAllLines(path).Where(l => l.Contains(" Non-fatal ", StringComparison.Ordinal)).ToArray() : [];
    }

    /// <summary>
    /// Strictness changes only the exit code, 3 against 0; the breadcrumb and the summary line are
    /// expected in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void A_component_that_throws_on_the_test_road_leaves_one_breadcrumb_a_line_and_under_strict_exit_3(bool strict, int exitCode)
    {
        using var folder = new TempFolder();
        string[] args = ["--headless", "--scene", "test-road", "--seconds", "3", "--seed", "1", "--data-dir", folder.Path];

        InProcessGame.Outcome run = InProcessGame.Run(strict ? [.. args, "--strict"] : args,
            () => InProcessGame.WhenLoaded("test-road", () => new GameObject("Thrower").AddComponent<ThrowsOnce>()));

        Assert.True(run.ExitCode == exitCode, $"exit code {run.ExitCode}: {run.StandardError}");
        string breadcrumb = Assert.Single(NonFatal(folder.Path));
        Assert.EndsWith("Non-fatal System.InvalidOperationException: the mirror fell off (in component ThrowsOnce)", breadcrumb);
        Assert.Contains("1 errors caught; first: InvalidOperationException: the mirror fell off (in component ThrowsOnce)", run.StandardError);
    }

    [Fact]
    public void A_clean_test_road_run_under_strict_exits_0_without_the_line()
    {
        using var folder = new TempFolder();

        GameProcess.Outcome run = GameProcess.Run(["--headless", "--scene", "test-road", "--seconds", "5", "--strict", "--data-dir", folder.Path], Timeout);

        Assert.False(run.TimedOut);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StandardError}");
        // Standard error is searched for the summary's wording only, so other output there doesn't
        // fail the test.
        Assert.DoesNotContain("errors caught", run.StandardError);
        Assert.Empty(NonFatal(folder.Path));
    }
}
