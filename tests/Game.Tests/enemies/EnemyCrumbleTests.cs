/*
 * Checks how an enemy breaks into pieces, how pooled leftovers are returned, and how a stretched
 * bone is pulled back. The crumble tests give the rig's body an effect template with one fragment
 * per bone, call Crumble on the enemy, then find the pooled effect and follow it through time. The
 * pooler and the dynamic objects handler must exist first, since the effects are drawn from one
 * and counted by the other. The bone test needs no enemy, only a parent, a child and one step
 * before the child is moved.
 */
using System.Numerics;
using Data;
using Enemies;
using Engine;
using Engine.Physics;
using Engine.Testing;
using Envirnoment;
using FX.EnemyFX;
using Pooling;
using SignalsFramework;

namespace Game.Tests.enemies;

public sealed class EnemyCrumbleTests : GameTest
{
    private const float Dt = 0.02f;

    /// <summary>
    /// xUnit creates the class anew for each test, so each test gets its own pooler and handler
    /// before it builds anything.
    /// </summary>
    public EnemyCrumbleTests()
    {
        new SceneObject("pooler").AddComponent<GenericPooler>();
        new SceneObject("dynamic objects").AddComponent<DynamicObjectsHandler>();
    }

    /// <summary>An inactive crumble template with one piece of mass 1, free of gravity, per bone, in bone order.</summary>
    private static SceneObject CrumbleTemplate(int pieces)
    {
        var template = new SceneObject("Crumble");
        template.SetActive(false);
        var fragments = new List<EnemyFragment>();
        // Fragment i carries bone index i, which lets the test compare fragments and bones by the
        // same index. The number of pieces must therefore match the number of bones.
        for (int i = 0; i < pieces; i++)
        {
            var piece = new SceneObject($"Fragment{i}");
            piece.Transform.SetParent(template.Transform, false);
            var body = piece.AddComponent<Rigidbody>();
            body.Mass = 1f;
            body.UseGravity = false;
            var look = piece.AddComponent<Engine.Rendering.MeshRenderer>();
            fragments.Add(piece.AddComponent<EnemyFragment>().Set("_boneIndex", i).Set("_rigidbdy", body).Set("_renderer", look));
        }

        template.AddComponent<EnemyCrumbleFX>().Set("_fragments", fragments);
        return template;
    }

    /// <summary>
    /// Places the rig away from the world's centre and scales it, so fragments that ignored the
    /// enemy's position or scale would be noticed. The skin goes on a separate renderer handed to
    /// the body, whose material the fragments must take over.
    /// </summary>
    private static EnemyRig Crumbling(Vector3 scale, Engine.Rendering.Material? skin = null)
    {
        var renderer = new SceneObject("Skin").AddComponent<Engine.Rendering.MeshRenderer>();
        renderer.SharedMaterial = skin;
        return EnemyRig.Build(new EnemyRig.Options
        {
            Health = 100f,
            Position = new Vector3(1f, 0f, 2f),
            Scale = scale,
            Body = { ("_crumbleFXTemplate", CrumbleTemplate(EnemyRig.BoneNames.Length)), ("_renderer", renderer) },
        });
    }

