/*
 * Merges polygon lists into flat arrays and answers three kinds of question about the result:
 * which polygon holds a point, which surface point is nearest, and which neighbours a polygon
 * leads to. All of the work happens in the constructor, whose order matters: winding and bounds
 * come first, the grid is built from the bounds, and the portals are found through the grid. Point
 * look-ups then read one cell or widening rings of cells and test the polygons listed there.
 * Geometry is judged in the x-z plane, and height only decides between surfaces or rejects a join.
 * The visit stamps are the one piece of state that changes after construction.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>A polygon list to be joined into the world's mesh: vertices in world space, convex polygons over them.</summary>
internal readonly record struct NavSourceMesh(Vector3[] Vertices, int[][] Polygons, int[] Areas);

/// <summary>
/// The joined, world-space mesh: polygons wound counter-clockwise seen from above, the portals between
/// neighbours, and a grid over the polygons' bounds for point look-ups. Immutable once built.
/// </summary>
internal sealed class NavMeshGraph
{
    /// <summary>Largest height step between two polygons that still joins them across a shared edge.</summary>
    public const float StepHeight = 0.3f;

    /// <summary>
    /// In world units: how far apart two edge lines may lie, and the shortest overlap or edge that
    /// can still form a portal.
    /// </summary>
    private const float EdgeTolerance = 0.01f;

    private readonly Vector3[] _verts;
    /// <summary>
    /// Polygon p owns _polyVerts from _polyStart[p] up to but not including _polyStart[p + 1], so
    /// this holds one entry more than there are polygons.
    /// </summary>
    private readonly int[] _polyStart;
    private readonly int[] _polyVerts;
    private readonly int[] _area;
    private readonly Vector4[] _bounds; // min x, min z, max x, max z
    /// <summary>
    /// Same layout as _polyStart: the portals leaving polygon p run from _portalStart[p] up to
    /// _portalStart[p + 1].
    /// </summary>
    private readonly int[] _portalStart;
    private readonly int[] _portalTarget;
    /// <summary>
    /// Left and right are as seen when leaving the owning polygon through the portal, with heights
    /// taken from that polygon's own edge.
    /// </summary>
    private readonly Vector3[] _portalLeft;
    private readonly Vector3[] _portalRight;
    private readonly float _originX;
    private readonly float _originZ;
    private readonly float _cell;
    private readonly int _gridW;
    private readonly int _gridH;
    /// <summary>
    /// Cell c (row z times _gridW plus x) lists its polygons in _cellPolys from _cellStart[c] up to
    /// _cellStart[c + 1]. A polygon appears in each cell its bounds touch, not just one.
    /// </summary>
    private readonly int[] _cellStart;
    private readonly int[] _cellPolys;
    /// <summary>
    /// Scratch marks: a polygon counts as seen when its entry equals the current stamp. FindNearest
    /// writes here, so two calls on the same graph must not run at the same time.
    /// </summary>
    private readonly int[] _visit;
    private int _visitStamp;

    /// <summary>
    /// With no polygons the constructor still makes a one-cell grid, and both point look-ups return
    /// early without touching the scratch marks.
    /// </summary>
    public static readonly NavMeshGraph Empty = new([]);

    /// <summary>
    /// Polygon numbers run on across the sources, and skipped polygons take no number, so an index
    /// here need not match a position in a source list.
    /// </summary>
    public NavMeshGraph(IReadOnlyList<NavSourceMesh> sources)
    {
        var verts = new List<Vector3>();
        // The leading 0 is the start of the first polygon; each accepted polygon then appends its
        // end, which is also the next one's start.
        var polyStart = new List<int> { 0 };
        var polyVerts = new List<int>();
        var areas = new List<int>();
        Span<Vector3> pvBuffer = stackalloc Vector3[NavMeshData.MaxPolygonVertices];
        foreach (var src in sources)
        {
            // Source indices count from their own vertex list, so they are shifted by the vertices
            // already gathered: index 2 of a source that follows 10 vertices becomes 12.
            int baseIndex = verts.Count;
            verts.AddRange(src.Vertices);
            for (int p = 0; p < src.Polygons.Length; p++)
            {
                var idx = src.Polygons[p];
                // The stack buffer has a fixed size, so a longer polygon is left out whole rather
                // than cut short.
                if (idx.Length > pvBuffer.Length)
                {
                    continue;
                }

                var pv = pvBuffer[..idx.Length];

                for (int i = 0; i < idx.Length; i++)
                {
                    pv[i] = src.Vertices[idx[i]];
                }

                // The sign tells the winding and the size tells whether there is any area. Slivers
                // are dropped, and a negative polygon is stored backwards below, because the
                // inside test, the height weights and the portal sides all rely on one winding.
                float a = NavGeometry.SignedArea2(pv);
                if (MathF.Abs(a) < NavGeometry.Epsilon)
                {
                    continue;
                }

                if (a > 0f)
                {
                    foreach (int i in idx)
                    {
                        polyVerts.Add(baseIndex + i);
                    }
                }
                else
                {
                    for (int i = idx.Length - 1; i >= 0; i--)
                    {
                        polyVerts.Add(baseIndex + idx[i]);
                    }
                }

                polyStart.Add(polyVerts.Count);
                areas.Add(src.Areas[p]);
            }
        }

        _verts = verts.ToArray();
        _polyStart = polyStart.ToArray();
        _polyVerts = polyVerts.ToArray();
        _area = areas.ToArray();
        PolygonCount = _area.Length;
        _visit = new int[PolygonCount];
        _bounds = new Vector4[PolygonCount];

        // Starts inside out, so the first polygon's bounds replace every component.
        var all = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        float sizeSum = 0f;
        for (int p = 0; p < PolygonCount; p++)
        {
            var b = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
            for (int i = _polyStart[p]; i < _polyStart[p + 1]; i++)
            {
                var v = _verts[_polyVerts[i]];
                b = new Vector4(MathF.Min(b.X, v.X), MathF.Min(b.Y, v.Z), MathF.Max(b.Z, v.X), MathF.Max(b.W, v.Z));
            }

            _bounds[p] = b;
            all = new Vector4(MathF.Min(all.X, b.X), MathF.Min(all.Y, b.Y), MathF.Max(all.Z, b.Z), MathF.Max(all.W, b.W));
            sizeSum += MathF.Max(b.Z - b.X, b.W - b.Y);
        }

        // Without this the inside-out box would become the grid origin. Zeros give a cell size of
        // 1 and a grid of one cell.
        if (PolygonCount == 0)
        {
            all = Vector4.Zero;
        }

        // Grid cells about the size of an average polygon, capped so the grid stays small.
        float extent = MathF.Max(MathF.Max(all.Z - all.X, all.W - all.Y), 0.01f);
        // Sides of 2, 4 and 6 average to a cell of 4. If the mesh spans 1000 and the average is 2,
        // the second term wins with about 3.9, which holds the grid to about 257 cells a side.
        _cell = MathF.Max(PolygonCount > 0 ? sizeSum / PolygonCount : 1f, extent / 256f);
        _cell = MathF.Max(_cell, 0.01f);
        _originX = all.X;
        _originZ = all.Y;
        // The extra cell takes points lying exactly on the far border: a span of 8 with cells of 4
        // gives 3 columns, and x = 8 falls in column 2.
        _gridW = Math.Max(1, (int)MathF.Ceiling((all.Z - all.X) / _cell) + 1);
        _gridH = Math.Max(1, (int)MathF.Ceiling((all.W - all.Y) / _cell) + 1);
        // Counts are stored one slot late, so the running sum below turns them into start offsets
        // in place: counts 2, 0, 3 are held as 0, 2, 0, 3 and become 0, 2, 2, 5.
        var cellCounts = new int[(_gridW * _gridH) + 1];
        for (int p = 0; p < PolygonCount; p++)
        {
            CellRange(_bounds[p], 0f, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    cellCounts[(z * _gridW) + x + 1]++;
                }
            }
        }

        for (int i = 1; i < cellCounts.Length; i++)
        {
            cellCounts[i] += cellCounts[i - 1];
        }

        _cellStart = cellCounts;
        _cellPolys = new int[cellCounts[^1]];
        // Tracks how many entries each cell has received. This pass must walk the same cell ranges
        // as the counting pass, or entries would spill into the next cell's slice.
        var fill = new int[_gridW * _gridH];
        for (int p = 0; p < PolygonCount; p++)
        {
            CellRange(_bounds[p], 0f, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int c = (z * _gridW) + x;
                    _cellPolys[_cellStart[c] + fill[c]++] = p;
                }
            }
        }

        // Has to come last, since it reads the bounds, the grid and the visit marks set up above.
        BuildPortals(out _portalStart, out _portalTarget, out _portalLeft, out _portalRight);
    }

    public int PolygonCount { get; }

    public int Area(int poly) => _area[poly];

    /// <summary>
    /// Bit n of the mask admits area n, so mask 5 admits areas 0 and 2. Areas must be 0-31, because
    /// an int shift uses only the low five bits of its count.
    /// </summary>
    public bool InMask(int poly, int areaMask) => (areaMask & (1 << _area[poly])) != 0;

    /// <summary>
    /// The first of the polygon's portal indices; PortalEnd is one past the last, and the two are
    /// equal when it has no neighbours.
    /// </summary>
    public int PortalBegin(int poly) => _portalStart[poly];

    public int PortalEnd(int poly) => _portalStart[poly + 1];

    public int PortalTarget(int portal) => _portalTarget[portal];

    public Vector3 PortalLeft(int portal) => _portalLeft[portal];

    public Vector3 PortalRight(int portal) => _portalRight[portal];

    /// <summary>
    /// Rejects by bounds first, then requires the point to be on the inner side of each edge. The
    /// tolerance is a distance in world units, and height is ignored.
    /// </summary>
    public bool ContainsXZ(int poly, float x, float z, float tolerance = 1e-4f)
    {
        var b = _bounds[poly];
        if (x < b.X - tolerance || x > b.Z + tolerance || z < b.Y - tolerance || z > b.W + tolerance)
        {
            return false;
        }

        int s = _polyStart[poly], e = _polyStart[poly + 1];
        var p = new Vector3(x, 0f, z);
        for (int i = s, j = e - 1; i < e; j = i++)
        {
            var a = _verts[_polyVerts[j]];
            var c = _verts[_polyVerts[i]];
            float len = MathF.Sqrt(NavGeometry.DistanceXZSquared(a, c));
            // Side grows with the edge's length as well as the point's distance from it, so
            // scaling the tolerance by the length gives long and short edges the same margin.
            if (NavGeometry.Side(a, c, p) < -tolerance * len)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The polygon's height at a point inside it (seen from above), from its fan of triangles.</summary>
    public float HeightAt(int poly, float x, float z)
    {
        int s = _polyStart[poly], n = _polyStart[poly + 1] - s;
        var a = _verts[_polyVerts[s]];
        var p = new Vector3(x, 0f, z);
        for (int i = 1; i + 1 < n; i++)
        {
            var b = _verts[_polyVerts[s + i]];
            var c = _verts[_polyVerts[s + i + 1]];
            float area = NavGeometry.Side(a, b, c);
            // Collinear corners make fan triangles without area, which would lead to a division by
            // almost zero.
            if (area <= NavGeometry.Epsilon)
            {
                continue;
            }

            // Each weight is the share of the triangle opposite its corner, and the three add up
            // to 1. Corner heights 0, 0 and 3 with equal weights give a height of 1.
            float wa = NavGeometry.Side(b, c, p) / area;
            float wb = NavGeometry.Side(c, a, p) / area;
            float wc = 1f - wa - wb;
            if (wa >= -1e-4f && wb >= -1e-4f && wc >= -1e-4f)
            {
                return (wa * a.Y) + (wb * b.Y) + (wc * c.Y);
            }
        }

        // Reached when rounding, or a point slightly outside, leaves no triangle that accepts it;
        // the nearest edge then supplies the height.
        return ClosestOnBoundary(poly, new Vector3(x, a.Y, z)).Y;
    }

    /// <summary>The point of the polygon nearest to <paramref name="p"/> seen from above, at the polygon's height.</summary>
    public Vector3 ClosestPoint(int poly, Vector3 p)
    {
        // Zero tolerance, so a point even slightly outside is moved onto the boundary instead of
        // being kept where it is.
        if (ContainsXZ(poly, p.X, p.Z, 0f))
        {
            return new Vector3(p.X, HeightAt(poly, p.X, p.Z), p.Z);
        }

        return ClosestOnBoundary(poly, p);
    }

    /// <summary>
    /// Tries each edge and keeps the nearest point in x-z; on a tie the earlier edge wins.
    /// </summary>
    private Vector3 ClosestOnBoundary(int poly, Vector3 p)
    {
        int s = _polyStart[poly], e = _polyStart[poly + 1];
        var best = _verts[_polyVerts[s]];
        float bestD = float.MaxValue;
        for (int i = s, j = e - 1; i < e; j = i++)
        {
            var q = NavGeometry.ClosestOnSegmentXZ(p, _verts[_polyVerts[j]], _verts[_polyVerts[i]]);
            float d = NavGeometry.DistanceXZSquared(p, q);
            if (d < bestD)
            {
                bestD = d;
                best = q;
            }
        }

        return best;
    }

    /// <summary>
    /// The polygon under (or over) <paramref name="p"/> whose surface is nearest in height, within
    /// <paramref name="maxHeight"/>; -1 when none.
    /// </summary>
    public int FindContaining(Vector3 p, float maxHeight, int areaMask)
    {
        if (PolygonCount == 0)
        {
            return -1;
        }

        // One cell is enough, because a polygon is listed in each cell its bounds touch. Floor
        // matters for points before the origin: a plain cast would turn -0.5 into cell 0.
        int cx = (int)MathF.Floor((p.X - _originX) / _cell), cz = (int)MathF.Floor((p.Z - _originZ) / _cell);
        if (cx < 0 || cz < 0 || cx >= _gridW || cz >= _gridH)
        {
            return -1;
        }

        int c = (cz * _gridW) + cx;
        int best = -1;
        float bestDy = maxHeight;
        for (int i = _cellStart[c]; i < _cellStart[c + 1]; i++)
        {
            int poly = _cellPolys[i];
            if (!InMask(poly, areaMask) || !ContainsXZ(poly, p.X, p.Z))
            {
                continue;
            }

            float dy = MathF.Abs(HeightAt(poly, p.X, p.Z) - p.Y);
            // The limit is inclusive and shrinks with each match. Among stacked floors at heights
            // 0 and 3, a point at 2 with a limit of 5 gets the upper one.
            if (dy <= bestDy)
            {
                bestDy = dy;
                best = poly;
            }
        }

        return best;
    }

    /// <summary>The nearest point of the mesh to <paramref name="p"/> within <paramref name="maxDistance"/> (straight-line).</summary>
    public bool FindNearest(Vector3 p, float maxDistance, int areaMask, out int poly, out Vector3 point)
    {
        poly = -1;
        point = p;
        if (PolygonCount == 0)
        {
            return false;
        }

        int stamp = NextStamp();
        // A point off the grid starts from the nearest border cell, so the search also works from
        // outside the mesh's bounds.
        int cx = Math.Clamp((int)MathF.Floor((p.X - _originX) / _cell), 0, _gridW - 1);
        int cz = Math.Clamp((int)MathF.Floor((p.Z - _originZ) / _cell), 0, _gridH - 1);

        float bestD2 = float.IsInfinity(maxDistance) ? float.PositiveInfinity : maxDistance * maxDistance;
        int maxRing = Math.Max(_gridW, _gridH);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Polygons not seen yet lie wholly outside the rings already searched.
            float lower = ring == 0 ? 0f : DistanceOutside(p, cx - ring + 1, cz - ring + 1, cx + ring - 1, cz + ring - 1);
            // The x-z distance can't exceed the straight-line one, so once it passes the best
            // result no later ring can improve on it. It is infinite when the whole grid has been
            // searched, which ends the loop as long as the best distance is finite.
            if (lower * lower > bestD2)
            {
                break;
            }

            for (int z = cz - ring; z <= cz + ring; z++)
            {
                if (z < 0 || z >= _gridH)
                {
                    continue;
                }

                bool edgeRow = z == cz - ring || z == cz + ring;
                // The top and bottom rows of a ring are walked in full, while rows between them
                // visit just the two end columns. Ring 2 covers 5 + 2 + 2 + 2 + 5 = 16 cells.
                int step = edgeRow ? 1 : Math.Max(1, 2 * ring);
                for (int x = cx - ring; x <= cx + ring; x += step)
                {
                    if (x < 0 || x >= _gridW)
                    {
                        continue;
                    }

                    int c = (z * _gridW) + x;
                    for (int i = _cellStart[c]; i < _cellStart[c + 1]; i++)
                    {
                        int q = _cellPolys[i];
                        if (_visit[q] == stamp || !InMask(q, areaMask))
                        {
                            continue;
                        }

                        // A polygon spanning several cells is measured once per search.
                        _visit[q] = stamp;
                        var cp = ClosestPoint(q, p);
                        float d2 = Vector3.DistanceSquared(cp, p);
                        if (d2 <= bestD2)
                        {
                            bestD2 = d2;
                            poly = q;
                            point = cp;
                        }
                    }
                }
            }
        }

        return poly >= 0;
    }

    /// <summary>The least x-z distance from p to a grid cell outside the block of cells x0..x1, z0..z1.</summary>
    private float DistanceOutside(Vector3 p, int x0, int z0, int x1, int z1)
    {
        // The block is cut to the grid first, so sides with no cells beyond them are left out of
        // the minimum.
        x0 = Math.Max(x0, 0);
        z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, _gridW - 1);
        z1 = Math.Min(z1, _gridH - 1);
        float best = float.PositiveInfinity;
        if (x0 > 0)
        {
            best = MathF.Min(best, DistanceToCells(p, 0, 0, x0 - 1, _gridH - 1));
        }

        if (x1 < _gridW - 1)
        {
            best = MathF.Min(best, DistanceToCells(p, x1 + 1, 0, _gridW - 1, _gridH - 1));
        }

        // The strips to the left and right already cover the full depth of the grid, so the last
        // two only need the block's own columns.
        if (z0 > 0)
        {
            best = MathF.Min(best, DistanceToCells(p, x0, 0, x1, z0 - 1));
        }

        if (z1 < _gridH - 1)
        {
            best = MathF.Min(best, DistanceToCells(p, x0, z1 + 1, x1, _gridH - 1));
        }

        return best;
    }

    /// <summary>
    /// The cell range is inclusive, hence the + 1 on the far edges. The result is 0 when p is over
    /// the rectangle.
    /// </summary>
    private float DistanceToCells(Vector3 p, int x0, int z0, int x1, int z1)
    {
        float minX = _originX + (x0 * _cell), maxX = _originX + ((x1 + 1) * _cell);
        float minZ = _originZ + (z0 * _cell), maxZ = _originZ + ((z1 + 1) * _cell);
        float dx = MathF.Max(0f, MathF.Max(minX - p.X, p.X - maxX));
        float dz = MathF.Max(0f, MathF.Max(minZ - p.Z, p.Z - maxZ));
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    /// <summary>
    /// A new stamp makes all marks stale without clearing the array. Stamps start at 1 because 0 is
    /// the array's initial value, and the marks are wiped before the counter can overflow.
    /// </summary>
    private int NextStamp()
    {
        if (++_visitStamp == int.MaxValue)
        {
            Array.Clear(_visit);
            _visitStamp = 1;
        }

        return _visitStamp;
    }

    /// <summary>
    /// Gives an inclusive range of cells, clamped to the grid. The filling passes use no padding;
    /// the portal search pads so that it also reaches neighbours just across a cell border.
    /// </summary>
    private void CellRange(Vector4 b, float pad, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((b.X - pad - _originX) / _cell), 0, _gridW - 1);
        z0 = Math.Clamp((int)MathF.Floor((b.Y - pad - _originZ) / _cell), 0, _gridH - 1);
        x1 = Math.Clamp((int)MathF.Floor((b.Z + pad - _originX) / _cell), 0, _gridW - 1);
        z1 = Math.Clamp((int)MathF.Floor((b.W + pad - _originZ) / _cell), 0, _gridH - 1);
    }

    /// <summary>
    /// Joins polygons whose edges lie on one line, run opposite ways and overlap: the overlap is the portal.
    /// Edges need not share vertices, so a long edge can meet several shorter ones.
    /// </summary>
    private void BuildPortals(out int[] start, out int[] target, out Vector3[] left, out Vector3[] right)
    {
        var starts = new int[PolygonCount + 1];
        var targets = new List<int>();
        var lefts = new List<Vector3>();
        var rights = new List<Vector3>();
        for (int p = 0; p < PolygonCount; p++)
        {
            starts[p] = targets.Count;
            int stamp = NextStamp();
            // Marks the polygon itself as seen so it is never paired with itself.
            _visit[p] = stamp;
            CellRange(_bounds[p], EdgeTolerance, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int c = (z * _gridW) + x;
                    for (int k = _cellStart[c]; k < _cellStart[c + 1]; k++)
                    {
                        int q = _cellPolys[k];
                        if (_visit[q] == stamp)
                        {
                            continue;
                        }

                        _visit[q] = stamp;
                        // Each pair is tested once from either side, so a join is stored as two
                        // one-way portals, one in each polygon's range.
                        AddPortals(p, q, targets, lefts, rights);
                    }
                }
            }
        }

        starts[PolygonCount] = targets.Count;
        start = starts;
        target = targets.ToArray();
        left = lefts.ToArray();
        right = rights.ToArray();
    }

    /// <summary>
    /// Compares each edge of p with each edge of q, so one pair of polygons can yield more than one
    /// portal.
    /// </summary>
    private void AddPortals(int p, int q, List<int> targets, List<Vector3> lefts, List<Vector3> rights)
    {
        var bp = _bounds[p];
        var bq = _bounds[q];
        if (bp.X > bq.Z + EdgeTolerance || bq.X > bp.Z + EdgeTolerance || bp.Y > bq.W + EdgeTolerance || bq.Y > bp.W + EdgeTolerance)
        {
            return;
        }

        int ps = _polyStart[p], pe = _polyStart[p + 1];
        int qs = _polyStart[q], qe = _polyStart[q + 1];
        for (int i = ps, j = pe - 1; i < pe; j = i++)
        {
            var a = _verts[_polyVerts[j]];
            var b = _verts[_polyVerts[i]];
            float ux = b.X - a.X, uz = b.Z - a.Z;
            float len = MathF.Sqrt((ux * ux) + (uz * uz));
            // Too short to hold a portal, and dividing by a length near zero would spoil the
            // direction.
            if (len < EdgeTolerance)
            {
                continue;
            }

            ux /= len;
            uz /= len;
            for (int m = qs, n = qe - 1; m < qe; n = m++)
            {
                var c = _verts[_polyVerts[n]];
                var d = _verts[_polyVerts[m]];
                // With a unit direction the cross product is the distance from p's edge line, so
                // both ends of q's edge must lie within the tolerance of it.
                if (MathF.Abs(NavGeometry.Cross(ux, uz, c.X - a.X, c.Z - a.Z)) > EdgeTolerance
                    || MathF.Abs(NavGeometry.Cross(ux, uz, d.X - a.X, d.Z - a.Z)) > EdgeTolerance)
                {
                    continue;
                }

                // Positions of c and d along p's edge, measured from a. Both polygons have the
                // same winding, so a shared border runs backwards in q and d comes before c.
                float tc = ((c.X - a.X) * ux) + ((c.Z - a.Z) * uz);
                float td = ((d.X - a.X) * ux) + ((d.Z - a.Z) * uz);
                if (td >= tc)
                {
                    continue; // same direction: not a shared edge
                }

                // Clips q's edge to p's and scales to 0-1. With len 10, tc 14 and td 6 the overlap
                // runs from 0.6 to 1. Polygons that meet only at a corner overlap by nothing and
                // are dropped next.
                float t0 = MathF.Max(0f, td) / len, t1 = MathF.Min(len, tc) / len;
                if ((t1 - t0) * len < EdgeTolerance)
                {
                    continue;
                }

                var r = Vector3.Lerp(a, b, t0);
                var l = Vector3.Lerp(a, b, t1);
                // The same two points expressed along q's edge from c to d, so heights are
                // compared at matching places. In the example above s0 is 1 and s1 is 0.5. Both
                // ends must be within the step height, which keeps stacked floors apart.
                float s0 = (tc - (t0 * len)) / (tc - td), s1 = (tc - (t1 * len)) / (tc - td);
                if (MathF.Abs(float.Lerp(c.Y, d.Y, s0) - r.Y) > StepHeight || MathF.Abs(float.Lerp(c.Y, d.Y, s1) - l.Y) > StepHeight)
                {
                    continue;
                }

                targets.Add(q);
                lefts.Add(l);
                rights.Add(r);
            }
        }
    }
}
