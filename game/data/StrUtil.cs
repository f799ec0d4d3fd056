using System.Text;
using Haymaker.Engine;

/// <summary>Texts in the player's language, the game font, and short texts built without garbage.</summary>
public static class StrUtil
{
    public const string FontFolder = "Fonts";

    [ThreadStatic] static StringBuilder? builder;

    /// <summary>The shared builder every <see cref="Concat"/> reuses.</summary>
    public static StringBuilder stringBuilder => builder ??= new StringBuilder(64);

    /// <summary>
    /// <paramref name="text"/> in the current language: swapped for its partner when the translation
    /// table pairs it with a text of the other language, else unchanged. A widget, when given, gets
    /// the language's size, the game font and the result.
    /// </summary>
    public static string GetText(string text, ITextTarget? uiText = null, int CNFont = 25, int ENFont = 25)
    {
        var pairs = GameDataManager.Instance.translationManager.translationArray;
        bool english = GameDataManager.Instance.player.language == 2;
        string result = text;
        if (english)
        {
            for (int i = 0; i < pairs.Length; i++)
                if (pairs[i].CN == text) { result = pairs[i].EN; break; }
            if (uiText != null) uiText.fontSize = ENFont;
        }
        else
        {
            for (int i = 0; i < pairs.Length; i++)
                if (pairs[i].EN == text) { result = pairs[i].CN; break; }
            if (uiText != null) uiText.fontSize = CNFont;
        }
        if (uiText != null)
        {
            uiText.font = GetFont();
            uiText.text = result;
        }
        return result;
    }

    /// <summary>The first resource of "Fonts" whose name holds "IMPACT" (and is no ".meta" file), or null.</summary>
    public static FileAsset? GetFont()
    {
        foreach (var (name, asset) in Haymaker.Engine.Resources.LoadAllNamed<FileAsset>(FontFolder))
        {
            if (!name.Contains("IMPACT", StringComparison.Ordinal)) continue;
            if (name.Contains(".meta", StringComparison.Ordinal) || asset.FullPath.EndsWith(".meta", StringComparison.OrdinalIgnoreCase)) continue;
            return asset;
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
