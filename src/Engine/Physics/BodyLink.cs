/*
 * Ties a Jitter body to an engine transform and carries pose, motion type, mass, damping and
 * shapes between them. Pose goes in through PullFromTransform and comes out through
 * PushToTransform; both apply CenterOfMass, because the body's origin is the volume-weighted
 * centre of its colliders, not the transform's position. Shape changes are only flagged and queued
 * with the world, and EnsureShapes later rebuilds the whole set. A rebuild may move the centre of
 * mass, so it ends by setting the mass and pulling the pose again.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// One Jitter body and the engine objects behind it: a <see cref="Physics.Rigidbody"/> with the colliders it owns, or
/// one static collider. Keeps the body's pose and the transform's in step.
/// </summary>
internal sealed class BodyLink
{
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private bool _shapesDirty = true;

    public BodyLink(PhysicsWorld world, Transform transform, Rigidbody? rigidbody)
    {
        World = world;
        Transform = transform;
        Rigidbody = rigidbody;
        Body = world.JitterWorld.CreateRigidBody();
        Body.Tag = this;
        Depth = DepthOf(transform);

        ApplyMotionType();
        if (rigidbody is not null)
        {
            Body.AffectedByGravity = rigidbody.UseGravity;
            ApplyDamping();
            var (v, w) = rigidbody.StoredVelocities;
            if (!rigidbody.IsKinematic)
            {
                Body.Velocity = v;
                Body.AngularVelocity = w;
            }
        }

        PullFromTransform();
        // Queued directly, since _shapesDirty starts out true and MarkShapesDirty would return
        // without telling the world.
        world.MarkLinkDirty(this);
    }

    public PhysicsWorld World { get; }

    public Transform Transform { get; }

    public Rigidbody? Rigidbody { get; }

    public JBody Body { get; }

    public List<Collider> Colliders { get; } = new();

    /// <summary>
    /// Offset from the transform to the body's origin, in the transform's rotated but unscaled
    /// frame. It stays zero for a static collider.
    /// </summary>
    public Vector3 CenterOfMass { get; private set; }

    /// <summary>How many parents the transform had when the body was made or last taken back into use.</summary>
    public int Depth { get; private set; }

    /// <summary>
    /// Transform.Version as of the last pull or push; a different version now means the transform
    /// has changed since.
    /// </summary>
    public int SyncedVersion { get; set; } = int.MinValue;

    /// <summary>
    /// Reads the rigid body's setting, not the Jitter motion type, so it stays true while SetDriven
    /// has made the body kinematic.
    /// </summary>
    public bool IsDynamic => Rigidbody is { IsKinematic: false };

    /// <summary>
    /// Takes a shapeless static body kept for its collider back into use: its depth and pose are read again and its
    /// shapes are made on the next physics update.
    /// </summary>
    public void Reuse()
    {
        Depth = DepthOf(Transform);
        // MarkShapesDirty does nothing while the flag is set, so it is cleared here to let the
        // next call queue this link.
        _shapesDirty = false;
        SyncedVersion = int.MinValue;
        PullFromTransform();
    }

    private static int DepthOf(Transform transform)
    {
        int depth = 0;
        // Counts parents up to the root: a root gives 0, a grandchild 2.
        for (var t = transform.Parent; t is not null; t = t.Parent)
        {
            depth++;
        }

        return depth;
    }

    public void MarkShapesDirty()
    {
        if (!_shapesDirty)
        {
            _shapesDirty = true;
            World.MarkLinkDirty(this);
        }
    }

    public void EnsureShapes()
    {
        if (_shapesDirty)
        {
            RebuildShapes();
        }
    }

    public void ApplyMotionType()
    {
        var type = Rigidbody is null ? MotionType.Static : Rigidbody.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Body.MotionType == type)
        {
            return;
        }

        // A body that stops being dynamic must not coast on at its old velocity. One that is
        // static now is left alone, having no motion to stop.
        if (type != MotionType.Dynamic && Body.MotionType != MotionType.Static)
        {
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
        }

        // Calling this on a driven body ends the drive, because the type is worked out from the
        // rigid body alone.
        Body.MotionType = type;
        if (type == MotionType.Dynamic)
        {
            ApplyMass();
            Body.SetActivationState(true);
        }
    }

    /// <summary>
    /// Moves a dynamic body at the velocity code sets, unmoved by forces, contacts and joints, for as long as it is
    /// driven (a kinematic body to the solver; the engine still writes its pose back after each step).
    /// </summary>
    public void SetDriven(bool driven)
    {
        if (Rigidbody is not { IsKinematic: false })
        {
            return;
        }

        var type = driven ? MotionType.Kinematic : MotionType.Dynamic;
        if (Body.MotionType == type)
        {
            return;
        }

        Body.MotionType = type;
        if (!driven)
        {
            // ApplyMass skips a body that is not dynamic, so a mass set during the drive reaches
            // Jitter only here.
            ApplyMass();
        }

        Body.SetActivationState(true);
    }

    public void ApplyMass()
    {
        if (Rigidbody is { } rb && Body.MotionType == MotionType.Dynamic)
        {
            Body.SetMassInertia(rb.Mass);
        }
    }

    public void ApplyDamping()
    {
        if (Rigidbody is { } rb)
        {
            float dt = Time.FixedDeltaTime;
            // The factors are worked out for the current fixed step, so a change of step or
            // damping takes effect only when this is called again.
            Body.Damping = (Math.Clamp(rb.LinearDamping(dt), 0f, 1f), Math.Clamp(rb.AngularDamping(dt), 0f, 1f));
        }
    }

    /// <summary>Puts the body where the transform is (a teleport: contacts are dropped, velocity is kept).</summary>
    public void PullFromTransform()
    {
        // Only what changed is written: each write drops the body's cached contacts.
        var rot = Transform.Rotation;
        if ((Quaternion)Body.Orientation != rot)
        {
            Body.Orientation = rot;
        }

        // With no rotation, a transform at (1, 0, 0) and a centre of mass of (0, 0.5, 0) put the
        // body at (1, 0.5, 0); PushToTransform subtracts the same offset.
        var pos = Transform.Position + Vector3.Transform(CenterOfMass, rot);
        if ((Vector3)Body.Position != pos)
        {
            Body.Position = pos;
        }

        if (Body.MotionType != MotionType.Static)
        {
            Body.SetActivationState(true);
        }

        SyncedVersion = Transform.Version;
    }

    /// <summary>Writes the simulated pose to the transform.</summary>
    public void PushToTransform()
    {
        Quaternion rot = Body.Orientation;
        rot = Quaternion.Normalize(rot);
        Vector3 pos = Body.Position;
        Transform.SetPositionAndRotation(pos - Vector3.Transform(CenterOfMass, rot), rot);
        // Read after the write, so that the engine's own move is not taken for one made by code.
        SyncedVersion = Transform.Version;
    }

    private void RebuildShapes()
    {
        _shapesDirty = false;
        foreach (var c in Colliders)
        {
            foreach (var s in c.Shapes)
            {
                World.ForgetShape(s);
            }

            c.Shapes.Clear();
        }

        Body.ClearShapes(MassInertiaUpdateMode.Preserve);

        var rbRot = Transform.Rotation;
        var invRot = Quaternion.Inverse(rbRot);
        var rbPos = Transform.Position;
        var com = Vector3.Zero;
        if (Rigidbody is not null)
        {
            float total = 0f;
            foreach (var c in Colliders)
            {
                var scale = c.Transform.LossyScale;
                // Scales and rotates the collider's centre into world space, then brings it into
                // the transform's frame.
                var centre = Vector3.Transform(Vector3.Transform(c.Center * scale, c.Transform.Rotation) + c.Transform.Position - rbPos, invRot);
                float v = c.Volume(scale);
                com += centre * v;
                total += v;
            }

            // Volumes 1 and 3 centred at x = 0 and x = 4 give (0 * 1 + 4 * 3) / 4 = 3. With no
            // volume at all the centre stays at the transform.
            com = total > 0f ? com / total : Vector3.Zero;
        }

        CenterOfMass = com;
        _shapeScratch.Clear();
        PhysicsMaterial? material = null;
        foreach (var c in Colliders)
        {
            // A body has one friction and one bounce, so the first collider in the list with a
            // material decides for all of them.
            material ??= c.Material;
            var scale = c.Transform.LossyScale;
            if (c is MeshCollider mesh)
            {
                if (Rigidbody is not null)
                {
                    Log.Warning("A mesh collider cannot move with a rigid body; it is left out.", c);
                    continue;
                }

                int before = _shapeScratch.Count;
                mesh.CreateMeshShapes(scale, _shapeScratch);
                // Earlier colliders' shapes are already in the scratch list, so only those from
                // this index on belong to this mesh.
                for (int i = before; i < _shapeScratch.Count; i++)
                {
                    c.Shapes.Add(_shapeScratch[i]);
                }

                continue;
            }

            var shape = c.CreateConvexShape(scale);
            if (shape is null)
            {
                continue;
            }

            var relRot = Quaternion.Normalize(invRot * c.Transform.Rotation);
            if (c is CapsuleCollider cap)
            {
                // The right-hand factor acts first: the capsule's y axis is turned onto its
                // direction, then the collider's rotation is applied.
                relRot = Quaternion.Normalize(relRot * cap.AxisRotation);
            }

            var centre = Vector3.Transform(Vector3.Transform(c.Center * scale, c.Transform.Rotation) + c.Transform.Position - rbPos, invRot) - com;
            // The wrapper is skipped for an offset within 1e-6 and a turn below about 0.16
            // degrees. Abs is needed because q and -q are the same rotation.
            if (centre.LengthSquared() > 1e-12f || MathF.Abs(relRot.W) < 0.999999f)
            {
                JVector t = centre;
                shape = new ColliderTransformedShape(c, shape, t, JMatrix.CreateFromQuaternion(relRot));
            }

            c.Shapes.Add(shape);
            _shapeScratch.Add(shape);
        }

        foreach (var s in _shapeScratch)
        {
            World.RememberShape(s);
        }

        if (_shapeScratch.Count > 0)
        {
            Body.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        }

        Body.Friction = material?.Friction ?? 0.6f;
        Body.Restitution = material?.Bounciness ?? 0f;
        // Shapes were cleared and added with Preserve, which leaves the mass alone, so it is set
        // once the new ones are in place.
        ApplyMass();
        // The body's position includes CenterOfMass; without this pull, the next push would shift
        // the transform by the change in it.
        PullFromTransform();
    }
}
