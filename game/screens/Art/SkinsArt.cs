/*
 * Puts together the skins screen as template nodes and hands SkinsUI the pieces it drives. Build
 * makes the tree from back to front, because a child added later is drawn over earlier ones, and
 * stores the working parts in fields of the SkinsUI component on the root. Drags reach that
 * component through calls kept by method name. Page, Item and Dot return separate templates
 * without a parent, meant for the content row, the pages and the dot row that Build leaves empty.
 * The shared size constants keep a page exactly as wide as the scroll window.
 */
using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using Haymaker.Game.Data;

namespace Haymaker.Game.Screens;

/// <summary>
/// The skins screen: purses, the turning preview, the glove and fighter tabs, a paged grid of
/// nine cells and its page dots; with the cell, the page and the dot templates the grid is built of.
/// </summary>
internal static class SkinsArt
{
    /// <summary>
    /// Three cells and two gaps take 3 * 260 + 2 * 40 = 860 of the 900 grid width, so only 40 units
    /// are left for a larger cell or gap.
    /// </summary>
    public const float CellSize = 260f;
    public const float CellGapX = 40f, CellGapY = 24f;
    /// <summary>
    /// The viewport's side margins come to (980 - 900) / 2 = 40, which makes the window exactly one
    /// page wide.
    /// </summary>
    const float PanelWidth = 980f;
    const float GridWidth = 900f;
    static readonly Vector2 Top = TallPanel.Top;

