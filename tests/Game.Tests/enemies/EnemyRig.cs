/*
 * Builds a complete humanoid enemy in code, so that tests can run it on a real ragdoll without
 * loading a prefab. Build keeps the root inactive while it adds the enemy, the ragdoll with its
 * animator, the shards, armour and EnemyBone of each bone, and last the EnemyBody that refers to
 * them all. It then activates the root and returns the parts. Options carries what a test wants to
 * differ, mostly keyed by bone name.
 */
using System.Numerics;
using Data;
using Data.Elements;
using Enemies;
using Enemies.Protection;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Testing;

namespace Game.Tests.enemies;

/// <summary>
/// A humanoid enemy for tests: enemy, body, ragdoll and animator on one root, an <see cref="EnemyBone"/> on each of
/// the 11 bones, with optional shards, armour and designer fields set before the root is activated.
/// </summary>
internal sealed class EnemyRig
{
    public required SceneObject Root { get; init; }

    public required Enemy Enemy { get; init; }

    public required EnemyBody Body { get; init; }

    public required Ragdoll Ragdoll { get; init; }

    public required Animator Animator { get; init; }

    public required Dictionary<string, EnemyBone> Bones { get; init; }

    /// <summary>
    /// Throws for a name outside BoneNames, as the dictionary holds exactly those keys.
    /// </summary>
    public EnemyBone this[string bone] => Bones[bone];

    /// <summary>
    /// Drives the loop in Build, which looks up each name under the root and fails if the ragdoll
    /// builder made no such bone.
    /// </summary>
    public static readonly string[] BoneNames =
        ["Hips", "Spine", "Head", "UpperArm.L", "LowerArm.L", "UpperArm.R", "LowerArm.R", "Thigh.L", "Calf.L", "Thigh.R", "Calf.R"];

    public static readonly Symbol Fire = new("fire");
    public static readonly Symbol Ice = new("ice");

    public sealed class Options
    {
        public float Health = 1000f;
        public Vector3 Position;
        /// <summary>
        /// Set explicitly, since a default Vector3 would scale the enemy to zero.
        /// </summary>
        public Vector3 Scale = Vector3.One;
        public Dictionary<string, DamageSettings> BoneSettings = new();
        /// <summary>
        /// Number of shards per bone name; a bone left out gets none.
        /// </summary>
        public Dictionary<string, int> Shards = new();
        /// <summary>
        /// The callback receives the bone's transform and must attach its piece there itself,
        /// because Build ignores the returned element.
        /// </summary>
        public Dictionary<string, Func<Transform, ProtectiveElement>> Armour = new();
        /// <summary>
        /// Applied after Build's own wiring of the body, so an entry here can replace a default
        /// such as the animator. EnemyFields likewise comes after Health and can override it.
        /// </summary>
        public List<(string Field, object? Value)> Body = new();
        public List<(string Field, object? Value)> EnemyFields = new();
    }

    public static EnemyRig Build(Options? options = null)
    {
        options ??= new Options();
        var root = new SceneObject("Enemy");
        // Held inactive until every reference is set, so that activation does not meet half-wired
        // components.
        root.SetActive(false);
        root.Transform.Position = options.Position;
        root.Transform.LocalScale = options.Scale;
        var enemy = root.AddComponent<Enemy>().Set("_maxHealth", options.Health);
        foreach (var (field, value) in options.EnemyFields)
        {
            enemy.Set(field, value);
        }

        var ragdoll = RagdollBuilder.BuildHumanoid(root, layer: 10);
        var animator = ragdoll.TargetRoot.SceneObject.AddComponent<Animator>();
        var bones = new Dictionary<string, EnemyBone>();
        foreach (var name in BoneNames)
        {
            var boneObject = root.Transform.Find(name)!.SceneObject;
            var shards = new List<EnemyShard>();
            for (int i = 0; i < options.Shards.GetValueOrDefault(boneObject.Name); i++)
            {
                var s = new SceneObject($"{boneObject.Name}.shard{i}");
                s.Transform.SetParent(boneObject.Transform, false);
                // Stacks the shards upwards in the bone's space, at heights 0.05, 0.10, 0.15 and
                // so on. With cubes of 0.05 the neighbours touch without overlapping.
                s.Transform.LocalPosition = new Vector3(0f, 0.05f * (i + 1), 0.1f);
                var body = s.AddComponent<Rigidbody>();
                var collider = s.AddComponent<BoxCollider>();
                collider.Size = new Vector3(0.05f, 0.05f, 0.05f);
                shards.Add(s.AddComponent<EnemyShard>().Set("_rigidbody", body).Set("_collider", collider));
            }

            if (options.Armour.TryGetValue(boneObject.Name, out var armour))
            {
                armour(boneObject.Transform);
            }

            var bone = boneObject.AddComponent<EnemyBone>().Set("_enemy", enemy).Set("_shards", shards);
            if (options.BoneSettings.TryGetValue(boneObject.Name, out var settings))
            {
                bone.Set("_damageSettings", settings);
            }

            bones[boneObject.Name] = bone;
        }

        // Comes after the bone loop because it needs the finished EnemyBone components. The rig
        // fields point into the ragdoll's target skeleton by nested path, the bone fields at the
        // physical bones.
        var enemyBody = root.AddComponent<EnemyBody>()
            .Set("_self", enemy)
            .Set("_ragdoll", ragdoll)
            .Set("_animator", animator)
            .Set("_rootRig", ragdoll.TargetRoot.Find("Hips"))
            .Set("_headRig", ragdoll.TargetRoot.Find("Hips/Spine/Head"))
            .Set("_rootBone", bones["Hips"])
            .Set("_middleSpineBone", bones["Spine"])
            .Set("_headBone", bones["Head"])
            .Set("_allBones", bones.Values.ToList());
        foreach (var (field, value) in options.Body)
        {
            enemyBody.Set(field, value);
        }

        root.SetActive(true);
        return new EnemyRig { Root = root, Enemy = enemy, Body = enemyBody, Ragdoll = ragdoll, Animator = animator, Bones = bones };
    }

    /// <summary>
    /// Settings with one entry, for use as a value in Options.BoneSettings.
    /// </summary>
    public static DamageSettings Multiplier(Symbol element, float value)
        => new() { DamageMultipliers = { new DamageMultiplier { Element = element, Value = value } } };
}
