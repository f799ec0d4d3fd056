using System.Numerics;
using FrameWork;
using Haymaker.Engine;

namespace Haymaker.Desktop.Demo;

/// <summary>
/// The props scene (--scene props): the player rig at the front of a lawn with a row of props
/// straight ahead (a bottle, a balloon, a vase, a cask and a goal board) and more to the sides: a
/// snowman, a pig, a fly, a pipe, a tree, a car driving to and fro and a button whose stamp hangs
/// over the left of the row. A straight punch goes through the whole row; a bent one reaches the
/// sides. A few seconds after each strike the props are set up again.
/// </summary>
public static class PropsDemo
{
    public const string Name = "props";

    public static Scene Build(RunContext? run = null)
    {
        var scene = new Scene(Name, run: run);
        scene.GetSystem<PhysicsWorld>();
        DemoStage.Camera(new Vector3(0.6f, 5.4f, -4.6f), new Vector3(0.1f, 0.8f, 5.2f), 58f);
        DemoStage.Sun();

        var lawn = new Node("Lawn") { Position = new Vector3(0f, 0f, 10f), LocalScale = new Vector3(5f, 1f, 5f) };
        MeshRenderer.Create(lawn, PrimitiveShape.Plane, Color.FromBytes(128, 200, 108)).CastShadow = false;
        var ground = new Node("GroundBody") { Position = new Vector3(0f, -0.5f, 8f) };
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);

        new Node("ControlPoint");
        new Node("Draws");
        var effects = new Node("EffectParents");

        var game = GameControl.Instance;
        // a bare level controller: enabled, it would start the whole game; this scene sets the state itself
        game.Enabled = false;
        game.effectParents = effects;
        game.gameState = GameState.Play;
        game.gameData.TapToStart = true;

        var template = Resources.Load<Node>(ConstManager.PLAYER_PATH) ?? throw new InvalidOperationException("the rig prefab did not load");
        var player = scene.Instantiate(template);
        new Node("PropsDemo").AddComponent<Flow>().Player = player.GetComponent<PlayerControl>();
        return scene;
    }

    /// <summary>Where each prop stands (x, z) and which way it faces (yaw).</summary>
    static readonly (string Prefab, float X, float Z, float Yaw)[] Layout =
    {
        ("Bottle", 0.1f, 2.2f, 0f),
        ("Balloon", 0.15f, 3.2f, 0f),
        ("Broken", 0.1f, 4.2f, 0f),
        ("Cask", 0.15f, 5.2f, 0f),
        ("TargetBoard", 0.15f, 6.6f, 180f),
        ("Snowman", -1.6f, 4.6f, 180f),
        ("Pig", 2.0f, 5.0f, 200f),
        ("Fly", 1.4f, 2.4f, 180f),
        ("Pipe", -1.3f, 2.6f, 0f),
        ("Tree", -2.8f, 6.4f, 0f),
        ("Car", 2.6f, 8.4f, 0f),
        // the stamp hangs 2.5 m along the stand's forward: turned left, over the snowman
        ("Button", 0.95f, 4.0f, -70f),
    };

    /// <summary>Sets the props up, lets the player strike, and sets them up again a while after each strike.</summary>
    public sealed class Flow : DemoStage.ResetFlow
    {
        readonly List<Node> props = new();
        Node? arena;

        public Flow() => ResetAfter = 3.6f;

        protected override void Place()
        {
            if (arena != null) Node.Destroy(arena);
            props.Clear();
            arena = new Node("Arena");
            foreach (var (prefab, x, z, yaw) in Layout)
            {
                if (Resources.Load<Node>("Prefabs/Props/" + prefab) is not { } template) continue;
                var prop = Node.Scene!.Instantiate(template, arena);
                prop.Position = new Vector3(x, 0f, z);
                prop.Rotation = MathX.Euler(0f, yaw, 0f);
                props.Add(prop);
            }
        }
    }
}
