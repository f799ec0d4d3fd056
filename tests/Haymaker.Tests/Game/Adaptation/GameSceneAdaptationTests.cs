using System.Numerics;
using FrameWork;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using Haymaker.Tests.Game.Play;
using Haymaker.Tests.Game.Services;

namespace Haymaker.Tests.Game.Adaptation;

/// <summary>The real game scene, headless: its canvas follows the window's shape while the game is played.</summary>
public class GameSceneAdaptationTests
{
    static Vector2 PanelSize(GameHarness g) => g.PanelParent.GetComponent<RectTransform>()!.Size;
    static CanvasScaler Scaler(GameHarness g) => g.Scene.Find("Canvas")!.GetComponent<CanvasScaler>()!;

    [Fact]
    public void The_screens_stay_whole_when_the_window_changes_shape_in_the_middle_of_a_strike()
    {
        using var g = new GameHarness();
        g.StartPlay();
        Assert.Equal(new Vector2(1080, 1920), PanelSize(g));

        g.Press(540, 500);
        g.Drag(300, 500, 0.15f);
        g.Scene.Screen.SetSize(1080, 2340);             // a tall phone, while aiming
        g.Step();
        Assert.Equal(0f, Scaler(g).MatchWidthOrHeight);
        Assert.Equal(new Vector2(1080, 2340), PanelSize(g));
        g.Drag(110, 500, 0.15f);
        g.Scene.Screen.SetSize(1536, 2048);             // and a tablet before letting go
        g.Step();
        Assert.Equal(1f, Scaler(g).MatchWidthOrHeight);
        Assert.Equal(1440f, PanelSize(g).X, 1);
        Assert.Equal(1920f, PanelSize(g).Y, 1);
        g.Release();

        Assert.True(g.Until(() => g.Control.gameState == GameState.End, 4f), "the strike played out");
        Assert.Empty(g.Scene.Exceptions);
    }

    [Fact]
    public void The_game_starts_its_adverts_and_a_watched_continue_video_reaches_the_level_end_screen()
    {
        var sdk = new FakeAdMediation();
        using var use = AdMediation.Use(sdk);
        using var g = new GameHarness();
        Assert.NotNull(TopOnAD.Instance);
        Assert.Same(g.Scene, TopOnAD.Instance.Node.Scene);
        Assert.Contains("Init(a07c19f3: RewardedVideo, Interstitial, Offerwall, Banner)", sdk.Calls);
        Assert.Equal("LoadBanner(Banner, Bottom, DefaultBanner)", sdk.Calls[^1]);

        g.StartPlay();
        g.ClearMessages();
        sdk.RewardedAvailable = true;
        TopOnAD.Instance.ShowADVideo(AdType.Continue);  // what the end screen's continue button does
        sdk.PlayToEnd();
        g.Step(2);
        Assert.Equal(1, g.Count("Success_VideoContinue"));
        Assert.Equal(0, g.Count("Success_VideoTrible"));
    }
}
