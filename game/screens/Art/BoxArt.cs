using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Game.Screens;

/// <summary>
/// The chest room: a cream panel with six closed chests in two rows, each over a hidden amount, the
/// keys left under them, and a clear overlay that takes the taps while a chest opens.
/// </summary>
internal static class BoxArt
{
    public const int BoxCount = 6;

    public static Node Build()
    {
        var root = UiKit.Screen("BoxUI");
        var ui = root.AddComponent<BoxUI>();
        UiKit.Shade(root, "Shade", new Color(0.02f, 0.03f, 0.1f, 0.62f), blocks: true);

        var holder = UiKit.Full(root, "Holder");
        holder.LocalPosition = new Vector3(0, BoxUI.HiddenY, 0);
        EndArt.Panel(holder, "幸运宝箱", 84, out var body, width: 960, height: 1240);
        ui.bg = holder;
        UiKit.Label(body, "Hint", "点击宝箱用钥匙打开", 46, new Vector2(820, 70), new Vector2(0, 440),
            color: UiKit.Ink, outline: UiKit.Cream, outlineWidth: 2, enSize: 42);

        ui.boxes = new Button[BoxCount];
        for (int i = 0; i < BoxCount; i++)
        {
            float x = -290 + 290 * (i % 3);
            float y = 190 - 360 * (i / 3);
            var slot = UiKit.Box(body, "Slot_" + (i + 1), new Vector2(260, 300), new Vector2(x, y));
            var box = UiKit.Button(slot, "Box", "commonAtlas/chest", new Vector2(240, 210), new Vector2(0, 20));
            // An opened chest shows its prize in full colour, not greyed as a spent button.
            box.DisabledColor = Color.White;
            var anim = box.Node.AddComponent<SpriteAnimation>();
            anim.Atlas = "commonAtlas";
            anim.Frames.AddRange(new[] { "chest", "chest_open1", "chest_open2", "chest_open3" });
            anim.FramesPerSecond = 8f;
            var amount = UiKit.Label(slot, "Num", "X0", 54, new Vector2(260, 70), new Vector2(0, -125), color: UiKit.Gold, translate: false);
            amount.Node.SetActive(false);
            ui.boxes[i] = box;
        }

        var keys = UiKit.Box(body, "Keys", new Vector2(520, 100), new Vector2(0, -430));
        UiKit.Label(keys, "Title", "剩余钥匙", 50, new Vector2(300, 90), new Vector2(-70, 0), color: UiKit.Ink, outline: UiKit.Cream, outlineWidth: 2, enSize: 44);
        UiKit.Picture(keys, "Icon", "commonAtlas/key", new Vector2(90, 90), new Vector2(130, 0));
        ui.keyText = UiKit.Label(keys, "Count", "0", 60, new Vector2(100, 90), new Vector2(215, 0), translate: false);

        // Takes every tap while a chest opens; off otherwise.
        ui.cullImg = UiKit.Shade(root, "Cull", new Color(0, 0, 0, 0), blocks: false);
        return root;
    }
}
