using Throttlevale.Engine;

namespace Throttlevale.Desktop.Tests;

/// <summary>Tests that run the executable's Main in the test process, to put something into the running game.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessGame
{
    public const string Name = "In-process game";

    public sealed record Outcome(int ExitCode, string StandardError);

    /// <summary>Runs Main with <paramref name="started"/> called before the first scene; stdout is dropped, stderr kept.</summary>
    internal static Outcome Run(string[] args, Action started)
    {
        TextWriter error = Console.Error, output = Console.Out;
        var captured = new StringWriter();
        Console.SetError(TextWriter.Synchronized(captured));
        Console.SetOut(TextWriter.Null);
        Program.Started = started;
        try
        {
            int code = Program.Main(args);
            return new Outcome(code, captured.ToString());
        }
        finally
        {
            Program.Started = null;
            Console.SetError(error);
            Console.SetOut(output);
            Log.Enabled = true;
            EngineRuntime.Reset();
        }
    }

    /// <summary>Calls <paramref name="action"/> once, when the scene named <paramref name="scene"/> has loaded.</summary>
    internal static void WhenLoaded(string scene, Action action)
    {
        SceneManager.SceneLoaded += (loaded, _) =>
        {
            if (loaded.Name == scene) action();
        };
    }
}
