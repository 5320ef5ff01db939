using System.Numerics;
using Engine.Platform;

namespace Engine.Navigation;

/// <summary>
/// Walks its object over the navigation mesh toward a destination. Paths are computed at once (never pending),
/// so <see cref="RemainingDistance"/> is valid in the frame <see cref="SetDestination"/> is called. Each frame,
/// after the update callbacks, the agent steers along the path corners with its speed and acceleration, keeps
/// its position on the mesh (the object stands <see cref="BaseOffset"/> above it) and, with
/// <see cref="UpdateRotation"/>, turns toward its motion. Off-mesh links on the path are crossed at speed, or,
/// with <see cref="AutoTraverseOffMeshLink"/> off, the agent waits at the link's start until the game calls
/// <see cref="CompleteOffMeshLink"/>.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    [Serialized] private float _speed = 3.5f;
    [Serialized] private float _acceleration = 8f;
    [Serialized] private float _angularSpeed = 120f;
    [Serialized] private float _stoppingDistance;
    [Serialized] private float _radius = 0.5f;
    [Serialized] private float _height = 2f;
    [Serialized] private float _baseOffset;
    [Serialized] private bool _autoBraking = true;
    [Serialized] private bool _autoTraverseOffMeshLink = true;
    [Serialized] private bool _updateRotation = true;

    private readonly NavMeshPath _path = new();
    private NavMeshWorld? _world;
    private bool _onMesh;
    private int _poly = -1;
    private Vector3 _position;
    private int _meshVersion = -1;
    private bool _hasPath;
    private int _corner;
    private int _corridorIndex;
    private int _linkCorridorIndex = -1;
    private Vector3 _requested;
    private Vector3 _destination;
    private bool _isStopped;
    private Vector3 _velocity;
    private bool _onLink;
    private OffMeshLinkData _link;
    private bool _repathAfterLink;
    private bool _warnedOffMesh;

    /// <summary>Top speed in metres per second.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = MathF.Max(0f, value);
    }

    /// <summary>How fast the velocity may change, in metres per second squared.</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = MathF.Max(0f, value);
    }

    /// <summary>Turning speed in degrees per second while <see cref="UpdateRotation"/> is on.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = MathF.Max(0f, value);
    }

    /// <summary>The agent stops this far (along the path) from its destination.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = MathF.Max(0f, value);
    }

    /// <summary>The agent's radius. The mesh is where the agent's centre may go, so it is reported, not used for steering.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = MathF.Max(0f, value);
    }

    public float Height
    {
        get => _height;
        set => _height = MathF.Max(0f, value);
    }

    /// <summary>How far above the mesh the object's position stands.</summary>
    public float BaseOffset
    {
        get => _baseOffset;
        set => _baseOffset = value;
    }

    /// <summary>Slow down on the approach to the destination so as to stop on it.</summary>
    public bool AutoBraking
    {
        get => _autoBraking;
        set => _autoBraking = value;
    }

    /// <summary>Cross off-mesh links by itself; when off, the agent waits on the link for <see cref="CompleteOffMeshLink"/>.</summary>
    public bool AutoTraverseOffMeshLink
    {
        get => _autoTraverseOffMeshLink;
        set => _autoTraverseOffMeshLink = value;
    }

    /// <summary>Turn the object toward the direction of motion.</summary>
    public bool UpdateRotation
    {
        get => _updateRotation;
        set => _updateRotation = value;
    }

    /// <summary>While set the agent does not follow its path (it brakes to a stop); clearing it resumes.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set => _isStopped = value;
    }

    /// <summary>The agent's current velocity; setting it replaces the velocity the agent steers from.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>Enabled, active and standing on the mesh.</summary>
    public bool IsOnNavMesh
    {
        get
        {
            if (!IsActiveAndEnabled)
            {
                return false;
            }

            Refresh();
            return _onMesh;
        }
    }

    /// <summary>True while the agent stands on an off-mesh link.</summary>
    public bool IsOnOffMeshLink => _onLink;

    /// <summary>The link the agent stands on; not <see cref="OffMeshLinkData.Valid"/> when it stands on none.</summary>
    public OffMeshLinkData CurrentOffMeshLinkData => _onLink ? _link : default;

    public bool HasPath => _hasPath;

    /// <summary>Always false: paths are computed in the call that asks for them.</summary>
    public bool PathPending => false;

    public NavMeshPathStatus PathStatus => _hasPath ? _path.Status : NavMeshPathStatus.Invalid;

    /// <summary>The end of the current path (the destination put on the mesh), or the agent's position without one.</summary>
    public Vector3 Destination
    {
        get => _hasPath ? _destination : _position;
        set => SetDestination(value);
    }

    /// <summary>The distance left along the path's corners; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath || _path.CornerCount == 0)
            {
                return 0f;
            }

            var corners = _path.Corners;
            int c = Math.Min(_corner, corners.Length - 1);
            float d = Vector3.Distance(_position, corners[c]);
            for (int i = c; i + 1 < corners.Length; i++)
            {
                d += Vector3.Distance(corners[i], corners[i + 1]);
            }

            return d;
        }
    }

    /// <summary>The path's corners from the agent's start; empty without a path.</summary>
    public NavMeshPath Path => _path;

    private NavMeshWorld World => _world ??= EngineRuntime.Current.GetSystem<NavMeshWorld>();

    /// <summary>
    /// Computes a path to <paramref name="target"/> (put on the nearest point of the mesh) at once.
    /// Refused, with a warning, while the agent is disabled or off the mesh.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsOnNavMesh)
        {
            if (!_warnedOffMesh)
            {
                _warnedOffMesh = true;
                Log.Warning($"SetDestination on agent '{Name}', which is not active on a navigation mesh.", this);
            }

            return false;
        }

        _requested = target;
        if (_onLink)
        {
            _hasPath = true;
            _repathAfterLink = true;
            return true;
        }

        return Repath();
    }

    /// <summary>Clears the path; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _repathAfterLink = false;
        _path.Clear();
        _corner = 0;
    }

    /// <summary>Moves the agent to a point of the mesh near <paramref name="position"/>, clearing its path and velocity.</summary>
    public bool Warp(Vector3 position)
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        var world = World;
        _ = world.Graph;
        if (!world.Locate(position, NavMeshWorld.PlacementDistance, NavMesh.AllAreas, out int poly, out var onMesh))
        {
            return false;
        }

        _meshVersion = world.Version;
        _onMesh = true;
        _poly = poly;
        _position = onMesh;
        _onLink = false;
        _link = default;
        _velocity = Vector3.Zero;
        ResetPath();
        WriteTransform();
        return true;
    }

    /// <summary>Ends the crossing of the current off-mesh link: the agent stands at the link's end and goes on along its path.</summary>
    public void CompleteOffMeshLink()
    {
        if (!_onLink)
        {
            return;
        }

        var world = World;
        _onLink = false;
        var end = _link.EndPos;
        _link = default;
        _velocity = Vector3.Zero;
        _ = world.Graph;
        if (world.Locate(end, NavMeshWorld.PlacementDistance, NavMesh.AllAreas, out int poly, out var onMesh))
        {
            _poly = poly;
            _position = onMesh;
        }
        else
        {
            _position = end;
        }

        if (_linkCorridorIndex >= 0 && _linkCorridorIndex < _path.CorridorCount && _path.MeshVersion == world.Version)
        {
            _corridorIndex = _linkCorridorIndex;
            _poly = _path.CorridorPolys[_linkCorridorIndex];
        }

        _linkCorridorIndex = -1;

        WriteTransform();
        if (_repathAfterLink || (_hasPath && _path.MeshVersion != world.Version))
        {
            _repathAfterLink = false;
            Repath();
        }
    }

    protected override void OnEnabled()
    {
        World.AddAgent(this);
        _meshVersion = -1;
        _onMesh = false;
        Refresh();
        if (_onMesh)
        {
            WriteTransform();
        }
    }

    protected override void OnDisabled()
    {
        EngineRuntime.Current.FindSystem<NavMeshWorld>()?.RemoveAgent(this);
        ResetPath();
        _onMesh = false;
        _onLink = false;
        _link = default;
        _velocity = Vector3.Zero;
    }

    /// <summary>Re-places the agent when the mesh has changed since it last looked.</summary>
    private void Refresh()
    {
        var world = World;
        _ = world.Graph;
        if (_meshVersion == world.Version)
        {
            return;
        }

        _meshVersion = world.Version;
        if (_onLink)
        {
            _repathAfterLink |= _hasPath;
            return;
        }

        var from = _onMesh ? _position : Transform.Position - new Vector3(0f, _baseOffset, 0f);
        if (!world.Locate(from, NavMeshWorld.PlacementDistance, NavMesh.AllAreas, out _poly, out _position))
        {
            _onMesh = false;
            _poly = -1;
            ResetPath();
            return;
        }

        _onMesh = true;
        _warnedOffMesh = false;
        if (_hasPath)
        {
            Repath();
        }
    }

    private bool Repath()
    {
        var world = World;
        var graph = world.Graph;
        if (!graph.FindNearest(_requested, float.PositiveInfinity, NavMesh.AllAreas, out int endPoly, out var end))
        {
            ResetPath();
            return false;
        }

        world.FindPath(_poly, _position, endPoly, end, NavMesh.AllAreas, _path);
        _destination = _path.CornerCount > 0 ? _path.Corners[^1] : end;
        _hasPath = true;
        _repathAfterLink = false;
        _corridorIndex = 0;
        FirstCorner();
        return true;
    }

    /// <summary>Heads for the second corner, unless the first is where a link starts (the agent stands on its start).</summary>
    private void FirstCorner() => _corner = _path.CornerCount > 1 && _path.LinkAt(0) < 0 ? 1 : 0;

    /// <summary>
    /// Finds the agent in its corridor and pulls the corners again from where it stands, so a corner it has
    /// swung past is no longer steered for. Off the corridor (pushed aside), the path is searched again.
    /// </summary>
    private bool FollowCorridor(NavMeshWorld world)
    {
        var polys = _path.CorridorPolys;
        var vias = _path.CorridorVias;
        if (polys.Length == 0)
        {
            return false;
        }

        int at = -1;
        if (_corridorIndex < polys.Length && polys[_corridorIndex] == _poly)
        {
            at = _corridorIndex;
        }
        else
        {
            for (int j = Math.Max(0, _corridorIndex - 2); j < polys.Length; j++)
            {
                if (j > _corridorIndex && vias[j] < 0)
                {
                    break; // not past a link it has not crossed
                }

                if (polys[j] == _poly)
                {
                    at = j;
                    break;
                }
            }
        }

        if (at < 0)
        {
            return Repath();
        }

        _corridorIndex = at;
        world.PullCorners(_path, at, _position);
        FirstCorner();
        return true;
    }

    /// <summary>One frame of movement; called by the world after the update callbacks.</summary>
    internal void Tick(NavMeshWorld world, float dt)
    {
        Refresh();
        if (!_onMesh)
        {
            return;
        }

        if (_onLink)
        {
            if (_autoTraverseOffMeshLink)
            {
                _position = VectorExt.MoveTowards(_position, _link.EndPos, _speed * dt);
                WriteTransform();
                if (Vector3.DistanceSquared(_position, _link.EndPos) < 1e-8f)
                {
                    CompleteOffMeshLink();
                }
            }

            return;
        }

        // The game moved the object: take the new place, kept on the mesh, and keep heading for the destination.
        var placed = Transform.Position - new Vector3(0f, _baseOffset, 0f);
        if (Vector3.DistanceSquared(placed, _position) > 1e-8f)
        {
            _position = world.Constrain(placed, ref _poly, NavMesh.AllAreas);
            if (_hasPath)
            {
                Repath();
            }
        }

        if (dt > 0f)
        {
            if (_hasPath && !_isStopped && _path.CornerCount > 0)
            {
                Steer(world, dt);
            }
            else
            {
                _velocity = VectorExt.MoveTowards(_velocity, Vector3.Zero, _acceleration * dt);
                if (_velocity != Vector3.Zero)
                {
                    _position = world.Constrain(_position + (_velocity * dt), ref _poly, NavMesh.AllAreas);
                }
            }

            var flat = new Vector3(_velocity.X, 0f, _velocity.Z);
            if (_updateRotation && flat.LengthSquared() > 1e-4f)
            {
                Transform.Rotation = Quat.RotateTowards(Transform.Rotation, Quat.LookRotation(Vector3.Normalize(flat)), _angularSpeed * dt);
            }
        }

        if (!_onLink)
        {
            WriteTransform();
        }
    }

    private void Steer(NavMeshWorld world, float dt)
    {
        if (!FollowCorridor(world))
        {
            return;
        }

        var corners = _path.Corners;
        int last = corners.Length - 1;

        // Corners already reached: step past them, or get onto the link that starts there.
        while (_corner < last && NavGeometry.DistanceXZSquared(_position, corners[_corner]) < 1e-6f)
        {
            if (EnterLinkAt(world, _corner))
            {
                return;
            }

            _corner++;
        }

        var target = corners[_corner];
        float remaining = RemainingDistance;
        float budget = remaining - _stoppingDistance;
        if (budget <= 1e-5f)
        {
            _velocity = Vector3.Zero; // arrived
            return;
        }

        var to = new Vector3(target.X - _position.X, 0f, target.Z - _position.Z);
        float toLen = to.Length();
        var dir = toLen > 1e-6f ? to / toLen : Vector3.Zero;
        float desiredSpeed = _speed;
        if (_autoBraking)
        {
            desiredSpeed = MathF.Min(desiredSpeed, MathF.Sqrt(2f * _acceleration * budget));
        }

        _velocity = VectorExt.MoveTowards(_velocity, dir * desiredSpeed, _acceleration * dt);
        float step = _velocity.Length() * dt;
        float reach = MathF.Min(toLen, budget);
        if (step >= reach)
        {
            // Land exactly on the corner, or on the stopping point short of the destination.
            _position = world.Constrain(_position + (dir * reach), ref _poly, NavMesh.AllAreas);
            if (reach >= toLen)
            {
                _position = new Vector3(target.X, _position.Y, target.Z);
                if (_corner == last)
                {
                    _velocity = Vector3.Zero;
                }
                else if (!EnterLinkAt(world, _corner))
                {
                    _corner++;
                }
            }
            else
            {
                _velocity = Vector3.Zero;
            }

            return;
        }

        _position = world.Constrain(_position + (_velocity * dt), ref _poly, NavMesh.AllAreas);
    }

    private bool EnterLinkAt(NavMeshWorld world, int corner)
    {
        int edge = _path.LinkAt(corner);
        if (edge < 0 || _path.MeshVersion != world.Version)
        {
            return false;
        }

        _link = world.LinkData(edge);
        if (!_link.Valid)
        {
            return false;
        }

        _linkCorridorIndex = -1;
        var vias = _path.CorridorVias;
        for (int j = _corridorIndex + 1; j < vias.Length; j++)
        {
            if (vias[j] < 0)
            {
                _linkCorridorIndex = j;
                break;
            }
        }

        _position = _link.StartPos;
        _onLink = true;
        _corner = Math.Min(corner + 1, _path.CornerCount - 1);
        _velocity = Vector3.Zero;
        WriteTransform();
        return true;
    }

    private void WriteTransform()
    {
        var target = _position + new Vector3(0f, _baseOffset, 0f);
        if (Transform.Position != target)
        {
            Transform.Position = target;
        }
    }
}
