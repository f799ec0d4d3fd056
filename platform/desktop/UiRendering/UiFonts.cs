using Haymaker.Engine;

namespace Haymaker.Desktop.UiRendering;

/// <summary>
/// Gives the UI systems of a run the real font's metrics (window or headless alike); other runs
/// (other tests) keep theirs.
/// </summary>
public static class UiFonts
{
    /// <summary>Sets the run's font metrics to the shared font library's.</summary>
    public static void Install(RunContext run) => run.FontMetrics = new RaylibFontMetrics(FontLibrary.Shared);
}
