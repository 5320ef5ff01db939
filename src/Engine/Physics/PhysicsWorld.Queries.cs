/*
 * Answers ray, sphere-sweep and overlap queries against the world's dynamic tree. A query checks
 * its input, prepares the world and sets the layer and trigger filter; then either the tree finds
 * the nearest hit itself, or candidates are gathered and tested shape by shape. Hits of the "All"
 * casts go through AddHit, which keeps one per collider, and CopySorted, which orders them and
 * fills the caller's buffer. The filter, _candidates and _hitScratch are shared fields, so queries
 * must run one at a time.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="PhysicsWorld.QueriesHitTriggers"/> says.</summary>
    UseGlobal,
    /// <summary>
    /// Leaves triggers out whatever QueriesHitTriggers says.
    /// </summary>
    Ignore,
    Collide,
}

/// <summary>What a ray or shape cast hit.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The rigid body the hit collider moves with, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The hit rigid body's transform, or the collider's when it is static.</summary>
    public Transform? Transform => Rigidbody?.Transform ?? Collider?.Transform;
}

public sealed partial class PhysicsWorld
{
    /// <summary>Shape casts of unlimited length stop this far away.</summary>
    private const float MaxCastDistance = 100_000f;

    /// <summary>
    /// Shapes found by the latest tree query. FindStillTriggerOverlaps uses it too, so its content
    /// lasts until the next query.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _candidates = new(128);
    /// <summary>
    /// Grows by doubling in AddHit. CopySorted clears the used part, so it keeps no colliders alive
    /// between queries.
    /// </summary>
    private RaycastHit[] _hitScratch = new RaycastHit[64];
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;
    /// <summary>
    /// The filter of the running query. It sits in fields because the delegates below are created
    /// once and read it from there, which saves a closure per query.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;

    /// <summary>
    /// Must run before the first Raycast or SphereCast, whose filter delegates are null until then.
    /// </summary>
    private void InitQueries()
    {
        _rayPre = AcceptProxy;
        // A ray that starts inside a shape comes back with a zero normal; refusing it lets the
        // search go on to colliders further along.
        _rayPost = static r => r.Normal != JVector.Zero;
        _sweepPre = AcceptProxy;
        // A sweep that starts in overlap has lambda 0 and is refused, so SphereCast reports what
        // lies ahead.
        _sweepPost = static r => r.Lambda > 0f;
    }

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>; a ray starting inside a collider does not hit it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!Begin(ref direction, maxDistance, layerMask, triggers) || !IsFinite(origin))
        {
            return false;
        }

        // Begin has made the direction unit length, so lambda is a distance: from (0,5,0) along
        // (0,-1,0), a lambda of 5 gives the point (0,0,0).
        if (!_world.DynamicTree.RayCast(origin, direction, maxDistance, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            || proxy is not IColliderShape cs)
        {
            return false;
        }

        hit = new RaycastHit(cs.Collider, origin + direction * lambda, normal, lambda);
        return true;
    }

    /// <summary>Every collider along the ray, nearest first, written into <paramref name="results"/>; returns the count written.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        if (results.Length == 0 || !Begin(ref direction, maxDistance, layerMask, triggers) || !IsFinite(origin))
        {
            return 0;
        }

        _candidates.Clear();
        var sink = new CandidateSink(_candidates);
        JVector o = origin;
        JVector d = direction;
        // The tree is asked without a length limit, so the range is checked for each shape below.
        _world.DynamicTree.Query(ref sink, o, d);
        int found = 0;
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape shape || proxy is not IColliderShape cs || !Accept(cs.Collider))
            {
                continue;
            }

            // A hit at exactly maxDistance counts. A zero normal means the ray starts inside the
            // shape, which is no hit, as in Raycast.
            if (shape.RayCast(o, d, out var normal, out float lambda) && lambda <= maxDistance && normal != JVector.Zero)
            {
                AddHit(ref found, new RaycastHit(cs.Collider, origin + direction * lambda, normal, lambda));
            }
        }

        return CopySorted(found, results);
    }

    /// <summary>The first collider a sphere meets when swept along the ray; colliders it overlaps at the start are not reported.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        // Written as a negated comparison so that a NaN radius is refused along with zero and
        // negative ones.
        if (!(radius > 0f) || !Begin(ref direction, maxDistance, layerMask, triggers) || !IsFinite(origin))
        {
            return false;
        }

        JVector o = origin;
        JVector d = direction;
        // An infinite range becomes 100,000, so the sweep gets a finite length.
        float max = MathF.Min(maxDistance, MaxCastDistance);
        if (!_world.DynamicTree.SweepCastSphere(radius, o, d, max, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda)
            || proxy is not IColliderShape cs)
        {
            return false;
        }

        hit = new RaycastHit(cs.Collider, pointB, FaceAgainst(normal, direction), lambda);
        return true;
    }

    /// <summary>
    /// Every collider a swept sphere meets, nearest first. A collider the sphere overlaps at the start is reported at
    /// distance 0, with the start as its point and the normal against the direction.
    /// </summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, Span<RaycastHit> results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        if (results.Length == 0 || !(radius > 0f) || !Begin(ref direction, maxDistance, layerMask, triggers) || !IsFinite(origin))
        {
            return 0;
        }

        float max = MathF.Min(maxDistance, MaxCastDistance);
        // The cap on max matters here: infinity times a zero component of the direction would be
        // NaN and spoil the box.
        var end = origin + direction * max;
        // Encloses the whole path. From the origin along +X with max 10 and radius 1, it runs from
        // (-1,-1,-1) to (11,1,1).
        var box = new JBoundingBox(Vector3.Min(origin, end) - new Vector3(radius), Vector3.Max(origin, end) + new Vector3(radius));
        QueryBox(box);
        var sphere = new SupportPrimitives.Sphere(radius);
        var identity = JQuaternion.Identity;
        JVector o = origin;
        // The sweep vector spans the full range, so lambda is a fraction of it: 0.25 with max 40
        // is a distance of 10.
        JVector sweep = direction * max;
        int found = 0;
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape shape || proxy is not IColliderShape cs || !Accept(cs.Collider))
            {
                continue;
            }

            if (!shape.Sweep(sphere, identity, o, sweep, out _, out var pointB, out var normal, out float lambda))
            {
                continue;
            }

            float distance = lambda * max;
            if (distance > max)
            {
                continue;
            }

            // A sphere that already overlaps has no useful contact point or normal, so the start
            // and the reversed direction stand in for them.
            AddHit(ref found, distance <= 0f
                ? new RaycastHit(cs.Collider, origin, -direction, 0f)
                : new RaycastHit(cs.Collider, pointB, FaceAgainst(normal, direction), distance));
        }

        return CopySorted(found, results);
    }

    /// <summary>Colliders overlapping a sphere; returns the count written into <paramref name="results"/>.</summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask, QueryTriggerInteraction triggers)
    {
        // An empty buffer must be turned away here, because Overlap writes a result before it
        // checks whether the buffer is full.
        if (results.Length == 0 || !(radius > 0f) || !IsFinite(center))
        {
            return 0;
        }

        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        return Overlap(new SupportPrimitives.Sphere(radius), Quaternion.Identity, center, box, results, layerMask, triggers);
    }

    /// <summary>Colliders overlapping an oriented box of the given half extents.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Span<Collider> results, int layerMask, QueryTriggerInteraction triggers)
    {
        // Negative extents, as from a mirrored scale, count by their size. A box that is flat
        // along one or two axes is accepted; one with no size at all finds nothing.
        halfExtents = Vector3.Abs(halfExtents);
        if (results.Length == 0 || !IsFinite(center) || !IsFinite(halfExtents) || halfExtents == Vector3.Zero)
        {
            return 0;
        }

        // Normalising a quaternion of zero length would divide by zero.
        orientation = orientation.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(orientation);
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        // Half extents of the world-aligned box around the rotated one: each world axis adds up
        // the absolute shares of the three local axes. Extents (2,1,1) turned 45 degrees about Y
        // give about 2.12 on X and Z and 1 on Y.
        var ext = new Vector3(
            (MathF.Abs(m.M11) * halfExtents.X) + (MathF.Abs(m.M21) * halfExtents.Y) + (MathF.Abs(m.M31) * halfExtents.Z),
            (MathF.Abs(m.M12) * halfExtents.X) + (MathF.Abs(m.M22) * halfExtents.Y) + (MathF.Abs(m.M32) * halfExtents.Z),
            (MathF.Abs(m.M13) * halfExtents.X) + (MathF.Abs(m.M23) * halfExtents.Y) + (MathF.Abs(m.M33) * halfExtents.Z));
        var box = new JBoundingBox(center - ext, center + ext);
        return Overlap(new SupportPrimitives.Box(halfExtents), orientation, center, box, results, layerMask, triggers);
    }

    /// <summary>Colliders overlapping a capsule whose cap centres are <paramref name="point0"/> and <paramref name="point1"/>.</summary>
    public int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, Span<Collider> results, int layerMask, QueryTriggerInteraction triggers)
    {
        if (results.Length == 0 || !(radius > 0f) || !IsFinite(point0) || !IsFinite(point1))
        {
            return 0;
        }

        var axis = point1 - point0;
        float length = axis.Length();
        var center = (point0 + point1) * 0.5f;
        var box = new JBoundingBox(Vector3.Min(point0, point1) - new Vector3(radius), Vector3.Max(point0, point1) + new Vector3(radius));
        // With the points practically equal there is no axis to divide by length, and the capsule
        // is a sphere.
        if (length < 1e-6f)
        {
            return Overlap(new SupportPrimitives.Sphere(radius), Quaternion.Identity, center, box, results, layerMask, triggers);
        }

        // The capsule shape lies along Y, so it is turned onto the axis. Points (0,0,0) and
        // (4,0,0) give the centre (2,0,0), a turn from +Y to +X and a half length of 2.
        var rot = Quat.FromToRotation(Vector3.UnitY, axis / length);
        return Overlap(new SupportPrimitives.Capsule(radius, length * 0.5f), rot, center, box, results, layerMask, triggers);
    }

    /// <summary>
    /// Shared end of the overlap queries. The box has to enclose the shape, since colliders outside
    /// it are not tested, and results must have room for at least one entry.
    /// </summary>
    private int Overlap<T>(T support, Quaternion orientation, Vector3 center, JBoundingBox box, Span<Collider> results, int layerMask, QueryTriggerInteraction triggers)
        where T : ISupportMappable
    {
        // The world is prepared before the tree is read, and the filter set before Accept uses it.
        PrepareQuery();
        SetFilter(layerMask, triggers);
        QueryBox(box);
        JQuaternion oa = orientation;
        JVector pa = center;
        int count = 0;
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape shape || proxy is not IColliderShape cs || !Accept(cs.Collider))
            {
                continue;
            }

            var body = shape.RigidBody;
            JQuaternion ob = body.Orientation;
            JVector pb = body.Position;
            if (!NarrowPhase.Overlap(support, shape, oa, ob, pa, pb))
            {
                continue;
            }

            // A collider with many shapes can overlap through several of them but is reported
            // once.
            if (results[..count].Contains(cs.Collider))
            {
                continue;
            }

            results[count++] = cs.Collider;
            // Stops when the buffer is full; which colliders made it depends on the order of the
            // tree, not on distance.
            if (count == results.Length)
            {
                break;
            }
        }

        return count;
    }

    private void QueryBox(JBoundingBox box)
    {
        _candidates.Clear();
        var sink = new CandidateSink(_candidates);
        _world.DynamicTree.Query(ref sink, box);
    }

    /// <summary>Checks and normalises the direction, syncs and sets the filter; false means "no hit" (zero direction or distance, NaN).</summary>
    private bool Begin(ref Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        float len = direction.Length();
        // The negated comparisons also catch NaN. An infinite maxDistance passes, an infinite
        // direction does not.
        if (!(len > 1e-8f) || !float.IsFinite(len) || !(maxDistance > 0f))
        {
            return false;
        }

        direction /= len;
        PrepareQuery();
        SetFilter(layerMask, triggers);
        return true;
    }

    private void SetFilter(int layerMask, QueryTriggerInteraction triggers)
    {
        _queryMask = layerMask;
        _queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => QueriesHitTriggers,
        };
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy) => proxy is IColliderShape cs && Accept(cs.Collider);

    /// <summary>
    /// Layer 2 gives the bit 4, which DefaultRaycastLayers lacks, so such a collider is refused.
    /// One without a link is refused too.
    /// </summary>
    private bool Accept(Collider c) => (_queryMask & (1 << c.SceneObject.Layer)) != 0 && (_queryTriggers || !c.IsTrigger) && c.Link is not null;

    /// <summary>
    /// found counts the entries of _hitScratch in use and grows when a collider is new to the list.
    /// </summary>
    private void AddHit(ref int found, in RaycastHit hit)
    {
        // One entry per collider (a mesh has many shapes): keep the nearest.
        for (int i = 0; i < found; i++)
        {
            if (_hitScratch[i].Collider == hit.Collider)
            {
                if (hit.Distance < _hitScratch[i].Distance)
                {
                    _hitScratch[i] = hit;
                }

                return;
            }
        }

        if (found == _hitScratch.Length)
        {
            Array.Resize(ref _hitScratch, found * 2);
        }

        _hitScratch[found++] = hit;
    }

    /// <summary>
    /// Sorting comes before cutting to the buffer, so the farthest hits are the ones dropped:
    /// distances 3, 1, 2 with room for two give 1, 2 and a count of 2.
    /// </summary>
    private int CopySorted(int found, Span<RaycastHit> results)
    {
        // Insertion sort by distance: stable, and the lists are short.
        for (int i = 1; i < found; i++)
        {
            var h = _hitScratch[i];
            int j = i - 1;
            while (j >= 0 && _hitScratch[j].Distance > h.Distance)
            {
                _hitScratch[j + 1] = _hitScratch[j];
                j--;
            }

            _hitScratch[j + 1] = h;
        }

        int n = Math.Min(found, results.Length);
        _hitScratch.AsSpan(0, n).CopyTo(results);
        // Clears all found entries, including those that did not fit the caller's buffer.
        Array.Clear(_hitScratch, 0, found);
        return n;
    }

    /// <summary>
    /// Returns a unit normal that points against the sweep. With direction (0,0,1), a normal of
    /// (0,0,2) is shortened to (0,0,1), has a dot product of 1 and is turned to (0,0,-1). A normal
    /// too short to normalise gives the reversed direction.
    /// </summary>
    private static Vector3 FaceAgainst(Vector3 normal, Vector3 direction)
    {
        float len = normal.Length();
        if (!(len > 1e-8f))
        {
            return -direction;
        }

        normal /= len;
        return Vector3.Dot(normal, direction) > 0f ? -normal : normal;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Passes the tree's finds on to a list. It holds a reference to that list, so a copy of the
    /// struct still adds to the same one.
    /// </summary>
    private readonly struct CandidateSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
