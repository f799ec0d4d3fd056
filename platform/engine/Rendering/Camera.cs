using System.Numerics;

namespace Haymaker.Engine;

/// <summary>
/// A camera at its node's pose looking along the node's forward (+Z). Perspective with a vertical
/// field of view in degrees, or orthographic with a half height in world units.
/// </summary>
public class Camera : Component
{
    public float FieldOfView = 60f;
    public float NearClip = 0.1f;
    public float FarClip = 1000f;
    public bool Orthographic;
    public float OrthographicSize = 5f;
    public Color ClearColor = new(0.53f, 0.78f, 0.95f, 1f);
    /// <summary>Cameras draw in ascending depth; the highest-depth enabled camera is the main one.</summary>
    public float Depth;
    /// <summary>Layers this camera draws.</summary>
    public int CullingMask = Layers.Everything;

    /// <summary>The enabled camera with the highest depth in the active scene.</summary>
    public static Camera? Main
    {
        get
        {
            var scene = Scene.Active;
            if (scene == null) return null;
            var list = Scratch;
            list.Clear();
            scene.FindAllActive(list);
            Camera? best = null;
            foreach (var c in list)
                if (c.Enabled && (best == null || c.Depth > best.Depth)) best = c;
            list.Clear();
            return best;
        }
    }

    // Scratch, not run state: emptied by every use; per thread so that scenes stepped side by side never share it.
    [ThreadStatic] static List<Camera>? scratch;
    static List<Camera> Scratch => scratch ??= new List<Camera>();

    /// <summary>View matrix (row-vector convention, left-handed look along +Z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var p = Node.Position;
            var f = Node.Forward;
            var u = Node.Up;
            // Build a left-handed look-at: camera space +Z forward.
            var z = Vector3.Normalize(f);
            var x = Vector3.Normalize(Vector3.Cross(u, z));
            var y = Vector3.Cross(z, x);
            return new Matrix4x4(
                x.X, y.X, z.X, 0,
                x.Y, y.Y, z.Y, 0,
                x.Z, y.Z, z.Z, 0,
                -Vector3.Dot(x, p), -Vector3.Dot(y, p), -Vector3.Dot(z, p), 1);
        }
    }

    /// <summary>
    /// World point to screen pixels (origin bottom-left) for a screen of the given size; z of the
    /// result is the distance along the view axis (negative: behind the camera).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float aspect = screenWidth / (float)screenHeight;
        float nx, ny;
        if (Orthographic)
        {
            nx = v.X / (OrthographicSize * aspect);
            ny = v.Y / OrthographicSize;
        }
        else
        {
            float t = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
            float depth = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            nx = v.X / (depth * t * aspect);
            ny = v.Y / (depth * t);
        }
        return new Vector3((nx * 0.5f + 0.5f) * screenWidth, (ny * 0.5f + 0.5f) * screenHeight, v.Z);
    }

    /// <summary>Ray from the camera through a screen pixel (origin bottom-left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, int screenWidth, int screenHeight)
    {
        float aspect = screenWidth / (float)screenHeight;
        float nx = screen.X / screenWidth * 2f - 1f;
        float ny = screen.Y / screenHeight * 2f - 1f;
        if (Orthographic)
        {
            var o = Node.Position + Node.Right * nx * OrthographicSize * aspect + Node.Up * ny * OrthographicSize;
            return (o, Node.Forward);
        }
        float t = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        var dir = Node.Forward + Node.Right * (nx * t * aspect) + Node.Up * (ny * t);
        return (Node.Position, Vector3.Normalize(dir));
    }
}
