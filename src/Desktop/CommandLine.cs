/*
 * Turns the program's arguments into an immutable options record, or into a one-line reason for
 * refusing them. TryParse walks the arguments once, replacing its working record with a changed
 * copy per option, so a repeated option overrides the earlier one. Rules between options are
 * checked after the walk, which makes their order on the command line irrelevant. The caller
 * receives a record only when every check has passed.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Throttlevale.Desktop;

/// <summary>The executable's options.</summary>
public sealed record CommandLine
{
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null means the option was not given, which lets the code that runs the program choose its
    /// own default; the physics benchmark takes 1000 steps.
    /// </summary>
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public string? Screenshot { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Help { get; init; }
    public bool Benchmark { get; init; }

    /// <summary>"--strict": a run that caught any exception exits with <see cref="Program.ExitCaughtErrors"/>.</summary>
    public bool Strict { get; init; }

    /// <summary>"--input FILE": a replay file played in place of the keyboard (see <see cref="InputScript"/>).</summary>
    public string? InputFile { get; init; }

    /// <summary>"--benchmark physics": the headless physics-step benchmark in place of the drawing one.</summary>
    public bool PhysicsBenchmark { get; init; }

    /// <summary>Frames drawn before a benchmark starts measuring.</summary>
    public const int BenchmarkWarmUpFrames = 30;
    /// <summary>
    /// The usage text states this number as plain text, so change both together.
    /// </summary>
    public const int BenchmarkDefaultFrames = 300;

    /// <summary>
    /// A raw string without interpolation: the defaults, warm-up count and exit code in it do not
    /// follow the constants.
    /// </summary>
    public const string Usage = """
        Usage: Throttlevale [options]
          --scene NAME       load this scene
          --headless         run without a window: fixed 1/60 s frames, as fast as the machine goes
          --frames N         stop after N frames
          --seconds S        stop after S seconds (game time when headless, real time in the window)
          --screenshot FILE  save the last frame as a PNG (window only; needs --frames or --seconds)
          --data-dir DIR     keep preferences and other player files in DIR
          --seed N           seed every random generator
          --size WxH         window size in pixels (default 1280x720)
          --benchmark        draw the benchmark scene (or --scene) without a frame cap and print the median frame
                             time over --frames frames (default 300) after 30 warm-up frames
          --benchmark physics
                             headless: ride the bike on test-road among 40 car bodies and print the median
                             physics step over --frames steps (default 1000); with a race --scene, that race
          --strict           exit with code 3 when the run caught any exception (for tests and CI runs)
          --input FILE       replay FILE in place of the keyboard: lines "<seconds> press|release|tap <Key>"
                             or "<seconds> click <button name>", '#' comments, on the clock of --seconds
          --help             show this text
        """;

    /// <summary>Reads the arguments; on failure <paramref name="error"/> is a one-line reason.</summary>
    public static bool TryParse(IReadOnlyList<string> args, [NotNullWhen(true)] out CommandLine? options, [NotNullWhen(false)] out string? error)
    {
        var o = new CommandLine();
        options = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            // Only the first '=' splits, so "--data-dir=a=b" gives the value "a=b". With eq > 2 at
            // least one letter must follow the dashes; "--=x" stays whole and ends as an unknown
            // option.
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // Takes the inline value, or else the next argument, and moves the loop past it. Call
            // it once per option, as a second call could swallow another argument. A next argument
            // starting with "--" counts as the next option and yields null, while "-5" is
            // accepted, so "--seed -5" works.
            string? Value()
            {
                if (inline is not null) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            switch (name)
            {
                case "--help" or "-h":
                    // Only sets a flag: the remaining arguments are still checked, and a bad one
                    // still fails the parse.
                    o = o with { Help = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--strict":
                    o = o with { Strict = true };
                    break;
                case "--benchmark":
                    // The word is looked at before it is taken, because the value is optional.
                    // Anything but the exact "physics" is left for the next turn of the loop,
                    // where "--benchmark --frames 50" goes on normally.
                    if (inline == "physics" || (inline is null && i + 1 < args.Count && args[i + 1] == "physics"))
                    {
                        if (inline is null) i++;
                        // Clears the accepted value, or the check below the switch would refuse
                        // "--benchmark=physics".
                        inline = null;
                        o = o with { PhysicsBenchmark = true };
                    }
                    else
                    {
                        o = o with { Benchmark = true };
                    }
                    break;
                case "--scene":
                    // An absent value (null) and an empty one ("--scene=") both fail the length
                    // pattern.
                    if (Value() is not { Length: > 0 } scene) return Missing(name, "a scene name", out error);
                    o = o with { Scene = scene };
                    break;
                case "--frames":
                    // NumberStyles.None admits digits only, so signs and spaces fail, as do a
                    // missing value and a number too large for an int.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                        return Missing(name, "a whole number of frames, at least 1", out error);
                    o = o with { Frames = frames };
                    break;
                case "--seconds":
                    // Written as !(seconds > 0) so that NaN, for which every comparison is false,
                    // is refused along with zero and negatives. Infinity passes that test and
                    // needs its own.
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !(seconds > 0) || double.IsInfinity(seconds))
                        return Missing(name, "a positive number of seconds", out error);
                    o = o with { Seconds = seconds };
                    break;
                case "--screenshot":
                    if (Value() is not { Length: > 0 } shot) return Missing(name, "a file name", out error);
                    o = o with { Screenshot = shot };
                    break;
                case "--data-dir":
                    // Stricter than the file options: a name of blanks alone is refused too.
                    if (Value() is not { } dir || string.IsNullOrWhiteSpace(dir)) return Missing(name, "a folder", out error);
                    o = o with { DataDir = dir };
                    break;
                case "--input":
                    if (Value() is not { Length: > 0 } input) return Missing(name, "a file name", out error);
                    o = o with { InputFile = input };
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return Missing(name, "a whole number", out error);
                    o = o with { Seed = seed };
                    break;
                case "--size":
                    if (!TryParseSize(Value(), out int w, out int h)) return Missing(name, "a size like 1280x720", out error);
                    o = o with { Width = w, Height = h };
                    break;
                default:
                    error = $"unknown option '{arg}' (see --help)";
                    return false;
            }
            // The "or" list is one pattern tested against name, so the null check covers all of
            // it. It refuses "--headless=1" after the switch has set the flag, which does no harm
            // because the record is dropped. A new option without a value must be added here.
            if (inline is not null && name is "--help" or "-h" or "--headless" or "--benchmark" or "--strict")
            {
                error = $"{name} takes no value";
                return false;
            }
        }

        // Applies to the drawing benchmark only; "--benchmark physics" sets another property and
        // may be combined with --headless.
        if (o.Headless && o.Benchmark)
        {
            error = "--benchmark needs a window: nothing is drawn with --headless";
            return false;
        }
        if (o.Benchmark && o.Seconds is not null)
        {
            error = "--benchmark counts frames: use --frames, not --seconds";
            return false;
        }
        if (o.Headless && o.Screenshot is not null)
        {
            error = "--screenshot needs a window: no image can be taken with --headless";
            return false;
        }
        // The drawing benchmark is exempt because it has a default frame count and so a known last
        // frame.
        if (o.Screenshot is not null && o.Frames is null && o.Seconds is null && !o.Benchmark)
        {
            error = "--screenshot needs --frames or --seconds, so that the last frame is known";
            return false;
        }
        // The only place that sets the result; the failing exits leave it null, as the attributes
        // on the parameters promise.
        options = o;
        error = null;
        return true;
    }

    /// <summary>
    /// Returns false so that a caller can set the error and leave in one statement.
    /// </summary>
    private static bool Missing(string option, string what, out string error)
    {
        error = $"{option} needs {what}";
        return false;
    }

    private static bool TryParseSize(string? text, out int width, out int height)
    {
        // Both outputs need a value before the early exits. After a failure they may hold a
        // half-read size, so use them only on true.
        width = height = 0;
        if (text is null) return false;
        int x = text.IndexOfAny(['x', 'X']);
        // Testing x > 0 first stops a text without a separator, where x is -1, from reaching the
        // slice, which would throw. "1280x720" is cut at 4 into 1280 and 720; "1280x" and
        // "1280x720x2" fail on the second part. Both sides must be from 64 to 16384, ends
        // included.
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }
}
