using System.Numerics;
using Engine.Physics;
using PhysicsApi = Engine.Physics.Physics;

namespace Utility;

/// <summary>Physics queries in the forms the game calls.</summary>
public static class PhysicsExt
{
    /// <summary>Every hit along the line from <paramref name="a"/> to <paramref name="b"/>, into the caller's buffer.</summary>
    public static int LinecastNonAlloc(Vector3 a, Vector3 b, RaycastHit[] hits, int layerMask)
        => PhysicsApi.LinecastAll(a, b, hits, layerMask);
}
