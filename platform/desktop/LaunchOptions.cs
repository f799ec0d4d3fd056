/*
 * Turns the command line into one object the rest of the program can read. TryParse walks the
 * words once, lets a local helper fetch each flag's value, checks it and stores it through private
 * setters; a number or pair that needs checking goes through TryParseStart, TryParseSize or
 * int.TryParse. The first bad argument stops the walk with a reason and leaves the object part
 * filled, so it is only meant to be read after a true result. Files, folders and scene names are
 * stored as typed, without being looked up here.
 */
using System.Globalization;

namespace Haymaker.Desktop;

/// <summary>What the command line asked for. Flags take their value as the next word or after '='.</summary>
public sealed class LaunchOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>
    /// Null when the flag was not given; Program.Main then falls back to DataFolder.Path.
    /// </summary>
    public string? DataDir { get; private set; }
    /// <summary>Quit after this many frames; 0 runs until closed.</summary>
    public int Frames { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>Window size asked for with --size; null keeps 540 × 960 shrunk to fit the monitor.</summary>
    public (int Width, int Height)? Size { get; private set; }
    public bool Verbose { get; private set; }
    public bool Headless { get; private set; }
    public string? Script { get; private set; }
    /// <summary>
    /// Null means SceneCatalog.DefaultName to Program.Main. The name is not checked against the
    /// catalog while parsing, so an unknown one still parses.
    /// </summary>
    public string? Scene { get; private set; }
    public string? Trace { get; private set; }
    /// <summary>Where to write the game's JSON summary when the run ends (--state-out).</summary>
    public string? StateOut { get; private set; }
    /// <summary>
    /// Grows by one name for each --trace-node, in the order typed and with repeats kept, whereas a
    /// repeated flag that holds a single value keeps the last one.
    /// </summary>
    public List<string> TraceNodes { get; } = new();
    /// <summary>Settings given with --set key=value: they hold for this run and are not saved.</summary>
    public List<(string Key, string Value)> SettingOverrides { get; } = new();
    /// <summary>Frames per second asked for with --fps; null leaves it to the game (60 by default), 0 runs flat out.</summary>
    public int? Fps { get; private set; }
    public bool Help { get; private set; }
    /// <summary>--no-ads: the advert switch off for this run (no banner or interstitial; videos pay at once).</summary>
    public bool NoAds { get; private set; }
    /// <summary>--start BIG[:ARENA]: this run begins at that big level and arena (1 when not given); the saved progress stays.</summary>
    public (int Big, int Arena)? Start { get; private set; }

    /// <summary>
    /// Size itself stays null without --size, so a reader that must tell a requested 540x960 from
    /// the default has to look at Size, not at Width and Height.
    /// </summary>
    public int Width => Size?.Width ?? DefaultWidth;
    public int Height => Size?.Height ?? DefaultHeight;

    /// <summary>
    /// A composite format string: Program.Main fills {0} and {1} through string.Format, so any
    /// other brace added to this text has to be doubled or the formatting throws.
    /// </summary>
    public const string Usage = """
        Usage: Haymaker [options]

          --data-dir DIR       keep the saved profile and settings in DIR
          --set KEY=VALUE      override a setting of settings.json for this run (repeatable)
          --frames N           quit after N frames
          --screenshot FILE    save the last frame as a PNG
          --size WxH           window size in pixels (default 540x960, shrunk to fit the screen)
          --fps N              frames per second to aim for (0: as fast as it goes)
          --verbose            keep log output on
          --headless           run the same loop with no window, drawing or sound, as fast as it goes
          --script FILE        play a pointer script (format in README.md); runs at a fixed 1/60 s step
          --trace FILE         write each frame's pointer and traced node positions to FILE
          --trace-node NAME    trace the world position of node NAME (repeatable)
          --state-out FILE     at quit, write a JSON summary of the game (level, state, purse, screens)
          --scene NAME         scene to boot (known: {0}; default {1})
          --no-ads             no adverts this run: no banner or interstitial, rewarded videos pay at once
          --start BIG[:ARENA]  begin this run at big level BIG, arena ARENA (default 1); nothing is saved
          --help               show this text
        """;

    /// <summary>Parses the arguments; on a bad one returns false with a one-line reason.</summary>
    public static bool TryParse(string[] args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = "";
        // The index also moves inside Value, which steps over a word it consumes; that keeps a
        // flag's value from being read as the next argument.
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string? inline = null;
            if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                // Only the first '=' splits, so later ones stay in the value: --set=music=0 gives
                // the flag --set and the value music=0. The value must be cut out before arg is
                // shortened, since both slices use the same index. A word without the leading "--"
                // is left whole.
                int eq = arg.IndexOf('=');
                if (eq > 0)
                {
                    inline = arg[(eq + 1)..];
                    arg = arg[..eq];
                }
            }

            // Fetches the current flag's value: the text after '=' wins, otherwise the next word
            // is consumed whatever it looks like. An empty text after '=' still counts as a value,
            // because only null means there was none. It fails only when the flag is the last word
            // and has no '='.
            bool Value(out string v, out string err)
            {
                err = "";
                if (inline != null) { v = inline; return true; }
                if (i + 1 < args.Length) { v = args[++i]; return true; }
                v = "";
                err = arg + " needs a value";
                return false;
            }

            string value;
            switch (arg)
            {
                case "--help":
                case "-h":
                    options.Help = true;
                    break;
                case "--verbose":
                    options.Verbose = true;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--no-ads":
                    options.NoAds = true;
                    break;
                case "--data-dir":
                    if (!Value(out value, out error)) return false;
                    options.DataDir = value;
                    break;
                case "--set":
                    if (!Value(out value, out error)) return false;
                    int eq = value.IndexOf('=');
                    // The key must have at least one character, so both a missing '=' (-1) and a
                    // leading one (0) are refused. An empty value is allowed: music= stores the
                    // key music with "".
                    if (eq <= 0)
                    {
                        error = $"--set takes key=value, not '{value}'";
                        return false;
                    }
                    options.SettingOverrides.Add((value[..eq], value[(eq + 1)..]));
                    break;
                case "--screenshot":
                    if (!Value(out value, out error)) return false;
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot writes PNG: the file name must end in .png, not '{value}'";
                        return false;
                    }
                    options.Screenshot = value;
                    break;
                case "--script":
                    if (!Value(out value, out error)) return false;
                    options.Script = value;
                    break;
                case "--scene":
                    if (!Value(out value, out error)) return false;
                    options.Scene = value;
                    break;
                case "--trace":
                    if (!Value(out value, out error)) return false;
                    options.Trace = value;
                    break;
                case "--state-out":
                    if (!Value(out value, out error)) return false;
                    options.StateOut = value;
                    break;
                case "--trace-node":
                    if (!Value(out value, out error)) return false;
                    options.TraceNodes.Add(value);
                    break;
                case "--frames":
                    if (!Value(out value, out error)) return false;
                    // NumberStyles.None accepts digits alone, so signs, spaces and separators
                    // fail, as does a number too large for an int. Zero is refused because Frames
                    // uses 0 for "no limit", which is what leaving the flag out already gives.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of frames of at least 1, not '{value}'";
                        return false;
                    }
                    options.Frames = frames;
                    break;
                case "--fps":
                    if (!Value(out value, out error)) return false;
                    // No lower bound is tested since a minus sign already fails the parse; 0
                    // passes and is stored as a real 0, distinct from the null of an absent flag.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int fps) || fps > 1000)
                    {
                        error = $"--fps needs a whole number from 0 to 1000, not '{value}'";
                        return false;
                    }
                    options.Fps = fps;
                    break;
                case "--start":
                    if (!Value(out value, out error)) return false;
                    if (!TryParseStart(value, out var start))
                    {
                        error = $"--start needs BIG or BIG:ARENA, whole numbers from 1, not '{value}'";
                        return false;
                    }
                    options.Start = start;
                    break;
                case "--size":
                    if (!Value(out value, out error)) return false;
                    if (!TryParseSize(value, out var size))
                    {
                        error = $"--size needs WIDTHxHEIGHT in pixels (16 to 8192 each), not '{value}'";
                        return false;
                    }
                    options.Size = size;
                    break;
                default:
                    // For a "--" flag, arg has already lost its '=' part, so --colour=red is
                    // reported as '--colour'.
                    error = arg.StartsWith('-') ? $"unknown flag '{arg}' (see --help)" : $"unexpected argument '{arg}' (see --help)";
                    return false;
            }
            // Checked after the switch, so --verbose=1 has already set Verbose when the parse
            // fails here. The "or" patterns all belong to the one "is" test, so the inline
            // condition applies to each name. A new flag without a value must be added to this
            // list, or its '=' text would be silently dropped.
            if (inline != null && arg is "--help" or "-h" or "--verbose" or "--headless" or "--no-ads")
            {
                error = arg + " takes no value";
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Reads BIG or BIG:ARENA: "3" gives (3, 1) and "3:2" gives (3, 2). On failure start stays (0,
    /// 0), a pair no valid input can produce.
    /// </summary>
    static bool TryParseStart(string s, out (int, int) start)
    {
        start = default;
        int colon = s.IndexOf(':');
        var bigText = colon < 0 ? s.AsSpan() : s.AsSpan(0, colon);
        int arena = 1;
        if (!int.TryParse(bigText, NumberStyles.None, CultureInfo.InvariantCulture, out int big) || big < 1) return false;
        // Without a colon the arena keeps its 1. With one, the text after it must be a number, so
        // "3:" fails on the empty remainder instead of falling back to 1.
        if (colon >= 0 && (!int.TryParse(s.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out arena) || arena < 1)) return false;
        start = (big, arena);
        return true;
    }

    /// <summary>
    /// Splits at the first x of either case: "800x600" has it at index 3 and gives (800, 600). A
    /// second x stays in the height text and fails its parse, as in "8x6x4".
    /// </summary>
    static bool TryParseSize(string s, out (int, int) size)
    {
        size = default;
        int x = s.IndexOfAny(new[] { 'x', 'X' });
        // Covers both no separator (-1) and nothing before it (0).
        if (x <= 0) return false;
        if (!int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return false;
        if (!int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        if (w < 16 || h < 16 || w > 8192 || h > 8192) return false;
        size = (w, h);
        return true;
    }
}
