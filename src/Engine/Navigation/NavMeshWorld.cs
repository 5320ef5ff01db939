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
    private NavMeshGraph _graph = NavMeshGraph.Empty;
    private bool _meshDirty;
    private bool _linksDirty;
    private LinkEdge[] _linkEdges = [];
    private int[] _linkStart = [0];
    private int _linkEdgeCount;
    private IDisposable? _hook;

    // A* scratch, one slot per polygon.
    private float[] _g = [];
    private float[] _f = [];
    private int[] _parent = [];
    private int[] _via = [];
    private Vector3[] _entry = [];
    private int[] _stamp = [];
    private bool[] _closed = [];
    private int[] _heap = [];
    private int[] _heapPos = [];
    private int _heapCount;
    private int _searchStamp;
    private int[] _corridor = [];
    private int[] _corridorVia = [];
    private Vector3[] _portalL = [];
    private Vector3[] _portalR = [];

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
        if (linkEdge < 0 || linkEdge >= _linkEdgeCount)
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
        int stamp = ++_searchStamp;
        _heapCount = 0;
        Open(startPoly, stamp, 0f, Vector3.Distance(start, end), start, -1, int.MinValue);
        bool found = false;
        while (_heapCount > 0)
        {
            int cur = Pop();
            _closed[cur] = true;
            if (cur == endPoly)
            {
                found = true;
                break;
            }

            var from = _entry[cur];
            float g = _g[cur];
            for (int i = _graph.PortalBegin(cur); i < _graph.PortalEnd(cur); i++)
            {
                int n = _graph.PortalTarget(i);
                if (!_graph.InMask(n, areaMask))
                {
                    continue;
                }

                var mid = (_graph.PortalLeft(i) + _graph.PortalRight(i)) * 0.5f;
                float cost = g + Vector3.Distance(from, mid);
                float rest = Vector3.Distance(mid, end);
                if (n == endPoly)
                {
                    cost += rest;
                    rest = 0f;
                }

                Relax(n, stamp, cost, rest, mid, cur, i);
            }

            for (int i = _linkStart[cur]; i < _linkStart[cur + 1]; i++)
            {
                ref var e = ref _linkEdges[i];
                if (!_graph.InMask(e.To, areaMask) || !e.Link.Activated)
                {
                    continue;
                }

                float cost = g + Vector3.Distance(from, e.A) + Vector3.Distance(e.A, e.B);
                float rest = Vector3.Distance(e.B, end);
                if (e.To == endPoly)
                {
                    cost += rest;
                    rest = 0f;
                }

                Relax(e.To, stamp, cost, rest, e.B, cur, ~i);
            }
        }

        int target = endPoly;
        if (!found)
        {
            // Unreachable: end at the point nearest the destination of all the polygons reached.
            float bestD = float.MaxValue;
            for (int p = 0; p < _graph.PolygonCount; p++)
            {
                if (_stamp[p] != stamp)
                {
                    continue;
                }

                var cp = _graph.ClosestPoint(p, end);
                float d = Vector3.DistanceSquared(cp, end);
                if (d < bestD)
                {
                    bestD = d;
                    target = p;
                }
            }

            end = _graph.ClosestPoint(target, end);
        }

        int count = 0;
        for (int p = target; p >= 0; p = _parent[p])
        {
            count++;
        }

        if (_corridor.Length < count)
        {
            _corridor = new int[Math.Max(count, _corridor.Length * 2)];
            _corridorVia = new int[_corridor.Length];
        }

        for (int p = target, k = count - 1; p >= 0; p = _parent[p], k--)
        {
            _corridor[k] = p;
            _corridorVia[k] = _via[p];
        }

        path.SetCorridor(_corridor.AsSpan(0, count), _corridorVia.AsSpan(0, count), end);
        PullCorners(path, 0, start);
        path.Status = found ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial;
        return true;
    }

    /// <summary>
    /// Sets the path's corners from <paramref name="start"/>, standing in corridor polygon <paramref name="from"/>,
    /// pulled tight through the rest of the corridor's portals and broken at each off-mesh link.
    /// </summary>
    internal void PullCorners(NavMeshPath path, int from, Vector3 start)
    {
        var vias = path.CorridorVias;
        if (_portalL.Length < vias.Length)
        {
            _portalL = new Vector3[Math.Max(vias.Length, _portalL.Length * 2)];
            _portalR = new Vector3[_portalL.Length];
        }

        path.ClearCorners();
        path.Add(start);
        var segStart = start;
        int n = 0;
        for (int k = from + 1; k < vias.Length; k++)
        {
            int via = vias[k];
            if (via >= 0)
            {
                _portalL[n] = _graph.PortalLeft(via);
                _portalR[n] = _graph.PortalRight(via);
                n++;
                continue;
            }

            ref var e = ref _linkEdges[~via];
            Funnel(segStart, n, e.A, path);
            path.MarkLink(path.CornerCount - 1, ~via);
            path.Add(e.B);
            segStart = e.B;
            n = 0;
        }

        Funnel(segStart, n, path.End, path);
    }

    /// <summary>The simple stupid funnel over portals 0..n-1 (left and right as seen walking through them).</summary>
    private void Funnel(Vector3 start, int n, Vector3 end, NavMeshPath path)
    {
        var apex = start;
        var left = start;
        var right = start;
        int apexI = -1, leftI = -1, rightI = -1;
        for (int i = 0; i <= n; i++)
        {
            var l = i < n ? _portalL[i] : end;
            var r = i < n ? _portalR[i] : end;

            if (NavGeometry.Side(apex, right, r) >= 0f)
            {
                if (Same(apex, right) || NavGeometry.Side(apex, left, r) < 0f)
                {
                    right = r;
                    rightI = i;
                }
                else
                {
                    path.Add(left);
                    apex = left;
                    apexI = leftI;
                    right = left;
                    rightI = leftI;
                    i = apexI;
                    continue;
                }
            }

            if (NavGeometry.Side(apex, left, l) <= 0f)
            {
                if (Same(apex, left) || NavGeometry.Side(apex, right, l) > 0f)
                {
                    left = l;
                    leftI = i;
                }
                else
                {
                    path.Add(right);
                    apex = right;
                    apexI = rightI;
                    left = right;
                    leftI = rightI;
                    i = apexI;
                    continue;
                }
            }
        }

        path.Add(end);
    }

    private static bool Same(Vector3 a, Vector3 b) => NavGeometry.DistanceXZSquared(a, b) < 1e-10f;

    private void Relax(int n, int stamp, float cost, float rest, Vector3 entry, int parent, int via)
    {
        if (_stamp[n] != stamp)
        {
            Open(n, stamp, cost, rest, entry, parent, via);
            return;
        }

        if (cost >= _g[n])
        {
            return;
        }

        _g[n] = cost;
        _f[n] = cost + rest;
        _entry[n] = entry;
        _parent[n] = parent;
        _via[n] = via;
        if (_closed[n])
        {
            _closed[n] = false;
            Push(n);
        }
        else
        {
            SiftUp(_heapPos[n]);
        }
    }

    private void Open(int n, int stamp, float g, float rest, Vector3 entry, int parent, int via)
    {
        _stamp[n] = stamp;
        _g[n] = g;
        _f[n] = g + rest;
        _entry[n] = entry;
        _parent[n] = parent;
        _via[n] = via;
        _closed[n] = false;
        Push(n);
    }

    private void Push(int n)
    {
        _heap[_heapCount] = n;
        _heapPos[n] = _heapCount;
        _heapCount++;
        SiftUp(_heapCount - 1);
    }

    private int Pop()
    {
        int top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapPos[_heap[0]] = 0;
            SiftDown(0);
        }

        return top;
    }

    private void SiftUp(int i)
    {
        int n = _heap[i];
        float f = _f[n];
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            int p = _heap[parent];
            if (_f[p] <= f)
            {
                break;
            }

            _heap[i] = p;
            _heapPos[p] = i;
            i = parent;
        }

        _heap[i] = n;
        _heapPos[n] = i;
    }

    private void SiftDown(int i)
    {
        int n = _heap[i];
        float f = _f[n];
        while (true)
        {
            int c = (2 * i) + 1;
            if (c >= _heapCount)
            {
                break;
            }

            if (c + 1 < _heapCount && _f[_heap[c + 1]] < _f[_heap[c]])
            {
                c++;
            }

            if (_f[_heap[c]] >= f)
            {
                break;
            }

            _heap[i] = _heap[c];
            _heapPos[_heap[i]] = i;
            i = c;
        }

        _heap[i] = n;
        _heapPos[n] = i;
    }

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
            int n = _graph.PolygonCount;
            _g = new float[n];
            _f = new float[n];
            _parent = new int[n];
            _via = new int[n];
            _entry = new Vector3[n];
            _stamp = new int[n];
            _closed = new bool[n];
            _heap = new int[Math.Max(1, n)];
            _heapPos = new int[n];
            _searchStamp = 0;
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
        var edges = new List<LinkEdge>();
        foreach (var link in _links)
        {
            if (!link.TryGetEndpoints(out var a, out var b)
                || !Locate(a, PlacementDistance, NavMesh.AllAreas, out int pa, out var sa)
                || !Locate(b, PlacementDistance, NavMesh.AllAreas, out int pb, out var sb))
            {
                continue;
            }

            edges.Add(new LinkEdge(pa, pb, sa, sb, link));
            if (link.BiDirectional)
            {
                edges.Add(new LinkEdge(pb, pa, sb, sa, link));
            }
        }

        edges.Sort(static (x, y) => x.From.CompareTo(y.From));
        _linkEdges = edges.ToArray();
        _linkEdgeCount = _linkEdges.Length;
        _linkStart = new int[_graph.PolygonCount + 1];
        foreach (var e in _linkEdges)
        {
            _linkStart[e.From + 1]++;
        }

        for (int i = 1; i < _linkStart.Length; i++)
        {
            _linkStart[i] += _linkStart[i - 1];
        }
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

    private readonly record struct LinkEdge(int From, int To, Vector3 A, Vector3 B, OffMeshLink Link);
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
