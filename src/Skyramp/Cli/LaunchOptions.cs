/*
 * Turns the command-line words into one immutable record, or into a message about the first thing
 * it cannot accept. Parse walks the list once, left to right, swapping the record for a changed
 * copy at each option; rules that join two options wait until the loop is over, so their order on
 * the command line does not matter. Values are checked here for form and range only: whether a
 * scene exists or a file opens is left to the code that uses the record. DefaultDataDir supplies
 * the folder when DataDir is null.
 */
using System.Globalization;

namespace Skyramp.Cli;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null lets a headless run go on without a time limit; a parsed value is finite and above
    /// zero.
    /// </summary>
    public double? RunFor { get; init; }
    /// <summary>
    /// Kept as text, because a name or index can only be checked against the engine's registered
    /// scenes, which do not exist yet while parsing.
    /// </summary>
    public string? Scene { get; init; }
    /// <summary>
    /// Null makes the launcher take Environment.TickCount, so an explicit 0 still counts as a
    /// chosen seed.
    /// </summary>
    public int? Seed { get; init; }
    public bool Offline { get; init; }
    public string? InputFile { get; init; }
    public string? TraceFile { get; init; }
    public string? ScreenshotFile { get; init; }
    /// <summary>Graphics quality for this run (low, medium, high, auto), over the saved setting.</summary>
    public Skyramp.Engine.QualityChoice? Quality { get; init; }
    public string? RemoteConfigUrl { get; init; }
    /// <summary>Fill rate of both ad networks for this run, 0 to 1.</summary>
    public double? AdFill { get; init; }
    public bool Help { get; init; }
    public bool ListUi { get; init; }
    /// <summary>The player's car drives itself along the level's centre line.</summary>
    public bool Autopilot { get; init; }

    /// <summary>
    /// The indentation of the closing quotes is cut from each line, so moving them shifts the
    /// printed text. The window size named here repeats the defaults of Width and Height and has to
    /// change with them.
    /// </summary>
    public const string Usage = """
        Skyramp, a car-stunt driving game.

        Usage: Skyramp [OPTIONS]
          --data-dir DIR        progress, settings and logs (default: the per-user data folder)
          --width W --height H  window size (default 1280x720)
          --fullscreen          start full screen (F11 toggles)
          --headless            no window, no audio: the game at a fixed frame time, faster than real time
          --run-for SECONDS     quit after this much unscaled game time
          --scene NAME|INDEX    start in another scene (development aid)
          --seed N              seed the random numbers
          --offline             report the network as unreachable
          --input FILE          scripted input, one event a line (TIME click NAME | TIME tap X Y |
                                TIME drag X1 Y1 X2 Y2 SECONDS | TIME key down|up KEY |
                                TIME app background|foreground)
          --trace FILE          write JSON lines of scene loads, clicks and the player every 0.5 s
          --screenshot FILE     save a PNG of the last frame before quitting (window mode)
          --autopilot           drive the player's car along the level's centre line (demos, tests)
          --quality LEVEL       graphics quality for this run: low, medium, high or auto
                                (default: the saved setting, else auto; F3 shows the frame time)
          --ad-fill RATE        fill rate 0..1 of both ad networks for this run
          --list-ui             print each screen's clickable elements (the names --input clicks), then quit
          --remote-config URL   fetch remote values from URL (http or https) for this run
          --help                show this text
        """;

    /// <summary>Parses the arguments; on a bad one returns null and the message naming it.</summary>
    public static (LaunchOptions? options, string? error) Parse(IReadOnlyList<string> args)
    {
        // An option given twice keeps its last value: --width 800 --width 1024 ends at 1024.
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the word after the option and moves i onto it, so the loop's own i++ then
            // steps past both. At the end of the list, or before a word starting with "--", it
            // returns null and leaves i alone: in --data-dir --headless the folder is missing, not
            // called "--headless". A single dash passes, which --seed -5 relies on.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                // Only sets a flag and reads on, so a bad argument further along still gives an
                // error instead of the help text.
                case "--help": case "-h": o = o with { Help = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                case "--offline": o = o with { Offline = true }; break;
                case "--list-ui": o = o with { ListUi = true }; break;
                case "--autopilot": o = o with { Autopilot = true }; break;
                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return (null, "--data-dir needs a folder");
                    // Bytes that are not text arrive as U+FFFD (or a lone surrogate): the folder named
                    // would be a different one from the folder meant, and the player's progress never read.
                    if (!IsExactText(v))
                        return (null, $"--data-dir \"{v}\" is not a name this system can represent exactly (it holds bytes that are not text); use another folder");
                    o = o with { DataDir = v };
                    break;
                }
                case "--width":
                case "--height":
                {
                    var v = Value();
                    // NumberStyles.None takes digits only, so "+800", " 800" and "1,280" fail, as
                    // does the null of a missing value. Both limits are inclusive.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int px) || px < 320 || px > 16384)
                        return (null, $"{a} needs a whole number of pixels from 320 to 16384, not \"{v}\"");
                    o = a == "--width" ? o with { Width = px } : o with { Height = px };
                    break;
                }
                case "--run-for":
                {
                    var v = Value();
                    // The invariant culture keeps the dot as decimal mark whatever the system's
                    // language. IsFinite is needed because infinity would pass the s <= 0 test,
                    // and so would NaN, which compares false with everything.
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s) || s <= 0)
                        return (null, $"--run-for needs a positive number of seconds, not \"{v}\"");
                    o = o with { RunFor = s };
                    break;
                }
                case "--scene":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return (null, "--scene needs a scene name or build index");
                    o = o with { Scene = v };
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    // Negative seeds are allowed; 2147483648 does not fit an int and gets the same
                    // message as text would.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return (null, $"--seed needs a whole number, not \"{v}\"");
                    o = o with { Seed = seed };
                    break;
                }
                case "--remote-config":
                {
                    var v = Value();
                    // Being absolute is not enough, since a file: address is absolute too; hence
                    // the scheme test. The record keeps the text as typed, not the parsed Uri.
                    if (v is null || !Uri.TryCreate(v, UriKind.Absolute, out var url) || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
                        return (null, $"--remote-config needs an http or https address, not \"{v}\"");
                    o = o with { RemoteConfigUrl = v };
                    break;
                }
                case "--ad-fill":
                {
                    var v = Value();
                    // Written as "not inside the range" so that NaN, for which both comparisons
                    // are false, is refused; rate < 0 || rate > 1 would let it in.
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double rate) || !(rate >= 0 && rate <= 1))
                        return (null, $"--ad-fill needs a fill rate from 0 to 1, not \"{v}\"");
                    o = o with { AdFill = rate };
                    break;
                }
                case "--input":
                case "--trace":
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return (null, $"{a} needs a file name");
                    // The last arm stands for --screenshot, the one label left. Another label
                    // added above needs its own arm, or its value lands in ScreenshotFile.
                    o = a switch
                    {
                        "--input" => o with { InputFile = v },
                        "--trace" => o with { TraceFile = v },
                        _ => o with { ScreenshotFile = v },
                    };
                    break;
                }
                case "--quality":
                {
                    var v = Value();
                    if (!Skyramp.Engine.GraphicsSettings.TryParseQuality(v, out var q))
                        return (null, $"--quality needs low, medium, high or auto, not \"{v}\"");
                    o = o with { Quality = q };
                    break;
                }
                default:
                    // Stray words end here too: in --width 800 600 the 600 belongs to no option.
                    return (null, $"unknown argument \"{a}\" (see --help)");
            }
        }
        // Width and Height remain allowed with --headless, because the launcher still sets the
        // platform's screen size from them.
        if (o.Headless && o.ScreenshotFile is not null) return (null, "--screenshot needs a window; it cannot be used with --headless");
        if (o.Headless && o.Fullscreen) return (null, "--fullscreen cannot be used with --headless");
        return (o, null);
    }

    /// <summary>The per-user data folder: $XDG_DATA_HOME/skyramp or ~/.local/share/skyramp on Linux,
    /// the local application-data folder elsewhere.</summary>
    private static bool IsExactText(string s)
    {
        // Walks the UTF-16 units. A high surrogate followed by a low one is a single character,
        // and the extra i++ skips its second half, which would otherwise fail the lone-surrogate
        // test on the next turn.
        for (int i = 0; i < s.Length; i++)
        {
            // A U+FFFD that was really typed is refused as well, since it looks the same as one
            // left by decoding.
            if (s[i] == '\uFFFD') return false;
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return false;
        }
        return true;
    }

    /// <summary>
    /// Only works out the path; the launcher creates the folder.
    /// </summary>
    public static string DefaultDataDir()
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // A relative value is passed over, because the folder would then depend on the
            // directory the game was started from.
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "skyramp");
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "skyramp");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Skyramp");
    }
}
