using System.Numerics;
using FrameWork;
using Haymaker.Engine;
using Haymaker.Tests.Game.Data;

namespace Haymaker.Tests.Game.Level;

/// <summary>
/// The rig from "Prefabs/Fight/Player" in a small arena, headless: ground, the scene's "ControlPoint"
/// and "Draws", a crate on "Obstacle" to the right and a person ("Prefabs/Characters/Man") straight ahead.
/// A spy on the bus counts the messages. Frames are stepped at 1/60 s.
/// </summary>
sealed class StrikeRig : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly DataWorld World = new();
    public readonly Scene Scene;
    public readonly Node Player;
    public readonly PlayerControl Control;
    public readonly Punch Punch;
    public readonly GameControl Game;
    public readonly Spy Bus = new();
    public Node? Person;
    public Node? Crate;

    public StrikeRig(int width = 1080, int height = 1920, bool person = true, bool crate = true, float personZ = 5f)
    {
        // a fixed source: the same dice every run
        Scene = World.NewScene("strike-test");
        Scene.ThrowExceptions = true;
        Scene.Random = new RandomSource(20261223);
        Scene.Screen.SetSize(width, height);
        new Node("ControlPoint");
        new Node("Draws");
        var ground = new Node("Ground") { Position = new Vector3(0, -0.5f, 5), Layer = Layers.Default };
        ground.AddComponent<BoxCollider>().Size = new Vector3(30, 1, 30);
        if (crate) Crate = Box("Crate", new Vector3(1.6f, 0.6f, 3.2f), new Vector3(0.8f, 1.2f, 0.8f), Layers.Obstacle);
        if (person)
        {
            // the game's own person: a ragdoll on "People", the arena's goal
            var man = Resources.Load<Node>("Prefabs/Characters/Man") ?? throw new InvalidOperationException("no person prefab");
            Person = Scene.Instantiate(man);
            Person.Position = new Vector3(0f, 0f, personZ);
        }

        Game = GameControl.Instance;
        // A bare controller: it would start the whole game when enabled; this arena sets the state itself.
        Game.Enabled = false;
        Game.gameState = GameState.Play;
        Game.gameData.TapToStart = true;
        MessageCenter.Instance.add_handle(Bus);

        var template = Resources.Load<Node>(ConstManager.PLAYER_PATH) ?? throw new InvalidOperationException("no rig prefab");
        Player = Scene.Instantiate(template);
        Control = Player.GetComponent<PlayerControl>()!;
        Scene.Step(Dt);
        Punch = Control.punch;
        // the start blocks input until the level lets the player aim
        Control.stop = false;
        // let the skins settle (two 0.1 s steps)
        Run(0.3f);
    }

    static Node Box(string name, Vector3 at, Vector3 size, int layer)
    {
        var n = new Node(name) { Position = at, Layer = layer };
        n.AddComponent<BoxCollider>().Size = size;
        var rb = n.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        return n;
    }

    public void Run(float seconds) => Scene.RunFor(seconds, Dt);

    public void Frame() => Scene.Step(Dt);

    /// <summary>Press at (x, y) pixels, drag sideways by dx over the given frames, release; nothing stepped after the release frame.</summary>
    public void Strike(float dx, float x = 540, float y = 400, int dragFrames = 12)
    {
        Scene.Pointer.Press(new Vector2(x, y));
        Frame();
        for (int i = 1; i <= dragFrames; i++)
        {
            Scene.Pointer.MoveTo(new Vector2(x + dx * i / dragFrames, y));
            Frame();
        }
        Scene.Pointer.Release();
        Frame();
    }

    /// <summary>Steps until the condition holds; false when it did not within the time.</summary>
    public bool RunUntil(Func<bool> done, float seconds = 5f)
    {
        for (float t = 0; t < seconds; t += Dt)
        {
            if (done()) return true;
            Frame();
        }
        return done();
    }

    public void Dispose()
    {
        Scene.Quit();
        World.Dispose();
    }

    public sealed class Spy : IMessage
    {
        public readonly List<string> Types = new();
        public int Count(string type) => Types.Count(t => t == type);
        public void message(s_message message) => Types.Add(message.m_type ?? "");
    }
}
