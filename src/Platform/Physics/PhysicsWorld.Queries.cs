/*
 * Answers ray casts against the physics scene on top of RayQuery, which does the searching. The
 * convenience overloads funnel into one nearest-hit cast, one buffer-filling cast and one
 * array-returning cast; those normalise the direction, call BeginQuery, then hand the layer mask
 * and the resolved trigger choice to RayQuery. BeginQuery may bring bodies up to date with their
 * transforms, so it has to run before RayQuery reads any pose. With no world yet, or a zero
 * direction, the result is a miss, 0 or an empty array.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Physics;

public static partial class PhysicsWorld
{
    /// <summary>
    /// The nearest collider on a ray within <paramref name="maxDistance"/> whose layer is in
    /// <paramref name="layerMask"/>. Colliders the ray starts inside, and back faces of meshes, are not hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, triggers, null);

    /// <summary>As the other overloads, skipping the colliders of <paramref name="ignore"/> (a vehicle's own body).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers, Rigidbody? ignore)
    {
        hit = default;
        Vector3 dir = Mathx.NormalizedOrZero(direction);
        // The direction is tested first, so a zero direction returns before BeginQuery can start a
        // transform sync. Past this point dir has unit length and maxDistance counts in world
        // units: direction (0, 0, 5) with a limit of 10 reaches 10 units, not 50.
        if (dir == Vector3.Zero || !BeginQuery()) return false;
        return RayQuery.Nearest(origin, dir, maxDistance, layerMask, HitsTriggers(triggers), ignore, out hit);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers, null);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers, null);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out _, maxDistance, layerMask, triggers, null);

    /// <summary>Hits into a caller's buffer, nearest first; returns how many were written (at most its length).</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        RaycastNonAlloc(ray.Origin, ray.Direction, results, maxDistance, layerMask, triggers);

    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        Vector3 dir = Mathx.NormalizedOrZero(direction);
        if (dir == Vector3.Zero || results.Length == 0 || !BeginQuery()) return 0;
        List<RaycastHit> hits = RayQuery.All(origin, dir, maxDistance, layerMask, HitsTriggers(triggers));
        // The list is sorted nearest first, so cutting it at the buffer's length drops the
        // farthest hits: 7 hits in a buffer of 4 return 4. With only 2 hits, entries 2 and 3 keep
        // what they held before the call.
        int n = Math.Min(hits.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = hits[i];
        return n;
    }

    /// <summary>Every hit along the ray, nearest first, in a new array.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, triggers);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        Vector3 dir = Mathx.NormalizedOrZero(direction);
        if (dir == Vector3.Zero || !BeginQuery()) return [];
        List<RaycastHit> hits = RayQuery.All(origin, dir, maxDistance, layerMask, HitsTriggers(triggers));
        return hits.Count == 0 ? [] : hits.ToArray();
    }

    /// <summary>
    /// Checks that there is something to query and, when AutoSyncTransforms is on, lets the query
    /// see objects moved since the last step.
    /// </summary>
    private static bool BeginQuery()
    {
        // A query does not create the world; before anything is registered there is nothing to
        // hit.
        if (_world is null) return false;
        if (AutoSyncTransforms) SyncTransforms();
        return true;
    }

    /// <summary>
    /// UseGlobal, like any undefined value, lands in the last arm and follows QueriesHitTriggers.
    /// </summary>
    private static bool HitsTriggers(QueryTriggerInteraction triggers) => triggers switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };
}
