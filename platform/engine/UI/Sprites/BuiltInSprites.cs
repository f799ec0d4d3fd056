/*
 * Draws the built-in sprites as vector recipes and hands them to SpriteLibrary under an atlas
 * name. RegisterAll is the entry point: it runs one method per group, and these call small drawing
 * methods that stack shapes in a RecipeBuilder from back to front. Coordinates are sprite pixels
 * on a fixed design canvas, so another size is made by scaling the finished recipe and its pixel
 * size by the same factor. Gradient bands use those same coordinates and don't follow a shape by
 * themselves. The palette and colour tables are the shared state, and the drawing methods only
 * read them.
 */
using System.Numerics;

namespace Haymaker.Engine.UI;

/// <summary>
/// The game's own pictures, drawn from shapes: chunky, outlined, lit from the top. Atlases:
/// "ui" (buttons, panels, small icons), "commonAtlas" (rewards, skin icons), "commonBigAtlas"
/// (the same skin icons and prize piles twice as large), "cheers" (words "1" to "5") and "Icons"
/// (toast icons "coin", "diamond", "key").
/// </summary>
internal static class BuiltInSprites
{
    /// <summary>
    /// A string that doesn't parse gives white instead of an exception, so a typo in the palette
    /// shows up only as a white area in the picture.
    /// </summary>
    static Color C(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;
    /// <summary>
    /// White at the given opacity, laid over finished shapes as gloss; the gradient underneath
    /// still shows through.
    /// </summary>
    static Color A(float alpha) => new(1, 1, 1, alpha);
    /// <summary>
    /// Translucent black, painted before the shape it belongs to and a few pixels lower, so only a
    /// rim of it is left visible as a shadow.
    /// </summary>
    static readonly Color Shade = new(0, 0, 0, 0.22f);

    // Gold, diamond blue and the outline browns every reward picture shares.
    static readonly Color GoldLight = C("#FFF08A"), Gold = C("#FFC21A"), GoldDark = C("#E58A00"), GoldLine = C("#7A3E00");
    static readonly Color GemLight = C("#C9F7FF"), Gem = C("#45CCFF"), GemDark = C("#1C7FE0"), GemDeep = C("#1357B8"), GemLine = C("#0B2F6E");
    static readonly Color Wood = C("#C7783A"), WoodDark = C("#8E4A1D"), WoodLine = C("#4A2308");
    static readonly Color Ink = C("#2B1B10");

    /// <summary>
    /// The two common atlases come from the same drawing code at factors 1 and 2, so a name means
    /// the same picture in both: "fist_icon_0" is 128 pixels square in one and 256 in the other. A
    /// change to a drawing method reaches both.
    /// </summary>
    public static void RegisterAll()
    {
        UiAtlas();
        Rewards("commonAtlas", 1f);
        Rewards("commonBigAtlas", 2f);
        Skins("commonAtlas", 1f);
        Skins("commonBigAtlas", 2f);
        Cheers();
        // The toast icons reuse the 128 pixel drawings at 0.625, which makes them 80 by 80.
        SpriteLibrary.RegisterLocked("Icons", Scaled("coin", Coin(), 128, 0.625f));
        SpriteLibrary.RegisterLocked("Icons", Scaled("diamond", Diamond(), 128, 0.625f));
        SpriteLibrary.RegisterLocked("Icons", Scaled("key", Key(), 128, 0.625f));
    }

    /// <summary>
    /// For drawings used at their design size. The recipe is not scaled, so w and h must match the
    /// canvas the coordinates were written for; without a border argument the border is zero on all
    /// four sides.
    /// </summary>
    static Sprite Make(string name, int w, int h, RecipeBuilder b, Vector4 border = default) =>
        new(name, w, h, b.Build()) { Border = border };

    /// <summary>
    /// Here size is the design size, not the result. Recipe and pixel size take the same k; scaling
    /// just one would crop the picture or leave it in a corner of its canvas.
    /// </summary>
    static Sprite Scaled(string name, SpriteRecipe r, int size, float k) =>
        new(name, (int)MathF.Round(size * k), (int)MathF.Round(size * k), RecipeBuilder.Scaled(r, k));

    static void Add(string atlas, Sprite s) => SpriteLibrary.RegisterLocked(atlas, s);

    // ---------------------------------------------------------------- buttons, panels, small icons

    static void UiAtlas()
    {
        const string ui = "ui";
        // Button colours go in the order top of the face, bottom of the face, lip below it,
        // outline.
        Add(ui, Button("btn_green", C("#A4F56B"), C("#3DBE29"), C("#2A8A1B"), C("#175210")));
        Add(ui, Button("btn_yellow", C("#FFEE7A"), C("#FFB000"), C("#D98200"), C("#7A3E00")));
        Add(ui, Button("btn_blue", C("#8CDBFF"), C("#2D8CF0"), C("#1F5DB8"), C("#0F3670")));
        Add(ui, Button("btn_red", C("#FF9A86"), C("#EE4035"), C("#B8261D"), C("#62120C")));
        Add(ui, Button("btn_purple", C("#DDA8FF"), C("#9A4CF0"), C("#6A2BB0"), C("#37125F")));
        Add(ui, Button("btn_gray", C("#F0F0F0"), C("#B5B5B5"), C("#8A8A8A"), C("#474747")));
        Add(ui, Panel());
        Add(ui, Header());
        Add(ui, Make("white", 16, 16, new RecipeBuilder().RoundRect(0, 0, 16, 16, 0, Color.White)));
        Add(ui, Make("circle", 64, 64, new RecipeBuilder().Circle(32, 32, 31, Color.White)));
        Add(ui, Make("shade", 64, 64, new RecipeBuilder().RoundRect(0, 0, 64, 64, 16, new Color(0, 0, 0, 0.6f)), new Vector4(20, 20, 20, 20)));
        // Equal top and bottom colours make the gradient flat, so the empty bar is an even
        // translucent black. It shares its geometry with the fills below, which lets a fill lie
        // exactly over it.
        Add(ui, Bar("bar_bg", new Color(0, 0, 0, 0.35f), new Color(0, 0, 0, 0.35f), C("#3A2412")));
        Add(ui, Bar("bar_fill", C("#B6FF6E"), C("#3DBE29"), C("#1B5E12"), gloss: true));
        Add(ui, Bar("bar_gold", GoldLight, Gold, GoldLine, gloss: true));
        Add(ui, Make("dot", 32, 32, new RecipeBuilder().Circle(16, 16, 12, new Color(0, 0, 0, 0.35f), C("#FFFFFF"), 3)));
        Add(ui, Make("dot_on", 32, 32, new RecipeBuilder().Circle(16, 16, 13, Paint.Vertical(GoldLight, Gold, 3, 29), GoldLine, 4)));
        // The gradient runs from 5 to 43, which is the centre 24 minus and plus the radius 19. The
        // other round icons follow the same sum, so a new radius needs new band ends.
        Add(ui, Make("badge", 48, 48, new RecipeBuilder().Circle(24, 24, 19, Paint.Vertical(C("#FF7A6A"), C("#E5261A"), 5, 43), Color.White, 5)));
        Add(ui, Make("close", 96, 96, CloseIcon()));
        Add(ui, Make("gear", 112, 112, GearIcon()));
        Add(ui, Make("home", 112, 112, HomeIcon()));
        Add(ui, Make("check", 96, 96, new RecipeBuilder().Stroke(new float[] { 18, 50, 40, 72, 80, 24 }, 18, C("#5BE03A"), C("#175210"), 7)));
        Add(ui, Make("play", 96, 96, new RecipeBuilder().Polygon(new float[] { 30, 16, 82, 48, 30, 80 }, Paint.Vertical(Color.White, C("#DDEBFF"), 16, 80), C("#0F3670"), 6)));
        // Both stars use the same points and differ only in colour, so a gold one covers an empty
        // one exactly.
        Add(ui, Make("star", 128, 128, StarIcon(GoldLight, Gold, GoldLine)));
        Add(ui, Make("star_empty", 128, 128, StarIcon(C("#8A8A8A"), C("#5C5C5C"), C("#2E2E2E"))));
        Add(ui, Make("lock", 128, 128, LockIcon()));
        Add(ui, Make("hand", 128, 128, HandIcon()));
        Add(ui, Make("arrow_left", 96, 96, Chevron(true)));
        Add(ui, Make("arrow_right", 96, 96, Chevron(false)));
        Add(ui, Make("toggle_box", 96, 96, new RecipeBuilder()
            .RoundRect(6, 10, 84, 82, 20, Shade)
            .RoundRect(6, 6, 84, 82, 20, Paint.Vertical(Color.White, C("#E3E9F2"), 6, 88), C("#33415C"), 6)));
        // The two tab states share size, shape and border, so swapping one for the other moves
        // nothing in the layout.
        Add(ui, Make("tab_on", 240, 110, TabIcon(C("#FFE066"), C("#FFAE00"), GoldLine), new Vector4(40, 30, 40, 30)));
        Add(ui, Make("tab_off", 240, 110, TabIcon(C("#D8D2C6"), C("#A89F8F"), C("#4D4536")), new Vector4(40, 30, 40, 30)));
        Add(ui, Make("glove", 128, 128, Glove(C("#FF5A4A"), C("#C21E16"), C("#5E0B07"))));
        Add(ui, Make("chest", 160, 140, Chest(0)));
        // These three methods return a built recipe rather than a builder, so they go straight to
        // the Sprite constructor instead of through Make.
        Add(ui, new Sprite("coin", 128, 128, Coin()));
        Add(ui, new Sprite("diamond", 128, 128, Diamond()));
        Add(ui, new Sprite("key", 128, 128, Key()));
    }

    /// <summary>
    /// The lip is painted first, and the face covers all but its lowest part: the face ends at y =
    /// 4 + 116 = 120 and the lip at 16 + 120 = 136, so 16 pixels show as the button's thickness.
    /// The border of 56 is larger than the inset plus the corner radius, 4 + 46 = 50, so each
    /// rounded corner lies wholly inside it. Keep that true when changing the radius.
    /// </summary>
    static Sprite Button(string name, Color top, Color bottom, Color lip, Color line)
    {
        var b = new RecipeBuilder()
            .RoundRect(4, 16, 352, 120, 46, lip, line, 6)
            .RoundRect(4, 4, 352, 116, 46, Paint.Vertical(top, bottom, 8, 116), line, 6)
            .RoundRect(28, 14, 304, 40, 20, A(0.38f));
        return Make(name, 360, 140, b, new Vector4(56, 56, 56, 56));
    }

    /// <summary>
    /// Shadow, body, then an inner frame whose clear fill leaves only its outline. The frame's
    /// corners end at 22 + 30 = 52 and the body's at 6 + 44 = 50, both within the border of 72.
    /// </summary>
    static Sprite Panel()
    {
        var b = new RecipeBuilder()
            .RoundRect(8, 14, 240, 238, 44, Shade)
            .RoundRect(6, 6, 244, 238, 44, Paint.Vertical(C("#FFFBF0"), C("#FFE3B0"), 6, 244), C("#7A4A1E"), 8)
            .RoundRect(22, 22, 212, 206, 30, Color.Clear, C("#F2C98A"), 4);
        return Make("panel", 256, 256, b, new Vector4(72, 72, 72, 72));
    }

    /// <summary>
    /// Built like a button, with a dark lip under a lighter face, but 10 pixels lower instead of 12
    /// and with its own border: 56 across and 50 down, both beyond the corner's end at 6 + 40 = 46.
    /// </summary>
    static Sprite Header()
    {
        var b = new RecipeBuilder()
            .RoundRect(6, 16, 348, 96, 40, C("#B8261D"), C("#5E0B07"), 6)
            .RoundRect(6, 6, 348, 94, 40, Paint.Vertical(C("#FF8A6E"), C("#EE4035"), 6, 100), C("#5E0B07"), 6)
            .RoundRect(30, 14, 300, 30, 15, A(0.35f));
        return Make("panel_header", 360, 120, b, new Vector4(56, 50, 56, 50));
    }

    /// <summary>
    /// The radius 13 is half the height 26, which makes the ends full half circles. They end at x =
    /// 3 + 13 = 16, inside the side border of 18, and so do the gloss corners at 10 + 4 = 14.
    /// </summary>
    static Sprite Bar(string name, Color top, Color bottom, Color line, bool gloss = false)
    {
        var b = new RecipeBuilder().RoundRect(3, 3, 58, 26, 13, Paint.Vertical(top, bottom, 3, 29), line, 4);
        if (gloss) b.RoundRect(10, 6, 44, 8, 4, A(0.45f));
        return Make(name, 64, 32, b, new Vector4(18, 14, 18, 14));
    }

    /// <summary>
    /// The dark disc sits 6 pixels lower than the red one and shows as a lip. The cross is two
    /// separate strokes, each with its own outline.
    /// </summary>
    static RecipeBuilder CloseIcon() => new RecipeBuilder()
        .Circle(48, 52, 40, C("#9E1C14"))
        .Circle(48, 46, 40, Paint.Vertical(C("#FF8A78"), C("#E5261A"), 8, 86), C("#5E0B07"), 6)
        .Stroke(new float[] { 31, 29, 65, 63 }, 14, Color.White, C("#5E0B07"), 4)
        .Stroke(new float[] { 65, 29, 31, 63 }, 14, Color.White, C("#5E0B07"), 4);

    /// <summary>
    /// The hole is cut after both cogs are painted, so it goes through the shadow as well. The ring
    /// around it comes last because the cut would otherwise remove its inner half.
    /// </summary>
    static RecipeBuilder GearIcon() => new RecipeBuilder()
        .Polygon(RecipeBuilder.GearPoints(56, 60, 50, 38, 8), Shade)
        .Polygon(RecipeBuilder.GearPoints(56, 56, 50, 38, 8), Paint.Vertical(Color.White, C("#B9C6D8"), 6, 106), C("#25324A"), 6)
        .Erasing(e => e.Circle(56, 56, 15, Color.White))
        .Circle(56, 56, 15, Color.Clear, C("#25324A"), 6);

    /// <summary>
    /// The roof is painted last so that its eaves, which reach down to y = 62, cover the top edge
    /// of the wall at 50.
    /// </summary>
    static RecipeBuilder HomeIcon() => new RecipeBuilder()
        .RoundRect(24, 50, 64, 54, 6, Paint.Vertical(Color.White, C("#DDE6F0"), 50, 104), C("#25324A"), 6)
        .RoundRect(46, 70, 20, 34, 5, C("#C7783A"), C("#25324A"), 4)
        .Polygon(new float[] { 56, 10, 106, 56, 92, 62, 56, 30, 20, 62, 6, 56 }, Paint.Vertical(C("#FF8A6E"), C("#E5261A"), 10, 62), C("#5E0B07"), 6);

    static RecipeBuilder StarIcon(Color light, Color mid, Color line) => new RecipeBuilder()
        .Star(64, 72, 58, 27, 5, Shade)
        .Star(64, 66, 58, 27, 5, Paint.Vertical(light, mid, 10, 110), line, 7)
        .Ellipse(48, 46, 11, 7, A(0.55f));

    /// <summary>
    /// With y pointing down, 180 to 360 degrees runs over the top: the shackle goes from (38, 56)
    /// up to (64, 28) and down to (90, 56). The body starts at y = 52 and is painted afterwards,
    /// which hides the two open ends.
    /// </summary>
    static RecipeBuilder LockIcon() => new RecipeBuilder()
        .Stroke(RecipeBuilder.ArcPoints(64, 56, 26, 28, 180, 360, 18), 14, C("#C9D2DE"), C("#25324A"), 5)
        .RoundRect(26, 52, 76, 62, 14, Paint.Vertical(GoldLight, GoldDark, 52, 114), GoldLine, 6)
        .Circle(64, 77, 9, Ink)
        .Polygon(new float[] { 60, 80, 68, 80, 71, 98, 57, 98 }, Ink)
        .RoundRect(34, 58, 60, 10, 5, A(0.4f));

    static RecipeBuilder HandIcon()
    {
        // One gradient over the whole canvas serves palm, thumb and fingers. Its colour depends
        // only on the row, so parts that overlap have the same tone where they meet.
        var skin = Paint.Vertical(Color.White, C("#E6ECF5"), 0, 128);
        var line = C("#2B2B3A");
        return new RecipeBuilder()
            .RoundRect(40, 98, 52, 26, 6, C("#3D8BF0"), line, 5)
            .RoundRect(32, 50, 68, 56, 22, skin, line, 5)
            .RoundRect(72, 54, 26, 22, 11, skin, line, 5)
            .RoundRect(74, 72, 24, 22, 11, skin, line, 5)
            .Polygon(new float[] { 34, 62, 14, 54, 10, 64, 30, 84 }, skin, line, 5)
            .RoundRect(46, 6, 26, 66, 13, skin, line, 5)
            .RoundRect(52, 12, 8, 24, 4, A(0.9f));
    }

    /// <summary>
    /// The two point lists mirror each other on the 96 pixel canvas: x = 60 becomes 96 - 60 = 36
    /// and 30 becomes 66. The shadow is the same line moved down by 4.
    /// </summary>
    static RecipeBuilder Chevron(bool left)
    {
        float[] pts = left ? new float[] { 60, 16, 30, 48, 60, 80 } : new float[] { 36, 16, 66, 48, 36, 80 };
        return new RecipeBuilder()
            .Stroke(RecipeBuilder.Transform(pts, 0, 4, 1), 20, Shade)
            .Stroke(pts, 20, Paint.Vertical(Color.White, C("#E0ECFF"), 16, 80), C("#0F3670"), 6);
    }

    static RecipeBuilder TabIcon(Color top, Color bottom, Color line) => new RecipeBuilder()
        .RoundRect(4, 4, 232, 102, 30, Paint.Vertical(top, bottom, 4, 106), line, 6)
        .RoundRect(22, 12, 196, 26, 13, A(0.35f));

    // ---------------------------------------------------------------- rewards

    static SpriteRecipe Coin() => CoinAt(new RecipeBuilder(), 64, 62, 56).Build();

    /// <summary>
    /// Adds an upright coin to the given builder and returns it, so piles can be put together in
    /// one recipe. Offsets and line widths follow k, which is 1 at the design radius 56; with r =
    /// 28, k is 0.5 and the rim drops 3 pixels instead of 6.
    /// </summary>
    static RecipeBuilder CoinAt(RecipeBuilder b, float cx, float cy, float r)
    {
        float k = r / 56f;
        return b
            .Circle(cx, cy + 6 * k, r, GoldDark, GoldLine, 6 * k)
            .Circle(cx, cy, r, Paint.Vertical(GoldLight, Gold, cy - r, cy + r), GoldLine, 6 * k)
            .Circle(cx, cy, r * 0.7f, Color.Clear, GoldDark, 5 * k)
            .Star(cx, cy + 2 * k, r * 0.4f, r * 0.18f, 5, GoldDark)
            .Ellipse(cx - r * 0.35f, cy - r * 0.42f, r * 0.26f, r * 0.15f, A(0.6f));
    }

    // A coin lying flat, seen from the side a little (for piles).
    static RecipeBuilder FlatCoin(RecipeBuilder b, float cx, float cy, float rx)
    {
        // Height, thickness and line width all follow rx: for 30 they are 11.4, 6.6 and 3. The
        // minimum of 3 keeps the outline from getting too thin on smaller coins, so at 28 the line
        // is 3 and not 2.8.
        float ry = rx * 0.38f, t = rx * 0.22f, lw = MathF.Max(3, rx * 0.1f);
        // Lower ellipse, then a plain rectangle that joins the two ellipses into a side wall, then
        // the top face over the rectangle's upper edge. Another order would leave that straight
        // edge visible.
        return b
            .Ellipse(cx, cy + t, rx, ry, GoldDark, GoldLine, lw)
            .RoundRect(cx - rx, cy, rx * 2, t, 0, GoldDark)
            .Ellipse(cx, cy, rx, ry, Paint.Vertical(GoldLight, Gold, cy - ry, cy + ry), GoldLine, lw)
            .Ellipse(cx, cy, rx * 0.62f, ry * 0.58f, Color.Clear, GoldDark, lw * 0.8f);
    }

    static SpriteRecipe Diamond() => DiamondAt(new RecipeBuilder(), 64, 64, 1f).Build();

    static RecipeBuilder DiamondAt(RecipeBuilder b, float cx, float cy, float k)
    {
        // Maps points drawn on a 128 pixel canvas so that its centre (64, 64) lands on (cx, cy).
        // With cx = 48, cy = 76 and k = 0.7 the offsets are 3.2 and 31.2, and (10, 54) becomes
        // (10.2, 69).
        float[] P(params float[] v) => RecipeBuilder.Transform(v, cx - 64 * k, cy - 64 * k, k);
        // The facets have no outlines of their own. One clear polygon with a line goes over them
        // to draw the silhouette and cover their outer edges, and the small highlight follows on
        // top.
        return b
            .Polygon(P(30, 40, 98, 40, 118, 62, 64, 120, 10, 62), Shade)
            .Polygon(P(30, 30, 98, 30, 118, 54, 10, 54), Paint.Vertical(GemLight, Gem, 30, 54))
            .Polygon(P(10, 54, 40, 54, 64, 114), GemDark)
            .Polygon(P(40, 54, 88, 54, 64, 114), Gem)
            .Polygon(P(88, 54, 118, 54, 64, 114), GemDeep)
            .Polygon(P(46, 30, 64, 54, 82, 30), GemLight)
            .Polygon(P(30, 30, 98, 30, 118, 54, 64, 114, 10, 54), Color.Clear, GemLine, 6 * k)
            .Polygon(P(36, 36, 50, 36, 40, 48), A(0.75f));
    }

    /// <summary>
    /// Teeth and shaft come before the round bow, which covers the shaft's left end. The hole has
    /// to be cut after both, since it must go through everything painted there, and its ring is
    /// added after the cut.
    /// </summary>
    static SpriteRecipe Key()
    {
        var b = new RecipeBuilder()
            .RoundRect(94, 52, 10, 22, 3, Gold, GoldLine, 5)
            .RoundRect(108, 52, 10, 16, 3, Gold, GoldLine, 5)
            .RoundRect(54, 40, 66, 16, 7, Paint.Vertical(GoldLight, GoldDark, 40, 56), GoldLine, 5)
            .Circle(40, 48, 28, Paint.Vertical(GoldLight, Gold, 20, 76), GoldLine, 6)
            .Erasing(e => e.Circle(40, 48, 10, Color.White))
            .Circle(40, 48, 10, Color.Clear, GoldLine, 5)
            .Ellipse(30, 32, 8, 5, A(0.6f));
        return b.Build();
    }

    /// <summary>
    /// Step 0 is the closed chest; each further step raises the lid by 9 pixels and widens the glow
    /// by 14. At step 3 the lid's top is at 30 - 27 = 3, so a fourth step would put it at -6, above
    /// the canvas.
    /// </summary>
    static RecipeBuilder Chest(int openStep)
    {
        var b = new RecipeBuilder();
        float lift = openStep * 9;
        if (openStep > 0)
        {
            float glow = 30 + openStep * 14;
            // The gradient's radius equals the circle's, so the glow reaches zero opacity exactly
            // at the edge and shows no rim.
            b.Circle(80, 62, glow, Paint.Radial(new Color(1, 0.95f, 0.5f, 0.95f), new Color(1, 0.85f, 0.2f, 0), new Vector2(80, 62), glow));
        }
        b.RoundRect(14, 62, 132, 70, 12, Paint.Vertical(Wood, WoodDark, 62, 132), WoodLine, 6)
            .RoundRect(40, 62, 14, 70, 3, Paint.Vertical(GoldLight, GoldDark, 62, 132), GoldLine, 4)
            .RoundRect(106, 62, 14, 70, 3, Paint.Vertical(GoldLight, GoldDark, 62, 132), GoldLine, 4);
        // The dark strip is the inside of the chest. It is painted after the body and before the
        // lid, so it shows only in the gap the raised lid leaves.
        if (openStep > 0) b.RoundRect(20, 56, 120, 12, 5, C("#3A1A06"));
        b.RoundRect(10, 30 - lift, 140, 36, 16, Paint.Vertical(C("#E0924C"), Wood, 30 - lift, 66 - lift), WoodLine, 6)
            .RoundRect(40, 30 - lift, 14, 36, 3, Gold, GoldLine, 4)
            .RoundRect(106, 30 - lift, 14, 36, 3, Gold, GoldLine, 4)
            .RoundRect(24, 36 - lift, 110, 8, 4, A(0.3f));
        // The lock plate belongs to the body and ignores lift. It comes last because on a closed
        // chest it has to lie over the lid, which reaches down to y = 66.
        b.RoundRect(66, 54, 28, 32, 7, Paint.Vertical(GoldLight, GoldDark, 54, 86), GoldLine, 4)
            .Circle(80, 66, 4.5f, Ink)
            .Polygon(new float[] { 78, 68, 82, 68, 84, 78, 76, 78 }, Ink);
        return b;
    }

    static void Rewards(string atlas, float k)
    {
        // Sizes and coordinates are given for factor 1, and both are multiplied here. The cast
        // drops fractions, which changes nothing for the factors 1 and 2 in use but would shorten
        // a canvas with an uneven factor.
        void Put(string name, int w, int h, RecipeBuilder b) =>
            Add(atlas, new Sprite(name, (int)(w * k), (int)(h * k), RecipeBuilder.Scaled(b.Build(), k)));

        Put("coin", 128, 128, CoinAt(new RecipeBuilder(), 64, 62, 56));
        Put("diamond", 128, 128, DiamondAt(new RecipeBuilder(), 64, 64, 1f));
        Add(atlas, new Sprite("key", (int)(128 * k), (int)(128 * k), RecipeBuilder.Scaled(Key(), k)));
        Put("chest", 160, 140, Chest(0));
        // The number in the name is the step passed to Chest, giving "chest_open1" to
        // "chest_open3".
        for (int i = 1; i <= 3; i++) Put("chest_open" + i, 160, 140, Chest(i));

        // Coin piles of growing size; a trophy pile with rays for a won level.
        var small = new RecipeBuilder();
        // Lower coins go in first so that those higher up the pile overlap them; the upright coin
        // comes last and stands in front. The other piles keep this order.
        FlatCoin(small, 52, 96, 34); FlatCoin(small, 88, 100, 30); FlatCoin(small, 70, 80, 32); CoinAt(small, 72, 50, 30);
        Put("jinbi02", 140, 128, small);

        var mid = new RecipeBuilder();
        FlatCoin(mid, 44, 104, 32); FlatCoin(mid, 100, 106, 30); FlatCoin(mid, 72, 94, 34); FlatCoin(mid, 56, 76, 30); FlatCoin(mid, 90, 78, 28);
        CoinAt(mid, 50, 48, 28); CoinAt(mid, 90, 44, 30);
        Put("jinbi04", 140, 128, mid);

        var big = new RecipeBuilder();
        // Rows of 5, 4 and 3 coins. Each row starts 14 further right, half the spacing of 28, and
        // 20 higher, so every coin rests over the gap between two below it.
        for (int i = 0; i < 5; i++) FlatCoin(big, 30 + i * 28, 120, 28);
        for (int i = 0; i < 4; i++) FlatCoin(big, 44 + i * 28, 100, 28);
        for (int i = 0; i < 3; i++) FlatCoin(big, 58 + i * 28, 80, 28);
        CoinAt(big, 60, 48, 28); CoinAt(big, 104, 52, 26);
        big.Star(26, 40, 12, 4, 4, Color.White).Star(132, 30, 9, 3, 4, Color.White);
        Put("jinbi06", 160, 144, big);

        var win = new RecipeBuilder();
        for (int i = 0; i < 12; i++)
        {
            // Twelve rays start 30 degrees apart and are 14 wide, which leaves gaps of 16. Each is
            // the centre followed by three points on the arc, a narrow wedge. They go in before
            // the coins so that they shine from behind.
            float a0 = i * 30f, a1 = a0 + 14f;
            var ray = new float[] { 100, 86 }.Concat(RecipeBuilder.ArcPoints(100, 86, 96, 80, a0, a1, 2)).ToArray();
            win.Polygon(ray, new Color(1, 0.93f, 0.45f, 0.55f));
        }
        for (int i = 0; i < 5; i++) FlatCoin(win, 44 + i * 28, 134, 30);
        for (int i = 0; i < 4; i++) FlatCoin(win, 58 + i * 28, 112, 30);
        CoinAt(win, 72, 72, 34); CoinAt(win, 128, 76, 32); CoinAt(win, 100, 50, 36);
        Put("vitory-jinbi", 200, 170, win);

        var gems2 = new RecipeBuilder();
        DiamondAt(gems2, 48, 76, 0.7f); DiamondAt(gems2, 92, 68, 0.8f);
        Put("zuanshi02", 140, 128, gems2);

        var gems6 = new RecipeBuilder();
        // The three lower gems are added before the two upper ones, which then overlap them.
        DiamondAt(gems6, 40, 96, 0.6f); DiamondAt(gems6, 120, 96, 0.6f); DiamondAt(gems6, 80, 100, 0.7f);
        DiamondAt(gems6, 56, 60, 0.65f); DiamondAt(gems6, 104, 58, 0.7f);
        gems6.Star(24, 34, 12, 4, 4, Color.White).Star(138, 24, 9, 3, 4, Color.White);
        Put("zuanshi06", 160, 144, gems6);

        // The question mark is drawn as one bent stroke that ends at (64, 74), with a separate
        // circle for the dot below it, so no font is needed.
        var mystery = new RecipeBuilder()
            .RoundRect(14, 20, 100, 100, 20, C("#5A2596"))
            .RoundRect(14, 14, 100, 100, 20, Paint.Vertical(C("#C88CFF"), C("#8A3EE6"), 14, 114), C("#2E0D57"), 6)
            .Stroke(new float[] { 48, 46, 52, 36, 64, 32, 76, 36, 80, 46, 76, 56, 64, 62, 64, 74 }, 12, Color.White, C("#2E0D57"), 4)
            .Circle(64, 92, 7, Color.White, C("#2E0D57"), 4);
        Put("skin_mystery", 128, 128, mystery);
    }

    // ---------------------------------------------------------------- skins

    static readonly (string Light, string Mid, string Line)[] GloveColours =
    {
        ("#FF6B5A", "#C8211A", "#5E0B07"),   // classic red
        ("#6FC8FF", "#1F6FD6", "#0B2F6E"),   // blue
        ("#9BF06A", "#2E9E22", "#134D0E"),   // green
        ("#FFE27A", "#F0A400", "#6E3A00"),   // gold
        ("#D7A2FF", "#8A3EE6", "#2E0D57"),   // purple
        ("#6B6B78", "#25252E", "#050508"),   // black
        ("#FFB3D9", "#F0509E", "#6E0E3E"),   // pink
        ("#FFC07A", "#F06A10", "#6E2700"),   // orange
    };

    /// <summary>
    /// As with the gloves, the position gives the number in "man_icon_" names. It also picks the
    /// hair shape, so moving an entry changes more than its colours.
    /// </summary>
    static readonly (string Shirt, string Hair, string Skin)[] ManColours =
    {
        ("#3D8BF0", "#4A2A12", "#FFD2A8"),
        ("#EE4035", "#1E1E24", "#F2B88A"),
        ("#3DBE29", "#C7783A", "#FFD8B8"),
        ("#FFB000", "#2B1B10", "#C98A5E"),
        ("#9A4CF0", "#FFE066", "#FFD2A8"),
        ("#25252E", "#E5261A", "#F2B88A"),
        ("#F0509E", "#1E1E24", "#8D5A3A"),
        ("#1FB5A8", "#7A4A1E", "#FFE0C4"),
    };

    /// <summary>
    /// Builds each icon anew on the 128 pixel canvas and scales it by k. The count comes from the
    /// table lengths, so a new row is enough to add an icon.
    /// </summary>
    static void Skins(string atlas, float k)
    {
        for (int i = 0; i < GloveColours.Length; i++)
        {
            var (l, m, line) = GloveColours[i];
            Add(atlas, new Sprite("fist_icon_" + i, (int)(128 * k), (int)(128 * k), RecipeBuilder.Scaled(Glove(C(l), C(m), C(line)).Build(), k)));
        }
        for (int i = 0; i < ManColours.Length; i++)
        {
            var (shirt, hair, skin) = ManColours[i];
            Add(atlas, new Sprite("man_icon_" + i, (int)(128 * k), (int)(128 * k), RecipeBuilder.Scaled(Man(C(shirt), C(hair), C(skin), i).Build(), k)));
        }
    }

    /// <summary>
    /// The cuff is painted before the fist, whose ellipse reaches down to 54 + 42 = 96 and hides
    /// the cuff's top edge at 86. The thumb follows, then a faint arc for the crease and the
    /// highlights.
    /// </summary>
    static RecipeBuilder Glove(Color light, Color mid, Color line)
    {
        var cuff = Paint.Vertical(Color.White, C("#D9DEE8"), 88, 122);
        return new RecipeBuilder()
            .Ellipse(66, 60, 48, 44, Shade)
            .RoundRect(34, 86, 58, 36, 10, cuff, line, 6)
            .Stroke(new float[] { 44, 96, 82, 96 }, 5, C("#B8C0CE"))
            .Ellipse(64, 54, 48, 42, Paint.Vertical(light, mid, 12, 96), line, 6)
            .Ellipse(32, 70, 20, 16, Paint.Vertical(light, mid, 54, 86), line, 6)
            .Stroke(RecipeBuilder.ArcPoints(70, 58, 30, 26, 200, 290, 8), 5, new Color(0, 0, 0, 0.22f))
            .Ellipse(50, 32, 18, 10, A(0.5f))
            .Ellipse(86, 40, 6, 4, A(0.35f));
    }

    static RecipeBuilder Man(Color shirt, Color hair, Color skin, int style)
    {
        var line = C("#2B1B10");
        // Shoulders, neck, then head, each covering the upper end of the one before it.
        var b = new RecipeBuilder()
            .RoundRect(22, 88, 84, 40, 24, Paint.Vertical(shirt, Darker(shirt), 88, 128), line, 5)
            .RoundRect(56, 78, 16, 16, 4, skin, line, 4)
            .Circle(64, 52, 34, skin, line, 5);
        // A few hair shapes so the row of icons reads as different people.
        switch (style % 3)
        {
            case 0:
                // The polygon closes itself from the arc's last point (100, 50) back to its first
                // (28, 50), which gives the cap a straight lower edge just above the eyes.
                b.Polygon(RecipeBuilder.ArcPoints(64, 50, 36, 34, 180, 360, 14), hair, line, 5);
                break;
            case 1:
                b.Polygon(new float[] { 28, 46, 36, 18, 54, 12, 74, 12, 92, 18, 100, 46, 88, 34, 64, 30, 40, 34 }, hair, line, 5);
                break;
            default:
                b.Star(64, 26, 30, 16, 7, hair, line, 5, -90);
                break;
        }
        // The face goes on after the hair so that no hair shape can cover it. The mouth's arc runs
        // from 20 to 160 degrees, which is the lower side with y pointing down, so it curves into
        // a smile.
        return b
            .Ellipse(52, 56, 4.5f, 6, Ink)
            .Ellipse(76, 56, 4.5f, 6, Ink)
            .Stroke(RecipeBuilder.ArcPoints(64, 64, 12, 9, 20, 160, 8), 4, Ink)
            .Ellipse(44, 68, 6, 4, new Color(1, 0.45f, 0.45f, 0.45f))
            .Ellipse(84, 68, 6, 4, new Color(1, 0.45f, 0.45f, 0.45f));
    }

    /// <summary>
    /// Scales the three colour channels and keeps the opacity; a channel of 1 becomes 0.72.
    /// </summary>
    static Color Darker(Color c) => new(c.R * 0.72f, c.G * 0.72f, c.B * 0.72f, c.A);

    // ---------------------------------------------------------------- cheer words

    static void Cheers()
    {
        string[] words = { "GREAT!", "COOL!", "NICE!", "AWESOME!", "PERFECT!" };
        (string Top, string Bottom)[] colours =
        {
            ("#FFF27A", "#FF9A00"),
            ("#9CF5FF", "#2D8CF0"),
            ("#B6FF6E", "#2EB81E"),
            ("#FFB3E6", "#E5268A"),
            ("#FFE066", "#FF4A1A"),
        };
        const float unit = 16f, stroke = 22f, line = 9f, gap = 1.9f, shear = 0.16f, margin = 24f;
        for (int i = 0; i < words.Length; i++)
        {
            string w = words[i];
            // The text's own length plus room for the slant, the stroke's thickness and a margin
            // on both sides. The same gap must go to Measure and Layout, or the canvas won't fit
            // the word.
            float width = StrokeFont.Measure(w, gap) * unit + StrokeFont.Height * unit * shear + stroke + margin * 2;
            // The extra 8 makes room for the shadow, which is shifted down by that much.
            float height = StrokeFont.Height * unit + stroke + margin * 2 + 8;
            // Centre lines start at 24 + 11 = 35. The fill, 22 wide, then begins at the margin,
            // and the outline pass, 40 wide, begins at 15, still inside the canvas.
            var strokes = StrokeFont.Layout(w, margin + stroke * 0.5f, margin + stroke * 0.5f, unit, gap, shear);
            var b = new RecipeBuilder();
            var dark = C("#3A1405");
            // Each layer is finished for the whole word before the next begins: shadow, outline,
            // fill, highlight. Drawn letter by letter, one letter's dark outline would cover the
            // fill of its neighbour.
            foreach (var s in strokes) b.Stroke(RecipeBuilder.Transform(s, 0, 8, 1), stroke + line * 2, new Color(0, 0, 0, 0.3f));
            foreach (var s in strokes) b.Stroke(s, stroke + line * 2, dark);
            foreach (var s in strokes) b.Stroke(s, stroke, Paint.Vertical(C(colours[i].Top), C(colours[i].Bottom), margin, height - margin));
            foreach (var s in strokes) b.Stroke(RecipeBuilder.Transform(s, -2, -3, 1), stroke * 0.28f, A(0.45f));
            // Names count from 1, so the first word is "1". Rounding the size up keeps a
            // fractional last row or column on the canvas.
            Add("cheers", new Sprite((i + 1).ToString(), (int)MathF.Ceiling(width), (int)MathF.Ceiling(height), b.Build()));
        }
    }
}
