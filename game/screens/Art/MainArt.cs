using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using Haymaker.Game.Data;

namespace Haymaker.Game.Screens;

/// <summary>
/// The HUD: balances top left, settings and home top right, the big-level track with five sub-level
/// dots under them, keys and reward chances below, the cheer in the upper middle, the hand low down.
/// Nothing but its buttons takes touches: the level below is played through it.
/// </summary>
internal static class MainArt
{
    static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Top = new(0.5f, 1);

    public static Node Build()
    {
        var root = UiKit.Screen("MainUI");
        var ui = root.AddComponent<MainUI>();

        // Balances: a dark pill each, icon at its left end.
        ui.coinImg = Balance(root, "Coin", "commonAtlas/coin", new Vector2(200, -80), out ui.coinText);
        ui.diamondImg = Balance(root, "Diamond", "commonAtlas/diamond", new Vector2(200, -190), out ui.diamondText);

        ui.setBtn = UiKit.IconButton(root, "SetBtn", "ui/gear", new Vector2(130, 130), new Vector2(-90, -90), TopRight);
        ui.homeBtn = UiKit.IconButton(root, "HomeBtn", "ui/home", new Vector2(130, 130), new Vector2(-90, -240), TopRight);

        // Big-level track: current number, five dots, next number.
        var track = UiKit.Box(root, "Process", new Vector2(760, 140), new Vector2(0, -340), Top);
        UiKit.Picture(track, "Bar", "ui/bar_bg", new Vector2(560, 36), sliced: true);
        ui.currentLevel = LevelBadge(track, "Current", -330, "ui/btn_yellow");
        ui.nextLevel = LevelBadge(track, "Next", 330, "ui/btn_gray");
        ui.levels = new Node[ConstManager.levelCount];
        for (int i = 0; i < ui.levels.Length; i++)
        {
            float x = -220 + 110 * i;
            var marker = UiKit.Picture(track, "Level_" + (i + 1), "ui/dot", new Vector2(62, 62), new Vector2(x, 0)).Node;
            UiKit.Picture(marker, "Reached", "ui/dot_on", new Vector2(62, 62));
            var current = UiKit.Picture(marker, "Current", "ui/star", new Vector2(92, 92));
            current.Node.SetActive(false);
            marker.GetChild(0).SetActive(false);
            ui.levels[i] = marker;
        }

        // Keys found in this big level.
        var keys = UiKit.Box(root, "KeyInfo", new Vector2(300, 100), new Vector2(0, -470), Top, active: false);
        UiKit.Picture(keys, "Plate", "ui/shade", new Vector2(260, 96), sliced: true);
        UiKit.Picture(keys, "Icon", "commonAtlas/key", new Vector2(84, 84), new Vector2(-70, 0));
        ui.keyText = UiKit.Label(keys, "Text", "0/0", 56, new Vector2(160, 90), new Vector2(40, 0), translate: false);
        ui.keyInfo = keys;

        // Strikes of a reward level: one glove each, greyed when used.
        ui.rewardLevels = new Node[3];
        for (int i = 0; i < 3; i++)
        {
            var marker = UiKit.Box(root, "Chance_" + (i + 1), new Vector2(110, 110), new Vector2(-130 + 130 * i, -590), Top, active: false);
            UiKit.Picture(marker, "Glove", "ui/glove", new Vector2(110, 110));
            var used = UiKit.Picture(marker, "Used", "ui/glove", new Vector2(110, 110), color: new Color(0.25f, 0.25f, 0.28f, 0.9f));
            used.Node.SetActive(false);
            // The title rides on the middle marker, so it shows and hides with the chances.
            if (i == 1) UiKit.Label(marker, "BonusTitle", "奖励关", 60, new Vector2(600, 80), new Vector2(0, -100), color: UiKit.Gold, enSize: 56);
            ui.rewardLevels[i] = marker;
        }

        // High over the arena, clear of the impact and its burst, under the HUD's keys.
        ui.screenTextImg = UiKit.Picture(root, "ScreenText", "cheers/1", new Vector2(400, 120), new Vector2(0, 330));
        ui.cheersFont = SpriteLibrary.GetAtlas("cheers");

        ui.hand = UiKit.Picture(root, "Hand", "ui/hand", new Vector2(190, 190), new Vector2(0, -520));
        ui.hand.Node.SetActive(false);
        return root;
    }

    static Image Balance(Node root, string name, string icon, Vector2 pos, out Text text)
    {
        var pill = UiKit.Box(root, name, new Vector2(300, 86), pos, TopLeft);
        UiKit.Picture(pill, "Plate", "ui/shade", new Vector2(300, 80), sliced: true);
        text = UiKit.Label(pill, "Text", "0", 54, new Vector2(200, 80), new Vector2(30, 0), translate: false);
        return UiKit.Picture(pill, "Icon", icon, new Vector2(100, 100), new Vector2(-150, 0));
    }

    static Text LevelBadge(Node track, string name, float x, string sprite)
    {
        var badge = UiKit.Picture(track, name, sprite, new Vector2(130, 110), new Vector2(x, 0), sliced: true).Node;
        return UiKit.Label(badge, "Number", "1", 60, new Vector2(130, 100), new Vector2(0, 6), translate: false);
    }
}
