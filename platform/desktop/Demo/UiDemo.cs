/*
 * Builds a scene entirely in code, with no prefab for its widgets. Build makes the scene first,
 * since the nodes after it are created without naming one, then the 3D backdrop, the canvas and
 * the widget sections in turn. The sections keep no shared fields: each gets the canvas root, and
 * those with clickable parts also get one common AudioSource. Box places a node, and Img and Label
 * put a picture or text on it. Motion and paging are left to the components attached here, such as
 * Spinner, PagedScroll, BarAnimator and FadePulse.
 */
using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Desktop.Demo;

/// <summary>
/// A screen of every kind of widget the game's screens use, drawn over a small lit 3D backdrop:
/// chunky buttons that shrink and darken while held and click, a language toggle pair, a paged
/// scroll grid clipped to its viewport, a filling bar and a radial timer, Chinese and English side by
/// side in the game font, a fading tile and a turning glove seen through a model view.
/// </summary>
public static class UiDemo
{
    public const string Name = "ui";
    public const string ClickSound = "uibutton";
    /// <summary>
    /// Names the box around the counter; the Text component sits on a child node called "Text".
    /// GreetingName works the same way.
    /// </summary>
    public const string CounterName = "ClickCounter";
    public const string GreetingName = "Greeting";
    public const string GridName = "SkinGrid";
    /// <summary>
    /// This is the inner, stretched fill of the progress bar; the bar's background node is called
    /// "Bar".
    /// </summary>
    public const string BarName = "BarFill";
    public const string ModelName = "GloveView";

    /// <summary>
    /// The greeting starts with this line, so it has to belong to the tab that starts switched on,
    /// the first one in LanguageTabs.
    /// </summary>
    public const string GreetingCn = "拖动瞄准，松开出拳";
    public const string GreetingEn = "Drag to aim, release to punch";

    static readonly Color Ink = Color.FromBytes(58, 40, 30);
    static readonly Color Outline = Color.FromBytes(40, 30, 60);
    static readonly Color Cream = Color.FromBytes(255, 248, 230);

    // Pairs straight from the translation table, so both languages go through the same font.
    static readonly (string Cn, string En)[] Pairs =
    {
        ("金币不足", "Not enough coins"),
        ("观看视频获得三倍金币", "Watch a video for triple coins"),
        ("恭喜你通过了全部关卡！", "You have cleared every level!"),
    };

    /// <summary>
    /// Puts the whole screen together and returns the scene. The click source gets its clip before
    /// the sections run, because their handlers play that clip whenever a button or tab is used.
    /// </summary>
    public static Scene Build(RunContext? run = null)
    {
        var scene = new Scene(Name, run: run);
        Backdrop();

        var canvasNode = new Node("Canvas");
        canvasNode.AddComponent<Canvas>();
        var scaler = canvasNode.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // Sizes and offsets in the sections below are in units of this 1080 by 1920 reference.
        // Some boxes hang from the top edge and others from the centre: at 1920 high the greeting
        // ends 775 below the top and the skin panel starts at 960 - 160 = 800, which leaves 25
        // units between them. A shorter canvas narrows that gap.
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0;
        var root = canvasNode.GetComponent<RectTransform>()!;

        var click = new Node("UiSound").AddComponent<AudioSource>();
        click.Clip = FrameWork.GameSounds.Get(ClickSound);

        Header(root);
        Wallet(root);
        Buttons(root, click);
        LanguageTabs(root, click);
        SkinGrid(root, click);
        Bars(root);
        GloveView(root);
        Phrasebook(root);
        return scene;
    }

    // ------------------------------------------------------------------ 3D behind the UI

