/*
 * Runs a boss level, and a boss point on a spline route, through their stages and checks order,
 * progress shares, early boss death, stop and revival. The constructor subscribes to hub signals
 * and writes them into one list, so a test compares a single log in firing order, with progress
 * shares standing in it as text such as "+0.333". StartLevel builds a level and hands it to Start,
 * which puts it in a world, chooses it and fires the start signals. From there a test kills
 * enemies or sets the boss's health, and steps time so that the stages can react.
 */
using System.Numerics;
using Data;
using Engine;
using Engine.Testing;
using Levels;
using Levels.Special;
using Profile;
using R3;
using SignalsFramework;
using static Game.Tests.data.ProgressionFixtures;

namespace Game.Tests.levels;

public sealed class SpecialLevelTests : GameTest
{
    /// <summary>
    /// Seconds a test steps to carry the level through one stage change, including the delay before
    /// the next stage plays.
    /// </summary>
    private const float StageChange = 1.2f;

    private readonly List<string> _events = new();
    private readonly List<float> _shares = new();
    private readonly List<IDisposable> _subs = new();
    private StandingPlayer _player = null!;
    private LevelProgressHandler _progress = null!;

    public SpecialLevelTests()
    {
        PlayerProfile.Init();
        _subs.Add(RecordNames(Hub.LevelStartReached, _events));
        _subs.Add(RecordNames(Hub.LevelStageStarted, _events));
        _subs.Add(RecordNames(Hub.LevelStageEnded, _events));
        _subs.Add(RecordNames(Hub.PlayerFinished, _events));
        _subs.Add(RecordNames(Hub.LevelComplete, _events));
        _subs.Add(RecordNames(Hub.BossArrived, _events));
        _subs.Add(RecordNames(Hub.BossGone, _events));
        // The raw share goes to _shares for counting, and a rounded text goes into the event log
        // so its place among the signals can be checked: a third reads "+0.333", a quarter
        // "+0.25".
        _subs.Add(Hub.AddLevelProgress.Subscribe(p =>
        {
            _shares.Add(p);
            _events.Add($"+{p:0.###}");
        }));
    }

