/*
 * Builds a small test scene for the advert component. Its buttons call TopOnAD directly, but the
 * outcome does not come back from those calls: it arrives through MessageCenter, where
 * AdsDemoStatus listens and writes it on the status line. Build creates the canvas first, then the
 * component and its buttons, and last the listener, which is handed the status text.
 */
using System.Numerics;
using FrameWork;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Desktop.Demo;

/// <summary>
/// The advert component against the desktop's house adverts, with buttons for what the game's
/// screens ask of it: a rewarded video for the triple reward or a continue, an interstitial, the
/// banner on and off. A line at the top says what the game heard. The canvas is adapted to the
/// window's shape, so resizing the window shows the layout adaptation at work.
/// </summary>
public static class AdsDemo
{
    public const string Name = "ads";
    public const string StatusName = "AdStatus";

    static readonly Color Ink = Color.FromBytes(40, 30, 60);

    public static Scene Build(RunContext? run = null)
    {
        var scene = new Scene(Name, run: run);
        GameDataManager.LendTo(scene.RunContext);
        var cam = new Node("Main Camera").AddComponent<Camera>();
        cam.ClearColor = Color.FromBytes(120, 196, 240);

        var canvasNode = new Node("Canvas");
        canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<CanvasScaler>();
        canvasNode.AddComponent<AdaptationCanvas>();
        var root = canvasNode.GetComponent<RectTransform>()!;

        // Marks the 1080 × 1920 design area with a faint sheet, so that resizing the window shows
        // how the adapted canvas places it.
        var frame = Box(root, "Reference", Vector2.Zero, new Vector2(1080, 1920));
        var outline = frame.Node.AddComponent<Image>();
        outline.Color = new Color(1, 1, 1, 0.18f);
        outline.RaycastTarget = false;

        var title = Label(Box(root, "Title", new Vector2(0, 760), new Vector2(1000, 120)), "HOUSE ADVERTS", 84, Color.White);
        title.OutlineColor = Ink;
        title.OutlineWidth = 4;
        var status = Label(Box(root, StatusName, new Vector2(0, 600), new Vector2(1000, 160)), "Adverts load a few seconds after start", 40, Ink);
        status.HorizontalOverflow = HorizontalWrapMode.Wrap;

        var ad = new Node("TopOnAD").AddComponent<TopOnAD>();
        // The handlers look up the instance at the moment of the click, so a press does nothing
        // when there is none.
        Button(root, "VideoTriple", "ui/btn_green", "Triple coins video", new Vector2(0, 340), () => TopOnAD.Instance?.ShowPlaceADVideo(AdType.Trible));
        Button(root, "VideoContinue", "ui/btn_blue", "Continue video", new Vector2(0, 140), () => TopOnAD.Instance?.ShowADVideo(AdType.Continue));
        Button(root, "Interstitial", "ui/btn_purple", "Interstitial", new Vector2(0, -60), () => TopOnAD.Instance?.ShowInsVideo());
        // Captured by the handler below, so it lasts as long as the button. It remembers what was
        // last asked for, not whether a banner is really showing; the first press asks for one.
        bool bannerOn = false;
        Button(root, "Banner", "ui/btn_yellow", "Banner on / off", new Vector2(0, -260), () =>
        {
            bannerOn = !bannerOn;
            if (bannerOn) TopOnAD.Instance?.ShowBottomBanner();
            else TopOnAD.Instance?.HideBannerAd();
        });

        var listener = canvasNode.AddComponent<AdsDemoStatus>();
        // Set after the component is added; until then message() sees a null Status and returns.
        listener.Status = status;
        return scene;
    }

    /// <summary>
    /// Anchors keep their defaults, so positions count from the parent's centre with y upwards: the
    /// title at 760 lies near the top of the 1920 high frame, whose half is 960.
    /// </summary>
    static RectTransform Box(RectTransform parent, string name, Vector2 pos, Vector2 size)
    {
        var rt = new Node(name, parent.Node).AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    static Text Label(RectTransform rt, string text, int size, Color color)
    {
        var t = rt.Node.AddComponent<Text>();
        t.Content = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = TextAnchor.MiddleCenter;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// The image takes the press for the button on the same node. Rows are placed 200 apart and are
    /// 150 high, which leaves gaps of 50.
    /// </summary>
    static void Button(RectTransform root, string name, string sprite, string label, Vector2 pos, Action onClick)
    {
        var rt = Box(root, name, pos, new Vector2(640, 150));
        var img = rt.Node.AddComponent<Image>();
        img.SpritePath = sprite;
        img.Type = ImageType.Sliced;
        rt.Node.AddComponent<Button>().OnClick.AddListener(onClick);
        var text = new Node("Text", rt.Node).AddComponent<RectTransform>();
        // Anchors at the corners with a zero size delta make the label cover the whole button, so
        // its centred text sits in the middle.
        text.SetAnchors(Vector2.Zero, Vector2.One);
        text.SizeDelta = Vector2.Zero;
        var t = Label(text, label, 52, Color.White);
        t.OutlineColor = new Color(0, 0, 0, 0.35f);
        t.OutlineWidth = 3;
    }
}

/// <summary>Shows on the demo's status line what the advert component told the game.</summary>
public sealed class AdsDemoStatus : Component, IMessage
{
    public Text? Status;

    protected override void Start() => MessageCenter.Instance.add_handle(this);

    /// <summary>
    /// Unregisters so the centre does not keep calling a destroyed component. HasInstance is
    /// checked first because the centre may already be gone when the scene is torn down.
    /// </summary>
    protected override void OnDestroy()
    {
        if (MessageCenter.HasInstance) MessageCenter.Instance.remove_handle(this);
    }

    /// <summary>
    /// Called for messages from the centre. Types not listed here are ignored, leaving the last
    /// text on the line.
    /// </summary>
    public void message(s_message m)
    {
        if (Status == null) return;
        switch (m.m_type)
        {
            case "Success_VideoTrible": Status.Content = "Paid: triple coins (Success_VideoTrible)"; break;
            case "Success_VideoContinue": Status.Content = "Paid: another try (Success_VideoContinue)"; break;
            // The toast's text is the first string of the message; with an empty list only the
            // prefix is shown instead of an index error.
            case "show_prompt_dialog_box": Status.Content = "Toast: " + (m.m_string.Count > 0 ? m.m_string[0] : ""); break;
        }
    }
}
