namespace Haymaker.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// Log output with plain and error levels. <see cref="Enabled"/> switches the printed output off
/// (the game does so at start); listeners such as test captures still hear every line.
/// </summary>
public static class Log
{
    [ThreadStatic] static bool disabled;
    [ThreadStatic] static List<Action<LogLevel, string>>? listeners;

    /// <summary>Whether lines are printed. Per thread, so parallel tests do not mute each other.</summary>
    public static bool Enabled
    {
        get => !disabled;
        set => disabled = !value;
    }

    [ThreadStatic] static Action<LogLevel, string>? threadOutput;

    /// <summary>Printing of lines that pass the switch; the desktop may redirect it.</summary>
    public static Action<LogLevel, string> Output { get; set; } = DefaultOutput;

    /// <summary>Where this thread's lines are printed: its own output if given, else <see cref="Output"/>.</summary>
    public static Action<LogLevel, string> CurrentOutput => threadOutput ?? Output;

    /// <summary>
    /// Prints this thread's lines through <paramref name="output"/> until disposed; other threads keep
    /// theirs (a run or a test inside a process shared with others).
    /// </summary>
    public static IDisposable UseOutput(Action<LogLevel, string> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var before = threadOutput;
        threadOutput = output;
        return new RestoreOutput(before);
    }

    sealed class RestoreOutput(Action<LogLevel, string>? before) : IDisposable
    {
        bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            threadOutput = before;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Writes a line that must reach the log even with the switch off: a failure the player loses
    /// something by (a save that did not happen) is never only a diagnostic.
    /// </summary>
    public static void Always(LogLevel level, string message)
    {
        var ls = listeners;
        if (ls != null)
            for (int i = 0; i < ls.Count; i++) ls[i](level, message);
        (threadOutput ?? Output)(level, message);
    }

    public static void Write(LogLevel level, string message)
    {
        var ls = listeners;
        if (ls != null)
            for (int i = 0; i < ls.Count; i++) ls[i](level, message);
        if (!disabled) (threadOutput ?? Output)(level, message);
    }

    /// <summary>Hears every line written on this thread until disposed.</summary>
    public static IDisposable Listen(Action<LogLevel, string> listener)
    {
        (listeners ??= new()).Add(listener);
        return new Unlisten(listener);
    }

    /// <summary>Collects the lines written on this thread until disposed.</summary>
    public static LogCapture Capture() => new();

    static void DefaultOutput(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Console.Error.WriteLine("[error] " + message);
        else if (level == LogLevel.Warning) Console.Error.WriteLine("[warn] " + message);
        else Console.WriteLine(message);
    }

    sealed class Unlisten(Action<LogLevel, string> l) : IDisposable
    {
        public void Dispose() => listeners?.Remove(l);
    }
}

/// <summary>Lines written while it was open, for tests and tools.</summary>
public sealed class LogCapture : IDisposable
{
    readonly IDisposable sub;
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    internal LogCapture() => sub = Log.Listen((l, s) => Lines.Add((l, s)));

    public IEnumerable<string> Errors => Lines.Where(x => x.Level == LogLevel.Error).Select(x => x.Text);
    public IEnumerable<string> Infos => Lines.Where(x => x.Level != LogLevel.Error).Select(x => x.Text);
    public bool Contains(string text) => Lines.Any(x => x.Text.Contains(text, StringComparison.Ordinal));
    public int Count(string text) => Lines.Count(x => x.Text.Contains(text, StringComparison.Ordinal));

    public void Dispose() => sub.Dispose();
}
