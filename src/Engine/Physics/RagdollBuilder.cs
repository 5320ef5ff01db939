using System.Numerics;

namespace Engine.Physics;

/// <summary>The collider shape of a bone built from code.</summary>
public enum RagdollShape
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>One bone for <see cref="RagdollBuilder.Build"/>: its animated target, its parent bone, its shape, mass and joint limits.</summary>
public sealed class RagdollBoneSpec
{
    public required string Name { get; init; }

    /// <summary>An existing object to make the bone of (its children, such as visible parts, come along); null makes a new child of the owner named <see cref="Name"/>.</summary>
    public Transform? Bone { get; init; }

    /// <summary>The animated transform the bone follows; the bone starts at its pose.</summary>
    public required Transform Target { get; init; }

    /// <summary>Index of the parent bone in the list, -1 for the root (which must come first).</summary>
    public int Parent { get; init; } = -1;

    public RagdollShape Shape { get; init; } = RagdollShape.Box;

    /// <summary>Box: the size; sphere: x is the radius; capsule: x the radius, y the height.</summary>
    public Vector3 Size { get; init; } = new(0.2f);

    public Vector3 Center { get; init; }

    public CapsuleDirection Direction { get; init; } = CapsuleDirection.Y;

    public float Mass { get; init; } = 1f;

    /// <summary>The joint's twist axis in the bone's frame.</summary>
    public Vector3 Axis { get; init; } = Vector3.UnitY;

    public float LowTwist { get; init; } = -20f;

    public float HighTwist { get; init; } = 20f;

    public float Swing { get; init; } = 30f;

    public PhysicsMaterial? Material { get; init; }
}

/// <summary>Builds ragdolls from code: the physical bones (rigid body, collider, character joint) and the <see cref="Ragdoll"/>.</summary>
public static class RagdollBuilder
{
    /// <summary>
    /// Makes one physical bone per spec as a child of <paramref name="owner"/>, at its target's pose, and a ragdoll on
    /// <paramref name="owner"/> that follows <paramref name="targetRoot"/>'s skeleton.
    /// </summary>
    public static Ragdoll Build(SceneObject owner, Transform targetRoot, IReadOnlyList<RagdollBoneSpec> bones, int layer = 0)
    {
        var rigidbodies = new Rigidbody[bones.Count];
        var setups = new List<MuscleSetup>(bones.Count);
        for (int i = 0; i < bones.Count; i++)
        {
            var spec = bones[i];
            if (spec.Parent >= i)
            {
                throw new ArgumentException($"Bone '{spec.Name}' must come after its parent.", nameof(bones));
            }

            SceneObject so;
            if (spec.Bone is { } existing)
            {
                so = existing.SceneObject;
                so.Layer = layer;
            }
            else
            {
                so = new SceneObject(spec.Name) { Layer = layer };
                so.Transform.SetParent(owner.Transform, false);
            }

            so.Transform.SetPositionAndRotation(spec.Target.Position, spec.Target.Rotation);
            switch (spec.Shape)
            {
                case RagdollShape.Sphere:
                    var sphere = so.AddComponent<SphereCollider>();
                    sphere.Radius = spec.Size.X;
                    sphere.Center = spec.Center;
                    sphere.Material = spec.Material;
                    break;
                case RagdollShape.Capsule:
                    var capsule = so.AddComponent<CapsuleCollider>();
                    capsule.Radius = spec.Size.X;
                    capsule.Height = spec.Size.Y;
                    capsule.Direction = spec.Direction;
                    capsule.Center = spec.Center;
                    capsule.Material = spec.Material;
                    break;
                default:
                    var box = so.AddComponent<BoxCollider>();
                    box.Size = spec.Size;
                    box.Center = spec.Center;
                    box.Material = spec.Material;
                    break;
            }

            var rb = so.AddComponent<Rigidbody>();
            rb.Mass = spec.Mass;
            rb.AngularDrag = 0.5f;
            rigidbodies[i] = rb;
            if (spec.Parent >= 0)
            {
                var joint = so.AddComponent<CharacterJoint>();
                joint.Axis = spec.Axis;
                joint.LowTwistLimit = spec.LowTwist;
                joint.HighTwistLimit = spec.HighTwist;
                joint.Swing1Limit = spec.Swing;
                joint.Swing2Limit = spec.Swing;
                joint.ConnectedBody = rigidbodies[spec.Parent];
            }

            setups.Add(new MuscleSetup { Bone = so.Transform, Target = spec.Target });
        }

        var ragdoll = owner.GetComponent<Ragdoll>() ?? owner.AddComponent<Ragdoll>();
        ragdoll.Setup(targetRoot, setups);
        return ragdoll;
    }

