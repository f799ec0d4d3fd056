namespace Haymaker.Engine.UI;

/// <summary>
/// A font handle: a name and the resource path of its file ("Fonts/HaymakerIMPACT.ttf"). The desktop
/// loads the glyphs; the UI only measures through <see cref="IFontMetrics"/>.
/// </summary>
public sealed class Font
{
    public Font(string name, string? path = null)
    {
        Name = name;
        Path = path;
    }

    public string Name { get; }

    /// <summary>Resource path of the font file, if it came from one.</summary>
    public string? Path { get; }

    public override string ToString() => Name;
}
