/*
 * Builds the trophies screen and, apart from it, the row its list is filled with. Build hangs a
 * scrolling column in a TallPanel and stores the parts TrophiesUI works with in that component's
 * fields; the column itself starts empty. Item makes one row in its unclaimed look and fills the
 * fields of its TrophyItem, whose code can then set texts, progress and state without searching
 * the tree. The row constants serve both methods, as the window's margins are worked out from the
 * row width.
 */
using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using Haymaker.Game.Data;

namespace Haymaker.Game.Screens;

/// <summary>The trophies screen: a tall panel with a scrolling column of trophy rows, and the row template.</summary>
internal static class TrophiesArt
{
    /// <summary>
    /// Stacked rows take 200 each plus 18 between them: five need 5 * 200 + 4 * 18 = 1072, and the
    /// column's padding adds 20.
    /// </summary>
    public const float RowWidth = 880f, RowHeight = 200f, RowGap = 18f;
    const float PanelWidth = 980f;

    public static Node Build()
    {
        var root = UiKit.Screen("TrophiesUI");
        var ui = root.AddComponent<TrophiesUI>();
        UiKit.Shade(root, "Shade", new Color(0.02f, 0.03f, 0.1f, 0.6f), blocks: true);

        var holder = UiKit.Full(root, "Holder");
        // The panel starts at the hidden position, while the shade, outside the holder, already
        // covers the screen.
        holder.LocalPosition = new Vector3(0, TrophiesUI.HiddenY, 0);
        ui.bg = holder;
        var body = TallPanel.Build(holder, "成就", PanelWidth, 130, 60, out _, out ui.closeBtn);
        TallPanel.Purse(body, "Coins", RewardType.Coin, new Vector2(-150, -195), TallPanel.Top);
        TallPanel.Purse(body, "Diamonds", RewardType.Diamond, new Vector2(150, -195), TallPanel.Top);

        var viewport = TallPanel.Inset(body, "Viewport", (PanelWidth - RowWidth) / 2 - 10, 40, (PanelWidth - RowWidth) / 2 - 10, 250);
        // The window is 900 wide, 10 more than a row on each side. This faint image lets drags in
        // the gaps between rows scroll the list.
        UiKit.Paint(viewport, "", color: new Color(1, 1, 1, 0.01f), touch: true);
        viewport.AddComponent<RectMask>();
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Viewport = viewport.GetComponent<RectTransform>();

        // The column hangs from the top; its height is set from the rows by the content adaptation.
        var content = Node.CreateTemplate("Content", viewport);
        var crt = content.AddComponent<RectTransform>();
        // Both anchors lie on the top edge, so the width follows the window and SizeDelta.Y is the
        // plain height, zero until it is set. The top pivot makes the column grow downwards.
        crt.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        crt.Pivot = new Vector2(0.5f, 1);
        crt.SizeDelta = new Vector2(0, 0);
        crt.AnchoredPosition = Vector2.Zero;
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Spacing = RowGap;
        column.Padding = new RectOffset(0, 0, 10, 10);
        column.ChildAlignment = TextAnchor.UpperCenter;
        // The layout only places the rows and never resizes them, so each keeps the size given in
        // Item.
        column.ChildControlWidth = false;
        column.ChildControlHeight = false;
        column.ChildForceExpandWidth = false;
        column.ChildForceExpandHeight = false;
        var adapt = content.AddComponent<Haymaker.Game.Adaptation.ContentAdapt>();
        // The adaptation must be told it handles a column, and it gets the vertical group to
        // match.
        adapt.type = Haymaker.Game.Adaptation.ContentAdapt.LayoutType.Verrtical;
        adapt.vlg = column;
        scroll.Content = crt;
        ui.content = content;
        ui.contentAdapt = adapt;
        ui.scrollRect = scroll;
        return root;
    }

    /// <summary>A row: title and bar on the left, the reward and the claim button on the right.</summary>
    public static Node Item()
    {
        var row = Node.CreateTemplate("TrophyItem");
        var rt = row.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(RowWidth, RowHeight);
        var item = row.AddComponent<TrophyItem>();
        UiKit.Paint(row, "ui/tab_off", sliced: true);

        UiKit.Picture(row, "Cup", "ui/star", new Vector2(110, 110), new Vector2(-360, 10), color: UiKit.Gold);
        item.title = UiKit.Label(row, "Title", "连续通过3关", 48, new Vector2(500, 70), new Vector2(-45, 40),
            color: UiKit.Ink, outline: UiKit.Cream, outlineWidth: 3, align: TextAnchor.MiddleLeft, enSize: 38);

        var track = UiKit.Picture(row, "Bar", "ui/bar_bg", new Vector2(470, 40), new Vector2(-60, -40), sliced: true).Node;
        // The fill is 12 smaller than the track both ways, which leaves a rim of 6 all round.
        var fill = UiKit.Picture(track, "Fill", "ui/white", new Vector2(458, 28), color: Color.FromBytes(255, 196, 48));
        // Progress is shown by how much of the image is drawn, left to right or back, so the node
        // keeps its full size at any value.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        item.process = fill;
        item.progressText = UiKit.Label(track, "Progress", "0/0", 30, new Vector2(460, 40), new Vector2(0, 1), outlineWidth: 3, translate: false);

        // The icon is sized by its sprite (the coin pile shrunk, the diamond not); the holder keeps both small.
        var reward = UiKit.Box(row, "Reward", new Vector2(10, 10), new Vector2(250, 48));
        reward.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        item.rewardImg = UiKit.Picture(reward, "RewardImg", "commonAtlas/vitory-jinbi", new Vector2(100, 100), Vector2.Zero);
        item.rewardText = UiKit.Label(row, "RewardText", "0", 40, new Vector2(140, 56), new Vector2(360, 48), color: UiKit.Gold,
            outlineWidth: 3, translate: false, align: TextAnchor.MiddleLeft);

        item.getButton = UiKit.Button(row, "GetBtn", "ui/btn_green", new Vector2(250, 96), new Vector2(300, -44), "领取", 48,
            outline: Color.FromBytes(23, 82, 16), enSize: 44);
        // Unreached rows show a grey, flat button.
        item.getButton.DisabledColor = new Color(0.5f, 0.5f, 0.55f, 0.85f);

        // Over the button once claimed: the tick and the word, on a plate that hides the button.
        var got = UiKit.Picture(row, "GetImg", "ui/btn_gray", new Vector2(250, 96), new Vector2(300, -44), sliced: true);
        UiKit.Picture(got.Node, "Check", "ui/check", new Vector2(64, 64), new Vector2(-80, 4));
        UiKit.Label(got.Node, "Label", "已领取", 40, new Vector2(160, 80), new Vector2(26, 4), outline: Color.FromBytes(71, 71, 71), enSize: 36);
        got.Node.SetActive(false);
        item.getImg = got;

        // The sparkle on a claimable row: two stars by the button, breathing.
        var star = UiKit.Box(row, "Star", new Vector2(10, 10), new Vector2(300, -44));
        var s1 = UiKit.Picture(star, "Star1", "ui/star", new Vector2(54, 54), new Vector2(-125, 40), color: UiKit.Gold).Node;
        s1.AddComponent<Pulse>().amount = 0.25f;
        var s2 = UiKit.Picture(star, "Star2", "ui/star", new Vector2(40, 40), new Vector2(128, -38), color: UiKit.Gold).Node;
        var p2 = s2.AddComponent<Pulse>();
        p2.amount = 0.3f;
        // Its own amount and period give the smaller star a beat of its own.
        p2.period = 0.9f;
        star.SetActive(false);
        item.star = star;
        return row;
    }
}
