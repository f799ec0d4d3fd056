/*
 * Draws house adverts over the game and passes the player's clicks to the mediation. Create makes
 * the node and canvas, links the mediation and calls Build, which makes every widget once and
 * leaves both the banner and the full-screen advert inactive. From then on Update feeds real time
 * to the mediation's Tick, while the Show, Hide and SetCountdown methods only refill and toggle
 * those same widgets. The widget properties are null until Build has run, so an overlay has to
 * come from Create.
 */
using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Desktop.Ads;

/// <summary>
/// The desktop mediation's presence in the scene: a canvas above everything, holding the bottom
/// banner and the full-screen advert, and the clock the mediation's timers run on (real time, so
/// a paused game does not stop an advert). Built from the engine's widgets; the UI renderer draws it.
/// </summary>
public sealed class HouseAdOverlay : Component
{
    public const int SortingOrder = 32000;
    /// <summary>
    /// In canvas units, which the CanvasScaler turns into window pixels, so it is not a pixel
    /// height.
    /// </summary>
    public const float BannerHeight = 150f;

    /// <summary>
    /// Null between AddComponent and the next line of Create, so each use in this class checks for
    /// null first.
    /// </summary>
    internal DesktopAdMediation? Mediation;

    public RectTransform Banner { get; private set; } = null!;
    public RectTransform FullScreen { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;
    public Button AdCard { get; private set; } = null!;
    public Button BannerButton { get; private set; } = null!;
    public Text Countdown { get; private set; } = null!;
    public Text Headline { get; private set; } = null!;
    public Text Line { get; private set; } = null!;
    public Text Kind { get; private set; } = null!;
    public Image Progress { get; private set; } = null!;

    Image bannerBack = null!, bannerStripe = null!, bannerIcon = null!, cardBack = null!, cardBand = null!, cardIcon = null!;
    Text bannerHeadline = null!, bannerLine = null!, bannerCall = null!, cta = null!;
    /// <summary>
    /// The whole second now on the countdown. Real counts are never below 0, so -1 matches none and
    /// forces the next SetCountdown to write its text.
    /// </summary>
    int shownCount = -1;
    string shownDone = "";

    /// <summary>Builds the overlay's widgets on a new persistent node of the active scene.</summary>
    internal static HouseAdOverlay Create(DesktopAdMediation mediation)
    {
        var root = new Node("HouseAds") { Persistent = true, Layer = Layers.UI };
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        // As on a phone, the advert's own views take the touches that land on them (the banner).
        canvas.TakesPointer = true;
        var scaler = root.AddComponent<CanvasScaler>();
        // The whole 1080 × 1920 card fits any window shape.
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        // The mediation is linked before Build, but the click handlers read the field when
        // clicked, so they follow whatever it holds at that moment.
        var overlay = root.AddComponent<HouseAdOverlay>();
        overlay.Mediation = mediation;
        overlay.Build(canvas.RectTransform);
        return overlay;
    }

    /// <summary>
    /// The null check also guards the argument: without a mediation, Scene is not read at all.
    /// </summary>
    protected override void Update() => Mediation?.Tick(Scene!.Time.UnscaledDeltaTime);

    protected override void OnDestroy()
    {
        // FullScreen is still null if the node dies before Build. Otherwise the capture has to end
        // here, or the pointer would stay bound to a destroyed node when the overlay goes while an
        // advert is open.
        if (FullScreen != null) Node.Scene?.Pointer.EndCapture(FullScreen.Node);
        // Clears the mediation's link only if it still points here, so the late death of an old
        // overlay cannot drop a newer one.
        if (Mediation != null && ReferenceEquals(Mediation.Overlay, this)) Mediation.Overlay = null;
    }

    /// <summary>
    /// The size is added to the span between the anchors. With equal anchors it is the plain size;
    /// with stretched ones it is a difference, so a width of -420 in a 1080 wide parent gives 660,
    /// and zero fills the parent exactly.
    /// </summary>
    static RectTransform Box(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var rt = new Node(name, parent.Node) { Layer = Layers.UI }.AddComponent<RectTransform>();
        rt.SetAnchors(anchorMin, anchorMax);
        if (pivot != null) rt.Pivot = pivot.Value;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    /// <summary>
    /// An empty sprite name leaves SpritePath untouched, giving a plain block of colour. Touches
    /// are left on, so purely decorative images must switch RaycastTarget off themselves.
    /// </summary>
    static Image Img(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size, Color color, string sprite = "")
    {
        var img = Box(parent, name, anchorMin, anchorMax, pos, size).Node.AddComponent<Image>();
        if (sprite.Length > 0) img.SpritePath = sprite;
        img.Color = color;
        return img;
    }

    /// <summary>
    /// Labels ignore touches, so a press on the text reaches the button behind it.
    /// </summary>
    static Text Label(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size, int fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Box(parent, name, anchorMin, anchorMax, pos, size).Node.AddComponent<Text>();
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = align;
        t.RaycastTarget = false;
        t.OutlineColor = new Color(0, 0, 0, 0.45f);
        t.OutlineWidth = 2;
        return t;
    }

    void Build(RectTransform root)
    {
        var white = Color.White;
        var centre = new Vector2(0.5f, 0.5f);

        // ---- banner: a strip along the bottom, the screen's width
        Banner = Box(root, "Banner", Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, BannerHeight), new Vector2(0.5f, 0));
        // This image is the banner's touch surface. The pieces laid over it have RaycastTarget
        // off, so a press anywhere on the strip, even on PLAY, counts as one banner click.
        bannerBack = Banner.Node.AddComponent<Image>();
        BannerButton = Banner.Node.AddComponent<Button>();
        // No shrinking on press, which would pull the strip away from the screen's edges.
        BannerButton.PressedScale = 1f;
        BannerButton.OnClick.AddListener(() => Mediation?.BannerClicked());
        // Anchored to the top edge with its centre 4 below and a height of 8, so it fills the
        // banner's top 8 units.
        bannerStripe = Img(Banner, "Stripe", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -4), new Vector2(0, 8), white);
        bannerStripe.RaycastTarget = false;
        bannerIcon = Img(Banner, "Icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(95, 0), new Vector2(110, 110), white, "ui/glove");
        bannerIcon.PreserveAspect = true;
        bannerIcon.RaycastTarget = false;
        // Fits between the icon and the PLAY button. In a 1080 wide banner the text is 660 wide
        // around x = 530, so it runs from 200 to 860: the icon ends at 150 and the button starts
        // at 860. Changing one of these sizes means checking the others.
        bannerHeadline = Label(Banner, "Headline", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(-10, 28), new Vector2(-420, 60), 44, white, TextAnchor.MiddleLeft);
        bannerLine = Label(Banner, "Line", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(-10, -30), new Vector2(-420, 44), 28, white, TextAnchor.MiddleLeft);
        var call = Img(Banner, "Play", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-120, 0), new Vector2(200, 90), white, "ui/btn_yellow");
        call.Type = ImageType.Sliced;
        call.RaycastTarget = false;
        bannerCall = Label(call.RectTransform, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, 36, Color.FromBytes(90, 40, 0));
        bannerCall.Content = "PLAY";
        var tag = Label(Banner, "AdTag", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-30, -22), new Vector2(44, 28), 20, white);
        tag.Content = "Ad";
        // The banner waits hidden with the texts it first shows, so the window makes their letters
        // and outlines with the first screen instead of the frame the banner slides in.
        bannerHeadline.Content = HouseAd.All[0].Headline;
        bannerLine.Content = HouseAd.All[0].Line;
        Banner.Node.SetActive(false);

