using System.Numerics;

namespace Enemies;

/// <summary>What an <see cref="Enemy"/> in flight does to one bone of its body.</summary>
public interface IEnemyBone
{
    Vector3 Velocity { get; set; }

    /// <summary>World angles in degrees.</summary>
    Vector3 EulerAngles { get; set; }

    void Crack(float impulse, bool isCollision);
}
