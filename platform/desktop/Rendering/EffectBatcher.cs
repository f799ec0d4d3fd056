/*
 * Turns a scene's effects into triangle batches once per Build call, working on the CPU alone.
 * Build takes the camera's axes, then gathers particles and sprites as light elements into batches
 * that Find matches by look, and only afterwards does Write sort the elements and turn them into
 * vertices. Lines skip the gathering: BuildLines fills one batch for each. Batches come from a
 * pool in which the first batchCount entries are in use, and a batch that runs out of 16-bit
 * vertex indices goes on in another one through Continue. Elements refer to systems and sprites by
 * list index, so those lists must stay unchanged between gathering and writing. Results can be
 * read through BatchCount and the indexer until the next Build.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Haymaker.Engine;
using EngineColor = Haymaker.Engine.Color;
using EngineMesh = Haymaker.Engine.Mesh;
using RlColor = Raylib_cs.Color;

namespace Haymaker.Desktop.Rendering;

/// <summary>
/// Turns the scene's particle systems, lines and camera-facing sprites into a few batches of
/// triangles for this frame: billboard particles of one material share a batch, mesh particles of
/// one material share a lit batch, each line is its own, and sprites share a batch per picture and
/// draw order. Blended batches hold their pieces back to front. No GL here: the renderer uploads
/// what this builds. Everything is reused from frame to frame.
/// </summary>
internal sealed class EffectBatcher
{
    /// <summary>Segments around a round mesh particle: they are small on screen.</summary>
    const int ParticleMeshSegments = 12;
    /// <summary>Points on each rounded corner of a plain sprite.</summary>
    const int CornerSteps = 6;

    /// <summary>
    /// Puts the greater depth first: with depths 5 and 2 the piece at 5 is drawn before the one at
    /// 2. Ties fall back to source and particle index because Span.Sort is not stable, and pieces
    /// at equal depth could otherwise trade places.
    /// </summary>
    static readonly Comparison<EffectBatch.Element> BackToFront = (a, b) =>
    {
        int d = b.Depth.CompareTo(a.Depth);
        return d != 0 ? d : a.Source != b.Source ? a.Source.CompareTo(b.Source) : a.Particle.CompareTo(b.Particle);
    };

    /// <summary>
    /// Filled and emptied within one Build. An element's Source is an index into this list, or into
    /// sprites when its Particle is -1.
    /// </summary>
    readonly List<ParticleSystem> systems = new(64);
    readonly List<LineRenderer> lines = new(16);
    readonly List<SpriteBillboard> sprites = new(16);
    /// <summary>
    /// Runs parallel to systems by index. Only systems that passed the checks in GatherParticles
    /// have a current matrix here; other slots may hold old ones.
    /// </summary>
    Matrix4x4[] systemToWorld = new Matrix4x4[64];
    /// <summary>
    /// The pool. Entries from batchCount on are spares that keep their grown arrays for later
    /// frames.
    /// </summary>
    readonly List<EffectBatch> batches = new();

    // Batches made ready before play with room for a good burst each: the knocks of a flight bring
    // several new effects on at once, and growing their arrays then would be garbage mid-flight.
    const int ReadyBatches = 16, ReadyVertices = 2048, ReadyElements = 256;
    // And small ones behind them: a knock-down's emoji bubbles come as a batch a picture, a dozen at once.
    const int ReadySmallBatches = 16, ReadySmallVertices = 256, ReadySmallElements = 32;

    /// <summary>
    /// Next hands batches out from the front, so the first sixteen of a frame get the large arrays
    /// and the following sixteen the small ones. A thirty-third is added at the default size and
    /// then stays in the pool.
    /// </summary>
    public EffectBatcher()
    {
        for (int i = 0; i < ReadyBatches; i++) batches.Add(new EffectBatch(ReadyVertices, ReadyElements));
        for (int i = 0; i < ReadySmallBatches; i++) batches.Add(new EffectBatch(ReadySmallVertices, ReadySmallElements));
    }
    int batchCount;
    // A mesh particle's geometry hangs on its shape alone: every shape's is built with the batcher,
    // so a burst of chips showing for the first time mid-flight builds none.
    readonly MeshGeometry?[] particleMeshes = BuildParticleMeshes();

    /// <summary>
    /// Indexed by the shape's enum value. The array's length is the value of Custom, so only the
    /// shapes numbered below it get geometry, and Custom itself falls just outside.
    /// </summary>
    static MeshGeometry?[] BuildParticleMeshes()
    {
        var all = new MeshGeometry?[(int)PrimitiveShape.Custom];
        for (int s = 0; s < all.Length; s++) all[s] = PrimitiveGeometry.Build((PrimitiveShape)s, ParticleMeshSegments);
        return all;
    }
    // Room for the glove's arm at full stretch (its line has up to some hundreds of points), so the
    // first long strike's ribbon grows nothing mid-flight.
    const int ReadyLinePoints = 512;
    /// <summary>
    /// An open line of 512 points needs 1024 vertices, two per point.
    /// </summary>
    static readonly int ReadyRibbon = EffectGeometry.RibbonVertexCount(ReadyLinePoints, false);
    Vector3[] linePoints = new Vector3[ReadyLinePoints];
    Vector3[] ribbon = new Vector3[ReadyRibbon];
    float[] ribbonAlong = new float[ReadyRibbon];
    /// <summary>
    /// Three indices per vertex always suffice: an open line of n points has 2n vertices and uses
    /// 6(n - 1) indices, and a loop has 2(n + 1) vertices and uses 6n.
    /// </summary>
    int[] ribbonIndices = new int[ReadyRibbon * 3];

    // This frame's view.
    Camera camera = null!;
    Vector3 eye, right, up, forward;
    bool orthographic;

    /// <summary>Pictures by name from the game (the UI's sprites); asked first.</summary>
    public ISpriteSource? Sprites { get; set; }

    /// <summary>The renderer's own effect pictures ("Effects/Star"...); asked when <see cref="Sprites"/> has none.</summary>
    public ISpriteSource? BuiltIn { get; set; }

    public int BatchCount => batchCount;

    /// <summary>
    /// Ask only for indexes below BatchCount; the pool's spares lie beyond it.
    /// </summary>
    public EffectBatch this[int index] => batches[index];

    /// <summary>Gathers and writes every effect of <paramref name="scene"/> seen by <paramref name="cam"/>.</summary>
    public void Build(Scene scene, Camera cam)
    {
        camera = cam;
        var rot = cam.Node.Rotation;
        eye = cam.Node.Position;
        right = Vector3.Transform(Vector3.UnitX, rot);
        up = Vector3.Transform(Vector3.UnitY, rot);
        forward = Vector3.Transform(Vector3.UnitZ, rot);
        orthographic = cam.Orthographic;
        int mask = cam.CullingMask;
        // Next resets a batch again when it is taken, but a batch not taken this frame would
        // otherwise go on holding last frame's owner, material and picture.
        for (int b = 0; b < batchCount; b++) batches[b].Reset();
        batchCount = 0;

        GatherParticles(scene, mask);
        GatherSprites(scene, mask);
        // Gathered batches are written now; lines write as they come.
        int gathered = batchCount;
        // Write may append continuation batches that are already filled. The count taken
        // beforehand keeps them out of this loop.
        for (int b = 0; b < gathered; b++) Write(batches[b]);
        BuildLines(scene, mask);

        for (int b = 0; b < batchCount; b++)
        {
            var batch = batches[b];
            // The mean of the gathered positions, not of the vertices: particles at x = 2 and x =
            // 4 give 3. Lines and continuation batches store a finished centre with a count of 1,
            // so the division leaves it as it is.
            if (batch.CentreCount > 0) batch.Centre = batch.CentreSum / batch.CentreCount;
        }
        // Only now are the element indexes finished with. Clearing also stops the lists from
        // holding scene objects until the next Build.
        systems.Clear();
        sprites.Clear();
        lines.Clear();
    }

    // ---------------------------------------------------------------- gathering

    void GatherParticles(Scene scene, int mask)
    {
        systems.Clear();
        scene.FindAllActive(systems);
        // The old matrices need no copying, since each one that is used is written again below.
        if (systemToWorld.Length < systems.Count) systemToWorld = new Matrix4x4[Math.Max(systems.Count, systemToWorld.Length * 2)];
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            // A skipped system keeps its place in the list, so the index s stays right for the
            // elements of the others.
            if (!ps.Enabled || ps.IsDestroyed || ps.ParticleCount == 0 || !Layers.InMask(ps.Node.Layer, mask)) continue;
            var toWorld = ps.SimulationToWorld;
            systemToWorld[s] = toWorld;
            bool local = ps.SimulationSpace == SimulationSpace.Local;
            var m = ps.Material;
            EffectBatch batch;
            if (ps.RenderMode == ParticleRenderMode.Mesh)
            {
                // A primitive without built geometry is dropped here, and WriteMeshParticle relies
                // on that when it takes MeshFor's result as non-null. A custom mesh passes even
                // when empty and is turned away there instead.
                if (ps.Mesh == null || (ps.Mesh.Shape != PrimitiveShape.Custom && MeshFor(ps.Mesh) == null)) continue;
                // Systems without a material share the NoMaterial object as owner, so they can
                // still be batched together.
                batch = Find(EffectShading.Lit, m ?? (object)NoMaterial, EffectPicture.White, default, m?.RenderQueue ?? Material.QueueOpaque);
                batch.Transparent = m != null && m.IsTransparent;
            }
            else
            {
                Resolve(m?.Texture, EffectPicture.SoftDot, out var picture, out var image);
                batch = Find(EffectShading.Flat, m ?? (object)NoMaterial, picture, image, m?.RenderQueue ?? Material.QueueTransparent);
                batch.Transparent = true; // soft-edged, faded: always blended
            }
            batch.Material = m;
            batch.Mode = ps.RenderMode;
            var parts = ps.Particles;
            for (int i = 0; i < parts.Length; i++)
            {
                // Particle positions are in simulation space, which is already the world unless
                // the system simulates locally. Depth and centre both need world positions.
                var at = local ? Vector3.Transform(parts[i].Position, toWorld) : parts[i].Position;
                batch.Add(s, i, EffectGeometry.ViewDepth(at, eye, forward), at);
            }
        }
    }

    void GatherSprites(Scene scene, int mask)
    {
        sprites.Clear();
        scene.FindAllActive(sprites);
        for (int s = 0; s < sprites.Count; s++)
        {
            var sp = sprites[s];
            // A fully transparent sprite would add nothing to the picture, so it takes no place in
            // a batch.
            if (!sp.Enabled || sp.IsDestroyed || sp.Color.A <= 0f || !Layers.InMask(sp.Node.Layer, mask)) continue;
            Resolve(sp.Sprite, EffectPicture.White, out var picture, out var image);
            var batch = Find(EffectShading.Flat, SpriteOwner, picture, image, sp.RenderQueue);
            batch.Transparent = true;
            var at = sp.Node.Position;
            // The particle index -1 is what tells Write that Source points into sprites and not
            // into systems.
            batch.Add(s, -1, EffectGeometry.ViewDepth(at, eye, forward), at);
        }
    }

    /// <summary>
    /// Both objects serve only as identities: Find compares owners by reference, so neither can
    /// match a real material or line.
    /// </summary>
    static readonly object NoMaterial = new();
    static readonly object SpriteOwner = new();

    /// <summary>
    /// A linear search over the batches in use, taking a fresh one when none matches. The UV range
    /// counts as well as the texture, because a batch maps one range onto all its quads: two
    /// pictures in one atlas share a texture id but need two batches.
    /// </summary>
    EffectBatch Find(EffectShading shading, object owner, EffectPicture picture, in SpriteImage image, int queue)
    {
        uint tex = picture == EffectPicture.Image ? image.Texture.Id : 0u;
        for (int b = 0; b < batchCount; b++)
        {
            var x = batches[b];
            if (x.Shading == shading && ReferenceEquals(x.Owner, owner) && x.Picture == picture && x.TextureId == tex
                && x.Queue == queue && (picture != EffectPicture.Image || (x.Image.UvMin == image.UvMin && x.Image.UvMax == image.UvMax)))
                return x;
        }
        var made = Next();
        made.Shading = shading;
        made.Owner = owner;
        made.Picture = picture;
        made.Image = image;
        made.Queue = queue;
        return made;
    }

    /// <summary>
    /// Reset empties the geometry, elements and centre sums and drops the references. Shading,
    /// Picture, Queue and Transparent keep their old values until the caller sets them.
    /// </summary>
    EffectBatch Next()
    {
        if (batchCount == batches.Count) batches.Add(new EffectBatch());
        var b = batches[batchCount++];
        b.Reset();
        return b;
    }

    // A batch like <paramref name="full"/> for what does not fit in it.
    EffectBatch Continue(EffectBatch full)
    {
        // The look is copied but the elements are not: Write goes on reading them from the first
        // batch and only sends the vertices here.
        var b = Next();
        b.Shading = full.Shading;
        b.Owner = full.Owner;
        b.Picture = full.Picture;
        b.Image = full.Image;
        b.Queue = full.Queue;
        b.Transparent = full.Transparent;
        b.Tint = full.Tint;
        b.Emission = full.Emission;
        b.Unlit = full.Unlit;
        b.Material = full.Material;
        b.Mode = full.Mode;
        // Starts from the full batch's mean, so both draws get the same centre and sort at the
        // same distance. A sum of x = 6 over 3 elements becomes 2 with a count of 1.
        b.CentreSum = full.CentreCount > 0 ? full.CentreSum / full.CentreCount : Vector3.Zero;
        b.CentreCount = 1;
        return b;
    }

    /// <summary>
    /// Falls back when the name is null or empty, when neither source knows it, or when the picture
    /// found has texture id 0. The image is then left at its default, and the batch is told apart
    /// by its EffectPicture alone.
    /// </summary>
    void Resolve(string? name, EffectPicture fallback, out EffectPicture picture, out SpriteImage image)
    {
        if (!string.IsNullOrEmpty(name))
        {
            var found = Sprites?.GetSprite(name) ?? BuiltIn?.GetSprite(name);
            if (found is { } f && f.Texture.Id != 0)
            {
                picture = EffectPicture.Image;
                image = f;
                return;
            }
        }
        picture = fallback;
        image = default;
    }

    MeshGeometry? MeshFor(EngineMesh mesh)
    {
        int s = (int)mesh.Shape;
        // The unsigned cast turns a negative value into a very large one, so one comparison guards
        // both ends. Custom equals the length and gives null.
        return (uint)s < (uint)particleMeshes.Length ? particleMeshes[s] : null;
    }

    // ---------------------------------------------------------------- writing

    void Write(EffectBatch batch)
    {
        var m = batch.Material;
        batch.Tint = m != null ? ToRl(m.Color) : new RlColor(255, 255, 255, 255);
        batch.Emission = m != null ? new Vector3(m.Emission.R, m.Emission.G, m.Emission.B) : Vector3.Zero;
        batch.Unlit = m?.Unlit ?? false;
        if (ReferenceEquals(batch.Owner, SpriteOwner)) batch.Tint = new RlColor(255, 255, 255, 255);

        // The array is longer than its contents after a busy frame; only the first ElementCount
        // entries belong to this one.
        var elements = new Span<EffectBatch.Element>(batch.Elements, 0, batch.ElementCount);
        // Sorting happens before any vertex is written, since the order of triangles in the buffer
        // is the order they are blended in. Opaque batches keep the order they were gathered in.
        if (batch.Transparent) elements.Sort(BackToFront);

        // Where vertices go at the moment. The helpers take it by reference so that they can move
        // on to a continuation batch, and later elements follow them there.
        var target = batch;
        // One scratch quad for all elements. It is allocated outside the loop because stack memory
        // is released only when the method returns.
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int k = 0; k < elements.Length; k++)
        {
            ref readonly var e = ref elements[k];
            if (e.Particle < 0)
            {
                WriteSprite(ref target, sprites[e.Source], corners);
                continue;
            }
            var ps = systems[e.Source];
            ref readonly var p = ref ps.Particles[e.Particle];
            var toWorld = systemToWorld[e.Source];
            bool local = ps.SimulationSpace == SimulationSpace.Local;
            // Elements store only a depth, so the world position is worked out again with the
            // matrix kept from gathering.
            var at = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            if (batch.Shading == EffectShading.Lit)
            {
                WriteMeshParticle(ref target, ps, in p, at, local ? toWorld : Matrix4x4.Identity);
                continue;
            }
            if (!target.Geometry.HasRoom(4)) target = Continue(target);
            bool done = false;
            if (batch.Mode == ParticleRenderMode.StretchedBillboard)
            {
                // A velocity is a direction: it takes the system's rotation and scale but must not
                // be shifted by its position.
                var v = local ? Vector3.TransformNormal(p.Velocity, toWorld) : p.Velocity;
                var view = orthographic ? forward : at - eye;
                // The length grows with speed: size 0.1, speed 5 and scale 0.2 give a quad 0.1
                // wide and 0.1 + 5 × 0.2 = 1.1 long.
                done = EffectGeometry.Stretched(at, v, view, p.Size, ps.VelocityScale, corners);
            }
            if (!done) EffectGeometry.Billboard(at, right, up, p.Size, p.Angle, corners);
            UvRange(target, out var uv0, out var uv1);
            target.Geometry.AddQuad(corners, uv0, uv1, ToRl(p.Color));
        }
    }

    /// <summary>
    /// The built-in pictures fill their whole texture, so they use the full 0 to 1 range; an image
    /// may be only a part of its texture.
    /// </summary>
    static void UvRange(EffectBatch b, out Vector2 min, out Vector2 max)
    {
        if (b.Picture == EffectPicture.Image) { min = b.Image.UvMin; max = b.Image.UvMax; }
        else { min = Vector2.Zero; max = Vector2.One; }
    }

    void WriteMeshParticle(ref EffectBatch target, ParticleSystem ps, in Particle p, Vector3 at, in Matrix4x4 systemRotation)
    {
        // A primitive at particle detail, or the custom mesh as it is.
        var mesh = ps.Mesh!;
        ReadOnlySpan<Vector3> positions, normals;
        ReadOnlySpan<int> idx;
        if (mesh.Shape == PrimitiveShape.Custom)
        {
            positions = mesh.Vertices;
            normals = mesh.Normals;
            idx = mesh.Indices;
        }
        else
        {
            var g = MeshFor(mesh)!;
            // These spans look straight into the lists without copying, so the lists must not
            // change size while the spans are in use.
            positions = CollectionsMarshal.AsSpan(g.Positions);
            normals = CollectionsMarshal.AsSpan(g.Normals);
            idx = CollectionsMarshal.AsSpan(g.Indices);
        }
        int vc = positions.Length;
        // A mesh above the vertex limit would not fit even in an empty batch, so it is left out
        // instead of being continued.
        if (vc == 0 || vc > EffectBuffer.MaxVertices) return;
        if (!target.Geometry.HasRoom(vc)) target = Continue(target);
        var geo = target.Geometry;
        // Growing once for the whole mesh avoids repeated resizing in the loops below.
        geo.Reserve(vc, idx.Length);
        var spin = Matrix4x4.CreateFromQuaternion(p.MeshRotation);
        var turn = systemRotation;
        // The system's position is already contained in at, so only its rotation and scale are
        // kept.
        turn.Translation = Vector3.Zero;
        // Vectors multiply from the left here, so the particle's own spin comes first and the
        // system's turn second.
        var r = spin * turn; // rotation (and the system's scale) without the size
        var color = ToRl(p.Color);
        int first = geo.VertexCount;
        for (int i = 0; i < vc; i++)
        {
            var pos = Vector3.TransformNormal(positions[i] * p.Size, r) + at;
            // The system's scale in r can change a normal's length, so it is brought back to 1.
            var n = Vector3.Normalize(Vector3.TransformNormal(normals[i], r));
            geo.AddVertex(pos, Vector2.Zero, color, n);
        }
        // Mesh indices count from the mesh's own first vertex and are shifted to where it starts
        // in the batch: with first = 24, the triangle 0, 1, 2 becomes 24, 25, 26. One or two
        // leftover indices at the end are ignored.
        for (int i = 0; i + 2 < idx.Length; i += 3) geo.AddTriangle(first + idx[i], first + idx[i + 1], first + idx[i + 2]);
    }

    void WriteSprite(ref EffectBatch target, SpriteBillboard sp, Span<Vector3> corners)
    {
        sp.GetCorners(camera, corners);
        var color = ToRl(sp.Color);
        if (target.Picture == EffectPicture.Image)
        {
            if (!target.Geometry.HasRoom(4)) target = Continue(target);
            target.Geometry.AddQuad(corners, target.Image.UvMin, target.Image.UvMax, color);
            return;
        }
        // Four corners of 7 points make 28 on the rim, and the centre makes 29 vertices.
        const int rim = 4 * (CornerSteps + 1);
        if (!target.Geometry.HasRoom(rim + 1)) target = Continue(target);
        WriteRounded(target.Geometry, corners, color);
    }

    /// <summary>
    /// A plain sprite: the quad with its corners rounded by half its shorter side (a disc when square,
    /// a pill when long), as a fan around its centre.
    /// </summary>
    static void WriteRounded(EffectBuffer geo, ReadOnlySpan<Vector3> corners, RlColor color)
    {
        // Corner 0 is the origin, corner 1 lies along the width and corner 3 along the height.
        // Corner 2 is not read.
        var o = corners[0];
        var ex = corners[1] - o;
        var ey = corners[3] - o;
        float w = ex.Length(), h = ey.Length();
        // A sprite with no width or height has no direction to divide out and would give NaN
        // positions, so nothing is written.
        if (w < 1e-6f || h < 1e-6f) return;
        var ux = ex / w;
        var uy = ey / h;
        float r = 0.5f * MathF.Min(w, h);
        var n = Vector3.Normalize(Vector3.Cross(ex, ey));
        const int rim = 4 * (CornerSteps + 1);
        geo.Reserve(rim + 1, rim * 3);
        // Every vertex samples the middle of the picture; the outline comes from the triangles,
        // not from the texture.
        var uv = new Vector2(0.5f, 0.5f);
        // The centre goes in first, so the rim takes the indices right after it. The fan below
        // depends on that.
        int centre = geo.AddVertex(o + ex * 0.5f + ey * 0.5f, uv, color, n);
        for (int q = 0; q < 4; q++)
        {
            // corner centres counter-clockwise from the bottom-left, each arc a quarter turn on from the last
            var c = o + ux * (q == 1 || q == 2 ? w - r : r) + uy * (q >= 2 ? h - r : r);
            // The first arc runs from 180 to 270 degrees, from the left edge round to the bottom
            // one. On a 2 by 1 sprite r is 0.5 and its centre lies at (0.5, 0.5).
            float start = MathF.PI * (1f + 0.5f * q);
            // Both ends of the arc are included, which gives 7 points; the straight edges come
            // from joining one arc's last point to the next arc's first.
            for (int s = 0; s <= CornerSteps; s++)
            {
                float a = start + 0.5f * MathF.PI * s / CornerSteps;
                geo.AddVertex(c + ux * (MathF.Cos(a) * r) + uy * (MathF.Sin(a) * r), uv, color, n);
            }
        }
        // The remainder closes the fan: the last triangle, i = 27, joins the final rim point back
        // to the first.
        for (int i = 0; i < rim; i++)
            geo.AddTriangle(centre, centre + 1 + i, centre + 1 + (i + 1) % rim);
    }

    void BuildLines(Scene scene, int mask)
    {
        lines.Clear();
        scene.FindAllActive(lines);
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            int n = line.PositionCount;
            if (!line.Enabled || line.IsDestroyed || n < 2 || !Layers.InMask(line.Node.Layer, mask)) continue;
            int vc = EffectGeometry.RibbonVertexCount(n, line.Loop);
            // A line is not split over batches, so one that passes the limit is left out whole. An
            // open line may have up to 32767 points.
            if (vc > EffectBuffer.MaxVertices) continue;
            if (linePoints.Length < n) linePoints = new Vector3[Math.Max(n, linePoints.Length * 2)];
            // The three arrays grow together, with the other two sized from ribbon, so this one
            // check covers them all.
            if (ribbon.Length < vc)
            {
                ribbon = new Vector3[Math.Max(vc, ribbon.Length * 2)];
                ribbonAlong = new float[ribbon.Length];
                ribbonIndices = new int[ribbon.Length * 3];
            }
            var src = line.Positions;
            var toWorld = line.UseWorldSpace ? Matrix4x4.Identity : line.Node.LocalToWorld;
            var centre = Vector3.Zero;
            for (int i = 0; i < n; i++)
            {
                linePoints[i] = line.UseWorldSpace ? src[i] : Vector3.Transform(src[i], toWorld);
                centre += linePoints[i];
            }
            int made = EffectGeometry.Ribbon(new ReadOnlySpan<Vector3>(linePoints, 0, n), line.Loop, line.StartWidth, line.EndWidth,
                eye, forward, orthographic, ribbon, ribbonAlong, ribbonIndices);

            var m = line.Material;
            Resolve(m?.Texture, EffectPicture.White, out var picture, out var image);
            // Taken straight from the pool and not through Find, since each line is sorted by its
            // own centre.
            var batch = Next();
            batch.Shading = EffectShading.Flat;
            batch.Owner = line;
            batch.Picture = picture;
            batch.Image = image;
            batch.Material = m;
            batch.Queue = m?.RenderQueue ?? Material.QueueOpaque;
            // An opaque material still needs blending when either end of the line is see-through.
            batch.Transparent = (m != null && m.IsTransparent) || line.StartColor.A < 0.999f || line.EndColor.A < 0.999f;
            batch.Tint = m != null ? ToRl(m.Color) : new RlColor(255, 255, 255, 255);
            batch.CentreSum = centre / n;
            batch.CentreCount = 1;
            UvRange(batch, out var uv0, out var uv1);
            var geo = batch.Geometry;
            geo.Reserve(made, RibbonIndexCount(n, line.Loop));
            for (int i = 0; i < made; i++)
            {
                float t = ribbonAlong[i];
                // Ribbon writes vertices in pairs across the line, so even ones take one edge of
                // the picture and odd ones the other, while t runs along it. A range from 0.25 to
                // 0.75 gives 0.5 at t = 0.5.
                var uv = new Vector2(uv0.X + (uv1.X - uv0.X) * t, (i & 1) == 0 ? uv0.Y : uv1.Y);
                // The normal points back against the camera's forward, as the ribbon is turned to
                // face the viewer.
                geo.AddVertex(ribbon[i], uv, ToRl(line.ColorAt(t)), -forward);
            }
            int ic = RibbonIndexCount(n, line.Loop);
            for (int i = 0; i < ic; i += 3) geo.AddTriangle(ribbonIndices[i], ribbonIndices[i + 1], ribbonIndices[i + 2]);
        }
    }

    /// <summary>
    /// Three points make 3 pairs, 4 triangles and 12 indices; closed into a loop they make 4 pairs,
    /// 6 triangles and 18 indices.
    /// </summary>
    static int RibbonIndexCount(int n, bool loop) => 3 * EffectGeometry.RibbonTriangleCount(n, loop);

    internal static RlColor ToRl(EngineColor c) =>
        new(GpuMesh.ToByte(c.R), GpuMesh.ToByte(c.G), GpuMesh.ToByte(c.B), GpuMesh.ToByte(c.A));
}
