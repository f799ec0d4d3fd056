using Haymaker.Engine;

namespace Haymaker.Desktop;

/// <summary>The log as a player sees it without --verbose: warnings and errors only, each on one line.</summary>
public static class QuietLog
{
    public static Action<LogLevel, string> Filter(Action<LogLevel, string> print) => (level, text) =>
    {
        if (level == LogLevel.Info) return;
        print(level, OneLine(text));
    };

    /// <summary>A message folded onto one line, so each warning is one line of the terminal.</summary>
    public static string OneLine(string text)
    {
        if (text.IndexOfAny(['\n', '\r']) < 0) return text.TrimEnd();
        var parts = text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return string.Join(" | ", parts);
    }
}