    static void Backdrop()
    {
        var camNode = new Node("Main Camera") { Position = new Vector3(0f, 5f, -10f) };
        // LookAt works from the node's present position, so the position is set first, in the
        // initializer.
        camNode.LookAt(new Vector3(0f, 1f, 4f));
        var cam = camNode.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.ClearColor = Color.FromBytes(120, 196, 240);

        var sun = new Node("Sun") { Rotation = MathX.Euler(50f, -30f, 0f) };
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromBytes(255, 246, 230);
        light.Intensity = 0.75f;
        light.Ambient = Color.FromBytes(110, 120, 150);

        var ground = new Node("Ground") { LocalScale = new Vector3(5f, 1f, 6f), Position = new Vector3(0f, 0f, 20f) };
        MeshRenderer.Create(ground, PrimitiveShape.Plane, Color.FromBytes(140, 206, 110)).CastShadow = false;
        // The crate's centre stands at half its height, 1.4 / 2 = 0.7, so it rests on the ground
        // at y 0. Changing its scale means changing that height too.
        Solid("Crate", PrimitiveShape.Box, Color.FromBytes(200, 144, 84), new Vector3(-3.2f, 0.7f, 4f), new Vector3(1.4f, 1.4f, 1.4f)).AddComponent<Spinner>().DegreesPerSecond = 25f;
        Solid("Ball", PrimitiveShape.Sphere, Color.FromBytes(240, 96, 90), new Vector3(3.1f, 0.8f, 3.2f), new Vector3(1.6f, 1.6f, 1.6f));
        Solid("Cask", PrimitiveShape.Cylinder, Color.FromBytes(150, 98, 52), new Vector3(0.4f, 0.9f, 9f), new Vector3(1.2f, 0.9f, 1.2f));
    }

    /// <summary>
    /// Makes a coloured primitive. The layer is not taken from the parent: a caller building on
    /// another layer must pass it for every piece, as GloveView does.
    /// </summary>
    static Node Solid(string name, PrimitiveShape shape, Color color, Vector3 at, Vector3 scale, Node? parent = null, int layer = Layers.Default)
    {
        var n = new Node(name, parent) { Layer = layer };
        // With a parent, the position is an offset from it; without one, it is a place in the
        // world. The glove's pieces depend on this, as their parent lies 100 units down.
        if (parent == null) n.Position = at; else n.LocalPosition = at;
        n.LocalScale = scale;
        MeshRenderer.Create(n, shape, color);
        return n;
    }

    // ------------------------------------------------------------------ widgets

    static void Header(RectTransform root)
    {
        var bar = Box(root, "Header", new Vector2(920, 160), top: true, pos: new Vector2(0, -110));
        Img(bar, "ui/panel_header", sliced: true);
        var title = Label(bar, "Title", "界面演示  UI DEMO", 76, Color.White);
        title.OutlineColor = Outline;
        title.OutlineWidth = 5;
        title.ShadowColor = new Color(0, 0, 0, 0.35f);
        title.ShadowOffset = new Vector2(0, -6);
    }

    /// <summary>
    /// Lays out three pills 260 wide at a step of 300, which leaves 40 between neighbours. The
    /// amounts are fixed text and do not follow the player's data.
    /// </summary>
    static void Wallet(RectTransform root)
    {
        (string icon, string amount, float x)[] items = { ("commonAtlas/coin", "12.3K", -300), ("commonAtlas/diamond", "888", 0), ("commonAtlas/key", "3/3", 300) };
        foreach (var (icon, amount, x) in items)
        {
            var pill = Box(root, "Wallet_" + amount, new Vector2(260, 86), top: true, pos: new Vector2(x, -250));
            Img(pill, "ui/bar_bg", sliced: true).Color = new Color(0.2f, 0.15f, 0.3f, 0.85f);
            // The icon is larger than the pill is high (96 against 86) and its left edge lies at
            // -110 - 48 = -158, so it juts 28 units past the pill's edge at -130. The amount is
            // shifted right to make room for it.
            var ic = Box(pill, "Icon", new Vector2(96, 96), pos: new Vector2(-110, 0));
            Img(ic, icon).PreserveAspect = true;
            var t = Label(pill, "Amount", amount, 46, Color.White, TextAnchor.MiddleCenter);
            t.RectTransform.AnchoredPosition = new Vector2(24, 0);
            t.OutlineColor = Outline;
            t.OutlineWidth = 3;
        }
    }

