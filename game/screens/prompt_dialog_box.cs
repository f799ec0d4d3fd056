using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using FrameWork;

namespace Haymaker.Game.Screens;

/// <summary>
/// The toast layer: each "show_prompt_dialog_box" request becomes one tile that shows for a second of
/// real time, rising and fading. Requests queue and come out one every 0.2 s.
/// </summary>
public class prompt_dialog_box : Component, IMessage
{
    public const string LayerPath = "Prefabs/UI/prompt_dialog_box";
    public const string TilePath = "Prefabs/UI/prompt_dialog_box_tile";
    const float Pace = 0.2f;
    const float Gap = 10f;

    public List<s_prompt_dialog_box_tile> m_tiles = new();
    public List<s_message> m_messages = new();
    public Node? m_Parent;
    /// <summary>Measures label widths (the widgets measure themselves; kept for the layout's record).</summary>
    public TextGenerator? TG;
    public float num = Pace;
    /// <summary>True while the layer is active; the pacing timer re-arms only while it is.</summary>
    public bool Disable;

    [NonSerializedField] Tween? pacing;
    [NonSerializedField] Tween? paceTimer;
    [NonSerializedField] Action<float>? setNum;
    [NonSerializedField] Action? tick;

    protected override void Start()
    {
        m_Parent = Node;
        ScreenArt.Ensure(); // the tile's template is built in code
        MessageCenter.Instance?.add_handle(this);
    }

    protected override void OnEnable()
    {
        Disable = true;
        // Shown again before the last tick of the old chain: that chain carries on, a second one would double the pace.
        if (pacing == null || !pacing.IsActive) Arm();
    }

    protected override void OnDisable() => Disable = false;

    protected override void OnDestroy()
    {
        pacing?.Kill();
        paceTimer?.Kill();
        if (MessageCenter.HasInstance) MessageCenter.Instance.remove_handle(this);
    }

    public void message(s_message message)
    {
        if (message.m_type == "show_prompt_dialog_box") m_messages.Add(message);
    }

    void Arm()
    {
        // Every chain runs the same 0.2 s from the same value: the finished timer is played again
        // rather than a new one made five times a second.
        if (paceTimer is { IsActive: true, IsComplete: true })
        {
            paceTimer.Restart();
            pacing = paceTimer;
            return;
        }
        paceTimer = Tween.Value(num, num - 1f, Pace, setNum ??= v => num = v)
            .SetEase(EaseType.Linear)
            .SetUpdate(UpdateClock.Real, true)
            .SetAutoKill(false)
            .OnComplete(tick ??= Tick);
        pacing = paceTimer;
    }

    void Tick()
    {
        pacing = null;
        num = Pace;
        add_tile();
        if (Disable && !IsDestroyed) Arm();
    }

