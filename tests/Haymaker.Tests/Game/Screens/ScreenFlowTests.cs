/*
 * Plays longer stretches of the game in a GameHarness with the pointer as input: menu tap, zoom,
 * strikes, end panel, video, rating and the way home. Boot takes an optional advert service,
 * ScreenOf finds a screen's component and Tap presses the middle of a widget. Until steps the game
 * until its condition holds or the time is up, so asserting its result also sets a time limit.
 * Where aiming is not the point, a test sets Bingo and calls OneLevelEnd itself.
 */
using System.Numerics;
using Haymaker.Desktop.Ads;
using Haymaker.Engine;
using Haymaker.Tests.Game.Play;
using Haymaker.Tests.Game.Services;

namespace Haymaker.Tests.Game.Screens;

/// <summary>The real game with its real screens, played with the pointer.</summary>
public class ScreenFlowTests
{
    static GameHarness Boot(IAdMediation? ads = null) => new(screens: false, setUp: r => r.Ads = ads);

    /// <summary>
    /// Inactive nodes are searched too, since a closed screen stays under the panel parent. Single
    /// makes the test fail if the screen is missing or present twice.
    /// </summary>
    static T ScreenOf<T>(GameHarness g) where T : Component =>
        g.PanelParent.GetComponentsInChildren<T>(includeInactive: true).Single();

    /// <summary>
    /// Press and release each get their own step, so the game sees the pointer go down in one frame
    /// and up in a later one.
    /// </summary>
    static void TapAt(GameHarness g, Vector2 at)
    {
        g.Scene.Pointer.Press(at);
        g.Step();
        g.Scene.Pointer.Release(at);
        g.Step();
    }

