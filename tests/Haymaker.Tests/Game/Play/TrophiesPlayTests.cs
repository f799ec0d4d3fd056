using Haymaker.Engine;
using static Haymaker.Tests.Game.Play.EconomyPlay;

namespace Haymaker.Tests.Game.Play;

/// <summary>The trophies screen and the menu's marker in the real game, and the progress the level flow makes.</summary>
public class TrophiesPlayTests
{
    static TrophiesUI OpenTrophies(GameHarness g) => OpenFromMenu<TrophiesUI>(g, m => m.trophiesBtn);

    static List<TrophyItem> Rows(TrophiesUI ui) => ui.content!.Children.Select(c => c.GetComponent<TrophyItem>()!).ToList();

    static List<int> Order(TrophiesUI ui) => Rows(ui).Select(r => r.trophy!.Id).ToList();

    [Fact]
    public void With_nothing_reached_the_list_is_every_trophy_in_id_order_and_none_can_be_claimed()
    {
        using var g = new GameHarness(screens: false);
        var ui = OpenTrophies(g);
        Assert.Equal(Enumerable.Range(0, 11), Order(ui));
        Assert.All(Rows(ui), r => Assert.False(r.getButton!.Interactable));
        Assert.All(Rows(ui), r => Assert.False(r.getImg!.Node.ActiveSelf));
        Assert.False(ScreenOf<MenuUI>(g).tipImg!.Node.ActiveSelf);
    }

    [Fact]
    public void A_reached_trophy_is_claimed_once_flies_its_coins_and_drops_to_the_end()
    {
        var store = KeyValueStore.InMemory();
        using (var g = new GameHarness(store, screens: false))
        {
            g.Profile.trophyData[4].value = 1; // reach big level 2: 200 coins
            g.Profile.trophyData[2].value = 12; // past the target of 10: 50 diamonds
            var menu = ScreenOf<MenuUI>(g);
            menu.IfShowTip();
            g.Seconds(0.2f);
            Assert.True(menu.tipImg!.Node.ActiveSelf);

            var ui = OpenTrophies(g);
            Assert.Equal(new[] { 2, 4, 0, 1, 3, 5, 6, 7, 8, 9, 10 }, Order(ui));
            var row = Rows(ui)[1];
            Assert.True(row.getButton!.Interactable);
            Assert.True(row.star!.ActiveSelf);
            Assert.Equal(1f, Rows(ui)[0].process!.FillAmount); // 12 of 10 fills the bar, no more

            var spy = Listen();
            Tap(g, row.getButton);
            g.Step(2);
            Assert.Equal(200, g.Profile.coin);
            Assert.True(g.Profile.trophyData[4].get);
            Assert.False(row.getButton.Interactable);
            Assert.True(row.getImg!.Node.ActiveSelf);
            Assert.False(row.star.ActiveSelf);
            var fly = Assert.Single(spy.Of("CoinFlyEffect"));
            Assert.Equal(12, fly.m_site);
            Assert.Equal(row.rewardImg!.Node.LocalPosition, fly.m_pos);
            Assert.Equal(1, Assert.Single(spy.Of("HasGetTrophy")).m_site);
            Assert.Equal(new[] { 2, 0, 1, 3, 5, 6, 7, 8, 9, 10, 4 }, Order(ui));

            // A second tap on the spent button pays nothing.
            Tap(g, row.getButton);
            g.Step(2);
            Assert.Equal(200, g.Profile.coin);
            Assert.Single(spy.Of("CoinFlyEffect"));

            // The diamonds of the other reached one; then the menu's marker goes out by itself.
            Tap(g, Rows(ui)[0].getButton!);
            g.Step(2);
            Assert.Equal(50, g.Profile.diamond);
            Assert.Equal(12, Assert.Single(spy.Of("DiamondFlyEffect")).m_site);
            g.Seconds(0.2f);
            Assert.False(menu.tipImg.Node.ActiveSelf);

            // Shown again, the claimed ones stand among the others in id order.
            Tap(g, ui.closeBtn!);
            g.Seconds(0.4f);
            Assert.False(ui.Node.ActiveSelf);
            Tap(g, menu.trophiesBtn!);
            g.Seconds(0.4f);
            Assert.Equal(Enumerable.Range(0, 11), Order(ui));
            Assert.True(Rows(ui)[4].getImg!.Node.ActiveSelf);
        }

        // Both claims were saved at once.
        using var again = new GameHarness(store, screens: false);
        Assert.True(again.Profile.trophyData[4].get && again.Profile.trophyData[2].get);
        Assert.Equal((200L, 50L), (again.Profile.coin, again.Profile.diamond));
    }

    [Fact]
    public void A_row_without_its_saved_progress_logs_and_pays_nothing()
    {
        using var g = new GameHarness(screens: false);
        g.Profile.trophyData.RemoveAt(10);
        var ui = OpenTrophies(g);
        var last = Rows(ui).Single(r => r.trophy!.Id == 10);
        last.OnClickGet();
        Assert.Contains("加载信息失败", g.Log.Errors);
        Assert.Equal((0L, 0L), (g.Profile.coin, g.Profile.diamond));
    }

    [Fact]
    public void Every_trophy_is_reached_by_playing_the_thirty_big_levels_in_a_row_and_a_restart_keeps_the_best_streak()
    {
        using var g = new GameHarness(screens: false);
        var trophies = GameDataManager.Instance.trophyManager.trophies;
        var saved = g.Profile.trophyData;

        // Two levels passed, then a restart: the streak starts again, its best stays.
        g.Control.RefreshLevel(RefreshLevelType.NextBig, 1);
        g.Control.RefreshLevel(RefreshLevelType.NextBig, 1);
        g.Control.RefreshLevel(RefreshLevelType.Restart, 1);
        g.Step();
        Assert.Equal((0, 2, 2), (g.Profile.ContinuePass, saved[0].value, saved[3].value));

        // Each next big level the way the end screen goes on to it, up to the last one.
        for (int i = 0; i < 27; i++)
        {
            g.Control.RefreshLevel(RefreshLevelType.NextBig, 1);
            g.Step();
        }
        Assert.Equal(30, g.Profile.bigLevel);
        foreach (var t in trophies)
            Assert.True(saved[t.Id].value >= t.Value, $"trophy {t.Id} '{t.Title}' at {saved[t.Id].value} of {t.Value}");
        Assert.True(MenuUI.AnyTrophyToClaim());
    }
}
