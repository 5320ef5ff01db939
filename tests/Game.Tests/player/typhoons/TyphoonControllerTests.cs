/*
 * Drives a typhoon controller in a small test world and checks when it spawns typhoons, where,
 * with which settings and in which direction. Requests go in through the Hub.TrySpawnTyphoon
 * signal, or straight through SpawnTyphoon where the delay between batches should play no part,
 * and the results are read back as the typhoons now out of their pool. The controller looks along
 * +x, so an ordinary typhoon runs back along -x, and any other heading marks one aimed at a boss
 * or a pet.
 */
using System.Numerics;
using Data;
using Data.Hands;
using Engine;
using Engine.Testing;
using Game.Tests.enemies;
using Game.Tests.levels;
using Hands.Powers;
using Levels;
using SignalsFramework;

namespace Game.Tests.player.typhoons;

/// <summary>A level whose boss the test gives.</summary>
public sealed class BossLevel : StubLevel
{
    /// <summary>
    /// Null stands for a level without a boss. Both overrides read it on each call, so a test can
    /// set it after the level was chosen.
    /// </summary>
    public Enemies.Enemy? TheBoss { get; set; }

    public override bool HasBoss => TheBoss is not null;

    public override Enemies.Enemy? Boss => TheBoss;
}

public sealed class TyphoonControllerTests : TyphoonTest
{
    private static readonly Vector3 ControllerAt = new(10f, 0f, 5f);

    /// <summary>A controller at <see cref="ControllerAt"/> turned to look along +x (its right is -z).</summary>
    private static TyphoonController Controller(StandInPetSpawner? pets = null)
    {
        // The object stays switched off until its private fields are set, so the controller first
        // becomes active with its config, template and layers in place.
        var so = new SceneObject("typhoons");
        so.SetActive(false);
        so.Transform.Position = ControllerAt;
        so.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        var controller = so.AddComponent<TyphoonController>()
            .Set("_handConfig", new HandConfig().Set("_petHealPower", 40f))
            .Set("_typhoonTemplate", Template())
            .Set("_layers", Mask(Enemy, Ragdoll))
            .Set("_element", Air)
            .Set("_petSpawner", pets);
        so.SetActive(true);
        return controller;
    }

    private static BossLevel Level()
    {
        // The world is switched on only once it has its level list, and before ChooseLevel, which
        // is reached through WorldLogic.Instance.
        var world = new SceneObject("world");
        world.SetActive(false);
        var level = new SceneObject("level").AddComponent<BossLevel>();
        world.AddComponent<WorldLogic>().Set("_levels", new List<LevelLogic> { level });
        world.SetActive(true);
        WorldLogic.Instance!.ChooseLevel(0, false);
        return level;
    }

    [Fact]
    public void Holding_the_request_gives_a_batch_in_the_first_frame_and_the_next_in_the_first_frame_at_least_the_delay_later()
    {
        Controller();
        StepSeconds(1, 0.05f);
        var batches = new List<(float Time, int Count)>();
        int seen = 0;
        float first = 0f;
        // Frames of 0.04 s: the delay falls between two frames, so each batch comes at the first frame after it.
        for (int frame = 0; frame < 40; frame++)
        {
            Step(1, 0.04f);
            first = frame == 0 ? Time.Elapsed : first;
            Hub.TrySpawnTyphoon.Fire();
            // A typhoon lives 3 s and the 40 frames last 1.6 s, so none goes back to the pool
            // meanwhile and a change in the count is a new batch.
            int live = Live().Count;
            if (live != seen)
            {
                batches.Add((Time.Elapsed, live - seen));
                seen = live;
            }
        }

        Assert.True(batches.Count >= 4, $"{batches.Count} batches");
        Assert.Equal(first, batches[0].Time);
        Assert.True(batches.All(b => b.Count == 2), string.Join(",", batches));
        for (int i = 1; i < batches.Count; i++)
        {
            float gap = batches[i].Time - batches[i - 1].Time;
            // Eight frames make 0.32 s and pass. Seven make 0.28 s, short of the delay, and nine
            // make 0.36 s, a frame too late.
            Assert.True(gap >= 0.3f && gap < 0.34f - 1e-4f, $"gap {gap}");
        }
    }

