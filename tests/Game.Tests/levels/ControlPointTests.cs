/*
 * Exercises BaseControlPoint without a level around it: how it gathers and activates enemies, when
 * it counts as passed, and how its spawners and its kills of fallen or unseen enemies work. Most
 * tests build a point with the Point helper, call Initialize, then ToggleContent(true), then Play,
 * and step frames so that the point can notice deaths. Hub signals are recorded into lists, which
 * shows both what was announced and how often.
 */
using System.Numerics;
using Data;
using Data.Contracts;
using Data.Hands;
using Data.Levels;
using Enemies;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Envirnoment;
using Levels.Spline;
using Pooling;
using Profile;
using R3;
using SignalsFramework;
using static Game.Tests.data.ProgressionFixtures;

namespace Game.Tests.levels;

public sealed class ControlPointTests : GameTest
{
    /// <summary>A pooled target: it leaves the point's lists once returned to its pool.</summary>
    public sealed class PooledStandIn : StandInEnemy, IGenericPoolElement
    {
        public int PoolRef { get; set; }

        public bool IsAvailable => !IsCommissioned;

        public bool IsCommissioned { get; set; } = true;

        public bool UsesAutoPool { get; set; }

        public void Commission() => IsCommissioned = true;

        /// <summary>
        /// Only the flag changes; the object stays alive and active, so a point can drop it from
        /// its lists only by asking about the pool state.
        /// </summary>
        public void Decommission() => IsCommissioned = false;
    }

    /// <summary>
    /// Builds a point whose enemies stand under a content root, each named so that a test can find
    /// it again. The object is inactive until the root is assigned, so the point wakes with its
    /// content known.
    /// </summary>
    private static (BaseControlPoint Point, SceneObject Content) Point(params (string Name, bool IsBoss)[] enemies)
    {
        var pointObject = new SceneObject("Point");
        pointObject.SetActive(false);
        var content = new SceneObject("Content");
        content.Transform.SetParent(pointObject.Transform, false);
        foreach (var (name, isBoss) in enemies)
        {
            var enemy = new SceneObject(name);
            enemy.Transform.SetParent(content.Transform, false);
            enemy.AddComponent<StandInEnemy>().Set("_isBoss", isBoss);
        }

        var point = pointObject.AddComponent<BaseControlPoint>().Set("_contentRoot", content);
        pointObject.SetActive(true);
        return (point, content);
    }

    [Fact]
    public void A_point_is_cleared_on_the_frame_after_its_last_enemy_dies()
    {
        var (point, _) = Point(("A", false), ("B", false));
        point.Initialize(null);
        point.ToggleContent(true);
        // This is the amount the point reports once it is cleared; it is set by hand because no
        // level is there to share it out.
        point.Progress = 0.25f;
        var progress = new List<float>();
        int passed = 0;
        using var sub = Record(Hub.AddLevelProgress, progress);
        using var passedSub = point.Passed.Subscribe(_ => passed++);

        point.Play();
        var enemies = LevelBuilder.EnemiesOf(point);
        Assert.All(enemies, e => Assert.Equal(1, e.Activations));
        enemies[0].Kill();
        Step(3);
        // Three frames with one of two enemies dead must not pass the point.
        Assert.Equal((0, false), (passed, point.IsPassed));

        enemies[1].Kill();
        Step(3);
        // The point is stepped for three frames after the last death, yet the list holds a single
        // 0.25, so clearing is reported once and not on each frame.
        Assert.Equal([0.25f], progress);
        Assert.Equal((1, true), (passed, point.IsPassed));
    }

    [Fact]
    public void A_point_without_enemies_or_spawners_is_passed_at_play_without_progress()
    {
        // This point has neither a content root nor spawners, so Initialize and Play also have to
        // cope with both being unset.
        var point = Make<BaseControlPoint>();
        var progress = new List<float>();
        int passed = 0;
        using var sub = Record(Hub.AddLevelProgress, progress);
        using var passedSub = point.Passed.Subscribe(_ => passed++);

        point.Initialize(null);
        point.Play();
        Step(2);

        Assert.False(point.HasEnemies);
        // An empty point still announces that it is passed, so the route can go on, but it adds no
        // progress.
        Assert.Equal((1, true), (passed, point.IsPassed));
        Assert.Empty(progress);
    }

