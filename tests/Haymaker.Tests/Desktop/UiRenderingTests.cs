/*
 * Follows text and widgets on their way to vertices. The first tests hold the shipped content's
 * text against the font, then pack glyph atlases with a fake or the real rasteriser and check the
 * cells. The later ones lay out canvases in a Scene, step it so that UISystem fills its draw list,
 * and pass the commands to UiBatchBuilder. FakeTextures answers the builder with made-up texture
 * numbers, by which a test recognises the sprite or glyph page behind a run. The parsed font is
 * shared between tests; scenes, font libraries and atlases are made anew.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Haymaker.Desktop.UiRendering;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using Raylib_cs;
using Color = Haymaker.Engine.Color;
using Image = Haymaker.Engine.UI.Image;

namespace Haymaker.Tests.Desktop;

// The UI renderer's CPU side: the game font, its atlases, its metrics and the batch built from a
// draw list, all without a window.
public class UiRenderingTests
{
    /// <summary>
    /// The content is read from beside the test assembly, so it has to be copied to the build
    /// output.
    /// </summary>
    static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    static readonly string FontPath = Path.Combine(Content, "Fonts", "HaymakerIMPACT.ttf");
    /// <summary>
    /// Parsed on first use and then shared. If loading fails, the reader's own error text becomes
    /// the exception, and Lazy throws that same exception again on later uses.
    /// </summary>
    static readonly Lazy<TrueTypeFile> Font = new(() => TrueTypeFile.Load(FontPath, out var e) ?? throw new InvalidOperationException(e));

    /// <summary>
    /// Yields the string values of the config and prefab files with the file's path relative to the
    /// content folder, which the callers filter on. A missing Prefabs folder is accepted, but a
    /// missing Configs folder throws.
    /// </summary>
    static IEnumerable<(string File, string Text)> ContentTexts()
    {
        var files = Directory.GetFiles(Path.Combine(Content, "Configs"), "*.json")
            .Concat(Directory.Exists(Path.Combine(Content, "Prefabs")) ? Directory.GetFiles(Path.Combine(Content, "Prefabs"), "*.json", SearchOption.AllDirectories) : []);
        foreach (var f in files)
        {
            // Strings is lazy and its elements read from this document, so the document must stay
            // open until the inner loop is done. It is disposed before the next file is parsed.
            using var doc = JsonDocument.Parse(File.ReadAllText(f), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var s in Strings(doc.RootElement)) yield return (Path.GetRelativePath(Content, f), s);
        }
    }

    /// <summary>
    /// Walks the tree and gives values, not property names: {"a": ["x", 1]} yields just "x".
    /// Numbers, booleans and nulls yield nothing.
    /// </summary>
    static IEnumerable<string> Strings(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => new[] { e.GetString()! },
        JsonValueKind.Array => e.EnumerateArray().SelectMany(Strings),
        JsonValueKind.Object => e.EnumerateObject().SelectMany(p => Strings(p.Value)),
        _ => [],
    };

    // Whatever a table or a screen can show must be in the shipped font, or it would draw as a box.
    [Fact]
    public void Every_text_of_the_tables_and_prefabs_has_a_glyph_in_the_game_font_and_the_atlases_start_with_the_translations()
    {
        var font = Font.Value;
        var missing = new List<string>();
        int checkedChars = 0;
        foreach (var (file, text) in ContentTexts())
            foreach (var rune in text.EnumerateRunes())
            {
                // Line breaks, tabs and other control characters are not drawn, so the font needs
                // no glyph for them.
                if (rune.Value < 0x20 || Rune.IsControl(rune)) continue;
                checkedChars++;
                if (!font.HasGlyph(rune.Value)) missing.Add($"U+{rune.Value:X4} '{rune}' in {file}: \"{text}\"");
            }
        Assert.True(missing.Count == 0, "no glyph for:\n" + string.Join("\n", missing.Distinct()));
        // Without this floor the test would pass on an empty or misplaced content folder.
        Assert.True(checkedChars > 500, $"only {checkedChars} characters found in the content");
        for (int c = 0x20; c < 0x7F; c++) Assert.True(font.HasGlyph(c), $"printable ASCII U+{c:X4} missing");

        var library = new FontLibrary(Content);
        var face = library.GameFont!;
        Assert.Contains("IMPACT", face.Name);
        // The translations and the screens' own texts are in the glyph set before anything is shown.
        var known = ContentTexts().Where(t => t.File.StartsWith(Path.Combine("Prefabs", "UI")) || t.File.EndsWith("Translation.json")).ToList();
        Assert.Contains(known, t => t.File.EndsWith("Translation.json"));
        foreach (var (file, s) in known)
            foreach (var rune in s.EnumerateRunes())
                if (rune.Value >= 0x20) Assert.True(face.Codepoints.Contains(rune.Value), $"'{rune}' of \"{s}\" ({file}) is not in the glyph set from the start");
    }

    [Fact]
    public void A_character_the_font_lacks_is_refused_once_with_an_error_naming_it_and_the_text()
    {
        // HasGlyph is the set's filter for what it accepts, and the name is there for the error
        // message.
        var set = new CodepointSet(Font.Value.HasGlyph, "HaymakerIMPACT");
        using var log = Log.Capture();
        // The text holds three characters, as the emoji's surrogate pair counts as one. Two are
        // accepted and the emoji is refused.
        Assert.Equal(2, set.AddText("金币\U0001F600"));
        // Nothing is new here: 金 is already in the set and the emoji was refused before. The count
        // below shows that the second refusal logs no further error.
        Assert.Equal(0, set.AddText("\U0001F600金"));
        Assert.Equal(1, log.Count("U+1F600"));
        Assert.Contains(log.Errors, e => e.Contains("金币\U0001F600"));
        Assert.False(set.Contains(0x1F600));
        Assert.True(set.Contains('金'));
    }

    // A fake rasteriser: every character a box of the given size (with one cell too big for any page).
    sealed class BoxRasterizer(int side, int hugeCodepoint = -1) : IGlyphRasterizer
    {
        /// <summary>
        /// Sides vary from side to side + 6, so the packer meets cells of unequal height, and the
        /// space gets an empty box. Coverage runs from 50 to 249 and is never zero, so a box always
        /// shows as ink. With side 40, 'A' (65) is 42 by 42 with coverage 115.
        /// </summary>
        public bool Rasterize(TrueTypeFile font, int pixelHeight, IReadOnlyList<int> codepoints, List<GlyphBitmap> into)
        {
            foreach (int cp in codepoints)
            {
                int s = cp == ' ' ? 0 : cp == hugeCodepoint ? 5000 : side + cp % 7;
                var cov = new byte[s * s];
                Array.Fill(cov, (byte)(cp % 200 + 50));
                into.Add(new GlyphBitmap(cp, s, s, 1, -s, cov));
            }
            return true;
        }
    }

    /// <summary>
    /// Requires that each character of the set has a cell, that the cell lies on its page and holds
    /// ink, that no ink lies outside the cells and that no two cells overlap. The space alone may
    /// be blank, so a set holding another inkless character would fail here.
    /// </summary>
    static void AssertPacked(GlyphAtlas atlas, CodepointSet set)
    {
        var cells = new List<(int Page, int X, int Y, int W, int H)>();
        foreach (int cp in set.Codepoints)
        {
            Assert.True(atlas.TryGet(cp, out var g), $"U+{cp:X4} was dropped");
            if (cp == ' ') { Assert.True(g.IsBlank); continue; }
            Assert.False(g.IsBlank, $"U+{cp:X4} is blank");
            var page = atlas.Page(g.Page);
            Assert.True(g.X >= 0 && g.Y >= 0 && g.X + g.Width <= page.Width && g.Y + g.Height <= page.Height, $"U+{cp:X4} runs off page {g.Page}");
            // The glyph's own pixels landed inside its cell.
            bool ink = false;
            // A page pixel takes two bytes and the second is the one tested for ink, hence the * 2
            // + 1. Both loops stop at the first inked pixel.
            for (int y = g.Y; y < g.Y + g.Height && !ink; y++)
                for (int x = g.X; x < g.X + g.Width && !ink; x++) ink = page.Pixels[(y * page.Width + x) * 2 + 1] > 0;
            Assert.True(ink, $"U+{cp:X4}'s cell is empty");
            cells.Add((g.Page, g.X, g.Y, g.Width, g.Height));
        }
        // Nothing is left on a page outside the cells (a repack paints over the old pages' bytes).
        for (int p = 0; p < atlas.PageCount; p++)
        {
            var page = atlas.Page(p);
            var inCell = new bool[page.Width * page.Height];
            foreach (var c in cells.Where(c => c.Page == p))
                for (int y = c.Y; y < c.Y + c.H; y++)
                    for (int x = c.X; x < c.X + c.W; x++) inCell[y * page.Width + x] = true;
            for (int i = 0; i < inCell.Length; i++)
                if (!inCell[i]) Assert.True(page.Pixels[i * 2 + 1] == 0, $"page {p} has ink at ({i % page.Width}, {i / page.Width}) outside every cell");
        }
        foreach (var byPage in cells.GroupBy(c => c.Page))
        {
            // Sorting by the top edge lets the inner loop stop early: once a cell starts at or
            // below the bottom of cell i, the ones after it do too. With cell i at y 0 and 42
            // high, a cell at y 42 ends the search. Cells that merely touch do not count as
            // overlapping.
            var list = byPage.OrderBy(c => c.Y).ThenBy(c => c.X).ToList();
            for (int i = 0; i < list.Count; i++)
                for (int j = i + 1; j < list.Count && list[j].Y < list[i].Y + list[i].H; j++)
                {
                    var (a, b) = (list[i], list[j]);
                    bool overlap = a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
                    Assert.False(overlap, $"cells {a} and {b} overlap");
                }
        }
    }

    [Theory]
    [InlineData(4096, 1, false)] // everything on one page (which grows, so needs new bytes)
    [InlineData(256, 3, true)]   // too many for one small page: more pages, nothing dropped
    public void Atlas_packing_keeps_every_glyph_growing_onto_more_pages_when_one_is_full(int maxSide, int minPages, bool fullPages)
    {
        var set = new CodepointSet();
        set.AddText("关卡完成恭喜你通过了全部关卡！观看视频获得三倍金币继续挑战重新开始商店皮肤成就拳套钥匙奖励");
        // The boxes are 40 to 46 pixels wide, so a page of 256 holds at most 6 by 6, or 36 of
        // them, and the set has to spread. A page of 4096 has room for them all.
        var atlas = new GlyphAtlas(Font.Value, set, 48, new BoxRasterizer(40), maxSide);
        Assert.True(atlas.Update());
        Assert.True(atlas.PageCount >= minPages, $"{atlas.PageCount} pages");
        AssertPacked(atlas, set);

        // Characters shown later join in one repack, and the earlier ones stay.
        int version = atlas.PixelsVersion;
        // Two bytes a pixel, summed before the new characters arrive, as the measure for the
        // allocation check below.
        long pageBytes = Enumerable.Range(0, atlas.PageCount).Sum(i => (long)atlas.Page(i).Width * atlas.Page(i).Height * 2);
        set.AddText("一拳制胜连环击倒");
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // The limit of half the pages' bytes leaves room for the coverage arrays that the fake
        // rasteriser allocates.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(atlas.Update());
        // Full pages keep their size: the repack paints over them rather than making new arrays.
        if (fullPages) Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < pageBytes / 2, "the repack made its pages anew");
        // Nothing was added since the last call, so there is no work and the version below has
        // gone up by exactly one.
        Assert.False(atlas.Update());
        Assert.Equal(version + 1, atlas.PixelsVersion);
        AssertPacked(atlas, set);
    }

    [Fact]
    public void A_glyph_larger_than_a_page_is_reported_and_the_rest_still_pack()
    {
        var set = new CodepointSet();
        set.AddText("金币");
        using var log = Log.Capture();
        // The box for 币 is 5000 pixels wide against a page limit of 512, so no new page could ever
        // take it.
        var atlas = new GlyphAtlas(Font.Value, set, 48, new BoxRasterizer(30, hugeCodepoint: '币'), 512);
        atlas.Update();
        Assert.Contains(log.Errors, e => e.Contains("U+5E01"));
        Assert.False(atlas.TryGet('币', out _));
        Assert.True(atlas.TryGet('金', out var g) && !g.IsBlank);
        // The test never added 'A', so the set holds it from the start, and the oversized glyph
        // must not cost it its place.
        Assert.True(atlas.TryGet('A', out _));
    }

    // The real rasteriser draws every character of the translation table into the atlas pages.
    [Fact]
    public void The_real_rasteriser_fills_a_cell_for_every_translated_character()
    {
        var library = new FontLibrary(Content);
        var face = library.GameFont!;
        // The limit of 512 is small enough that the real glyphs need more than one page, which is
        // asserted below.
        var atlas = new GlyphAtlas(face.File, face.Codepoints, 48, RaylibGlyphRasterizer.Instance, 512);
        Assert.True(atlas.Update());
        Assert.True(atlas.PageCount > 1);
        AssertPacked(atlas, face.Codepoints);
    }

    // A program run measures with the real font; another run laid out meanwhile (a test on another thread) keeps its own metrics.
    [Fact]
    public void Installing_the_real_metrics_affects_only_the_run_it_is_given()
    {
        // Makes a scene for the given run and returns the metrics its UISystem starts with. The
        // node is given no scene, so it joins the one just made; the scene therefore has to come
        // first.
        static IFontMetrics Fresh(RunContext? run = null)
        {
            var scene = new Scene(run: run);
            new Node("Canvas").AddComponent<Canvas>();
            return scene.GetSystem<UISystem>().FontMetrics;
        }
        var program = new RunContext();
        UiFonts.Install(program);
        IFontMetrics? elsewhere = null;
        Assert.IsType<RaylibFontMetrics>(Fresh(program));
        // The new thread makes its scene after the install and without a run. Join comes before
        // the result is read, so elsewhere is set by then.
        var t = new Thread(() => elsewhere = Fresh());
        t.Start();
        t.Join();
        Assert.Same(UISystem.DefaultFontMetrics, elsewhere);
        // The installing thread, too, gets the default metrics back for a scene that was not given
        // the program's run.
        Assert.Same(UISystem.DefaultFontMetrics, Fresh());
    }

    // Text inside a sprite recipe is painted with the game font, centred on its point, at the raster's scale.
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_recipe_text_is_painted_in_the_game_font_centred_on_its_point(float scale)
    {
        // The label is centred at (100, 50), the middle of a 200 by 100 sprite, and pure red, so
        // position and colour can both be read from the pixels.
        const string json = """
            { "atlases": [ { "name": "painter-test", "sprites": [ { "name": "label", "width": 200, "height": 100,
              "shapes": [ { "type": "text", "text": "金币 OK", "cx": 100, "cy": 50, "size": 40, "font": "", "fill": "#FF0000" } ] } ] } ] }
            """;
        var sprite = SpriteJson.Read(json, "test").Single().Sprite;
        var img = SpriteRasterizer.Rasterize(sprite, scale, new GlyphTextPainter(new FontLibrary(Content)));
        // The bounds start inside out, so the first inked pixel sets all four. If there is no ink
        // at all, the range check on the count fails before the bounds are used.
        int ink = 0, minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                int i = (y * img.Width + x) * 4;
                // Pixels under half alpha are the soft edges of the letters; they are left out of
                // both the colour check and the bounds.
                if (img.Pixels[i + 3] < 128) continue;
                Assert.True(img.Pixels[i] > 200 && img.Pixels[i + 1] < 60, "the text is not in its fill colour");
                ink++;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        // Ink is an area, so its limits grow with the square of the scale: 300 to 4000 pixels at
        // scale 1, 1200 to 16000 at scale 2. The centre grows with the scale itself.
        Assert.InRange(ink, 300 * scale * scale, 4000 * scale * scale);
        Assert.InRange((minX + maxX) * 0.5f, 95 * scale, 105 * scale);
        Assert.InRange((minY + maxY) * 0.5f, 44 * scale, 56 * scale);
        // About as wide as the font measures the line.
        var face = new FontLibrary(Content).GameFont!;
        // Summing by char is enough because each of these characters is a single UTF-16 unit.
        float width = "金币 OK".Sum(c => face.Advance(c, 40));
        // The ink is a little narrower than the sum of the advances, since these include the space
        // at both sides of a glyph. That is why the range reaches further down than up.
        Assert.InRange(maxX - minX, width * scale * 0.8f, width * scale * 1.05f);
    }

    // Independent of our table reader: stb's advances (through raylib) at a large pixel height.
    [Fact]
    public unsafe void Measured_advances_agree_with_the_font_rasterisers_own_metrics()
    {
        var font = Font.Value;
        var metrics = new RaylibFontMetrics(new FontLibrary(Content));
        int[] cps = "AWiljm .,0123456789金币不足钥匙！拳".EnumerateRunes().Select(r => r.Value).ToArray();
        const int height = 1000;
        GlyphInfo* glyphs;
        // The font bytes and codepoints are pinned just for this call. The returned glyphs are
        // native memory that the garbage collector does not free, so the finally block below has
        // to.
        fixed (byte* data = font.Data)
        fixed (int* cp = cps)
            glyphs = Raylib.LoadFontData(data, font.Data.Length, height, cp, cps.Length, FontType.Default);
        Assert.True(glyphs != null);
        try
        {
            // The rasteriser fits ascent to descent into the pixel height, while GetAdvance takes
            // the size of the em, so one is converted to the other. Descent is negative. For
            // example, with ascent 900, descent -300 and 1000 units per em, a height of 1000 gives
            // an em of about 833.
            float pixelsPerUnit = height / (float)(font.Ascent - font.Descent);
            float em = pixelsPerUnit * font.UnitsPerEm;
            for (int i = 0; i < cps.Length; i++)
            {
                float ours = metrics.GetAdvance(null, cps[i], em);
                // The rasteriser's advance is a whole number of pixels, so a difference of up to
                // one pixel is rounding. At a height of 1000 that is still a strict test.
                Assert.True(MathF.Abs(ours - glyphs[i].AdvanceX) <= 1f, $"U+{cps[i]:X4}: measured {ours}, the rasteriser {glyphs[i].AdvanceX}");
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, cps.Length);
        }
        // Line height is ascent, descent and line gap together, scaled from font units to size 40.
        Assert.Equal((font.Ascent - font.Descent + font.LineGap) * 40f / font.UnitsPerEm, metrics.GetLineHeight(null, 40), 3);
    }

    // ------------------------------------------------------------------ batch building

    sealed class FakeTextures : IUiTextures
    {
        /// <summary>
        /// Plain rectangles come out as texture 1, with a uv that is a single point, so the whole
        /// quad takes one colour.
        /// </summary>
        public uint White(out Vector4 uv)
        {
            uv = new Vector4(0.5f, 0.5f, 0.5f, 0.5f);
            return 1;
        }
        /// <summary>
        /// 100 plus the id lets a test work out a sprite's texture number from the sprite itself.
        /// </summary>
        public uint Sprite(Sprite sprite, float scale, out Vector4 uv)
        {
            uv = new Vector4(0, 0, 1, 1);
            return 100 + (uint)sprite.Id;
        }

        /// <summary>
        /// Tests take a texture of 1000 or more to be glyphs. That holds while sprite ids stay
        /// below 900 and no model view is on screen.
        /// </summary>
        public uint GlyphPage(GlyphAtlas atlas, int page, out Vector4 uv)
        {
            uv = new Vector4(0, 0, 1, 1);
            return 1000 + (uint)page;
        }
        public uint Model(ModelView view, int width, int height) => 5000;
    }

    /// <summary>
    /// Makes a scene of the given window size with one canvas. ThrowExceptions is on so that an
    /// error inside a widget fails the test. The real font metrics are put in before the first
    /// step, so layout measures with the font that the batch draws.
    /// </summary>
    static (Scene Scene, UISystem Ui, RectTransform Root) Screen(int w, int h, string name = "Canvas", int order = 0)
    {
        var scene = new Scene { ThrowExceptions = true };
        scene.Screen.SetSize(w, h);
        var root = AddCanvas(name, order);
        var ui = scene.GetSystem<UISystem>();
        ui.FontMetrics = new RaylibFontMetrics(new FontLibrary(Content));
        return (scene, ui, root);
    }

    /// <summary>
    /// Takes no scene, so the canvas lands in the scene made last; call it after Screen. The scaler
    /// fits the canvas to the window: at 540 by 960, a canvas unit is half a pixel.
    /// </summary>
    static RectTransform AddCanvas(string name, int order)
    {
        var n = new Node(name);
        var c = n.AddComponent<Canvas>();
        c.SortingOrder = order;
        n.AddComponent<CanvasScaler>();
        return c.RectTransform;
    }

    /// <summary>
    /// With the default anchors, pos is the offset from the parent's centre with y pointing up.
    /// </summary>
    static RectTransform Box(RectTransform parent, string name, Vector2 size, Vector2 pos = default)
    {
        var r = new Node(name, parent.Node).AddComponent<RectTransform>();
        r.SizeDelta = size;
        r.AnchoredPosition = pos;
        return r;
    }

    /// <summary>
    /// Without a sprite the image is a plain rectangle and shows up in the batch as the white
    /// texture, number 1.
    /// </summary>
    static Image Img(RectTransform parent, string name, string? sprite, Vector2 size, Vector2 pos = default, Color? color = null)
    {
        var img = Box(parent, name, size, pos).Node.AddComponent<Image>();
        if (sprite != null) img.SpritePath = sprite;
        if (color != null) img.Color = color.Value;
        return img;
    }

    /// <summary>
    /// The step has to come first, because it lays out the widgets and fills the draw list that the
    /// builder reads.
    /// </summary>
    static UiBatch Build(Scene scene, UISystem ui, int w, int h)
    {
        scene.Step(1 / 60f);
        var b = new UiBatchBuilder(new FontLibrary(Content));
        b.Build(ui.DrawList.Commands, w, h, new FakeTextures());
        return b.Batch;
    }

    [Fact]
    public void The_batch_keeps_canvas_order_and_draw_order_flips_y_for_the_window_and_premultiplies_faded_colours()
    {
        // The popup is made before the HUD but has the higher sorting order, so a batch in order
        // of creation would fail the test.
        var (scene, ui, top) = Screen(540, 960, "Popup", order: 5);
        var under = AddCanvas("Hud", 0);
        Img(top, "Panel", "ui/panel", new(400, 400));
        Img(under, "Back", null, new(1080, 1920), color: Color.FromBytes(0, 0, 255));
        var faded = Box(under, "Faded", new(200, 200));
        // The group sits on the parent, so the coin's fade has to be inherited; its own colour is
        // opaque red.
        faded.Node.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Img(faded, "Coin", "commonAtlas/coin", new(100, 100), new(0, 500), color: new Color(1, 0, 0, 1));

        var batch = Build(scene, ui, 540, 960);
        var runs = batch.Runs.ToArray();
        var panel = SpriteLibrary.Find("ui/panel")!;
        var coin = SpriteLibrary.Find("commonAtlas/coin")!;
        Assert.Equal(new uint[] { 1, 100 + (uint)coin.Id, 100 + (uint)panel.Id }, runs.Select(r => r.Texture).ToArray());

        // The coin sits 500 canvas units above the centre, half that in a half-size window: y 730 up, 230 down.
        var v = batch.Vertices.ToArray();
        // A quad is four vertices in a row, so quad n starts at vertex n * 4.
        var coinQuad = v.Skip(runs[1].FirstQuad * 4).Take(4).ToArray();
        // The coin is 100 units and so 50 pixels high: 230 minus and plus 25 gives 205 and 255.
        Assert.Equal(205f, coinQuad.Min(q => q.Y), 2);
        Assert.Equal(255f, coinQuad.Max(q => q.Y), 2);
        // Red is the lowest byte and alpha the highest. Half of 255 rounds to 0x80 in both;
        // without premultiplying, the red byte would still be 0xFF.
        Assert.Equal(0x80000080u, coinQuad[0].Rgba); // red at half alpha, premultiplied
        Assert.All(runs, r => Assert.False(r.Clip.On));
    }

    // The game's own HUD and toast layer: a toast tile over the cheer word comes after it in the
    // draw list, and its plate, icon and glyphs come after the cheer's quad in the batch.
    [Fact]
    public void A_toast_over_the_cheer_word_is_batched_after_it()
    {
        using var g = new Haymaker.Tests.Game.Play.GameHarness(screens: false);
        g.StartPlay();
        var hud = g.PanelParent.GetComponentsInChildren<MainUI>(includeInactive: true).Single();
        var layer = g.Scene.Find("prompt_dialog_box")!.GetComponent<prompt_dialog_box>()!;
        // the start tap would have slid the menu away (its name must not count as the tile's glyphs)
        g.PanelParent.FindDeep("MenuUI(Clone)")?.SetActive(false);
        hud.ShowScreenText();
        GameSystem.Instance.show_prompt_dialog_box("+150", "coin", "Coins", 140);
        // The tile may take some frames to appear, so the scene runs until it is there, for at
        // most a second, before it is read from the list.
        Assert.True(g.Until(() => layer.m_tiles.Count == 1, 1f));
        g.Seconds(0.15f);
        var tile = layer.m_tiles[0];
        var cheer = hud.screenTextImg!;

        var cmds = g.Scene.GetSystem<UISystem>().DrawList.Commands.ToArray();
        int cheerCmd = Array.FindIndex(cmds, c => c.Source == cheer);
        // FindIndex gives -1 when the cheer is not drawn, and every index would then count as
        // after it, so its presence is checked first.
        Assert.True(cheerCmd >= 0);
        Assert.All(cmds.Select((c, i) => (c, i)).Where(x => x.c.Source != null && x.c.Source.Node.IsChildOf(tile.obj!)),
            x => Assert.True(x.i > cheerCmd, $"{x.c.Source!.Node.Name} is listed before the cheer"));

        var b = new UiBatchBuilder(new FontLibrary(Content));
        b.Build(cmds, g.Scene.Screen.Width, g.Scene.Screen.Height, new FakeTextures());
        var runs = b.Batch.Runs.ToArray();
        var verts = b.Batch.Vertices.ToArray();
        uint TexOf(Sprite s) => 100 + (uint)s.Id;
        // The first quad drawn with a texture, or -1 if no run uses it. The -1 is caught below for
        // the same reason as above.
        int QuadAt(uint tex) => runs.Where(r => r.Texture == tex).Select(r => r.FirstQuad).DefaultIfEmpty(-1).First();
        int cheerQuad = QuadAt(TexOf(cheer.Sprite!));
        Assert.True(cheerQuad >= 0);

        // Every plate, icon and glyph quad inside the tile's box, window y down.
        var box = tile.obj!.GetComponent<RectTransform>()!.GetScreenRect();
        float h = g.Scene.Screen.Height;
        var plate = TexOf(tile.plate!.Sprite!);
        var icon = TexOf(tile.icon!.Sprite!);
        var onTile = new List<(int Quad, uint Tex)>();
        foreach (var r in runs)
            for (int q = r.FirstQuad; q < r.FirstQuad + r.QuadCount; q++)
            {
                float x = 0, y = 0;
                // The mean of the four corners is the quad's centre, so a quad belongs to the tile
                // when its centre lies in the tile's box, even if an edge sticks out.
                for (int k = 0; k < 4; k++) { x += verts[q * 4 + k].X / 4; y += verts[q * 4 + k].Y / 4; }
                if (box.Contains(new Vector2(x, h - y)) && (r.Texture == plate || r.Texture == icon || r.Texture >= 1000)) onTile.Add((q, r.Texture));
            }
        // These three make sure that a plate, an icon and a glyph were really found; Assert.All
        // passes on an empty list.
        Assert.Contains(onTile, t => t.Tex == plate);
        Assert.Contains(onTile, t => t.Tex == icon);
        Assert.Contains(onTile, t => t.Tex >= 1000);
        // Quads are drawn in the order of their index, so a higher index lies on top.
        Assert.All(onTile, t => Assert.True(t.Quad > cheerQuad, $"quad {t.Quad} (texture {t.Tex}) on the tile is drawn before the cheer ({cheerQuad})"));
    }

    [Fact]
    public void Widgets_under_a_mask_are_scissored_to_its_box_and_those_outside_it_are_left_out()
    {
        var (scene, ui, root) = Screen(1080, 1920);
        var view = Box(root, "Viewport", new(400, 300), new(100, 200));
        view.Node.AddComponent<RectMask>();
        // The viewport reaches 200 to each side of its centre. This image spans 100 to 300 and is
        // cut, while the next spans 550 to 650 and must not reach the batch at all.
        Img(view, "Half", "ui/btn_blue", new(200, 100), new(200, 0));   // straddles the right edge
        Img(view, "Gone", "ui/btn_red", new(100, 100), new(600, 0));    // wholly outside
        var label = Box(view, "Label", new(300, 60)).Node.AddComponent<Text>();
        label.Content = "金币 Coins";
        label.FontSize = 40;
        Img(root, "After", null, new(50, 50));

        var batch = Build(scene, ui, 1080, 1920);
        var runs = batch.Runs.ToArray();
        var blue = 100 + (uint)SpriteLibrary.Find("ui/btn_blue")!.Id;
        Assert.DoesNotContain(runs, r => r.Texture == 100 + (uint)SpriteLibrary.Find("ui/btn_red")!.Id);
        // Viewport centre (640, 1160) in screen pixels, y up: the box is x 440..840, window y 610..910.
        var expected = new UiClip(true, 440, 1920 - 1160 - 150, 400, 300);
        Assert.Equal(expected, runs.Single(r => r.Texture == blue).Clip);
        Assert.All(runs.Where(r => r.Texture >= 1000), r => Assert.Equal(expected, r.Clip));
        // The plain image comes after the mask's children, so the clip has to be switched off
        // again for it.
        Assert.False(runs[^1].Clip.On);
        Assert.Equal(1u, runs[^1].Texture);
    }

    // What the UI measured is what gets drawn: the line's glyphs end where its measured width ends,
    // also on a widget stretched to twice its height (the font grows, the line keeps its width).
    [Theory]
    [InlineData("Not enough coins", 1f)]
    [InlineData("观看视频获得三倍金币", 1f)]
    [InlineData("恭喜你 Level 12!", 2f)]
    public void A_lines_glyphs_span_its_measured_width(string content, float scaleY)
    {
        var (scene, ui, root) = Screen(1080, 1920);
        var box = Box(root, "Label", new(1000, 100));
        box.Node.LocalScale = new Vector3(1, scaleY, 1);
        var text = box.Node.AddComponent<Text>();
        text.Content = content;
        text.FontSize = 50;
        // Overflow keeps the text on one line whatever the width of the box, so its measured width
        // is the sum of its advances.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;

        var batch = Build(scene, ui, 1080, 1920);
        var cmd = ui.DrawList.Commands.ToArray().Single(c => c.Kind == DrawCommandKind.Text);
        var face = new FontLibrary(Content).GameFont!;
        float sum = 0;
        foreach (var r in content.EnumerateRunes()) sum += face.Advance(r.Value, 50);
        Assert.Equal(sum, text.PreferredWidth, 2);
        Assert.Equal(sum, cmd.Size.X, 2);

        var v = batch.Vertices.ToArray();
        // The label is the one widget on screen, so the extremes of all vertices are the extremes
        // of its glyphs.
        float left = v.Min(q => q.X), right = v.Max(q => q.X);
        var last = content.EnumerateRunes().Last().Value;
        // The last glyph's ink ends inside its own advance, within a pixel of the line's end.
        Assert.InRange(right, MathF.Round(cmd.P0.X) + sum - face.Advance(last, 50) * 0.5f, MathF.Round(cmd.P0.X) + sum + 1f);
        Assert.InRange(left, cmd.P0.X - 2, cmd.P0.X + face.Advance(content.EnumerateRunes().First().Value, 50) * 0.5f);
        // Glyph height follows the vertical scale.
        float tall = v.Max(q => q.Y) - v.Min(q => q.Y);
        // At size 50 this allows 30 to 65 pixels, and 60 to 130 when stretched to twice the
        // height, so glyphs left unstretched at scale 2 would most likely fall short.
        Assert.InRange(tall, 50 * scaleY * 0.6f, 50 * scaleY * 1.3f);
    }
}
