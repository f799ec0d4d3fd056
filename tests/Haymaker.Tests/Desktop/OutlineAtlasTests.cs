using System.Numerics;
using Haymaker.Desktop.UiRendering;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Tests.Desktop;

public class OutlineAtlasTests
{
    static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    // The grown glyph covers at least what a ring of offset copies covered, and nothing further
    // than the radius (plus its soft pixel) from the glyph.
    [Theory]
    [InlineData('A', 1f)]
    [InlineData('g', 2.5f)]
    [InlineData('W', 6f)]
    public void A_grown_glyph_covers_its_ring_of_copies_and_stops_at_the_radius(char ch, float radius)
    {
        var face = new FontLibrary(Content).GameFont!;
        var list = new List<GlyphBitmap>();
        Assert.True(RaylibGlyphRasterizer.Instance.Rasterize(face.File, 48, new[] { (int)ch }, list));
        var g = list[0];
        var grown = GlyphAtlas.Dilate(g, radius);
        int pad = (int)MathF.Ceiling(radius);
        Assert.Equal((g.Width + 2 * pad, g.Height + 2 * pad), (grown.Width, grown.Height));
        Assert.Equal((g.OffsetX - pad, g.Top - pad), (grown.OffsetX, grown.Top));

        byte Src(int x, int y) => x < 0 || y < 0 || x >= g.Width || y >= g.Height ? (byte)0 : g.Coverage[y * g.Width + x];
        for (int y = 0; y < grown.Height; y++)
        {
            for (int x = 0; x < grown.Width; x++)
            {
                int sx = x - pad, sy = y - pad;
                byte got = grown.Coverage[y * grown.Width + x];
                int ring = Src(sx, sy);
                float nearest = float.MaxValue;
                for (int dy = -pad; dy <= pad; dy++)
                    for (int dx = -pad; dx <= pad; dx++)
                    {
                        float d = MathF.Sqrt(dx * dx + dy * dy);
                        if (Src(sx + dx, sy + dy) > 0) nearest = MathF.Min(nearest, d);
                        if (d <= radius - 0.5f) ring = Math.Max(ring, Src(sx + dx, sy + dy));
                    }
                Assert.True(got + 1 >= ring, $"'{ch}' r {radius}: ({x},{y}) has {got}, a copy within the radius gave {ring}");
                if (nearest > radius + 0.5f) Assert.True(got == 0, $"'{ch}' r {radius}: ({x},{y}) is {nearest:0.0} px from the glyph and has {got}");
            }
        }
    }

    // A counter ticking up in flight would grow each new digit's outline there and then: the digits
    // are grown with the atlas's first letters, so the first count shown after it adds nothing.
    [Fact]
    public void An_outline_atlas_has_the_digits_from_the_start()
    {
        var face = new FontLibrary(Content).GameFont!;
        var atlas = face.OutlineAtlasFor(30f, 2.5f);
        atlas.Set.AddText("Shop");
        Assert.True(atlas.Update());
        int rebuilds = atlas.Rebuilds;
        foreach (char d in "0123456789") Assert.True(atlas.TryGet(d, out var g) && !g.IsBlank, $"no outline for '{d}'");
        atlas.Set.AddText("1234 coins 5");
        atlas.Set.AddText("Shop 0987");
        atlas.Update();
        Assert.Equal(rebuilds + 1, atlas.Rebuilds); // the letters of "coins" only
        atlas.Set.AddText("x 31 / 64");
        atlas.Update();
        Assert.Equal(rebuilds + 2, atlas.Rebuilds); // and then the x and the slash, not a digit
        atlas.Set.AddText("2026 9");
        Assert.False(atlas.Update());
    }

    // The play screen's small print would make its atlas the frame it first shows: the small sizes
    // below the first screen's are made with it, the big ones only when used.
    [Fact]
    public void The_small_atlases_below_the_first_screens_are_made_ahead_and_the_big_ones_left()
    {
        var face = new FontLibrary(Content).GameFont!;
        face.Codepoints.AddText("Tap to start");
        face.AtlasFor(60f).Update(); // the 64 px atlas
        Assert.Equal(3, face.MakeSmallerAtlases());
        for (int i = 0; i < FontFace.AtlasSizes.Length; i++)
        {
            bool small = FontFace.AtlasSizes[i] <= FontFace.AheadMaxSize;
            Assert.Equal(small || FontFace.AtlasSizes[i] == 64f, face.Atlases[i] != null);
            if (small) Assert.True(face.Atlases[i]!.TryGet('T', out var g) && !g.IsBlank && face.Atlases[i]!.GlyphCount == face.Codepoints.Count);
        }
        Assert.Equal(0, face.MakeSmallerAtlases());
    }

    // An outlined text is one outline quad a letter under its letter, the quad as much wider as the outline.
    [Fact]
    public void An_outlined_text_is_one_grown_quad_under_each_letter()
    {
        var cmd = new DrawCommand
        {
            Kind = DrawCommandKind.Text, Text = "HAY", FontSize = 48, Color = Color.White,
            OutlineWidth = 3f, OutlineColor = Color.Black, P0 = new Vector2(100, 500), Size = new Vector2(0, 60), // no width: not stretched
        };
        var builder = new UiBatchBuilder(new FontLibrary(Content));
        builder.Build(new[] { cmd }, 540, 960, new OneTexture());
        var batch = builder.Batch;
        Assert.Equal(6, batch.QuadCount);
        var v = batch.Vertices;
        for (int letter = 0; letter < 3; letter++)
        {
            // Outlines first (under the letters), then the letters.
            int o = letter * 4, f = (3 + letter) * 4;
            float grownLeft = v[f].X - v[o].X, grownRight = v[o + 2].X - v[f + 2].X;
            float grownTop = v[f + 1].Y - v[o + 1].Y, grownBottom = v[o].Y - v[f].Y;
            foreach (var d in new[] { grownLeft, grownRight, grownTop, grownBottom })
                Assert.InRange(d, 2.5f, 4.5f);
            Assert.Equal(UiGeometry.Premultiplied(Color.Black), v[o].Rgba);
            Assert.Equal(UiGeometry.Premultiplied(Color.White), v[f].Rgba);
        }

        builder.BakedOutlines = false;
        builder.Build(new[] { cmd }, 540, 960, new OneTexture());
        Assert.Equal(3 * 16 + 3, builder.Batch.QuadCount);
    }

    sealed class OneTexture : IUiTextures
    {
        public uint White(out Vector4 uv) { uv = new Vector4(0, 0, 1, 1); return 1; }
        public uint Sprite(Sprite sprite, float scale, out Vector4 uv) { uv = new Vector4(0, 0, 1, 1); return 2; }
        public uint GlyphPage(GlyphAtlas atlas, int page, out Vector4 uv) { uv = new Vector4(0, 0, 1, 1); return 3; }
        public uint Model(ModelView view, int width, int height) => 4;
    }
}