    /// <summary>
    /// A standing humanoid of 11 bones (hips, spine, head, upper and lower arms, thighs, calves) about 1.7 high, with
    /// its animated skeleton under a child "Rig" of <paramref name="owner"/>; the feet stand at the owner's position.
    /// </summary>
    public static Ragdoll BuildHumanoid(SceneObject owner, int layer = 0)
    {
        var rig = new SceneObject("Rig");
        rig.Transform.SetParent(owner.Transform, false);

        Transform Bone(string name, Transform parent, Vector3 local)
        {
            var t = new SceneObject(name).Transform;
            t.SetParent(parent, false);
            t.LocalPosition = local;
            return t;
        }

        var hips = Bone("Hips", rig.Transform, new Vector3(0f, 0.95f, 0f));
        var spine = Bone("Spine", hips, new Vector3(0f, 0.15f, 0f));
        var head = Bone("Head", spine, new Vector3(0f, 0.4f, 0f));
        var upperArmL = Bone("UpperArm.L", spine, new Vector3(-0.22f, 0.33f, 0f));
        var lowerArmL = Bone("LowerArm.L", upperArmL, new Vector3(-0.3f, 0f, 0f));
        var upperArmR = Bone("UpperArm.R", spine, new Vector3(0.22f, 0.33f, 0f));
        var lowerArmR = Bone("LowerArm.R", upperArmR, new Vector3(0.3f, 0f, 0f));
        var thighL = Bone("Thigh.L", hips, new Vector3(-0.1f, -0.05f, 0f));
        var calfL = Bone("Calf.L", thighL, new Vector3(0f, -0.45f, 0f));
        var thighR = Bone("Thigh.R", hips, new Vector3(0.1f, -0.05f, 0f));
        var calfR = Bone("Calf.R", thighR, new Vector3(0f, -0.45f, 0f));

        RagdollBoneSpec Limb(string name, Transform target, int parent, float radius, float length, Vector3 axis, CapsuleDirection dir, float mass) => new()
        {
            Name = name,
            Target = target,
            Parent = parent,
            Shape = RagdollShape.Capsule,
            Size = new Vector3(radius, length, 0f),
            Center = axis * (length * 0.5f),
            Direction = dir,
            Mass = mass,
            Axis = axis,
            LowTwist = -20f,
            HighTwist = 20f,
            Swing = 60f,
        };

        var specs = new List<RagdollBoneSpec>
        {
            new() { Name = "Hips", Target = hips, Shape = RagdollShape.Box, Size = new Vector3(0.32f, 0.2f, 0.2f), Mass = 10f },
            new() { Name = "Spine", Target = spine, Parent = 0, Shape = RagdollShape.Box, Size = new Vector3(0.34f, 0.3f, 0.2f), Center = new Vector3(0f, 0.2f, 0f), Mass = 10f, Axis = Vector3.UnitY, Swing = 30f },
            new() { Name = "Head", Target = head, Parent = 1, Shape = RagdollShape.Sphere, Size = new Vector3(0.12f), Center = new Vector3(0f, 0.12f, 0f), Mass = 4f, Axis = Vector3.UnitY, Swing = 40f },
            Limb("UpperArm.L", upperArmL, 1, 0.06f, 0.3f, -Vector3.UnitX, CapsuleDirection.X, 2f),
            Limb("LowerArm.L", lowerArmL, 3, 0.05f, 0.3f, -Vector3.UnitX, CapsuleDirection.X, 1.5f),
            Limb("UpperArm.R", upperArmR, 1, 0.06f, 0.3f, Vector3.UnitX, CapsuleDirection.X, 2f),
            Limb("LowerArm.R", lowerArmR, 5, 0.05f, 0.3f, Vector3.UnitX, CapsuleDirection.X, 1.5f),
            Limb("Thigh.L", thighL, 0, 0.08f, 0.45f, -Vector3.UnitY, CapsuleDirection.Y, 6f),
            Limb("Calf.L", calfL, 7, 0.06f, 0.45f, -Vector3.UnitY, CapsuleDirection.Y, 4f),
            Limb("Thigh.R", thighR, 0, 0.08f, 0.45f, -Vector3.UnitY, CapsuleDirection.Y, 6f),
            Limb("Calf.R", calfR, 9, 0.06f, 0.45f, -Vector3.UnitY, CapsuleDirection.Y, 4f),
        };

        return Build(owner, rig.Transform, specs, layer);
    }
}
