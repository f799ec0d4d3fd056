using System.Numerics;
using FrameWork;
using Haymaker.Engine;
using Haymaker.Tests.Game.Data;

namespace Haymaker.Tests.Game.Level;

/// <summary>
/// A scene for the characters: ground, a camera, big level 1 with sub-levels 1 and 2, a rig whose
/// glove handle points along +Z, and the shipped tables and prefabs. One physics step per frame.
/// </summary>
sealed class CharacterWorld : IDisposable
{
    public const float Dt = 0.02f;
    public readonly DataWorld Data = new();
    public readonly Scene Scene;
    public readonly Node Big;
    public readonly Node Sub1, Sub2;
    public readonly PlayerControl Player;
    public readonly Node Handle;
    public readonly List<string> Posted = new();

    public CharacterWorld(bool ground = true)
    {
        Scene = Data.NewScene("chars");
        Scene.ThrowExceptions = true;
        Scene.Random = new RandomSource(20261223);
        if (ground) Block(new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        var cam = new Node("Main Camera") { Position = new Vector3(0, 4, -8) };
        cam.LookAt(new Vector3(0, 1, 2));
        cam.AddComponent<Camera>();

        Big = new Node("BigLevel_1(Clone)");
        Sub1 = new Node("Level_1", Big);
        Sub2 = new Node("Level_2", Big) { Position = new Vector3(0, 0, 40) };

        var rig = new Node("Player");
        Handle = new Node("Handle", rig);
        var punch = rig.AddComponent<Punch>();
        punch.handle = Handle;
        Player = rig.AddComponent<PlayerControl>();
        Player.punch = punch;

        // a bare level controller: enabled, it would start the whole game around us
        GameControl.Instance.Enabled = false;
        GameControl.Instance.gameData.Level = 1;
        Data.Data.player.bigLevel = 1;
        MessageCenter.Instance.add_handle(new Listener(Posted));
    }

    /// <summary>A static box of scenery.</summary>
    public static Node Block(Vector3 centre, Vector3 size)
    {
        var n = new Node("Block") { Position = centre, Layer = Layers.Obstacle };
        n.AddComponent<BoxCollider>().Size = size;
        return n;
    }

    /// <summary>Turns the glove so it flies towards yaw degrees (0: +Z, 90: +X).</summary>
    public void AimGlove(float yaw) => Handle.Rotation = MathX.Euler(0, yaw, 0);

    public GameData GameData => GameControl.Instance.gameData;

    /// <summary>A copy of a character prefab standing at <paramref name="at"/> in a sub-level, facing yaw degrees.</summary>
    public T Spawn<T>(string prefab, Vector3 at, Node? sub = null, float yaw = 0f, Action<T>? setup = null) where T : Component
    {
        var template = Resources.Load<Node>(prefab) ?? throw new InvalidOperationException("no prefab " + prefab);
        var n = Node.Instantiate(template, sub ?? Sub1);
        n.LocalPosition = at;
        n.LocalRotation = MathX.Euler(0, yaw, 0);
        var c = n.GetComponent<T>()!;
        setup?.Invoke(c);
        return c;
    }

    public PeopleMove Man(Vector3 at, bool goal = false, bool walk = false, Node? sub = null, float yaw = 0f) =>
        Spawn<PeopleMove>("Prefabs/Characters/Man", at, sub, yaw, p =>
        {
            p.forTarget = goal;
            p.moveOpen = walk;
            p.randomTime = false;
            p.maxDelayTime = 0.1f;
        });

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Scene.Step(Dt);
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Dt - 1e-4f));

    public void Post(string type) => MessageCenter.Instance.add_message(new s_message { m_type = type });

    public static List<Node> Shown(TargetDefine t)
    {
        var list = new List<Node>();
        if (t.emojiPos == null) return list;
        for (int i = 0; i < t.emojiPos.ChildCount; i++)
            if (t.emojiPos.GetChild(i).ActiveSelf) list.Add(t.emojiPos.GetChild(i));
        return list;
    }

    public void Dispose()
    {
        Scene.Quit();
        Data.Dispose();
    }

    sealed class Listener(List<string> into) : IMessage
    {
        public void message(s_message message) => into.Add(message.m_type ?? "");
    }
}
