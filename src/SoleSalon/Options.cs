/*
 * Turns the argument list into one Options object, or into a one-line error that the caller prints
 * before it exits with code 2. TryParse walks the arguments once: a switch picks the option,
 * TakeValue fetches its value and moves the index past it, and the range of the value is checked
 * on the spot. What depends on more than one option, such as the locator and the forbidden
 * combinations, is settled after the walk, so the order of options on the command line does not
 * matter there. The properties have private setters, so the rest of the program only reads them.
 */
using System.Globalization;
using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon;

/// <summary>The command line, parsed and validated.</summary>
internal sealed class Options
{
    /// <summary>
    /// The usage text and the --window error spell 540x1080 out by hand, so a change of these
    /// defaults has to be made there too.
    /// </summary>
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 1080;
    /// <summary>
    /// Largest width or height that TryParseSize accepts; the --window error quotes it.
    /// </summary>
    private const int MaxWindowSide = 16384;

    /// <summary>
    /// Null when not given, in which case Program falls back to the default data path. The text is
    /// kept as typed, and Program makes it absolute.
    /// </summary>
    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means no limit; a given limit is at least 1, so a run never starts with zero frames to
    /// do.
    /// </summary>
    public int? Frames { get; private set; }
    /// <summary>Drawn frames per second the window paces to; the game steps at 60 a second whatever it is.</summary>
    public int FrameRate { get; private set; } = 60;
    /// <summary>
    /// Width and Height size the headless screen as well as the window, which is why --window is
    /// accepted together with --headless.
    /// </summary>
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    /// <summary>
    /// Kept as typed; a successful parse leaves it non-null only for a run with a window and a name
    /// ending in .png.
    /// </summary>
    public string? Screenshot { get; private set; }
    /// <summary>Store writes in command-line order; the value is an int or a string.</summary>
    public List<KeyValuePair<string, object>> Sets { get; } = new();
    public bool DumpStore { get; private set; }
    public bool Autoplay { get; private set; }
    /// <summary>How many finished days end the built-in player's run (1 when not given).</summary>
    public int AutoplayDays { get; private set; } = 1;
    /// <summary>
    /// Upper bound for --autoplay-days, inclusive, and quoted in its error.
    /// </summary>
    private const int MaxAutoplayDays = 10000;
    /// <summary>How fast the built-in player's hand goes (<c>--autoplay-pace</c>).</summary>
    public SoleSalon.Game.AutoPlayPace AutoplayPace { get; private set; } = SoleSalon.Game.AutoPlayPace.Default;
    public bool Bench { get; private set; }
    /// <summary>
    /// After a successful parse, non-null implies that Bench is set and Headless is not.
    /// </summary>
    public string? BenchTrace { get; private set; }
    /// <summary>The extra care step (0 fish, 1 polish, 2 tattoo, 3 smell) that customers come for alone, or null.</summary>
    public int? ExtrasOnly { get; private set; }
    public bool Help { get; private set; }
    /// <summary>The seed of every random draw of the run (<c>--seed</c>); null when the run draws its own.</summary>
    public int? Seed { get; private set; }
    /// <summary>What to tell the window position of in the log (<c>--locate</c>), in command-line order; null when none.</summary>
    public ScreenLocator? Locator { get; private set; }
    /// <summary>
    /// The raw targets, gathered during the walk because the locator is built once from the whole
    /// list.
    /// </summary>
    private readonly List<string> _locate = new();
    /// <summary>The built-in player stops at the first finish panel and leaves it on screen.</summary>
    public bool HoldFinish { get; private set; }
    /// <summary>The window leaves the blur shader out: frosted panels draw their plain look.</summary>
    public bool NoBlur { get; private set; }