    /// <summary>
    /// The first value decides whether the ordinary enemy is activated: a passive point leaves it
    /// alone. The second decides whether the boss is also assigned to the field. In all four cases
    /// the boss is activated and announced once.
    /// </summary>
    [Theory]
    [InlineData(false, true, 1)]
    [InlineData(false, false, 1)]
    [InlineData(true, true, 0)]
    [InlineData(true, false, 0)]
    public void A_boss_is_activated_and_announced_once_however_it_is_found(bool passive, bool assigned, int ordinaryActivations)
    {
        var (point, content) = Point(("Grunt", false), ("Boss", true));
        var boss = content.Transform.Find("Boss")!.SceneObject.GetComponent<StandInEnemy>()!;
        if (assigned)
        {
            // Assigned in the editor as well as standing under the content root: the same enemy twice.
            point.Set("_boss", (Enemy)boss);
        }

        var arrived = new List<Enemy>();
        using var sub = Record(Hub.BossArrived, arrived);
        point.Initialize(null);
        // Initialize and Play are each called twice, and the counts below show that a repeat
        // neither lists an enemy again nor activates it again.
        point.Initialize(null);
        point.ToggleContent(true);
        point.IsPassive = passive;

        point.Play();
        point.Play();

        var grunt = content.Transform.Find("Grunt")!.SceneObject.GetComponent<StandInEnemy>()!;
        Assert.Same(boss, point.Boss);
        Assert.Equal(2, point.ActiveEnemies.Count);
        Assert.Equal(1, boss.Activations);
        Assert.Equal(ordinaryActivations, grunt.Activations);
        Assert.Equal([boss], arrived);

        var gone = new List<Enemy>();
        using var goneSub = Record(Hub.BossGone, gone);
        point.Stop();
        // Stop deactivates both enemies, even the ordinary one that a passive point never
        // activated.
        Assert.Equal((1, 1), (boss.Deactivations, grunt.Deactivations));
        Assert.Equal([boss], gone);
    }

    [Fact]
    public void Targets_that_died_were_destroyed_or_went_back_to_their_pool_drop_out_of_the_lists()
    {
        var (point, content) = Point(("Alive", false), ("Dies", false), ("Destroyed", false));
        var pooledObject = new SceneObject("Pooled");
        pooledObject.Transform.SetParent(content.Transform, false);
        var pooled = pooledObject.AddComponent<PooledStandIn>();
        point.Initialize(null);
        point.ToggleContent(true);

        var damagables = new List<IDamagable>();
        var targetables = new List<ITargetable>();
        point.GetDamagables(damagables);
        // The repeated call fills the same list and the count stays 4, so the point replaces the
        // buffer's content; appending would give 8.
        point.GetDamagables(damagables);
        point.GetTargetables(targetables);
        Assert.Equal(4, damagables.Count);
        Assert.Equal(4, targetables.Count);

        content.Transform.Find("Dies")!.SceneObject.GetComponent<StandInEnemy>()!.Kill();
        // The three leave in different ways: one is killed, one destroyed and one returned to its
        // pool. A frame passes before the lists are read again.
        EngineObject.Destroy(content.Transform.Find("Destroyed")!.SceneObject);
        pooled.Decommission();
        Step();

        point.GetDamagables(damagables);
        point.GetTargetables(targetables);
        Assert.Equal(["Alive"], damagables.Select(d => ((Component)d).SceneObject.Name));
        Assert.Equal(["Alive"], targetables.Select(t => ((Component)t).SceneObject.Name));
    }