    [Fact]
    public void A_crumbling_enemy_bursts_into_pieces_in_its_pose_that_hold_then_shrink_and_go_back_to_the_pool()
    {
        var skin = new Engine.Rendering.Material();
        var rig = Crumbling(new Vector3(1.5f, 1.5f, 1.5f), skin);
        Step(3, Dt);
        // Taken before Crumble, which switches the enemy's root off; the fragments must start
        // exactly where the bones were.
        var bonePositions = rig.Body.AllBones.Select(b => b.Position).ToArray();
        var center = rig.Body.ModelRoot.Position;

        rig.Enemy.Crumble();

        Assert.False(rig.Root.ActiveSelf);
        Assert.False(rig.Enemy.IsAlive);
        // The template carries the same component, so the search keeps only the effect in use.
        var fx = SceneObject.FindAll<EnemyCrumbleFX>().Single(f => f.IsCommissioned);
        Assert.True(fx.SceneObject.ActiveSelf);
        for (int i = 0; i < fx.Fragments.Count; i++)
        {
            var fragment = fx.Fragments[i];
            Assert.True(Vector3.Distance(bonePositions[i], fragment.Position) < 1e-4f);
            Assert.Equal(new Vector3(1.5f), fragment.Transform.LocalScale);
            Assert.Same(skin, fragment.Renderer!.SharedMaterial);
            var velocity = fragment.Transform.SceneObject.GetComponent<Rigidbody>()!.Velocity;
            // Each piece leaves at speed 5 straight away from the model root. A piece exactly at
            // the root would have no direction, and the check would fail.
            Assert.Equal(5f, velocity.Length(), 3);
            Assert.True(Vector3.Dot(Vector3.Normalize(velocity), Vector3.Normalize(fragment.Position - center)) > 0.999f);
        }

        // Pieces hold full size through 0.78 seconds, have shrunk from 1.5 to between 0.5 and 1 by
        // 1.03, and are back in the pool by 1.33.
        StepSeconds(0.78, Dt);
        Assert.All(fx.Fragments, f => Assert.Equal(1.5f, f.Transform.LocalScale.X, 3));
        StepSeconds(0.25, Dt);
        Assert.All(fx.Fragments, f => Assert.InRange(f.Transform.LocalScale.X, 0.5f, 1.0f));
        Assert.True(fx.IsCommissioned);
        StepSeconds(0.3, Dt);
        Assert.False(fx.IsCommissioned);
        Assert.False(fx.SceneObject.ActiveSelf);
        // Going back to the pool must also take the effect off the handler's list.
        Assert.Equal(0, DynamicObjectsHandler.Instance!.Count);
    }

    [Fact]
    public void A_clean_up_returns_a_crumble_effect_still_in_view_and_a_statue_at_once()
    {
        var rig = Crumbling(Vector3.One);
        Step(2, Dt);
        rig.Enemy.Crumble();
        Step(5, Dt);
        var fx = SceneObject.FindAll<EnemyCrumbleFX>().Single(f => f.IsCommissioned);

        var statueTemplate = new SceneObject("Statue");
        statueTemplate.SetActive(false);
        statueTemplate.AddComponent<EnemyFrozenModel>();
        var statue = PoolingExt.Pool<EnemyFrozenModel>(statueTemplate);
        // The crumble effect and the statue are both registered, so the clean-up has two objects
        // to return.
        Assert.Equal(2, DynamicObjectsHandler.Instance!.Count);

        // No step follows before the checks, so both objects must be returned within this call.
        Hub.Cleanup.Fire();

        Assert.False(fx.IsCommissioned);
        Assert.False(fx.SceneObject.ActiveSelf);
        Assert.False(statue.IsCommissioned);
        Assert.False(statue.SceneObject.ActiveSelf);
        Step(40, Dt);
        Assert.False(fx.IsCommissioned);
    }

    /// <summary>
    /// The rest offset (0, 0.6, 0.8) has length 1. A drift to 1.3 is cut back to 1, while 1.15 is
    /// within tolerance and stays.
    /// </summary>
    [Theory]
    [InlineData(1.3f, 1f)]
    [InlineData(1.15f, 1.15f)]
    public void A_bone_that_drifts_past_its_tolerance_is_put_back_at_its_rest_offset(float drift, float expected)
    {
        var parent = new SceneObject("Spine");
        var bone = new SceneObject("Head");
        bone.Transform.SetParent(parent.Transform, false);
        bone.Transform.LocalPosition = new Vector3(0f, 0.6f, 0.8f);
        bone.AddComponent<BoneDistanceFixer>();
        // Runs one step with the bone still at rest, so the fixer sees a distance of 1 before the
        // bone is moved.
        Step(1, Dt);

        var direction = Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f));
        bone.Transform.LocalPosition = direction * drift;
        Step(1, Dt);

        Assert.Equal(expected, bone.Transform.LocalPosition.Length(), 4);
        // Only the length is corrected. The bone keeps the direction it drifted in and does not
        // return to (0, 0.6, 0.8).
        Assert.True(Vector3.Dot(direction, Vector3.Normalize(bone.Transform.LocalPosition)) > 0.9999f);
    }
}
