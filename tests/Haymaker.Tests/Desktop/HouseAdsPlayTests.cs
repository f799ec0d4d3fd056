using System.Numerics;
using Haymaker.Desktop.Ads;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using Haymaker.Tests.Game.Play;

namespace Haymaker.Tests.Desktop;

/// <summary>The real game and its screens against the desktop's house adverts, played with the pointer.</summary>
public class HouseAdsPlayTests
{
    static void Tap(GameHarness g, Component widget)
    {
        Canvas.ForceUpdateCanvases();
        var r = widget.Node.GetComponent<RectTransform>()!.GetScreenRect();
        var at = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        g.Scene.Pointer.Press(at);
        g.Step();
        g.Scene.Pointer.Release(at);
        g.Step();
    }

    [Fact]
    public void A_lost_arena_continues_only_after_a_house_video_is_watched_to_its_end()
    {
        var ads = new DesktopAdMediation { NoFillChance = 0, Random = new RandomSource(3) };
        using var g = new GameHarness(screens: false, setUp: r => r.Ads = ads);
        g.StartPlay();
        g.Seconds(3.1f);                                // the hud shows the banner 3 s after it starts
        Assert.True(ads.IsBannerShown);

        g.Strike(-140f);                                // bends off to the left of the goal (a full drag hooks back onto it)
        Assert.True(g.Until(() => g.OpenScreens().Contains("EndUI"), 6f));
        g.Step(2);
        var end = g.PanelParent.GetComponentsInChildren<EndUI>(includeInactive: true).Single();

        // Closed early: nothing paid, the end screen is still there.
        Tap(g, end.continueBtn!);
        Assert.True(ads.IsShowingFullScreen);
        g.Seconds(2);
        Tap(g, ads.Overlay!.CloseButton);
        g.Seconds(0.5f);
        Assert.False(ads.IsShowingFullScreen);
        Assert.True(end.Node.ActiveSelf);
        Assert.Equal(0, g.Count("Success_VideoContinue"));

        // Asked again at once: the next video is still loading, the player is told so.
        Tap(g, end.continueBtn!);
        g.Step();
        Assert.False(ads.IsShowingFullScreen);
        Assert.Equal(1, g.Count("show_prompt_dialog_box"));

        g.Seconds(ads.ReloadSeconds);
        Tap(g, end.continueBtn!);
        Assert.True(ads.IsShowingFullScreen);
        g.Seconds(ads.VideoSeconds + 0.1f);
        Assert.Equal(1, g.Count("Success_VideoContinue"));
        Tap(g, ads.Overlay.CloseButton);
        Assert.True(g.Until(() => !end.Node.ActiveSelf, 1f), "the arena is played again");
        Assert.False(ads.IsShowingFullScreen);
        Assert.Equal(GameState.Play, g.Control.gameState);
        Assert.Equal(1, g.Data.Level);
    }

    static (DesktopAdMediation Ads, GameHarness Game) PlayWithAds()
    {
        var ads = new DesktopAdMediation { NoFillChance = 0, Random = new RandomSource(3) };
        var g = new GameHarness(screens: false, setUp: r => r.Ads = ads);
        g.StartPlay();
        g.Seconds(3.1f);                                // adverts loaded, the banner up
        return (ads, g);
    }

    // The interstitial between big levels stays up while the next arena is already in play.
    [Fact]
    public void A_drag_over_an_interstitial_neither_aims_nor_strikes_and_once_it_is_closed_a_drag_strikes()
    {
        var (ads, g) = PlayWithAds();
        using var __ = g;
        Assert.True(ads.IsInterstitialReady());
        TopOnAD.Instance.ShowInsVideo();
        g.Step();
        Assert.True(ads.IsShowingFullScreen);
        Assert.Equal(GameState.Play, g.Control.gameState);
        g.ClearMessages();
        var punch = g.Rig!.punch;

        // Low on the card, where a press on the game would aim.
        g.Press(540f, 500f);
        g.Drag(840f, 500f, 0.3f);
        Assert.Equal(FistProcess.Prepare, punch.process);
        Assert.Empty(punch.tracks);
        g.Release();
        g.Seconds(1f);
        Assert.Equal(0, g.Count("OnePunch"));
        Assert.Equal(1, g.Rig.chance);

        g.Seconds(ads.InterstitialLockSeconds);
        Tap(g, ads.Overlay!.CloseButton);               // the advert's own control still works
        Assert.False(ads.IsShowingFullScreen);
        g.Strike(300f);
        Assert.True(g.Until(() => g.Count("OnePunch") == 1, 2f));
    }

    [Fact]
    public void An_aim_under_way_when_a_full_screen_advert_opens_is_let_go_and_not_left_held()
    {
        var (ads, g) = PlayWithAds();
        using var __ = g;
        var punch = g.Rig!.punch;
        g.Press(540f, 500f);
        g.Drag(700f, 500f, 0.2f);
        Assert.Equal(FistProcess.Aim, punch.process);

        g.ClearMessages();
        TopOnAD.Instance.ShowInsVideo();
        g.Step(2);
        Assert.True(g.Scene.Pointer.RawHeld);
        Assert.False(g.Scene.Pointer.Held);
        Assert.NotEqual(FistProcess.Aim, punch.process);  // the finger counts as lifted: no aim left hanging
        Assert.Empty(punch.tracks);

        // As a lifted finger: the aim goes out as a strike, once; moving and lifting the finger
        // over the advert add nothing.
        g.Drag(300f, 500f, 0.2f);
        g.Release();
        g.Seconds(1.5f);
        Assert.Equal(1, g.Count("OnePunch"));
    }

    [Fact]
    public void A_press_on_the_banner_is_the_banners_and_starts_no_aim_while_one_just_above_it_does()
    {
        var (ads, g) = PlayWithAds();
        using var __ = g;
        Assert.True(ads.IsBannerShown);
        int clicks = 0;
        ads.Events.BannerAdClicked += () => clicks++;
        var punch = g.Rig!.punch;

        // Well under the aiming limit, but on the strip.
        g.Press(300f, 60f);
        g.Drag(600f, 60f, 0.2f);
        Assert.Equal(FistProcess.Prepare, punch.process);
        g.Drag(300f, 60f, 0.2f);
        g.Release();
        g.Seconds(1f);
        Assert.Equal(1, clicks);
        Assert.Equal(0, g.Count("OnePunch"));

        g.Press(300f, HouseAdOverlay.BannerHeight + 30f);
        g.Drag(600f, HouseAdOverlay.BannerHeight + 30f, 0.2f);
        Assert.Equal(FistProcess.Aim, punch.process);
        g.Release();
        Assert.True(g.Until(() => g.Count("OnePunch") == 1, 2f));
        Assert.Equal(1, clicks);
    }
}
