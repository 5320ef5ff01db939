using System.Numerics;

namespace Engine.Navigation;

/// <summary>The kind of a walkable shape given to a <see cref="NavMeshSurface"/>.</summary>
public enum NavWalkableKind
{
    /// <summary>A box; agents walk on its top face.</summary>
    Box,

    /// <summary>A flat rectangle of size x by z, facing up.</summary>
    Plane,

    /// <summary>A rectangle of size x by y in its local x-y plane (rotate it to lie on the ground).</summary>
    Quad,
}

/// <summary>A walkable shape in the surface's local space.</summary>
[DataRecord]
public sealed class NavWalkableShape
{
    public NavWalkableKind kind = NavWalkableKind.Box;
    public Vector3 center;
    public Vector3 size = Vector3.One;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotation;

    /// <summary>The area (0-31) of the shape's polygon.</summary>
    public int area;
}

/// <summary>
/// Adds walkable ground to the runtime's navigation mesh while enabled: the polygons of an authored
/// <see cref="NavMeshData"/>, one polygon per walkable shape (both placed by this object's transform), and, with
/// <see cref="CollectColliders"/>, the upward faces of the box and mesh colliders on this object and below it
/// that are no steeper than <see cref="MaxSlope"/>. Polygons that touch along an edge are joined; overlapping
/// ones are not merged, so tile them.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    [Serialized] private NavMeshData? _data;
    [Serialized] private NavWalkableShape[] _shapes = [];
    [Serialized] private bool _collectColliders;
    [Serialized] private int _layerMask = -1;
    [Serialized] private float _maxSlope = 45f;

    private bool _registered;

    public NavMeshData? Data
    {
        get => _data;
        set
        {
            _data = value;
            Changed();
        }
    }

    public IReadOnlyList<NavWalkableShape> Shapes => _shapes;

    /// <summary>
    /// Builds ground from the colliders on this object and its children: the faces of box colliders and the
    /// triangles of mesh colliders that face up no steeper than <see cref="MaxSlope"/> (coplanar neighbours merged
    /// into convex polygons). Triggers, disabled colliders and colliders that move with a rigid body are left out.
    /// The colliders are read when the mesh is built; after moving them, disable and enable the surface.
    /// </summary>
    public bool CollectColliders
    {
        get => _collectColliders;
        set
        {
            _collectColliders = value;
            Changed();
        }
    }

    /// <summary>The layers whose colliders are collected (every layer by default).</summary>
    public int LayerMask
    {
        get => _layerMask;
        set
        {
            _layerMask = value;
            Changed();
        }
    }

    /// <summary>The steepest collider face, in degrees from level, that is walkable.</summary>
    public float MaxSlope
    {
        get => _maxSlope;
        set
        {
            _maxSlope = value;
            Changed();
        }
    }

    /// <summary>Replaces the walkable shapes.</summary>
    public void SetShapes(IEnumerable<NavWalkableShape> shapes)
    {
        _shapes = shapes.ToArray();
        Changed();
    }

    protected override void OnEnabled()
    {
        _registered = true;
        EngineRuntime.Current.GetSystem<NavMeshWorld>().AddSurface(this);
    }

    protected override void OnDisabled()
    {
        _registered = false;
        EngineRuntime.Current.FindSystem<NavMeshWorld>()?.RemoveSurface(this);
    }

    internal void CollectGeometry(List<NavSourceMesh> into)
    {
        var toWorld = Transform.LocalToWorld;
        if (_data is { } data && data.Polygons.Count > 0)
        {
            var verts = new Vector3[data.Vertices.Count];
            for (int i = 0; i < verts.Length; i++)
            {
                verts[i] = Vector3.Transform(data.Vertices[i], toWorld);
            }

            var polys = new int[data.Polygons.Count][];
            var areas = new int[polys.Length];
            for (int p = 0; p < polys.Length; p++)
            {
                polys[p] = data.Polygons[p].vertices;
                areas[p] = data.Polygons[p].area;
            }

            into.Add(new NavSourceMesh(verts, polys, areas));
        }

        if (_shapes.Length > 0)
        {
            var verts = new Vector3[_shapes.Length * 4];
            var polys = new int[_shapes.Length][];
            var areas = new int[_shapes.Length];
            Span<Vector3> corners = stackalloc Vector3[4];
            for (int s = 0; s < _shapes.Length; s++)
            {
                var shape = _shapes[s];
                var local = Matrix4x4.CreateFromQuaternion(Quat.Euler(shape.rotation)) * Matrix4x4.CreateTranslation(shape.center);
                var h = shape.size * 0.5f;
                switch (shape.kind)
                {
                    case NavWalkableKind.Quad:
                        corners[0] = new Vector3(-h.X, -h.Y, 0f);
                        corners[1] = new Vector3(h.X, -h.Y, 0f);
                        corners[2] = new Vector3(h.X, h.Y, 0f);
                        corners[3] = new Vector3(-h.X, h.Y, 0f);
                        break;
                    default:
                        float top = shape.kind == NavWalkableKind.Box ? h.Y : 0f;
                        corners[0] = new Vector3(-h.X, top, -h.Z);
                        corners[1] = new Vector3(h.X, top, -h.Z);
                        corners[2] = new Vector3(h.X, top, h.Z);
                        corners[3] = new Vector3(-h.X, top, h.Z);
                        break;
                }

                for (int i = 0; i < 4; i++)
                {
                    verts[(s * 4) + i] = Vector3.Transform(Vector3.Transform(corners[i], local), toWorld);
                }

                polys[s] = [s * 4, (s * 4) + 1, (s * 4) + 2, (s * 4) + 3];
                areas[s] = Math.Clamp(shape.area, 0, 31);
            }

            into.Add(new NavSourceMesh(verts, polys, areas));
        }

        if (_collectColliders)
        {
            NavColliderGeometry.Collect(SceneObject, _layerMask, _maxSlope, into);
        }
    }

    private void Changed()
    {
        if (_registered)
        {
            EngineRuntime.Current.GetSystem<NavMeshWorld>().MarkSurfaceChanged();
        }
    }
}
