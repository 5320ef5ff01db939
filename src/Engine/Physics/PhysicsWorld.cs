using System.Numerics;
using System.Text.Json;
using Engine.Data;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>Something that works on the physics world right before and after each step (ragdolls, joints).</summary>
internal interface IPhysicsStepListener
{
    void BeforeStep(float dt);

    void AfterStep(float dt);
}

/// <summary>
/// The runtime's physics world on Jitter2: one step per fixed step of the loop (with sub-steps inside), the layer
/// collision matrix, contact and trigger notifications, and the queries behind <see cref="Physics"/>.
/// Settings come from the "physics" section of assets/project.json when there is one; a setting that does not fit
/// is logged as an error and left at its default.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    internal const int MaxContactsPerPair = 4;

    private readonly World _world;
    private readonly uint[] _layerMasks = new uint[32];
    private readonly List<BodyLink> _links = new();
    private readonly List<BodyLink> _dirtyLinks = new();
    private readonly List<Rigidbody> _forced = new();
    private readonly List<IPhysicsStepListener> _listeners = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly HashSet<long> _ignoredPairs = new();
    private readonly Dictionary<long, PairState> _pairs = new();
    private readonly List<long> _endedPairs = new();
    private readonly List<(Collider A, Collider B)> _triggerHits = new();
    private readonly List<PairEvent> _events = new();
    private readonly Collision _collision = new();
    private readonly Vector3[] _pointScratch = new Vector3[MaxContactsPerPair];
    private readonly Vector3[] _normalScratch = new Vector3[MaxContactsPerPair];
    private float[] _substepImpulses = new float[256 * 4];
    private int _nextColliderId = 1;
    private int _nextGroup = 1;
    private int _stepIndex;
    private IDisposable? _hook;
    private int _syncedFrame = -1;
    private int _syncedStep = -1;
    private bool _syncedInFixedStep;
    private bool _multithreaded;

    public PhysicsWorld()
    {
        _world = new World();
        _world.SubstepCount = 4;
        _world.SolverIterations = (6, 2);
        _world.Gravity = new JVector(0f, -9.81f, 0f);
        _world.BroadPhaseFilter = new BroadFilter(this);
        _world.NarrowPhaseFilter = new NarrowFilter(this);
        _world.PostSubStep += OnPostSubStep;
        Array.Fill(_layerMasks, uint.MaxValue);
        try
        {
            ReadSettings();
        }
        catch (DataException ex)
        {
            // A world must exist for the game to run; the bad setting is reported and the rest keep their defaults.
            Log.Error(ex.Message);
        }

        InitQueries();
    }

    internal World JitterWorld => _world;

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Solver sub-steps inside each step (joint quality); 4 by default.</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>
    /// Whether the solver spreads each step over Jitter2's worker threads (false by default). Worth it in heavy
    /// scenes (dozens of live ragdolls); the results stay the same from run to run, and contacts and triggers are
    /// reported in the same order as single-threaded.
    /// </summary>
    public bool Multithreaded
    {
        get => _multithreaded;
        set
        {
            _multithreaded = value;

            // Jitter2's regular solver orders its work by whichever thread gets there first; its deterministic one
            // keeps a fixed order (and is what makes the threaded step repeatable).
            _world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
        }
    }

    /// <summary>Whether queries report trigger colliders unless told otherwise (true by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Number of bodies in the world, static ones included.</summary>
    public int BodyCount => _links.Count;

    /// <summary>Steps taken so far.</summary>
    public int StepCount => _stepIndex;

    void IEngineSystem.Attach(EngineRuntime runtime) => _hook = runtime.Loop.AddHook(LoopPhase.Physics, 0, () => Simulate(Time.FixedDeltaTime));

    public void Dispose()
    {
        _hook?.Dispose();
        _hook = null;
        _world.Dispose();
    }

    /// <summary>Whether colliders on the two layers touch each other.</summary>
    public bool LayersCollide(int a, int b) => (uint)a < 32 && (uint)b < 32 && (_layerMasks[a] & (1u << b)) != 0;

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= 32 || (uint)b >= 32)
        {
            throw new ArgumentOutOfRangeException(nameof(a), "Layers are 0 to 31.");
        }

        if (ignore)
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
        else
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }

        WakeAll();
    }

    /// <summary>Stops (or restores) contacts between two particular colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        long key = PairKeyOf(IdOf(a), IdOf(b));
        if (ignore)
        {
            _ignoredPairs.Add(key);
        }
        else
        {
            _ignoredPairs.Remove(key);
        }

        a.Link?.Body.SetActivationState(true);
        b.Link?.Body.SetActivationState(true);
    }

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds; the loop calls it at every fixed step.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        SyncTransforms();
        for (int i = 0; i < _listeners.Count; i++)
        {
            _listeners[i].BeforeStep(dt);
        }

        ApplyForces(dt);

        _triggerHits.Clear();
        Array.Clear(_substepImpulses);
        _substep = 0;
        _world.Step(dt, Multithreaded);
        _stepIndex++;

        foreach (var link in _links)
        {
            if (link.IsDynamic && link.Body.IsActive)
            {
                link.PushToTransform();
            }
        }

        MarkSynced();
        FindStillTriggerOverlaps();

        for (int i = 0; i < _listeners.Count; i++)
        {
            _listeners[i].AfterStep(dt);
        }

        CollectPairs();
        DispatchEvents();
    }

    /// <summary>Moves every body whose transform code has moved since the last step; runs before each step and query.</summary>
    public void SyncTransforms()
    {
        if (_dirtyLinks.Count > 0)
        {
            for (int i = 0; i < _dirtyLinks.Count; i++)
            {
                _dirtyLinks[i].EnsureShapes();
            }

            _dirtyLinks.Clear();
        }

        foreach (var link in _links)
        {
            if (link.Transform.Version != link.SyncedVersion)
            {
                link.PullFromTransform();
            }
        }

        MarkSynced();
    }

    private void MarkSynced()
    {
        _syncedStep = _stepIndex;
        _syncedFrame = Time.FrameCount;
        _syncedInFixedStep = Time.InFixedStep;
    }

    /// <summary>
    /// Before a query: build pending shapes and pick up transforms moved by code, once per fixed step and once per
    /// frame outside the fixed steps (checking every body on every query would cost too much).
    /// </summary>
    private void PrepareQuery()
    {
        if (_dirtyLinks.Count > 0 || _syncedFrame != Time.FrameCount || _syncedStep != _stepIndex || _syncedInFixedStep != Time.InFixedStep)
        {
            SyncTransforms();
        }
    }

    internal int NextCollisionGroup() => _nextGroup++;

    /// <summary>Forgets the solver's contacts of a collider (it just became a trigger), so that they push no more.</summary>
    internal void DropContacts(Collider c)
    {
        if (c.Link is not { } link)
        {
            return;
        }

        var doomed = new List<Arbiter>();
        foreach (var arbiter in link.Body.Contacts)
        {
            ref var cd = ref arbiter.Handle.Data;
            if ((_shapeOwners.TryGetValue(cd.Key.Key1, out var a) && a == c) || (_shapeOwners.TryGetValue(cd.Key.Key2, out var b) && b == c))
            {
                doomed.Add(arbiter);
            }
        }

        foreach (var arbiter in doomed)
        {
            _world.Remove(arbiter);
        }

        link.Body.SetActivationState(true);
    }

    internal void AddListener(IPhysicsStepListener listener)
    {
        if (!_listeners.Contains(listener))
        {
            _listeners.Add(listener);
        }
    }

    internal void RemoveListener(IPhysicsStepListener listener) => _listeners.Remove(listener);

    internal void MarkLinkDirty(BodyLink link) => _dirtyLinks.Add(link);

    internal void MarkForced(Rigidbody rb)
    {
        if (!_forced.Contains(rb))
        {
            _forced.Add(rb);
        }
    }

    internal void RememberShape(RigidBodyShape shape)
    {
        if (shape is IColliderShape cs)
        {
            _shapeOwners[shape.ShapeId] = cs.Collider;
        }
    }

    internal void ForgetShape(RigidBodyShape shape) => _shapeOwners.Remove(shape.ShapeId);

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.Link is not null)
        {
            return;
        }

        var link = new BodyLink(this, rb.Transform, rb);
        rb.Link = link;
        InsertByDepth(link);

        // Colliders below that now belong to this body rather than to a static body or a body further up.
        var found = new List<Collider>();
        rb.SceneObject.GetComponentsInChildren(found);
        foreach (var c in found)
        {
            if (c.Link is { } old && old != link && FindOwner(c) == rb)
            {
                DetachCollider(c);
                if (old.Rigidbody is null)
                {
                    RemoveLink(old);
                }

                AttachCollider(c, link);
            }
        }

        link.MarkShapesDirty();
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.Link is not { } link)
        {
            return;
        }

        var colliders = link.Colliders.ToArray();
        foreach (var c in colliders)
        {
            DetachCollider(c);
        }

        RemoveLink(link);
        rb.Link = null;
        foreach (var c in colliders)
        {
            if (!c.IsDestroyed && c.IsActiveAndEnabled)
            {
                AddCollider(c);
            }
        }
    }

    internal void AddCollider(Collider c)
    {
        if (c.Link is not null)
        {
            return;
        }

        if (c.Id == 0)
        {
            c.Id = _nextColliderId++;
        }

        c.World = this;
        var owner = FindOwner(c);
        if (owner?.Link is { } link)
        {
            DropSpareLink(c);
            AttachCollider(c, link);
            return;
        }

        var staticLink = c.SpareLink;
        c.SpareLink = null;
        if (staticLink is null)
        {
            staticLink = new BodyLink(this, c.Transform, null);
        }
        else
        {
            staticLink.Reuse();
        }

        InsertByDepth(staticLink);
        AttachCollider(c, staticLink);
    }

    /// <summary>Removes the body kept for a disabled static collider (the collider is destroyed or moves with a rigid body now).</summary>
    internal void DropSpareLink(Collider c)
    {
        if (c.SpareLink is { } spare)
        {
            c.SpareLink = null;
            _world.Remove(spare.Body);
        }
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Link is not { } link)
        {
            return;
        }

        DetachCollider(c);
        if (link.Rigidbody is null)
        {
            if (c.IsDestroyed || link.Colliders.Count > 0)
            {
                RemoveLink(link);
            }
            else
            {
                // Out of the simulation and of every query (it has no shapes left), kept for the next enable.
                _links.Remove(link);
                _dirtyLinks.Remove(link);
                c.SpareLink = link;
            }
        }
    }

    /// <summary>Keeps parents ahead of children, so that writing poses after a step never moves a body already written.</summary>
    private void InsertByDepth(BodyLink link)
    {
        int i = _links.Count;
        while (i > 0 && _links[i - 1].Depth > link.Depth)
        {
            i--;
        }

        _links.Insert(i, link);
    }

    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Rigidbody>() is { IsActiveAndEnabled: true } rb)
            {
                return rb;
            }
        }

        return null;
    }

    private static void AttachCollider(Collider c, BodyLink link)
    {
        c.Link = link;
        link.Colliders.Add(c);
        link.MarkShapesDirty();
    }

    private void DetachCollider(Collider c)
    {
        if (c.Link is not { } link)
        {
            return;
        }

        foreach (var s in c.Shapes)
        {
            ForgetShape(s);
            if (HasShape(link.Body, s))
            {
                link.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
        }

        c.Shapes.Clear();
        link.Colliders.Remove(c);
        c.Link = null;
        if (link.Rigidbody is not null)
        {
            link.MarkShapesDirty();
        }
    }

    // By index: the body's shape list is no collection of ours, and searching it through its interface allocates.
    private static bool HasShape(JBody body, RigidBodyShape shape)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (ReferenceEquals(shapes[i], shape))
            {
                return true;
            }
        }

        return false;
    }

    private void RemoveLink(BodyLink link)
    {
        _links.Remove(link);
        _dirtyLinks.Remove(link);
        _world.Remove(link.Body);
    }

    private void WakeAll()
    {
        foreach (var link in _links)
        {
            if (link.Body.MotionType != MotionType.Static)
            {
                link.Body.SetActivationState(true);
            }
        }
    }

    private void ApplyForces(float dt)
    {
        foreach (var rb in _forced)
        {
            if (rb.Link?.Body is { MotionType: MotionType.Dynamic } b && !rb.IsKinematic)
            {
                if (rb.PendingForce != Vector3.Zero)
                {
                    rb.ApplyImpulse(rb.PendingForce * dt);
                }

                if (rb.PendingTorque != Vector3.Zero)
                {
                    rb.ApplyAngularImpulse(rb.PendingTorque * dt);
                }

                b.SetActivationState(true);
            }

            rb.PendingForce = Vector3.Zero;
            rb.PendingTorque = Vector3.Zero;
        }

        _forced.Clear();
    }

    private static int IdOf(Collider c) => c.Id != 0 ? c.Id : throw new InvalidOperationException("The collider is not in the physics world.");

    private static long PairKeyOf(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private bool PairAllowed(Collider a, Collider b)
    {
        if (!LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer))
        {
            return false;
        }

        var ra = a.AttachedRigidbody;
        var rb = b.AttachedRigidbody;
        if (ra is not null && rb is not null && ra.CollisionGroup != 0 && ra.CollisionGroup == rb.CollisionGroup)
        {
            return false;
        }

        return _ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKeyOf(a.Id, b.Id));
    }

    private void ReadSettings()
    {
        if (ProjectSettings.Current?.TryGetSection("physics", out var json) != true)
        {
            return;
        }

        const string file = ProjectSettings.FileName;
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw new DataException(file, null, "physics", "expected an object");
        }

        foreach (var p in json.EnumerateObject())
        {
            string field = "physics." + p.Name;
            switch (p.Name)
            {
                case "gravity":
                    if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() != 3)
                    {
                        throw new DataException(file, null, field, "expected [x, y, z]");
                    }

                    Gravity = new Vector3(p.Value[0].GetSingle(), p.Value[1].GetSingle(), p.Value[2].GetSingle());
                    break;
                case "substeps":
                    if (!p.Value.TryGetInt32(out int n) || n < 1)
                    {
                        throw new DataException(file, null, field, "expected a whole number of at least 1");
                    }

                    SubstepCount = n;
                    break;
                case "multithreaded":
                    if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    {
                        throw new DataException(file, null, field, "expected true or false");
                    }

                    Multithreaded = p.Value.GetBoolean();
                    break;
                case "queriesHitTriggers":
                    if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    {
                        throw new DataException(file, null, field, "expected true or false");
                    }

                    QueriesHitTriggers = p.Value.GetBoolean();
                    break;
                case "ignoreCollisions":
                    if (p.Value.ValueKind != JsonValueKind.Array)
                    {
                        throw new DataException(file, null, field, "expected a list of [layer, layer] pairs");
                    }

                    foreach (var pair in p.Value.EnumerateArray())
                    {
                        if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                        {
                            throw new DataException(file, null, field, "expected a list of [layer, layer] pairs");
                        }

                        IgnoreLayerCollision(LayerOf(pair[0], field), LayerOf(pair[1], field));
                    }

                    break;
                default:
                    throw new DataException(file, null, field, "unknown physics setting");
            }
        }
    }

    private static int LayerOf(JsonElement e, string field)
    {
        string name = e.ValueKind == JsonValueKind.String ? e.GetString()! : string.Empty;
        int layer = Layers.NameToLayer(name);
        return layer >= 0 ? layer : throw new DataException(ProjectSettings.FileName, null, field, $"'{e}' is not a layer of the project");
    }

    private sealed class BroadFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
            => proxyA is not IColliderShape a || proxyB is not IColliderShape b || world.PairAllowed(a.Collider, b.Collider);
    }

    private sealed class NarrowFilter(PhysicsWorld world) : INarrowPhaseFilter
    {
        private readonly TriangleEdgeCollisionFilter _edges = new();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is IColliderShape a && shapeB is IColliderShape b && (a.Collider.IsTrigger || b.Collider.IsTrigger))
            {
                // Runs on the worker threads in a threaded step.
                lock (world._triggerHits)
                {
                    world._triggerHits.Add((a.Collider, b.Collider));
                }

                return false;
            }

            // Smooths contacts at the inner edges of triangle meshes; other pairs pass as they are.
            return (shapeA is not TriangleShape && shapeB is not TriangleShape) || _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}
