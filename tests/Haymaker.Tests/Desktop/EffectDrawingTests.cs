/*
 * Checks the geometry built for particles, stretched sparks, ribbons, lines and sprites without
 * opening a window. Most tests fill a scene, let EffectBatcher.Build gather it for a tilted camera
 * and read back the batches: their count, owner, queue, colours and vertices. The rest call
 * EffectGeometry directly with small hand-made inputs, whose results can be worked out on paper. A
 * new Scene has to come first in each scene test, because nodes made afterwards join it.
 */
using System.Numerics;
using Haymaker.Desktop.Rendering;
using Haymaker.Engine;
using Texture2D = Raylib_cs.Texture2D;
using EngineColor = Haymaker.Engine.Color;

namespace Haymaker.Tests.Desktop;

public class EffectDrawingTests
{
    // A camera off to the side, looking down at the origin and rolled a little: nothing lines up with an axis.
    static Camera TiltedCamera()
    {
        var cam = new Node("Camera").AddComponent<Camera>();
        cam.Node.Position = new Vector3(3f, 4f, -6f);
        cam.Node.LookAt(new Vector3(0f, 1f, 2f));
        cam.Node.Rotate(new Vector3(0f, 0f, 17f));
        return cam;
    }

    /// <summary>
    /// Makes a system whose particles come only from the one Emit call: it does not play by itself,
    /// has no rate and gives no speed. Sizes, rotations and colours vary but follow a fixed seed.
    /// World space lets a test compare particle positions with vertices directly.
    /// </summary>
    static ParticleSystem StillParticles(int count, ParticleRenderMode mode, Material? material = null)
    {
        var ps = new Node("Puff") { Position = new Vector3(0f, 1f, 2f) }.AddComponent<ParticleSystem>();
        ps.Random = new RandomSource(3);
        ps.PlayOnAwake = false;
        ps.RateOverTime = 0;
        ps.Shape = EmitShape.Box;
        ps.BoxSize = new Vector3(4f, 3f, 6f);
        ps.StartSpeed = 0f;
        ps.StartSize = new FloatRange(0.1f, 0.6f);
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.StartColorRandom = new Gradient(EngineColor.Red, EngineColor.Blue);
        ps.SimulationSpace = SimulationSpace.World;
        ps.RenderMode = mode;
        ps.Material = material;
        ps.Mesh = Mesh.Box;
        ps.Emit(count);
        return ps;
    }

    /// <summary>
    /// The normal of the quad starting at index first, from the two edges that leave its first
    /// corner (to corners 1 and 3). Its sign depends on the winding.
    /// </summary>
    static Vector3 Normal(ReadOnlySpan<Vector3> p, int first) =>
        Vector3.Normalize(Vector3.Cross(p[first + 1] - p[first], p[first + 3] - p[first]));

