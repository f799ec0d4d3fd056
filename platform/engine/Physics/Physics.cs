/*
 * Forwards static calls to the physics world of whichever scene is active and keeps no state of
 * its own. The world is looked up on each call, so gravity, layer rules and group numbers stay
 * with one scene's world. Queries bring pending collider changes into the world first; during a
 * physics step they log an error and find nothing.
 */
using System.Numerics;

namespace Haymaker.Engine;

/// <summary>The active scene's <see cref="PhysicsWorld"/>, for code that reaches physics the usual way.</summary>
public static class Physics
{
    static PhysicsWorld World =>
        (Scene.Active ?? throw new InvalidOperationException("no active scene for physics")).GetSystem<PhysicsWorld>();

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>
    /// Applies both ways round: (3, 5) also sets (5, 3). A layer outside 0 to 31 is logged and
    /// changes nothing.
    /// </summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.IgnoreLayerCollision(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => World.GetIgnoreLayerCollision(a, b);

    /// <summary>
    /// Counts up from 1 within one world; a body whose group is 0 belongs to none.
    /// </summary>
    public static int NewCollisionGroup() => World.NewCollisionGroup();

    /// <inheritdoc cref="PhysicsWorld.SphereCastNonAlloc"/>
    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask,
        List<RaycastHit> results, bool hitTriggers = true) =>
        World.SphereCastNonAlloc(origin, radius, direction, maxDistance, layerMask, results, hitTriggers);

    /// <summary>Every hit of a sphere sweep, nearest first, in a new array (use the NonAlloc form in hot paths).</summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, bool hitTriggers = true)
    {
        var list = new List<RaycastHit>();
        World.SphereCastNonAlloc(origin, radius, direction, maxDistance, layerMask, list, hitTriggers);
        return list.ToArray();
    }

    /// <summary>
    /// The direction is normalised, so its length does not scale the distance; an infinite distance
    /// is cut to 100000.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, bool hitTriggers = true) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>
    /// Clears the list, then fills it by collider id, not by distance.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, int layerMask, List<Collider> results, bool hitTriggers = true) =>
        World.OverlapSphereNonAlloc(position, radius, layerMask, results, hitTriggers);

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Layers.Everything, bool hitTriggers = true)
    {
        var list = new List<Collider>();
        World.OverlapSphereNonAlloc(position, radius, layerMask, list, hitTriggers);
        return list.ToArray();
    }
}
