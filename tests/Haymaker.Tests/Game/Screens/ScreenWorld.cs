using System.Numerics;
using FrameWork;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using Haymaker.Tests.Engine.UI;
using Haymaker.Tests.Game.Data;

namespace Haymaker.Tests.Game.Screens;

/// <summary>
/// A portrait scene for the screens: a scaled canvas holding "PanelParent" and the toast layer, the
/// level controller, a sound manager with silent clips, game data over an in-memory store, and a
/// recorder of every message on the bus.
/// </summary>
sealed class ScreenWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly DataWorld Data = new();
    public readonly Scene Scene;
    public readonly Canvas Canvas;
    public readonly Node PanelParent;
    public readonly GameControl Control;
    public readonly SoundManager Sound;
    public readonly Recorder Messages;

    public ScreenWorld()
    {
        Scene = Data.NewScene();
        Scene.ThrowExceptions = true;
        Scene.Random = new RandomSource(20261223);
        ScreenArt.Ensure();
        Scene.Screen.SetSize(1080, 1920);
        var canvasNode = new Node("Canvas");
        Canvas = canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        Scene.GetSystem<UISystem>().FontMetrics = FixedMetrics.Instance;
        PanelParent = new Node("PanelParent", canvasNode);
        var rt = PanelParent.AddComponent<RectTransform>();
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.SizeDelta = Vector2.Zero;

        Control = new Node("GameControl").AddComponent<GameControl>();
        // A bare controller: enabled it would start the whole game; the screens are tested on their own here.
        Control.Enabled = false;
        Control.panelParent = PanelParent;
        GameDataManager.LevelData = () => Control.gameData;

        var soundNode = new Node("SoundManager");
        Sound = soundNode.AddComponent<SoundManager>();
        SoundManager.FillClips(Sound, new[] { "uibutton", "win", "fail", "bgm_grass" }, n => new AudioClip(n, new float[800], 8000));

        Messages = new Node("Recorder").AddComponent<Recorder>();
        MessageCenter.Instance.add_handle(Messages);
        Frame();
    }

    public GameDataManager Game => Data.Data;
    public Player Player => Data.Data.player;
    public GameData Level => Control.gameData;

    public void Dispose() => Data.Dispose();

    public void Frame(float dt = Dt) => Scene.Step(dt);

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) Frame();
    }

    public Node Open(string name)
    {
        var screen = GameSystem.Instance.OpenUi(PanelParent, name);
        Assert.NotNull(screen);
        Frame();
        return screen!;
    }

    public T Screen<T>(string name) where T : Component => Open(name).GetComponent<T>()!;

    public void Post(string type, int site = 0) => MessageCenter.Instance.add_message(new s_message { m_type = type, m_site = site });

    /// <summary>Presses and releases on the middle of a widget, a frame each, as a finger would.</summary>
    public void Tap(Component widget) => Tap(widget.Node);

    public void Tap(Node node)
    {
        Canvas.ForceUpdateCanvases();
        var r = node.GetComponent<RectTransform>()!.GetScreenRect();
        var at = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Scene.Pointer.Press(at);
        Frame();
        Scene.Pointer.Release(at);
        Frame();
    }

    /// <summary>Whether a node and all its parents are shown.</summary>
    public static bool Shown(Node? n) => n != null && n.ActiveInHierarchy;
    public static bool Shown(Component? c) => c != null && c.Node.ActiveInHierarchy;

    public int Plays(string clip) => Sound.Node.GetComponentsInChildren<AudioSource>().Count(s => s.IsPlaying && s.Clip?.Name == clip);
}

/// <summary>Keeps every message it sees.</summary>
sealed class Recorder : Component, IMessage
{
    public readonly List<s_message> Seen = new();
    public void message(s_message message) => Seen.Add(message);
    public IEnumerable<s_message> Of(string type) => Seen.Where(m => m.m_type == type);
}

/// <summary>Always the same draw.</summary>
sealed class FixedRandom(int value) : IRandom
{
    public float NextFloat() => 0.5f;
    public int NextInt(int minInclusive, int maxExclusive) => value;
}
