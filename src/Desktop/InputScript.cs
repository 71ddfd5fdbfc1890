using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Throttlevale.Engine;
using Throttlevale.Graphics;
using Throttlevale.Input;
using Throttlevale.UI;

namespace Throttlevale.Desktop;

/// <summary>
/// A replay file for --input: one step a line, "&lt;seconds&gt; press|release|tap &lt;Key&gt;" or
/// "&lt;seconds&gt; click &lt;name&gt;" (a button, or a pedal clicked with the mouse), '#' starts a comment. Steps play on the run's clock (game time headless,
/// real time in the window) through a <see cref="ScriptedInput"/> that stands in for the keyboard.
/// </summary>
public sealed class InputScript
{
    public enum Action { Press, Release, Tap, Click }

    public readonly record struct Step(double Seconds, Action What, Key Key, string? Name);

    private readonly Step[] _steps;
    private int _next;
    private ScriptedInput? _input;
    private IDisposable? _hook;
    private bool _pointerHeld;

    private InputScript(Step[] steps) => _steps = steps;

    public IReadOnlyList<Step> Steps => _steps;

    /// <summary>Every step has played.</summary>
    public bool Finished => _next >= _steps.Length;

    /// <summary>Reads a script; on failure <paramref name="error"/> names the line that does not parse.</summary>
    public static bool TryParse(string text, [NotNullWhen(true)] out InputScript? script, [NotNullWhen(false)] out string? error)
    {
        script = null;
        var steps = new List<Step>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            if (!TryParseStep(parts, out Step step))
            {
                error = string.Create(CultureInfo.InvariantCulture, $"line {i + 1} does not parse: '{lines[i].Trim()}'");
                return false;
            }
            steps.Add(step);
        }
        // Stable: steps at the same time keep their file order.
        script = new InputScript([.. steps.OrderBy(s => s.Seconds)]);
        error = null;
        return true;
    }

    private static bool TryParseStep(string[] parts, out Step step)
    {
        step = default;
        if (parts.Length != 3) return false;
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
            || !(seconds >= 0) || double.IsInfinity(seconds))
            return false;
        Action? what = parts[1] switch
        {
            "press" => Action.Press,
            "release" => Action.Release,
            "tap" => Action.Tap,
            "click" => Action.Click,
            _ => null,
        };
        if (what is null) return false;
        if (what == Action.Click)
        {
            step = new Step(seconds, Action.Click, Key.None, parts[2]);
            return true;
        }
        if (!Enum.TryParse(parts[2], ignoreCase: false, out Key key) || key == Key.None || !Enum.IsDefined(key)
            || int.TryParse(parts[2], out _))
            return false;
        step = new Step(seconds, what.Value, key, null);
        return true;
    }

    /// <summary>Installs the scripted input in place of the keyboard and plays the steps from the next frame on.</summary>
    public void Install()
    {
        _input = new ScriptedInput();
        InputSystem.Install(_input);
        _next = 0;
        _hook?.Dispose();
        _hook = EngineLoop.AddHook(LoopPhase.Input, Play, order: InputSystem.PollOrder - 1);
    }

    // Every step that is due by now, before the input is polled.
    private void Play()
    {
        if (_pointerHeld)
        {
            _input!.PointerUp();
            _pointerHeld = false;
        }
        double now = Time.UnscaledTime;
        while (_next < _steps.Length && _steps[_next].Seconds <= now)
        {
            Step s = _steps[_next++];
            switch (s.What)
            {
                case Action.Press: _input!.Press(s.Key); break;
                case Action.Release: _input!.Release(s.Key); break;
                case Action.Tap: _input!.Tap(s.Key); break;
                case Action.Click: Click(s.Name!); break;
            }
        }
    }

    // The first active button of that name; else a pressable control of that name (the race's pedals) gets a real
    // mouse click at its centre, released the next frame; none open: nothing happens.
    private void Click(string name)
    {
        foreach (Button button in EngineObject.FindObjectsByType<Button>())
        {
            if (button.GameObject.Name != name || !button.GameObject.ActiveInHierarchy) continue;
            button.Press();
            return;
        }
        foreach (Selectable control in EngineObject.FindObjectsByType<Selectable>())
        {
            if (control.GameObject.Name != name || !control.GameObject.ActiveInHierarchy || !control.IsInteractable()) continue;
            System.Numerics.Vector2 centre = control.RectTransform().WorldRect.Center;
            _input!.MovePointer(centre.X, Screen.Height - centre.Y);
            _input!.PointerDown();
            _pointerHeld = true;
            return;
        }
    }
}