    /// <summary>
    /// The hub signals are static and outlive the test instance, so a subscription left open would
    /// go on writing into the lists of a finished test.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        _subs.ForEach(s => s.Dispose());
        base.Dispose(disposing);
    }

    /// <summary>A loaded world of one boss level whose stages <paramref name="stages"/> builds; the level is chosen and started.</summary>
    private (SpecialLevelLogic Level, StandInEnemy Boss) StartLevel(Func<Transform, StandInEnemy, List<LevelStage>> stages)
    {
        _player = Make<StandingPlayer>();
        _progress = Make<LevelProgressHandler>();
        var levelObject = new SceneObject("Boss Level");
        // The object stays inactive until the player point, boss and stages are set, so activation
        // finds the level complete.
        levelObject.SetActive(false);
        // The offset makes placement visible: the player point hangs at the level's own position,
        // so a player moved there stands at z = 200 and not at the origin.
        levelObject.Transform.Position = new Vector3(0f, 0f, 200f);
        var playerPoint = new SceneObject("Player Point");
        playerPoint.Transform.SetParent(levelObject.Transform, false);
        var boss = BossBuilder.Boss(levelObject.Transform);
        var level = levelObject.AddComponent<SpecialLevelLogic>()
            .Set("_playerPoint", playerPoint.Transform)
            .Set("_boss", boss)
            .Set("_stages", stages(levelObject.Transform, boss));
        levelObject.SetActive(true);
        Start(level);
        return (level, boss);
    }

    /// <summary>Loads a world of this one level, chooses it and starts it.</summary>
    private void Start(LevelLogic level)
    {
        // Loading takes a number of steps, so the level can be chosen only after IsWorldLoaded
        // turns true. The 0.2 seconds at the end give the first stage time to begin, and the tests
        // rely on it having done so.
        var world = Make<WorldLogic>(("_levels", new List<LevelLogic> { level }));
        world.Initialize(null);
        StepUntil(() => WorldLogic.IsWorldLoaded);
        world.ChooseLevel(0, false);
        Hub.RequestLevelStart.Fire();
        Hub.LevelStarted.Fire();
        StepSeconds(0.2);
    }

    /// <summary>
    /// The last argument of a wave is its number of enemies, so the two waves hold 2 and 3. With
    /// three stages, each share is a third.
    /// </summary>
    private static List<LevelStage> WaveBombardmentWave(Transform parent, StandInEnemy boss) =>
    [
        BossBuilder.Wave("Wave 1", parent, boss, 2),
        BossBuilder.Bombardment("Bombardment", parent),
        BossBuilder.Wave("Wave 2", parent, boss, 3),
    ];

    [Fact]
    public void Stages_play_in_order_each_adding_its_share_and_the_last_finishes_the_level_once()
    {
        var (level, boss) = StartLevel(WaveBombardmentWave);
        var first = (WaveStage)level.Stages[0];
        var last = (WaveStage)level.Stages[2];
        Assert.Equal(new Vector3(0f, 0f, 200f), _player.Position);
        Assert.Equal(["LevelStartReached", "LevelStageStarted", "BossArrived"], _events);
        Assert.All(BossBuilder.EnemiesOf(first), e => Assert.Equal(1, e.Activations));
        // The content of a later wave stays hidden until its turn comes.
        Assert.False(last.ContentRoot!.ActiveSelf);

        BossBuilder.Clear(first, boss);
        // A single step is enough for the index to move on to 1. The new stage itself plays later,
        // after the delay, which is why time is stepped next.
        Step();
        Assert.Equal(1, level.CurrentStageIndex);
        StepSeconds(StageChange);
        // The bombardment without bombers is over as soon as it plays.
        StepSeconds(StageChange);
        Assert.Same(last, level.CurrentStage);
        Assert.False(first.ContentRoot!.ActiveSelf);
        Assert.True(last.ContentRoot!.ActiveSelf);
        Assert.All(BossBuilder.EnemiesOf(last), e => Assert.Equal(1, e.Activations));

        BossBuilder.Clear(last, boss);
        StepSeconds(1);
        // LevelStageStarted stands in the log once for three stages, because moving between stages
        // does not raise it. LevelStageEnded stands there twice: once before PlayerFinished, and
        // once more after LevelComplete, followed by BossGone.
        Assert.Equal(
            ["LevelStartReached", "LevelStageStarted", "BossArrived", "+0.333", "+0.333", "+0.333",
             "LevelStageEnded", "PlayerFinished", "LevelComplete", "LevelStageEnded", "BossGone"], _events);
        // Three thirds must come to exactly 1, with no rounding gap left in the handler's total.
        Assert.Equal(1f, _progress.LevelProgress);
        Assert.Equal(500f, boss.Health);
    }

    [Fact]
    public void A_boss_killed_in_the_first_of_four_stages_finishes_the_level_once_with_every_share()
    {
        var (level, boss) = StartLevel((parent, b) =>
        [
            BossBuilder.Wave("Wave 1", parent, b, 1),
            BossBuilder.Bombardment("Bombardment 1", parent),
            BossBuilder.Wave("Wave 2", parent, b, 1),
            BossBuilder.Bombardment("Bombardment 2", parent),
        ]);
        // Both the boss and the enemies of the current wave have to be dead here. The stages that
        // follow are then not played, but their shares are still paid out: 4 × 0.25.
        boss.Kill();
        BossBuilder.EnemiesOf((WaveStage)level.Stages[0]).ForEach(e => e.Kill());
        // Two seconds is longer than a stage change, so a second finish or a late stage would show
        // up in the log.
        StepSeconds(2);

        Assert.Equal(
            ["LevelStartReached", "LevelStageStarted", "BossArrived", "+0.25", "+0.25", "+0.25", "+0.25",
             "LevelStageEnded", "PlayerFinished", "LevelComplete", "LevelStageEnded", "BossGone"], _events);
        // The index stays at 0, which shows that the level finished from the first stage without
        // walking through the others.
        Assert.Equal(0, level.CurrentStageIndex);
        Assert.Equal(1f, _progress.LevelProgress);
    }

    [Fact]
    public void A_stop_during_a_stage_change_keeps_the_next_stage_from_playing_until_the_revival()
    {
        var (level, boss) = StartLevel(WaveBombardmentWave);
        var first = (WaveStage)level.Stages[0];
        BossBuilder.Clear(first, boss);
        Step();
        // The step above moved the index to the bombardment. This wait lets it play and end, which
        // puts the last wave next in line.
        StepSeconds(StageChange);
        // The bombardment has played and is over; the change to the last wave is waiting its delay.
        Step();
        var last = (WaveStage)level.Stages[2];
        Assert.Same(last, level.CurrentStage);
        // The attack stops the level while the change is pending. Three seconds outlast the delay,
        // so a change that had not been cancelled would activate the enemies.
        Hub.EnemyAttack.Fire();
        StepSeconds(3);

        var enemies = BossBuilder.EnemiesOf(last);
        Assert.All(enemies, e => Assert.Equal(0, e.Activations));
        Assert.Equal(1, _events.Count(e => e == "LevelStageStarted"));

        Hub.RevivePlayer.Fire();
        // The revival has a delay of its own before enemies activate, and 0.6 seconds covers it.
        StepSeconds(0.6);
        Assert.True(last.ContentRoot!.ActiveSelf);
        Assert.False(first.ContentRoot!.ActiveSelf);
        Assert.All(enemies, e => Assert.Equal(1, e.Activations));
        // The second start comes from the revival; the stage change that was cut off added none.
        Assert.Equal(2, _events.Count(e => e == "LevelStageStarted"));
        Assert.Equal(2, _events.Count(e => e == "BossArrived"));
    }

    [Fact]
    public void A_revival_in_the_middle_of_a_wave_plays_it_again_with_the_target_of_the_first_attempt()
    {
        var (level, boss) = StartLevel(WaveBombardmentWave);
        var wave = (WaveStage)level.Stages[0];
        var enemies = BossBuilder.EnemiesOf(wave);
        enemies[0].Kill();
        // 900 is still above the wave's target of 750, so the wave is unfinished when the attack
        // stops it.
        boss.Health = 900f;

        Hub.EnemyAttack.Fire();
        Assert.True(boss.ShieldRaised);
        Assert.All(enemies, e => Assert.Equal(1, e.Deactivations));
        Assert.Equal(["LevelStageEnded", "BossGone"], _events.TakeLast(2));

        Hub.RevivePlayer.Fire();
        Step();
        // The enemy killed before the stop stays dead, and the survivor alone is revived.
        Assert.Equal([0, 1], enemies.Select(e => e.Revivals));
        StepSeconds(0.3);
        // Activation lags behind the revival: at 0.3 seconds the count is still 1, and at 0.5 it
        // has become 2.
        Assert.Equal(1, enemies[1].Activations);
        StepSeconds(0.2);
        Assert.Equal(2, enemies[1].Activations);
        Assert.Equal(["LevelStageStarted", "BossArrived"], _events.TakeLast(2));
        // The target is kept from the first attempt and not worked out again from the 900 the boss
        // had when the wave was stopped.
        Assert.Equal(750f, wave.TargetBossHealth);
        Assert.False(boss.ShieldRaised);

        enemies[1].Kill();
        // With both enemies dead the wave still waits for the boss. At 760 it goes on, and at
        // exactly 750 it is over, so reaching the target counts.
        boss.Health = 760f;
        Step();
        Assert.Equal(0, level.CurrentStageIndex);
        boss.Health = 750f;
        Step();
        Assert.Equal(1, level.CurrentStageIndex);
    }

    [Fact]
    public void A_special_point_whose_boss_dies_early_adds_its_remaining_shares_at_once_and_is_passed()
    {
        _player = Make<StandingPlayer>();
        var levelObject = new SceneObject("Level");
        levelObject.SetActive(false);
        var boss = BossBuilder.Boss(levelObject.Transform);
        var (route, point) = BossBuilder.SpecialRoute(levelObject.Transform, boss, parent =>
        [
            BossBuilder.Wave("Wave 1", parent, boss, 1),
            BossBuilder.Bombardment("Bombardment", parent),
            BossBuilder.Wave("Wave 2", parent, boss, 1),
        ]);
        var level = levelObject.AddComponent<Levels.Spline.SplineLevelLogic>().Set("_primaryRoute", route);
        levelObject.SetActive(true);
        Start(level);
        Assert.True(point.IsActivated);
        Assert.Equal(1, boss.Activations);

        boss.Kill();
        BossBuilder.EnemiesOf((WaveStage)point.CurrentStage!).ForEach(e => e.Kill());
        StepSeconds(1);

        // The point's share of 1 is split over its three stages. The boss's death pays out all
        // three thirds, though two of the stages were not played.
        Assert.Equal(["+0.333", "+0.333", "+0.333"], _events.Where(e => e.StartsWith('+')));
        Assert.True(point.IsPassed);
        Assert.Equal(1, _events.Count(e => e == "PlayerFinished"));
        Assert.Equal(1, boss.Deactivations);
    }

    [Fact]
    public void A_looping_point_starts_over_after_its_last_stage_while_the_boss_lives()
    {
        var boss = BossBuilder.Boss(new SceneObject("Holder").Transform);
        var (_, point) = BossBuilder.SpecialRoute(new SceneObject("Level").Transform, boss, parent =>
        [
            BossBuilder.Bombardment("Bombardment 1", parent),
            BossBuilder.Bombardment("Bombardment 2", parent),
        ], looping: true);
        // No level or world takes part here, so the test does their work itself: it gives the
        // point its share, initialises it and plays it.
        point.Progress = 1f;
        point.Initialize(null);
        point.Play();
        StepSeconds(3 * StageChange);

        Assert.False(point.IsPassed);
        // One lap has two stages, so a third share can come only from a second lap.
        Assert.True(_shares.Count >= 3, $"{_shares.Count} shares");
        Assert.Contains(point.CurrentStageIndex, new[] { 0, 1 });
    }
}
