/*
 * Turns the argument list into one object of typed options, or into a single error message. Parse
 * walks the list from left to right with one index, which its local function Value moves on
 * whenever an option takes a value; a flag thus uses up one argument and a valued option two.
 * Numbers are checked against their range before they are stored, and the first mistake ends the
 * walk with null. Options that were not given stay null or keep their default, and Program.cs
 * decides what a null means for the run.
 */
using System.Globalization;

namespace Kirvane;

/// <summary>The executable's command line (automation and diagnostics).</summary>
public sealed class CommandLine
{
    /// <summary>
    /// The closing quotes set the margin of this raw string: their eight spaces are cut from each
    /// line, and a text line indented by less would not compile. Nothing links this text to the
    /// switch in Parse, so a new option has to be added in both places.
    /// </summary>
    public const string Usage = """
        usage: Kirvane [options]
          --scene NAME        open this scene first instead of "InitialScene"
          --headless          no window: simulation only, fixed frame delta
          --frames N          quit after N frames
          --fixed-dt S        fixed frame delta in seconds (default 1/60 headless)
          --seed N            seed of the shared random generator
          --data-dir DIR      where saved data lives
          --reset             start from empty saved data
          --autopilot         a built-in bot plays
          --screenshot PATH   save the last frame as PNG (window mode)
          --screenshots K     with --screenshot: save the last K frames, numbered (PATH-1.png … PATH-K.png)
          --report PATH       write a JSON run report at exit
          --fail-on-error     exit with code 3 if anything was logged at error level
          --audio-out PATH    write the run's sound mix to a WAV file (also headless)
          --debug-screen      allow the F1 debug screen in an --autopilot run
          --menu NAME         open pause, settings or debug near the end of the run (screenshots)
          --until-wrapped N   quit once the campaign has wrapped round N times (with --autopilot)
          --trace PATH        write one line per frame: scene, random draws and a hash of every object's pose
          --trace-objects N   from frame N on, the trace also lists every object (finds what two runs differ in)
          --help              this text
        """;

    /// <summary>
    /// Null if not given; Program.cs then loads GameBootstrap.FirstScene.
    /// </summary>
    public string? Scene { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null if not given: a headless run then stops after 600 frames at the latest, while the
    /// window host is handed the null as it is.
    /// </summary>
    public int? Frames { get; private set; }
    public float? FixedDt { get; private set; }
    /// <summary>
    /// The default is a constant, so two runs without --seed hand the engine the same seed.
    /// </summary>
    public int Seed { get; private set; } = 12345;
    public string? DataDir { get; private set; }
    public bool Reset { get; private set; }
    public bool Autopilot { get; private set; }
    public string? Screenshot { get; private set; }

    /// <summary>How many of the last frames --screenshot saves (1: only the last, under the path as given).</summary>
    public int ScreenshotCount { get; private set; } = 1;
    public string? Report { get; private set; }
    public bool FailOnError { get; private set; }
    public string? AudioOut { get; private set; }
    /// <summary>
    /// Makes a difference only together with --autopilot, because Program.cs already allows the
    /// debug screen in other runs.
    /// </summary>
    public bool DebugScreen { get; private set; }
    public string? Menu { get; private set; }
    public bool Help { get; private set; }

    /// <summary>The run ends once the campaign has wrapped round this many times (and the next round's first scene is up).</summary>
    public int? UntilWrapped { get; private set; }

    /// <summary>Where the per-frame state trace goes (comparing two runs), or null.</summary>
    public string? Trace { get; private set; }

    /// <summary>The first frame whose trace lists every object; null lists none.</summary>
    public int? TraceObjectsFrom { get; private set; }

    /// <summary>Parses the arguments; on a mistake returns null and sets <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        // The defaults are in place from the start, so an empty argument list gives a valid
        // object. An option given twice keeps its last value.
        var o = new CommandLine();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Steps i onto the value that follows the current option, so that the loop's own i++
            // lands on the next option. With "--frames 30 --reset", i goes from 0 to 1 here and to
            // 2 in the loop.
            string? Value()
            {
                // Only a double dash marks the next argument as an option. "--seed -5" therefore
                // reads -5, while "--data-dir --reset" gives null without moving i, and the caller
                // turns that null into its error.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }

                return args[++i];
            }

            switch (a)
            {
                case "--scene":
                    // The property may hold null or blanks for a moment, but the error set below
                    // makes Parse drop the whole object.
                    o.Scene = Value();
                    if (string.IsNullOrWhiteSpace(o.Scene))
                    {
                        error = "--scene needs a scene name";
                    }

                    break;
                case "--headless": o.Headless = true; break;
                case "--frames":
                {
                    var v = Value();
                    // TryParse refuses null too, so a missing value and a malformed number share
                    // one message. The same goes for a number too large for int, such as
                    // 3000000000. The invariant culture keeps the result independent of the
                    // machine's regional settings.
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    {
                        error = $"--frames needs a positive whole number, not '{v}'";
                    }
                    else
                    {
                        o.Frames = n;
                    }

                    break;
                }

                case "--fixed-dt":
                {
                    var v = Value();
                    // IsFinite is needed for "NaN", which parses and would then pass both range
                    // checks, since comparing NaN with <= or > gives false. The upper limit is
                    // included: 0.25 is accepted and 0.26 refused.
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s <= 0f || s > 0.25f)
                    {
                        error = $"--fixed-dt needs seconds between 0 and 0.25, not '{v}'";
                    }
                    else
                    {
                        o.FixedDt = s;
                    }

                    break;
                }

                case "--seed":
                {
                    var v = Value();
                    // There is no range check, so zero and negative seeds are accepted.
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s))
                    {
                        error = $"--seed needs a whole number, not '{v}'";
                    }
                    else
                    {
                        o.Seed = s;
                    }