    /// <summary>
    /// Written by hand, so the limits, defaults and step names in it have to be kept in step with
    /// the checks in TryParse, the property defaults and ExtraSteps. The indentation of the closing
    /// quotes is cut from every line of the text.
    /// </summary>
    public const string Usage = """
        Usage: SoleSalon [options]

        With no options the game opens its window and plays.

          --data-dir DIR       where progress.db, log.txt, analytics.jsonl and the photo live
                               (default: the user's data folder, ~/.local/share/SoleSalon on Linux)
          --headless           no window: fixed 1/60 s frames as fast as possible
          --frames N           quit after N frames
          --fps N              window only: draw N frames a second (default 60; 1 to 1000); the game
                               still steps 60 times a second
          --window WxH         window size (default 540x1080)
          --screenshot PATH    save the last frame as PNG when quitting (window only)
          --set KEY=VALUE      write a store key before the game starts (an integer when it
                               parses as one, else text); repeatable
          --dump-store         print every store key and value as one JSON object when quitting
          --autoplay           the built-in player plays the game through the input layer
          --autoplay-days D    with --autoplay: the player stops after D finished days (default 1)
          --autoplay-pace P    with --autoplay: default (quick, sure play) or human (20 pointer samples a
                               second, strokes of 300 ms, pauses of 0.3-0.8 s drawn from the seed)
          --hold-finish        with --autoplay: the player stops at the first finish panel and leaves
                               it on screen
          --no-blur            the window leaves the blur shader out: panels keep their plain backgrounds
          --bench              print frame-time figures as JSON when quitting (median, p95, p99, max in ms;
                               in the window also draws, triangles and the bare-raylib replay ratio)
          --bench-trace PATH   with --bench in the window: write every frame's figures and the log lines
                               of that frame to PATH as CSV when quitting
          --extras-only STEP   customers come for one extra care step alone, as the showcase books it:
                               fish, polish, tattoo or smell
          --locate TARGET      log where TARGET shows in the window once it stands still: ui:PATH,
                               tool:TOOL, held:TOOL or area:CONDITION; repeatable
          --seed N             seed every random draw of the game (customers, conditions, pays, offers,
                               the built-in player) with N, from 0 to 2147483647: the same seed and
                               command line play the same run; without it the run draws a seed and logs it
          --help               show this text
        """;

