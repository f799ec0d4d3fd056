/*
 * Builds the rating prompt: a shade, and over it a holder with the framed panel, whose holder and
 * two buttons are stored on the RateUI component for it to work with.
 */
using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Game.Screens;

/// <summary>The rating prompt: five gold stars, one line of text, rate now or later.</summary>
internal static class RateArt
{
    public static Node Build()
    {
        var root = UiKit.Screen("RateUI");
        var ui = root.AddComponent<RateUI>();
        UiKit.Shade(root, "Shade", new Color(0.02f, 0.03f, 0.1f, 0.55f), blocks: true);

        var holder = UiKit.Full(root, "Holder");
        // Starts at the hidden height, so the panel stays out of place until the holder is moved.
        // The shade hangs from the root and does not travel with it.
        holder.LocalPosition = new Vector3(0, RateUI.HiddenY, 0);
        EndArt.Panel(holder, "给我们评分", 80, out var body, width: 860, height: 900);
        ui.bg = holder;
        for (int i = 0; i < 5; i++)
        {
            float x = -300 + 150 * i;
            // Raises the stars into a shallow arch: for i from 0 to 4 the heights are 220, 235,
            // 250, 235, 220.
            float y = 220 + (i == 2 ? 30 : i == 1 || i == 3 ? 15 : 0);
            UiKit.Picture(body, "Star_" + (i + 1), "ui/star", new Vector2(140, 140), new Vector2(x, y));
        }
        var line = UiKit.Label(body, "Ask", "喜欢这个游戏吗？给我们五星好评吧！", 46, new Vector2(740, 160), new Vector2(0, 30),
            color: UiKit.Ink, outline: UiKit.Cream, outlineWidth: 2, enSize: 46);
        // Lets the sentence break into lines within its 740 width.
        line.HorizontalOverflow = HorizontalWrapMode.Wrap;
        ui.yesBtn = UiKit.Button(body, "YesBtn", "ui/btn_green", new Vector2(560, 160), new Vector2(0, -160), "去评分", 64, outline: Color.FromBytes(23, 82, 16));
        ui.noBtn = UiKit.Button(body, "NoBtn", "ui/btn_gray", new Vector2(420, 130), new Vector2(0, -330), "以后再说", 54, outline: Color.FromBytes(71, 71, 71));
        return root;
    }
}
