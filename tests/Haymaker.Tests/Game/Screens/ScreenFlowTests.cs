using System.Numerics;
using Haymaker.Engine;
using Haymaker.Tests.Game.Play;
using Haymaker.Tests.Game.Services;

namespace Haymaker.Tests.Game.Screens;

/// <summary>The real game with its real screens, played with the pointer.</summary>
public class ScreenFlowTests
{
    static GameHarness Boot() => new(screens: false);

    static T ScreenOf<T>(GameHarness g) where T : Component =>
        g.PanelParent.GetComponentsInChildren<T>(includeInactive: true).Single();

    static void TapAt(GameHarness g, Vector2 at)
    {
        g.Scene.Pointer.Press(at);
        g.Step();
        g.Scene.Pointer.Release(at);
        g.Step();
    }

    static void Tap(GameHarness g, Component widget)
    {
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
        Assert.Equal(70f, g.Control.lumisk!.FieldOfView, 0);
        g.Step();
        Assert.True(ScreenWorld.Shown(hud.hand)); // big level 1 shows the guide

        g.Strike(-430f); // far off the goal
        Assert.True(g.Until(() => g.Control.gameState == GameState.End, 4f));
        Assert.True(g.Until(() => g.OpenScreens().Contains("EndUI"), 2f));
        g.Step(2);
        var end = ScreenOf<EndUI>(g);
        Assert.True(ScreenWorld.Shown(end.failPanel));
        Assert.False(ScreenWorld.Shown(end.winPanel));
        Assert.Equal(GameState.Pause, g.Control.gameState);

        Tap(g, end.restartBtn!);
        Assert.False(end.Node.ActiveSelf);
        Assert.Equal(GameState.Play, g.Control.gameState);
        Assert.Equal(1, g.Data.Level);
    }

    [Fact]
    public void A_won_arena_moves_the_progress_mark_and_a_lost_second_arena_continues_after_the_video()
    {
        var sdk = new FakeAdMediation { RewardedAvailable = true };
        using var ads = AdMediation.Use(sdk);
        using var g = Boot();
        g.StartPlay();
        var hud = ScreenOf<MainUI>(g);

        // Arena 1 won (as a goal hit would leave it), then the flow moves on by itself.
        g.Data.Bingo = true;
        g.Control.OneLevelEnd();
        g.Seconds(2.1f);
        Assert.Equal(2, g.Data.Level);
        Assert.Equal(new[] { true, true, false, false, false }, hud.levels.Select(m => m.GetChild(0).ActiveSelf));
        Assert.Equal(new[] { false, true, false, false, false }, hud.levels.Select(m => m.GetChild(1).ActiveSelf));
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
        Assert.Equal(2, g.Data.Level);
        Assert.Equal(GameState.Play, g.Control.gameState);
    }

    [Fact]
    public void Winning_big_level_2_without_having_rated_leads_through_the_rating_screen_to_big_level_3()
    {
        using var g = Boot();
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
        Assert.Equal(coins + 200, g.Profile.coin);
        g.Seconds(2.1f);
        Assert.Contains("RateUI", g.OpenScreens());
        Assert.Equal(2, g.Profile.bigLevel);

        var rate = ScreenOf<RateUI>(g);
        g.Seconds(0.3f);
        Tap(g, rate.noBtn!);
        g.Seconds(0.3f);
        Assert.DoesNotContain("RateUI", g.OpenScreens());
        Assert.Equal(3, g.Profile.bigLevel);
        Assert.False(g.Profile.hasRate);
    }

    [Theory]
    [InlineData(true, 900, false)]
    [InlineData(false, 300, true)]
    public void Big_level_4_pays_three_times_through_Triple_without_an_interstitial_and_once_through_Next_with_one(bool triple, long paid, bool interstitial)
    {
        var sdk = new FakeAdMediation { RewardedAvailable = true, InterstitialReady = true };
        using var ads = AdMediation.Use(sdk);
        using var g = Boot();
        g.Profile.bigLevel = 4;
        g.Control.RefreshLevel(RefreshLevelType.Restart, 1);
        g.StartPlay();
        for (int i = 0; i < 4; i++) g.Control.RefreshLevel(RefreshLevelType.Next, 1);
        g.Data.Bingo = true;
        g.Control.OneLevelEnd();
        Assert.True(g.Until(() => g.OpenScreens().Contains("EndUI"), 3f));
        g.Step(2);
        var end = ScreenOf<EndUI>(g);
        Assert.Equal("X300", end.coinCount!.Content);
        long coins = g.Profile.coin;
        if (triple)
        {
            Tap(g, end.videoBtn!);
            sdk.PlayToEnd();
        }
        else
        {
            g.Seconds(1.6f);
            Tap(g, end.nextBtn!);
        }
        g.Seconds(2.2f);
        Assert.Equal(coins + paid, g.Profile.coin);
        Assert.Equal(5, g.Profile.bigLevel);
        Assert.False(end.Node.ActiveSelf);
        Assert.Equal(interstitial, sdk.Calls.Contains("ShowInterstitial"));
    }
}
