using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using FrameWork;
using Haymaker.Game.Data;
using Haymaker.Game.Level;
using Haymaker.Game.Adaptation;
using Haymaker.Game.Services;

namespace Haymaker.Game.Screens;

/// <summary>
/// Builds the game's one scene: camera and light, the anchors the game finds by name ("Envs",
/// "PanelParent", "Draws", "ControlPoint", "FlyReward"), the effect parent, snow and win particles,
/// the skin showcase, the sound manager and the level controller, which loads the rest when it
/// starts. The program and the tests boot the same scene.
/// </summary>
public static class GameScene
{
    public const string Name = "game";
    /// <summary>The camera's field of view in the menu view; play zooms in to 70.</summary>
    public const float MenuFieldView = 84f;
    /// <summary>Where the camera sits and looks, relative to the player's feet.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 4.7f, -5.0f);
    public static readonly Vector3 LookOffset = new(0f, 0.7f, 5.8f);

    /// <param name="sounds">Make the sound library (the synthesised clips); tests that need silence and speed pass false.</param>
    /// <param name="random">The scene's random source, for its particles and the walkers' dice (a fixed one makes runs repeat).</param>
    /// <param name="run">The run the scene belongs to (store, settings, host, adverts, sound); a new one in memory when null.</param>
    public static Scene Build(bool sounds = true, IRandom? random = null, RunContext? run = null)
    {
        var scene = new Scene(Name, run: run);
        // The profile's owner is lent to the rooms below (sound switches, the adverts' audience).
        GameDataManager.LendTo(scene.RunContext);
        if (random != null) scene.Random = random;
        var rnd = scene.Random;

        var camNode = new Node("Main Camera") { Position = CameraOffset };
        camNode.LookAt(LookOffset);
        var cam = camNode.AddComponent<Camera>();
        cam.FieldOfView = MenuFieldView;
        cam.NearClip = 0.3f;
        cam.FarClip = 160f;
        cam.ClearColor = Color.FromBytes(156, 212, 250);

        var vcamNode = new Node("CM vcam1");
        vcamNode.SetWorldPose(camNode.Position, camNode.Rotation);
        var vcam = vcamNode.AddComponent<FollowCamera>();
        vcam.FollowOffset = CameraOffset;
        vcam.LookAtOffset = LookOffset;
        vcam.Damping = new Vector3(0.6f, 0.6f, 0.9f);
        vcam.RotationDamping = 0.4f;
        vcam.FieldOfView = MenuFieldView;
        vcam.Camera = cam;

        var sun = new Node("Directional Light") { Rotation = MathX.Euler(52f, -28f, 0f) };
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromBytes(255, 246, 230);
        light.Intensity = 0.78f;
        light.Ambient = Color.FromBytes(112, 124, 150);

        new Node("Envs");
        // Path dots of the aim and the curve's control point (the punch finds both by name).
        new Node("Draws");
        new Node("ControlPoint");
        var effects = new Node("EffectParents");
        // The skins screen's preview stands here, far below the arenas on the UI layer: only the
        // screen's model view draws it.
        new Node("GameObjectOnUI") { Position = new Vector3(0f, -200f, 0f), Layer = Layers.UI };

        // Snow and win particles ride with the camera so they always fill the view.
        var snow = Snow(camNode, rnd);
        var win = WinBurst(camNode, rnd);

        var canvas = BuildCanvas(out var panelParent, out var showcase);

        // Sounds: the scene holds the manager with its library and the background music.
        var soundNode = new Node("SoundManager");
        var manager = soundNode.AddComponent<SoundManager>();
        if (sounds)
        {
            // A headless run keeps each clip's time and drops its samples: the game waits on lengths.
            Func<string, AudioClip?> clip = scene.RunContext.Unheard ? GameSounds.GetUnheard : GameSounds.Get;
            SoundManager.FillClips(manager, GameSounds.All, clip);
            var music = soundNode.AddComponent<AudioSource>();
            music.Clip = clip("bgm_grass");
            music.Loop = true;
            music.Volume = 0.45f;
            music.PlayOnAwake = true;
        }

        // The advertising component: starts the ad mediation and loads the bottom banner.
        new Node("TopOnAD").AddComponent<TopOnAD>();
        // The analytics start-up: the three analytics SDKs start with the scene.
        new Node("AnalyticsBoot").AddComponent<AnalyticsBoot>();
        // The screens' canvas scales by width on tall phones and by height on wide ones, so the
        // 1080 × 1920 layout stays whole from 9:21 to 3:4 (and is re-fitted when the window changes).
        canvas.Node.AddComponent<AdaptationCanvas>();
        // The toast layer, last under the canvas so toasts show over every screen.
        ScreenArt.Ensure();
        if (Resources.Load<Node>(prompt_dialog_box.LayerPath) is { } toasts) scene.Instantiate(toasts, canvas.Node).Name = "prompt_dialog_box";

        var gcNode = new Node("GameControl");
        var gc = gcNode.AddComponent<GameControl>();
        gc.lumisk = vcam;
        gc.effectParents = effects;
        gc.snowEffect = snow;
        gc.winEffect = win;
        gc.commonAtlas = SpriteLibrary.GetAtlas("commonAtlas");
        gc.commonBigAtlas = SpriteLibrary.GetAtlas("commonBigAtlas");
        gc.coinMaterial = Resources.Load<Material>("Materials/Coin");
        gc.keyMaterial = Resources.Load<Material>("Materials/Key");
        gc.skinImg = showcase.SkinImg;
        gc.particle = showcase.Particle;
        gc.mask = showcase.Mask;
        gc.showSkinAmin = showcase.Anim;
        gc.skinAminSpeed = 1f;
        _ = panelParent;
        return scene;
    }

