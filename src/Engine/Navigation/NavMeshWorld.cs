using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// The runtime's navigation mesh: every enabled <see cref="NavMeshSurface"/> joined into one mesh, the enabled
/// <see cref="OffMeshLink"/>s placed on it, path and sampling queries, and the per-frame drive of agents.
/// Get it with <c>EngineRuntime.Current.GetSystem&lt;NavMeshWorld&gt;()</c> or use the <see cref="NavMesh"/> facade.
/// </summary>
public sealed class NavMeshWorld : IEngineSystem, IDisposable
{
    /// <summary>How far an agent or a link end may be from the mesh and still be put on it.</summary>
    public const float PlacementDistance = 1f;

    private readonly List<NavMeshSurface> _surfaces = new();
    private readonly List<int> _surfaceVersions = new();
    private readonly List<OffMeshLink> _links = new();
    private readonly List<NavMeshAgent> _agents = new();
    private readonly List<NavSourceMesh> _sources = new();
    private readonly NavPathSearch _search = new();
    private NavMeshGraph _graph = NavMeshGraph.Empty;
    private bool _meshDirty;
    private bool _linksDirty;
    private NavLinkEdge[] _linkEdges = [];
    private IDisposable? _hook;

    /// <summary>Rises each time the joined mesh or its links change; paths computed before are stale.</summary>
    public int Version { get; private set; }

    /// <summary>The number of polygons in the joined mesh.</summary>
    public int PolygonCount
    {
        get
        {
            EnsureBuilt();
            return _graph.PolygonCount;
        }
    }

    internal NavMeshGraph Graph
    {
        get
        {
            EnsureBuilt();
            return _graph;
        }
    }

    void IEngineSystem.Attach(EngineRuntime runtime) => _hook = runtime.Loop.AddHook(LoopPhase.AfterUpdate, -100, UpdateAgents);

    public void Dispose()
    {
        _hook?.Dispose();
        _hook = null;
    }

    internal void AddSurface(NavMeshSurface surface)
    {
        if (!_surfaces.Contains(surface))
        {
            _surfaces.Add(surface);
            _surfaceVersions.Add(surface.Transform.Version);
            _meshDirty = true;
        }
    }

    internal void RemoveSurface(NavMeshSurface surface)
    {
        int i = _surfaces.IndexOf(surface);
        if (i >= 0)
        {
            _surfaces.RemoveAt(i);
            _surfaceVersions.RemoveAt(i);
            _meshDirty = true;
        }
    }

    /// <summary>Rebuilds a surface's share of the mesh after its shapes or data changed.</summary>
    internal void MarkSurfaceChanged() => _meshDirty = true;

    internal void AddLink(OffMeshLink link)
    {
        if (!_links.Contains(link))
        {
            _links.Add(link);
            _linksDirty = true;
        }
    }

    internal void RemoveLink(OffMeshLink link)
    {
        if (_links.Remove(link))
        {
            _linksDirty = true;
        }
    }

    internal void MarkLinksChanged() => _linksDirty = true;

    internal void AddAgent(NavMeshAgent agent) => _agents.Add(agent);

    internal void RemoveAgent(NavMeshAgent agent) => _agents.Remove(agent);

