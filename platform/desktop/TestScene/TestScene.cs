/*
 * Assembles a demonstration scene entirely in code and hands it back. Build makes the scene first,
 * then the camera, light, ground, shapes, flag, pointer ball and music, none of which it passes to
 * the scene itself, so the scene's construction has to stay ahead of them. Plain solids go through
 * the Shape helper, and those that need more are adjusted on the node it returns. Motion comes
 * from the attached Spinner, WavingFlag and PointerFollower components, which run on each update
 * after Build has finished.
 */
using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Desktop;

/// <summary>
/// A small lit scene to check the window, the renderer and the pointer: a lawn with a sandy path,
/// a few coloured shapes, a slowly turning box and a ball that follows the pointer while it is held.
/// The camera looks down the path from the front, as the game's does.
/// </summary>
public static class TestScene
{
    public const string SpinnerName = "Spinner";
    public const string FollowerName = "Follower";

    public static Scene Build(RunContext? run = null)
    {
        var scene = new Scene(SceneCatalog.TestSceneName, run: run);

        var camNode = new Node("Main Camera");
        camNode.Position = new Vector3(0f, 7.5f, -9.5f);
        // From 7.5 up, the aim drops 7.1 over 14.5 units of depth, a downward tilt of about 26
        // degrees along +Z.
        camNode.LookAt(new Vector3(0f, 0.4f, 5f));
        var cam = camNode.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.NearClip = 0.3f;
        cam.FarClip = 120f;
        cam.ClearColor = Color.FromBytes(178, 222, 246);

        var sun = new Node("Sun");
        sun.Rotation = MathX.Euler(52f, -28f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromBytes(255, 246, 230);
        light.Intensity = 0.72f;
        light.Ambient = Color.FromBytes(104, 116, 140);

        var ground = new Node("Ground");
        ground.LocalScale = new Vector3(4f, 1f, 8f);
        ground.Position = new Vector3(0f, 0f, 28f);
        MeshRenderer.Create(ground, PrimitiveShape.Plane, Color.FromBytes(130, 196, 110)).CastShadow = false;

        var path = new Node("Path");
        path.LocalScale = new Vector3(0.34f, 1f, 8f);
        // Raised 0.01 above the lawn, as two planes at the same height would flicker through each
        // other.
        path.Position = new Vector3(0f, 0.01f, 28f);
        MeshRenderer.Create(path, PrimitiveShape.Plane, Color.FromBytes(222, 196, 150)).CastShadow = false;

        Shape("Box", PrimitiveShape.Box, Color.FromBytes(240, 112, 82), new Vector3(-2.6f, 0.6f, 3.2f), new Vector3(1.2f, 1.2f, 1.2f), 20f);
        Shape("Sphere", PrimitiveShape.Sphere, Color.FromBytes(86, 150, 232), new Vector3(2.4f, 0.7f, 2.4f), new Vector3(1.4f, 1.4f, 1.4f), 0f);
        Shape("Capsule", PrimitiveShape.Capsule, Color.FromBytes(250, 200, 70), new Vector3(-1.4f, 1.0f, 7.2f), new Vector3(1f, 1f, 1f), 0f);
        Shape("Cylinder", PrimitiveShape.Cylinder, Color.FromBytes(164, 110, 214), new Vector3(2.2f, 0.8f, 7.8f), new Vector3(1.1f, 0.8f, 1.1f), 0f);
        Shape("Cone", PrimitiveShape.Cone, Color.FromBytes(70, 190, 170), new Vector3(0.2f, 0.6f, 11.5f), new Vector3(1.2f, 1.2f, 1.2f), 0f);

        var spinner = Shape(SpinnerName, PrimitiveShape.Box, Color.FromBytes(255, 150, 190), new Vector3(0f, 1.3f, 4.8f), new Vector3(0.9f, 0.9f, 0.9f), 0f);
        // Replaces the rotation Shape set. Spinner turns about the world's up axis, so this tilt
        // is kept while the box goes round, once in 9 seconds at 40 degrees a second.
        spinner.LocalRotation = MathX.Euler(35f, 0f, 45f);
        spinner.AddComponent<Spinner>().DegreesPerSecond = 40f;

        // A coin that glows a little, and the row of aiming dots the game draws (unlit).
        var coin = Shape("Coin", PrimitiveShape.Cylinder, Color.FromBytes(255, 196, 48), new Vector3(-1.3f, 1.0f, 0.2f), new Vector3(0.7f, 0.07f, 0.7f), 0f);
        // Stands the thin disc on its edge, so that turning about the vertical shows its faces and
        // rim in turn.
        coin.LocalRotation = MathX.Euler(90f, 0f, 0f);
        coin.GetComponent<MeshRenderer>()!.Material!.Emission = new Color(0.22f, 0.15f, 0f);
        coin.AddComponent<Spinner>().DegreesPerSecond = 90f;
        for (int i = 0; i < 7; i++)
        {
            // Runs from 1/8 to 7/8, leaving out both ends of the curve. Squaring t for x bends the
            // row to the right: the first dot is at about x 0.03, z 1.78, the last at about x
            // 1.68, z 5.23.
            float t = (i + 1) / 8f;
            var dot = Shape("Dot_" + i, PrimitiveShape.Sphere, Color.White,
                new Vector3(2.2f * t * t, 0.45f, 1.2f + 4.6f * t), new Vector3(0.2f, 0.2f, 0.2f), 0f);
            var dr = dot.GetComponent<MeshRenderer>()!;
            dr.Material!.Unlit = true;
            dr.CastShadow = false;
        }

        // A soap bubble: blended, drawn after everything solid.
        var bubble = Shape("Bubble", PrimitiveShape.Sphere, new Color(0.7f, 0.86f, 1f, 0.4f), new Vector3(2.7f, 2.6f, 12f), new Vector3(1.3f, 1.3f, 1.3f), 0f);
        bubble.GetComponent<MeshRenderer>()!.Material!.RenderQueue = Material.QueueTransparent;

        // A flag on a pole: custom geometry that changes every frame.
        Shape("Pole", PrimitiveShape.Cylinder, Color.FromBytes(120, 110, 100), new Vector3(-3.4f, 1.6f, 12.5f), new Vector3(0.12f, 1.6f, 0.12f), 0f);
        var flag = new Node("Flag") { Position = new Vector3(-3.4f, 3.1f, 12.5f) };
        var cloth = flag.AddComponent<WavingFlag>();
        var fr = flag.AddComponent<MeshRenderer>();
        // Reading Mesh builds the cloth on first use; WavingFlag then reshapes this same object,
        // so the renderer needs no new assignment.
        fr.Mesh = cloth.Mesh;
        fr.Material = new Material("Flag", Color.White);
        fr.CastShadow = false;

        // The height 0.45 is half the ball's scale and equals PointerFollower's default Radius;
        // change them together, or the ball shifts vertically once dragged.
        var follower = Shape(FollowerName, PrimitiveShape.Sphere, Color.FromBytes(232, 64, 72), new Vector3(0f, 0.45f, 0.6f), new Vector3(0.9f, 0.9f, 0.9f), 0f);
        follower.AddComponent<PointerFollower>();
        var music = new Node("Music").AddComponent<AudioSource>();
        music.Clip = FrameWork.GameSounds.Get("bgm_grass");
        music.Loop = true;
        music.Volume = 0.5f;
        music.PlayOnAwake = true;

        return scene;
    }

    /// <summary>
    /// Sets only a turn about Y, in degrees; callers wanting a tilt overwrite LocalRotation
    /// afterwards. Those that fetch the MeshRenderer and its Material with "!" count on the Create
    /// call here having supplied both.
    /// </summary>
    static Node Shape(string name, PrimitiveShape shape, Color color, Vector3 position, Vector3 scale, float yaw)
    {
        var n = new Node(name);
        n.Position = position;
        n.LocalScale = scale;
        n.LocalRotation = MathX.Euler(0f, yaw, 0f);
        MeshRenderer.Create(n, shape, color);
        return n;
    }
}
