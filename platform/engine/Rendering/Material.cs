namespace Haymaker.Engine;

/// <summary>
/// How a surface looks: colour, optional texture by name, and its draw order (render queue:
/// lower draws first; 3000 and above is drawn after opaque things, blended).
/// A material is a shared asset: every renderer that uses it sees a change at once.
/// </summary>
public sealed class Material
{
    public const int QueueOpaque = 2000;
    public const int QueueTransparent = 3000;

    public string Name = "Material";
    public Color Color = Color.White;
    public string Texture = "";
    public int RenderQueue = QueueOpaque;
    /// <summary>Not lit: drawn in its flat colour (effects, dots, sprites).</summary>
    public bool Unlit;
    /// <summary>Emission added to the lit colour, for glowing props.</summary>
    public Color Emission = Color.Black;

    public Material() { }

    public Material(string name, Color color, int renderQueue = QueueOpaque)
    {
        Name = name;
        Color = color;
        RenderQueue = renderQueue;
    }

    public bool IsTransparent => RenderQueue >= QueueTransparent || Color.A < 0.999f;

    /// <summary>An independent copy (per-renderer tint).</summary>
    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => Name;
}
