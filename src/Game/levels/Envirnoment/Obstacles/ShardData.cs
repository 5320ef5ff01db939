using System.Numerics;
using Engine;
using Engine.Physics;

namespace Data;

/// <summary>One shard of a breakable model and the rest pose it goes back to (parent, local position and rotation).</summary>
public sealed record ShardData(
    SceneObject Shard,
    Transform Transform,
    Rigidbody? Rigidbody,
    Transform? StartParent,
    Vector3 StartPosition,
    Quaternion StartRotation)
{
    /// <summary>The shard as it stands now, taken as its rest pose.</summary>
    public static ShardData Capture(SceneObject shard)
    {
        var t = shard.Transform;
        return new ShardData(shard, t, shard.GetComponent<Rigidbody>(), t.Parent, t.LocalPosition, t.LocalRotation);
    }
}
