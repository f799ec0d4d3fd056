/*
 * Builds the shop's node tree and wires its purchase buttons to the ShopUI component on the root.
 * The tall panel comes from TallPanel; under its purses sit the remove-adverts card and two groups
 * of packs, all hung from the panel's top edge. Group builds both pack groups and gives each
 * button its record number as text, so the shop's handlers learn from that argument which pack was
 * tapped. Amounts and prices are built as placeholders.
 */
using System.Globalization;
using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using Haymaker.Game.Data;

namespace Haymaker.Game.Screens;

/// <summary>The shop: the remove-adverts offer on top, then six coin packs and six diamond packs, three to a row.</summary>
internal static class ShopArt
{
    const float PanelWidth = 980f;
    const float PackW = 280f, PackH = 220f;
    static readonly Vector2 Top = TallPanel.Top;
    /// <summary>
    /// Indexed by the pack's place in its group, so this and the list below need six entries; a
    /// shorter one would throw while the shop is being built.
    /// </summary>
    static readonly string[] CoinPiles = { "jinbi02", "jinbi02", "jinbi04", "jinbi04", "jinbi06", "jinbi06" };
    static readonly string[] DiamondPiles = { "diamond", "zuanshi02", "zuanshi02", "zuanshi06", "zuanshi06", "zuanshi06" };

    public static Node Build()
    {
        var root = UiKit.Screen("ShopUI");
        var ui = root.AddComponent<ShopUI>();
        UiKit.Shade(root, "Shade", new Color(0.02f, 0.03f, 0.1f, 0.6f), blocks: true);

        var holder = UiKit.Full(root, "Holder");
        holder.LocalPosition = new Vector3(0, ShopUI.HiddenY, 0);
        ui.bg = holder;
        var body = TallPanel.Build(holder, "商店", PanelWidth, 130, 60, out _, out ui.closeBtn);
        TallPanel.Purse(body, "Coins", RewardType.Coin, new Vector2(-150, -195), Top);
        TallPanel.Purse(body, "Diamonds", RewardType.Diamond, new Vector2(150, -195), Top);

        // The offer: a purple card that is its own button.
        var offer = UiKit.Button(body, "RemoveAd", "ui/btn_purple", new Vector2(880, 190), new Vector2(0, -360), anchor: Top);
        UiKit.Picture(offer.Node, "Icon", "ui/play", new Vector2(110, 110), new Vector2(-330, 8));
        UiKit.Picture(offer.Node, "Cross", "ui/close", new Vector2(70, 70), new Vector2(-290, -28));
        UiKit.Label(offer.Node, "Label", "移除广告", 68, new Vector2(600, 120), new Vector2(40, 8), outline: Color.FromBytes(60, 20, 90), enSize: 64);
        UiKit.Bind(offer, ui, nameof(ShopUI.OnClickRemoveAd));
        ui.removeAd = offer.Node;
        ui.removeAdBtn = offer;

        ui.allCoins = Group(body, "AllCoins", "金币", -480, ui, nameof(ShopUI.OnClickCoins), 0, "ui/btn_yellow", CoinPiles, out ui.coinsBtn);
        // Record numbers go on from the coin packs: coins take 0 to 5, diamonds 6 to 11. The coin
        // rows end at -480 - 518 = -998 and this title begins at -1015, so taller packs would run
        // into it.
        ui.allDiamonds = Group(body, "AllDiamonds", "钻石", -1050, ui, nameof(ShopUI.OnClickDiamonds), 6, "ui/btn_blue", DiamondPiles, out ui.diamondsBtn);
        return root;
    }

    // A header and two rows of three packs; button i is bound to the shop record firstId + i.
    static Node Group(Node body, string name, string title, float y, ShopUI ui, string method, int firstId, string sprite, string[] piles, out Button[] buttons)
    {
        var group = UiKit.Box(body, name, new Vector2(900, 10), new Vector2(0, y), Top);
        UiKit.Label(group, "Title", title, 56, new Vector2(500, 70), new Vector2(0, 0), color: UiKit.Ink, outline: UiKit.Cream, outlineWidth: 3, enSize: 52);
        buttons = new Button[6];
        for (int i = 0; i < 6; i++)
        {
            // Columns fall at -306, 0 and 306: the pack's width of 280 plus a gap of 26.
            float x = (i % 3 - 1) * (PackW + 26);
            // Whole-number division picks the row: packs 0 to 2 get 0 and 3 to 5 get 1, which puts
            // their centres at -166 and -408.
            float py = -56 - PackH / 2 - (i / 3) * (PackH + 22);
            var b = UiKit.Button(group, "Pack_" + i, sprite, new Vector2(PackW, PackH), new Vector2(x, py));
            // Children in this order: the shop reads the amount from child 1 and the price from child 2.
            UiKit.Picture(b.Node, "Icon", "commonAtlas/" + piles[i], new Vector2(120, 100), new Vector2(0, 52)).PreserveAspect = true;
            UiKit.Label(b.Node, "Amount", "x0", 44, new Vector2(PackW - 20, 56), new Vector2(0, -16), outlineWidth: 4, translate: false);
            // The plate is child 2 and the price text is a child of the plate, one level deeper
            // than the amount.
            var plate = UiKit.Picture(b.Node, "PricePlate", "ui/btn_green", new Vector2(PackW - 50, 62), new Vector2(0, -72), sliced: true).Node;
            UiKit.Label(plate, "Price", "0$", 40, new Vector2(PackW - 50, 60), new Vector2(0, 2), outline: Color.FromBytes(23, 82, 16), outlineWidth: 4, translate: false);
            // The number is worked out now and stored as text, so the third diamond pack passes
            // "8". The invariant culture keeps the text the same whatever the device's language.
            b.OnClick.Calls.Add(new PersistentCall(ui, method, (firstId + i).ToString(CultureInfo.InvariantCulture)));
            buttons[i] = b;
        }
        return group;
    }
}
