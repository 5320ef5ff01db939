/*
 * Finds routes across the joined navigation mesh and turns them into corner points. SetGraph comes
 * first and SetLinks after it, since links are indexed by the graph's polygons. FindPath runs A*
 * through Open, Relax and a binary heap of polygon indices, follows the parents back to get the
 * corridor, stores it in the path and calls PullCorners. PullCorners cuts the corridor at off-mesh
 * links and gives each stretch to Funnel; it can also be called alone to redo the corners from a
 * new position. The scratch arrays are shared between calls, so an instance can run one search at
 * a time.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>One direction of an off-mesh link: from polygon <c>From</c> at <c>A</c> to polygon <c>To</c> at <c>B</c>.</summary>
internal readonly record struct NavLinkEdge(int From, int To, Vector3 A, Vector3 B, OffMeshLink Link);

/// <summary>
/// Path search over the joined mesh: A* over polygons (costs between portal midpoints, links cost their length)
/// and the funnel that pulls the corridor found tight. Its scratch is kept per polygon, so a search allocates
/// nothing once the buffers have grown to the longest corridor.
/// </summary>
internal sealed class NavPathSearch
{
    private NavMeshGraph _graph = NavMeshGraph.Empty;
    private NavLinkEdge[] _links = [];
    /// <summary>
    /// Links leaving polygon p run from _linkStart[p] up to, but not including, _linkStart[p + 1]
    /// in _links.
    /// </summary>
    private int[] _linkStart = [0];

    // A* scratch, one slot per polygon.
    private float[] _g = [];
    private float[] _f = [];
    private int[] _parent = [];
    /// <summary>
    /// How a polygon was entered: a portal index if zero or more, ~i for link i (link 0 is -1, link
    /// 3 is -4), or int.MinValue for the start.
    /// </summary>
    private int[] _via = [];
    private Vector3[] _entry = [];
    /// <summary>
    /// A polygon's other scratch values count only if its stamp is the current search's, which
    /// saves clearing the arrays for each search.
    /// </summary>
    private int[] _stamp = [];
    private bool[] _closed = [];
    private int[] _heap = [];
    /// <summary>
    /// The heap slot of each open polygon, updated with each heap move so that Relax can find it;
    /// stale once the polygon is popped.
    /// </summary>
    private int[] _heapPos = [];
    private int _heapCount;
    private int _searchStamp;
    private int[] _corridor = [];
    private int[] _corridorVia = [];
    private Vector3[] _portalL = [];
    private Vector3[] _portalR = [];

    /// <summary>Searches <paramref name="graph"/> from now on; its links are cleared until <see cref="SetLinks"/>.</summary>
    public void SetGraph(NavMeshGraph graph)
    {
        _graph = graph;
        int n = graph.PolygonCount;
        _g = new float[n];
        _f = new float[n];
        _parent = new int[n];
        _via = new int[n];
        _entry = new Vector3[n];
        _stamp = new int[n];
        _closed = new bool[n];
        // A polygon is in the heap at most once, because Relax pushes it again only after it was
        // popped, so n slots are enough.
        _heap = new int[Math.Max(1, n)];
        _heapPos = new int[n];
        // The first search gets stamp 1, so the zeros in the new _stamp read as "not reached".
        _searchStamp = 0;
        // Old edges hold polygon indices of the previous graph. This must follow the assignment of
        // _graph, whose polygon count sizes _linkStart.
        SetLinks([]);
    }

    /// <summary>The link edges of the current graph, sorted by the polygon they leave from.</summary>
    public void SetLinks(NavLinkEdge[] sortedByFrom)
    {
        _links = sortedByFrom;
        _linkStart = new int[_graph.PolygonCount + 1];
        foreach (var e in _links)
        {
            // Counts go one slot late so that the running sum below turns them into start offsets.
            // With 3 polygons and links from 0, 2 and 2, the counts 0, 1, 0, 2 become 0, 1, 1, 3:
            // polygon 1 has an empty range and polygon 2 has links 1 and 2.
            _linkStart[e.From + 1]++;
        }

        for (int i = 1; i < _linkStart.Length; i++)
        {
            _linkStart[i] += _linkStart[i - 1];
        }
    }

    /// <summary>
    /// Fills <paramref name="path"/> (cleared by the caller) with the corridor and corners from
    /// <paramref name="start"/> on <paramref name="startPoly"/> to <paramref name="end"/> on <paramref name="endPoly"/>;
    /// when the end cannot be reached, to the nearest point of the nearest polygon reached (a partial path).
    /// </summary>
    public bool FindPath(int startPoly, Vector3 start, int endPoly, Vector3 end, int areaMask, NavMeshPath path)
    {
        int stamp = ++_searchStamp;
        _heapCount = 0;
        // The start has cost 0, which no later cost can undercut, so its parent stays -1 and ends
        // the walk back below.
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
                // The last leg is added here because Relax compares costs alone. A portal reached
                // at 4 with 6 to go would otherwise beat one reached at 5 with 1 to go, though the
                // totals are 10 and 6.
                if (n == endPoly)
                {
                    cost += rest;
                    rest = 0f;
                }

                Relax(n, stamp, cost, rest, mid, cur, i);
            }

            for (int i = _linkStart[cur]; i < _linkStart[cur + 1]; i++)
            {
                ref var e = ref _links[i];
                // Activated is read during the search, so switching a link on or off needs no
                // rebuild of the link edges.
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

            // The end moves onto the target polygon, so the last funnel finishes inside the
            // corridor.
            end = _graph.ClosestPoint(target, end);
        }

        int count = 0;
        // Parents lead from the target back to the start, so the length is counted first and the
        // corridor is then filled from its last slot.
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

        // PullCorners reads the vias and the end from the path, so they must be set before it. The
        // buffers may be longer than this corridor, hence the slices.
        path.SetCorridor(_corridor.AsSpan(0, count), _corridorVia.AsSpan(0, count), end);
        PullCorners(path, 0, start);
        path.Status = found ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial;
        return true;
    }

    /// <summary>
    /// Sets the path's corners from <paramref name="start"/>, standing in corridor polygon <paramref name="from"/>,
    /// pulled tight through the rest of the corridor's portals and broken at each off-mesh link.
    /// </summary>
    public void PullCorners(NavMeshPath path, int from, Vector3 start)
    {
        // The vias index the current graph's portals and links, so the path must have been
        // computed on this same mesh version.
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
        // Starts after the polygon stood in, whose own via leads into it and is already behind.
        // Vias 5, 7, ~2, 9 give one funnel over two portals to the link's A, then one over a
        // single portal from its B to the end.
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

            ref var e = ref _links[~via];
            Funnel(segStart, n, e.A, path);
            // Funnel has just added e.A as the last corner, so the mark must be set before e.B is
            // added. The index is the one NavMeshWorld.LinkData takes, as both use the same edge
            // array.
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
        // The caller has already added the start as a corner. The indices record which portal gave
        // each side, with -1 for the start itself.
        var apex = start;
        var left = start;
        var right = start;
        int apexI = -1, leftI = -1, rightI = -1;
        for (int i = 0; i <= n; i++)
        {
            // The end acts as a last portal of zero width, so a bend before it is still found.
            var l = i < n ? _portalL[i] : end;
            var r = i < n ? _portalR[i] : end;

            // The right side moves only if that does not widen the funnel. If it would cross the
            // left side, the left point becomes a corner and the new apex.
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
                    // The loop's i++ then resumes at the portal after the one that gave the
                    // corner: with leftI 2, scanning goes on from 3, even if it had reached 5.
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

    /// <summary>
    /// Compares squared distance in the x-z plane, so points within about 0.00001 count as equal.
    /// Funnel needs this because a side lying on the apex has no direction to test against.
    /// </summary>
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
        // A closed polygon can still be reached more cheaply, since the cost depends on the point
        // where its parent was entered. It goes back into the heap so that its neighbours are
        // costed again.
        if (_closed[n])
        {
            _closed[n] = false;
            Push(n);
        }
        else
        {
            // Stamped and not closed means still in the heap, so its _heapPos is valid.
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
        // Needs a non-empty heap. The last entry fills the root and sinks to its place; when the
        // popped entry was the only one, nothing is left to move.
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
        // Larger parents shift down into the gap and n is written once at the end. The children of
        // slot 2 are 5 and 6, and both lead back to it by (i - 1) >> 1.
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

            // Takes the cheaper child, so the one moved up is not above its sibling in cost; the
            // bound check covers a last parent with a single child.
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
}
