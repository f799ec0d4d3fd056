/*
 * Boots the game three times on one store with a controlled clock and checks when the sign-in
 * calendar appears and what a claim pays. The first start shows none, the start a day later shows
 * day one and pays it, and a start three hours after that shows none again. Each game is disposed
 * before the next one boots, so only stored data links them.
 */
using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Tests.Game.Play;

/// <summary>The sign-in calendar in the real game across starts of the program, claimed with the pointer.</summary>
public class SignPlayTests
{
    /// <summary>
    /// Hidden calendars are searched but only an active one counts, so null means that none is on
    /// screen. Two active at once would throw.
    /// </summary>
    static SignUI? Shown(GameHarness g) =>
        g.PanelParent.GetComponentsInChildren<SignUI>(includeInactive: true).SingleOrDefault(s => s.Node.ActiveInHierarchy);

    static void Tap(GameHarness g, Component widget)
    {
        // Layout is refreshed before the rectangle is read, otherwise the tap could land where the
        // button used to be.
        Canvas.ForceUpdateCanvases();
        var r = widget.Node.GetComponent<RectTransform>()!.GetScreenRect();
        var at = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        g.Scene.Pointer.Press(at);
        g.Step();
        g.Scene.Pointer.Release(at);
        g.Step();
    }

    [Fact]
    public void The_second_start_shows_day_one_a_tap_pays_it_and_a_third_start_that_day_shows_nothing()
    {
        var store = KeyValueStore.InMemory();
        using (var first = new GameHarness(store, screens: false))
        {
            first.Seconds(0.5f);
            Assert.Null(Shown(first));
        }

        // The clock is set before the boot, since the decision to show the calendar is made as the
        // game starts.
        var tomorrow = GameHarness.Noon.AddDays(1);
        using (var g = new GameHarness(store, screens: false, beforeBoot: h => h.Now = tomorrow))
        {
            g.Seconds(0.3f);
            var sign = Shown(g);
            Assert.NotNull(sign);
            Assert.Equal(new[] { "MenuUI", "MainUI", "SignUI" }, g.OpenScreens());
            Assert.True(sign!.days[0].FindDeep("Today")!.ActiveSelf);

            // The calendar lies over the menu: the tap claims and does not start play.
            Tap(g, sign.claimBtn!);
            // The profile holds the 200 coins straight after the tap, while the counter on screen
            // is given up to 3 seconds to reach them.
            Assert.Equal(200, g.Profile.coin);
            Assert.Equal(GameState.Enter, g.Control.gameState);
            Assert.True(sign.signedDay[0].ActiveSelf);
            Assert.True(g.Until(() => Shown(g) == null, 2f), "the calendar slides away");
            Assert.Equal(new[] { "MenuUI", "MainUI" }, g.OpenScreens());
            var hud = g.PanelParent.GetComponentsInChildren<MainUI>().Single();
            Assert.True(g.Until(() => hud.coinText!.Content == "200", 3f), "the HUD counts up to the paid coins: " + hud.coinText!.Content);
        }

        using (var again = new GameHarness(store, screens: false, beforeBoot: h => h.Now = tomorrow.AddHours(3)))
        {
            again.Seconds(0.3f);
            Assert.Null(Shown(again));
            // Day 1 is still recorded as signed today, so the third start neither offers nor pays
            // it again.
            Assert.Equal((1, true), (GameDataManager.Instance.signData.SignDay, GameDataManager.Instance.signData.SignToday));
            Assert.Equal(200, again.Profile.coin);
        }
    }
}
