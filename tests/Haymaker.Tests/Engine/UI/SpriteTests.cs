/*
 * Tests sprites from lookup to pixels: that the atlases hold the names used by the game's tables,
 * that SpriteRasterizer turns recipes into the right coverage and colours, and that LoadJson keeps
 * usable entries while logging bad ones. Expected pixels come from simple geometry, such as a
 * circle's area or half an outline's width. SpriteLibrary is static and shared between tests, so
 * the JSON test registers its atlas under a fresh name.
 */
using System.Numerics;
using System.Text.Json;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Tests.Engine.UI;

public class SpriteTests
{
    /// <summary>
    /// An iterator: the file is read when the result is enumerated, and the document stays open
    /// until that ends. A missing file, array or field throws and so fails the test.
    /// </summary>
    static IEnumerable<string> TableNames(string file, string key, string field)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "Configs", file);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        foreach (var row in doc.RootElement.GetProperty(key).EnumerateArray()) yield return row.GetProperty(field).GetString()!;
    }

    [Fact]
    public void Every_picture_the_tables_and_screens_name_is_in_its_atlas()
    {
        var common = SpriteLibrary.GetAtlas("commonAtlas")!;
        var big = SpriteLibrary.GetAtlas("commonBigAtlas")!;
        var wanted = TableNames("Skin.json", "skins", "ImgName")
            .Concat(TableNames("Chest.json", "chests", "PicName"))
            .Concat(new[] { "jinbi06", "zuanshi06", "vitory-jinbi", "diamond" })
            .Distinct().ToList();
        Assert.All(wanted, n => Assert.True(common.Contains(n), $"commonAtlas lacks '{n}'"));
        // Each skin picture must be in the big atlas too, at exactly twice the size.
        foreach (var n in TableNames("Skin.json", "skins", "ImgName"))
            Assert.Equal(common.GetSprite(n)!.Size * 2, big.GetSprite(n)!.Size);
        Assert.All(new[] { "1", "2", "3", "4", "5" }, n => Assert.NotNull(SpriteLibrary.Find("cheers/" + n)));
        Assert.All(new[] { "coin", "diamond", "key" }, n => Assert.NotNull(SpriteLibrary.Find("Icons/" + n)));
        Assert.Null(SpriteLibrary.Find("Icons/nothing"));
        Assert.Equal("commonAtlas/fist_icon_3", common.GetSprite("fist_icon_3")!.Path);
    }

    [Fact]
    public void Rasterised_shapes_cover_their_area_at_any_scale_with_soft_edges()
    {
        var recipe = new RecipeBuilder().Circle(20, 20, 10, Color.Red).Build();
        foreach (float scale in new[] { 1f, 3f })
        {
            var img = SpriteRasterizer.Rasterize(recipe, 40, 40, scale);
            Assert.Equal((int)(40 * scale), img.Width);
            float covered = 0;
            // Every fourth byte from index 3 is an alpha, so the sum of alpha / 255 is the covered
            // area in pixels, partly covered edge pixels included.
            for (int i = 3; i < img.Pixels.Length; i += 4) covered += img.Pixels[i] / 255f;
            // Area is pi times 10 squared times the scale squared: about 314 pixels at scale 1 and
            // 2827 at scale 3, each allowed 1% off.
            Assert.Equal(MathF.PI * 100 * scale * scale, covered, MathF.PI * 100 * scale * scale * 0.01f);
            var centre = img.GetPixel((int)(20 * scale), (int)(20 * scale));
            Assert.Equal(Color.Red, centre);
            Assert.Equal(0, img.GetPixel(0, 0).A);
        }
        // An edge crossing a pixel covers it in part, not all or nothing.
        var edgy = new RecipeBuilder().Circle(20, 20, 10.3f, Color.Red).Build();
        // The circle reaches x = 30.3, so pixel 30, spanning 30 to 31, is covered by roughly 0.3.
        var edge = SpriteRasterizer.Rasterize(edgy, 40, 40).GetPixel(30, 20);
        Assert.InRange(edge.A, 0.2f, 0.8f);
    }

    [Fact]
    public void Rasters_in_kept_buffers_match_fresh_ones_premultiplied_and_allocate_nothing_once_grown()
    {
        var big = new Sprite("big", 60, 60, new RecipeBuilder().RoundRect(0, 0, 60, 60, 6, Color.Green, Color.Black, 4).Build());
        var small = new Sprite("small", 40, 30, new RecipeBuilder()
            .Stroke(new float[] { 4, 4, 36, 26, 10, 26 }, 3, Color.Blue, Color.White, 2)
            .RoundRect(8, 6, 20, 12, 4, new Color(1f, 0.5f, 0.2f, 0.6f))
            .Erasing(e => e.Circle(18, 12, 3, Color.White))
            .Build());
        var buffers = new SpriteRasterBuffers();
        // The big one first: the small ones after it must see none of its leftovers (canvas or distances).
        foreach (var (sprite, scale) in new[] { (big, 3f), (small, 1f), (small, 2.37f), (big, 0.5f) })
        {
            // The reference is drawn without the kept buffers and premultiplied afterwards, so a
            // difference points to the buffers or to the direct premultiplied path.
            var want = Haymaker.Desktop.UiRendering.SpriteTextures.Premultiply(SpriteRasterizer.Rasterize(sprite, scale));
            var got = SpriteRasterizer.RasterizePremultiplied(sprite, scale, null, buffers, out int w, out int h);
            // Sizes round up: 40 x 30 at 2.37 is 94.8 x 71.1, giving 95 x 72.
            Assert.Equal((int)MathF.Ceiling(sprite.Width * scale), w);
            Assert.Equal((int)MathF.Ceiling(sprite.Height * scale), h);
            // SequenceEqual compares lengths as well, so the result must be cut to this sprite's
            // size even when the buffer behind it is larger.
            Assert.True(want.AsSpan().SequenceEqual(got), $"{sprite.Name} at {scale}");
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // A scale not drawn before, yet 116 x 87 is smaller than the 180 x 180 of the first
        // raster, so the buffers need not grow.
        SpriteRasterizer.RasterizePremultiplied(small, 2.9f, null, buffers, out _, out _);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Outlines_sit_on_the_edge_holes_erase_and_stars_fill_by_winding()
    {
        // The outline is centred on the edge: 6 wide at x = 10, it covers 7 to 13. Pixel 10 is
        // therefore black, and pixel 6 is just outside.
        var recipe = new RecipeBuilder()
            .RoundRect(10, 10, 60, 60, 8, Color.White, Color.Black, 6)
            .Erasing(e => e.Circle(40, 40, 8, Color.White))
            .Star(40, 100, 20, 8, 5, Color.Blue)
            .Build();
        var img = SpriteRasterizer.Rasterize(recipe, 80, 130);
        Assert.Equal(Color.Black, img.GetPixel(10, 40));                  // on the edge: outline
        Assert.Equal(Color.White, img.GetPixel(20, 40));                  // inside: fill
        Assert.Equal(0, img.GetPixel(6, 40).A);                           // beyond the outline's half
        Assert.Equal(0, img.GetPixel(40, 40).A);                          // the hole
        Assert.Equal(Color.Blue, img.GetPixel(40, 100));                  // star centre
        // This point is about 19.8 from the centre, inside the outer radius of 20, so a star
        // filled as a plain disc would fail here.
        Assert.Equal(0, img.GetPixel(40 + 14, 100 - 14).A);               // between two tips
    }

    [Fact]
    public void Json_atlases_load_what_is_sound_and_name_what_is_not()
    {
        string atlas = "test-json-" + Guid.NewGuid().ToString("N");
        // With two dollar signs, single braces are plain JSON and only the doubled ones insert the
        // atlas name.
        string json = $$"""
        { "atlases": [ { "name": "{{atlas}}", "sprites": [
            { "name": "ok", "width": 20, "height": 10, "border": [2, 3, 4, 5],
              "shapes": [ { "type": "roundRect", "x": 0, "y": 0, "w": 20, "h": 10, "fill": { "linear": ["#FF0000", "#0000FF"], "from": [0, 0], "to": [20, 0] } },
                          { "type": "blob" } ] },
            { "name": "nosize", "shapes": [] },
            { "name": "badfill", "width": 4, "height": 4, "shapes": [ { "type": "ellipse", "cx": 2, "cy": 2, "rx": 2, "fill": "pink" } ] }
        ] } ] }
        """;
        using var log = Log.Capture();
        // Two of the three sprites load: "nosize" is dropped, while "badfill" stays with an empty
        // recipe.
        Assert.Equal(2, SpriteLibrary.LoadJson(json, "test.json"));
        var ok = SpriteLibrary.Find(atlas + "/ok")!;
        Assert.Equal(new Vector4(2, 3, 4, 5), ok.Border);
        // The unknown "blob" costs only itself; the roundRect beside it is kept.
        Assert.Single(ok.Recipe.Shapes);
        var img = SpriteRasterizer.Rasterize(ok);
        // The gradient runs from red at x = 0 to blue at x = 20, so the first and last columns are
        // nearly pure.
        Assert.True(img.GetPixel(0, 5).R > 0.9f && img.GetPixel(19, 5).B > 0.9f);
        Assert.Empty(SpriteLibrary.Find(atlas + "/badfill")!.Recipe.Shapes);
        Assert.Null(SpriteLibrary.Find(atlas + "/nosize"));
        Assert.True(log.Contains("sprite 'ok', shape 1: unknown shape type 'blob'"));
        Assert.True(log.Contains("sprite 'nosize'"));
        Assert.True(log.Contains("sprite 'badfill', shape 0: cannot read \"fill\""));

        // Unparsable text yields a count of 0 and a log line, not an exception.
        Assert.Equal(0, SpriteLibrary.LoadJson("{ not json", "broken.json"));
        Assert.True(log.Contains("broken.json: not valid JSON"));
    }
}
