using System.Numerics;
using Engine.Physics;

namespace Engine.Navigation;

/// <summary>
/// The walkable ground of static colliders: the faces of box colliders and the triangles of mesh colliders that
/// face up within a slope limit, in world space, with coplanar neighbours merged into convex polygons.
/// </summary>
internal static class NavColliderGeometry
{
    /// <summary>The most corners a merged polygon may have (collinear ones included).</summary>
    public const int MaxMergedVertices = 16;

    private const float WeldCell = 1e-3f;
    private const float PlaneTolerance = 1e-3f;

    /// <summary>
    /// Adds the walkable faces of the enabled, solid, static colliders on <paramref name="root"/> and below it
    /// whose layer is in <paramref name="layerMask"/>: one source, coplanar neighbours merged.
    /// </summary>
    public static void Collect(SceneObject root, int layerMask, float maxSlopeDegrees, List<NavSourceMesh> into)
    {
        var colliders = new List<Collider>();
        root.GetComponentsInChildren(colliders);
        float minUp = MathF.Cos(Math.Clamp(maxSlopeDegrees, 0f, 89.9f) * (MathF.PI / 180f));
        var pool = new Pool();
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var c in colliders)
        {
            if (!c.Enabled || c.IsTrigger || (layerMask & (1 << c.SceneObject.Layer)) == 0 || c.GetComponentInParent<Rigidbody>() is not null)
            {
                continue;
            }

            var t = c.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            var scale = t.LossyScale;
            switch (c)
            {
                case BoxCollider box:
                    AddBox(pool, box, pos, rot, scale, minUp, corners);
                    break;
                case MeshCollider mesh:
                    var v = mesh.Vertices;
                    var tris = mesh.Triangles;
                    for (int i = 0; i + 2 < tris.Count; i += 3)
                    {
                        corners[0] = pos + Vector3.Transform((v[tris[i]] * scale) + mesh.Center, rot);
                        corners[1] = pos + Vector3.Transform((v[tris[i + 1]] * scale) + mesh.Center, rot);
                        corners[2] = pos + Vector3.Transform((v[tris[i + 2]] * scale) + mesh.Center, rot);
                        var n = Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]);
                        pool.AddFace(corners[..3], n, minUp);
                    }

