namespace Haymaker.Engine;

/// <summary>Draws a mesh at its node's world pose with a material.</summary>
public class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Material? Material;
    /// <summary>Casts a soft blob shadow on the ground.</summary>
    public bool CastShadow = true;

    /// <summary>Convenience: a node with a primitive and a new material of this colour.</summary>
    public static MeshRenderer Create(Node node, PrimitiveShape shape, Color color)
    {
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Primitive(shape);
        r.Material = new Material(shape.ToString(), color);
        return r;
    }
}
