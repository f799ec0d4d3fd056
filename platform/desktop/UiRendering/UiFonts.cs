using Haymaker.Engine.UI;

namespace Haymaker.Desktop.UiRendering;

/// <summary>Gives new UI systems the real font's metrics for a run of the program (window or headless alike).</summary>
public static class UiFonts
{
    /// <summary>Sets <see cref="UISystem.DefaultFontMetrics"/> to the shared library's metrics until disposed.</summary>
    public static IDisposable Install()
    {
        var before = UISystem.DefaultFontMetrics;
        UISystem.DefaultFontMetrics = new RaylibFontMetrics(FontLibrary.Shared);
        return new Restore(before);
    }

    sealed class Restore(IFontMetrics before) : IDisposable
    {
        bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            UISystem.DefaultFontMetrics = before;
        }
    }
}
