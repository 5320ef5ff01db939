using System.Numerics;
using Engine.Data;

namespace Engine.Navigation;

/// <summary>One convex polygon of a navigation mesh: indices into the mesh's vertex list and its area (0-31).</summary>
[DataRecord]
public sealed class NavMeshPolygon
{
    /// <summary>Vertex indices around the polygon, either winding; at least three.</summary>
    public int[] vertices = [];

    /// <summary>The area the polygon belongs to; queries filter by area masks.</summary>
    public int area;
}

/// <summary>
/// An authored navigation mesh ("*.asset.json" with "$type":"NavMeshData"): vertices in the owning surface's
/// local space and convex polygons over them. Polygons that share an edge (or overlap along one) are connected.
/// </summary>
public sealed class NavMeshData : DataAsset
{
    /// <summary>The most corners one polygon may have.</summary>
    public const int MaxPolygonVertices = 64;

    [Serialized] private Vector3[] _vertices = [];
    [Serialized] private NavMeshPolygon[] _polygons = [];

    public IReadOnlyList<Vector3> Vertices => _vertices;

    public IReadOnlyList<NavMeshPolygon> Polygons => _polygons;

    /// <summary>Makes a mesh in code; throws <see cref="ArgumentException"/> when a polygon is unusable.</summary>
    public static NavMeshData Create(IEnumerable<Vector3> vertices, IEnumerable<int[]> polygons, int area = 0)
    {
        var data = new NavMeshData
        {
            _vertices = vertices.ToArray(),
            _polygons = polygons.Select(p => new NavMeshPolygon { vertices = p.ToArray(), area = area }).ToArray(),
        };
        var errors = new List<string>();
        data.Validate(errors);
        if (errors.Count > 0)
        {
            throw new ArgumentException(string.Join("; ", errors));
        }

        return data;
    }

    protected internal override void Validate(List<string> errors)
    {
        for (int p = 0; p < _polygons.Length; p++)
        {
            var poly = _polygons[p];
            if (poly is null || poly.vertices.Length < 3)
            {
                errors.Add($"polygon {p} needs at least three vertices");
                continue;
            }

            if (poly.vertices.Length > MaxPolygonVertices)
            {
                errors.Add($"polygon {p} has {poly.vertices.Length} vertices; at most {MaxPolygonVertices} are allowed");
                continue;
            }

            if (poly.area is < 0 or > 31)
            {
                errors.Add($"polygon {p} has area {poly.area}; areas are 0-31");
            }

            bool indicesOk = true;
            foreach (int i in poly.vertices)
            {
                if (i < 0 || i >= _vertices.Length)
                {
                    errors.Add($"polygon {p} names vertex {i}, but there are {_vertices.Length}");
                    indicesOk = false;
                    break;
                }
            }

            if (indicesOk && !NavGeometry.IsConvex(_vertices, poly.vertices))
            {
                errors.Add($"polygon {p} is not convex (seen from above) or has no area");
            }
        }
    }
}