    [Fact]
    public void Billboard_particles_face_the_camera_at_their_size_and_colour_and_are_written_back_to_front()
    {
        _ = new Scene { ThrowExceptions = true };
        var cam = TiltedCamera();
        var ps = StillParticles(25, ParticleRenderMode.Billboard);
        var batcher = new EffectBatcher();
        batcher.Build(ps.Scene!, cam);

        Assert.Equal(1, batcher.BatchCount);
        var b = batcher[0];
        Assert.True(b.Transparent);
        Assert.Equal(EffectPicture.SoftDot, b.Picture);
        var g = b.Geometry;
        // 25 quads of 4 corners and 6 indices: 100 and 150.
        Assert.Equal((100, 150), (g.VertexCount, g.IndexCount));

        var positions = g.Positions.AsSpan(0, g.VertexCount);
        var particles = ps.Particles.ToArray();
        // Starts at infinity so that the first quad passes whatever its depth.
        float lastDepth = float.PositiveInfinity;
        var seen = new HashSet<int>();
        for (int q = 0; q < 25; q++)
        {
            int v = q * 4;
            // The absolute value accepts either winding; only the tilt against the view matters
            // here.
            Assert.True(MathF.Abs(Vector3.Dot(Normal(positions, v), cam.Node.Forward)) > 0.9999f, $"quad {q} does not face the camera");
            // A particle's rotation turns the quad about its middle, so the mean of the corners
            // still tells which particle it belongs to.
            var centre = (positions[v] + positions[v + 1] + positions[v + 2] + positions[v + 3]) / 4f;
            int which = Array.FindIndex(particles, p => Vector3.Distance(p.Position, centre) < 1e-4f);
            // Add returns false for a particle already matched, so 25 quads passing means that
            // each of the 25 particles is drawn once.
            Assert.True(which >= 0 && seen.Add(which), $"quad {q} sits on no particle of its own");
            var p = particles[which];
            // Both edges at the first corner have the particle's size, which makes the quad a
            // square and not a stretched one.
            Assert.Equal(p.Size, Vector3.Distance(positions[v], positions[v + 1]), 4);
            Assert.Equal(p.Size, Vector3.Distance(positions[v], positions[v + 3]), 4);
            Assert.Equal(EffectBatcher.ToRl(p.Color), g.Colors[v]);

            // Depth is measured along the camera's forward axis, not as distance from the eye. It
            // may not grow from one quad to the next, or a farther particle would be blended over
            // a nearer one.
            float depth = Vector3.Dot(centre - cam.Node.Position, cam.Node.Forward);
            Assert.True(depth <= lastDepth + 1e-5f, $"quad {q} at depth {depth} comes after one at {lastDepth}");
            lastDepth = depth;
        }
    }

