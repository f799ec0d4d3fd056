/*
 * Assembles the punch scene and leaves the motion to the components it wires up. Build creates the
 * scene first, because the bystander needs a collision group from its physics world, then adds
 * camera, sun, arena, fighter, bystander, props, burst and emoji. Last it hands the pieces to a
 * GloveStrike, which launches the glove, knocks the bystander limp and plays the burst. Colliders
 * and looks are sized separately throughout, so a change to one needs the matching change to the
 * other.
 */
using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Desktop.Demo;

/// <summary>
/// The physics and effects demo (--scene physics): a small fenced arena on a lawn, the player's
/// fighter at the front with a glove on each hand, a bystander standing as a kinematic ragdoll among
/// crates, a cask and bottles. At 1 s the right glove flies out on a curve around the crates and hooks
/// into the bystander, who goes limp, is knocked back and falls; a burst of stars, sparks and confetti
/// goes off at the impact, the stretched arm is drawn as a line, and a surprised emoji pops up over
/// the body. Its random sources start from fixed values, so fixed-step runs replay exactly.
/// </summary>
public static class PhysicsDemo
{
    public const string Name = "physics";
    public const string FigureName = "Bystander";
    public const string GloveName = "GloveR";

    static readonly Color Wood = Color.FromBytes(200, 144, 84);
    static readonly Color WoodDark = Color.FromBytes(150, 98, 52);
    static readonly Color GloveRed = Color.FromBytes(228, 48, 58);

    public static Scene Build(RunContext? run = null)
    {
        var scene = new Scene(Name, run: run);
        var world = scene.GetSystem<PhysicsWorld>();

        DemoStage.Camera(new Vector3(0.5f, 4.6f, -4.3f), new Vector3(0.0f, 0.2f, 4.4f), 46f);
        DemoStage.Sun();

        BuildArena();
        var strike = BuildPlayer(out var shoulder, out var glove, out var arm);
        // The path's fourth way-point, (0.05, 1.3, 5.0), lies inside this figure's chest, which is
        // centred at height 1.33. Moving the figure means moving the path too.
        var figure = DemoFigure.Build(world, new Vector3(0f, 0f, 5f), FigureName);
        BuildProps();
        var burst = BuildBurst();
        // The bubble follows the pelvis, not the figure's root: only the parts have rigidbodies,
        // so the root would stay behind when the body is thrown.
        var emoji = EmojiPop.Create("Emoji", figure.Pelvis.Node);

        // GloveStrike reads Glove and Arm in its Start and has no defaults for its node fields, so
        // they are filled in here, before the scene runs.
        var s = strike.AddComponent<GloveStrike>();
        s.Glove = glove;
        s.Shoulder = shoulder;
        s.Arm = arm;
        s.Figure = figure;
        s.Burst = burst;
        s.Emoji = emoji;
        // Out to the right past the crates, then hooking in on the bystander's chest and on through.
        s.Path = new[]
        {
            new Vector3(1.05f, 1.45f, 1.35f),
            new Vector3(2.0f, 1.55f, 2.6f),
            new Vector3(0.8f, 1.45f, 3.85f),
            new Vector3(0.05f, 1.3f, 5.0f),
            new Vector3(-0.2f, 1.25f, 6.4f),
        };
        return scene;
    }

    // ---------------------------------------------------------------- pieces

    internal static void BuildArena()
    {
        var lawn = new Node("Lawn") { Position = new Vector3(0f, 0f, 10f), LocalScale = new Vector3(5f, 1f, 5f) };
        MeshRenderer.Create(lawn, PrimitiveShape.Plane, Color.FromBytes(128, 200, 108)).CastShadow = false;
        // Raised 4 mm above the lawn so the two flat planes do not flicker through each other.
        var floor = new Node("ArenaFloor") { Position = new Vector3(0f, 0.004f, 5f), LocalScale = new Vector3(0.76f, 1f, 1.1f) };
        MeshRenderer.Create(floor, PrimitiveShape.Plane, Color.FromBytes(238, 212, 158)).CastShadow = false;

        // The lawn and the arena floor are only drawn; this box is what bodies land on. It is 1
        // thick and centred at y = -0.5, which puts its top at y = 0.
        var ground = new Node("GroundBody") { Position = new Vector3(0f, -0.5f, 8f) };
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);