    public static Node Build()
    {
        var root = UiKit.Screen("SkinsUI");
        var ui = root.AddComponent<SkinsUI>();
        UiKit.Shade(root, "Shade", new Color(0.02f, 0.03f, 0.1f, 0.6f), blocks: true);

        var holder = UiKit.Full(root, "Holder");
        // The whole panel hangs from this node, so moving it moves everything but the shade, which
        // stays over the full screen.
        holder.LocalPosition = new Vector3(0, SkinsUI.HiddenY, 0);
        ui.bg = holder;
        var body = TallPanel.Build(holder, "拳套", PanelWidth, 130, 60, out ui.titleText, out ui.closeBtn);

        TallPanel.Purse(body, "Coins", RewardType.Coin, new Vector2(-150, -195), Top);
        TallPanel.Purse(body, "Diamonds", RewardType.Diamond, new Vector2(150, -195), Top);

        // The preview: a soft stage the model turns on; dragging sideways turns it.
        var stage = UiKit.Box(body, "ModelArea", new Vector2(GridWidth, 360), new Vector2(0, -420), Top);
        // The stage must be a raycast target for its PointerHooks to get presses. The glow and the
        // arrows are not, so a drag that starts on them still reaches the stage.
        UiKit.Paint(stage, "ui/tab_off", sliced: true, color: Color.FromBytes(200, 228, 255), touch: true);
        UiKit.Picture(stage, "Glow", "ui/circle", new Vector2(330, 330), color: Color.White.WithAlpha(0.55f));
        var view = UiKit.Full(stage, "ModelView");
        var mv = view.AddComponent<ModelView>();
        mv.FieldOfView = 30f;
        mv.CameraOffset = ui.fistCamera;
        ui.modelView = mv;
        var hooks = stage.AddComponent<PointerHooks>();
        // The calls are stored as a target and a method name, so copies of the template keep them;
        // nameof lets the compiler catch a rename.
        hooks.OnPointerDownEvent.Calls.Add(new PersistentCall(ui, nameof(SkinsUI.StartDragModel)));
        hooks.OnDragEvent.Calls.Add(new PersistentCall(ui, nameof(SkinsUI.DragModel)));
        hooks.OnPointerUpEvent.Calls.Add(new PersistentCall(ui, nameof(SkinsUI.StopDragModel)));
        UiKit.Picture(stage, "TurnLeft", "ui/arrow_left", new Vector2(70, 70), new Vector2(-380, 0), color: Color.White.WithAlpha(0.8f));
        UiKit.Picture(stage, "TurnRight", "ui/arrow_right", new Vector2(70, 70), new Vector2(380, 0), color: Color.White.WithAlpha(0.8f));
        // Anchored to the stage's lower right corner: 170 - 300 / 2 and 75 - 110 / 2 both leave a
        // margin of 20. It starts hidden.
        ui.buyButton = UiKit.Button(stage, "BuyBtn", "ui/btn_green", new Vector2(300, 110), new Vector2(-170, 75), "购买", 58,
            anchor: new Vector2(1, 0), outline: Color.FromBytes(23, 82, 16), active: false, enSize: 54);

        // The tabs, one toggle group: turning one on turns the other off.
        var tabs = UiKit.Box(body, "Tabs", new Vector2(720, 110), new Vector2(0, -660), Top).AddComponent<ToggleGroup>();
        // Two tabs of 350 centred at -185 and 185 fill the 720 strip and leave a gap of 20. One
        // starts on and the other off, as the group expects.
        ui.fistMenu = Tab(tabs, "FistMenu", "拳套", "commonAtlas/fist_icon_0", -185, on: true);
        ui.manMenu = Tab(tabs, "ManMenu", "人物", "commonAtlas/man_icon_0", 185, on: false);

        // The pages: a horizontal scroller over a row of grids, clipped to its window.
        var viewport = TallPanel.Inset(body, "Viewport", (PanelWidth - GridWidth) / 2, 100, (PanelWidth - GridWidth) / 2, 730);
        // A nearly clear image without a sprite gives the window a touch surface, so drags that
        // begin between cells scroll too.
        UiKit.Paint(viewport, "", color: new Color(1, 1, 1, 0.01f), touch: true);
        viewport.AddComponent<RectMask>();
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        // Without inertia the row does not glide on after the finger lifts, so StopDragContent
        // starts from a row at rest.
        scroll.Inertia = false;
        scroll.Viewport = viewport.GetComponent<RectTransform>();
        scroll.OnEndDragEvent.Calls.Add(new PersistentCall(ui, nameof(SkinsUI.StopDragContent)));

        var content = Node.CreateTemplate("Content", viewport);
        var crt = content.AddComponent<RectTransform>();
        crt.SetAnchors(Vector2.Zero, Vector2.One);
        // The pivot on the left edge keeps the first page in place while the row widens to the
        // right.
        crt.Pivot = new Vector2(0, 0.5f);
        crt.OffsetMin = Vector2.Zero;
        crt.OffsetMax = Vector2.Zero;
        var row = content.AddComponent<HorizontalLayoutGroup>();
        // Pages keep their own width, so each stays one window wide, while their height is
        // stretched to the window's.
        row.ChildControlWidth = false;
        row.ChildForceExpandWidth = false;
        row.ChildControlHeight = true;
        row.ChildForceExpandHeight = true;
        var adapt = content.AddComponent<Haymaker.Game.Adaptation.ContentAdapt>();
        adapt.hlg = row;
        scroll.Content = crt;
        ui.content = content;
        ui.contentAdapt = adapt;
        ui.scrollRect = scroll;

        // The scroll position lives in this bar's value; the dots show the page, so it stays unseen.
        var barNode = UiKit.Box(viewport, "Scrollbar", new Vector2(GridWidth, 8), new Vector2(0, 4), new Vector2(0.5f, 0));
        var bar = barNode.AddComponent<Scrollbar>();
        // The bar is tied to the scroll position both ways, so a touch on it must not change its
        // value.
        bar.Interactable = false;
        scroll.HorizontalScrollbar = bar;

        // The frame sticks out 11 units on each side of a cell, less than either gap, so it does
        // not reach the neighbours.
        var frame = UiKit.Picture(viewport, "Choose", "ui/tab_on", new Vector2(CellSize + 22, CellSize + 22), sliced: true);
        frame.Node.SetActive(false);
        ui.fistChoose = frame;

        var dots = UiKit.Box(body, "Pages", new Vector2(600, 44), new Vector2(0, 52), TallPanel.Bottom);
        var dotRow = dots.AddComponent<HorizontalLayoutGroup>();
        // Dots keep their own 36 units, so ten take 10 * 36 + 9 * 22 = 558 of the 600 width and an
        // eleventh would spill over.
        dotRow.Spacing = 22;
        dotRow.ChildAlignment = TextAnchor.MiddleCenter;
        dotRow.ChildControlWidth = false;
        dotRow.ChildControlHeight = false;
        dotRow.ChildForceExpandWidth = false;
        dotRow.ChildForceExpandHeight = false;
        ui.pageParent = dots;
        return root;
    }