    // A flight's knocks bring several bursts on at once: a batcher that has only drawn a quiet
    // frame writes them into batches it already has, with nothing new on the heap.
    [Fact]
    public void A_sudden_crowd_of_bursts_is_written_without_allocating()
    {
        var scene = new Scene { ThrowExceptions = true };
        var cam = TiltedCamera();
        var batcher = new EffectBatcher();
        // The quiet frame has a puff of each kind, so the box's geometry is made already.
        StillParticles(1, ParticleRenderMode.Billboard);
        StillParticles(1, ParticleRenderMode.Mesh, new Material("Chip", EngineColor.Gray));
        batcher.Build(scene, cam);
        // Eight systems with a material each need eight further batches, half of them billboards
        // and half meshes, all far larger than those of the quiet frame.
        for (int i = 0; i < 8; i++)
            StillParticles(60, i % 2 == 0 ? ParticleRenderMode.Billboard : ParticleRenderMode.Mesh,
                new Material("Burst" + i, EngineColor.White, Material.QueueTransparent + i));
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // Only Build may stand between the two readings, since anything else that allocates would
        // be counted too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        batcher.Build(scene, cam);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Two batches from the quiet frame and eight from the bursts.
        Assert.Equal(10, batcher.BatchCount);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Batches_follow_materials_and_draw_orders_and_mesh_particles_are_lit_solids()
    {
        _ = new Scene { ThrowExceptions = true };
        var cam = TiltedCamera();
        var sparks = new Material("Sparks", EngineColor.White, Material.QueueTransparent);
        var a = StillParticles(5, ParticleRenderMode.Billboard, sparks);
        StillParticles(7, ParticleRenderMode.Billboard, sparks);      // same material: same draw
        StillParticles(3, ParticleRenderMode.Billboard, new Material("Late", EngineColor.White, Material.QueueTransparent + 5));
        StillParticles(4, ParticleRenderMode.Mesh, new Material("Chunks", EngineColor.Gray));
        var batcher = new EffectBatcher();
        batcher.Build(a.Scene!, cam);

        // ToDictionary throws on a repeated key, so this line also fails if the two systems
        // sharing "Sparks" end up in separate batches.
        var byOwner = Enumerable.Range(0, batcher.BatchCount).Select(i => batcher[i]).ToDictionary(x => ((Material)x.Owner!).Name);
        Assert.Equal(3, byOwner.Count);
        // 5 + 7 particles in one batch, 4 vertices each.
        Assert.Equal(12 * 4, byOwner["Sparks"].Geometry.VertexCount);
        Assert.Equal(Material.QueueTransparent + 5, byOwner["Late"].Queue);
        var solid = byOwner["Chunks"];
        Assert.Equal(EffectShading.Lit, solid.Shading);
        Assert.False(solid.Transparent);
        Assert.Equal(4 * 24, solid.Geometry.VertexCount); // four boxes of 24 corners
        // A chunk's box is its particle's size and points its faces' normals outwards.
        var g = solid.Geometry;
        var centre = Vector3.Zero;
        // The 24 corners lie evenly about the box, so their mean is its centre; a normal with a
        // positive dot product against the direction from there points outwards.
        for (int i = 0; i < 24; i++) centre += g.Positions[i] / 24f;
        for (int i = 0; i < 24; i++) Assert.True(Vector3.Dot(g.Normals[i], g.Positions[i] - centre) > 0);
    }

    [Fact]
    public void A_stretched_particle_lies_along_its_velocity_and_turns_its_face_to_the_eye()
    {
        // Corners run round the quad: 0 to 1 is its width and 0 to 3 its length.
        var c = new Vector3[4];
        var velocity = new Vector3(3f, 0f, 4f);           // speed 5
        var view = new Vector3(0f, -1f, 1f);
        Assert.True(EffectGeometry.Stretched(Vector3.One, velocity, view, 0.2f, 0.1f, c));
        var along = c[3] - c[0];
        // The size plus speed times stretch: 0.2 + 5 × 0.1 = 0.7.
        Assert.Equal(0.2f + 5f * 0.1f, along.Length(), 4);
        Assert.True(Vector3.Dot(Vector3.Normalize(along), Vector3.Normalize(velocity)) > 0.9999f);
        var across = c[1] - c[0];
        Assert.Equal(0.2f, across.Length(), 4);
        Assert.Equal(0f, Vector3.Dot(across, view), 4);   // widens across the view, so it is seen face on
        // The middle of the diagonal is the particle's position, so the quad grows equally
        // forwards and backwards.
        Assert.True(Vector3.Distance((c[0] + c[2]) / 2f, Vector3.One) < 1e-5f);

        // Flying straight at the eye or standing still, it cannot be stretched: the caller draws a square.
        Assert.False(EffectGeometry.Stretched(Vector3.One, view * 3f, view, 0.2f, 0.1f, c));
        Assert.False(EffectGeometry.Stretched(Vector3.One, Vector3.Zero, view, 0.2f, 0.1f, c));
    }

    [Fact]
    public void A_ribbon_has_two_vertices_a_point_with_the_width_along_its_length_and_no_gap_at_bends()
    {
        var eye = new Vector3(0f, 0f, -10f);
        // The eye looks along +Z at ribbons lying in the plane z = 0, so they are seen face on.
        var forward = Vector3.UnitZ;
        // The buffers are longer than three points need (6 vertices, 12 indices). Only the part
        // that was written is compared below, because the rest is left over.
        var v = new Vector3[8];
        var t = new float[8];
        var idx = new int[18];

        // Straight, uneven pieces: the middle point is a quarter of the way along.
        var straight = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(4, 0, 0) };
        // The result is the number of vertices, two for each point. The pieces are 1 and 3 long,
        // so the middle point lies at 1 / 4 = 0.25.
        Assert.Equal(6, EffectGeometry.Ribbon(straight, false, 0.2f, 0.6f, eye, forward, false, v, t, idx));
        Assert.Equal(4, EffectGeometry.RibbonTriangleCount(3, false));
        Assert.Equal(new[] { 0f, 0f, 0.25f, 0.25f, 1f, 1f }, t[..6]);
        // Width follows the length covered, not the point's index: 0.2 + 0.25 × (0.6 - 0.2) = 0.3
        // in the middle.
        float[] widths = { 0.2f, 0.3f, 0.6f };
        for (int i = 0; i < 3; i++)
        {
            var across = v[2 * i] - v[2 * i + 1];
            Assert.Equal(widths[i], across.Length(), 4);
            // Each pair straddles its point evenly, so the line stays the ribbon's centre.
            Assert.True(Vector3.Distance((v[2 * i] + v[2 * i + 1]) / 2f, straight[i]) < 1e-5f);
            Assert.Equal(0f, Vector3.Dot(across, Vector3.UnitX), 4);                 // across the line
            Assert.Equal(0f, Vector3.Dot(across, straight[i] - eye), 3);             // and across the view
        }
        // Each piece is two triangles over the pairs at its ends: neighbours share a pair.
        Assert.Equal(new[] { 0, 2, 3, 0, 3, 1, 2, 4, 5, 2, 5, 3 }, idx[..12]);

        // A right-angle bend seen face on: the shared pair spreads so both pieces keep their width.
        var bent = new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 2, 0) };
        EffectGeometry.Ribbon(bent, false, 0.4f, 0.4f, eye, forward, true, v, t, idx);
        // Vertices 2 and 3 are the pair at the bend. Lying 0.2 from both centre lines puts each
        // about 0.28 from the point itself, farther than half the width.
        foreach (int k in new[] { 2, 3 })
        {
            Assert.Equal(0.2f, MathF.Abs(v[k].Y), 4);        // from the first piece's centre line (y = 0)
            Assert.Equal(0.2f, MathF.Abs(v[k].X - 2f), 4);   // and from the second's (x = 2)
        }

        // A loop closes with one more pair on the first point, at the end's width.
        var square = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0) };
        // Four points and the repeated first make 5 pairs, 10 vertices; the four sides take 8
        // triangles, 24 indices, which is what the buffers hold.
        Assert.Equal(10, EffectGeometry.Ribbon(square, true, 0.1f, 0.3f, eye, forward, true, new Vector3[10], new float[10], new int[24]));
        Assert.Equal(8, EffectGeometry.RibbonTriangleCount(4, true));
        // A single point has no direction to widen across, so nothing is drawn and the count is 0.
        Assert.Equal(0, EffectGeometry.Ribbon(square[..1], false, 0.1f, 0.1f, eye, forward, true, v, t, idx));
    }

    [Fact]
    public void A_line_is_drawn_in_its_colours_along_it_with_its_material_as_tint()
    {
        _ = new Scene { ThrowExceptions = true };
        var cam = TiltedCamera();
        var line = new Node("Arm").AddComponent<LineRenderer>();
        // The points are equally far apart, so the middle one is halfway between the two colours.
        line.SetPositions(new[] { new Vector3(0, 1, 0), new Vector3(1, 1, 1), new Vector3(2, 1, 2) });
        line.StartColor = EngineColor.Red;
        line.EndColor = EngineColor.Blue;
        line.Material = new Material("Arm", new EngineColor(1f, 1f, 1f, 0.5f));
        var batcher = new EffectBatcher();
        batcher.Build(line.Scene!, cam);

        Assert.Equal(1, batcher.BatchCount);
        var b = batcher[0];
        Assert.Same(line, b.Owner);
        Assert.True(b.Transparent);                       // the material is see-through
        // Half opacity is 127.5 of 255, rounded up to 128. It stays in the tint, so the vertex
        // colours below keep their full 255.
        Assert.Equal(new Raylib_cs.Color(255, 255, 255, 128), b.Tint);
        Assert.Equal(6, b.Geometry.VertexCount);
        Assert.Equal(new Raylib_cs.Color(255, 0, 0, 255), b.Geometry.Colors[0]);
        // Halfway from red to blue: 127.5 in both channels, rounded to 128.
        Assert.Equal(new Raylib_cs.Color(128, 0, 128, 255), b.Geometry.Colors[2]);
        Assert.Equal(new Raylib_cs.Color(0, 0, 255, 255), b.Geometry.Colors[5]);
    }

    /// <summary>
    /// Knows a single picture and answers null for other names, which is how a test gets both the
    /// pictured sprite and the fallback. The picture covers only part of its texture, so wrong
    /// coordinates would show.
    /// </summary>
    sealed class OnePicture(string name, uint textureId) : ISpriteSource
    {
        public SpriteImage? GetSprite(string sprite) =>
            sprite == name ? new SpriteImage(new Texture2D { Id = textureId, Width = 8, Height = 8 }, new Vector2(0.5f, 0f), new Vector2(1f, 0.5f)) : null;
    }

    [Fact]
    public void Sprites_without_a_picture_are_rounded_quads_in_their_colour_and_a_picture_replaces_them()
    {
        _ = new Scene { ThrowExceptions = true };
        var cam = TiltedCamera();
        // Both sprites stand at the same place; the queue is what tells their batches apart
        // afterwards.
        SpriteBillboard Sprite(string name, string picture, int queue, Vector2 size)
        {
            var s = new Node(name) { Position = new Vector3(0, 2, 1) }.AddComponent<SpriteBillboard>();
            s.Sprite = picture;
            s.RenderQueue = queue;
            s.Size = size;
            s.Color = EngineColor.Yellow;
            return s;
        }
        var pill = Sprite("Bubble", "Emojis/Unknown", 3000, new Vector2(2f, 1f));
        Sprite("Face", "Emojis/Smile", 3001, new Vector2(1f, 1f));
        var batcher = new EffectBatcher { Sprites = new OnePicture("Emojis/Smile", 42) };
        batcher.Build(pill.Scene!, cam);

        Assert.Equal(2, batcher.BatchCount);
        // Looked up by queue, so the test does not depend on the order of the batches.
        var plain = Enumerable.Range(0, 2).Select(i => batcher[i]).Single(x => x.Queue == 3000);
        var pictured = Enumerable.Range(0, 2).Select(i => batcher[i]).Single(x => x.Queue == 3001);

        Assert.Equal(EffectPicture.White, plain.Picture);
        Span<Vector3> quad = stackalloc Vector3[4];
        pill.GetCorners(cam, quad);
        // Corner 0 serves as origin, with the edges to corners 1 and 3 as the quad's own axes.
        var o = quad[0];
        var ex = quad[1] - o;
        var ey = quad[3] - o;
        var g = plain.Geometry;
        // A plain quad would have 4 vertices; the rounded outline needs more.
        Assert.True(g.VertexCount > 8);
        // Each minimum starts at the far end and each maximum at the near one, so the vertices
        // have to pull them out to the edges.
        float minX = 1, maxX = 0, minY = 1, maxY = 0;
        for (int i = 0; i < g.VertexCount; i++)
        {
            var d = g.Positions[i] - o;
            // Dividing by the squared edge length gives the position as a fraction of that edge: 1
            // unit along an edge of 2 is 2 / 4 = 0.5.
            float u = Vector3.Dot(d, ex) / ex.LengthSquared(), w = Vector3.Dot(d, ey) / ey.LengthSquared();
            minX = MathF.Min(minX, u); maxX = MathF.Max(maxX, u); minY = MathF.Min(minY, w); maxY = MathF.Max(maxY, w);
            Assert.Equal(EffectBatcher.ToRl(EngineColor.Yellow), g.Colors[i]);
        }
        // It fills its quad edge to edge but not into the corners.
        Assert.Equal((0f, 1f, 0f, 1f), (MathF.Round(minX, 3), MathF.Round(maxX, 3), MathF.Round(minY, 3), MathF.Round(maxY, 3)));
        // No vertex may come within 0.2 of the first corner of this 2 by 1 sprite, which a
        // square-cornered quad would fail at once.
        for (int i = 0; i < g.VertexCount; i++)
            Assert.True(Vector3.Distance(g.Positions[i], o) > 0.2f, "the corner should be rounded off");

        Assert.Equal(EffectPicture.Image, pictured.Picture);
        Assert.Equal(42u, pictured.Image.Texture.Id);
        // With a picture the plain four corners are enough, as no outline has to be rounded.
        Assert.Equal(4, pictured.Geometry.VertexCount);
        Assert.Equal(new Vector2(0.5f, 0.5f), pictured.Geometry.Uvs[0]);   // bottom-left of the picture's part
        // The opposite corner takes the largest u and the smallest v: v runs downwards in the
        // texture while the quad's second axis runs up.
        Assert.Equal(new Vector2(1f, 0f), pictured.Geometry.Uvs[2]);
    }
}