    /// <summary>
    /// The nearest point of the mesh to <paramref name="source"/> within <paramref name="maxDistance"/>
    /// (<see cref="float.PositiveInfinity"/> for any distance) on polygons whose area is in <paramref name="areaMask"/>.
    /// </summary>
    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask = NavMesh.AllAreas)
    {
        EnsureBuilt();
        if (_graph.FindNearest(source, maxDistance, areaMask, out int poly, out var point))
        {
            hit = new NavMeshHit(point, Vector3.Distance(point, source), _graph.Area(poly), true);
            return true;
        }

        hit = new NavMeshHit(source, float.PositiveInfinity, 0, false);
        return false;
    }

    /// <summary>
    /// Computes a path between two points, each put on the nearest polygon within <see cref="PlacementDistance"/>.
    /// Fills <paramref name="path"/> (reused, so nothing is allocated) and returns false when there is no path at all.
    /// </summary>
    public bool CalculatePath(Vector3 start, Vector3 end, int areaMask, NavMeshPath path)
    {
        EnsureBuilt();
        path.Clear();
        path.MeshVersion = Version;
        if (!Locate(start, PlacementDistance, areaMask, out int startPoly, out var s)
            || !Locate(end, PlacementDistance, areaMask, out int endPoly, out var e))
        {
            return false;
        }

        return FindPath(startPoly, s, endPoly, e, areaMask, path);
    }

    /// <summary>Finds the polygon under a point (within height <paramref name="range"/>) or the nearest one within range.</summary>
    internal bool Locate(Vector3 p, float range, int areaMask, out int poly, out Vector3 onMesh)
    {
        poly = _graph.FindContaining(p, range, areaMask);
        if (poly >= 0)
        {
            onMesh = new Vector3(p.X, _graph.HeightAt(poly, p.X, p.Z), p.Z);
            return true;
        }

        return _graph.FindNearest(p, range, areaMask, out poly, out onMesh);
    }

    /// <summary>Keeps a point on the mesh after a small move from polygon <paramref name="hint"/>.</summary>
    internal Vector3 Constrain(Vector3 p, ref int poly, int areaMask)
    {
        if (poly >= 0 && poly < _graph.PolygonCount)
        {
            if (_graph.ContainsXZ(poly, p.X, p.Z))
            {
                return new Vector3(p.X, _graph.HeightAt(poly, p.X, p.Z), p.Z);
            }

            for (int i = _graph.PortalBegin(poly); i < _graph.PortalEnd(poly); i++)
            {
                int n = _graph.PortalTarget(i);
                if (_graph.InMask(n, areaMask) && _graph.ContainsXZ(n, p.X, p.Z))
                {
                    poly = n;
                    return new Vector3(p.X, _graph.HeightAt(n, p.X, p.Z), p.Z);
                }
            }
        }

        if (Locate(p, NavMeshGraph.StepHeight * 2f, areaMask, out int found, out var onMesh))
        {
            poly = found;
            return onMesh;
        }

        if (_graph.FindNearest(p, float.PositiveInfinity, areaMask, out found, out onMesh))
        {
            poly = found;
            return onMesh;
        }

        poly = -1;
        return p;
    }

    internal OffMeshLinkData LinkData(int linkEdge)
    {
        if (linkEdge < 0 || linkEdge >= _linkEdges.Length)
        {
            return default;
        }

        ref var e = ref _linkEdges[linkEdge];
        return new OffMeshLinkData(true, e.A, e.B, e.Link, e.Link.Activated);
    }

    internal bool FindPath(int startPoly, Vector3 start, int endPoly, Vector3 end, int areaMask, NavMeshPath path)
    {
        path.Clear();
        path.MeshVersion = Version;
        return _search.FindPath(startPoly, start, endPoly, end, areaMask, path);
    }

    /// <inheritdoc cref="NavPathSearch.PullCorners"/>
    internal void PullCorners(NavMeshPath path, int from, Vector3 start) => _search.PullCorners(path, from, start);

    private void EnsureBuilt()
    {
        for (int i = 0; i < _surfaces.Count; i++)
        {
            int v = _surfaces[i].Transform.Version;
            if (v != _surfaceVersions[i])
            {
                _surfaceVersions[i] = v;
                _meshDirty = true;
            }
        }

        if (_meshDirty)
        {
            _meshDirty = false;
            _sources.Clear();
            foreach (var s in _surfaces)
            {
                s.CollectGeometry(_sources);
            }

            _graph = new NavMeshGraph(_sources);
            _search.SetGraph(_graph);
            _linksDirty = true;
            Version++;
        }

        foreach (var link in _links)
        {
            if (link.EndpointsMoved())
            {
                _linksDirty = true;
            }
        }

        if (_linksDirty)
        {
            _linksDirty = false;
            BuildLinks();
            Version++;
        }
    }

    private void BuildLinks()
    {
        var edges = new List<NavLinkEdge>();
        foreach (var link in _links)
        {
            if (!link.TryGetEndpoints(out var a, out var b)
                || !Locate(a, PlacementDistance, NavMesh.AllAreas, out int pa, out var sa)
                || !Locate(b, PlacementDistance, NavMesh.AllAreas, out int pb, out var sb))
            {
                continue;
            }

            edges.Add(new NavLinkEdge(pa, pb, sa, sb, link));
            if (link.BiDirectional)
            {
                edges.Add(new NavLinkEdge(pb, pa, sb, sa, link));
            }
        }

        edges.Sort(static (x, y) => x.From.CompareTo(y.From));
        _linkEdges = edges.ToArray();
        _search.SetLinks(_linkEdges);
    }

    private void UpdateAgents()
    {
        if (_agents.Count == 0)
        {
            return;
        }

        EnsureBuilt();
        float dt = Time.DeltaTime;
        for (int i = 0; i < _agents.Count; i++)
        {
            _agents[i].Tick(this, dt);
        }
    }
}

/// <summary>Queries on the current runtime's navigation mesh.</summary>
public static class NavMesh
{
    /// <summary>The mask of every area.</summary>
    public const int AllAreas = -1;

    public static NavMeshWorld World => EngineRuntime.Current.GetSystem<NavMeshWorld>();

    /// <inheritdoc cref="NavMeshWorld.SamplePosition"/>
    public static bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask)
        => World.SamplePosition(source, out hit, maxDistance, areaMask);

    /// <inheritdoc cref="NavMeshWorld.CalculatePath"/>
    public static bool CalculatePath(Vector3 start, Vector3 end, int areaMask, NavMeshPath path)
        => World.CalculatePath(start, end, areaMask, path);
}
