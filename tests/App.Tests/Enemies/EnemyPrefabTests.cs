using Enemy = global::Enemies.Enemy;
using EnemyBody = global::Enemies.EnemyBody;
using Engine.Data;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;

namespace App.Tests.Enemies;

/// <summary>
/// Every enemy prefab builds its ragdoll from its compact description: one physical bone per animated rig transform,
/// on the Ragdoll layer, each following the rig transform of its own name; its statues share the rig's skeleton and
/// its crumble effect has one piece per bone.
/// </summary>
public sealed class EnemyPrefabTests : AppTest
{
    private static readonly string[] Humanoid =
        ["Hips", "Spine", "Head", "UpperArm.L", "LowerArm.L", "UpperArm.R", "LowerArm.R", "Thigh.L", "Calf.L", "Thigh.R", "Calf.R"];

    private static readonly string[] Spider =
        ["Thorax", "Head", "Abdomen", "Leg.L1", "Leg.L2", "Leg.L3", "Leg.L4", "Leg.R1", "Leg.R2", "Leg.R3", "Leg.R4"];

    public static TheoryData<string, string[]> Enemies => new()
    {
        { "Chaser", Humanoid },
        { "Dummy", Humanoid },
        { "Gunner", Humanoid },
        { "Spider", Spider },
        { "ShieldedBrute", Humanoid },
        { "GunnerBoss", Humanoid },
    };

    [Theory]
    [MemberData(nameof(Enemies))]
    public void The_prefab_builds_its_ragdoll_with_the_bones_of_its_body(string enemy, string[] bones)
    {
        var template = AssetDatabase.Load<Prefab>($"prefabs/enemies/{enemy}.prefab.json").Root;
        var instance = SceneObject.Instantiate(template);
        // A spider waits out of sight, its body torn down, until it is first activated.
        (instance.GetComponent<global::Enemies.Controllers.SpiderController>())?.Activate();
        Step();

        var ragdoll = instance.GetComponent<Ragdoll>();
        Assert.NotNull(ragdoll);
        Assert.Equal(bones, ragdoll!.Muscles.Select(m => m.Bone.Name));
        var model = instance.Transform.Find("Model")!;
        Assert.NotNull(model.SceneObject.GetComponent<Animator>());
        foreach (var muscle in ragdoll.Muscles)
        {
            Assert.Equal(muscle.Bone.Name, muscle.Target.Name);
            Assert.True(muscle.Target.IsChildOf(model), $"{muscle.Bone.Name} follows a transform of the animated model");
            Assert.Equal(10, muscle.Bone.SceneObject.Layer);
            Assert.NotNull(muscle.Collider);
            Assert.True(muscle.Bone.SceneObject.GetComponentsInChildren<MeshRenderer>().Length > 0, $"{muscle.Bone.Name} carries a visible part");
        }

        // The enemy's body lists the same bones, each one the physical bone with its own rigid body.
        var body = instance.GetComponent<EnemyBody>();
        Assert.NotNull(body);
        Assert.Same(body, instance.GetComponent<Enemy>()!.Body);
        Assert.Equal(ragdoll.Muscles.Select(m => m.Bone), body!.AllBones.Select(b => b.Transform));
        Assert.All(body.AllBones, b => Assert.Same(b.GetComponent<Rigidbody>(), b.Rigidbody));

        // The rig holds nothing but the bones' targets, in the order a statue lists its skeleton.
        var rigRoot = ragdoll.Muscles[0].Target;
        Assert.Equal(bones.Order(), DepthFirst(rigRoot, skipParts: false).Order());

        // Standing alive, the body stays on its feet for a second.
        StepSeconds(1f);
        Assert.True(ragdoll.IsBalanced, $"{enemy} keeps its balance");

        foreach (var kind in new[] { "Ice", "Glass", "Metal" })
        {
            var statue = AssetDatabase.Load<Prefab>($"prefabs/enemies/statues/{enemy}Statue{kind}.prefab.json").Root;
            var skeleton = statue.Transform.GetChild(0);
            Assert.Equal(DepthFirst(rigRoot, skipParts: false), DepthFirst(skeleton, skipParts: true));
        }

        var crumble = AssetDatabase.Load<Prefab>($"prefabs/enemies/crumble/{enemy}Crumble.prefab.json").Root;
        Assert.Equal(bones.Length, crumble.Transform.ChildCount);
    }

    /// <summary>The names of a skeleton, parents first; visible parts (objects with a renderer) are left out.</summary>
    private static List<string> DepthFirst(Transform root, bool skipParts)
    {
        var names = new List<string>();
        void Walk(Transform t)
        {
            if (skipParts && t.SceneObject.GetComponent<MeshRenderer>() is not null)
            {
                return;
            }

            names.Add(t.Name);
            for (int i = 0; i < t.ChildCount; i++)
            {
                Walk(t.GetChild(i));
            }
        }

        Walk(root);
        return names;
    }
}