    static void Tap(GameHarness g, Component widget)
    {
        // The layout is brought up to date first; the rectangle of a screen opened a moment ago
        // could otherwise be out of date and the tap would miss.
        Haymaker.Engine.UI.Canvas.ForceUpdateCanvases();
        var r = widget.Node.GetComponent<Haymaker.Engine.UI.RectTransform>()!.GetScreenRect();
        TapAt(g, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }

    [Fact]
    public void Start_tap_zoom_a_lost_arena_and_the_fail_panel_then_restart()
    {
        using var g = Boot();
        Assert.Equal(new[] { "MenuUI", "MainUI" }, g.OpenScreens());
        var menu = ScreenOf<MenuUI>(g);
        var hud = ScreenOf<MainUI>(g);
        g.Seconds(1f);
        Assert.Equal("1", hud.currentLevel!.Content);
        Assert.Equal(new[] { true, false, false, false, false }, hud.levels.Select(m => m.GetChild(0).ActiveSelf));

        // A tap high on the screen, away from where the rig aims.
        TapAt(g, new Vector2(540, 1500));
        Assert.Equal(GameState.Enter, g.Control.gameState);
        Assert.True(g.Until(() => !menu.Node.ActiveSelf, 0.5f), "the menu slides out");
        Assert.True(g.Until(() => g.Control.gameState == GameState.Play, 2f), "the zoom ends in play");
        // Compared to the whole degree, because the zoom ends on a computed value.
        Assert.Equal(70f, g.Control.lumisk!.FieldOfView, 0);
        g.Step();
        Assert.True(ScreenWorld.Shown(hud.hand)); // big level 1 shows the guide

        g.Strike(-140f); // bends off to the left of the goal (a full drag hooks back onto it)
        Assert.True(g.Until(() => g.Control.gameState == GameState.End, 4f));
        Assert.True(g.Until(() => g.OpenScreens().Contains("EndUI"), 2f));
        // The screen is open but has yet to take in the result; two steps later its panels can be
        // read.
        g.Step(2);
        var end = ScreenOf<EndUI>(g);
        Assert.True(ScreenWorld.Shown(end.failPanel));
        Assert.False(ScreenWorld.Shown(end.winPanel));
        Assert.Equal(GameState.Pause, g.Control.gameState);

        Tap(g, end.restartBtn!);
        Assert.False(end.Node.ActiveSelf);
        Assert.Equal(GameState.Play, g.Control.gameState);
        // A restart plays the same arena again and does not move the level on.
        Assert.Equal(1, g.Data.Level);
    }

    [Fact]
    public void A_won_arena_moves_the_progress_mark_and_a_lost_second_arena_continues_after_the_video()
    {
        // This advert service plays nothing by itself: the video ends when the test calls
        // PlayToEnd, so the wait before the pay-out can be examined.
        var sdk = new FakeAdMediation { RewardedAvailable = true };
        using var g = Boot(sdk);
        g.StartPlay();
        var hud = ScreenOf<MainUI>(g);

        // Arena 1 won (as a goal hit would leave it), then the flow moves on by itself.
        g.Data.Bingo = true;
        g.Control.OneLevelEnd();
        // Passes the two seconds between a won arena and the next one.
        g.Seconds(2.1f);
        Assert.Equal(2, g.Data.Level);
        Assert.Equal(new[] { true, true, false, false, false }, hud.levels.Select(m => m.GetChild(0).ActiveSelf));
        Assert.Equal(new[] { false, true, false, false, false }, hud.levels.Select(m => m.GetChild(1).ActiveSelf));
        // Gives the move to arena 2 time to finish before the next strike.
        g.Seconds(1.6f);

        g.Strike(-430f);
        Assert.True(g.Until(() => g.OpenScreens().Contains("EndUI"), 6f));
        g.Step(2);
        var end = ScreenOf<EndUI>(g);
        Assert.True(ScreenWorld.Shown(end.failPanel));
        Tap(g, end.continueBtn!);
        g.Step(3);
        Assert.True(end.Node.ActiveSelf); // the video is playing
        sdk.PlayToEnd();
        Assert.True(g.Until(() => !end.Node.ActiveSelf, 1f), "the continue video pays out and the arena is played again");
        // Continuing stays at arena 2; a fall back to 1 would mean that the progress was lost.
        Assert.Equal(2, g.Data.Level);
        Assert.Equal(GameState.Play, g.Control.gameState);
    }

    /// <summary>
    /// Looks the goal up anew on each call, because continuing replaces the level object and a kept
    /// reference would point at the destroyed goal.
    /// </summary>
    static TargetDefine Goal(GameHarness g, int level) =>
        g.Control.currentPrefab!.Find("Level_" + level + "/Goal")!.GetComponent<TargetDefine>()!;

    [Fact]
    public void Played_with_the_pointer_arena_1_is_won_arena_2_lost_and_continued_after_the_house_video()
    {
        // A NoFillChance of 0 keeps the video from being refused at random, and the fixed seed
        // makes the random choices the same in each run.
        var ads = new DesktopAdMediation { NoFillChance = 0, Random = new RandomSource(3) };
        using var g = Boot(ads);
        var menu = ScreenOf<MenuUI>(g);
        var hud = ScreenOf<MainUI>(g);
        g.Seconds(1f);

        // The start menu's tap area, high on the screen: the columns slide out, the camera zooms in.
        TapAt(g, new Vector2(540, 1500));
        Assert.True(g.Until(() => !menu.Node.ActiveSelf, 0.5f), "the menu slides out");
        Assert.True(g.Until(() => g.Control.gameState == GameState.Play, 2f), "the zoom ends in play");
        Assert.Equal(70f, g.Control.lumisk!.FieldOfView, 0);
        g.Step();

        // Arena 1: a straight drag knocks the goal over; 2 s after the glove is back the next arena follows.
        var level = g.Control.currentPrefab;
        g.Strike(2f);
        Assert.True(g.Until(() => g.Control.gameState == GameState.End, 4f), "the glove came back");
        Assert.True(g.Data.Bingo);
        Assert.True(Goal(g, 1).dead);
        Assert.True(g.Until(() => g.Data.Level == 2, 2.5f), "arena 2 follows the win");
        g.Step(); // the HUD hears of it
        // Going from arena to arena keeps the loaded level object; the continue further down
        // replaces it.
        Assert.Same(level, g.Control.currentPrefab);
        Assert.Equal(g.Marker(2).Position, g.Control.player!.Position);
        Assert.Equal(new[] { false, true, false, false, false }, hud.levels.Select(m => m.GetChild(1).ActiveSelf));
        // A won arena before the last leads straight on, without the end screen.
        Assert.DoesNotContain("EndUI", g.OpenScreens());
        // Aiming is blocked while the player is brought to the next arena, and a strike made
        // before this would be lost.
        Assert.True(g.Until(() => !g.Rig!.stop, 2f), "the player may aim again");

        // Arena 2: the same straight drag meets the crate wall in front of the goal.
        g.Strike(2f);
        Assert.True(g.Until(() => g.Control.gameState == GameState.End, 4f), "the glove came back");
        Assert.False(g.Data.Bingo);
        Assert.False(Goal(g, 2).dead);
        Assert.True(g.Until(() => g.OpenScreens().Contains("EndUI"), 2f), "the end screen opens after the loss");
        g.Step(2);
        var end = ScreenOf<EndUI>(g);
        Assert.True(ScreenWorld.Shown(end.failPanel));
        Assert.False(ScreenWorld.Shown(end.winPanel));
        Assert.Equal(GameState.Pause, g.Control.gameState);

        // Continue: the house video is watched to its end and closed, then arena 2 is played again.
        Tap(g, end.continueBtn!);
        Assert.True(ads.IsShowingFullScreen, "the video plays");
        // Runs just past the end of the video. The reward is reported there, once, before the
        // close button is tapped.
        g.Seconds(ads.VideoSeconds + 0.1f);
        Assert.Equal(1, g.Count("Success_VideoContinue"));
        Tap(g, ads.Overlay!.CloseButton);
        Assert.True(g.Until(() => !end.Node.ActiveSelf, 1f), "the end screen closes");
        Assert.False(ads.IsShowingFullScreen);
        Assert.Equal(GameState.Play, g.Control.gameState);
        Assert.Equal(2, g.Data.Level);
        Assert.True(level!.IsDestroyed, "the big level was loaded again");
        // The reload stands both goals up again, also the one knocked over in arena 1, while the
        // level number remains 2.
        Assert.False(Goal(g, 1).dead);
        Assert.False(Goal(g, 2).dead);
        Assert.Equal(g.Marker(2).Position, g.Control.player.Position);
        Assert.True(g.Until(() => !g.Rig!.stop, 2f), "the player may aim at arena 2 again");
        // An error inside the scene need not stop the flow above, so the collected exceptions are
        // checked separately.
        Assert.Empty(g.Scene.Exceptions);
    }

    [Fact]
    public void Winning_big_level_2_without_having_rated_leads_through_the_rating_screen_to_big_level_3()
    {
        using var g = Boot();
        // The number is changed first so that the Restart refresh loads big level 2. Four Next
        // refreshes then lead from arena 1 to arena 5, the last, where a win ends the big level.
        g.Profile.bigLevel = 2;
        g.Control.RefreshLevel(RefreshLevelType.Restart, 1);
        g.StartPlay();
        for (int i = 0; i < 4; i++) g.Control.RefreshLevel(RefreshLevelType.Next, 1);
        g.Data.Bingo = true;
        g.Control.OneLevelEnd();
        Assert.True(g.Until(() => g.OpenScreens().Contains("EndUI"), 3f));
        g.Step(2);
        var end = ScreenOf<EndUI>(g);
        Assert.Equal("X200", end.coinCount!.Content);
        g.Seconds(1.6f);
        long coins = g.Profile.coin;
        Tap(g, end.nextBtn!);
        // The coins arrive with the tap itself, before the two-second wait.
        Assert.Equal(coins + 200, g.Profile.coin);
        g.Seconds(2.1f);
        Assert.Contains("RateUI", g.OpenScreens());
        // The step to the next big level is held back until the rating screen has been answered.
        Assert.Equal(2, g.Profile.bigLevel);

        var rate = ScreenOf<RateUI>(g);
        // Lets the rating screen slide in, so that the button is in its place when tapped.
        g.Seconds(0.3f);
        Tap(g, rate.noBtn!);
        g.Seconds(0.3f);
        Assert.DoesNotContain("RateUI", g.OpenScreens());
        Assert.Equal(3, g.Profile.bigLevel);
        Assert.False(g.Profile.hasRate);
    }

    /// <summary>
    /// Big level 4 is worth 300 coins: Triple pays 3 * 300 = 900 without an interstitial, Next pays
    /// 300 with one. Big level 3 pays 250 and shows none, although one is ready.
    /// </summary>
    [Theory]
    [InlineData(4, true, 900, false)]
    [InlineData(4, false, 300, true)]
    [InlineData(3, false, 250, false)] // interstitials only from big level 4 on
    public void A_won_big_level_pays_three_times_through_Triple_without_an_interstitial_and_once_through_Next_with_one_from_level_4(int big, bool triple, long paid, bool interstitial)
    {
        var sdk = new FakeAdMediation { RewardedAvailable = true, InterstitialReady = true };
        using var g = Boot(sdk);
        g.Profile.bigLevel = big;
        g.Control.RefreshLevel(RefreshLevelType.Restart, 1);
        g.StartPlay();
        for (int i = 0; i < 4; i++) g.Control.RefreshLevel(RefreshLevelType.Next, 1);
        g.Data.Bingo = true;
        g.Control.OneLevelEnd();
        Assert.True(g.Until(() => g.OpenScreens().Contains("EndUI"), 3f));
        g.Step(2);
        var end = ScreenOf<EndUI>(g);
        // The label shows the single reward even in the Triple case, so 900 is divided by 3 to
        // give X300.
        Assert.Equal("X" + (triple ? paid / 3 : paid), end.coinCount!.Content);
        long coins = g.Profile.coin;
        if (triple)
        {
            Tap(g, end.videoBtn!);
            sdk.PlayToEnd();
        }
        else
        {
            // Next appears after 1.5 s, while the Triple button can be used at once.
            g.Seconds(1.6f);
            Tap(g, end.nextBtn!);
        }
        // Covers the two seconds before the screen leaves, so the big level has moved on when it
        // is read.
        g.Seconds(2.2f);
        Assert.Equal(coins + paid, g.Profile.coin);
        Assert.Equal(big + 1, g.Profile.bigLevel);
        Assert.False(end.Node.ActiveSelf);
        Assert.Equal(interstitial, sdk.Calls.Contains("ShowInterstitial"));
    }

    [Fact]
    public void Home_in_play_zooms_out_to_the_menu_which_slides_back_in_and_a_tap_starts_again()
    {
        using var g = Boot();
        var menu = ScreenOf<MenuUI>(g);
        var hud = ScreenOf<MainUI>(g);
        g.Seconds(1f);
        TapAt(g, new Vector2(540, 1500));
        Assert.True(g.Until(() => g.Control.gameState == GameState.Play, 2.5f));

        Tap(g, hud.homeBtn!);
        // Home only pauses at first; the state becomes Enter when the menu returns after the zoom
        // out.
        Assert.Equal(GameState.Pause, g.Control.gameState);
        Assert.True(g.Until(() => menu.Node.ActiveSelf, 2f), "the menu comes back after the zoom out");
        Assert.Equal(GameState.Enter, g.Control.gameState);
        // The slide in takes under 0.9 s, so the left column must be back at 0.
        g.Seconds(0.9f);
        Assert.Equal(0f, menu.left!.LocalPosition.X, 1);

        TapAt(g, new Vector2(540, 1500));
        Assert.True(g.Until(() => g.Control.gameState == GameState.Play, 2.5f));
        Assert.False(menu.Node.ActiveSelf);
        // The second zoom must end at 70 again; a change added up over zooming out and in would
        // show here.
        Assert.Equal(70f, g.Control.lumisk!.FieldOfView, 0);
    }
}
