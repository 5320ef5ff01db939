/*
 * Tests wave and bombardment stages directly, without a world or a spawner: when they count as
 * completed, when the boss raises its shield, and what a killed enemy pays. BossBuilder makes the
 * stages, and the waves share one StandInEnemy as their boss. A wave goes through Initialize,
 * EnableStage and Play, in that order. The boss's health has to be set before that, because the
 * stage's target is derived from it.
 */
using Engine;
using Engine.Testing;
using Envirnoment;
using Levels.Special;
using Pooling;
using Profile;
using Utility;

namespace Game.Tests.levels;

public sealed class LevelStageTests : GameTest
{
    private readonly StandInEnemy _boss;

    public LevelStageTests()
    {
        PlayerProfile.Init();
        _boss = BossBuilder.Boss(new SceneObject("Level").Transform);
    }

    /// <summary>
    /// Returns a wave that is already playing. The default damage share of 0.25 lowers the target
    /// by 250 in the tests here, whatever the boss's health: 1000 gives 750, 600 gives 350, and 100
    /// gives 0 because the target stops at zero.
    /// </summary>
    private WaveStage PlayedWave(int enemies, float bossDamage = 0.25f, int reward = 10)
    {
        var stage = BossBuilder.Wave("Wave", new SceneObject("Stages").Transform, _boss, enemies, bossDamage, reward);
        stage.Initialize();
        stage.EnableStage();
        stage.Play();
        return stage;
    }

    /// <summary>Boss health before the stage plays, then after; whether the wave's enemies die; what the stage reports.</summary>
    [Theory]
    [InlineData(1000f, 1000f, true, 750f, false, false)]
    [InlineData(1000f, 751f, true, 750f, false, false)]
    [InlineData(1000f, 750f, false, 750f, false, true)]
    [InlineData(1000f, 750f, true, 750f, true, true)]
    [InlineData(1000f, 0f, true, 750f, true, false)]
    [InlineData(600f, 600f, true, 350f, false, false)]
    [InlineData(100f, 100f, true, 0f, false, false)]
    public void A_wave_is_completed_when_its_enemies_are_dead_and_the_boss_lost_its_share(
        float before, float after, bool killWave, float target, bool completed, bool shield)
    {
        _boss.Health = before;
        var stage = PlayedWave(2);
        Assert.Equal(target, stage.TargetBossHealth);
        Assert.False(_boss.ShieldRaised);

        // The shield depends on health alone: at 750 it is up even while the enemies live, at 751
        // it is not, and a boss at 0 raises none. Completion needs both the dead enemies and the
        // reached target.
        _boss.Health = after;
        if (killWave)
        {
            BossBuilder.EnemiesOf(stage).ForEach(e => e.Kill());
        }

        Step();
        Assert.Equal(completed, stage.IsCompleted);
        Assert.Equal(shield, _boss.ShieldRaised);
    }

    [Fact]
    public void A_boss_already_below_the_target_raises_its_shield_at_play_and_healing_makes_the_wave_incomplete()
    {
        _boss.Health = 500f;
        var stage = BossBuilder.Wave("Wave", new SceneObject("Stages").Transform, _boss, 0, bossDamage: 0.25f);
        stage.Initialize();
        stage.EnableStage();
        stage.Play();
        // 500 - 250 = 250.
        Assert.Equal(250f, stage.TargetBossHealth);
        _boss.Health = 200f;
        stage.Stop();
        _boss.Health = 200f;
        stage.Revive();
        stage.Play();
        // The target survives Stop and Revive. Had it been taken anew from 200, it would be 0, and
        // the boss would still be above it.
        Assert.True(_boss.ShieldRaised);
        Assert.True(stage.IsCompleted);
        _boss.Heal(100f);
        // Completion is not latched: healing by 100 brings the boss to 300, above the target of
        // 250.
        Assert.False(stage.IsCompleted);
    }

    [Fact]
    public void Stages_without_enemies_or_bombers_complete_at_once()
    {
        // No enemies and no damage asked of the boss, so nothing is left to wait for; both stages
        // are read without stepping a frame.
        var wave = PlayedWave(0, bossDamage: 0f);
        var bombardment = BossBuilder.Bombardment("Bombardment", new SceneObject("Stages").Transform);
        bombardment.Play();

        Assert.True(wave.IsCompleted);
        Assert.True(bombardment.IsCompleted);
    }

    [Fact]
    public void Far_fallen_enemies_of_a_wave_are_killed()
    {
        var stage = PlayedWave(2);
        var enemies = BossBuilder.EnemiesOf(stage);
        // The two offsets enclose the limit: an enemy 3.5 below is killed within one frame, one
        // 2.5 below stays alive.
        enemies[0].SpineOffset = new System.Numerics.Vector3(0f, -3.5f, 0f);
        enemies[1].SpineOffset = new System.Numerics.Vector3(0f, -2.5f, 0f);
        Step();
        Assert.Equal([false, true], enemies.Select(e => e.IsAlive));
    }

    /// <summary>The reward for an enemy: whether it belongs to the wave, and what it brings.</summary>
    [Theory]
    [InlineData(10, true, 10, 1)]
    [InlineData(25, true, 25, 1)]
    [InlineData(0, true, 0, 0)]
    [InlineData(10, false, 0, 0)]
    public void A_wave_pays_for_each_of_its_enemies_killed_and_drops_a_coin(int reward, bool ofTheWave, long currency, int coins)
    {
        var pooler = new SceneObject("pooler").AddComponent<GenericPooler>();
        var coin = new SceneObject("coin");
        coin.AddComponent<LootObject>();
        coin.SetActive(false);
        new SceneObject("templates").AddComponent<TemplateReferences>().Set("_coin", coin);
        var stage = PlayedWave(1, reward: reward);
        // Its enemy is real but belongs to another wave; reported to the first stage, it must
        // bring neither currency nor coin.
        var other = BossBuilder.Wave("Other", new SceneObject("Stages").Transform, _boss, 1);
        other.Initialize();
        var enemy = ofTheWave ? BossBuilder.EnemiesOf(stage)[0] : BossBuilder.EnemiesOf(other)[0];
        long before = PlayerProfile.SoftCurrency;

        enemy.Kill();
        // The test reports the death to the stage itself. The difference in currency has to equal
        // one reward, so a second payment would show.
        stage.OnEnemyDied(enemy);

        Assert.Equal(currency, PlayerProfile.SoftCurrency - before);
        // Without a dropped coin there may be no pool for the template at all, which counts as 0.
        Assert.Equal(coins, pooler.PoolerLibrary.TryGetValue(coin, out var pool) ? pool.InUseElements.Count : 0);
    }
}