    // Apart from add_tile: a lambda there would make its captured locals on every call, even the
    // ones that find nothing to show (five a second).
    static void FadeIn(CanvasGroup group, Node obj)
    {
        group.Alpha = 0f;
        Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, 0.1f).SetEase(EaseType.Linear).SetLink(obj);
    }

    /// <summary>Shows the oldest waiting request, if any.</summary>
    public void add_tile()
    {
        if (m_messages.Count == 0) return;
        var request = m_messages[0];
        m_messages.RemoveAt(0);

        var obj = ObjectPool.Instance.Create(TilePath, m_Parent ?? Node);
        if (obj == null) return; // the pool has said what is missing
        float y = request.m_floats.Count > 0 && request.m_floats[0] is IConvertible c ? c.ToSingle(System.Globalization.CultureInfo.InvariantCulture) : 0f;
        obj.LocalPosition = new Vector3(0, y, 0);
        obj.LocalScale = Vector3.One;

        var tile = new s_prompt_dialog_box_tile
        {
            obj = obj,
            label1 = obj.Find("label1")?.GetComponent<Text>(),
            icon = obj.Find("Icon")?.GetComponent<Image>(),
            label2 = obj.Find("label2")?.GetComponent<Text>(),
            plate = obj.GetComponent<Image>(),
        };

        obj.SetActive(true);
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null) FadeIn(group, obj);

        string text = Str(request, 0), iconName = Str(request, 1), text2 = Str(request, 2);
        float w1 = SetLabel(tile.label1, text);
        float rowWidth = w1;
        if (iconName.Length > 0 && tile.icon != null && tile.label2 != null)
        {
            tile.icon.Sprite = LoadIcon(iconName);
            tile.icon.SetNativeSize();
            tile.icon.Node.SetActive(true);
            tile.label2.Node.SetActive(true);
            float wi = tile.icon.RectTransform.SizeDelta.X;
            float w2 = SetLabel(tile.label2, text2);
            Place(tile.label1, -(w1 / 2 + wi / 2 + Gap));
            tile.icon.Node.LocalPosition = Vector3.Zero;
            Place(tile.label2, w2 / 2 + Gap + wi / 2);
            // The row is centred on the icon, so the plate must reach the longer side twice over.
            rowWidth = 2 * (MathF.Max(w1, w2) + Gap) + wi;
        }
        else
        {
            tile.icon?.Node.SetActive(false);
            tile.label2?.Node.SetActive(false);
            Place(tile.label1, 0);
        }
        if (tile.plate != null)
        {
            var size = tile.plate.RectTransform.SizeDelta;
            tile.plate.RectTransform.SizeDelta = new Vector2(rowWidth + 80f, size.Y);
            tile.plate.Alpha = PlateAlpha;
        }
        Paint(tile, 1f);
        m_tiles.Add(tile);
    }

    // The plate's sprite is already a see-through shade; at full alpha a bright cheer behind it no
    // longer shines through the toast's text.
    const float PlateAlpha = 1f;

    static string Str(s_message m, int i) => i < m.m_string.Count ? m.m_string[i] ?? "" : "";

    static float SetLabel(Text? label, string content)
    {
        if (label == null) return 0f;
        label.Content = content;
        return label.PreferredWidth;
    }

    static void Place(Text? label, float x)
    {
        if (label != null) label.Node.LocalPosition = new Vector3(x, 0, 0);
    }

    static Sprite? LoadIcon(string name)
    {
        var path = "Icons/" + name;
        var sprite = Haymaker.Engine.Resources.Exists(path) ? Haymaker.Engine.Resources.Load<Sprite>(path) : null;
        sprite ??= SpriteLibrary.Find(path);
        if (sprite == null) Log.Error("toast icon not found: " + path);
        return sprite;
    }

    protected override void Update()
    {
        float dt = Scene?.Time.UnscaledDeltaTime ?? 0f;
        for (int i = 0; i < m_tiles.Count;)
        {
            var tile = m_tiles[i];
            if (tile.time > 0) tile.time -= dt;
            if (tile.time < 0.8f)
            {
                Paint(tile, MathF.Max(0f, tile.time / 0.8f));
                if (!tile.tdestory && tile.obj != null)
                {
                    tile.tdestory = true;
                    tile.rise = tile.obj.LocalMoveTo(new Vector3(0, 300, 0), 0.8f)
                        .SetEase(EaseType.Linear).SetUpdate(UpdateClock.Real, true).SetLink(tile.obj);
                }
            }
            if (tile.time <= 0)
            {
                tile.rise?.Kill();
                if (tile.obj != null) Node.Destroy(tile.obj);
                m_tiles.RemoveAt(i);
                continue;
            }
            i++;
        }
    }

    // The outline and shadow go with the letters, or they would linger as a ghost of the text.
    static void Fade(Text? label, Color color)
    {
        if (label == null) return;
        label.Color = color;
        label.OutlineColor = label.OutlineColor.WithAlpha(color.A);
        label.ShadowColor = label.ShadowColor.WithAlpha(0.35f * color.A);
    }

    static void Paint(s_prompt_dialog_box_tile tile, float alpha)
    {
        var white = Color.White.WithAlpha(alpha);
        Fade(tile.label1, white);
        Fade(tile.label2, white);
        if (tile.icon != null) tile.icon.Color = white;
        if (tile.plate != null) tile.plate.Alpha = PlateAlpha * alpha;
    }
}
