namespace Haymaker.Engine;

/// <summary>
/// Log output with plain and error levels. <see cref="Enabled"/> switches the printed output off
/// (the game does so at start); listeners such as test captures still hear every line.
/// </summary>
public static class Log
{
    // The log belongs to the thread that writes, not to a run: lines are written before a run exists
    // and between runs (start-up, tools, a test's own set-up), and a test's capture must hear them
    // all and nothing of the tests running beside it.
    [ThreadStatic] static bool disabled;
    [ThreadStatic] static List<Action<LogLevel, string>>? listeners;

    /// <summary>Whether lines are printed. Per thread, so parallel tests do not mute each other.</summary>
    public static bool Enabled
    {
        get => !disabled;
        set => disabled = !value;
    }

    // The thread's own outputs, the latest in use last: each use takes itself away when it ends, so
    // uses that end out of order leave the right one in charge.
    [ThreadStatic] static List<Action<LogLevel, string>>? threadOutputs;

    /// <summary>Printing of lines that pass the switch; the desktop may redirect it.</summary>
    public static Action<LogLevel, string> Output { get; set; } = DefaultOutput;

    /// <summary>Where this thread's lines are printed: its own output if given, else <see cref="Output"/>.</summary>
    public static Action<LogLevel, string> CurrentOutput => threadOutputs is { Count: > 0 } own ? own[^1] : Output;

    /// <summary>
    /// Prints this thread's lines through <paramref name="output"/> until disposed; other threads keep
    /// theirs (a run or a test inside a process shared with others).
    /// </summary>
    public static IDisposable UseOutput(Action<LogLevel, string> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var use = new OutputUse(output);
        (threadOutputs ??= new()).Add(use.Print);
        return use;
    }

    sealed class OutputUse(Action<LogLevel, string> output) : IDisposable
    {
        // A wrapper of our own, so that the same output used twice is two entries, each taken away by its own use.
        public readonly Action<LogLevel, string> Print = (l, m) => output(l, m);

        public void Dispose() => threadOutputs?.Remove(Print);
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
        CurrentOutput(level, message);
    }

    public static void Write(LogLevel level, string message)
    {
        var ls = listeners;
        if (ls != null)
            for (int i = 0; i < ls.Count; i++) ls[i](level, message);
        if (!disabled) CurrentOutput(level, message);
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
