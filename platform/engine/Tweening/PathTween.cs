using System.Numerics;

namespace Haymaker.Engine;

/// <summary>
/// Moves a node through way-points at constant speed along the path's length; the ease bends the
/// whole path, not each piece. The path starts where the node is when the tween starts (a piece to
/// the first way-point is added when the node is elsewhere). <see cref="OnWaypointChange"/> hears
/// each way-point index once per loop, in the order the node reaches them, even when one update
/// passes several.
/// </summary>
public sealed class PathTween : Tween
{
    readonly Node node;
    readonly bool local;
    // The way-points (first pointCount used); kept with the other buffers when the tween is made again.
    Vector3[] points;
    int pointCount;
    double duration;
    PathType pathType;
    int resolution = 10;
    float lookAhead;
    Action<int>? onWaypoint;

    // Built at start: the polyline walked (verts is ctrl for straight pieces, curve for a smooth
    // one), its running lengths, and where each way-point lies on it.
    Vector3[] ctrl = Array.Empty<Vector3>();
    Vector3[] curve = Array.Empty<Vector3>();
    Vector3[] verts = Array.Empty<Vector3>();
    int vertCount;
    double[] lengths = Array.Empty<double>();
    double[] waypointAt = Array.Empty<double>();
    double total;

    long waypointLoop = -1;
    int nextWaypoint;

