using System.Numerics;

namespace Haymaker.Engine.UI;

/// <summary>What a widget draws into while the draw list is rebuilt: its rectangle, its placement
/// on the screen, its final colour and the clip in force.</summary>
internal sealed class UIBuilder
{
    public UISystem System = null!;
    public CommandBuffer Buffer = null!;
    public RectTransform Rect = null!;
    public Graphic Source = null!;
    public Matrix4x4 M;
    public Color Color;
    public Rect Clip;
    public bool Clipped;
    /// <summary>Group alpha in force (already in <see cref="Color"/>).</summary>
    public float GroupAlpha;
    /// <summary>Sprite pixels per canvas unit at a sprite's pixels-per-unit of 100 (the scaler's setting).</summary>
    public float ReferencePixelsPerUnit = 100f;

    public Vector2 ToScreen(Vector2 p) => new(p.X * M.M11 + p.Y * M.M21 + M.M41, p.X * M.M12 + p.Y * M.M22 + M.M42);

    /// <summary>Screen pixels per local unit along x and y.</summary>
    public float ScaleX => MathF.Sqrt(M.M11 * M.M11 + M.M12 * M.M12);
    public float ScaleY => MathF.Sqrt(M.M21 * M.M21 + M.M22 * M.M22);

    bool Culled(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (!Clipped) return false;
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return x1 <= Clip.X || x0 >= Clip.XMax || y1 <= Clip.Y || y0 >= Clip.YMax;
    }

    /// <summary>A quad from local corners (lower-left, upper-left, upper-right, lower-right).</summary>
    public void Quad(Vector2 l0, Vector2 l1, Vector2 l2, Vector2 l3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Sprite? sprite, float spriteScale)
    {
        if (Color.A <= 0) return;
        var p0 = ToScreen(l0); var p1 = ToScreen(l1); var p2 = ToScreen(l2); var p3 = ToScreen(l3);
        if (Culled(p0, p1, p2, p3)) return;
        ref var c = ref Buffer.Next();
        c.Kind = DrawCommandKind.Quad;
        c.P0 = p0; c.P1 = p1; c.P2 = p2; c.P3 = p3;
        c.Uv0 = uv0; c.Uv1 = uv1; c.Uv2 = uv2; c.Uv3 = uv3;
        c.Color = Color;
        c.Sprite = sprite;
        c.SpriteScale = spriteScale;
        c.Clip = Clip;
        c.Clipped = Clipped;
        c.SortingOrder = Buffer.SortingOrder;
        c.Source = Source;
    }

    /// <summary>An axis-aligned local rectangle with a UV box (u0, v0 at its top-left, u1, v1 at its bottom-right).</summary>
    public void QuadRect(Rect r, float u0, float v0, float u1, float v1, Sprite? sprite, float spriteScale)
    {
        if (r.Width == 0 || r.Height == 0) return;
        Quad(new(r.XMin, r.YMin), new(r.XMin, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.YMin),
            new(u0, v1), new(u0, v0), new(u1, v0), new(u1, v1), sprite, spriteScale);
    }

    /// <summary>One line of text; <paramref name="topLeft"/> and sizes in local units.</summary>
    public void TextLine(string line, Vector2 topLeft, float width, float lineHeight, Font? font, float fontSize,
        Color outline, float outlineWidth, Vector2 shadowOffset, Color shadow)
    {
        if (Color.A <= 0 || line.Length == 0) return;
        float sx = ScaleX, sy = ScaleY;
        var p0 = ToScreen(topLeft);
        var p1 = ToScreen(topLeft + new Vector2(width, 0));
        var p2 = ToScreen(topLeft + new Vector2(width, -lineHeight));
        var p3 = ToScreen(topLeft + new Vector2(0, -lineHeight));
        if (Culled(p0, p1, p2, p3)) return;
        ref var c = ref Buffer.Next();
        c.Kind = DrawCommandKind.Text;
        c.P0 = p0;
        c.Size = new Vector2(width * sx, lineHeight * sy);
        c.Text = line;
        c.Font = font;
        c.FontSize = fontSize * sy;
        c.Color = Color;
        c.OutlineColor = outline.WithAlpha(outline.A * GroupAlpha);
        c.OutlineWidth = outlineWidth * sy;
        c.ShadowOffset = shadowOffset * sy;
        c.ShadowColor = shadow.WithAlpha(shadow.A * GroupAlpha);
        c.Clip = Clip;
        c.Clipped = Clipped;
        c.SortingOrder = Buffer.SortingOrder;
        c.Source = Source;
    }

    public void Model(ModelView view, Rect r)
    {
        var p0 = ToScreen(new(r.XMin, r.YMin)); var p1 = ToScreen(new(r.XMin, r.YMax));
        var p2 = ToScreen(new(r.XMax, r.YMax)); var p3 = ToScreen(new(r.XMax, r.YMin));
        if (Culled(p0, p1, p2, p3)) return;
        ref var c = ref Buffer.Next();
        c.Kind = DrawCommandKind.Model;
        c.P0 = p0; c.P1 = p1; c.P2 = p2; c.P3 = p3;
        c.Color = Color;
        c.Model = view;
        c.Clip = Clip;
        c.Clipped = Clipped;
        c.SortingOrder = Buffer.SortingOrder;
        c.Source = Source;
    }
}
