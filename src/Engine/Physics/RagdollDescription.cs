using System.Numerics;

namespace Engine.Physics;

/// <summary>One bone of a <see cref="RagdollDescription"/>: its animated target, its parent, shape, mass and joint limits.</summary>
[DataRecord]
public sealed class RagdollBoneRecord
{
    /// <summary>The bone's name; its parent is named by it. Empty takes the name of <see cref="Bone"/> or of <see cref="Target"/>.</summary>
    public string Name = string.Empty;

    /// <summary>The animated transform the bone follows (required); the bone starts at its pose.</summary>
    public Transform? Target;

    /// <summary>An object of the file to make the bone of, so that parts authored below it hang on the bone; none makes a new child of the ragdoll's object.</summary>
    public Transform? Bone;

    /// <summary>The name of the parent bone; empty for the root, which comes first.</summary>
    public string Parent = string.Empty;

    public RagdollShape Shape = RagdollShape.Box;

    /// <summary>Box: the size; sphere: x is the radius; capsule: x the radius, y the height.</summary>
    public Vector3 Size = new(0.2f);

    public Vector3 Center;

    public CapsuleDirection Direction = CapsuleDirection.Y;

    public float Mass = 1f;

    /// <summary>The joint's twist axis in the bone's frame.</summary>
    public Vector3 Axis = Vector3.UnitY;

    public float LowTwist = -20f;

    public float HighTwist = 20f;

    /// <summary>The swing cone's half-angle in degrees, about both swing axes.</summary>
    public float Swing = 30f;

    public PhysicsMaterial? Material;
}

/// <summary>
/// A ragdoll written as one list of bones: when the object is created, each record becomes a physical bone (rigid
/// body, collider, character joint to its parent, bone component) and the object's <see cref="Ragdoll"/> (added
/// when missing, its tuning fields kept) is set up to follow <c>_targetRoot</c>. The bones land on <c>_layer</c>, or
/// on the object's own layer when it is -1. A copy of a built ragdoll is not built again.
/// A description that does not fit (no target, an unknown or later parent, a name used twice) is logged as an error
/// naming the object and the bone, and nothing is built.
/// </summary>
public sealed class RagdollDescription : Component
{
    [Serialized] private Transform? _targetRoot;
    [Serialized] private List<RagdollBoneRecord> _bones = new();
    [Serialized] private int _layer = -1;

    public IReadOnlyList<RagdollBoneRecord> Bones => _bones;

    protected override void OnCreated() => Build();

    /// <summary>Builds the bones unless the object's ragdoll already has some; returns the ragdoll, or null when the description does not fit.</summary>
    public Ragdoll? Build()
    {
        if (GetComponent<Ragdoll>() is { } existing && existing.HasMuscleSetups)
        {
            return existing;
        }

        var specs = new List<RagdollBoneSpec>(_bones.Count);
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < _bones.Count; i++)
        {
            var b = _bones[i];
            string name = b.Name.Length > 0 ? b.Name : b.Bone?.Name ?? b.Target?.Name ?? string.Empty;
            string field = $"_bones[{i}]";
            if (b.Target is null)
            {
                return Refuse($"{field} ('{name}') has no Target");
            }

            int parent = -1;
            if (i == 0 && b.Parent.Length > 0)
            {
                return Refuse($"{field} ('{name}') is the root and must have no Parent");
            }

            if (i > 0 && !names.TryGetValue(b.Parent, out parent))
            {
                return Refuse($"{field} ('{name}').Parent '{b.Parent}' names no bone listed before it");
            }

            if (!names.TryAdd(name, i))
            {
                return Refuse($"{field}: the name '{name}' is used twice");
            }

            specs.Add(new RagdollBoneSpec
            {
                Name = name,
                Bone = b.Bone,
                Target = b.Target,
                Parent = parent,
                Shape = b.Shape,
                Size = b.Size,
                Center = b.Center,
                Direction = b.Direction,
                Mass = b.Mass,
                Axis = b.Axis,
                LowTwist = b.LowTwist,
                HighTwist = b.HighTwist,
                Swing = b.Swing,
                Material = b.Material,
            });
        }

        if (specs.Count == 0)
        {
            return Refuse("_bones is empty");
        }

        return RagdollBuilder.Build(SceneObject, _targetRoot ?? Transform, specs, _layer >= 0 ? _layer : SceneObject.Layer);
    }

    private Ragdoll? Refuse(string problem)
    {
        Log.Error($"The ragdoll description is left unbuilt: {problem}.", this);
        return null;
    }
}
