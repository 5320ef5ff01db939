using Engine;
using Engine.Physics;

namespace Detection;

/// <summary>Finds the colliders overlapping a shape at its own pose; results go into the caller's buffer.</summary>
public abstract class OverlapDetector : Behaviour
{
    [Serialized] protected LayerMask _layers = LayerMask.Everything;

    /// <summary>Writes the overlapping colliders into <paramref name="buffer"/> and returns how many (capped by its length).</summary>
    public abstract int Detect(Collider[] buffer);
}