    // ---------------------------------------------------------------- particles

    static ParticleSystem Snow(Node camNode, IRandom rnd)
    {
        var n = new Node("SnowEffect", camNode) { LocalPosition = new Vector3(0f, 4f, 9f) };
        var ps = n.AddComponent<ParticleSystem>();
        ps.Random = rnd;
        ps.PlayOnAwake = false;
        ps.Looping = true;
        ps.Duration = 5f;
        ps.RateOverTime = 70f;
        ps.MaxParticles = 500;
        ps.Shape = EmitShape.Box;
        ps.BoxSize = new Vector3(18f, 0.5f, 18f);
        ps.StartSpeed = new FloatRange(0.2f, 0.6f);
        ps.StartLifetime = new FloatRange(4f, 6f);
        ps.StartSize = new FloatRange(0.07f, 0.16f);
        ps.GravityModifier = 0.06f;
        ps.Drag = 0.4f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.RenderMode = ParticleRenderMode.Billboard;
        ps.StartColor = Color.FromBytes(255, 255, 255, 235);
        ps.Material = new Material("Snow", Color.White, Material.QueueTransparent) { Unlit = true, Texture = "Effects/Dot" };
        n.SetActive(false);
        return ps;
    }

    static ParticleSystem WinBurst(Node camNode, IRandom rnd)
    {
        var n = new Node("WinEffect", camNode) { LocalPosition = new Vector3(0f, 1.5f, 6f) };
        var ps = n.AddComponent<ParticleSystem>();
        ps.Random = rnd;
        ps.PlayOnAwake = false;
        ps.Looping = true;
        ps.Duration = 1.2f;
        ps.RateOverTime = 35f;
        ps.Bursts = new[] { new ParticleBurst(0f, 60) };
        ps.MaxParticles = 400;
        ps.Shape = EmitShape.Cone;
        ps.ConeAngle = 40f;
        ps.Radius = 1.2f;
        ps.StartSpeed = new FloatRange(4f, 8f);
        ps.StartLifetime = new FloatRange(1.6f, 2.6f);
        ps.StartSize = new FloatRange(0.08f, 0.16f);
        ps.AngularVelocity = new FloatRange(-400f, 400f);
        ps.GravityModifier = 0.5f;
        ps.Drag = 0.9f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.RenderMode = ParticleRenderMode.Mesh;
        ps.Mesh = Mesh.Box;
        ps.Material = new Material("WinConfetti", Color.White);
        ps.StartColorRandom = new Gradient(
            new GradientKey(0f, Color.FromBytes(255, 86, 96)),
            new GradientKey(0.33f, Color.FromBytes(255, 214, 64)),
            new GradientKey(0.66f, Color.FromBytes(80, 206, 124)),
            new GradientKey(1f, Color.FromBytes(84, 148, 255)));
        // tumbling up out of view, emitted upwards
        n.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        n.SetActive(false);
        return ps;
    }

