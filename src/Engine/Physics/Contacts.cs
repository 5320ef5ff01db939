using System.Numerics;

namespace Engine.Physics;

/// <summary>One point of a contact, seen from the object being told; the normal points from the other collider toward this one.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider);

/// <summary>
/// A contact between two colliders, as told to one of them. The engine reuses the instance: read it during the
/// callback and do not keep it.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[PhysicsWorld.MaxContactsPerPair];

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other rigid body's transform, or the other collider's when it is static.</summary>
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;

    /// <summary>The impulse the contact gave this side over the last physics step, in newton-seconds.</summary>
    public Vector3 Impulse { get; private set; }

    public float ImpulseMagnitude => Impulse.Length();

    public int ContactCount { get; private set; }

    public ContactPoint GetContact(int index) => (uint)index < (uint)ContactCount ? _contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Copies the contact points into <paramref name="results"/>; returns how many were written.</summary>
    public int GetContacts(Span<ContactPoint> results)
    {
        int n = Math.Min(results.Length, ContactCount);
        _contacts.AsSpan(0, n).CopyTo(results);
        return n;
    }

    internal void Set(Collider self, Collider other, Vector3 impulse, ReadOnlySpan<Vector3> points, ReadOnlySpan<Vector3> normals, float sign)
    {
        ThisCollider = self;
        Collider = other;
        Impulse = impulse * sign;
        ContactCount = Math.Min(points.Length, _contacts.Length);
        for (int i = 0; i < ContactCount; i++)
        {
            _contacts[i] = new ContactPoint(points[i], normals[i] * sign, self, other);
        }
    }

    /// <summary>Lets go of the pair once its handlers have been told: the world reuses this object for every report.</summary>
    internal void Clear()
    {
        ThisCollider = null!;
        Collider = null!;
        Array.Clear(_contacts, 0, ContactCount);
        ContactCount = 0;
    }
}

/// <summary>Told on components of a collider's object (and of its rigid body's object) when a contact starts.</summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}

/// <summary>Told at every physics step while a contact lasts (not while both bodies sleep).</summary>
public interface ICollisionStayHandler
{
    void OnCollisionStay(Collision collision);
}

/// <summary>Told once when a contact ends; the collision carries no points and no impulse.</summary>
public interface ICollisionExitHandler
{
    void OnCollisionExit(Collision collision);
}

/// <summary>Told when another collider starts to overlap a trigger (on both objects).</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}

/// <summary>Told when another collider stops overlapping a trigger (on both objects).</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}
