/*
 * Checks the start menu: the slides of its two columns, the tap that starts play, the notice after
 * the last level, the buttons to other screens and the trophy marker. Player data is set before
 * the menu opens, so that the opening itself shows it. TapArea() finds the node that takes the
 * starting tap, and the runs after a tap are long enough for the slide to end.
 */
using Haymaker.Engine;

namespace Haymaker.Tests.Game.Screens;

public class MenuUITests : IDisposable
{
    readonly ScreenWorld w = new();

    public void Dispose() => w.Dispose();

    Node TapArea(MenuUI menu) => menu.Node.Find("TapArea")!;

    [Fact]
    public void The_columns_slide_in_from_the_edges_and_a_tap_slides_them_out_before_the_menu_hides()
    {
        var menu = w.Screen<MenuUI>("MenuUI");
        // The slide in has only just begun when the screen is handed over, so the columns are
        // within one unit of -250 and 250.
        Assert.InRange(menu.left!.LocalPosition.X, -250f, -249f);
        Assert.InRange(menu.right!.LocalPosition.X, 249f, 250f);
        w.Run(0.4f);
        Assert.InRange(menu.left.LocalPosition.X, -240f, -1f); // in-cubic: slow start
        w.Run(0.45f);
        Assert.Equal((0f, 0f), (menu.left.LocalPosition.X, menu.right.LocalPosition.X));

        w.Tap(TapArea(menu));
        w.Tap(TapArea(menu)); // a second tap while leaving does nothing more
        Assert.True(menu.Node.ActiveSelf);
        // This outlasts the slide out, after which the menu hides and the columns stay parked at
        // the edges for the next opening.
        w.Run(0.3f);
        Assert.False(menu.Node.ActiveSelf);
        Assert.Equal((-250f, 250f), (menu.left.LocalPosition.X, menu.right.LocalPosition.X));

        // Opened again (home, or the end of the game): the columns come back from where they left.
        w.Open("MenuUI");
        w.Run(0.85f);
        Assert.Equal((0f, 0f), (menu.left.LocalPosition.X, menu.right.LocalPosition.X));

        // A tap once play has started leaves the menu be.
        w.Control.gameState = GameState.Play;
        w.Level.TapToStart = true;
        w.Tap(TapArea(menu));
        w.Run(0.4f);
        Assert.True(menu.Node.ActiveSelf);
        Assert.Equal(0f, menu.right.LocalPosition.X);
    }

    [Fact]
    public void After_the_last_level_a_tap_shows_the_notice_and_never_starts_while_the_buttons_still_work()
    {
        w.Player.passLast = true;
        var menu = w.Screen<MenuUI>("MenuUI");
        w.Run(0.85f);
        Assert.False(menu.remind!.ActiveSelf);
        w.Tap(TapArea(menu));
        w.Run(0.5f);
        Assert.True(ScreenWorld.Shown(menu.remind));
        Assert.True(menu.Node.ActiveSelf);
        // A column still at 0 shows that the slide out never began, so the menu has not merely
        // failed to hide.
        Assert.Equal(0f, menu.right!.LocalPosition.X);

        // Shop, skins and trophies open over the menu, each in turn.
        foreach (var (button, screen) in new[] { (menu.shopBtn!, "ShopUI"), (menu.skinBtn!, "SkinsUI"), (menu.trophiesBtn!, "TrophiesUI") })
        {
            w.Tap(button);
            w.Run(0.3f);
            var opened = w.PanelParent.Children.Single(c => c.Name.Contains(screen, StringComparison.Ordinal));
            Assert.True(opened.ActiveSelf, screen);
            // The opened screen is closed again so that it cannot cover the menu's next button.
            opened.SetActive(false);
        }
        Assert.True(menu.Node.ActiveSelf);
    }

    /// <summary>
    /// The targets are 3, 5 and 10, and a value equal to its target counts as reached. In the last
    /// row the third trophy stands at 12, past 10 and unclaimed, so the marker shows although the
    /// first two are claimed.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 4, 9 }, new[] { false, false, false }, false)] // all below target
    [InlineData(new[] { 3, 5, 10 }, new[] { true, true, true }, false)]   // reached but claimed
    [InlineData(new[] { 3, 0, 0 }, new[] { false, false, false }, true)]  // exactly at target
    [InlineData(new[] { 3, 5, 12 }, new[] { true, true, false }, true)]
    public void The_trophy_marker_shows_exactly_when_a_reached_trophy_is_unclaimed(int[] values, bool[] claimed, bool shown)
    {
        for (int i = 0; i < values.Length; i++)
        {
            w.Player.trophyData[i].value = values[i];
            w.Player.trophyData[i].get = claimed[i];
        }
        var menu = w.Screen<MenuUI>("MenuUI");
        // The marker is worked out a tenth of a second after opening, so the test has to wait
        // beyond that.
        w.Run(0.15f);
        Assert.Equal(shown, menu.tipImg!.Node.ActiveSelf);
    }

    [Fact]
    public void Claiming_a_trophy_updates_the_marker_a_tenth_of_a_second_later_without_reopening_the_menu()
    {
        w.Player.trophyData[0].value = 3;
        var menu = w.Screen<MenuUI>("MenuUI");
        w.Run(0.15f);
        Assert.True(menu.tipImg!.Node.ActiveSelf);

        w.Player.trophyData[0].get = true;
        // The message starts the delayed check: two frames later the marker still shows its old
        // state, and 0.12 s after that it is gone.
        w.Post("HasGetTrophy");
        w.Frame();
        w.Frame();
        Assert.True(menu.tipImg.Node.ActiveSelf);
        w.Run(0.12f);
        Assert.False(menu.tipImg.Node.ActiveSelf);
    }
}
