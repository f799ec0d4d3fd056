/*
 * Builds the settings screen and fills the fields of the SetUI component on its root. The panel
 * hangs in a holder that starts at SetUI.HiddenY, while the shade stays on the root, so moving the
 * holder slides the panel alone. Switch makes the sound and music rows, Choice the two language
 * tabs. The pictures are only built here; which of them matches the current setting is not decided
 * in this code.
 */
using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Game.Screens;

/// <summary>Settings: a panel dropping in from above with sound, music and language rows.</summary>
internal static class SetArt
{
    public static Node Build()
    {
        var root = UiKit.Screen("SetUI");
        var ui = root.AddComponent<SetUI>();
        UiKit.Shade(root, "Shade", new Color(0.02f, 0.03f, 0.1f, 0.55f), blocks: true);

        var holder = UiKit.Full(root, "Holder");
        holder.LocalPosition = new Vector3(0, SetUI.HiddenY, 0);
        EndArt.Panel(holder, "设置", 84, out var body, width: 860, height: 980);
        ui.bg = holder;
        // Sits on the panel's top right corner, reaching 20 past the right edge (390 + 60 against
        // 430). It is added after Panel has made the ribbon, so it lies over the ribbon's end.
        ui.close = UiKit.IconButton(body, "Close", "ui/close", new Vector2(120, 120), new Vector2(390, 470));

        ui.soundBtn = Switch(body, "Sound", "音效", 200, out ui.soundOn, out ui.soundOff);
        ui.musicBtn = Switch(body, "Music", "音乐", 20, out ui.musicOn, out ui.musicOff);

        UiKit.Label(body, "LanguageTitle", "语言", 60, new Vector2(300, 100), new Vector2(-230, -170), color: UiKit.Ink, outline: UiKit.Cream, outlineWidth: 3, enSize: 54);
        // Both tabs join this group, which makes them one choice: picking one language releases
        // the other.
        var group = UiKit.Box(body, "Languages", new Vector2(720, 140), new Vector2(0, -300)).AddComponent<ToggleGroup>();
        ui.chToggle = Choice(group, "Chinese", "中文", -180);
        ui.enToggle = Choice(group, "English", "English", 180);
        return root;
    }

    // A row: title on the left; on the right the button, showing "on" or "off".
    static Button Switch(Node body, string name, string title, float y, out Image onImg, out Image offImg)
    {
        UiKit.Label(body, name + "Title", title, 60, new Vector2(300, 100), new Vector2(-230, y), color: UiKit.Ink, outline: UiKit.Cream, outlineWidth: 3, enSize: 54);
        var n = UiKit.Box(body, name + "Btn", new Vector2(300, 130), new Vector2(180, y));
        // The node has no picture of its own, so this nearly clear one catches the taps for the
        // whole 300 by 130 area, whichever of the two pictures is showing.
        var hit = UiKit.Paint(n, "", color: new Color(0, 0, 0, 0.01f), touch: true);
        var b = n.AddComponent<Button>();
        b.TargetGraphic = hit;
        // "On" pictures show while the switch is off (tap to turn on), "off" ones while it is on.
        onImg = UiKit.Picture(n, name + "On", "ui/btn_gray", new Vector2(300, 130), sliced: true);
        UiKit.Label(onImg.Node, "Label", "已关闭", 54, new Vector2(260, 110), new Vector2(0, 6), outline: Color.FromBytes(71, 71, 71), enSize: 54);
        // Same size and place as the "on" picture, and both are built active. One must be hidden
        // to match the setting, or this later one covers the other.
        offImg = UiKit.Picture(n, name + "Off", "ui/btn_green", new Vector2(300, 130), sliced: true);
        UiKit.Label(offImg.Node, "Label", "开启", 54, new Vector2(260, 110), new Vector2(0, 6), outline: Color.FromBytes(23, 82, 16), enSize: 54);
        return b;
    }

    static Toggle Choice(ToggleGroup group, string name, string label, float x)
    {
        var n = UiKit.Box(group.Node, name, new Vector2(330, 130), new Vector2(x, 0));
        var back = UiKit.Paint(n, "ui/tab_off", sliced: true, touch: true);
        // Covers the back exactly, so the tab looks chosen while this shows and plain when it is
        // hidden.
        var on = UiKit.Picture(n, "On", "ui/tab_on", new Vector2(330, 130), sliced: true);
        // The language names are written each in its own language, never translated.
        UiKit.Label(n, "Label", label, 58, new Vector2(300, 110), new Vector2(0, 6), translate: false);
        var t = n.AddComponent<Toggle>();
        t.TargetGraphic = back;
        t.Graphic = on;
        t.Group = group;
        return t;
    }
}