    [Fact]
    public void Spawned_enemies_suit_the_hands_and_are_replaced_only_when_the_new_pair_does_not_suit_them()
    {
        PlayerProfile.Init();
        PlayerProfile.SelectedLeftHandId = "fire";
        PlayerProfile.SelectedRightHandId = "fire";
        var fireTemplate = new SceneObject("FireGrunt");
        fireTemplate.AddComponent<StandInEnemy>();
        var iceTemplate = new SceneObject("IceGrunt");
        iceTemplate.AddComponent<StandInEnemy>();
        // Each entry ties a hand's id to an enemy template, and the spawner compares those ids
        // with the hands selected in the profile.
        var config = new DynamicEnemyConfig().Set("_enemies", new List<DynamicEnemyData>
        {
            new() { Hand = new HandConfig().Set("_id", "fire"), EnemyTemplate = fireTemplate },
            new() { Hand = new HandConfig().Set("_id", "ice"), EnemyTemplate = iceTemplate },
        });

        var pointObject = new SceneObject("Point");
        pointObject.SetActive(false);
        var content = new SceneObject("Content");
        content.Transform.SetParent(pointObject.Transform, false);
        var spawners = new List<DynamicEnemySpawner>();
        // The spawners stand left and right of the point, so facing it needs a different direction
        // from each; one shared rotation would fail the check below.
        foreach (var x in new[] { -4f, 4f })
        {
            var spawnerObject = new SceneObject("Spawner");
            spawnerObject.Transform.SetParent(content.Transform, false);
            spawnerObject.Transform.LocalPosition = new Vector3(x, 1f, 6f);
            spawners.Add(spawnerObject.AddComponent<DynamicEnemySpawner>().Set("_dynamicEnemyConfig", config));
        }

        var point = pointObject.AddComponent<BaseControlPoint>().Set("_contentRoot", content).Set("_dynamicEnemySpawners", spawners);
        pointObject.SetActive(true);
        point.Initialize(null);
        point.ToggleContent(true);

        var spawned = LevelBuilder.EnemiesOf(point);
        Assert.Equal(2, spawned.Count);
        // With fire in both hands the ice enemy is spawned: an enemy suits a pair when at least
        // one hand differs from its own.
        Assert.All(spawned, e => Assert.StartsWith("IceGrunt", e.SceneObject.Name));
        foreach (var enemy in spawned)
        {
            var toPoint = point.Transform.Position - enemy.Transform.Position;
            // The spawners stand 1 above the point, so height is dropped and only the horizontal
            // direction is compared.
            toPoint.Y = 0f;
            Assert.True(Vector3.Dot(Vector3.Normalize(toPoint), enemy.Transform.Forward) > 0.999f, "a spawned enemy faces the point");
        }

        PlayerProfile.SelectedRightHandId = "ice";
        Hub.RightHandChanged.Fire("ice");
        // Fire and ice still include a hand other than ice, so the same enemies stay, compared
        // here as instances and not by name.
        Assert.Equal(spawned, LevelBuilder.EnemiesOf(point));

        PlayerProfile.SelectedLeftHandId = "ice";
        PlayerProfile.SelectedRightHandId = "ice";
        Hub.LeftHandChanged.Fire("ice");
        // With ice in both hands nothing is left against ice enemies, so fire ones take their
        // place. The step comes before the old enemies are checked as destroyed.
        Step();
        var replaced = LevelBuilder.EnemiesOf(point);
        Assert.All(replaced, e => Assert.StartsWith("FireGrunt", e.SceneObject.Name));
        Assert.All(spawned, e => Assert.True(e.IsDestroyed));

        var progress = new List<float>();
        using var sub = Record(Hub.AddLevelProgress, progress);
        point.Progress = 1f;
        point.Play();
        // The replacements have to be activated by Play and counted for clearing like the first
        // ones, or the point could never be passed.
        Assert.All(replaced, e => Assert.Equal(1, e.Activations));
        replaced.ForEach(e => e.Kill());
        Step();
        Assert.Equal([1f], progress);
    }

    /// <summary>
    /// Depth and view are both judged at the spine, which is y plus spine. In the first row -4.5 +
    /// 1 = -3.5 is too deep, in the second -3.5 + 1 = -2.5 is not, so the limit lies between them.
    /// In the last row -40 + 40 = 0 puts the spine level with the point, and the enemy lives.
    /// </summary>
    [Theory]
    [InlineData(0f, -4.5f, 1f, true, true)]      // 3.5 below the point, in view
    [InlineData(0f, -3.5f, 1f, true, false)]     // 2.5 below, in view
    [InlineData(100f, 0f, 1f, true, true)]       // out of view
    [InlineData(100f, 0f, 1f, false, false)]     // out of view, but the controller does not ask for it
    [InlineData(0f, -40f, 40f, true, false)]     // model root off screen, spine bone on screen at the point
    public void A_played_point_kills_its_fallen_and_out_of_view_enemies(float x, float y, float spine, bool flag, bool killed)
    {
        // The camera stays at the origin and the point is moved 10 in front of it, so x = 0 is on
        // screen and x = 100 far outside.
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var (point, content) = Point(("Enemy", false));
        point.Transform.Position = new Vector3(0f, 0f, 10f);
        var enemy = content.Transform.Find("Enemy")!.SceneObject.GetComponent<StandInEnemy>()!.Set("_killOutsideView", flag);
        enemy.Transform.Position = new Vector3(x, y, 10f);
        enemy.SpineOffset = new Vector3(0f, spine, 0f);
        // The point needs the camera to judge what is in view, so it is passed here, where the
        // other tests give null.
        point.Initialize(camera);
        point.ToggleContent(true);

        point.Play();
        // A single frame after Play is enough for the point to judge the enemy.
        Step();

        Assert.Equal(!killed, enemy.IsAlive);
    }
}
