using System.Numerics;
using Haymaker.Engine;
using RlColor = Raylib_cs.Color;

namespace Haymaker.Desktop.Rendering;

/// <summary>How an effect batch is shaded: flat (vertex colour × picture × tint) or lit like a mesh.</summary>
internal enum EffectShading { Flat, Lit }

/// <summary>Which picture a flat batch shows when it has no <see cref="SpriteImage"/> of its own.</summary>
internal enum EffectPicture { Image, SoftDot, White }

/// <summary>
/// One draw of effects: the billboard particles of one material, the mesh particles of one material,
/// one line, or the sprites of one picture and draw order. Built by <see cref="EffectBatcher"/>;
/// sorted among the scene's other draws by its render queue and the distance of its centre.
/// </summary>
internal sealed class EffectBatch
{
    public EffectShading Shading;
    /// <summary>What the batch was gathered by: a particle material, a line, or null for sprites.</summary>
    public object? Owner;
    public EffectPicture Picture;
    public SpriteImage Image;
    public int Queue;
    public bool Transparent;
    /// <summary>Multiplies every vertex colour (the material's colour).</summary>
    public RlColor Tint;
    public Vector3 Emission;
    public bool Unlit;
    public Vector3 Centre;
    public readonly EffectBuffer Geometry;

    public EffectBatch(int vertices = 64, int elements = 16)
    {
        Geometry = new EffectBuffer(vertices);
        Elements = new Element[Math.Max(1, elements)];
    }

    // What the batch will hold, gathered before it is written (so blended ones can be sorted).
    internal Element[] Elements;
    internal int ElementCount;
    internal Vector3 CentreSum;
    internal int CentreCount;
    internal ParticleRenderMode Mode;
    internal Material? Material;

    internal struct Element
    {
        public int Source;      // index of the system or sprite in the batcher's lists
        public int Particle;    // index in the system's particles; -1 for a sprite
        public float Depth;
    }

    internal uint TextureId => Picture == EffectPicture.Image ? Image.Texture.Id : 0u;

    internal void Reset()
    {
        Geometry.Clear();
        ElementCount = 0;
        CentreSum = Vector3.Zero;
        CentreCount = 0;
        Owner = null;
        Material = null;
        Image = default;
    }

    internal void Add(int source, int particle, float depth, Vector3 at)
    {
        if (ElementCount == Elements.Length) Array.Resize(ref Elements, Elements.Length * 2);
        Elements[ElementCount++] = new Element { Source = source, Particle = particle, Depth = depth };
        CentreSum += at;
        CentreCount++;
    }
}
