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
        using var use = AdMediation.Use(ads);
        using var g = new GameHarness(screens: false);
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
}