    /// <summary>
    /// The three buttons share one count: every handler captures the same local variable and the
    /// same label, which live on as long as the handlers do.
    /// </summary>
    static void Buttons(RectTransform root, AudioSource click)
    {
        var counter = Label(Box(root, CounterName, new Vector2(900, 70), top: true, pos: new Vector2(0, -525)), "Text", "点击次数 Clicks: 0", 44, Ink);
        int clicks = 0;
        (string sprite, string label)[] buttons = { ("ui/btn_green", "开始 Play"), ("ui/btn_yellow", "商店 Shop"), ("ui/btn_red", "关闭 Close") };
        for (int i = 0; i < buttons.Length; i++)
        {
            var (sprite, text) = buttons[i];
            // Centres fall at -340, 0 and 340; with a width of 320 that leaves 20 units between
            // buttons.
            var b = Box(root, "Button_" + i, new Vector2(320, 140), top: true, pos: new Vector2(-340 + i * 340, -400));
            Img(b, sprite, sliced: true);
            var button = b.Node.AddComponent<Button>();
            button.PressedScale = 0.92f;
            button.PressedColor = new Color(0.75f, 0.75f, 0.8f, 1f);
            var t = Label(b, "Label", text, 50, Color.White);
            t.RectTransform.AnchoredPosition = new Vector2(0, 6);
            t.OutlineColor = new Color(0, 0, 0, 0.55f);
            t.OutlineWidth = 4;
            button.OnClick.AddListener(() =>
            {
                click.PlayOneShot(click.Clip!);
                // The count goes up before it is joined to the text, so the first click shows 1.
                counter.Content = "点击次数 Clicks: " + ++clicks;
            });
        }
    }

    /// <summary>
    /// Switches only the greeting line between its two texts; the game's language setting is not
    /// touched.
    /// </summary>
    static void LanguageTabs(RectTransform root, AudioSource click)
    {
        var strip = Box(root, "Language", new Vector2(640, 110), top: true, pos: new Vector2(0, -630));
        Img(strip, "ui/bar_bg", sliced: true).Color = new Color(0.25f, 0.2f, 0.35f, 0.9f);
        var group = strip.Node.AddComponent<ToggleGroup>();
        var greeting = Label(Box(root, GreetingName, new Vector2(1000, 80), top: true, pos: new Vector2(0, -735)), "Text", GreetingCn, 52, Color.White);
        greeting.OutlineColor = Outline;
        greeting.OutlineWidth = 4;
        (string label, string say)[] tabs = { ("中文", GreetingCn), ("English", GreetingEn) };
        for (int i = 0; i < tabs.Length; i++)
        {
            var (label, say) = tabs[i];
            var tab = Box(strip, "Tab_" + label, new Vector2(300, 90), pos: new Vector2(-155 + i * 310, 0));
            var off = Img(tab, "ui/tab_off", sliced: true);
            // Anchors at opposite corners with a zero size make this picture cover the whole tab.
            var onBox = Box(tab, "On", Vector2.Zero, new Vector2(0, 0), new Vector2(1, 1));
            var on = Img(onBox, "ui/tab_on", sliced: true);
            // The overlay lies over the tab, so it is kept out of hit testing and presses go to
            // the tab's own background.
            on.RaycastTarget = false;
            var t = Label(tab, "Label", label, 46, Color.White);
            t.OutlineColor = new Color(0, 0, 0, 0.5f);
            t.OutlineWidth = 3;
            var toggle = tab.Node.AddComponent<Toggle>();
            toggle.TargetGraphic = off;
            toggle.Graphic = on;
            toggle.Group = group;
            // The first tab is switched on before the listener is added, so building the screen
            // neither plays the click nor rewrites the greeting.
            toggle.IsOn = i == 0;
            toggle.OnValueChanged.AddListener(isOn =>
            {
                // A change of tab also reports the one switched off. Without this return the click
                // could sound twice and the old tab's text could win.
                if (!isOn) return;
                click.PlayOneShot(click.Clip!);
                greeting.Content = say;
            });
        }
    }