                    break;
            }
        }

        if (pool.Count > 0)
        {
            into.Add(pool.Merge());
        }
    }

    private static void AddBox(Pool pool, BoxCollider box, Vector3 pos, Quaternion rot, Vector3 scale, float minUp, Span<Vector3> corners)
    {
        var h = box.Size * 0.5f;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                // The face at local +-h along the axis; its outward side follows the sign of the scale on that axis.
                int u = (axis + 1) % 3, w = (axis + 2) % 3;
                for (int k = 0; k < 4; k++)
                {
                    var local = Vector3.Zero;
                    local = With(local, axis, sign * Get(h, axis));
                    local = With(local, u, (k is 1 or 2 ? 1 : -1) * Get(h, u));
                    local = With(local, w, (k >= 2 ? 1 : -1) * Get(h, w));
                    corners[k] = pos + Vector3.Transform((box.Center + local) * scale, rot);
                }

                var outward = Vector3.Transform(With(Vector3.Zero, axis, sign * MathF.Sign(Get(scale, axis))), rot);
                pool.AddFace(corners, outward, minUp);
            }
        }
    }

    private static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };

    /// <summary>Welded vertices and the walkable faces over them, each with its plane.</summary>
    private sealed class Pool
    {
        private readonly List<Vector3> _verts = new();
        private readonly Dictionary<(int, int, int), int> _weld = new();
        private readonly List<List<int>?> _polys = new();
        private readonly List<Vector4> _planes = new(); // unit normal, then its dot with a point of the face

        public int Count => _polys.Count;

        /// <summary>Keeps the face when its <paramref name="normal"/> points up within the slope limit.</summary>
        public void AddFace(ReadOnlySpan<Vector3> corners, Vector3 normal, float minUp)
        {
            float len = normal.Length();
            if (len < 1e-9f || normal.Y / len < minUp)
            {
                return;
            }

            var n = normal / len;
            var poly = new List<int>(corners.Length);
            foreach (var p in corners)
            {
                int i = Weld(p);
                if (poly.Count == 0 || (poly[^1] != i && poly[0] != i))
                {
                    poly.Add(i);
                }
            }

            if (poly.Count < 3 || MathF.Abs(Area2(poly)) < NavGeometry.Epsilon)
            {
                return;
            }

            // Counter-clockwise seen from above, so neighbours run their shared edge opposite ways.
            if (Area2(poly) < 0f)
            {
                poly.Reverse();
            }

            _polys.Add(poly);
            _planes.Add(new Vector4(n, Vector3.Dot(n, corners[0])));
        }

        /// <summary>Merges coplanar neighbours across shared edges while the result stays convex, then drops collinear corners.</summary>
        public NavSourceMesh Merge()
        {
            var edges = new Dictionary<(int, int), int>();
            for (int p = 0; p < _polys.Count; p++)
            {
                AddEdges(edges, p);
            }

            for (int p = 0; p < _polys.Count; p++)
            {
                bool merged = true;
                while (merged && _polys[p] is { } poly)
                {
                    merged = false;
                    for (int i = 0; i < poly.Count; i++)
                    {
                        int u = poly[i], v = poly[(i + 1) % poly.Count];
                        if (!edges.TryGetValue((v, u), out int q) || q == p || _polys[q] is not { } other || !Coplanar(p, q))
                        {
                            continue;
                        }

                        var joined = Join(poly, i, other, v, u);
                        if (joined is null || joined.Count > MaxMergedVertices || !NavGeometry.IsConvex(_verts, joined.ToArray()))
                        {
                            continue;
                        }

                        edges.Remove((u, v));
                        edges.Remove((v, u));
                        _polys[q] = null;
                        _polys[p] = joined;
                        AddEdges(edges, p);
                        merged = true;
                        break;
                    }
                }
            }

            var polys = new List<int[]>();
            foreach (var poly in _polys)
            {
                if (poly is not null)
                {
                    polys.Add(DropCollinear(poly));
                }
            }

            return new NavSourceMesh(_verts.ToArray(), polys.ToArray(), new int[polys.Count]);
        }

        private int Weld(Vector3 p)
        {
            var key = ((int)MathF.Round(p.X / WeldCell), (int)MathF.Round(p.Y / WeldCell), (int)MathF.Round(p.Z / WeldCell));
            if (!_weld.TryGetValue(key, out int i))
            {
                i = _verts.Count;
                _verts.Add(p);
                _weld[key] = i;
            }

            return i;
        }

        private float Area2(List<int> poly)
        {
            float a = 0f;
            for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
            {
                var pj = _verts[poly[j]];
                var pi = _verts[poly[i]];
                a += NavGeometry.Cross(pj.X, pj.Z, pi.X, pi.Z);
            }

            return a;
        }

        private void AddEdges(Dictionary<(int, int), int> edges, int p)
        {
            var poly = _polys[p]!;
            for (int i = 0; i < poly.Count; i++)
            {
                edges[(poly[i], poly[(i + 1) % poly.Count])] = p;
            }
        }

        private bool Coplanar(int p, int q)
        {
            var a = _planes[p];
            var b = _planes[q];
            return Vector3.Dot(a.AsVector3(), b.AsVector3()) > 0.9999f && MathF.Abs(a.W - b.W) < PlaneTolerance;
        }

        /// <summary>Polygon p (edge u to v at index i) and q (running v to u) as one, walking p from v round to u, then q between.</summary>
        private static List<int>? Join(List<int> p, int i, List<int> q, int v, int u)
        {
            int j = q.IndexOf(v);
            if (j < 0 || q[(j + 1) % q.Count] != u)
            {
                return null;
            }

            var joined = new List<int>(p.Count + q.Count - 2);
            for (int k = 1; k <= p.Count; k++)
            {
                joined.Add(p[(i + k) % p.Count]);
            }

            for (int k = 2; k < q.Count; k++)
            {
                int x = q[(j + k) % q.Count];
                if (joined.Contains(x))
                {
                    return null; // the two touch elsewhere too: the union would not be a simple polygon
                }

                joined.Add(x);
            }

            return joined;
        }

        private int[] DropCollinear(List<int> poly)
        {
            var kept = new List<int>(poly.Count);
            for (int i = 0; i < poly.Count; i++)
            {
                var prev = _verts[poly[(i + poly.Count - 1) % poly.Count]];
                var next = _verts[poly[(i + 1) % poly.Count]];
                float len = MathF.Sqrt(NavGeometry.DistanceXZSquared(prev, next));
                if (MathF.Abs(NavGeometry.Side(prev, _verts[poly[i]], next)) > 1e-4f * MathF.Max(len, 1e-3f))
                {
                    kept.Add(poly[i]);
                }
            }

            return kept.Count >= 3 ? kept.ToArray() : poly.ToArray();
        }
    }
}
