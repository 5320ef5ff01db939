using System.Numerics;
using Engine;
using R3;

namespace Enemies;

/// <summary>
/// Walks an enemy toward a destination for its controller. The controller sets the destination, starts and
/// stops the walk, feeds it the enemy's speed modifier and asks whether the destination is reached.
/// </summary>
public abstract class EnemyMovement : Behaviour
{
    [Serialized] protected float _maxSpeed = 3f;
    [Serialized] protected float _stoppingDistance = 1f;
    [Serialized] protected float _rotationSpeed = 15f;

    private float _speedModifier = 1f;

    /// <summary>The walk is on; the chaser mirrors it into its animator.</summary>
    public ReactiveProperty<bool> IsMoving { get; } = new(false);

    public bool HasDestination { get; protected set; }

    public abstract bool DestReached { get; }

    public virtual float SpeedModifier
    {
        get => _speedModifier;
        set => _speedModifier = value;
    }

    public virtual float CurrentSpeed => _maxSpeed * SpeedModifier;

    public float MaxSpeed => _maxSpeed;

    public float StoppingDistance => _stoppingDistance;

    public abstract void SetDestination(Vector3 dest);

    public abstract void Move();

    public abstract void Stop();

    /// <summary>Stops for good: the enemy's body no longer walks or blocks.</summary>
    public abstract void DisablePhysics();

    /// <summary>Distance in the ground plane, which is where the walk steers.</summary>
    protected static float PlanarDistance(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X;
        float dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    protected override void OnDestroyed() => IsMoving.Dispose();
}
