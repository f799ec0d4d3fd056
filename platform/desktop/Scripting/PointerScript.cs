using System.Globalization;
using System.Numerics;

namespace Haymaker.Desktop.Scripting;

/// <summary>
/// A parsed pointer script: timed pointer actions that replay frame-exactly at 1/60 s per frame.
/// The format (one command a line; a line starting with # is a comment):
/// <code>
/// wait SECONDS          do nothing for that long
/// press X Y             pointer goes down at X Y
/// move X Y              pointer moves to X Y (held or not)
/// drag X Y SECONDS      pointer moves from where it is to X Y, one step per frame
/// release [X Y]         pointer goes up (where it is, or at X Y)
/// tap X Y               down at X Y this frame, up the next
/// screenshot FILE       save this frame as PNG (skipped without a window)
/// log TEXT              write TEXT to the log
/// trace NAME            add node NAME to the --trace output
/// quit                  end the program after this frame
/// </code>
/// X and Y are in the 1080 × 1920 reference, origin bottom-left, y up, scaled to the window.
/// </summary>
public sealed class PointerScript
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;
    public const int FramesPerSecond = 60;

    public string File { get; }
    public IReadOnlyList<ScriptCommand> Commands { get; }
    public IReadOnlyList<string> TracedNodes { get; }

    PointerScript(string file, List<ScriptCommand> commands, List<string> traced)
    {
        File = file;
        Commands = commands;
        TracedNodes = traced;
    }

    /// <summary>Reads and parses a script file; a missing file is reported as an error on line 0.</summary>
    public static PointerScript? Load(string path, List<ScriptError> errors)
    {
        string? text;
        string? refused;
        try { text = Haymaker.Engine.RegularFile.ReadAllText(path, Haymaker.Engine.RegularFile.TextLimit, out refused); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ScriptError(path, 0, "cannot read the script: " + e.Message));
            return null;
        }
        if (text == null)
        {
            errors.Add(new ScriptError(path, 0, "cannot read the script: " + refused));
            return null;
        }
        return Parse(text, path, errors);
    }

    /// <summary>Parses a whole script; returns null and fills <paramref name="errors"/> if any line is bad.</summary>
    public static PointerScript? Parse(string text, string file, List<ScriptError> errors)
    {
        var commands = new List<ScriptCommand>();
        var traced = new List<string>();
        int before = errors.Count;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int space = line.IndexOfAny(new[] { ' ', '\t' });
            string word = space < 0 ? line : line[..space];
            string rest = space < 0 ? "" : line[(space + 1)..].Trim();
            string? error = ParseLine(word, rest, lineNo, out var cmd);
            if (error != null)
            {
                errors.Add(new ScriptError(file, lineNo, error));
                continue;
            }
            if (cmd.Kind == ScriptCommandKind.Trace)
            {
                if (!traced.Contains(cmd.Text)) traced.Add(cmd.Text);
                continue;
            }
            commands.Add(cmd);
        }
        return errors.Count > before ? null : new PointerScript(file, commands, traced);
    }

    static string? ParseLine(string word, string rest, int line, out ScriptCommand cmd)
    {
        cmd = default;
        var args = rest.Length == 0 ? Array.Empty<string>() : rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        switch (word)
        {
            case "wait":
                if (args.Length != 1) return "wait needs SECONDS";
                if (!TrySeconds(args[0], out int wf, out var we)) return "wait: " + we;
                cmd = new ScriptCommand(ScriptCommandKind.Wait, line, Frames: wf);
                return null;
            case "press":
            case "move":
            case "tap":
            {
                if (args.Length != 2) return word + " needs X Y";
                if (!TryPosition(args[0], args[1], out var at, out var pe)) return word + ": " + pe;
                var kind = word == "press" ? ScriptCommandKind.Press : word == "move" ? ScriptCommandKind.Move : ScriptCommandKind.Tap;
                cmd = new ScriptCommand(kind, line, at, HasPosition: true);
                return null;
            }
            case "drag":
            {
                if (args.Length != 3) return "drag needs X Y SECONDS";
                if (!TryPosition(args[0], args[1], out var at, out var pe)) return "drag: " + pe;
                if (!TrySeconds(args[2], out int df, out var de)) return "drag: " + de;
                cmd = new ScriptCommand(ScriptCommandKind.Drag, line, at, HasPosition: true, Frames: df);
                return null;
            }
            case "release":
            {
                if (args.Length == 0) { cmd = new ScriptCommand(ScriptCommandKind.Release, line); return null; }
                if (args.Length != 2) return "release takes nothing or X Y";
                if (!TryPosition(args[0], args[1], out var at, out var pe)) return "release: " + pe;
                cmd = new ScriptCommand(ScriptCommandKind.Release, line, at, HasPosition: true);
                return null;
            }
            case "screenshot":
                if (rest.Length == 0) return "screenshot needs FILE";
                if (!rest.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return "screenshot writes PNG: FILE must end in .png";
                cmd = new ScriptCommand(ScriptCommandKind.Screenshot, line, Text: rest);
                return null;
            case "log":
                cmd = new ScriptCommand(ScriptCommandKind.Log, line, Text: rest);
                return null;
            case "trace":
                if (args.Length != 1) return "trace needs one node NAME";
                cmd = new ScriptCommand(ScriptCommandKind.Trace, line, Text: args[0]);
                return null;
            case "quit":
                if (args.Length != 0) return "quit takes nothing";
                cmd = new ScriptCommand(ScriptCommandKind.Quit, line);
                return null;
            default:
                return $"unknown command '{word}'";
        }
    }

    static bool TrySeconds(string s, out int frames, out string error)
    {
        frames = 0;
        error = "";
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
        {
            error = $"'{s}' is not a number of seconds";
            return false;
        }
        if (v < 0 || v > 24 * 3600)
        {
            error = $"{s} seconds is out of range";
            return false;
        }
        frames = (int)Math.Round(v * FramesPerSecond, MidpointRounding.AwayFromZero);
        return true;
    }

    static bool TryPosition(string xs, string ys, out Vector2 at, out string error)
    {
        at = default;
        error = "";
        if (!float.TryParse(xs, NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x)
            || !float.TryParse(ys, NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !float.IsFinite(y))
        {
            error = $"'{xs} {ys}' is not a position";
            return false;
        }
        if (x < 0 || x > ReferenceWidth || y < 0 || y > ReferenceHeight)
        {
            error = $"{xs} {ys} is outside the 1080 x 1920 reference";
            return false;
        }
        at = new Vector2(x, y);
        return true;
    }
}