        // ---- full screen: a shade over the game and a card with the advert
        FullScreen = Box(root, "FullScreen", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var shade = FullScreen.Node.AddComponent<Image>();
        shade.Color = new Color(0.04f, 0.03f, 0.08f, 0.97f);       // blocks every touch meant for the game
        // On a 1920 high canvas the card's top edge is 190 below the screen's top (960 - 20 -
        // 750). The progress bar above it ends at 167, so a taller card would run into the top
        // bar.
        var card = Box(FullScreen, "Card", centre, centre, new Vector2(0, 20), new Vector2(960, 1500));
        cardBack = card.Node.AddComponent<Image>();
        AdCard = card.Node.AddComponent<Button>();
        AdCard.PressedScale = 0.99f;
        AdCard.OnClick.AddListener(() => Mediation?.FullScreenClicked());
        // Centred 170 above the card's bottom with a height of 340, so it covers exactly the
        // lowest 340 units, behind the install button.
        cardBand = Img(card, "Band", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 170), new Vector2(0, 340), white);
        cardBand.RaycastTarget = false;
        var ring = Img(card, "Ring", centre, centre, new Vector2(0, 260), new Vector2(560, 560), new Color(1, 1, 1, 0.22f), "ui/circle");
        ring.RaycastTarget = false;
        cardIcon = Img(card, "Icon", centre, centre, new Vector2(0, 260), new Vector2(420, 420), white, "ui/glove");
        cardIcon.PreserveAspect = true;
        cardIcon.RaycastTarget = false;
        Headline = Label(card, "Headline", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, -110), new Vector2(-80, 130), 104, white);
        Line = Label(card, "Line", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, -230), new Vector2(-100, 110), 46, white);
        Line.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var button = Img(card, "Install", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(560, 150), white, "ui/btn_green");
        button.Type = ImageType.Sliced;
        // Only looks like a button: the press passes through to AdCard, so the whole card acts as
        // one click target.
        button.RaycastTarget = false;
        cta = Label(button.RectTransform, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, 60, white);
        cta.Content = "PLAY FREE";

        // Top bar: what this is, the countdown, the close control, a progress bar.
        Kind = Label(FullScreen, "Kind", new Vector2(0, 1), new Vector2(0, 1), new Vector2(230, -90), new Vector2(380, 70), 36, new Color(1, 1, 1, 0.8f), TextAnchor.MiddleLeft);
        Countdown = Label(FullScreen, "Countdown", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-330, -90), new Vector2(360, 70), 40, white, TextAnchor.MiddleRight);
        // A child of FullScreen rather than of the card, so closing does not also press AdCard and
        // count as an advert click.
        var close = Img(FullScreen, "Close", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-80, -90), new Vector2(96, 96), white, "ui/close");
        CloseButton = close.Node.AddComponent<Button>();
        CloseButton.OnClick.AddListener(() => Mediation?.CloseClicked());
        // The width of -120 leaves a margin of 60 on each side. The fill below is its child and
        // stretches with it.
        var barBack = Img(FullScreen, "ProgressBack", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -160), new Vector2(-120, 14), new Color(1, 1, 1, 0.25f));
        barBack.RaycastTarget = false;
        Progress = Img(barBack.RectTransform, "Progress", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Color.FromBytes(255, 221, 87), "ui/white");
        Progress.Type = ImageType.Filled;
        Progress.FillMethod = FillMethod.Horizontal;
        Progress.FillAmount = 0;
        Progress.RaycastTarget = false;
        FullScreen.Node.SetActive(false);
    }

    /// <summary>
    /// Fills the widgets before activating the node, so the previous advert never flashes up.
    /// Calling it while the banner is visible simply swaps the advert.
    /// </summary>
    internal void ShowBanner(HouseAd ad)
    {
        bannerBack.Color = ad.Top;
        bannerStripe.Color = ad.Accent;
        bannerIcon.SpritePath = ad.Icon;
        bannerHeadline.Content = ad.Headline;
        bannerLine.Content = ad.Line;
        Banner.Node.SetActive(true);
    }

    internal void HideBanner() => Banner.Node.SetActive(false);

    internal void ShowFullScreen(HouseAd ad, bool rewarded)
    {
        cardBack.Color = ad.Top;
        cardBand.Color = ad.Bottom;
        cardIcon.SpritePath = ad.Icon;
        Headline.Content = ad.Headline;
        Headline.Color = ad.Accent;
        Line.Content = ad.Line;
        Kind.Content = rewarded ? "Rewarded video" : "Advert";
        Progress.FillAmount = 0;
        // Forgets the last count, so the first SetCountdown for this advert writes its text even
        // if the second is the same as before.
        shownCount = -1;
        FullScreen.Node.SetActive(true);
        // A full-screen advert is a screen of its own: the game sees no touch until it closes.
        Node.Scene?.Pointer.Capture(FullScreen.Node);
    }

    internal void HideFullScreen()
    {
        // Undoes both halves of ShowFullScreen: hiding alone would leave the pointer captured and
        // the game deaf to touches.
        FullScreen.Node.SetActive(false);
        Node.Scene?.Pointer.EndCapture(FullScreen.Node);
    }

    /// <summary>
    /// Shows "waiting N" while seconds are left, then the done text; the text is rebuilt only when
    /// its whole second changes.
    /// </summary>
    internal void SetCountdown(string waiting, string done, float secondsLeft, float progress, bool closable)
    {
        // Rounds up, so the done text appears only when no time is left: 4.2 shows 5, 0.3 shows 1,
        // and 0 or below gives 0.
        int whole = (int)MathF.Ceiling(MathF.Max(0, secondsLeft));
        // The done text is compared by reference, which is cheap each frame, but callers should
        // pass the same string object, or the label is rebuilt on every call. A changed waiting
        // text alone is not noticed until the second changes.
        if (whole != shownCount || !ReferenceEquals(done, shownDone))
        {
            shownCount = whole;
            shownDone = done;
            Countdown.Content = whole > 0 ? waiting + whole : done;
        }
        Progress.FillAmount = Math.Clamp(progress, 0, 1);
        // Touches the node only when its state differs, since this may run every frame.
        if (CloseButton.Node.ActiveSelf != closable) CloseButton.Node.SetActive(closable);
    }
}
