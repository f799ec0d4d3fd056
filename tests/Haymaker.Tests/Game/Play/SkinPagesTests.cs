/*
 * Changes the skin table before the skins screen opens, then checks how the grid splits into pages
 * and reacts to swipes, tabs and purchases. The helpers edit the shared game data and the player's
 * profile together, and the screen builds its cells and page dots from them. The order matters:
 * extra skins must be in place before the menu button is pressed. Page changes show at once in the
 * screen's page number, while the scroll bar needs a short wait to catch up.
 */
using Haymaker.Engine;
using Haymaker.Engine.UI;
using static Haymaker.Tests.Game.Play.EconomyPlay;

namespace Haymaker.Tests.Game.Play;

/// <summary>The skins grid's pages with tables of other sizes, turned with the pointer.</summary>
public class SkinPagesTests
{
    // The shipped table with extra gloves appended (ids go on from 16), each also in the profile.
    static void AddGloves(GameHarness g, int count, int priceType = 1)
    {
        var data = GameDataManager.Instance;
        var skins = data.skinManager.skins.ToList();
        for (int i = 0; i < count; i++)
        {
            // The id equals the index the skin will have in the table. The profile entry is
            // appended in step with it, because a skin's profile data is looked up by that id as
            // an index.
            int id = skins.Count;
            skins.Add(new Skin { Id = id, ItemType = 1, ImgName = "fist_icon_" + (i % 8), Price = 10, PriceType = priceType, PrefabName = "Fist_" + (i % 8) });
            data.player.skinData.Add(new SkinData { id = id });
        }
        data.skinManager.skins = skins.ToArray();
    }

    static SkinsUI Open(GameHarness g, int extraGloves)
    {
        AddGloves(g, extraGloves);
        return OpenFromMenu<SkinsUI>(g, m => m.skinBtn);
    }

    /// <summary>
    /// A dot is lit when its first child is active.
    /// </summary>
    static bool Lit(SkinsUI ui, int dot) => ui.pagesNumber[dot].GetChild(0).ActiveSelf;

    [Theory]
    [InlineData(1, 1, new[] { 9 })]          // 9 gloves: one full page
    [InlineData(2, 2, new[] { 9, 1 })]       // 10: a second page with one
    [InlineData(10, 2, new[] { 9, 9 })]
    [InlineData(11, 3, new[] { 9, 9, 1 })]
    public void Nine_cells_fill_a_page_and_each_page_has_its_dot(int extra, int pages, int[] perPage)
    {
        using var g = new GameHarness(screens: false);
        var ui = Open(g, extra);
        // Eight gloves are shipped, so the pages are (8 + extra) / 9 rounded up: 11 extra make 19
        // gloves, which fill two pages and leave one on a third.
        Assert.Equal(pages, ui.allPages);
        Assert.Equal(perPage, ui.pages.Select(p => p.GetComponentsInChildren<SkinItem>().Count));
        Assert.Equal(pages, ui.pagesNumber.Count);
        // Only the first dot may be lit on opening, whatever the number of pages.
        Assert.Equal(Enumerable.Range(0, pages).Select(i => i == 0), Enumerable.Range(0, pages).Select(i => Lit(ui, i)));
    }

    [Fact]
    public void Drags_turn_one_page_at_a_time_and_stop_at_both_ends()
    {
        using var g = new GameHarness(screens: false);
        var ui = Open(g, 2); // two pages
        var pages = ui.scrollRect!;
        var bar = pages.HorizontalScrollbar!;

        // Toward earlier pages on the first page: nothing moves.
        Swipe(g, pages, 250f);
        // The wait is longer than a page turn takes, so a wrong move would have shown up by now.
        g.Seconds(0.4f);
        Assert.Equal((1, 0f), (ui.currentPage, bar.Value));
        Assert.True(Lit(ui, 0));

        // Toward later pages: page 2, its dot lit, the bar at the end after 0.2 s.
        Swipe(g, pages, -250f);
        // The page number and the target value change at the release, before the bar has moved.
        // With two pages the targets are 0 and 1, so the second page sits at the far end.
        Assert.Equal(2, ui.currentPage);
        Assert.Equal(1f, ui.preValue);
        g.Seconds(0.25f);
        Assert.Equal(1f, bar.Value, 3);
        Assert.Equal(new[] { false, true }, new[] { Lit(ui, 0), Lit(ui, 1) });
        var secondPageCell = ui.pages[1].GetComponentInChildren<SkinItem>()!;
        Assert.True(pages.Viewport!.ContainsScreenPoint(Centre(secondPageCell)), "the second page is in view");

        // Further on from the last page: it stays.
        Swipe(g, pages, -250f);
        g.Seconds(0.4f);
        Assert.Equal((2, 1f), (ui.currentPage, bar.Value));

        // And back: page 1 snaps into view again.
        Swipe(g, pages, 250f);
        g.Seconds(0.25f);
        Assert.Equal((1, 0f), (ui.currentPage, bar.Value));
        Assert.Equal(new[] { true, false }, new[] { Lit(ui, 0), Lit(ui, 1) });
    }

