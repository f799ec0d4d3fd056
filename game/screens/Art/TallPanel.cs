using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using Haymaker.Game.Data;

namespace Haymaker.Game.Screens;

/// <summary>
/// Pieces of the full-height economy screens (skins, trophies, shop): a cream panel that grows
/// with the screen's height, its ribbon title and close cross, and purse pills.
/// </summary>
internal static class TallPanel
{
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>
    /// A panel <paramref name="width"/> wide from <paramref name="top"/> units below the screen's
    /// top to <paramref name="bottom"/> above its bottom: taller phones give it more room.
    /// </summary>
    public static Node Build(Node holder, string title, float width, float top, float bottom, out Text titleText, out Button close)
    {
        var body = Node.CreateTemplate("Panel", holder);
        var rt = body.AddComponent<RectTransform>();
        rt.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f));
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.OffsetMin = new Vector2(-width / 2, bottom);
        rt.OffsetMax = new Vector2(width / 2, -top);
        UiKit.Paint(body, "ui/panel", sliced: true, touch: true);

        var band = UiKit.Picture(body, "Ribbon", "ui/panel_header", new Vector2(width - 60, 170), new Vector2(0, -10), anchor: Top, sliced: true).Node;
        titleText = UiKit.Label(band, "Title", title, 84, new Vector2(width - 260, 150), new Vector2(0, 8), outlineWidth: 7, enSize: 76);
        close = UiKit.IconButton(body, "Close", "ui/close", new Vector2(120, 120), new Vector2(-20, -10), anchor: new Vector2(1, 1));
        return body;
    }

    /// <summary>A rectangle stretched over its parent less the given margins (left, bottom, right, top).</summary>
    public static Node Inset(Node parent, string name, float left, float bottom, float right, float top)
    {
        var n = Node.CreateTemplate(name, parent);
        var rt = n.AddComponent<RectTransform>();
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.OffsetMin = new Vector2(left, bottom);
        rt.OffsetMax = new Vector2(-right, -top);
        return n;
    }

    /// <summary>A dark pill with a coin or diamond and the player's amount of it.</summary>
    public static void Purse(Node parent, string name, RewardType kind, Vector2 pos, Vector2? anchor = null)
    {
        var pill = UiKit.Picture(parent, name, "ui/bar_bg", new Vector2(250, 76), pos, anchor, sliced: true, color: new Color(0.2f, 0.15f, 0.3f, 0.85f)).Node;
        var icon = UiKit.Picture(pill, "Icon", kind == RewardType.Diamond ? "commonAtlas/diamond" : "commonAtlas/coin", new Vector2(86, 86), new Vector2(-105, 0));
        icon.PreserveAspect = true;
        var amount = UiKit.Label(pill, "Amount", "0", 46, new Vector2(170, 70), new Vector2(25, 2), outlineWidth: 3, translate: false);
        var purse = amount.Node.AddComponent<PurseText>();
        purse.kind = kind;
        purse.text = amount;
    }
}