    internal PathTween(Node node, IReadOnlyList<Vector3> points, float duration, bool local, PathType type)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0) throw new ArgumentException("a path needs at least one way-point");
        this.node = node;
        this.local = local;
        this.points = new Vector3[points.Count];
        Load(points, duration, type);
    }

    void Load(IReadOnlyList<Vector3> source, float seconds, PathType type)
    {
        if (points.Length < source.Count) points = new Vector3[source.Count];
        pointCount = source.Count;
        for (int i = 0; i < pointCount; i++) points[i] = source[i];
        duration = CleanDuration(seconds);
        pathType = type;
        resolution = 10;
        lookAhead = 0;
        onWaypoint = null;
        vertCount = 0;
        total = 0;
        waypointLoop = -1;
        nextWaypoint = 0;
        link = node;
        Target = node;
    }

    // A killed tween of this node made anew on other way-points: same as a new one, without the garbage.
    internal bool TryReuse(Node on, bool isLocal, IReadOnlyList<Vector3> source, float seconds, PathType type)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.Count == 0) throw new ArgumentException("a path needs at least one way-point");
        if (!killed || parent != null || !ReferenceEquals(on, node) || isLocal != local) return false;
        ResetState();
        Load(source, seconds, type);
        return true;
    }

    internal override double LoopDuration => duration;

    public int WaypointCount => pointCount;

    /// <summary>Length of the walked path (known once started).</summary>
    public float PathLength => (float)total;

    /// <summary>Calls <paramref name="callback"/> with the index of each way-point reached.</summary>
    public PathTween OnWaypointChange(Action<int>? callback)
    {
        onWaypoint = callback;
        return this;
    }

    /// <summary>Straight pieces or a smooth curve; <paramref name="resolution"/> pieces per curve span.</summary>
    public PathTween SetPathType(PathType type, int resolution = 10)
    {
        if (started) throw new InvalidOperationException("the path is already built");
        pathType = type;
        this.resolution = Math.Max(1, resolution);
        return this;
    }

    /// <summary>
    /// Turns the node to face the point <paramref name="ahead"/> (a fraction of the path) further on;
    /// 0 switches it off.
    /// </summary>
    public PathTween SetLookAhead(float ahead = 0.01f)
    {
        lookAhead = float.IsFinite(ahead) && ahead > 0 ? Math.Min(ahead, 1f) : 0;
        return this;
    }

    /// <summary>A point of the walked path at <paramref name="fraction"/> of its length (once started).</summary>
    public Vector3 PointAt(float fraction) => Sample(fraction);

    internal override void Startup()
    {
        var start = local ? node.LocalPosition : node.Position;
        int n = pointCount;
        var offset = relative ? start : Vector3.Zero;
        bool lead = Vector3.DistanceSquared(start, points[0] + offset) > 1e-10f;
        int m = n + (lead ? 1 : 0);
        if (ctrl.Length < m) ctrl = new Vector3[m];
        if (lead) ctrl[0] = start;
        for (int i = 0; i < n; i++) ctrl[i + (lead ? 1 : 0)] = points[i] + offset;

        int step = pathType == PathType.CatmullRom && m > 1 ? resolution : 1;
        if (step == 1)
        {
            verts = ctrl;
            vertCount = m;
        }
        else
        {
            vertCount = (m - 1) * step + 1;
            if (curve.Length < vertCount) curve = new Vector3[vertCount];
            verts = curve;
            for (int j = 0; j < m - 1; j++)
            {
                var p1 = ctrl[j];
                var p2 = ctrl[j + 1];
                var p0 = j > 0 ? ctrl[j - 1] : p1 + (p1 - p2);
                var p3 = j + 2 < m ? ctrl[j + 2] : p2 + (p2 - p1);
                verts[j * step] = p1;
                for (int k = 1; k < step; k++) verts[j * step + k] = CatmullRom(p0, p1, p2, p3, k / (float)step);
            }
            verts[vertCount - 1] = ctrl[m - 1];
        }

        if (lengths.Length < vertCount) lengths = new double[vertCount];
        lengths[0] = 0;
        for (int i = 1; i < vertCount; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(verts[i - 1], verts[i]);
        total = lengths[vertCount - 1];

        if (waypointAt.Length < n) waypointAt = new double[n];
        for (int i = 0; i < n; i++)
        {
            int vi = (i + (lead ? 1 : 0)) * step;
            waypointAt[i] = total > 0 ? lengths[vi] / total : 0;
        }
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    Vector3 Sample(double s)
    {
        if (vertCount == 0) return local ? node.LocalPosition : node.Position;
        if (s <= 0 || total <= 0) return verts[0];
        if (s >= 1) return verts[vertCount - 1];
        double d = s * total;
        int lo = 0, hi = vertCount - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lengths[mid] <= d) lo = mid;
            else hi = mid;
        }
        double seg = lengths[hi] - lengths[lo];
        float f = seg > 0 ? (float)((d - lengths[lo]) / seg) : 0;
        return Vector3.Lerp(verts[lo], verts[hi], f);
    }

    internal override void Apply(long loopIndex, double fraction, bool fire)
    {
        if (LinkDead()) return;
        bool forward = IsForwardLoop(loopIndex);
        double e = Progress(loopIndex, fraction);
        var shift = loopType == LoopType.Incremental && loopIndex > 0 && vertCount > 0
            ? (verts[vertCount - 1] - verts[0]) * loopIndex
            : Vector3.Zero;
        var p = Sample(e) + shift;
        if (local) node.LocalPosition = p;
        else node.Position = p;

        if (lookAhead > 0)
        {
            double a = e + lookAhead;
            var dir = a <= 1 ? Sample(a) + shift - p : p - (Sample(e - lookAhead) + shift);
            if (!forward) dir = -dir;
            if (dir.LengthSquared() > 1e-12f)
            {
                var q = MathX.LookRotation(dir);
                if (local) node.LocalRotation = q;
                else node.Rotation = q;
            }
        }

        if (!fire)
        {
            waypointLoop = -1; // driven backward or rewound: count this loop's way-points afresh
            return;
        }
        if (onWaypoint == null) return;
        FireWaypoints(loopIndex, forward, Math.Clamp(e, 0, 1));
    }

    void FireWaypoints(long loopIndex, bool forward, double s)
    {
        int n = pointCount;
        if (waypointLoop != loopIndex)
        {
            waypointLoop = loopIndex;
            nextWaypoint = forward ? 0 : n - 1;
        }
        int v = version;
        if (forward)
        {
            while (nextWaypoint < n && waypointAt[nextWaypoint] <= s + 1e-9)
            {
                var cb = onWaypoint;
                if (cb == null) return;
                cb(nextWaypoint++);
                if (version != v) return;
            }
        }
        else
        {
            while (nextWaypoint >= 0 && waypointAt[nextWaypoint] >= s - 1e-9)
            {
                var cb = onWaypoint;
                if (cb == null) return;
                cb(nextWaypoint--);
                if (version != v) return;
            }
        }
    }
}
