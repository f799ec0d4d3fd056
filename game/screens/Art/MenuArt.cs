using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Game.Screens;

/// <summary>
/// The start menu: the game's name up top, shop and skins on the left edge, trophies on the right,
/// "tap to start" low down, and the whole screen as the tap area behind them.
/// </summary>
internal static class MenuArt
{
    static readonly Vector2 Top = new(0.5f, 1), Bottom = new(0.5f, 0);

    public static Node Build()
    {
        var root = UiKit.Screen("MenuUI");
        var ui = root.AddComponent<MenuUI>();

        // Behind everything: the tap that starts play. Nearly clear, so the level shows.
        var tap = UiKit.Full(root, "TapArea");
        UiKit.Paint(tap, "", color: new Color(0, 0, 0, 0.01f), touch: true);
        var tapBtn = tap.AddComponent<Button>();
        tapBtn.PressedScale = 1f;
        UiKit.Bind(tapBtn, ui, nameof(MenuUI.OnClickTap));

        // The name hangs from the top, under the HUD's track and its keys, and "tap to start" stands on the bottom:
        // on a tall phone the fighter sits lower than on the 9:16 layout, and a centred label would
        // cover his legs.
        var title = UiKit.Label(root, "Title", "HAYMAKER", 150, new Vector2(1000, 200), new Vector2(0, -600), anchor: Top, color: UiKit.Gold, outlineWidth: 12, translate: false);
        title.ShadowOffset = new Vector2(0, -14);
        UiKit.Label(root, "Subtitle", "拖动瞄准，松开出拳", 48, new Vector2(1000, 80), new Vector2(0, -725), anchor: Top, enSize: 46);

        // Columns fill the screen so their local x of 0 is home; the buttons hug the edges, clear
        // below the name and its line.
        var left = UiKit.Full(root, "Left");
        left.LocalPosition = new Vector3(-MenuUI.SlideOut, 0, 0);
        ui.shopBtn = SideButton(left, "ShopBtn", "商店", "commonAtlas/coin", new Vector2(0, 0.5f), new Vector2(130, 60), "ui/btn_yellow");
        ui.skinBtn = SideButton(left, "SkinBtn", "皮肤", "commonAtlas/fist_icon_0", new Vector2(0, 0.5f), new Vector2(130, -200), "ui/btn_blue");
        ui.left = left;

        var right = UiKit.Full(root, "Right");
        right.LocalPosition = new Vector3(MenuUI.SlideOut, 0, 0);
        ui.trophiesBtn = SideButton(right, "TrophiesBtn", "成就", "ui/star", new Vector2(1, 0.5f), new Vector2(-130, 60), "ui/btn_purple");
        ui.tipImg = UiKit.Picture(ui.trophiesBtn.Node, "Tip", "ui/badge", new Vector2(64, 64), new Vector2(78, 78));
        ui.tipImg.Node.SetActive(false);
        ui.right = right;

        var start = UiKit.Label(root, "TapToStart", "点击开始", 84, new Vector2(900, 130), new Vector2(0, 320), anchor: Bottom, outlineWidth: 8, enSize: 80);
        start.Node.AddComponent<Pulse>();

        // Shown when the player taps after the last level.
        var remind = UiKit.Box(root, "Remind", new Vector2(860, 360), new Vector2(0, 60), active: false);
        UiKit.Paint(remind, "ui/panel", sliced: true);
        UiKit.Label(remind, "Line1", "恭喜你通过了全部关卡！", 54, new Vector2(800, 90), new Vector2(0, 60), color: UiKit.Ink, outline: UiKit.Cream, outlineWidth: 3, enSize: 50);
        UiKit.Label(remind, "Line2", "更多关卡敬请期待", 46, new Vector2(800, 80), new Vector2(0, -50), color: Color.FromBytes(160, 70, 20), outline: UiKit.Cream, outlineWidth: 3, enSize: 44);
        ui.remind = remind;
        return root;
    }

    static Button SideButton(Node column, string name, string label, string icon, Vector2 anchor, Vector2 pos, string sprite)
    {
        var b = UiKit.Button(column, name, sprite, new Vector2(200, 200), pos, anchor: anchor);
        UiKit.Picture(b.Node, "Icon", icon, new Vector2(120, 120), new Vector2(0, 22));
        UiKit.Label(b.Node, "Label", label, 44, new Vector2(200, 60), new Vector2(0, -62), enSize: 40);
        return b;
    }
}
