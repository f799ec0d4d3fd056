/*
 * Boots the game through GameHarness and checks its screens on several window shapes, in pixels or
 * canvas units. One test reshapes the window while a strike is being aimed; two others fix the
 * shape before boot and compare the screen rectangles of menu, HUD and panels. The last test swaps
 * in a fake advert service and follows a watched video to the message it posts. Layout is read
 * only after animations have run and canvases have been updated.
 */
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

        // The pointer stays down from here until Release, so both size changes happen within a
        // single drag.
        g.Press(540, 500);
        g.Drag(300, 500, 0.15f);
        g.Scene.Screen.SetSize(1080, 2340);             // a tall phone, while aiming
        // The adapters react on a frame, so a step has to follow SetSize before the canvas is
        // read.
        g.Step();
        Assert.Equal(0f, Scaler(g).MatchWidthOrHeight);
        Assert.Equal(new Vector2(1080, 2340), PanelSize(g));
        g.Drag(110, 500, 0.15f);
        g.Scene.Screen.SetSize(1536, 2048);             // and a tablet before letting go
        g.Step();
        Assert.Equal(1f, Scaler(g).MatchWidthOrHeight);
        // Matching height gives a scale of 2048 / 1920 = 1.0667, and 1536 / 1.0667 = 1440 canvas
        // units of width.
        Assert.Equal(1440f, PanelSize(g).X, 1);
        Assert.Equal(1920f, PanelSize(g).Y, 1);
        g.Release();

        // Reaching the end state shows that the drag survived both changes and still released a
        // strike.
        Assert.True(g.Until(() => g.Control.gameState == GameState.End, 4f), "the strike played out");
        Assert.Empty(g.Scene.Exceptions);
    }

    // 9:21, the 9:16 layout and 3:4: the start menu and the HUD stay on the screen, apart from each
    // other, and clear of the fighter.
    [Theory]
    [InlineData(1080, 2520)]
    [InlineData(1080, 1920)]
    [InlineData(1440, 1920)]
    public void The_start_menu_and_the_hud_stay_whole_and_clear_of_the_fighter_on_every_shape(int width, int height)
    {
        // The size is set before boot, so the game lays itself out for this shape from its first
        // frame and no resize is involved.
        using var g = new GameHarness(screens: false, beforeBoot: h => h.Scene.Screen.SetSize(width, height));
        g.Seconds(1f); // the menu's columns have slid in
        // Brings the rectangles up to date before they are read; otherwise they could still hold
        // an earlier layout.
        Canvas.ForceUpdateCanvases();
        Rect Of(Node n) => n.GetComponent<RectTransform>()!.GetScreenRect();
        Node Widget(string path) => g.PanelParent.FindDeep(path)!;

        foreach (var name in new[] { "MenuUI(Clone)", "MainUI(Clone)" })
            foreach (var graphic in Widget(name).GetComponentsInChildren<Graphic>())
            {
                var r = Of(graphic.Node);
                // One pixel of slack on each side absorbs rounding from canvas scaling.
                Assert.True(r.X >= -1 && r.Y >= -1 && r.XMax <= width + 1 && r.YMax <= height + 1, $"{graphic.Node.Path} at {r} leaves the {width}x{height} screen");
            }

        var camera = g.Scene.Find("Main Camera")!.GetComponent<Camera>()!;
        // The fighter is projected into the same pixel space as the widgets, with y growing
        // upwards, so "below the feet" means a smaller y. The head is taken as a point 1.8 units
        // above the position.
        var feet = camera.WorldToScreenPoint(g.Control.player!.Position, width, height);
        var head = camera.WorldToScreenPoint(g.Control.player.Position + new Vector3(0, 1.8f, 0), width, height);
        var tap = Of(Widget("TapToStart"));
        Assert.True(tap.YMax < feet.Y, $"'tap to start' (top at {tap.YMax}) covers the fighter's legs (feet at {feet.Y})");
        Assert.True(Of(Widget("Subtitle")).Y > head.Y, "the menu's name stays above the fighter");
        var track = Of(Widget("MainUI(Clone)").Find("Process")!);
        // The texts are tested against the level track by overlap, since they belong to a
        // different screen from the HUD and no shared layout keeps them apart.
        foreach (var label in new[] { "Title", "Subtitle", "TapToStart" })
            Assert.False(Of(Widget(label)).Overlaps(track), $"{label} overlaps the level track");
        Assert.True(Of(Widget("Title")).Y > Of(Widget("ShopBtn")).YMax, "the name stands above the side buttons");
    }

    // The panels over the level: whole on the screen and clear of the HUD's level badges above them.
    [Theory]
    [InlineData(1080, 2520)]
    [InlineData(1440, 1920)]
    public void The_end_and_settings_panels_stay_whole_and_under_the_level_track(int width, int height)
    {
        using var g = new GameHarness(screens: false, beforeBoot: h => h.Scene.Screen.SetSize(width, height));
        g.StartPlay();
        // Both panels are opened under the same parent, as the game's own screens are, and are
        // then checked one after the other.
        var end = GameSystem.Instance.OpenUi(g.PanelParent, "EndUI")!.GetComponent<EndUI>()!;
        var set = GameSystem.Instance.OpenUi(g.PanelParent, "SetUI")!;
        g.Seconds(0.5f); // the settings panel has slid in
        var track = g.PanelParent.FindDeep("Process")!;
        var badges = new[] { track.Find("Current")!, track.Find("Next")! };

        void AssertWhole(Node screen)
        {
            // Panels are switched on and off between calls, so the layout has to be refreshed each
            // time.
            Canvas.ForceUpdateCanvases();
            foreach (var graphic in screen.GetComponentsInChildren<Graphic>())
            {
                var r = graphic.Node.GetComponent<RectTransform>()!.GetScreenRect();
                Assert.True(r.X >= -1 && r.Y >= -1 && r.XMax <= width + 1 && r.YMax <= height + 1, $"{graphic.Node.Path} at {r} leaves the {width}x{height} screen");
                // Only these two names are held against the badges; other graphics need only stay
                // on the screen.
                if (graphic.Node.Name is "Ribbon" or "Panel")
                    foreach (var b in badges)
                        Assert.False(r.Overlaps(b.GetComponent<RectTransform>()!.GetScreenRect()), $"{graphic.Node.Path} covers the level badge {b.Name}");
            }
        }

        AssertWhole(set);
        // The settings panel is closed before the end screen is measured, so the two are not
        // showing together.
        set.SetActive(false);
        // Switched on by hand, so the end screen is measured with this button active.
        end.nextBtn!.Node.SetActive(true);
        foreach (var panel in new[] { end.winPanel!, end.failPanel! })
        {
            // Exactly one of the two panels is active in each pass, because they are alternatives
            // for the same place.
            end.winPanel!.SetActive(panel == end.winPanel);
            end.failPanel!.SetActive(panel == end.failPanel);
            AssertWhole(end.Node);
        }
    }

    [Fact]
    public void The_game_starts_its_adverts_and_a_watched_continue_video_reaches_the_level_end_screen()
    {
        var sdk = new FakeAdMediation();
        // The fake must be handed over during set-up, since the adverts are initialised while the
        // game boots.
        using var g = new GameHarness(setUp: r => r.Ads = sdk);
        Assert.NotNull(TopOnAD.Instance);
        Assert.Same(g.Scene, TopOnAD.Instance.Node.Scene);
        Assert.Contains("Init(a07c19f3: RewardedVideo, Interstitial, Offerwall, Banner)", sdk.Calls);
        // The banner load has to be the last call so far, after the initialisation.
        Assert.Equal("LoadBanner(Banner, Bottom, DefaultBanner)", sdk.Calls[^1]);

        g.StartPlay();
        // Clearing first means the counts below cover only what the video causes.
        g.ClearMessages();
        sdk.RewardedAvailable = true;
        TopOnAD.Instance.ShowADVideo(AdType.Continue);  // what the end screen's continue button does
        sdk.PlayToEnd();
        // Gives the message posted at the video's end frames in which to be delivered before it is
        // counted.
        g.Step(2);
        Assert.Equal(1, g.Count("Success_VideoContinue"));
        // The reward must match the advert type that was asked for: a continue video must not pay
        // out the other video reward.
        Assert.Equal(0, g.Count("Success_VideoTrible"));
    }
}