    static Toggle Tab(ToggleGroup group, string name, string label, string icon, float x, bool on)
    {
        var n = UiKit.Box(group.Node, name, new Vector2(350, 110), new Vector2(x, 0));
        var back = UiKit.Paint(n, "ui/tab_off", sliced: true, touch: true);
        // Added before the icon and label, so the lit look covers the back without hiding them;
        // the toggle shows it only while on.
        var lit = UiKit.Picture(n, "On", "ui/tab_on", new Vector2(350, 110), sliced: true);
        UiKit.Picture(n, "Icon", icon, new Vector2(80, 80), new Vector2(-118, 4)).PreserveAspect = true;
        UiKit.Label(n, "Label", label, 54, new Vector2(230, 100), new Vector2(40, 6), enSize: 40);
        var t = n.AddComponent<Toggle>();
        t.TargetGraphic = back;
        t.Graphic = lit;
        t.Group = group;
        t.IsOn = on;
        return t;
    }

    /// <summary>One page of the grid: three rows of three cells from the top.</summary>
    public static Node Page()
    {
        var page = Node.CreateTemplate("SkinItems");
        var rt = page.AddComponent<RectTransform>();
        // The height is 3 * 260 + 2 * 24 + 20 = 848: the top padding uses 14 of the last 20 and 6
        // remain below.
        rt.SizeDelta = new Vector2(GridWidth, 3 * CellSize + 2 * CellGapY + 20);
        var grid = page.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(CellSize, CellSize);
        grid.Spacing = new Vector2(CellGapX, CellGapY);
        grid.Padding = new RectOffset(0, 0, 14, 0);
        // Child i lands in column i % 3 and row i / 3, so a page must get at most nine cells; a
        // tenth would open a fourth row.
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        return page;
    }

    /// <summary>A cell: its back (the selection frame goes under it), the icon, and the lock with the price.</summary>
    public static Node Item()
    {
        var cell = Node.CreateTemplate("SkinItem");
        var rt = cell.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(CellSize, CellSize);
        var item = cell.AddComponent<SkinItem>();
        var size = new Vector2(CellSize, CellSize);

        var back = UiKit.Full(cell, "Back");
        // The back takes the touch and the Button on its parent handles the press. The icon and
        // the lock are not raycast targets, so they do not block it.
        var backImg = UiKit.Paint(back, "ui/tab_off", sliced: true, touch: true);
        var b = cell.AddComponent<Button>();
        b.TargetGraphic = backImg;
        b.PressedScale = 0.95f;
        item.button = b;

        item.itemImg = UiKit.Picture(cell, "Icon", "commonAtlas/fist_icon_0", new Vector2(150, 150), new Vector2(0, 18));

        // Locked: the cell greys a little, a padlock in the corner, the price on a plate at the foot.
        var lockNode = UiKit.Box(cell, "Lock", size, Vector2.Zero);
        // The padlock and price are children of this node, so switching it off clears the whole
        // locked look at once. The template starts locked.
        item.lockImg = UiKit.Paint(lockNode, "ui/tab_off", sliced: true, color: new Color(0.1f, 0.1f, 0.2f, 0.35f));
        UiKit.Picture(lockNode, "Padlock", "ui/lock", new Vector2(64, 64), new Vector2(88, 88)).PreserveAspect = true;
        var plate = UiKit.Picture(lockNode, "Plate", "ui/bar_bg", new Vector2(CellSize - 30, 64), new Vector2(0, -CellSize / 2 + 44), sliced: true,
            color: new Color(0.16f, 0.12f, 0.3f, 0.92f)).Node;
        // Both currency icons share one spot, so one at a time should be active; the template
        // starts with the coin.
        item.coinImg = UiKit.Picture(plate, "Coin", "commonAtlas/coin", new Vector2(50, 50), new Vector2(-78, 0));
        item.diamondImg = UiKit.Picture(plate, "Diamond", "commonAtlas/diamond", new Vector2(50, 50), new Vector2(-78, 0));
        item.diamondImg.Node.SetActive(false);
        item.priceText = UiKit.Label(plate, "Price", "0", 42, new Vector2(150, 60), new Vector2(22, 2), color: UiKit.Gold, outlineWidth: 3, translate: false);
        return cell;
    }

    /// <summary>A page dot; its first child lights it.</summary>
    public static Node Dot()
    {
        var dot = Node.CreateTemplate("DarkImg");
        var rt = dot.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(36, 36);
        UiKit.Paint(dot, "ui/dot");
        // Keep this the first child, since the dot is lit through it. It starts off.
        var on = UiKit.Full(dot, "On");
        UiKit.Paint(on, "ui/dot_on");
        on.SetActive(false);
        return dot;
    }
}