    [Fact]
    public void A_batch_member_starts_in_the_box_ahead_and_to_the_right_and_runs_back_with_the_controller_s_settings()
    {
        var controller = Controller();
        StepSeconds(1, 0.05f);
        for (int i = 0; i < 20; i++)
        {
            // Called without the signal and with no step in between, so each call must give a
            // typhoon at once, and it is measured before it has moved.
            var t = controller.SpawnTyphoon()!;
            // Forward is +x, right is -z: 8 +- 3 ahead, 4 +- 1 to the right.
            var local = t.Position - ControllerAt;
            Assert.InRange(local.X, 5f, 11f);
            Assert.InRange(-local.Z, 3f, 5f);
            Assert.Equal(0f, local.Y, 4);
            Assert.True(Vector3.Distance(-Vector3.UnitX, t.Direction) < 1e-4f, $"{t.Direction}");
        }

        var one = Live()[0];
        // Only the heal power of 40 comes from the hand config set in Controller; the lifetime,
        // speed and damage are values the controller has without the test setting them.
        Assert.Equal((3f, 15f, 100f, 40f), (one.Lifetime, one.Speed, one.Damage, one.PetHealPower));
        Assert.Equal(Mask(Enemy, Ragdoll), one.Layers);
        Assert.Same(Air, one.Element);
        Assert.Same(Wind, one.Condition.Element);
    }

    /// <summary>
    /// The expected count is 2 for the plain batch, plus 1 for a living boss, plus 1 for a pet that
    /// is both spawned and stunned, so "alive" with "stunned" gives 4.
    /// </summary>
    [Theory]
    [InlineData("none", "none", 2)]
    [InlineData("alive", "none", 3)]
    [InlineData("dead", "none", 2)]
    [InlineData("none", "stunned", 3)]
    [InlineData("none", "standing", 2)]
    [InlineData("none", "not spawned", 2)]
    [InlineData("alive", "stunned", 4)]
    public void A_living_boss_and_a_stunned_pet_each_get_one_more(string boss, string pet, int expected)
    {
        var level = Level();
        if (boss != "none")
        {
            var rig = EnemyRig.Build(new EnemyRig.Options { Position = new Vector3(30f, 0f, 5f) });
            level.TheBoss = rig.Enemy;
            if (boss == "dead")
            {
                rig.Enemy.Kill();
            }
        }

        var spawner = new SceneObject("pets").AddComponent<StandInPetSpawner>();
        spawner.PetIsSpawned = pet != "not spawned";
        // A pet that is not spawned still reports a stun here, which shows that the stun alone
        // earns no extra typhoon.
        spawner.PetIsStunned = pet is "stunned" or "not spawned";
        spawner.SpawnedPet = spawner.PetIsSpawned ? new PetAt(new Vector3(10f, 1f, -20f)) : null;
        var controller = Controller(pet == "none" ? null : spawner);
        StepSeconds(1, 0.05f);

        Hub.TrySpawnTyphoon.Fire();

        var live = Live();
        Assert.Equal(expected, live.Count);
        Assert.All(live, t => Assert.Equal(0f, t.Direction.Y));
        // The two plain typhoons head along -x; what is left must be exactly the extra ones.
        var aimed = live.Where(t => Vector3.Distance(t.Direction, -Vector3.UnitX) > 1e-3f).ToList();
        Assert.Equal(expected - 2, aimed.Count);
        foreach (var t in aimed)
        {
            // The boss stands far ahead (+x, its spine above the ground), the pet far to the right (-z).
            var target = boss == "alive" && t.Direction.X > 0.5f ? level.TheBoss!.Body!.MiddleSpine!.Position : new Vector3(10f, 1f, -20f);
            var way = target - t.Position;
            // Directions lie flat on the ground, so the height difference to the target is dropped
            // before comparing.
            way.Y = 0f;
            Assert.True(Vector3.Distance(Vector3.Normalize(way), t.Direction) < 1e-4f, $"{t.Direction} to {target}");
        }
    }

    /// <summary>
    /// Gives the controller a pet position only; reading DamagableTarget throws and so fails the
    /// test.
    /// </summary>
    private sealed class PetAt(Vector3 position) : Data.Contracts.ITargetable
    {
        public Data.Contracts.IDamagable DamagableTarget => throw new NotSupportedException();

        public Vector3 Position => position;
    }
}
