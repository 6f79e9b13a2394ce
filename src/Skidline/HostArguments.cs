/*
 * Turns the command line into a read-only set of options for the host to act on. Parse walks the
 * arguments once, and options that need a value fetch it through the local function Next, which
 * moves the same index on. A bad or missing value stops the walk at once with an error, while
 * rules between options are checked after it, because options may come in any order. Parse returns
 * an object even on failure, possibly half filled, so a caller must look at error before using it.
 * Nothing is opened or run here, and file names are not checked for existence.
 */
using System.Globalization;

namespace Skidline;

/// <summary>The desktop host's command-line options (the game itself reads none).</summary>
public sealed class HostArguments
{
    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means the option was not given; a value set by Parse is at least 1.
    /// </summary>
    public int? Frames { get; private set; }
    public double? Seconds { get; private set; }
    public int Seed { get; private set; } = 1;
    /// <summary>
    /// Null when no fixed step was asked for, otherwise from MinFixedDelta to 1 second.
    /// </summary>
    public float? FixedDelta { get; private set; }
    public string? ScriptFile { get; private set; }
    public string? Scene { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public bool Help { get; private set; }
    public bool ShowVersion { get; private set; }
    public string? WriteIconsDir { get; private set; }
    public bool Autopilot { get; private set; }
    public string? ReplayFile { get; private set; }
    public string? LevelFile { get; private set; }
    public string? ValidateLevelFile { get; private set; }
    /// <summary>
    /// Null when not given, which differs from 0, the lowest level that can be asked for.
    /// </summary>
    public int? Quality { get; private set; }

    /// <summary>The shortest fixed step taken: below it a run of any length would take a lifetime of frames.</summary>
    public const float MinFixedDelta = 0.0001f;
    /// <summary>Who the autopilot is: "expert" (the default) or "novice".</summary>
    public string AutopilotDriver { get; private set; } = "expert";

    /// <summary>
    /// Built at run time because the action list is joined from ScriptParser.Usage. The limits and
    /// defaults quoted in the text are typed by hand, so a change to MinFixedDelta, the quality
    /// range or the default seed has to be repeated here.
    /// </summary>
    public static readonly string Usage =
        "Skidline " + Core.GameVersion.Text + "\n" +
        "Usage: Skidline [options]\n" +
        "  --data-dir DIR       keep saves, log and analytics in DIR\n" +
        "  --headless           run without a window or sound (addresses are logged, not opened)\n" +
        "  --frames N           quit after N frames\n" +
        "  --seconds S          quit after S seconds of unscaled time\n" +
        "  --seed N             seed of the game's random numbers (default 1)\n" +
        "  --fixed-dt SECONDS   step every frame by this many seconds, 0.0001 to 1 (the window too), for reproducible runs\n" +
        "  --script FILE        play scripted input, one action a line: <seconds> <action> <args>; # starts a comment\n" +
        "                       actions: " + string.Join(", ", Skidline.Engine.Hosts.ScriptParser.Usage) + "\n" +
        "                       (points in the 1920x1080 reference space; times in unscaled seconds)\n" +
        "  --scene NAME         open this scene instead of the first one (e.g. testbed)\n" +
        "  --screenshot PATH    save the last presented frame to PATH (with --frames or --seconds)\n" +
        "  --level FILE         play this level file straight away; in the window it is played again whenever the file changes\n" +
        "  --validate-level FILE  check a level file and let the autopilot drive it headless: exit 0 and its time, 2 and\n" +
        "                       one line per problem, or 5 and where the car got stuck\n" +
        "  --quality N          start at graphics-quality level N (0-5); the menu's settings apply the saved level when it opens\n" +
        "  --autopilot [expert|novice]\n" +
        "                       the car drives each level itself and presses the screens' buttons (demos, soak runs);\n" +
        "                       the novice drives like a new player, its mistakes drawn from --seed\n" +
        "  --replay FILE        play a recorded run: watch it in the window (Space pause, -/+ speed 0.25x-4x, C free/chase\n" +
        "                       camera), or with --headless check it: exit 0 verified, 4 diverged, 2 not playable\n" +
        "  --write-icons DIR    write the game's icons (PNGs, .ico, .icns) into DIR and quit\n" +
        "  --version            show the game's version\n" +
        "  --help               show this list\n";

    /// <summary>Parses the options; a fault is returned as a one-line message naming the option.</summary>
    public static HostArguments Parse(IReadOnlyList<string> args, out string? error)
    {
        var a = new HostArguments();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string opt = args[i];
            // Hands out the value after the current option, or null at the end of the list. With
            // "--frames 10 --headless", i is 0 at the option, Next returns "10" and leaves i at 1,
            // and the loop goes on at 2, so the value is not taken for an option itself.
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            // Names match exactly, case included. An option given twice keeps its last value:
            // "--seed 3 --seed 7" ends with 7.
            switch (opt)
            {
                // Only sets a flag and parsing goes on, so a faulty option after it is still
                // reported.
                case "--help" or "-h": a.Help = true; break;
                case "--version": a.ShowVersion = true; break;
                case "--write-icons":
                    a.WriteIconsDir = Next();
                    // Covers both a missing value, where Next returns null, and an empty one
                    // passed in quotes.
                    if (string.IsNullOrEmpty(a.WriteIconsDir)) { error = "--write-icons needs a folder"; return a; }
                    break;
                case "--headless": a.Headless = true; break;
                case "--autopilot":
                    a.Autopilot = true;
                    // The driver's name is optional, so the next argument is looked at first and
                    // consumed only if it is one of the two names. In "--autopilot --headless" the
                    // second word stays in place and is parsed as an option.
                    if (i + 1 < args.Count && args[i + 1] is "expert" or "novice") a.AutopilotDriver = args[++i];
                    break;
                case "--replay":
                    a.ReplayFile = Next();
                    if (string.IsNullOrEmpty(a.ReplayFile)) { error = "--replay needs a file"; return a; }
                    break;
                case "--data-dir":
                    a.DataDir = Next();
                    if (string.IsNullOrEmpty(a.DataDir)) { error = "--data-dir needs a folder"; return a; }
                    break;
                case "--frames":
                    // NumberStyles.None allows digits only, so "-5", "+5" and " 5" fail to parse;
                    // "0" parses and is refused by the n <= 0 test. A missing value reaches
                    // TryParse as null, which fails as well.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0) { error = "--frames needs a positive whole number"; return a; }
                    a.Frames = n;
                    break;
                case "--seconds":
                    // Float parsing also accepts "NaN" and "Infinity". NaN would pass the s <= 0
                    // test, since comparisons with it are false, so IsFinite has to refuse it. The
                    // invariant culture keeps the point as the decimal sign on any system.
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s <= 0) { error = "--seconds needs a positive number"; return a; }
                    a.Seconds = s;
                    break;
                case "--seed":
                    // A sign is allowed here, so negative seeds and 0 are valid.
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)) { error = "--seed needs a whole number"; return a; }
                    a.Seed = seed;
                    break;
                case "--quality":
                    // Digits only, so a negative level cannot parse and just the upper bound needs
                    // a test.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var quality) || quality > 5) { error = "--quality needs a level from 0 to 5"; return a; }
                    a.Quality = quality;
                    break;
                case "--fixed-dt":
                    // The range test is written as a negated "inside" so that NaN, which fails
                    // both comparisons, is refused too; "dt < MinFixedDelta || dt > 1" would let
                    // it through.
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) || !(dt >= MinFixedDelta && dt <= 1)) { error = "--fixed-dt needs a number of seconds from 0.0001 to 1"; return a; }
                    a.FixedDelta = dt;
                    break;
                case "--level":
                    a.LevelFile = Next();
                    if (string.IsNullOrEmpty(a.LevelFile)) { error = "--level needs a level file"; return a; }
                    break;
                case "--validate-level":
                    a.ValidateLevelFile = Next();
                    if (string.IsNullOrEmpty(a.ValidateLevelFile)) { error = "--validate-level needs a level file"; return a; }
                    break;
                case "--script":
                    a.ScriptFile = Next();
                    if (string.IsNullOrEmpty(a.ScriptFile)) { error = "--script needs a file"; return a; }
                    break;
                case "--scene":
                    a.Scene = Next();
                    if (string.IsNullOrEmpty(a.Scene)) { error = "--scene needs a scene name"; return a; }
                    break;
                case "--screenshot":
                    a.ScreenshotPath = Next();
                    if (string.IsNullOrEmpty(a.ScreenshotPath)) { error = "--screenshot needs a file"; return a; }
                    break;
                // Stray words end up here as well, such as a second value after an option that
                // takes one.
                default:
                    error = "unknown option " + opt;
                    return a;
            }
        }
        // Rules between options, checked in this order with only the first broken one reported.
        // Naming the gameplay scene along with --level is allowed, since that is the scene the
        // level opens in.
        if (a.LevelFile is not null && a.Scene is not null && a.Scene != Core.GameConstants.Gameplay)
            error = "--level opens the gameplay scene; it cannot be used with --scene " + a.Scene;
        else if (a.ScreenshotPath is not null && a.Frames is null && a.Seconds is null)
            error = "--screenshot needs --frames or --seconds to know which frame is the last";
        else if (a.ScreenshotPath is not null && a.Headless)
            error = "--screenshot needs a window; it cannot be used with --headless";
        return a;
    }
}
