/*
 * Covers the text shown to the player: translation between Chinese and English, the font and size
 * that go with each language, and the shortening of large numbers. StrUtil.GetText does the
 * translating, and a UIText component calls on it for its own widget when shown or when a language
 * message arrives. The language is read from the player in the current DataWorld, so tests set it
 * there first. MessageCenter, GameSystem and the string builder in StrUtil are shared, and a call
 * can leave state behind in them.
 */
using FrameWork;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using Haymaker.Tests.Engine;

namespace Haymaker.Tests.Game.Data;

public class TextTests : IDisposable
{
    readonly DataWorld world = new();

    public void Dispose() => world.Dispose();

    readonly Scene scene;

    public TextTests()
    {
        scene = world.NewScene();
        scene.ThrowExceptions = true;
    }

    /// <summary>
    /// Size 14 differs from every size the tests ask for, so a size that was never set is noticed.
    /// </summary>
    static Text Widget(string content)
    {
        var t = new Node("label").AddComponent<Text>();
        t.Content = content;
        t.FontSize = 14;
        return t;
    }

    /// <summary>
    /// The lookup works from either side of a pair, so text already in the wanted language comes
    /// back unchanged.
    /// </summary>
    [Theory]
    [InlineData(2, "金币不足", "Not enough coins")]
    [InlineData(2, "Not enough coins", "Not enough coins")]
    [InlineData(1, "Not enough coins", "金币不足")]
    [InlineData(1, "金币不足", "金币不足")]
    [InlineData(0, "Not enough coins", "金币不足")] // anything but 2 reads as Chinese
    [InlineData(1, "no pair here", "no pair here")]
    [InlineData(2, "no pair here", "no pair here")]
    public void GetText_swaps_a_paired_text_into_the_current_language_and_leaves_the_rest(int language, string text, string expected)
    {
        world.Data.player.language = language;
        // With no widget passed there is nothing to style, so only the returned text counts and
        // the two sizes have no effect.
        Assert.Equal(expected, StrUtil.GetText(text, null, 25, 25));
    }

    [Fact]
    public void A_widget_gets_the_size_of_its_language_the_game_font_and_the_text_even_without_a_pair()
    {
        var w = Widget("拳套");
        world.Data.player.language = 2;
        // The first size is for Chinese and the second for English, so language 2 gives 22 here
        // and language 1 gives 30 below.
        Assert.Equal("Gloves", StrUtil.GetText(w.Content, w, 30, 22));
        Assert.Equal((22, "Gloves"), (w.FontSize, w.Content));
        Assert.Equal(("HaymakerIMPACT", "Fonts/HaymakerIMPACT.ttf"), (w.Font?.Name, w.Font?.Path));
        var font = w.Font;

        var lone = Widget("x42");
        world.Data.player.language = 1;
        StrUtil.GetText(lone.Content, lone, 30, 22);
        Assert.Equal((30, "x42"), (lone.FontSize, lone.Content));
        Assert.Same(font, lone.Font); // one handle for the one file
    }

    [Fact]
    public void A_UIText_widget_translates_when_shown_and_on_every_language_change_at_its_sizes()
    {
        world.Data.player.language = 1;
        var w = Widget("Characters");
        var ui = w.Node.AddComponent<UIText>();
        ui.CNFontSize = 30;
        ui.ENFontSize = 22;
        ui.Refresh();
        Assert.Same(w, ui.text);
        Assert.Equal((30, "人物"), (w.FontSize, w.Content));

        world.Data.player.language = 2;
        // Setting the language alone does not touch widgets on screen. The message tells them, and
        // the check waits for a scene step so that it has been delivered.
        MessageCenter.Instance.add_message(new s_message { m_type = "ChangeLanguage" });
        scene.Step(1 / 60f);
        Assert.Equal((22, "Characters"), (w.FontSize, w.Content));

        world.Data.player.language = 1;
        // No message is sent this time: switching the node off and on is enough, so a widget
        // hidden during a language change is right when it reappears.
        w.Node.SetActive(false);
        w.Node.SetActive(true);
        Assert.Equal((30, "人物"), (w.FontSize, w.Content));

        Node.Destroy(w.Node);
        scene.Step(1 / 60f);
        // MessageCenter outlives the widget, so a handler left in its list would keep receiving
        // messages for a destroyed node.
        Assert.DoesNotContain(ui, MessageCenter.Instance.m_handles);
    }

    [Fact]
    public void GetFont_takes_the_first_IMPACT_resource_that_is_no_meta_file_or_nothing()
    {
        // The .meta file sorts first and also contains IMPACT, so picking by name alone would
        // return it. Body.ttf is a font without the mark.
        using var content = new ContentFolder()
            .Add("Fonts/AAIMPACT.ttf.meta", "meta")
            .Add("Fonts/Body.ttf", "x")
            .Add("Fonts/ZZIMPACT.ttf", "x");
        // The inner run makes its own resources the current ones until the block ends.
        using (new TestRun(r => r.Resources = content.Library))
            Assert.Equal(("ZZIMPACT", "Fonts/ZZIMPACT.ttf"), (StrUtil.GetFont()?.Name, StrUtil.GetFont()?.Path));

        using var none = new ContentFolder().Add("Fonts/Body.ttf", "x");
        using (new TestRun(r => r.Resources = none.Library))
            Assert.Null(StrUtil.GetFont());
    }

    /// <summary>
    /// Digits are cut, not rounded: 999999 gives 999.9K, where rounding would give 1000.0K. The
    /// minus must not count as a digit, or -999 with its four characters would get a suffix. The
    /// last row is long.MinValue, which cannot be negated as a long.
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("999", "999")]
    [InlineData("1000", "1.0K")]
    [InlineData("12345", "12.3K")]
    [InlineData("999999", "999.9K")]
    [InlineData("1234567", "1.2M")]
    [InlineData("9223372036854775807", "9.2E")]
    [InlineData("-5", "-5")]
    [InlineData("-999", "-999")]
    [InlineData("-1000", "-1.0K")]
    [InlineData("-12345", "-12.3K")]
    [InlineData("-9223372036854775808", "-9.2E")]
    public void NumToString_cuts_to_one_decimal_with_the_group_suffix_and_keeps_a_minus_in_front(string number, string expected)
    {
        Assert.Equal(expected, GameSystem.Instance.NumToString(number));
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void NumToString_keeps_its_working_values_and_shows_a_number_past_the_suffixes_in_full()
    {
        var sys = GameSystem.Instance;
        sys.NumToString("1234567");
        // Seven digits hold (7 - 1) / 3 = 2 full groups behind the leading digit, which selects M.
        Assert.Equal((7, 2, "M"), (sys.numStrLenth, sys.threeNum, sys.lastWord));

        // With 22 digits there are 7 groups, one more than the suffix table covers, so the text
        // comes back whole and one error is logged.
        Assert.Equal("1234567890123456789012", sys.NumToString("1234567890123456789012"));
        Assert.Contains("no number suffix", Assert.Single(world.Log.Errors));
    }

    [Fact]
    public void Concat_joins_in_the_shared_builder()
    {
        Assert.Equal("behit_3", StrUtil.Concat(ConstManager.Sound_BeHit, "3"));
        Assert.Equal("X120", StrUtil.Concat("X", "120"));
        // The builder holds only the last result, 4 characters and not 11 with the earlier one, so
        // each call has to empty it first.
        Assert.Equal("X120".Length, StrUtil.stringBuilder.Length);
    }
}
