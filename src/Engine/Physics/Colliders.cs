using System.Numerics;
using Engine.Data;
using Engine.Geometry;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Surface properties of a collider: friction and bounce. Authored as "*.asset.json" with "$type": "PhysicsMaterial".</summary>
public sealed class PhysicsMaterial : DataAsset
{
    /// <summary>Friction coefficient, 0 (ice) and up.</summary>
    public float Friction = 0.6f;

    /// <summary>Restitution: 0 keeps nothing of the approach speed, 1 bounces back fully.</summary>
    public float Bounciness;

    protected internal override void Validate(List<string> errors)
    {
        if (Friction < 0f)
        {
            errors.Add("Friction must not be negative");
        }

        if (Bounciness is < 0f or > 1f)
        {
            errors.Add("Bounciness must lie in 0..1");
        }
    }
}

/// <summary>
/// A shape that takes part in physics. Colliders on an object with a <see cref="Rigidbody"/>, or below one, move with
/// that body (the nearest rigid body above owns them); the others are static and follow their transform when code
/// moves it. A trigger collider does not push anything and reports overlaps through <see cref="ITriggerEnterHandler"/>
/// and <see cref="ITriggerExitHandler"/>.
/// </summary>
public abstract class Collider : Behaviour
{
    [Serialized] private bool _isTrigger;
    [Serialized] private Vector3 _center;
    [Serialized] private PhysicsMaterial? _material;

    internal PhysicsWorld? World;
    internal BodyLink? Link;

