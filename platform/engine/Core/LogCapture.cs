/*
 * Registers a listener with Log when constructed and appends each line it hears to Lines until
 * disposed.
 */
namespace Haymaker.Engine;

/// <summary>Lines written while it was open, for tests and tools.</summary>
public sealed class LogCapture : IDisposable
{
    readonly IDisposable sub;
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    internal LogCapture() => sub = Log.Listen((l, s) => Lines.Add((l, s)));

    public IEnumerable<string> Errors => Lines.Where(x => x.Level == LogLevel.Error).Select(x => x.Text);
    /// <summary>
    /// Includes warnings as well: everything but errors.
    /// </summary>
    public IEnumerable<string> Infos => Lines.Where(x => x.Level != LogLevel.Error).Select(x => x.Text);
    public bool Contains(string text) => Lines.Any(x => x.Text.Contains(text, StringComparison.Ordinal));
    public int Count(string text) => Lines.Count(x => x.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Call on the thread that opened the capture; Log's listener list is per thread.
    /// </summary>
    public void Dispose() => sub.Dispose();
}
