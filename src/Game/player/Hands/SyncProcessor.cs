using System.Numerics;

namespace Hands;

/// <summary>
/// Joins the two hands' beams: each frame it looks for the point where the beams cross seen from above, and when they
/// cross at about the same height it hands both hands the meeting point and a joint direction and switches them into
/// a joined beam. Runs before the hands take aim, so it works on the aims of the previous frame.
/// </summary>
public sealed class SyncProcessor
{
    private const float NormaliseEpsilon = 1e-5f;

    /// <summary>The left side's active controller; set whenever that side's controller changes.</summary>
    public ISyncHandController? LeftHandController { get; set; }

    /// <summary>The right side's active controller; set whenever that side's controller changes.</summary>
    public ISyncHandController? RightHandController { get; set; }

    /// <summary>The largest height difference between the beams at the crossing.</summary>
    public float ToleranceY { get; set; } = 0.4f;

    public bool Synchronized { get; private set; }

    public bool AreBothHandsWorking =>
        LeftHandController is { IsWorking: true } && RightHandController is { IsWorking: true };

    public bool AreBothHandsSyncCompatible =>
        LeftHandController is { IsSyncCompatible: true } && RightHandController is { IsSyncCompatible: true };

    /// <summary>One synchronisation step, called once a frame.</summary>
    public void Process()
    {
        if (AreBothHandsWorking && AreBothHandsSyncCompatible)
        {
            LeftHandController!.SimulateBeam(out var start1, out var end1);
            RightHandController!.SimulateBeam(out var start2, out var end2);
            if (GetIntersectionPoint(start1, end1, start2, end2, ToleranceY, out var point))
            {
                var d1 = NormalizeOrZero(end1 - start1);
                var d2 = NormalizeOrZero(end2 - start2);
                // Beams meeting head-on average to zero: that is no joint direction, so no joined beam either.
                var direction = (d1 + d2) * 0.5f;
                if (direction.LengthSquared() > 0f)
                {
                    SetHandsSyncDir(direction);
                    SetHandsSyncPoint(point);
                    StartSynchronization();
                    return;
                }
            }
        }

        EndSynchronization();
    }

    /// <summary>
    /// Where two segments cross on the XZ plane. The point's height is the mean of the two beams' heights there;
    /// the result is true when the point lies within both segments' XZ bounds and the heights differ by at most
    /// <paramref name="toleranceY"/>. Parallel segments give the zero vector and false.
    /// </summary>
    public static bool GetIntersectionPoint(Vector3 start1, Vector3 end1, Vector3 start2, Vector3 end2,
        float toleranceY, out Vector3 point)
    {
        var a1 = end1.Z - start1.Z;
        var b1 = start1.X - end1.X;
        var c1 = a1 * start1.X + b1 * start1.Z;
        var a2 = end2.Z - start2.Z;
        var b2 = start2.X - end2.X;
        var c2 = a2 * start2.X + b2 * start2.Z;

        var det = a1 * b2 - a2 * b1;
        if (det == 0f)
        {
            point = Vector3.Zero;
            return false;
        }

        var x = (b2 * c1 - b1 * c2) / det;
        var z = (a1 * c2 - a2 * c1) / det;
        var y1 = HeightAt(start1, end1, x);
        var y2 = HeightAt(start2, end2, x);
        point = new Vector3(x, (y1 + y2) / 2f, z);

        return PointInLineBoundsXZ(point, start1, end1)
            && PointInLineBoundsXZ(point, start2, end2)
            && MathF.Abs(y1 - y2) <= toleranceY;
    }

    /// <summary>The point's x and z lie within the segment's x and z ranges, ends included; y is ignored.</summary>
    public static bool PointInLineBoundsXZ(Vector3 point, Vector3 lineStart, Vector3 lineEnd) =>
        point.X >= MathF.Min(lineStart.X, lineEnd.X) && point.X <= MathF.Max(lineStart.X, lineEnd.X)
        && point.Z >= MathF.Min(lineStart.Z, lineEnd.Z) && point.Z <= MathF.Max(lineStart.Z, lineEnd.Z);

    public void SetHandsSyncDir(Vector3 direction)
    {
        LeftHandController?.SetSyncDir(direction);
        RightHandController?.SetSyncDir(direction);
    }

    public void SetHandsSyncPoint(Vector3 point)
    {
        LeftHandController?.SetSyncPoint(point);
        RightHandController?.SetSyncPoint(point);
    }

    public void StartSynchronization()
    {
        if (Synchronized)
            return;
        LeftHandController?.StartSynchronization();
        RightHandController?.StartSynchronization();
        Synchronized = true;
    }

    public void EndSynchronization()
    {
        if (!Synchronized)
            return;
        LeftHandController?.EndSynchronization();
        RightHandController?.EndSynchronization();
        Synchronized = false;
    }

    /// <summary>A beam's height at <paramref name="x"/>, its parameter taken from x alone; a beam along z keeps its start height.</summary>
    private static float HeightAt(Vector3 start, Vector3 end, float x)
    {
        // Exact comparison on purpose: only a beam with no x extent at all has no parameter along x.
        var t = start.X == end.X ? 0f : Math.Clamp((x - start.X) / (end.X - start.X), 0f, 1f);
        return start.Y + (end.Y - start.Y) * t;
    }

    private static Vector3 NormalizeOrZero(Vector3 v)
    {
        var length = v.Length();
        return length > NormaliseEpsilon ? v / length : Vector3.Zero;
    }
}