                    break;
                }

                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir))
                    {
                        error = "--data-dir needs a folder";
                    }

                    break;
                case "--reset": o.Reset = true; break;
                case "--autopilot": o.Autopilot = true; break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.Screenshot))
                    {
                        error = "--screenshot needs a file path";
                    }

                    break;
                case "--screenshots":
                {
                    var v = Value();
                    // Both ends count: 1 and 600 pass, 0 and 601 do not.
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n <= 0 || n > 600)
                    {
                        error = $"--screenshots needs a whole number from 1 to 600, not '{v}'";
                    }
                    else
                    {
                        o.ScreenshotCount = n;
                    }

                    break;
                }

                case "--report":
                    o.Report = Value();
                    if (string.IsNullOrWhiteSpace(o.Report))
                    {
                        error = "--report needs a file path";
                    }

                    break;
                case "--fail-on-error": o.FailOnError = true; break;
                case "--audio-out":
                    o.AudioOut = Value();
                    if (string.IsNullOrWhiteSpace(o.AudioOut))
                    {
                        error = "--audio-out needs a file path";
                    }

                    break;
                case "--debug-screen": o.DebugScreen = true; break;
                case "--menu":
                    o.Menu = Value();
                    // The match is case-sensitive, so "Pause" is refused. Null matches none of the
                    // three words, which covers a missing value as well.
                    if (o.Menu is not ("pause" or "settings" or "debug"))
                    {
                        error = $"--menu needs pause, settings or debug, not '{o.Menu}'";
                    }

                    break;
                case "--until-wrapped":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n <= 0 || n > 1000)
                    {
                        error = $"--until-wrapped needs a whole number from 1 to 1000, not '{v}'";
                    }
                    else
                    {
                        o.UntilWrapped = n;
                    }

                    break;
                }

                case "--trace":
                    o.Trace = Value();
                    if (string.IsNullOrWhiteSpace(o.Trace))
                    {
                        error = "--trace needs a file path";
                    }

                    break;
                case "--trace-objects":
                {
                    var v = Value();
                    // Zero is valid here, unlike for --frames, because this number names a frame
                    // to start from and is not an amount.
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
                    {
                        error = $"--trace-objects needs a frame number, not '{v}'";
                    }
                    else
                    {
                        o.TraceObjectsFrom = n;
                    }

                    break;
                }

                // Help only sets a flag and the walk goes on, so "--help --nope" still ends in an
                // error.
                case "--help" or "-h": o.Help = true; break;
                // A stray value lands here too: "--headless 30" reports '30' as an unknown option.
                default:
                    error = $"unknown option '{a}'";
                    break;
            }

            // Tested after each argument, so the first mistake is the one reported and a later one
            // cannot overwrite it.
            if (error != null)
            {
                return null;
            }
        }

        return o;
    }
}
