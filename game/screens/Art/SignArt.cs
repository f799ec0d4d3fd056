using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Game.Screens;

/// <summary>The sign-in calendar: six day cells in two rows, the wide seventh day with its mystery skin, Claim.</summary>
internal static class SignArt
{
    const float CellW = 270, CellH = 330;

    public static Node Build()
    {
        var root = UiKit.Screen("SignUI");
        var ui = root.AddComponent<SignUI>();
        UiKit.Shade(root, "Shade", new Color(0.02f, 0.03f, 0.1f, 0.6f), blocks: true);

        var holder = UiKit.Full(root, "Holder");
        holder.LocalPosition = new Vector3(0, SignUI.HiddenY, 0);
        EndArt.Panel(holder, "每日签到", 84, out var body, width: 960, height: 1400);
        ui.bg = holder;
        ui.closeBtn = UiKit.IconButton(body, "Close", "ui/close", new Vector2(120, 120), new Vector2(440, 660));

        var cells = new Node[7];
        for (int i = 0; i < 6; i++)
        {
            float x = -290 + 290 * (i % 3);
            float y = 360 - 360 * (i / 3);
            cells[i] = Cell(body, i, new Vector2(CellW, CellH), new Vector2(x, y));
            UiKit.Label(cells[i], "Title", "第" + (i + 1) + "天", 46, new Vector2(CellW - 20, 70), new Vector2(0, 120),
                color: UiKit.Ink, outline: UiKit.Cream, outlineWidth: 3, enSize: 46);
            UiKit.Picture(cells[i], "Icon", "commonAtlas/coin", new Vector2(130, 130), new Vector2(0, 10)).PreserveAspect = true;
            UiKit.Label(cells[i], "Num", "x0", 52, new Vector2(CellW - 20, 70), new Vector2(0, -100), color: UiKit.Gold, translate: false);
            Signed(cells[i], new Vector2(CellW, CellH));
        }

        // The seventh day pays its table reward and a skin the player does not own yet.
        var wide = new Vector2(850, 300);
        var last = cells[6] = Cell(body, 6, wide, new Vector2(0, -370));
        UiKit.Label(last, "Title", "第7天", 50, new Vector2(300, 70), new Vector2(-250, 100),
            color: UiKit.Ink, outline: UiKit.Cream, outlineWidth: 3, enSize: 50);
        UiKit.Picture(last, "Icon", "commonAtlas/diamond", new Vector2(130, 130), new Vector2(-250, 0)).PreserveAspect = true;
        UiKit.Label(last, "Num", "x0", 52, new Vector2(300, 70), new Vector2(-250, -100), color: UiKit.Gold, translate: false);
        UiKit.Label(last, "Plus", "+", 90, new Vector2(100, 100), new Vector2(-30, 0), color: UiKit.Gold, translate: false);
        ui.skinImg = UiKit.Picture(last, "SkinImg", "commonBigAtlas/skin_mystery", new Vector2(210, 210), new Vector2(200, 20));
        ui.skinImg.PreserveAspect = true;
        UiKit.Label(ui.skinImg.Node, "Mystery", "神秘皮肤", 40, new Vector2(320, 60), new Vector2(0, -130),
            color: UiKit.Ink, outline: UiKit.Cream, outlineWidth: 3, enSize: 38);
        Signed(last, wide);
        ui.days = cells;

        ui.claimBtn = UiKit.Button(body, "ClaimBtn", "ui/btn_green", new Vector2(560, 160), new Vector2(0, -600), "领取", 68, outline: Color.FromBytes(23, 82, 16));
        return root;
    }

    // A cell's back, and the glow that marks the day a claim would pay, behind the rest.
    static Node Cell(Node body, int day, Vector2 size, Vector2 pos)
    {
        var cell = UiKit.Box(body, "Day_" + (day + 1), size, pos);
        UiKit.Paint(cell, "ui/tab_off", sliced: true);
        var today = UiKit.Picture(cell, "Today", "ui/tab_on", size + new Vector2(16, 16), sliced: true).Node;
        today.SetActive(false);
        return cell;
    }

    // Drawn last, over the reward: the claimed day greys out under a tick.
    static void Signed(Node cell, Vector2 size)
    {
        var mark = UiKit.Box(cell, "Signed", size, Vector2.Zero, active: false);
        // The cell's own sprite, darkened, so the shade keeps its rounded corners.
        UiKit.Paint(mark, "ui/tab_off", sliced: true, color: new Color(0.12f, 0.12f, 0.2f, 0.72f));
        UiKit.Picture(mark, "Check", "ui/check", new Vector2(130, 130), new Vector2(0, 20));
        // A plate under the word hides the amount it would sit on.
        var plate = UiKit.Picture(mark, "Plate", "ui/tab_off", new Vector2(size.X - 24, 70), new Vector2(0, -size.Y / 2 + 65), sliced: true,
            color: new Color(0.16f, 0.16f, 0.24f, 1f)).Node;
        UiKit.Label(plate, "Label", "已领取", 44, new Vector2(size.X - 30, 60), new Vector2(0, 2), enSize: 40);
    }
}
