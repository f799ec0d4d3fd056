using Haymaker.Engine.UI;

namespace Haymaker.Desktop.UiRendering;

/// <summary>
/// Gives UI systems made on this thread the real font's metrics for a run of the program (window
/// or headless alike); other threads (other runs, other tests) keep theirs.
/// </summary>
public static class UiFonts
{
    /// <summary>Sets <see cref="UISystem.ThreadFontMetrics"/> to the shared library's metrics until disposed.</summary>
    public static IDisposable Install()
    {
        var before = UISystem.ThreadFontMetrics;
        UISystem.ThreadFontMetrics = new RaylibFontMetrics(FontLibrary.Shared);
        return new Restore(before);
    }

    sealed class Restore(IFontMetrics? before) : IDisposable
    {
        bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            UISystem.ThreadFontMetrics = before;
        }
    }
}
