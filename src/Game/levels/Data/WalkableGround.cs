using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Data.Levels;

/// <summary>
/// The polygons of a scene's navigation surfaces (their mesh data and walkable shapes) in world space, read from the
/// scene's objects without building the mesh: enough to tell whether a point has ground under it.
/// </summary>
internal sealed class WalkableGround
{
    private readonly List<Vector3[]> _polygons = new();

    public int Count => _polygons.Count;

    public static WalkableGround Of(IEnumerable<SceneObject> roots)
    {
        var ground = new WalkableGround();
        foreach (var root in roots)
        {
            foreach (var surface in root.GetComponentsInChildren<NavMeshSurface>(includeInactive: true))
            {
                ground.Add(surface);
            }
        }

        return ground;
    }

    /// <summary>A polygon lies under or over <paramref name="point"/> within <paramref name="height"/> of it.</summary>
    public bool Covers(Vector3 point, float height)
    {
        foreach (var polygon in _polygons)
        {
            if (Contains(polygon, point) && MathF.Abs(HeightAt(polygon, point) - point.Y) <= height)
            {
                return true;
            }
        }

        return false;
    }

    private void Add(NavMeshSurface surface)
    {
        var toWorld = surface.Transform.LocalToWorld;
        if (surface.Data is { } data)
        {
            foreach (var polygon in data.Polygons)
            {
                var corners = new Vector3[polygon.vertices.Length];
                for (int i = 0; i < corners.Length; i++)
                {
                    corners[i] = Vector3.Transform(data.Vertices[polygon.vertices[i]], toWorld);
                }

                _polygons.Add(corners);
            }
        }

        foreach (var shape in surface.Shapes)
        {
            _polygons.Add(Corners(shape, toWorld));
        }
    }

    private static Vector3[] Corners(NavWalkableShape shape, Matrix4x4 toWorld)
    {
        var local = Matrix4x4.CreateFromQuaternion(Quat.Euler(shape.rotation)) * Matrix4x4.CreateTranslation(shape.center) * toWorld;
        float hx = shape.size.X / 2f;
        var corners = shape.kind switch
        {
            NavWalkableKind.Quad => new[] { new Vector3(-hx, -shape.size.Y / 2f, 0f), new Vector3(hx, -shape.size.Y / 2f, 0f), new Vector3(hx, shape.size.Y / 2f, 0f), new Vector3(-hx, shape.size.Y / 2f, 0f) },
            NavWalkableKind.Box => Rectangle(hx, shape.size.Y / 2f, shape.size.Z / 2f),
            _ => Rectangle(hx, 0f, shape.size.Z / 2f),
        };
        for (int i = 0; i < corners.Length; i++)
        {
            corners[i] = Vector3.Transform(corners[i], local);
        }

        return corners;
    }

    private static Vector3[] Rectangle(float hx, float y, float hz)
        => [new(-hx, y, -hz), new(hx, y, -hz), new(hx, y, hz), new(-hx, y, hz)];

    /// <summary>Seen from above, the point is inside the convex polygon or on its edge (either winding).</summary>
    private static bool Contains(Vector3[] polygon, Vector3 p)
    {
        int sign = 0;
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            float cross = (b.X - a.X) * (p.Z - a.Z) - (b.Z - a.Z) * (p.X - a.X);
            if (MathF.Abs(cross) < 1e-6f)
            {
                continue;
            }

            int s = cross > 0f ? 1 : -1;
            if (sign != 0 && s != sign)
            {
                return false;
            }

            sign = s;
        }

        return true;
    }

    /// <summary>The height of the polygon's plane above the point (its mean height when it stands on edge).</summary>
    private static float HeightAt(Vector3[] polygon, Vector3 p)
    {
        var n = Vector3.Cross(polygon[1] - polygon[0], polygon[2] - polygon[0]);
        if (MathF.Abs(n.Y) < 1e-6f)
        {
            float sum = 0f;
            foreach (var v in polygon)
            {
                sum += v.Y;
            }

            return sum / polygon.Length;
        }

        return polygon[0].Y - (n.X * (p.X - polygon[0].X) + n.Z * (p.Z - polygon[0].Z)) / n.Y;
    }
}