    // The static body of a disabled collider, kept without shapes so that enabling it again (a pooled object taken
    // out once more) makes no new body.
    internal BodyLink? SpareLink;
    internal int Id;
    internal readonly List<RigidBodyShape> Shapes = new(1);

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;
            World?.DropContacts(this);
        }
    }

    /// <summary>The shape's centre in the collider's own frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Link?.Rigidbody;

    /// <summary>The world-space box around the collider's shapes (empty before the first physics update).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shapes.Count == 0)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            var box = Shapes[0].WorldBoundingBox;
            for (int i = 1; i < Shapes.Count; i++)
            {
                JBoundingBox.CreateMerged(box, Shapes[i].WorldBoundingBox, out box);
            }

            Vector3 min = box.Min;
            Vector3 max = box.Max;
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    protected override void OnEnabled() => EngineRuntime.Current.GetSystem<PhysicsWorld>().AddCollider(this);

    protected override void OnDisabled() => World?.RemoveCollider(this);

    protected override void OnDestroyed() => World?.DropSpareLink(this);

    /// <summary>Makes the collider's shapes again on the next physics update (after a size change).</summary>
    protected void ShapeChanged() => Link?.MarkShapesDirty();

    /// <summary>The convex shape in the collider's frame, scaled by <paramref name="scale"/>; the centre is applied by the caller.</summary>
    internal virtual RigidBodyShape? CreateConvexShape(Vector3 scale) => null;

    /// <summary>Volume of the shape, for splitting mass between the colliders of one body.</summary>
    internal virtual float Volume(Vector3 scale) => 0f;
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [Serialized] private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateConvexShape(Vector3 scale)
    {
        var s = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-4f));
        return new ColliderBoxShape(this, s);
    }

    internal override float Volume(Vector3 scale)
    {
        var s = Vector3.Abs(_size * scale);
        return s.X * s.Y * s.Z;
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [Serialized] private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateConvexShape(Vector3 scale) => new ColliderSphereShape(this, MathF.Max(1e-4f, _radius * MaxAbs(scale)));

    internal override float Volume(Vector3 scale)
    {
        float r = _radius * MaxAbs(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>The axis a capsule runs along, in the collider's frame.</summary>
public enum CapsuleDirection
{
    X,
    Y,
    Z,
}

/// <summary>
/// A capsule of <see cref="Radius"/> and total <see cref="Height"/> (caps included) along <see cref="Direction"/>,
/// around <see cref="Collider.Center"/>. A height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Serialized] private float _radius = 0.5f;
    [Serialized] private float _height = 2f;
    [Serialized] private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    /// <summary>The rotation that takes the capsule's own y axis onto <see cref="Direction"/>.</summary>
    internal Quaternion AxisRotation => _direction switch
    {
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    private (float Radius, float Length) Scaled(Vector3 scale)
    {
        scale = Vector3.Abs(scale);
        float along = _direction switch { CapsuleDirection.X => scale.X, CapsuleDirection.Z => scale.Z, _ => scale.Y };
        float across = _direction switch
        {
            CapsuleDirection.X => MathF.Max(scale.Y, scale.Z),
            CapsuleDirection.Z => MathF.Max(scale.X, scale.Y),
            _ => MathF.Max(scale.X, scale.Z),
        };
        float r = MathF.Max(1e-4f, _radius * across);
        float length = MathF.Max(0f, _height * along - 2f * r);
        return (r, length);
    }

    internal override RigidBodyShape CreateConvexShape(Vector3 scale)
    {
        var (r, length) = Scaled(scale);
        return new ColliderCapsuleShape(this, r, length);
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, length) = Scaled(scale);
        return MathF.PI * r * r * (length + 4f / 3f * r);
    }
}

/// <summary>
/// A static triangle mesh (level geometry). The triangles come from a model file (<see cref="Mesh"/>: the same .obj,
/// .gltf and .glb files a mesh renderer draws, read when the collider is created) or from code and data (vertices in
/// the object's frame, every three indices a triangle). Triangles are one-sided: each faces the way (b - a) x (c - a)
/// points. It never moves with a rigid body: one under a rigid body is refused with a warning. Degenerate triangles
/// are skipped.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Serialized] private Rendering.Mesh? _mesh;
    [Serialized] private Vector3[] _vertices = [];
    [Serialized] private int[] _triangles = [];

    private Rendering.Mesh? _read;

    /// <summary>
    /// The model file whose triangles make the collider, replacing any vertices given; null keeps the vertices and
    /// triangles set from code or data. Setting it reads the file at once (a bad file throws a
    /// <see cref="DataException"/> naming it); one set by data is read when the collider is created.
    /// </summary>
    public Rendering.Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (value is not null)
            {
                _ = ModelFile.Of(value);
            }

            _mesh = value;
            _read = null;
            ReadModel();
            ShapeChanged();
        }
    }

    public IReadOnlyList<Vector3> Vertices
    {
        get
        {
            EnsureRead();
            return _vertices;
        }
    }

    public IReadOnlyList<int> Triangles
    {
        get
        {
            EnsureRead();
            return _triangles;
        }
    }

    /// <summary>Sets the mesh (copied) and drops the model file, if any.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException("The index count must be a multiple of three.", nameof(triangles));
        }

        foreach (int i in triangles)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(triangles));
            }
        }

        _mesh = null;
        _read = null;
        _vertices = vertices.ToArray();
        _triangles = triangles.ToArray();
        ShapeChanged();
    }

    protected override void OnCreated() => EnsureRead();

    /// <summary>Reads the model named by data if it has not been read yet; a bad file is logged and leaves no triangles.</summary>
    private void EnsureRead()
    {
        if (_mesh is null || ReferenceEquals(_read, _mesh))
        {
            return;
        }

        try
        {
            ReadModel();
        }
        catch (DataException ex)
        {
            _read = _mesh;
            _vertices = [];
            _triangles = [];
            Log.Error($"[Physics] the mesh collider's model cannot be used: {ex.Message}", this);
        }
    }

    private void ReadModel()
    {
        if (_mesh is null)
        {
            return;
        }

        var model = ModelFile.Of(_mesh);
        _vertices = model.Vertices.ToArray();
        _triangles = model.Triangles.ToArray();
        _read = _mesh;
    }

    internal void CreateMeshShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        EnsureRead();
        if (_triangles.Length < 3)
        {
            return;
        }

        var verts = new JVector[_vertices.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            verts[i] = _vertices[i] * scale + Center;
        }

        var tris = new List<JTriangle>(_triangles.Length / 3);
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            var a = verts[_triangles[i]];
            var b = verts[_triangles[i + 1]];
            var c = verts[_triangles[i + 2]];
            if (JVector.Cross(b - a, c - a).LengthSquared() < 1e-12f)
            {
                continue;
            }

            tris.Add(new JTriangle(a, b, c));
        }

        if (tris.Count == 0)
        {
            return;
        }

        var mesh = new TriangleMesh(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tris), ignoreDegenerated: true);
        for (int i = 0; i < mesh.Indices.Length; i++)
        {
            into.Add(new ColliderTriangleShape(this, mesh, i));
        }
    }
}

/// <summary>A Jitter shape that knows the collider it belongs to.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

internal sealed class ColliderBoxShape(Collider collider, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderSphereShape(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderCapsuleShape(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderTriangleShape(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderTransformedShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
    : TransformedShape(shape, translation, rotation), IColliderShape
{
    public Collider Collider { get; } = collider;
}