    // ---------------------------------------------------------------- UI

    sealed class Showcase
    {
        public Image SkinImg = null!;
        public Node Particle = null!, Mask = null!, Anim = null!;
    }

    static Canvas BuildCanvas(out Node panelParent, out Showcase showcase)
    {
        var canvasNode = new Node("Canvas");
        var canvas = canvasNode.AddComponent<Canvas>();
        var scaler = canvasNode.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = 0.5f;

        panelParent = Stretch("PanelParent", canvasNode);
        // The fly layer: reward icons burst out and fly to the counters over every screen.
        Stretch(ConstManager.TwoD_FlyParent, canvasNode).AddComponent<CoinFly>();

        // The showcase: a full-screen picture that blocks touches while a won skin is shown.
        var block = Stretch("SkinShow", canvasNode);
        var blockImg = block.AddComponent<Image>();
        blockImg.Color = Color.White.WithAlpha(0f);
        blockImg.RaycastTarget = false;

        var mask = Stretch("Mask", block);
        var maskImg = mask.AddComponent<Image>();
        maskImg.Color = Color.FromBytes(10, 14, 30, 170);
        maskImg.RaycastTarget = false;
        mask.SetActive(false);

        var anim = Centered("ShowSkinAmin", block, new Vector2(900f, 900f));
        var rays = anim.AddComponent<Image>();
        rays.SpritePath = "ui/star";
        rays.Color = Color.FromBytes(255, 226, 120, 200);
        rays.RaycastTarget = false;
        var animator = anim.AddComponent<Animator>();
        animator.Controller = ShowcaseController();
        anim.SetActive(false);

        var particle = Centered("Particle", block, new Vector2(10f, 10f));
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f + 0.4f;
            var star = Centered("Star" + i, particle, new Vector2(70f, 70f));
            star.LocalPosition = new Vector3(MathF.Cos(a) * 380f, MathF.Sin(a) * 380f, 0f);
            var img = star.AddComponent<Image>();
            img.SpritePath = "ui/star";
            img.RaycastTarget = false;
        }
        particle.SetActive(false);

        var skin = Centered("SkinImg", block, new Vector2(400f, 400f));
        var skinImg = skin.AddComponent<Image>();
        skinImg.RaycastTarget = false;
        skin.SetActive(false);

        showcase = new Showcase { SkinImg = skinImg, Particle = particle, Mask = mask, Anim = anim };
        return canvas;
    }

    static Node Stretch(string name, Node parent)
    {
        var n = new Node(name, parent);
        var rt = n.AddComponent<RectTransform>();
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        return n;
    }

    static Node Centered(string name, Node parent, Vector2 size)
    {
        var n = new Node(name, parent);
        var rt = n.AddComponent<RectTransform>();
        rt.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        rt.SizeDelta = size;
        return n;
    }

    // The rays behind a won skin turn and swell in once; the game plays "SkinAppar" at its own speed.
    static AnimatorController? ShowcaseController() => AnimatorController.FromJson("""
        {
          "name": "Showcase",
          "defaultState": "SkinAppar",
          "states": [
            { "name": "SkinAppar", "loop": false, "clip": { "length": 1, "tracks": [
              { "path": "", "rotation": [[0, 0, 0, 0], [0.5, 0, 0, 90], [1, 0, 0, 180]],
                "scale": [[0, 0.2, 0.2, 0.2], [0.4, 1.15, 1.15, 1.15], [1, 1, 1, 1]] } ] } }
          ]
        }
        """, null, "game scene showcase");
}
