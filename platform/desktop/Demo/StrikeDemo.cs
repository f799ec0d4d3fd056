using System.Numerics;
using FrameWork;
using Haymaker.Engine;

namespace Haymaker.Desktop.Demo;

/// <summary>
/// The strike scene (--scene strike): the player rig from "Prefabs/Fight/Player" at the front of a
/// small fenced arena, a bystander straight ahead and a crate to the right. Drag sideways low on the
/// screen to bend the dotted curve, let go to strike. A few seconds after each strike the arena is
/// set up again, so it can be played over and over.
/// </summary>
public static class StrikeDemo
{
    public const string Name = "strike";
    public const string FigureName = "Bystander";

    public static Scene Build(RunContext? run = null)
    {
        var scene = new Scene(Name, run: run);
        scene.GetSystem<PhysicsWorld>();
        DemoStage.Camera(new Vector3(0.9f, 4.1f, -3.9f), new Vector3(0.15f, 0.6f, 4.6f), 54f);
        DemoStage.Sun();

        var lawn = new Node("Lawn") { Position = new Vector3(0f, 0f, 10f), LocalScale = new Vector3(5f, 1f, 5f) };
        MeshRenderer.Create(lawn, PrimitiveShape.Plane, Color.FromBytes(128, 200, 108)).CastShadow = false;
        var floor = new Node("ArenaFloor") { Position = new Vector3(0f, 0.004f, 5f), LocalScale = new Vector3(0.76f, 1f, 1.1f) };
        MeshRenderer.Create(floor, PrimitiveShape.Plane, Color.FromBytes(238, 212, 158)).CastShadow = false;
        var ground = new Node("GroundBody") { Position = new Vector3(0f, -0.5f, 8f) };
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        foreach (float x in new[] { -3.8f, 3.8f }) Rail(new Vector3(x, 0.55f, 5f), new Vector3(0.1f, 0.1f, 10.6f));
        Rail(new Vector3(0f, 0.55f, 10.3f), new Vector3(7.6f, 0.1f, 0.1f));

        // what the level scene provides: the curve's control point, the dots' parent, the effects' parent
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
        new Node("StrikeDemo").AddComponent<Flow>().Player = player.GetComponent<PlayerControl>();
        return scene;
    }

    static void Rail(Vector3 at, Vector3 size)
    {
        var n = new Node("Rail") { Position = at, Layer = Layers.Obstacle };
        n.AddComponent<BoxCollider>().Size = new Vector3(size.X, 1.1f, size.Z);
        MeshRenderer.Create(new Node("Look", n) { LocalScale = size }, PrimitiveShape.Box, Color.FromBytes(248, 246, 240));
    }

    static Node Crate(Vector3 at, float size)
    {
        var n = new Node("Crate") { Layer = Layers.Obstacle, Position = at + new Vector3(0f, size / 2, 0f), Rotation = MathX.Euler(0f, 12f, 0f) };
        n.AddComponent<BoxCollider>().Size = new Vector3(size, size, size);
        var wood = Color.FromBytes(200, 144, 84);
        var dark = Color.FromBytes(150, 98, 52);
        MeshRenderer.Create(new Node("Box", n) { LocalScale = new Vector3(size) }, PrimitiveShape.Box, wood);
        MeshRenderer.Create(new Node("Band", n) { LocalScale = new Vector3(size * 1.02f, size * 0.16f, size * 1.02f) }, PrimitiveShape.Box, dark).CastShadow = false;
        MeshRenderer.Create(new Node("Slat", n) { LocalScale = new Vector3(size * 0.16f, size * 1.02f, size * 1.02f) }, PrimitiveShape.Box, dark).CastShadow = false;
        return n;
    }

    /// <summary>
    /// Sets the arena up, lets the player strike, and sets it up again a while after each strike.
    /// The bystander is the game's person ("Prefabs/Characters/Man"): it goes down as a ragdoll when hit.
    /// </summary>
    public sealed class Flow : DemoStage.ResetFlow
    {
        readonly List<Node> props = new();

        protected override void Place()
        {
            foreach (var p in props) Node.Destroy(p);
            props.Clear();
            if (Resources.Load<Node>("Prefabs/Characters/Man") is { } man)
            {
                var person = Node.Scene!.Instantiate(man);
                person.Name = FigureName;
                person.Position = new Vector3(0.25f, 0f, 5.8f);
                person.Rotation = MathX.Euler(0f, 180f, 0f);
                // he stands and waits for the glove rather than walking his round
                foreach (var t in person.GetComponentsInChildren<TargetDefine>(includeInactive: true)) t.moveOpen = false;
                props.Add(person);
            }
            // right in the way of a straight punch: the glove has to hook round it
            props.Add(Crate(new Vector3(0.15f, 0f, 2.9f), 0.8f));
        }
    }
}
