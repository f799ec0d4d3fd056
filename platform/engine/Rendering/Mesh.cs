using System.Numerics;

namespace Haymaker.Engine;

public enum PrimitiveShape { None, Box, Sphere, Capsule, Cylinder, Plane, Quad, Cone, Custom }

/// <summary>
/// Geometry to draw: one of the unit primitives (box 1×1×1, sphere of diameter 1, capsule 1 wide
/// and 2 tall, cylinder 1 wide and 2 tall, plane 10×10 facing +Y, quad 1×1 facing -Z, cone 1 wide and 1 tall)
/// or a custom triangle list. Meshes are shared assets.
/// </summary>
public sealed class Mesh
{
    public string Name { get; }
    public PrimitiveShape Shape { get; }

    /// <summary>Custom geometry (Shape == Custom): positions, normals, optional colours, triangle indices.</summary>
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Color[]? Colors { get; }
    public int[] Indices { get; }

    /// <summary>Bumped when custom data changes, so the renderer re-uploads.</summary>
    public int Version { get; private set; }

    Mesh(string name, PrimitiveShape shape)
    {
        Name = name;
        Shape = shape;
        Vertices = Array.Empty<Vector3>();
        Normals = Array.Empty<Vector3>();
        Indices = Array.Empty<int>();
    }

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length) throw new ArgumentException("one normal per vertex");
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must form triangles");
        foreach (var i in indices)
            if (i < 0 || i >= vertices.Length) throw new ArgumentException("index out of range");
        Name = name;
        Shape = PrimitiveShape.Custom;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Colors = colors;
    }

    public void MarkChanged() => Version++;

    public static readonly Mesh Box = new("Box", PrimitiveShape.Box);
    public static readonly Mesh Sphere = new("Sphere", PrimitiveShape.Sphere);
    public static readonly Mesh Capsule = new("Capsule", PrimitiveShape.Capsule);
    public static readonly Mesh Cylinder = new("Cylinder", PrimitiveShape.Cylinder);
    public static readonly Mesh Plane = new("Plane", PrimitiveShape.Plane);
    public static readonly Mesh Quad = new("Quad", PrimitiveShape.Quad);
    public static readonly Mesh Cone = new("Cone", PrimitiveShape.Cone);

    public static Mesh? Primitive(PrimitiveShape s) => s switch
    {
        PrimitiveShape.Box => Box,
        PrimitiveShape.Sphere => Sphere,
        PrimitiveShape.Capsule => Capsule,
        PrimitiveShape.Cylinder => Cylinder,
        PrimitiveShape.Plane => Plane,
        PrimitiveShape.Quad => Quad,
        PrimitiveShape.Cone => Cone,
        _ => null,
    };

    public override string ToString() => Name;
}