    /// <summary>The extra care steps by their index on the showcase.</summary>
    public static readonly string[] ExtraSteps = { "fish", "polish", "tattoo", "smell" };

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> is one line naming the option.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out Options options, out string error)
    {
        // Filled in place while parsing: after a false return it holds whatever was accepted
        // before the error, so callers use it only on true.
        options = new Options();
        error = "";
        // Serves twice: it catches repeated options, and after the walk it tells whether an option
        // was given at all, which a property holding its default value cannot show.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // every option but --set and --locate may be given once: a second one is more likely a mistake than an intent
            if (arg != "--set" && arg != "--locate" && arg.StartsWith("--", StringComparison.Ordinal) && !seen.Add(arg))
            {
                error = $"{arg} is given more than once";
                return false;
            }
            switch (arg)
            {
                case "--help":
                case "-h":
                    // The walk goes on after this, so a bad argument later on the line still ends
                    // in an error rather than the help text.
                    options.Help = true;
                    break;
                case "--headless": options.Headless = true; break;
                case "--dump-store": options.DumpStore = true; break;
                case "--autoplay": options.Autoplay = true; break;
                case "--bench": options.Bench = true; break;
                case "--hold-finish": options.HoldFinish = true; break;
                case "--no-blur": options.NoBlur = true; break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, arg, out var dir, out error)) return false;
                    // Text of spaces alone is refused too, but an accepted name is stored
                    // untrimmed.
                    if (dir.Trim().Length == 0) { error = "--data-dir needs a folder name, not empty text"; return false; }
                    options.DataDir = dir;
                    break;
                case "--frames":
                    if (!TakeValue(args, ref i, arg, out var frames, out error)) return false;
                    // NumberStyles.None allows digits only, so '-5', '+5' and ' 5' fail to parse,
                    // as does a number too big for an int such as 3000000000. The comparison with
                    // 1 is left to catch 0.
                    if (!int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not '{frames}'";
                        return false;
                    }
                    options.Frames = n;
                    break;
                case "--fps":
                    if (!TakeValue(args, ref i, arg, out var fps, out error)) return false;
                    if (!int.TryParse(fps, NumberStyles.None, CultureInfo.InvariantCulture, out int rate) || rate < 1 || rate > 1000)
                    {
                        error = $"--fps needs a whole number of frames a second from 1 to 1000, not '{fps}'";
                        return false;
                    }
                    options.FrameRate = rate;
                    break;
                case "--window":
                    if (!TakeValue(args, ref i, arg, out var size, out error)) return false;
                    if (!TryParseSize(size, out int w, out int h))
                    {
                        error = $"--window needs WxH with both sides from 1 to {MaxWindowSide} (for example 540x1080), not '{size}'";
                        return false;
                    }
                    options.Width = w;
                    options.Height = h;
                    break;
                case "--autoplay-days":
                    if (!TakeValue(args, ref i, arg, out var days, out error)) return false;
                    if (!int.TryParse(days, NumberStyles.None, CultureInfo.InvariantCulture, out int d) || d < 1 || d > MaxAutoplayDays)
                    {
                        error = $"--autoplay-days needs a whole number of days from 1 to {MaxAutoplayDays}, not '{days}'";
                        return false;
                    }
                    options.AutoplayDays = d;
                    break;
                case "--autoplay-pace":
                    if (!TakeValue(args, ref i, arg, out var pace, out error)) return false;
                    // The names match in exact case: 'Human' falls through to the error.
                    switch (pace)
                    {
                        case "default": options.AutoplayPace = SoleSalon.Game.AutoPlayPace.Default; break;
                        case "human": options.AutoplayPace = SoleSalon.Game.AutoPlayPace.Human; break;
                        default:
                            error = $"--autoplay-pace needs default or human, not '{pace}'";
                            return false;
                    }
                    break;
                case "--seed":
                    if (!TakeValue(args, ref i, arg, out var seed, out error)) return false;
                    // No range check is needed: without a sign nothing below 0 parses, and
                    // anything above 2147483647 overflows and fails. 0 is a valid seed, so null
                    // alone marks a seed that was not given.
                    if (!int.TryParse(seed, NumberStyles.None, CultureInfo.InvariantCulture, out int sd))
                    {
                        error = $"--seed needs a whole number from 0 to {int.MaxValue}, not '{seed}'";
                        return false;
                    }
                    options.Seed = sd;
                    break;
                case "--bench-trace":
                    if (!TakeValue(args, ref i, arg, out var trace, out error)) return false;
                    if (trace.Trim().Length == 0) { error = "--bench-trace needs a file name, not empty text"; return false; }
                    options.BenchTrace = trace;
                    break;
                case "--extras-only":
                    if (!TakeValue(args, ref i, arg, out var step, out error)) return false;
                    // The position in ExtraSteps is itself the step number that the game manager
                    // is given, so 'polish' becomes 1. Reordering that array would book a
                    // different step.
                    int index = Array.IndexOf(ExtraSteps, step);
                    if (index < 0) { error = $"--extras-only '{step}' is not one of {string.Join(", ", ExtraSteps)}"; return false; }
                    options.ExtrasOnly = index;
                    break;
                case "--locate":
                    if (!TakeValue(args, ref i, arg, out var target, out error)) return false;
                    // Stored unchecked; a malformed target is reported only after the walk, when
                    // the locator is created.
                    options._locate.Add(target);
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, arg, out var shot, out error)) return false;
                    // The length test demands a name before the extension: 'shots/.png' has the
                    // file name '.png' of 4 characters and is refused, while 'a.png' with 5
                    // passes.
                    if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || Path.GetFileName(shot).Length <= 4)
                    {
                        error = $"--screenshot needs a file name ending in .png, not '{shot}'";
                        return false;
                    }
                    options.Screenshot = shot;
                    break;
                case "--set":
                    if (!TakeValue(args, ref i, arg, out var pair, out error)) return false;
                    // The first '=' splits the pair, so a value may hold more of them: 'a=b=c'
                    // gives key 'a' and value 'b=c'.
                    int eq = pair.IndexOf('=');
                    // -1 means there is no '=' at all, 0 means the key is empty; the error tells
                    // the two apart.
                    if (eq <= 0)
                    {
                        error = eq < 0 ? $"--set needs KEY=VALUE, not '{pair}'" : $"--set needs a key before '=', not '{pair}'";
                        return false;
                    }
                    string key = pair[..eq], value = pair[(eq + 1)..];
                    if (!TryStoreValue(key, value, out var stored, out error)) return false;
                    // A list rather than a dictionary: a key given twice is written twice, in
                    // order, so the later value is written last.
                    options.Sets.Add(new(key, stored));
                    break;
                default:
                    error = arg.StartsWith('-') ? $"unknown option {arg} (see --help)" : $"unexpected argument '{arg}' (see --help)";
                    return false;
            }
        }
        // Without targets Locator stays null, and the run then does no locating after its frames.
        if (options._locate.Count > 0)
        {
            if (!ScreenLocator.TryCreate(options._locate, out var locator, out var bad))
            {
                error = "--locate " + bad;
                return false;
            }
            options.Locator = locator;
        }
        if (options.Screenshot != null && options.Headless)
        {
            error = "--screenshot needs a window and cannot be used with --headless";
            return false;
        }
        // AutoplayDays is 1 whether it was typed or left out, so only the set of seen options can
        // tell. The checks for --autoplay-pace and --fps rely on it for the same reason.
        if (seen.Contains("--autoplay-days") && !options.Autoplay)
        {
            error = "--autoplay-days needs --autoplay";
            return false;
        }
        if (seen.Contains("--autoplay-pace") && !options.Autoplay)
        {
            error = "--autoplay-pace needs --autoplay";
            return false;
        }
        if (seen.Contains("--fps") && options.Headless)
        {
            error = "--fps needs a window and cannot be used with --headless (headless runs its steps without waiting)";
            return false;
        }
        if (options.HoldFinish && !options.Autoplay)
        {
            error = "--hold-finish needs --autoplay";
            return false;
        }
        // The window run writes the trace whenever a path is set and does not look at Bench again,
        // so this check is what ties the two together.
        if (options.BenchTrace != null && (!options.Bench || options.Headless))
        {
            error = "--bench-trace needs --bench and a window (not --headless)";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Expects i on the option and leaves it on the value, so that the loop's own increment reaches
    /// the next argument; on failure i stays put. Only a leading '--' counts as an option name, so
    /// '--seed -5' gets through here and is refused by the seed's own number check.
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string option, out string value, out string error)
    {
        error = "";
        value = "";
        // an option name where the value should be means the value was forgotten
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            error = $"{option} needs a value";
            return false;
        }
        value = args[++i];
        return true;
    }

    // an integer when the value is one, else a text; a number too big for the store, or a text for a key
    // the game reads as a number, is refused rather than stored as something the game would not read
    private static bool TryStoreValue(string key, string value, out object stored, out string error)
    {
        error = "";
        // The text is the default result; only a successful integer parse below replaces it.
        stored = value;
        var kind = GameProgress.KindOf(key);
        // A key the game reads as text keeps its digits as typed: '007' stays '007' and does not
        // become 7.
        if (kind == StoreValueKind.String) return true;
        // One leading sign is skipped, so '-12' leaves '12', while '-' leaves nothing.
        var digits = value.AsSpan(value.StartsWith('-') || value.StartsWith('+') ? 1 : 0);
        // The length test is needed because an empty span contains no character outside the digits
        // and would otherwise pass as a number.
        bool looksNumeric = digits.Length > 0 && !digits.ContainsAnyExcept("0123456789");
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number))
        {
            stored = number;
            return true;
        }
        // Digits that failed to parse can only be out of range, for example 2147483648, so this
        // gets its own message instead of being kept as text.
        if (looksNumeric)
        {
            error = $"--set {key}: '{value}' does not fit a whole number of the store ({int.MinValue} to {int.MaxValue})";
            return false;
        }
        // Reached only by values that are not whole numbers, the empty value of 'KEY=' among them.
        if (kind == StoreValueKind.Int)
        {
            error = $"--set {key} needs a whole number from {int.MinValue} to {int.MaxValue}, not '{value}'";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Splits at the first 'x' of either case: '540x1080' gives 540 and 1080. On false, w or h may
    /// already hold a parsed number, so the caller uses them only on true.
    /// </summary>
    private static bool TryParseSize(string text, out int w, out int h)
    {
        w = h = 0;
        int x = text.IndexOfAny(['x', 'X']);
        // Covers both a missing separator (-1) and a missing width (0).
        if (x <= 0) return false;
        // Everything after the first 'x' has to be digits, so '540x' and '1x2x3' fail on the
        // height.
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 1 and <= MaxWindowSide && h is >= 1 and <= MaxWindowSide;
    }
}
