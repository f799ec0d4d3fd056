using System.Numerics;

namespace Haymaker.Engine.UI;

/// <summary>
/// One thing for the renderer to draw, in screen pixels (origin bottom-left, y up). Commands come
/// in drawing order: later ones go on top.
///
/// Quad: corners P0 lower-left, P1 upper-left, P2 upper-right, P3 lower-right (two triangles
/// P0-P1-P2 and P0-P2-P3; a triangle repeats its last corner). UVs are fractions of the sprite's
/// picture with (0,0) at its top-left and (1,1) at its bottom-right. A null sprite means a plain
/// colour. <see cref="SpriteScale"/> is screen pixels per sprite pixel: rasterise the recipe at
/// that scale for crisp edges.
///
/// Text: <see cref="Text"/> is one laid-out line; P0 is the top-left of its line box, Size the box
/// (width, line height) and FontSize the pixel size to draw at. Advances must come from the same
/// metrics the UI measured with (<see cref="IFontMetrics"/>).
///
/// Every command carries its colour (alpha already multiplied by fades) and, when
/// <see cref="Clipped"/>, a screen rectangle to scissor to.
/// </summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    public Color Color;
    public Sprite? Sprite;
    public float SpriteScale;
    public Rect Clip;
    public bool Clipped;
    public int SortingOrder;

    public string? Text;
    public Font? Font;
    public float FontSize;
    public Vector2 Size;
    public Color OutlineColor;
    /// <summary>Outline thickness in screen pixels (0: none).</summary>
    public float OutlineWidth;
    /// <summary>Drop shadow offset in screen pixels (zero: none), y up.</summary>
    public Vector2 ShadowOffset;
    public Color ShadowColor;

    public ModelView? Model;

    /// <summary>The widget that made the command.</summary>
    public Graphic? Source;
}