    /// <summary>
    /// Builds a sideways strip of pages inside a masked viewport, with one dot per page below. Page
    /// count, strip width and dots all come from the same constant, so they stay in step.
    /// </summary>
    static void SkinGrid(RectTransform root, AudioSource click)
    {
        const int pages = 3, perPage = 6;
        var panel = Box(root, GridName, new Vector2(1000, 600), pos: new Vector2(0, -140));
        Img(panel, "ui/panel", sliced: true).Color = new Color(1, 1, 1, 0.94f);

        var viewport = Box(panel, "Viewport", new Vector2(900, 500), pos: new Vector2(0, 22));
        Img(viewport, "ui/white").Color = Color.FromBytes(246, 226, 190);
        viewport.Node.AddComponent<RectMask>();
        var scroll = viewport.Node.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        scroll.Viewport = viewport;

        // Anchored and pivoted at the left middle, the 2700-wide strip starts flush with the
        // viewport's left edge and page 0 shows first.
        var content = Box(viewport, "Content", new Vector2(900 * pages, 500), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        scroll.Content = content;
        var layout = content.Node.AddComponent<HorizontalLayoutGroup>();
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;

        var dots = new List<Image>();
        var dotRow = Box(panel, "Dots", new Vector2(300, 40), new Vector2(0.5f, 0), new Vector2(0.5f, 0), pos: new Vector2(0, 26));
        for (int p = 0; p < pages; p++)
        {
            var page = Box(content, "Page_" + p, new Vector2(900, 500));
            var grid = page.Node.AddComponent<GridLayoutGroup>();
            // Three columns take 3 * 260 + 2 * 30 + 40 = 880 of the page's 900 width; two rows
            // take 2 * 225 + 20 + 30 = 500, its full height. More than six items on a page would
            // not fit.
            grid.CellSize = new Vector2(260, 225);
            grid.Spacing = new Vector2(30, 20);
            grid.Padding = new RectOffset(20, 20, 15, 15);
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = 3;
            for (int i = 0; i < perPage; i++)
            {
                // Runs on across pages, from 0 to 17, and picks the colour, icon, lock and price
                // below. With three columns, id % 3 gives each column one colour.
                int id = p * perPage + i;
                var cell = Box(page, "Item_" + id, new Vector2(260, 225));
                Img(cell, id % 3 == 0 ? "ui/btn_blue" : id % 3 == 1 ? "ui/btn_purple" : "ui/btn_green", sliced: true);
                var button = cell.Node.AddComponent<Button>();
                button.OnClick.AddListener(() => click.PlayOneShot(click.Clip!));
                var icon = Box(cell, "Icon", new Vector2(130, 130), pos: new Vector2(0, 28));
                // Even ids show a fist and odd ids a man, and each pair shares a number: ids 6 and
                // 7 both use 3. The remainder wraps after eight pairs, so ids 16 and 17 use 0
                // again.
                Img(icon, (id % 2 == 0 ? "commonAtlas/fist_icon_" : "commonAtlas/man_icon_") + (id / 2 % 8)).PreserveAspect = true;
                // Marks ids 3, 7, 11 and 15. The lock is only a picture: the cell's button still
                // clicks like the others.
                if (id % 4 == 3)
                {
                    var lockBox = Box(cell, "Lock", new Vector2(64, 64), pos: new Vector2(88, 68));
                    Img(lockBox, "ui/lock").PreserveAspect = true;
                }
                var price = Label(cell, "Price", (id + 1) * 500 + "", 42, Color.White);
                price.RectTransform.SizeDelta = new Vector2(240, 56);
                price.RectTransform.AnchoredPosition = new Vector2(14, -66);
                price.OutlineColor = new Color(0, 0, 0, 0.6f);
                price.OutlineWidth = 3;
                var coin = Box(cell, "Coin", new Vector2(46, 46), pos: new Vector2(-86, -66));
                Img(coin, "commonAtlas/coin");
            }
            // Centres the row of dots for any page count; three pages give -56, 0 and 56.
            var dot = Box(dotRow, "Dot_" + p, new Vector2(34, 34), pos: new Vector2((p - (pages - 1) * 0.5f) * 56, 0));
            dots.Add(Img(dot, p == 0 ? "ui/dot_on" : "ui/dot"));
        }
        var pager = viewport.Node.AddComponent<PagedScroll>();
        pager.Scroll = scroll;
        pager.Pages = pages;
        pager.Dots = dots;
    }

    static void Bars(RectTransform root)
    {
        var back = Box(root, "Bar", new Vector2(760, 60), pos: new Vector2(-90, -495));
        Img(back, "ui/bar_bg", sliced: true);
        // On stretched anchors the size is added to the parent's, so -12 leaves a border of 6
        // units on each side: 748 by 48 inside 760 by 60.
        var fillBox = Box(back, BarName, new Vector2(-12, -12), new Vector2(0, 0), new Vector2(1, 1));
        var fill = Img(fillBox, "ui/white");
        fill.Color = Color.FromBytes(255, 196, 48);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var percent = Label(back, "Percent", "0%", 40, Color.White);
        percent.OutlineColor = Outline;
        percent.OutlineWidth = 3;

        var dial = Box(root, "Timer", new Vector2(120, 120), pos: new Vector2(400, -495));
        Img(dial, "ui/circle").Color = new Color(0.2f, 0.15f, 0.3f, 0.8f);
        var ringBox = Box(dial, "Ring", new Vector2(-16, -16), new Vector2(0, 0), new Vector2(1, 1));
        var ring = Img(ringBox, "ui/circle");
        ring.Color = Color.FromBytes(255, 196, 48);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        var coin = Box(dial, "Coin", new Vector2(74, 74));
        Img(coin, "commonAtlas/coin");

        // The fill amounts are not set here; this component is handed both filled images and the
        // percent text.
        var anim = back.Node.AddComponent<BarAnimator>();
        anim.Fill = fill;
        anim.Radial = ring;
        anim.Label = percent;
    }

    static void GloveView(RectTransform root)
    {
        var frame = Box(root, "ModelFrame", new Vector2(420, 330), pos: new Vector2(-270, -780));
        Img(frame, "ui/panel", sliced: true);
        // Stretched inside the 420 by 330 frame, the view measures 384 by 240. Raised by 24, it
        // leaves 21 units above and 69 below, where the caption goes.
        var view = Box(frame, ModelName, new Vector2(-36, -90), new Vector2(0, 0), new Vector2(1, 1), pos: new Vector2(0, 24));
        var mv = view.Node.AddComponent<ModelView>();
        mv.Background = Color.FromBytes(255, 214, 120);
        mv.CameraOffset = new Vector3(0, 0.15f, -3.2f);
        mv.FieldOfView = 28f;

        // The model waits far below the arena on the UI layer: only the view draws it.
        var glove = new Node("GameObjectOnUI") { Position = new Vector3(0, -100, 0), Layer = Layers.UI };
        // The turning and the tilt belong to this inner node, so the outer one, which the view has
        // as its target, stays still.
        var spin = new Node("Turn", glove) { Layer = Layers.UI };
        spin.AddComponent<Spinner>().DegreesPerSecond = 60f;
        var red = Color.FromBytes(228, 48, 58);
        Solid("Fist", PrimitiveShape.Sphere, red, new Vector3(0, 0.15f, 0), new Vector3(0.85f, 0.8f, 0.8f), spin, Layers.UI);
        Solid("Thumb", PrimitiveShape.Sphere, red, new Vector3(-0.38f, -0.05f, -0.12f), new Vector3(0.32f, 0.42f, 0.32f), spin, Layers.UI);
        Solid("Cuff", PrimitiveShape.Cylinder, Color.White, new Vector3(0, -0.4f, 0), new Vector3(0.5f, 0.22f, 0.5f), spin, Layers.UI);
        Solid("Band", PrimitiveShape.Cylinder, Color.FromBytes(40, 60, 160), new Vector3(0, -0.25f, 0), new Vector3(0.56f, 0.05f, 0.56f), spin, Layers.UI);
        spin.LocalRotation = MathX.Euler(-15f, 0f, 10f);
        mv.Target = glove;

        var caption = Label(frame, "Caption", "拳套 Gloves", 34, Ink);
        caption.RectTransform.AnchoredPosition = new Vector2(0, -116);
    }

    static void Phrasebook(RectTransform root)
    {
        var panel = Box(root, "Phrases", new Vector2(540, 330), pos: new Vector2(230, -780));
        Img(panel, "ui/panel", sliced: true);
        var list = panel.Node.AddComponent<VerticalLayoutGroup>();
        // The side padding leaves 540 - 52 = 488, the width of a row. Three rows need 3 * 90 + 2 *
        // 6 + 44 = 326 of the panel's 330, so a fourth pair needs a taller panel.
        list.Padding = new RectOffset(26, 26, 22, 22);
        list.Spacing = 6;
        list.ChildForceExpandHeight = false;
        list.ChildControlHeight = false;
        foreach (var (cn, en) in Pairs)
        {
            var row = Box(panel, "Pair_" + en, new Vector2(488, 90));
            var c = Label(row, "CN", cn, 34, Color.FromBytes(200, 60, 40), TextAnchor.UpperLeft);
            // Label makes a box only as tall as one line. Stretching both over the row lets the
            // upper and lower alignment set the Chinese above the English.
            Stretch(c.RectTransform);
            var e = Label(row, "EN", en, 28, Ink, TextAnchor.LowerLeft);
            Stretch(e.RectTransform);
        }

        // A toast-like tile that fades in and out as one group.
        var toast = Box(root, "Toast", new Vector2(620, 80), pos: new Vector2(0, -572));
        Img(toast, "ui/shade", sliced: true).Color = new Color(0.1f, 0.08f, 0.2f, 0.85f);
        var group = toast.Node.AddComponent<CanvasGroup>();
        var t = Label(toast, "Text", "淡入淡出  Fade in, fade out", 38, Color.White);
        t.OutlineColor = Outline;
        t.OutlineWidth = 2;
        toast.Node.AddComponent<FadePulse>().Group = group;
    }

    // ------------------------------------------------------------------ helpers

    static RectTransform Box(RectTransform parent, string name, Vector2 size, Vector2? aMin = null, Vector2? aMax = null, Vector2? pivot = null, Vector2 pos = default, bool top = false)
    {
        // Creates a child node with its rectangle. The size is the real size when both anchors
        // meet in one point, but an amount added to the parent's size when they lie apart.
        var n = new Node(name, parent.Node);
        var r = n.AddComponent<RectTransform>();
        // Anchors to the middle of the parent's top edge and ignores aMin and aMax; such boxes
        // need a negative y to hang below that edge.
        if (top) r.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        else r.SetAnchors(aMin ?? new Vector2(0.5f, 0.5f), aMax ?? aMin ?? new Vector2(0.5f, 0.5f));
        if (pivot != null) r.Pivot = pivot.Value;
        r.SizeDelta = size;
        r.AnchoredPosition = pos;
        return r;
    }

    static void Stretch(RectTransform r)
    {
        r.SetAnchors(Vector2.Zero, Vector2.One);
        r.SizeDelta = Vector2.Zero;
        r.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Adds the picture and returns it, so that callers can go on to set its tint, fill or aspect.
    /// </summary>
    static Image Img(RectTransform r, string sprite, bool sliced = false)
    {
        var img = r.Node.AddComponent<Image>();
        img.SpritePath = sprite;
        if (sliced) img.Type = ImageType.Sliced;
        return img;
    }

    static Text Label(RectTransform parent, string name, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        // Takes its width from the parent's SizeDelta, which is a real width only on an
        // unstretched box. A stretched parent has zero or less there, so 600 is used instead. The
        // height follows the font: size 50 gives 80.
        var r = Box(parent, name, parent.SizeDelta.X > 0 ? new Vector2(parent.SizeDelta.X, size * 1.6f) : new Vector2(600, size * 1.6f));
        var t = r.Node.AddComponent<Text>();
        t.Content = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // Labels lie over buttons and tabs, so they let presses through to the picture beneath.
        t.RaycastTarget = false;
        return t;
    }
}
