/*
 * Builds the node tree of the level-end screen and hands its working parts to the EndUI component
 * on the root. Build makes the win and the loss as two full-size siblings over one shade and
 * leaves both switched off, so the screen shows neither until one is turned on. Panel frames both
 * and gives back the body their contents hang from. The chest room, the rating prompt and the
 * settings call Panel too, so a change to its offsets or ribbon shows there as well.
 */
using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Game.Screens;

/// <summary>The level-end screen: a dimmed level under a cream panel with a red ribbon, for the win and for the loss.</summary>
internal static class EndArt
{
    public static Node Build()
    {
        var root = UiKit.Screen("EndUI");
        var ui = root.AddComponent<EndUI>();
        UiKit.Shade(root, "Shade", new Color(0.02f, 0.03f, 0.1f, 0.62f), blocks: true);

        // Win: ribbon, coin pile, the reward, Triple pulsing and Next showing late.
        var win = UiKit.Full(root, "WinPanel");
        win.SetActive(false);
        Panel(win, "关卡完成", 84, out var winBody);
        UiKit.Picture(winBody, "Rays", "ui/star", new Vector2(200, 200), new Vector2(-250, 250), color: UiKit.Gold.WithAlpha(0.9f));
        UiKit.Picture(winBody, "Rays2", "ui/star", new Vector2(150, 150), new Vector2(260, 280), color: UiKit.Gold.WithAlpha(0.9f));
        UiKit.Label(winBody, "RewardTitle", "奖励", 56, new Vector2(600, 80), new Vector2(0, 250), color: UiKit.Ink, outline: UiKit.Cream, outlineWidth: 3, enSize: 52);
        ui.coinImg = UiKit.Picture(winBody, "CoinImg", "commonBigAtlas/vitory-jinbi", new Vector2(300, 260), new Vector2(-110, 70)).Node;
        // Left-aligned, so the number keeps its left edge at 150 - 180 = -30 and grows to the
        // right, away from the coin pile, as digits are added.
        ui.coinCount = UiKit.Label(winBody, "CoinCount", "X0", 110, new Vector2(360, 140), new Vector2(150, 60), color: UiKit.Gold, outlineWidth: 8, translate: false, align: TextAnchor.MiddleLeft);
        ui.videoBtn = UiKit.Button(winBody, "VideoBtn", "ui/btn_green", new Vector2(640, 170), new Vector2(0, -170), "三倍金币", 64, outline: Color.FromBytes(23, 82, 16), enSize: 58);
        UiKit.Picture(ui.videoBtn.Node, "Play", "ui/play", new Vector2(90, 90), new Vector2(-250, 6));
        UiKit.Label(winBody, "VideoHint", "观看视频获得三倍金币", 36, new Vector2(760, 60), new Vector2(0, -290), color: UiKit.Ink, outline: UiKit.Cream, outlineWidth: 2, enSize: 34);
        // Built inactive on its own account: switching the win panel on does not bring this button
        // up, it has to be activated separately.
        ui.nextBtn = UiKit.Button(winBody, "NextBtn", "ui/btn_yellow", new Vector2(440, 140), new Vector2(0, -420), "下一关", 60, active: false);
        ui.winPanel = win;

        // Loss: ribbon, a glove that missed, Continue after a video, Restart.
        var fail = UiKit.Full(root, "FailPanel");
        fail.SetActive(false);
        // Keeps the default 880 by 1040, so offsets in failBody run from -520 to 520 in height, as
        // they do in winBody.
        Panel(fail, "挑战失败", 84, out var failBody, ribbon: "ui/btn_gray");
        UiKit.Picture(failBody, "Glove", "ui/glove", new Vector2(260, 260), new Vector2(0, 150), color: new Color(0.8f, 0.8f, 0.85f, 1f));
        ui.continueBtn = UiKit.Button(failBody, "ContinueBtn", "ui/btn_green", new Vector2(640, 170), new Vector2(0, -110), "继续挑战", 64, outline: Color.FromBytes(23, 82, 16));
        UiKit.Picture(ui.continueBtn.Node, "Play", "ui/play", new Vector2(90, 90), new Vector2(-250, 6));
        UiKit.Label(failBody, "ContinueHint", "观看视频从本关继续", 36, new Vector2(760, 60), new Vector2(0, -230), color: UiKit.Ink, outline: UiKit.Cream, outlineWidth: 2, enSize: 34);
        ui.restartBtn = UiKit.Button(failBody, "RestartBtn", "ui/btn_blue", new Vector2(480, 140), new Vector2(0, -370), "重新开始", 58, outline: UiKit.DeepBlue);
        ui.failPanel = fail;
        return root;
    }

    /// <summary>A cream panel with a ribbon title; <paramref name="body"/> is its centre.</summary>
    public static void Panel(Node parent, string title, int titleSize, out Node body, string ribbon = "ui/panel_header", float width = 880, float height = 1040)
    {
        body = UiKit.Box(parent, "Panel", new Vector2(width, height), new Vector2(0, -40));
        UiKit.Paint(body, "ui/panel", sliced: true, touch: true);
        // The ribbon straddles the panel's top edge: at height 1040 its centre is at 510 and it
        // spans 425 to 595, 75 above the edge at 520. Contents placed higher than that lower end
        // run under it.
        var band = UiKit.Picture(body, "Ribbon", ribbon, new Vector2(width - 60, 170), new Vector2(0, height / 2 - 10), sliced: true).Node;
        UiKit.Label(band, "Title", title, titleSize, new Vector2(width - 120, 150), new Vector2(0, 8), outlineWidth: 7, enSize: 76);
    }
}