    [Fact]
    public void A_drag_that_ends_where_it_began_changes_nothing_and_a_bad_page_is_logged()
    {
        using var g = new GameHarness(screens: false);
        var ui = Open(g, 2);
        var at = Centre(ui.scrollRect!);
        g.Press(at.X, at.Y);
        // The drag goes 120 to the left and returns before the release, so start and end match
        // although the pointer did move.
        g.Drag(at.X - 120, at.Y, 0.15f);
        g.Drag(at.X, at.Y, 0.15f);
        g.Release();
        Assert.Equal(1, ui.currentPage);
        Assert.True(g.Log.Contains("未改变"));

        // There are only two pages, so asking for page 3 must log an error and leave the current
        // page and its dot alone.
        ui.LoadOnePage(1, 3);
        Assert.Contains("页码错误", g.Log.Errors);
        Assert.Equal(1, ui.currentPage);
        Assert.True(Lit(ui, 0));
    }

    [Fact]
    public void A_price_in_neither_coins_nor_diamonds_shows_the_diamond_and_cannot_be_bought()
    {
        using var g = new GameHarness(screens: false);
        AddGloves(g, 1, priceType: 3);
        var ui = OpenFromMenu<SkinsUI>(g, m => m.skinBtn);
        // Both balances are far above the price of 10, so a refused purchase cannot be put down to
        // lack of money.
        g.Profile.coin = g.Profile.diamond = 1000;
        var odd = ui.pages[0].GetComponentsInChildren<SkinItem>().Single(c => c.skin!.PriceType == 3);
        Assert.True(odd.diamondImg!.Node.ActiveSelf);
        Assert.False(odd.coinImg!.Node.ActiveSelf);

        Tap(g, odd);
        g.Step();
        Tap(g, ui.buyButton!);
        g.Step(2);
        Assert.Equal((1000L, 1000L), (g.Profile.coin, g.Profile.diamond));
        Assert.True(odd.Locked);
        Assert.False(g.Profile.skinData[odd.skin!.Id].get);
    }

    [Fact]
    public void Switching_tabs_plays_the_button_twice_and_builds_the_grid_once()
    {
        using var g = new GameHarness(screens: false);
        var ui = OpenFromMenu<SkinsUI>(g, m => m.skinBtn);
        // The spy and the two counters are attached after the screen has opened, so its first
        // build and selection are not counted.
        var spy = Listen();
        int sounds = 0;
        ui.fistMenu!.OnValueChanged.AddListener(_ => sounds++);
        ui.manMenu!.OnValueChanged.AddListener(_ => sounds++);
        var firstPage = ui.pages[0];
        Tap(g, ui.manMenu);
        g.Seconds(0.2f);
        // One tap changes two toggles: the fighter tab goes on and the glove tab goes off, and
        // each change is counted once.
        Assert.Equal(2, sounds);
        // The old page is destroyed and not reused, so references to its cells are dead after a
        // switch.
        Assert.True(firstPage.IsDestroyed);
        Assert.Single(ui.pages);
        Assert.All(ui.pages[0].GetComponentsInChildren<SkinItem>(), c => Assert.Equal(2, c.skin!.ItemType));
        // One selection of the worn fighter, so one build.
        Assert.Single(spy.Of("ChooseSkinItem"));
    }

    [Fact]
    public void A_kind_with_no_skins_leaves_the_grid_empty_and_says_why()
    {
        using var g = new GameHarness(screens: false);
        var data = GameDataManager.Instance;
        // Removing the skins of type 1 empties the tab the screen opens on, so the empty case is
        // met without a tap.
        data.skinManager.skins = data.skinManager.skins.Where(s => s.ItemType != 1).ToArray();
        var ui = OpenFromMenu<SkinsUI>(g, m => m.skinBtn);
        Assert.Contains("未找到该类型", g.Log.Errors);
        Assert.Equal(0, ui.allPages);
        Assert.Empty(ui.pages);
        Assert.False(ui.buyButton!.Node.ActiveSelf);

        // The other tab still fills.
        Tap(g, ui.manMenu!);
        g.Seconds(0.2f);
        Assert.Single(ui.pages);
    }
}
