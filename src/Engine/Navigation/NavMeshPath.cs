using System.Numerics;

namespace Engine.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    Complete,

    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,

    /// <summary>No path: the start or the destination is off the mesh.</summary>
    Invalid,
}

/// <summary>
/// A computed path: its corners from the start to the end, string-pulled through the polygons it crosses.
/// Keep one and pass it to every query: its buffers grow once and are reused, so queries allocate nothing.
/// </summary>
public sealed class NavMeshPath
{
    private Vector3[] _corners = new Vector3[16];
    private int[] _links = new int[16];
    private int[] _polys = new int[16];
    private int[] _vias = new int[16];

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;

    public int CornerCount { get; private set; }

    /// <summary>The corners, start first. Valid until the next query into this path.</summary>
    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, CornerCount);

    /// <summary>The world version the path was computed against; a changed mesh makes it stale.</summary>
    internal int MeshVersion { get; set; }

    /// <summary>Copies the corners into <paramref name="results"/> and returns how many were written.</summary>
    public int GetCorners(Span<Vector3> results)
    {
        int n = Math.Min(results.Length, CornerCount);
        _corners.AsSpan(0, n).CopyTo(results);
        return n;
    }

    /// <summary>The length of the path along its corners.</summary>
    public float Length
    {
        get
        {
            float d = 0f;
            for (int i = 1; i < CornerCount; i++)
            {
                d += Vector3.Distance(_corners[i - 1], _corners[i]);
            }

            return d;
        }
    }

    public void Clear()
    {
        CornerCount = 0;
        CorridorCount = 0;
        Status = NavMeshPathStatus.Invalid;
    }

    /// <summary>The off-mesh link slot that starts at corner <paramref name="i"/> (its end is the next corner), or -1.</summary>
    internal int LinkAt(int i) => _links[i];

    internal void Add(Vector3 corner, int link = -1)
    {
        if (CornerCount > 0 && link < 0 && _links[CornerCount - 1] < 0 && Vector3.DistanceSquared(_corners[CornerCount - 1], corner) < 1e-8f)
        {
            return;
        }

        if (CornerCount == _corners.Length)
        {
            Array.Resize(ref _corners, CornerCount * 2);
            Array.Resize(ref _links, CornerCount * 2);
        }

        _corners[CornerCount] = corner;
        _links[CornerCount] = link;
        CornerCount++;
    }

    internal void MarkLink(int cornerIndex, int link) => _links[cornerIndex] = link;

    /// <summary>The polygons the path crosses, start first, and how each was entered (see <see cref="CorridorVias"/>).</summary>
    internal ReadOnlySpan<int> CorridorPolys => _polys.AsSpan(0, CorridorCount);

    /// <summary>Per corridor polygon: the portal it was entered through, or the complement of a link slot (negative).</summary>
    internal ReadOnlySpan<int> CorridorVias => _vias.AsSpan(0, CorridorCount);

    internal int CorridorCount { get; private set; }

    /// <summary>The end point the corners lead to.</summary>
    internal Vector3 End { get; private set; }

    internal void SetCorridor(ReadOnlySpan<int> polys, ReadOnlySpan<int> vias, Vector3 end)
    {
        if (_polys.Length < polys.Length)
        {
            _polys = new int[Math.Max(polys.Length, _polys.Length * 2)];
            _vias = new int[_polys.Length];
        }

        polys.CopyTo(_polys);
        vias.CopyTo(_vias);
        CorridorCount = polys.Length;
        End = end;
    }

    /// <summary>Drops the corners but keeps the corridor, to pull them again from a new start.</summary>
    internal void ClearCorners() => CornerCount = 0;
}

/// <summary>A point found on the mesh by <see cref="NavMesh.SamplePosition"/>.</summary>
public readonly record struct NavMeshHit(Vector3 Position, float Distance, int Area, bool Hit);

/// <summary>The off-mesh link an agent stands on: where it starts and ends (both on the mesh) and its component.</summary>
public readonly record struct OffMeshLinkData(bool Valid, Vector3 StartPos, Vector3 EndPos, OffMeshLink? OffMeshLink, bool Activated);
