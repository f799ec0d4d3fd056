using System.Numerics;

namespace Haymaker.Engine;

/// <summary>
/// A picture in the world that faces the camera (an emoji bubble over a head). The sprite is a name
/// in the UI's atlases; the renderer draws a quad of <see cref="Size"/> (times the node's scale)
/// around the node's position at the <see cref="Pivot"/>, tinted by <see cref="Color"/>, in the
/// transparent pass ordered by <see cref="RenderQueue"/>. <see cref="GetCorners"/> gives the quad.
/// </summary>
public class SpriteBillboard : Component
{
    public string Sprite = "";
    /// <summary>Width and height in world units at scale 1.</summary>
    public Vector2 Size = new(1, 1);
    /// <summary>The point of the picture that sits on the node: (0.5, 0.5) the centre, (0.5, 0) the bottom middle.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Color Color = Color.White;
    public int RenderQueue = Material.QueueTransparent;
    public BillboardMode Mode = BillboardMode.FaceCamera;

    /// <summary>The quad's rotation for a camera: its face (-Z of a quad mesh) turned to the camera.</summary>
    public Quaternion FacingRotation(Camera camera)
    {
        var r = camera.Node.Rotation;
        if (Mode == BillboardMode.FaceCamera) return r;
        var f = Vector3.Transform(MathX.Forward, r);
        f.Y = 0;
        return f.LengthSquared() < 1e-8f ? Quaternion.Identity : MathX.LookRotation(f, MathX.Up);
    }

    /// <summary>World corners for a camera: bottom-left, bottom-right, top-right, top-left.</summary>
    public void GetCorners(Camera camera, Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners", nameof(corners));
        var rot = FacingRotation(camera);
        var right = Vector3.Transform(MathX.Right, rot);
        var up = Vector3.Transform(MathX.Up, rot);
        var s = Node.LossyScale;
        float w = Size.X * s.X, h = Size.Y * s.Y;
        var o = Node.Position - right * (Pivot.X * w) - up * (Pivot.Y * h);
        corners[0] = o;
        corners[1] = o + right * w;
        corners[2] = o + right * w + up * h;
        corners[3] = o + up * h;
    }
}
