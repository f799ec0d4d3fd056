namespace Haymaker.Engine;

/// <summary>A text resource (*.json, *.txt): its name (the file name without extension) and its text.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text, string path = "")
    {
        Name = name;
        Text = text;
        Path = path;
    }

    public string Name { get; }
    public string Text { get; }

    /// <summary>The resource path it was loaded from ("Configs/Skin"); empty for one made in code.</summary>
    public string Path { get; }

    public override string ToString() => Name;
}
