/*
 * Steers a rigid body straight toward a stored goal, with no path finding. SetDestination also
 * starts the walk through Move, and each fixed update then sets the horizontal velocity and turns
 * the body until the planar distance is within the stopping distance. Arrival sets DestReached and
 * calls Stop; the next SetDestination or Move clears the flag.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Enemies;

/// <summary>Walks the enemy by setting its rigid body's velocity and turning the body toward the goal.</summary>
public class PhysicsMovement : EnemyMovement, IFixedUpdateCallback
{
    [Serialized] private Rigidbody? _rigidbody;
    [Serialized] private Collider? _collider;

    private bool _destReached;
    private Vector3 _dest;

    public override bool DestReached => _destReached;

    protected override void OnCreated() => _rigidbody ??= GetComponent<Rigidbody>();

    public override void SetDestination(Vector3 dest)
    {
        _destReached = false;
        _dest = dest;
        HasDestination = true;
        Move();
    }

    public override void Move()
    {
        if (!HasDestination)
        {
            return;
        }

        IsMoving.Value = true;
        _destReached = false;
    }

    public override void Stop()
    {
        if (_rigidbody is not null)
        {
            // Clears the vertical speed as well, unlike the walk itself, which keeps it.
            _rigidbody.Velocity = Vector3.Zero;
        }

        IsMoving.Value = false;
    }

    public override void DisablePhysics()
    {
        if (_rigidbody is not null)
        {
            _rigidbody.IsKinematic = true;
        }

        if (_collider is not null)
        {
            _collider.Enabled = false;
        }
    }

    public void OnFixedUpdate()
    {
        if (!IsMoving.Value || _rigidbody is null)
        {
            return;
        }

        var body = _rigidbody.Transform;
        var position = body.Position;
        if (PlanarDistance(position, _dest) > _stoppingDistance)
        {
            var direction = _dest - position;
            direction.Y = 0f;
            // Normalizing a vector of almost no length would give NaN or a random heading, so it
            // becomes zero.
            direction = direction.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(direction);
            float speed = CurrentSpeed;
            // The body's own Y velocity is kept, so gravity still acts while it walks. The speed
            // is read on each step, so a new modifier takes effect at the next one.
            _rigidbody.Velocity = new Vector3(direction.X * speed, _rigidbody.Velocity.Y, direction.Z * speed);
            var forward = VectorExt.MoveTowards(body.Forward, direction, _rotationSpeed * Time.FixedDeltaTime);
            // Turning straight round can bring the blended vector close to zero, which has no
            // direction; the old facing is kept for that step.
            if (forward.LengthSquared() > 1e-10f)
            {
                body.Forward = forward;
            }
        }
        else
        {
            _destReached = true;
            Stop();
        }
    }
}
