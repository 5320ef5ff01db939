using System.Numerics;

namespace Hands;

/// <summary>Where a dragged hand sits: a normalised offset scaled by the limit of its side on each axis.</summary>
public static class HandOffset
{
    /// <summary>
    /// (x * Lx, y * Ly, 0), with Lx the positive limit's x when x is above 0 and the negative limit's x otherwise,
    /// and Ly likewise from the limits' y.
    /// </summary>
    public static Vector3 Within(float x, float y, Vector3 positiveLimit, Vector3 negativeLimit) => new(
        x * (x > 0f ? positiveLimit.X : negativeLimit.X),
        y * (y > 0f ? positiveLimit.Y : negativeLimit.Y),
        0f);
}
