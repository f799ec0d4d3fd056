using System.Text;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Game.Data;

/// <summary>Texts in the player's language, the game font, and short texts built without garbage.</summary>
public static class StrUtil
{
    public const string FontFolder = "Fonts";

    // Scratch, not run state: a builder is emptied by every use, and each thread needs its own.
    [ThreadStatic] static StringBuilder? builder;

    // One handle per font file, so a widget given the font again sees the same one and keeps its layout.
    static readonly Dictionary<string, Font> fontHandles = new(StringComparer.Ordinal);

    /// <summary>The shared builder every <see cref="Concat"/> reuses.</summary>
    public static StringBuilder stringBuilder => builder ??= new StringBuilder(64);

    /// <summary>
    /// <paramref name="text"/> in the current language: swapped for its partner when the translation
    /// table pairs it with a text of the other language, else unchanged. A widget, when given, gets
    /// the language's size, the game font and the result.
    /// </summary>
    public static string GetText(string text, Text? uiText = null, int CNFont = 25, int ENFont = 25)
    {
        var data = GameDataManager.Instance;
        var pairs = data.translationManager.translationArray;
        string result = text;
        if (data.player.language == 2)
        {
            for (int i = 0; i < pairs.Length; i++)
                if (pairs[i].CN == text) { result = pairs[i].EN; break; }
            if (uiText != null) uiText.FontSize = ENFont;
        }
        else
        {
            for (int i = 0; i < pairs.Length; i++)
                if (pairs[i].EN == text) { result = pairs[i].CN; break; }
            if (uiText != null) uiText.FontSize = CNFont;
        }
        if (uiText != null)
        {
            uiText.Font = GetFont();
            uiText.Content = result;
        }
        return result;
    }

    /// <summary>The first resource of "Fonts" whose name holds "IMPACT" (and is no ".meta" file), or null.</summary>
    public static Font? GetFont()
    {
        foreach (var (name, asset) in Haymaker.Engine.Resources.LoadAllNamed<object>(FontFolder))
        {
            if (!name.Contains("IMPACT", StringComparison.Ordinal) || name.Contains(".meta", StringComparison.Ordinal)) continue;
            switch (asset)
            {
                case Font font:
                    return font;
                case FileAsset file when !file.FullPath.EndsWith(".meta", StringComparison.OrdinalIgnoreCase):
                    lock (fontHandles)
                    {
                        if (!fontHandles.TryGetValue(file.FullPath, out var handle))
                            fontHandles[file.FullPath] = handle = new Font(file.Name, file.Path + file.Extension);
                        return handle;
                    }
            }
        }
        return null;
    }

    /// <summary><paramref name="s1"/> followed by <paramref name="s2"/>, built in the shared builder.</summary>
    public static string Concat(string s1, string s2)
    {
        var sb = stringBuilder;
        sb.Clear();
        sb.Append(s1).Append(s2);
        return sb.ToString();
    }
}
