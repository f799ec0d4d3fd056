using System.Numerics;

namespace Haymaker.Engine;

/// <summary>
/// A ribbon through points, in the world or in the node's space, its width and colour going from
/// start to end along it. The renderer reads <see cref="Positions"/> (see <see cref="UseWorldSpace"/>),
/// <see cref="WidthAt"/>, <see cref="ColorAt"/> and <see cref="Material"/>. Setting points within
/// the capacity already reached allocates nothing.
/// </summary>
public class LineRenderer : Component
{
    public bool UseWorldSpace = true;
    public float StartWidth = 0.1f;
    public float EndWidth = 0.1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    public Material? Material;
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop;

    [SerializeField] Vector3[] positions = Array.Empty<Vector3>();
    [SerializeField] int positionCount;

    public int PositionCount
    {
        get => positionCount;
        set
        {
            value = Math.Max(0, value);
            Reserve(value);
            // points that come into use start at the origin
            if (value > positionCount) Array.Clear(positions, positionCount, value - positionCount);
            positionCount = value;
        }
    }

    /// <summary>The points in use, in the line's space.</summary>
    public ReadOnlySpan<Vector3> Positions => new(positions, 0, positionCount);

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)positionCount) throw new ArgumentOutOfRangeException(nameof(index));
        return positions[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positionCount) throw new ArgumentOutOfRangeException(nameof(index), $"the line has {positionCount} points");
        positions[index] = position;
    }

    /// <summary>Replaces all points (the count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        Reserve(points.Length);
        points.CopyTo(positions);
        positionCount = points.Length;
    }

    public void SetPositions(List<Vector3> points) => SetPositions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points));

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Node.TransformPoint(p);
    }

    /// <summary>Width at a fraction (0 start, 1 end) of the way along the points.</summary>
    public float WidthAt(float t) => StartWidth + (EndWidth - StartWidth) * MathX.Clamp01(t);

    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, MathX.Clamp01(t));

    /// <summary>Room for <paramref name="n"/> points, so setting that many later allocates nothing.</summary>
    public void Reserve(int n)
    {
        if (positions.Length >= n) return;
        var grown = new Vector3[Math.Max(n, positions.Length * 2)];
        Array.Copy(positions, grown, positionCount);
        positions = grown;
    }
}
