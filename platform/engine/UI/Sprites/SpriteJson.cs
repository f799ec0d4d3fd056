/*
 * Turns the JSON text of sprite atlases into Sprite objects paired with their atlas names, and
 * registers nothing itself: SpriteLibrary.LoadJson adds the returned pairs afterwards. Control
 * descends from Read to ReadSprite to ReadShape to ReadPaint, and small typed getters at the
 * bottom report failure by null or false instead of throwing on a wrong kind. A fault drops the
 * smallest unit that can go alone: a bad shape leaves its sprite standing, while a bad border or
 * pivot loses the sprite. The methods share no state; the growing "where" text carries the
 * position for log messages.
 */
using System.Numerics;
using System.Text.Json;

namespace Haymaker.Engine.UI;

/// <summary>
/// Reads sprite atlases from JSON:
/// <code>
/// { "atlases": [ { "name": "Icons", "sprites": [
///   { "name": "coin", "width": 128, "height": 128, "border": [0, 0, 0, 0], "pivot": [0.5, 0.5],
///     "pixelsPerUnit": 100,
///     "shapes": [
///       { "type": "ellipse", "cx": 64, "cy": 64, "rx": 56, "ry": 56,
///         "fill": "#FFC21A", "outline": "#7A3E00", "outlineWidth": 6 },
///       { "type": "roundRect", "x": 8, "y": 8, "w": 112, "h": 40, "r": 20,
///         "fill": { "linear": ["#FFFFFF80", "#FFFFFF00"], "from": [0, 8], "to": [0, 48] } },
///       { "type": "polygon", "points": [64, 10, 118, 118, 10, 118], "fill": "#FFFFFF" },
///       { "type": "stroke", "points": [20, 60, 50, 90, 108, 30], "width": 16, "closed": false, "fill": "#5BE03A" },
///       { "type": "text", "text": "GO", "cx": 64, "cy": 64, "size": 40, "font": "", "fill": "#FFFFFF" },
///       { "type": "ellipse", "cx": 64, "cy": 64, "rx": 10, "ry": 10, "blend": "erase" } ] } ] } ] }
/// </code>
/// Coordinates are sprite pixels, origin top-left, y down; border is left, bottom, right, top.
/// A fill is a colour ("#RRGGBB" or "#RRGGBBAA"), or { "linear": [a, b], "from", "to" }, or
/// { "radial": [centre, edge], "at": [x, y], "radius": r }.
/// </summary>
public static class SpriteJson
{
    /// <summary>Reads every well-formed sprite; each fault is logged naming the source, atlas, sprite and field.</summary>
    public static List<(string Atlas, Sprite Sprite)> Read(string json, string source)
    {
        // Kept in document order, duplicates included. SpriteLibrary.LoadJson registers in this
        // order, so the later of two sprites with the same atlas and name wins.
        var result = new List<(string, Sprite)>();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e)
        {
            Log.Error($"{source}: not valid JSON ({e.Message})");
            return result;
        }
        // Elements are views into the document and die with it. The sprites hold only strings and
        // float arrays copied out of it, so they outlive the disposal.
        using (doc)
        {
            // The kind is tested first because TryGetProperty throws on an element that is not an
            // object.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("atlases", out var atlases) || atlases.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"{source}: expected an object with an \"atlases\" array");
                return result;
            }
            foreach (var a in atlases.EnumerateArray())
            {
                string? atlasName = Str(a, "name");
                if (string.IsNullOrEmpty(atlasName))
                {
                    Log.Error($"{source}: an atlas without a \"name\"");
                    continue;
                }
                // No object test is needed here: Str gives null for anything but an object, so a
                // non-empty atlas name proves that this is one.
                if (!a.TryGetProperty("sprites", out var sprites) || sprites.ValueKind != JsonValueKind.Array)
                {
                    Log.Error($"{source}: atlas '{atlasName}' has no \"sprites\" array");
                    continue;
                }
                foreach (var s in sprites.EnumerateArray())
                {
                    var sprite = ReadSprite(s, $"{source}: atlas '{atlasName}'");
                    if (sprite != null) result.Add((atlasName, sprite));
                }
            }
        }
        return result;
    }

    /// <summary>
    /// Returns null, after logging one message, when the sprite cannot be used. A name is demanded
    /// first, both to label later messages and because it proves that the element is an object,
    /// which the TryGetProperty calls below rely on.
    /// </summary>
    static Sprite? ReadSprite(JsonElement s, string where)
    {
        string? name = Str(s, "name");
        if (string.IsNullOrEmpty(name)) { Log.Error($"{where}: a sprite without a \"name\""); return null; }
        where += $", sprite '{name}'";
        // Testing for at least 1 before rounding keeps the final size at 1 or more; 0.6 is
        // refused, not rounded up.
        if (!Num(s, "width", out var w) || !Num(s, "height", out var h) || w < 1 || h < 1)
        {
            Log.Error($"{where}: \"width\" and \"height\" must be positive numbers");
            return null;
        }
        var border = Vector4.Zero;
        if (s.TryGetProperty("border", out var b))
        {
            if (!Floats(b, out var bv) || bv.Length != 4) { Log.Error($"{where}: \"border\" must be four numbers"); return null; }
            border = new Vector4(bv[0], bv[1], bv[2], bv[3]);
        }
        var pivot = new Vector2(0.5f, 0.5f);
        if (s.TryGetProperty("pivot", out var pv))
        {
            if (!Floats(pv, out var pp) || pp.Length != 2) { Log.Error($"{where}: \"pivot\" must be two numbers"); return null; }
            pivot = new Vector2(pp[0], pp[1]);
        }
        // Optional and lenient: a missing, non-numeric, zero or negative value falls back to 100
        // without a message.
        float ppu = Num(s, "pixelsPerUnit", out var ppuv) && ppuv > 0 ? ppuv : 100f;

        var recipe = new SpriteRecipe();
        if (s.TryGetProperty("shapes", out var shapes))
        {
            if (shapes.ValueKind != JsonValueKind.Array) { Log.Error($"{where}: \"shapes\" must be an array"); return null; }
            // The index counts rejected shapes too, so the number in a message is the zero-based
            // position in the JSON array, not in recipe.Shapes.
            int i = 0;
            foreach (var sh in shapes.EnumerateArray())
            {
                var shape = ReadShape(sh, $"{where}, shape {i++}");
                if (shape != null) recipe.Shapes.Add(shape);
            }
        }
        // MathF.Round takes halves to the even neighbour: a width of 10.5 becomes 10, and 11.5
        // becomes 12.
        return new Sprite(name, (int)MathF.Round(w), (int)MathF.Round(h), recipe) { Border = border, Pivot = pivot, PixelsPerUnit = ppu };
    }

    /// <summary>
    /// Builds the geometry by type, then applies the fill, outline and blend common to the shape
    /// types. A null return means the fault has been logged and the caller leaves this shape out.
    /// </summary>
    static RecipeShape? ReadShape(JsonElement e, string where)
    {
        string? type = Str(e, "type");
        RecipeShape? shape;
        switch (type)
        {
            case "roundRect":
                // The chain stops at the first missing field, so one message appears even if
                // several are absent. The radius is optional and defaults to square corners.
                if (!Need(e, where, out var x, "x") || !Need(e, where, out var y, "y") || !Need(e, where, out var w, "w") || !Need(e, where, out var h, "h")) return null;
                shape = new RoundRectShape { X = x, Y = y, Width = w, Height = h, Radius = Num(e, "r", out var r) ? r : 0 };
                break;
            case "ellipse":
                if (!Need(e, where, out var cx, "cx") || !Need(e, where, out var cy, "cy") || !Need(e, where, out var rx, "rx")) return null;
                // Without "ry" the shape is a circle of radius "rx".
                shape = new EllipseShape { CenterX = cx, CenterY = cy, RadiusX = rx, RadiusY = Num(e, "ry", out var ry) ? ry : rx };
                break;
            case "polygon":
            case "stroke":
                // One point (two numbers) is accepted. A stroke paints it as a dot, but
                // SpriteRasterizer paints a polygon only from three points up. Three numbers fail
                // as an incomplete pair.
                if (!e.TryGetProperty("points", out var pts) || !Floats(pts, out var pv) || pv.Length < 2 || pv.Length % 2 != 0)
                {
                    Log.Error($"{where}: \"points\" must be an even list of numbers");
                    return null;
                }
                // A stroke is 4 wide unless told otherwise, and is closed only by a literal true;
                // the string "true" leaves it open.
                shape = type == "polygon"
                    ? new PolygonShape { Points = pv }
                    : new StrokeShape { Points = pv, Width = Num(e, "width", out var sw) ? sw : 4, Closed = e.TryGetProperty("closed", out var cl) && cl.ValueKind == JsonValueKind.True };
                break;
            case "text":
                if (!Need(e, where, out var tx, "cx") || !Need(e, where, out var ty, "cy")) return null;
                shape = new TextShape { Text = Str(e, "text") ?? "", CenterX = tx, CenterY = ty, Size = Num(e, "size", out var ts) ? ts : 32, Font = Str(e, "font") ?? "" };
                break;
            default:
                Log.Error($"{where}: unknown shape type '{type}'");
                return null;
        }
        // Without "fill" the shape keeps the white that RecipeShape starts with. A fill that is
        // present but unreadable rejects the shape instead of falling back to white.
        if (e.TryGetProperty("fill", out var fill))
        {
            if (!ReadPaint(fill, out var paint)) { Log.Error($"{where}: cannot read \"fill\""); return null; }
            shape.Fill = paint;
        }
        if (e.TryGetProperty("outline", out var ol))
        {
            if (ol.ValueKind != JsonValueKind.String || !Color.TryParseHex(ol.GetString()!, out var oc)) { Log.Error($"{where}: \"outline\" must be a colour"); return null; }
            shape.Outline = oc;
            // The default of 2 applies only when "outline" is given. An "outlineWidth" on its own
            // is not read, and an explicit 0 leaves HasOutline false.
            shape.OutlineWidth = Num(e, "outlineWidth", out var ow) ? ow : 2;
        }
        // Str yields null for an absent or non-string value, which keeps ShapeBlend.Normal; an
        // unknown string rejects the shape.
        string? blend = Str(e, "blend");
        if (blend == "erase") shape.Blend = ShapeBlend.Erase;
        else if (blend != null && blend != "normal") { Log.Error($"{where}: unknown blend '{blend}'"); return null; }
        return shape;
    }

    /// <summary>
    /// Logs nothing itself: false tells ReadShape to report the fill. The colour assignments rely
    /// on the conversion from Color to Paint.
    /// </summary>
    static bool ReadPaint(JsonElement e, out Paint paint)
    {
        paint = Color.White;
        if (e.ValueKind == JsonValueKind.String)
        {
            if (!Color.TryParseHex(e.GetString()!, out var c)) return false;
            paint = c;
            return true;
        }
        if (e.ValueKind != JsonValueKind.Object) return false;
        // "linear" is looked at before "radial" and decides alone: if it is present but malformed
        // the fill fails, even with a good "radial" beside it.
        if (e.TryGetProperty("linear", out var lin))
        {
            if (!TwoColours(lin, out var a, out var b) || !Vec(e, "from", out var from) || !Vec(e, "to", out var to)) return false;
            paint = Paint.Linear(a, b, from, to);
            return true;
        }
        if (e.TryGetProperty("radial", out var rad))
        {
            if (!TwoColours(rad, out var a, out var b) || !Vec(e, "at", out var at) || !Num(e, "radius", out var radius)) return false;
            paint = Paint.Radial(a, b, at, radius);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Needs exactly two colour strings. On false the outputs may be half set (the first parsed,
    /// the second not), so callers use them only on true.
    /// </summary>
    static bool TwoColours(JsonElement e, out Color a, out Color b)
    {
        a = b = Color.White;
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) return false;
        var s0 = e[0].ValueKind == JsonValueKind.String ? e[0].GetString() : null;
        var s1 = e[1].ValueKind == JsonValueKind.String ? e[1].GetString() : null;
        return s0 != null && s1 != null && Color.TryParseHex(s0, out a) && Color.TryParseHex(s1, out b);
    }

    /// <summary>
    /// Num for a required field: it adds the log message, so callers can return at once without
    /// logging again.
    /// </summary>
    static bool Need(JsonElement e, string where, out float v, string field)
    {
        if (Num(e, field, out v)) return true;
        Log.Error($"{where}: missing number \"{field}\"");
        return false;
    }

    /// <summary>
    /// Missing, wrong kind and not inside an object all come back as null. The tests run in this
    /// order because TryGetProperty and GetString throw on unsuitable kinds.
    /// </summary>
    static string? Str(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    static bool Num(JsonElement e, string name, out float v)
    {
        v = 0;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var p) || p.ValueKind != JsonValueKind.Number) return false;
        v = p.GetSingle();
        // A number too large for a float, such as 1e60, can arrive as infinity, so it counts as
        // unreadable. The output is then not 0, which is why callers pick their default by the
        // returned flag.
        return float.IsFinite(v);
    }

    /// <summary>
    /// Expects an object, which ReadPaint has checked before calling.
    /// </summary>
    static bool Vec(JsonElement e, string name, out Vector2 v)
    {
        v = default;
        if (!e.TryGetProperty(name, out var p) || !Floats(p, out var f) || f.Length != 2) return false;
        v = new Vector2(f[0], f[1]);
        return true;
    }

    /// <summary>
    /// An empty array succeeds with no values, so each caller checks the length it needs. One
    /// element that is not a number fails the whole list, and the output then stays empty, not half
    /// filled.
    /// </summary>
    static bool Floats(JsonElement e, out float[] values)
    {
        values = Array.Empty<float>();
        if (e.ValueKind != JsonValueKind.Array) return false;
        var list = new float[e.GetArrayLength()];
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) return false;
            list[i++] = x.GetSingle();
        }
        values = list;
        return true;
    }
}
