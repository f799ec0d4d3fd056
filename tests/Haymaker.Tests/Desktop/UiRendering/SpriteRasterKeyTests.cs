/*
 * Checks that a sprite's raster key follows what its pixels are made from and not the sprite
 * object. Badge builds the same small picture each time, with an optional edit, and KeyOf takes
 * its key at a scale with chosen font bytes. Changes lists variants that differ from the plain
 * badge in one respect, and the theory requires each to get a key of its own.
 */
using System.Numerics;
using Haymaker.Desktop.UiRendering;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Tests.Desktop.UiRendering;

public class SpriteRasterKeyTests
{
    /// <summary>
    /// The two differ in the last byte alone, so a key made from the font's length or its first
    /// bytes would not tell them apart.
    /// </summary>
    static readonly byte[] FontA = { 1, 2, 3, 4, 5 }, FontB = { 1, 2, 3, 4, 6 };

    // A badge: a gradient round rectangle, a star polygon, a stroke and a label.
    static Sprite Badge(Action<Sprite>? change = null, int width = 120, int height = 80)
    {
        var recipe = new SpriteRecipe()
            .Add(new RoundRectShape { X = 2, Y = 2, Width = 116, Height = 76, Radius = 12, Fill = Paint.Vertical(Color.FromBytes(255, 200, 40), Color.FromBytes(230, 120, 20), 0, 80), Outline = Color.Black, OutlineWidth = 3 })
            .Add(new PolygonShape { Points = new[] { 20f, 10f, 30f, 40f, 10f, 40f }, Fill = Color.White })
            .Add(new StrokeShape { Points = new[] { 10f, 70f, 110f, 70f }, Width = 4, Fill = Color.FromBytes(90, 40, 10) })
            .Add(new EllipseShape { CenterX = 90, CenterY = 30, RadiusX = 12, RadiusY = 12, Fill = Color.FromBytes(255, 86, 96) })
            .Add(new TextShape { Text = "GO", CenterX = 60, CenterY = 40, Size = 30, Fill = Color.White });
        var s = new Sprite("badge", width, height, recipe);
        change?.Invoke(s);
        return s;
    }

    /// <summary>
    /// The font callback ignores the name it is asked for and gives FontA unless told otherwise. A
    /// changed font name therefore comes with the same bytes, and the name itself has to alter the
    /// key.
    /// </summary>
    static byte[] KeyOf(Sprite s, float scale = 0.5f, byte[]? font = null) =>
        SpriteRasterKey.Of(s, scale, _ => font ?? FontA);

    [Fact]
    public void The_same_recipe_in_another_sprite_object_has_the_same_key()
    {
        var a = Badge();
        var b = Badge();
        // Differing ids show that these are two separate sprites, so equal keys cannot rest on the
        // id.
        Assert.NotEqual(a.Id, b.Id);
        Assert.Equal(KeyOf(a), KeyOf(b));
        Assert.Equal(SpriteRasterKey.Bytes, KeyOf(a).Length);
    }

    /// <summary>
    /// Each case is a function, so its badge is built and keyed when the theory calls it; the text
    /// beside it names the case on failure. The edits are small on purpose: blue goes from 96 to
    /// 97, and the label from the letter O to a zero. The swap keeps the same shapes, so it catches
    /// a key that ignores their order.
    /// </summary>
    public static IEnumerable<object[]> Changes() => new (string, Func<byte[]>)[]
    {
        ("a fill colour", () => KeyOf(Badge(s => s.Recipe.Shapes[3].Fill = Color.FromBytes(255, 86, 97)))),
        ("a gradient's end", () => KeyOf(Badge(s => s.Recipe.Shapes[0].Fill = Paint.Vertical(Color.FromBytes(255, 200, 40), Color.FromBytes(230, 120, 20), 0, 81)))),
        ("a polygon's point", () => KeyOf(Badge(s => ((PolygonShape)s.Recipe.Shapes[1]).Points[2] = 30.5f))),
        ("a stroke's width", () => KeyOf(Badge(s => ((StrokeShape)s.Recipe.Shapes[2]).Width = 5))),
        ("a stroke closed", () => KeyOf(Badge(s => ((StrokeShape)s.Recipe.Shapes[2]).Closed = true))),
        ("an outline's width", () => KeyOf(Badge(s => s.Recipe.Shapes[0].OutlineWidth = 4))),
        ("a shape that erases", () => KeyOf(Badge(s => s.Recipe.Shapes[3].Blend = ShapeBlend.Erase))),
        ("a corner's radius", () => KeyOf(Badge(s => ((RoundRectShape)s.Recipe.Shapes[0]).Radius = 11))),
        ("a shape more", () => KeyOf(Badge(s => s.Recipe.Add(new EllipseShape { RadiusX = 1, RadiusY = 1 })))),
        ("two shapes swapped", () => KeyOf(Badge(s => (s.Recipe.Shapes[1], s.Recipe.Shapes[3]) = (s.Recipe.Shapes[3], s.Recipe.Shapes[1])))),
        ("the label's text", () => KeyOf(Badge(s => ((TextShape)s.Recipe.Shapes[4]).Text = "G0"))),
        ("the label's font", () => KeyOf(Badge(s => ((TextShape)s.Recipe.Shapes[4]).Font = "Other"))),
        ("the font file's bytes", () => KeyOf(Badge(), font: FontB)),
        ("the sprite's width", () => KeyOf(Badge(width: 121))),
        ("the sprite's height", () => KeyOf(Badge(height: 79))),
        ("the scale", () => KeyOf(Badge(), scale: 0.5946f)),
    }.Select(c => new object[] { c.Item1, c.Item2 });

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_to_what_the_pixels_come_from_changes_the_key(string change, Func<byte[]> changed)
    {
        // SequenceEqual compares the bytes; comparing the arrays with == would compare references
        // and could never find two keys equal.
        Assert.False(KeyOf(Badge()).AsSpan().SequenceEqual(changed()), change + " kept the key");
    }
}
