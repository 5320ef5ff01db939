/*
 * Forwards static calls to the PhysicsWorld of the current runtime, so game code needs no
 * reference to it. The world is looked up again at each call and nothing is cached here, so calls
 * follow whichever runtime is current. The methods supply default distances, layer masks and
 * trigger handling, unpack rays, and turn segments into a direction plus a length; input checks
 * and the search itself happen in the world. Casts leave out layer 2 by default, while overlaps
 * take in all layers.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Game code's door to the current runtime's <see cref="PhysicsWorld"/>: queries that fill a caller's buffer and
/// return a count (allocating nothing), gravity and the layer collision matrix. A zero direction, a zero or negative
/// distance or a NaN input is no hit.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>
    /// All 32 bits set, so the test against 1 &lt;&lt; layer passes for layers 0 to 31, "Ignore
    /// Raycast" included.
    /// </summary>
    public const int AllLayers = -1;

    public static PhysicsWorld World => EngineRuntime.Current.GetSystem<PhysicsWorld>();

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    /// <summary>
    /// True when the pair is ignored, the opposite of what LayersCollide answers, hence the
    /// negation.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !World.LayersCollide(layer1, layer2);

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => World.IgnoreCollision(a, b, ignore);

    /// <summary>Moves bodies whose transforms code has moved, now rather than at the next step.</summary>
    public static void SyncTransforms() => World.SyncTransforms();

    /// <summary>
    /// The direction need not be of unit length: the world normalises it, so maxDistance and
    /// hit.Distance are in world units. UseGlobal is resolved from QueriesHitTriggers at the time
    /// of the call.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every hit along the ray, nearest first; hits beyond the buffer's length are dropped.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>
    /// Results are one per collider, so a mesh of many shapes takes a single place in the buffer.
    /// </summary>
    public static int RaycastAll(Ray ray, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.RaycastAll(ray.Origin, ray.Direction, results, maxDistance, layerMask, triggers);

    /// <summary>The first hit on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // The difference serves as both direction and range. From (0,0,0) to (0,0,5) it gives a
        // range of 5, and hit.Distance is measured from start. Equal end points give a zero
        // vector, which the world answers with no hit.
        var d = end - start;
        return World.Raycast(start, d, out hit, d.Length(), layerMask, triggers);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => Linecast(start, end, out _, layerMask, triggers);

    /// <summary>Every hit on the segment, nearest first.</summary>
    public static int LinecastAll(Vector3 start, Vector3 end, Span<RaycastHit> results, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // As in Linecast, the segment's length becomes the range, so colliders beyond the end
        // point are left out.
        var d = end - start;
        return World.RaycastAll(start, d, results, d.Length(), layerMask, triggers);
    }

    /// <summary>
    /// Without a maxDistance the sweep still ends at the world's MaxCastDistance, unlike a ray. A
    /// radius that is zero, negative or NaN gives no hit.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Unlike SphereCast, this reports colliders the sphere already overlaps at the origin, at
    /// distance 0.
    /// </summary>
    public static int SphereCastAll(Vector3 origin, float radius, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.SphereCastAll(origin, radius, direction, results, maxDistance, layerMask, triggers);

    /// <summary>
    /// The results come in no particular order, and the search stops once the buffer is full, so a
    /// full buffer may mean that more colliders overlap.
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.OverlapSphere(center, radius, results, layerMask, triggers);

    /// <summary>
    /// The orientation comes after the buffer here but before it in the world's method. A zero
    /// quaternion, such as default, counts as no rotation.
    /// </summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Span<Collider> results, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.OverlapBox(center, halfExtents, orientation, results, layerMask, triggers);

    /// <summary>
    /// For a box aligned with the world axes, over all layers.
    /// </summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Span<Collider> results)
        => World.OverlapBox(center, halfExtents, Quaternion.Identity, results, AllLayers, QueryTriggerInteraction.UseGlobal);

    /// <summary>
    /// The points are the centres of the caps, so the capsule reaches one radius past them: (0,0,0)
    /// and (0,2,0) with radius 0.5 cover y from -0.5 to 2.5.
    /// </summary>
    public static int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, Span<Collider> results, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => World.OverlapCapsule(point0, point1, radius, results, layerMask, triggers);
}
