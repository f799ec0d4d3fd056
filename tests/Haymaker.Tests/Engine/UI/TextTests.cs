/*
 * Tests text measuring, wrapping, alignment and fitting with numbers that can be worked out by
 * hand. UiFixture installs FixedMetrics, where a character is half the font size wide, or the full
 * size for CJK, and a line is one size tall. Measured properties such as PreferredWidth and
 * LineCount answer straight away, while checks on drawn text run a frame first and then read the
 * draw list.
 */
using System.Numerics;
using Haymaker.Engine.UI;
using static Haymaker.Tests.Engine.UI.UiFixture;

namespace Haymaker.Tests.Engine.UI;

public class TextTests
{
    static Text Label(UiFixture f, string s, int size, Vector2 box)
    {
        var t = f.Widget<Text>("label", box);
        t.FontSize = size;
        t.Content = s;
        return t;
    }

    [Theory]
    [InlineData("abcd", 20, 40)]
    [InlineData("abcdefgh", 20, 80)]
    [InlineData("abcdefgh", 40, 160)]
    [InlineData("金币不足", 20, 80)]
    [InlineData("X300金币", 30, 120)]
    [InlineData("ab\nabcdef", 20, 60)]
    public void Preferred_width_follows_the_glyphs_and_the_size(string s, int size, float width)
    {
        var f = new UiFixture();
        // The box is only 10 wide, so the result shows that preferred width ignores it. "X300金币"
        // at 30 is 4 x 15 + 2 x 30 = 120, and with a line break the widest line counts.
        Assert.Equal(width, Label(f, s, size, new(10, 10)).PreferredWidth, 3);
    }

    [Fact]
    public void Wraps_between_words_and_between_CJK_characters_but_not_before_closing_punctuation()
    {
        var f = new UiFixture();
        var t = Label(f, "aaaa bbbb cccc", 20, new(100, 200));       // words of 40, spaces of 10
        // Two words and a space take 90 of the 100; a third word would need 140.
        Assert.Equal(2, t.LineCount);
        Assert.Equal(20 + 20, t.PreferredHeight, 3);
        t.LineSpacing = 1.5f;
        // Spacing stretches the step to the second line (20 x 1.5 = 30), not the first line's own
        // height.
        Assert.Equal(20 + 30, t.PreferredHeight, 3);

        t.Content = "金币不足金，币";                                     // five fit; "，" may not start a line
        f.Frame();
        // The comma would be sixth and open the second line, so the character before it moves down
        // with it.
        Assert.Equal(new[] { "金币不足", "金，币" }, Lines(f));

        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(1, t.LineCount);
    }

    /// <summary>
    /// Relies on each wrapped line being its own text command, in reading order.
    /// </summary>
    static string[] Lines(UiFixture f)
    {
        var list = new List<string>();
        foreach (var c in f.Ui.DrawList.Commands)
            if (c.Kind == DrawCommandKind.Text) list.Add(c.Text!);
        return list.ToArray();
    }

    [Fact]
    public void Runs_are_aligned_in_the_rectangle_and_sized_in_screen_pixels()
    {
        var f = new UiFixture(540, 960);                                   // canvas drawn at half size
        var t = Label(f, "abcd", 20, new(200, 100));
        t.Alignment = TextAnchor.MiddleCenter;
        t.OutlineWidth = 2;
        f.Frame();
        var run = f.Ui.DrawList.Commands.ToArray().Single(c => c.Kind == DrawCommandKind.Text);
        // 40 x 20 canvas units in the middle of the screen, at half scale.
        Near(new(270 - 10, 480 + 5), run.P0);
        Near(new(20, 10), run.Size);
        Assert.Equal(10, run.FontSize, 3);
        Assert.Equal(1, run.OutlineWidth, 3);

        t.Alignment = TextAnchor.LowerRight;
        f.Frame();
        run = f.Ui.DrawList.Commands.ToArray().Single(c => c.Kind == DrawCommandKind.Text);
        // The 200 x 100 box is 100 x 50 pixels here. P0 is the run's top left with y pointing up,
        // hence right edge less 20 and bottom edge plus 10.
        Near(new(270 + 50 - 20, 480 - 25 + 10), run.P0);
    }

    [Fact]
    public void A_fitted_label_grows_with_its_text_and_a_generator_measures_in_pixels()
    {
        var f = new UiFixture(540, 960);
        var t = Label(f, "abc", 20, new(10, 10));
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var fit = t.Node.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = FitMode.PreferredSize;
        fit.VerticalFit = FitMode.PreferredSize;
        f.Frame();
        Near(new(30, 20), t.RectTransform.Size);
        t.Content = "abcdef";
        // Applies the new size without stepping a frame.
        Canvas.ForceUpdateCanvases();
        Near(new(60, 20), t.RectTransform.Size);

        var gen = new TextGenerator(FixedMetrics.Instance);
        float px = gen.GetPreferredWidth(t.Content, t.GetGenerationSettings(t.RectTransform.Size));
        // Six characters are 60 canvas units, or 30 pixels at half scale; dividing by
        // PixelsPerUnit goes back to units.
        Assert.Equal(30, px, 3);
        Assert.Equal(60, px / t.PixelsPerUnit, 3);
    }
}