        // A low white fence on three sides: posts and a rail, solid to the ragdoll, drawn as one mesh.
        var fence = new Rendering.MeshGeometry();
        // The side runs are centred at z = 5 and 10.6 long, so they reach from -0.3 to 10.3, where
        // the back run joins them. The front stays open for the fighter and the camera.
        foreach (float x in new[] { -3.8f, 3.8f })
            Fence(fence, new Vector3(x, 0f, 5f), new Vector3(0.08f, 0f, 10.6f));
        Fence(fence, new Vector3(0f, 0f, 10.3f), new Vector3(7.6f, 0f, 0.08f));
        var fenceNode = new Node("Fence");
        var fr = fenceNode.AddComponent<MeshRenderer>();
        // The arrays are copied out here, so each Fence call has to come before this line to be
        // drawn.
        fr.Mesh = new Mesh("Fence", fence.Positions.ToArray(), fence.Normals.ToArray(), fence.Indices.ToArray());
        fr.Material = new Material("Fence", Color.FromBytes(248, 246, 240));
    }

    /// <summary>
    /// Adds one straight run to the shared mesh and gives it a collider node of its own. The larger
    /// of span.X and span.Z is the run's direction and length; centre lies on the ground.
    /// </summary>
    static void Fence(Rendering.MeshGeometry into, Vector3 centre, Vector3 span)
    {
        var rail = new Node("Rail") { Position = centre + new Vector3(0f, 0.55f, 0f) };
        var size = new Vector3(MathF.Max(span.X, 0.08f), 0.1f, MathF.Max(span.Z, 0.08f));
        // The collider is 1.1 tall and centred on the rail at 0.55, so it reaches from the ground
        // to 1.1. A limb cannot slip under the thin rail or between the posts.
        rail.AddComponent<BoxCollider>().Size = new Vector3(size.X, 1.1f, size.Z);
        AddBox(into, rail.Position, size);
        float length = MathF.Max(span.X, span.Z);
        // One post per started 1.3 step, with posts at both ends: 10.6 gives 8 + 1 = 9 posts,
        // 1.325 apart, and 7.6 gives 6 posts, 1.52 apart. The spacing divides by posts - 1, so a
        // run must be at least 1.3 long.
        int posts = (int)(length / 1.3f) + 1;
        var along = span.X > span.Z ? Vector3.UnitX : Vector3.UnitZ;
        for (int i = 0; i < posts; i++)
            AddBox(into, centre + along * (-length / 2 + length * i / (posts - 1)) + new Vector3(0f, 0.35f, 0f), new Vector3(0.12f, 0.7f, 0.12f));
    }

    /// <summary>
    /// Appends an axis-aligned box centred on at. Its normals are copied unchanged, which holds
    /// because the box is scaled along its own axes and never turned.
    /// </summary>
    static void AddBox(Rendering.MeshGeometry into, Vector3 at, Vector3 size)
    {
        var box = Rendering.PrimitiveGeometry.Build(PrimitiveShape.Box)!;
        // The box's indices count from 0, so they are shifted by the vertices already in the mesh.
        // This has to be read before the loop adds more.
        int first = into.VertexCount;
        for (int i = 0; i < box.VertexCount; i++)
            into.AddVertex(at + box.Positions[i] * size, box.Normals[i], box.TexCoords[i]);
        foreach (int i in box.Indices) into.Indices.Add(first + i);
    }

    // The fighter at the front, seen from behind: returns the node the strike lives on.
    internal static Node BuildPlayer(out Node shoulder, out Node glove, out LineRenderer arm)
    {
        // Body parts are placed by local offsets, but the gloves and the shoulder by Position. The
        // two agree because the root stands at the origin, unturned.
        var root = new Node("Player") { Position = new Vector3(0f, 0f, 0f) };
        var orange = Color.FromBytes(250, 142, 60);
        var trousers = Color.FromBytes(64, 72, 96);
        var skin = Color.FromBytes(244, 196, 150);
        // The fighter's parts are looks without colliders, so neither the glove's sweep nor a
        // flying prop can touch them.
        Solid(root, "Torso", PrimitiveShape.Capsule, orange, new Vector3(0f, 1.2f, 0f), new Vector3(0.46f, 0.32f, 0.34f));
        Solid(root, "Head", PrimitiveShape.Sphere, skin, new Vector3(0f, 1.72f, 0f), new Vector3(0.3f, 0.31f, 0.3f));
        // seen from behind: hair over the back and top of the head
        Solid(root, "Hair", PrimitiveShape.Sphere, Color.FromBytes(60, 40, 30), new Vector3(0f, 1.76f, -0.03f), new Vector3(0.32f, 0.27f, 0.31f));
        foreach (float side in new[] { -1f, 1f })
            Solid(root, "Leg", PrimitiveShape.Capsule, trousers, new Vector3(0.12f * side, 0.42f, 0f), new Vector3(0.17f, 0.42f, 0.17f));
        // Both arms are raised in guard, gloves up by the chin; the right one's stretches out in the strike.
        Solid(root, "ArmL", PrimitiveShape.Capsule, orange, new Vector3(-0.3f, 1.28f, 0.12f), new Vector3(0.12f, 0.2f, 0.12f), MathX.Euler(-50f, 0f, 20f));
        Solid(root, "ArmR", PrimitiveShape.Capsule, orange, new Vector3(0.3f, 1.28f, 0.12f), new Vector3(0.12f, 0.2f, 0.12f), MathX.Euler(-50f, 0f, -20f));
        GloveLook(new Node("GloveL", root) { Position = new Vector3(-0.26f, 1.42f, 0.34f) });

        shoulder = new Node("ShoulderR", root) { Position = new Vector3(0.3f, 1.42f, 0.02f) };
        // The glove has no parent, since GloveStrike drives its world position. This spot is also
        // the rest position that Start records and the glove returns to.
        glove = new Node(GloveName) { Position = new Vector3(0.38f, 1.36f, 0.4f) };
        GloveLook(glove);

        // The line's points come from GloveStrike, which empties it at the start, fills it from
        // shoulder to glove while the punch is out and empties it again afterwards. The white
        // unlit material leaves the line's own colours unchanged.
        var armNode = new Node("Arm");
        arm = armNode.AddComponent<LineRenderer>();
        arm.StartWidth = 0.15f;
        arm.EndWidth = 0.12f;
        arm.StartColor = orange;
        arm.EndColor = Color.Lerp(orange, skin, 0.6f);
        arm.Material = new Material("Arm", Color.White) { Unlit = true };
        // An empty node that only carries the GloveStrike component.
        return new Node("Strike");
    }

    // A red glove with a white cuff towards its back (-Z: the glove faces where it flies).
    static void GloveLook(Node glove)
    {
        // The fist is 0.48 across, matching the 0.24 radius GloveStrike sweeps by default. Scale
        // sits on these child nodes, so the glove node itself can be moved and turned unscaled.
        var ball = new Node("Fist", glove) { LocalScale = new Vector3(0.48f, 0.46f, 0.5f) };
        MeshRenderer.Create(ball, PrimitiveShape.Sphere, GloveRed);
        var thumb = new Node("Thumb", glove) { LocalPosition = new Vector3(0.17f, 0.06f, 0.02f), LocalScale = new Vector3(0.16f, 0.2f, 0.2f) };
        MeshRenderer.Create(thumb, PrimitiveShape.Sphere, GloveRed).CastShadow = false;
        // A cylinder stands along Y, so the quarter turn about X lays it along the glove's Z, and
        // its 0.05 scale becomes the cuff's thickness.
        var cuff = new Node("Cuff", glove) { LocalPosition = new Vector3(0f, -0.02f, -0.22f), LocalRotation = MathX.Euler(90f, 0f, 0f), LocalScale = new Vector3(0.27f, 0.05f, 0.27f) };
        MeshRenderer.Create(cuff, PrimitiveShape.Cylinder, Color.FromBytes(250, 250, 250)).CastShadow = false;
    }

    /// <summary>
    /// Each prop is a dynamic body on the SceneObj layer, which is in GloveStrike's sweep mask, so
    /// the glove kicks it once in passing instead of counting it as the hit.
    /// </summary>
    static void BuildProps()
    {
        // the glove curls round this stack on its way in
        Crate(new Vector3(1.2f, 0f, 2.6f), 0.7f, 12f);
        // Stacked on the crate below: that one's top is at 0.702, and this one's base is at 0.7
        // plus the same 0.002 gap, so they just touch.
        Crate(new Vector3(1.24f, 0.7f, 2.6f), 0.5f, -8f);
        // The returned top, 0.704 here, is the height both bottles stand on, so they follow if the
        // crate's size changes.
        var shelf = Crate(new Vector3(-1.75f, 0f, 4.7f), 0.7f, 6f);
        Bottle(new Vector3(-1.9f, shelf, 4.6f), Color.FromBytes(70, 176, 116));
        Bottle(new Vector3(-1.6f, shelf, 4.8f), Color.FromBytes(96, 150, 220));
        Cask(new Vector3(-1.5f, 0f, 7.6f));
        Cask(new Vector3(1.9f, 0f, 6.3f));
        Crate(new Vector3(1.3f, 0f, 8.6f), 0.8f, -15f);
    }

    // A crate standing on the height at.Y; returns the height of its top.
    static float Crate(Vector3 at, float size, float yaw)
    {
        // Position is the crate's centre, so half its size is added to the base height, plus 2 mm
        // to keep it from starting sunk into what it stands on.
        var n = new Node("Crate") { Layer = Layers.SceneObj, Position = at + new Vector3(0f, size / 2 + 0.002f, 0f), Rotation = MathX.Euler(0f, yaw, 0f) };
        n.AddComponent<BoxCollider>().Size = new Vector3(size, size, size);
        // Mass grows with the edge length, not the volume: 2.1 for a 0.7 crate and 1.5 for a 0.5
        // one.
        n.AddComponent<Rigidbody>().Mass = 3f * size;
        Solid(n, "Box", PrimitiveShape.Box, Wood, Vector3.Zero, new Vector3(size, size, size));
        // dark slats round the middle and across the faces
        Solid(n, "Band", PrimitiveShape.Box, WoodDark, Vector3.Zero, new Vector3(size * 1.02f, size * 0.16f, size * 1.02f));
        // At 1.02 times the size, the slat stands out 7 mm on each side of a 0.7 crate. At equal
        // size its faces would share the crate's planes and flicker.
        Solid(n, "Slat", PrimitiveShape.Box, WoodDark, Vector3.Zero, new Vector3(size * 0.16f, size * 1.02f, size * 1.02f));
        // 2 mm above the real top, which leaves a small gap under whatever is placed there.
        return at.Y + size + 0.004f;
    }

    static void Bottle(Vector3 at, Color glass)
    {
        // The collider is 0.34 tall, so raising the centre by 0.17 puts the base at at.Y.
        var n = new Node("Bottle") { Layer = Layers.SceneObj, Position = at + new Vector3(0f, 0.17f, 0f) };
        n.AddComponent<BoxCollider>().Size = new Vector3(0.13f, 0.34f, 0.13f);
        n.AddComponent<Rigidbody>().Mass = 0.3f;
        // A cylinder's height is twice its Y scale: the glass spans -0.17 to 0.09 and so reaches
        // the collider's base, while the neck starts at 0.07 and overlaps it.
        Solid(n, "Glass", PrimitiveShape.Cylinder, glass, new Vector3(0f, -0.04f, 0f), new Vector3(0.14f, 0.13f, 0.14f));
        Solid(n, "Neck", PrimitiveShape.Cylinder, glass, new Vector3(0f, 0.12f, 0f), new Vector3(0.05f, 0.05f, 0.05f));
        Solid(n, "Cap", PrimitiveShape.Cylinder, Color.FromBytes(240, 200, 60), new Vector3(0f, 0.17f, 0f), new Vector3(0.055f, 0.012f, 0.055f));
    }

    static void Cask(Vector3 at)
    {
        var n = new Node("Cask") { Layer = Layers.SceneObj, Position = at + new Vector3(0f, 0.42f, 0f) };
        // A box stands in for the round cask, slightly narrower than the 0.6 staves across its
        // faces but with corners that reach beyond them.
        n.AddComponent<BoxCollider>().Size = new Vector3(0.56f, 0.84f, 0.56f);
        n.AddComponent<Rigidbody>().Mass = 4f;
        Solid(n, "Staves", PrimitiveShape.Cylinder, Color.FromBytes(176, 112, 62), Vector3.Zero, new Vector3(0.6f, 0.42f, 0.6f));
        foreach (float y in new[] { -0.26f, 0.26f })
            Solid(n, "Hoop", PrimitiveShape.Cylinder, Color.FromBytes(92, 90, 100), new Vector3(0f, y, 0f), new Vector3(0.62f, 0.03f, 0.62f));
    }

    /// <summary>
    /// Adds a drawn child without a collider, in the parent's local space. The name is more than a
    /// label: it decides whether the piece casts a shadow, so renaming one can change the picture.
    /// </summary>
    static void Solid(Node parent, string name, PrimitiveShape shape, Color color, Vector3 at, Vector3 scale, Quaternion? turn = null)
    {
        var n = new Node(name, parent) { LocalPosition = at, LocalScale = scale };
        if (turn is { } t) n.LocalRotation = t;
        var r = MeshRenderer.Create(n, shape, color);
        // parts that are not the main solid (bands, hoops, caps) cast no extra blob
        r.CastShadow = name is "Box" or "Staves" or "Glass" or "Torso" or "Leg" or "Head" or "Fist";
    }

    // ---------------------------------------------------------------- the burst

    internal static Node BuildBurst()
    {
        // Built at the origin and silent. On a hit GloveStrike moves this node to the impact, then
        // clears and plays each particle system under it.
        var burst = new Node("Burst");
        // The systems share this one source, so a changed count or an added system can shift the
        // random values the others get.
        var random = new RandomSource(20240917);

        var stars = System(burst, "Stars", random, ParticleRenderMode.Billboard, EffectTexture.Star, 24);
        stars.StartSize = new FloatRange(0.16f, 0.34f);
        stars.StartSpeed = new FloatRange(2.5f, 5.0f);
        stars.StartLifetime = new FloatRange(0.55f, 0.95f);
        stars.StartRotation = new FloatRange(0f, 360f);
        stars.AngularVelocity = new FloatRange(-220f, 220f);
        stars.GravityModifier = 0.35f;
        stars.Drag = 2.2f;
        stars.StartColorRandom = new Gradient(
            new GradientKey(0f, Color.FromBytes(255, 240, 110)),
            new GradientKey(0.5f, Color.FromBytes(255, 170, 60)),
            new GradientKey(1f, Color.FromBytes(255, 110, 150)));
        // Stars swell quickly and then shrink away: one of size 0.3 that lives 0.8 s starts at
        // 0.18, peaks at 0.33 after 0.12 s and ends at nothing.
        stars.SizeOverLifetime = new FloatCurve(new CurveKey(0f, 0.6f), new CurveKey(0.15f, 1.1f), new CurveKey(1f, 0f));

        var sparks = System(burst, "Sparks", random, ParticleRenderMode.StretchedBillboard, EffectTexture.Dot, 18);
        sparks.StartSize = new FloatRange(0.05f, 0.09f);
        sparks.StartSpeed = new FloatRange(5f, 9f);
        sparks.StartLifetime = new FloatRange(0.2f, 0.4f);
        sparks.VelocityScale = 0.06f;
        sparks.GravityModifier = 1f;
        sparks.StartColor = Color.FromBytes(255, 250, 210);

        // A single ring that overrides the sphere shape System sets. With a point source and no
        // speed it stays on the impact while growing to its full 1.4 in 0.28 s.
        var flash = System(burst, "Flash", random, ParticleRenderMode.Billboard, EffectTexture.Ring, 1);
        flash.Shape = EmitShape.Point;
        flash.StartSpeed = 0f;
        flash.StartSize = 1.4f;
        flash.StartLifetime = 0.28f;
        flash.StartColor = Color.FromBytes(255, 255, 240, 230);
        flash.SizeOverLifetime = new FloatCurve(0.25f, 1f);

        // Without a texture, System sets neither a material nor a fade, so the confetti brings its
        // own white material and vanishes by shrinking over the last fifth of its life.
        var confetti = System(burst, "Confetti", random, ParticleRenderMode.Mesh, null, 14);
        confetti.Mesh = Mesh.Box;
        confetti.Material = new Material("Confetti", Color.White);
        confetti.StartSize = new FloatRange(0.06f, 0.11f);
        confetti.StartSpeed = new FloatRange(2.5f, 4.5f);
        confetti.StartLifetime = new FloatRange(0.9f, 1.4f);
        confetti.AngularVelocity = new FloatRange(-400f, 400f);
        confetti.GravityModifier = 0.9f;
        confetti.Drag = 0.8f;
        confetti.StartColorRandom = new Gradient(
            new GradientKey(0f, Color.FromBytes(255, 90, 90)),
            new GradientKey(0.33f, Color.FromBytes(255, 210, 70)),
            new GradientKey(0.66f, Color.FromBytes(90, 200, 120)),
            new GradientKey(1f, Color.FromBytes(90, 140, 255)));
        confetti.SizeOverLifetime = new FloatCurve(new CurveKey(0f, 1f), new CurveKey(0.8f, 1f), new CurveKey(1f, 0f));
        return burst;
    }

    enum EffectTexture { Dot, Star, Ring }

    /// <summary>
    /// Sets up a one-shot effect: with no rate and no looping, the whole count comes out in a
    /// single burst at time 0, and nothing plays until it is told to. Callers override what differs
    /// afterwards.
    /// </summary>
    static ParticleSystem System(Node parent, string name, IRandom random, ParticleRenderMode mode, EffectTexture? texture, int count)
    {
        var n = new Node(name, parent);
        var ps = n.AddComponent<ParticleSystem>();
        ps.Random = random;
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.2f;
        ps.RateOverTime = 0f;
        ps.Bursts = new[] { new ParticleBurst(0f, count) };
        ps.Shape = EmitShape.Sphere;
        ps.Radius = 0.12f;
        // In world space, particles already in the air stay where they are if the burst node is
        // moved.
        ps.SimulationSpace = SimulationSpace.World;
        // The cap equals one burst, which is enough because GloveStrike clears old particles
        // before it plays the system again.
        ps.MaxParticles = count;
        ps.RenderMode = mode;
        // A null texture marks a mesh effect, whose caller supplies the material.
        if (texture is { } t)
        {
            ps.Material = new Material(name, Color.White, Material.QueueTransparent)
            {
                Unlit = true,
                Texture = t switch
                {
                    EffectTexture.Star => Rendering.EffectTextures.StarName,
                    EffectTexture.Ring => Rendering.EffectTextures.RingName,
                    _ => Rendering.EffectTextures.DotName,
                },
            };
            // fade out over the last part of the life
            ps.ColorOverLifetime = new Gradient(new GradientKey(0f, Color.White), new GradientKey(0.7f, Color.White), new GradientKey(1f, Color.White.WithAlpha(0f)));
        }
        return ps;
    }
}
