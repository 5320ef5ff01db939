/*
 * Loads the enemies' test scene once and steps it through simulated time, stopping twice to check
 * what the scripted hits have done. The first stop falls between the two rounds, the second after
 * both, so the order of steps and checks matters. Get looks an enemy up by its root object's name
 * and bundles its components with a function that finds bones by name. It is called afresh at each
 * stop.
 */
using Engine.Data;
using Engine.Physics;
using Enemy = global::Enemies.Enemy;
using EnemyBody = global::Enemies.EnemyBody;

namespace App.Tests.Enemies;

/// <summary>
/// The enemies' test scene scripts a first round of hits at 4 s (a stun, cracks, air and broken armour) and a second
/// at 8 s (freezing into statues and deaths); each enemy shows its reaction after each round.
/// </summary>
public sealed class EnemySceneReactionTests : AppTest
{
    private const float Frame = 0.02f;

    [Fact]
    public void Each_enemy_reacts_to_its_scripted_hits()
    {
        SceneManager.LoadScene("scenes/tests/enemies.scene.json");
        // 6.5 s lies after the round at 4 s and before the one at 8 s. A longer step would let the
        // freezing and deaths overwrite the states checked here.
        StepSeconds(6.5, Frame);

        var chaser = Get("Chaser");
        Assert.True(chaser.Enemy.IsStunned, "the chaser is stunned");
        // The ragdoll state alone does not mean death: the stunned chaser's ragdoll is Dead while
        // the enemy is still alive, hence the separate IsAlive check below.
        Assert.Equal(RagdollState.Dead, chaser.Ragdoll.State);
        Assert.False(chaser.Body.HasUnbrokenShards(), "the chaser's spikes broke off");
        Assert.True(chaser.Enemy.IsAlive);

        var gunner = Get("Gunner");
        Assert.False(gunner.Bone("Head").HasUnbrokenProtection, "the gunner's helmet cracked off");
        Assert.True(gunner.Enemy.IsAlive);

        var brute = Get("ShieldedBrute");
        Assert.False(brute.Body.HasUnbrokenShardsOrProtection(), "air blew off the brute's armour and shield");
        Assert.False(brute.Body.ShieldRaised);
        Assert.True(brute.Enemy.IsAlive);

        var boss = Get("GunnerBoss");
        Assert.False(boss.Bone("LowerArm.L").HasUnbrokenProtection, "the boss's shield broke");
        Assert.False(boss.Bone("Spine").HasUnbrokenProtection, "fire broke the boss's pauldrons");
        Assert.False(boss.Body.ShieldRaised);
        Assert.True(boss.Enemy.IsAlive);

        var dummy = Get("Dummy");
        Assert.True(dummy.Enemy.CurrentHealth < dummy.Enemy.MaxHealth, "the dummy burns");
        Assert.True(dummy.Root.Transform.Find("Body/Spine/Effects/Fire")!.SceneObject.ActiveSelf, "the dummy's fire slot plays");

        // Brings the total to 6.5 + 3.5 = 10 s, 2 s after the second round.
        StepSeconds(3.5, Frame);

        // Frozen to death, each of these three is replaced by its statue, in the body's pose.
        foreach (var name in new[] { "Dummy", "Spider", "GunnerBoss" })
        {
            // The root is inactive by now, as checked below, so this lookup relies on
            // GetRootObjects listing inactive roots too.
            var frozen = Get(name);
            Assert.False(frozen.Enemy.IsAlive, $"{name} died");
            Assert.True(frozen.Body.IsFrozen, $"{name} is frozen");
            Assert.NotNull(frozen.Body.FrozenModel);
            Assert.True(frozen.Body.FrozenModel!.SceneObject.ActiveInHierarchy, $"{name}'s statue shows");
            Assert.False(frozen.Root.ActiveInHierarchy, $"{name} is hidden behind its statue");
        }

        foreach (var name in new[] { "Gunner", "ShieldedBrute" })
        {
            var dead = Get(name);
            Assert.False(dead.Enemy.IsAlive, $"{name} died");
            Assert.Equal(RagdollState.Dead, dead.Ragdoll.State);
        }
    }

    private static (SceneObject Root, Enemy Enemy, EnemyBody Body, Ragdoll Ragdoll, Func<string, global::Enemies.EnemyBone> Bone) Get(string name)
    {
        var roots = new List<SceneObject>();
        SceneManager.ActiveScene!.GetRootObjects(roots);
        // Single throws when no root or more than one has this name, so the scene must keep its
        // enemies' names unique at root level.
        var root = roots.Single(o => o.Name == name);
        var body = root.GetComponent<EnemyBody>()!;
        return (root, root.GetComponent<Enemy>()!, body, root.GetComponent<Ragdoll>()!,
            bone => body.AllBones.Single(b => b.SceneObject.Name == bone));
    }
}
