using Data;
using Engine;
using Engine.Testing;
using Levels;
using Levels.Spline;
using Profile;
using R3;
using Settings;
using SignalsFramework;
using static Game.Tests.data.ProgressionFixtures;
using SplineRoute = Engine.Splines.Spline;

namespace Game.Tests.levels;

public sealed class SplineLevelTests : GameTest
{
    /// <summary>
    /// Written into the level's _continueDelay, so waits expressed through it stay in step with the
    /// level. Adding 0.1 goes just past the delay.
    /// </summary>
    private const float ContinueDelay = 0.5f;

    private readonly List<string> _events = new();
    private readonly List<float> _progress = new();
    private readonly List<IDisposable> _subs = new();
    private StandInPlayer _player = null!;

    public SplineLevelTests()
    {
        PlayerProfile.Init();
        _subs.Add(RecordNames(Hub.LevelStartReached, _events));
        _subs.Add(RecordNames(Hub.LevelStageStarted, _events));
        _subs.Add(RecordNames(Hub.LevelStageEnded, _events));
        _subs.Add(RecordNames(Hub.PlayerFinished, _events));
        // The log gets the bare name, so order can be compared without depending on the size of
        // the share, which is kept in _progress.
        _subs.Add(Hub.AddLevelProgress.Subscribe(p =>
        {
            _progress.Add(p);
            _events.Add("AddLevelProgress");
        }));
    }

    /// <summary>
    /// Releases the static hub signals, which would otherwise keep feeding the lists of a finished
    /// test.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        _subs.ForEach(s => s.Dispose());
        base.Dispose(disposing);
    }

    /// <summary>A loaded world of one spline level; its primary route has one point per entry, with that many enemies.</summary>
    private (WorldLogic World, SplineLevelLogic Level, List<ControlPoint> Points, SplineRoute? Entrance) Level(bool withEntrance, params int[] enemies)
        => Level(withEntrance, null, enemies);

    /// <summary>
    /// A collection as second argument selects this overload, while plain numbers select the one
    /// above. In Level(false, [2, 1, 1], 1, 1) the alternative route gets three points and the
    /// primary route two. A null alt means no alternative route. The entrance, when asked for, has
    /// two points without enemies.
    /// </summary>
    private (WorldLogic World, SplineLevelLogic Level, List<ControlPoint> Points, SplineRoute? Entrance) Level(bool withEntrance, int[]? alt, params int[] enemies)
    {
        _player = Make<StandInPlayer>();
        var levelObject = new SceneObject("Level");
        // Kept inactive until the routes and the delay are set, so the level is complete when it
        // is activated.
        levelObject.SetActive(false);
        var primary = LevelBuilder.Route("Primary", levelObject.Transform, enemies);
        var entrance = withEntrance ? LevelBuilder.Route("Entrance", levelObject.Transform, 0, 0) : null;
        var altRoute = alt is null ? null : LevelBuilder.Route("Alt", levelObject.Transform, alt);
        var level = levelObject.AddComponent<SplineLevelLogic>()
            .Set("_altRoute", altRoute)
            .Set("_primaryRoute", primary)
            .Set("_entranceRoute", entrance)
            .Set("_continueDelay", ContinueDelay);
        levelObject.SetActive(true);

        var world = Make<WorldLogic>(("_levels", new List<LevelLogic> { level }));
        world.Initialize(null);
        StepUntil(() => WorldLogic.IsWorldLoaded);
        var points = new List<ControlPoint>();
        // The returned points are those of the primary route; a test that needs the alternative
        // ones asks the level for them itself.
        level.GetControlPoints(points);
        return (world, level, points, entrance);
    }

    /// <summary>
    /// The step after the kills gives the point time to notice that its enemies are dead and report
    /// its pass, before the caller looks at rides or events.
    /// </summary>
    private void Clear(ControlPoint point)
    {
        LevelBuilder.EnemiesOf(point).ForEach(e => e.Kill());
        Step();
    }

    [Theory]
    [InlineData(12)]
    [InlineData(40)]
    public void A_ride_through_every_point_completes_the_level(int n)
    {
        // One enemy per point, so all n points carry a share and n shares are expected.
        var (world, level, points, _) = Level(false, Enumerable.Repeat(1, n).ToArray());
        world.ChooseLevel(0, false);
        Hub.RequestLevelStart.Fire();
        Hub.LevelStarted.Fire();
        StepSeconds(0.2);
        Assert.Equal(["LevelStartReached", "LevelStageStarted"], _events);

        for (int i = 0; i < n; i++)
        {
            Assert.Same(points[i], level.GetCurrentControlPoint());
            Assert.True(points[i].IsActivated);
            // Taken before the clear, so the check below sees exactly the ride that this point
            // caused.
            int rides = _player.Rides;
            Clear(points[i]);
            StepSeconds(ContinueDelay + 0.1);
            // After the last point there is nowhere left to ride, so the count must stand still
            // and the finishing signals follow instead.
            if (i < n - 1)
            {
                Assert.Equal(rides + 1, _player.Rides);
                _player.Reached.OnNext(points[i + 1]);
            }
            else
            {
                Assert.Equal(rides, _player.Rides);
            }
        }

        Assert.Equal(["AddLevelProgress", "LevelStageEnded", "PlayerFinished"], _events.TakeLast(3));
        // Added in the order the shares were fired and in single precision, where each addition
        // rounds. The total must still not fall short of 1, or a finished level would look
        // incomplete.
        float sum = 0f;
        _progress.ForEach(p => sum += p);
        Assert.Equal(n, _progress.Count);
        Assert.True(sum >= 1f, $"the shares add up to {sum:R}");
    }

    [Fact]
    public void Every_point_with_enemies_takes_an_equal_share_and_a_point_without_none()
    {
        // Three of the four points have enemies, so each of those gets a third whether it holds 1,
        // 2 or 3, and the empty one gets 0. The last point is checked through the sum, which must
        // be exactly 1.
        var (world, _, points, _) = Level(false, 2, 0, 1, 3);
        world.ChooseLevel(0, false);

        Assert.Equal([1f / 3f, 0f, 1f / 3f], points.Take(3).Select(p => p.Progress));
        Assert.Equal(1f, points[0].Progress + points[1].Progress + points[2].Progress + points[3].Progress);
    }

    [Fact]
    public void Shares_added_in_route_order_come_to_exactly_one()
    {
        // Equality is exact here, so the order of addition matters: float sums round at each step,
        // and plain shares of 1/n need not come to 1. The loop covers each route length from 1 to
        // 64.
        for (int n = 1; n <= 64; n++)
        {
            var points = Enumerable.Range(0, n).Select(_ => new StubPoint { WithEnemies = true }).Cast<ControlPoint>().ToList();
            SplineLevelLogic.AssignProgressShares(points);
            float sum = 0f;
            points.ForEach(p => sum += p.Progress);
            Assert.True(sum == 1f, $"{n} shares add up to {sum:R}");
        }
    }

    [Fact]
    public void A_second_passed_signal_during_the_continue_delay_does_not_start_a_second_ride()
    {
        var (world, _, points, _) = Level(false, 1, 1, 1);
        world.ChooseLevel(0, false);
        Hub.LevelStarted.Fire();
        StepSeconds(0.2);
        int rides = _player.Rides;

        Clear(points[0]);
        // Clearing the point has already reported its pass, so this is a repeat inside the delay.
        // Three delays of waiting leave time for a second ride to show itself.
        points[0].Passed.OnNext(Unit.Default);
        StepSeconds(ContinueDelay * 3);

        Assert.Equal(rides + 1, _player.Rides);
    }

    [Fact]
    public void A_stop_reached_during_the_continue_delay_of_the_last_one_is_played_before_the_ride_goes_on()
    {
        var (world, level, points, _) = Level(false, 1, 1, 1);
        world.ChooseLevel(0, false);
        Hub.LevelStarted.Fire();
        StepSeconds(0.2);
        int rides = _player.Rides;

        // The first stop is cleared, and the player (already riding) reaches the second before the delay is out.
        Clear(points[0]);
        _player.Reached.OnNext(points[1]);
        // One second is twice the delay, so the pending ride has come due. It must have been
        // dropped, because the player already stands at a stop that has to be played.
        StepSeconds(ContinueDelay * 2);
        Assert.Same(points[1], level.GetCurrentControlPoint());
        Assert.Equal(rides, _player.Rides);

        // The ride held back above comes only now, after the second stop is cleared.
        Clear(points[1]);
        StepSeconds(ContinueDelay + 0.1);
        Assert.Equal(rides + 1, _player.Rides);
    }

    [Fact]
    public void A_level_destroyed_with_its_world_no_longer_answers_the_players_stops()
    {
        var (world, level, points, _) = Level(false, 1, 1, 1);
        world.ChooseLevel(0, false);
        Hub.LevelStarted.Fire();
        StepSeconds(0.2);
        int rides = _player.Rides;

        // Both objects are destroyed, and the step lets the destruction take effect before it is
        // checked.
        EngineObject.Destroy(world.SceneObject);
        EngineObject.Destroy(level.SceneObject);
        Step();
        Assert.True(level.IsDestroyed);
        // On a live level this point, being neither current nor next, would trigger a ride, so an
        // unchanged count shows that the level has stopped listening.
        _player.Reached.OnNext(points[2]);

        Assert.Equal(rides, _player.Rides);
    }

    [Fact]
    public void A_point_reached_that_is_neither_next_nor_current_makes_the_player_ride_on()
    {
        var (world, level, points, _) = Level(false, 1, 1, 1);
        world.ChooseLevel(0, false);
        Hub.LevelStarted.Fire();
        StepSeconds(0.2);
        _events.Clear();
        int rides = _player.Rides;

        // The current point is 0 and the next is 1, so 2 matches neither. The level answers with a
        // ride and keeps its current point, without any of the recorded signals.
        _player.Reached.OnNext(points[2]);

        Assert.Equal(rides + 1, _player.Rides);
        Assert.Same(points[0], level.GetCurrentControlPoint());
        Assert.Empty(_events);
    }

    [Fact]
    public void A_late_pass_of_a_stop_left_behind_neither_stops_nor_finishes_the_stop_being_played()
    {
        var (world, level, points, _) = Level(false, 1, 1, 1);
        world.ChooseLevel(0, false);
        Hub.LevelStarted.Fire();
        StepSeconds(0.2);
        // Two full cycles bring the player to the third and last stop, leaving the first two
        // behind.
        for (int i = 0; i < 2; i++)
        {
            Clear(points[i]);
            StepSeconds(ContinueDelay + 0.1);
            _player.Reached.OnNext(points[i + 1]);
        }

        Assert.Same(points[2], level.GetCurrentControlPoint());
        _events.Clear();
        int rides = _player.Rides;

        // The first stop reports its pass again while the player stands at the last one, as an egg does after it broke.
        points[0].Passed.OnNext(Unit.Default);
        // Waiting past the delay would reveal a ride started by the stale pass.
        StepSeconds(ContinueDelay * 2);
        Assert.True(points[2].IsActivated);
        Assert.Empty(_events);
        Assert.Equal(rides, _player.Rides);

        // The last stop still finishes the level normally, so the stale pass has not used up its
        // ending.
        Clear(points[2]);
        Assert.Equal(["AddLevelProgress", "LevelStageEnded", "PlayerFinished"], _events);
    }

    [Theory]
    [InlineData(false, new[] { "spline Entrance" }, new[] { "ride" })]
    [InlineData(true, new[] { "spline Primary" }, new[] { "LevelStartReached" })]
    public void The_entrance_route_is_ridden_on_a_new_level_and_skipped_on_a_reload(bool isReload, string[] setup, string[] atRequest)
    {
        var (world, _, _, entrance) = Level(true, 1, 1);
        world.ChooseLevel(0, isReload);
        // On a new level the player is first put on the entrance route; on a reload it goes
        // straight to the primary one.
        Assert.Equal(setup, _player.Calls.Where(c => c.StartsWith("spline")));

        _player.Calls.Clear();
        Hub.RequestLevelStart.Fire();
        // Player calls come first, then hub events, so the expected array covers both. A new level
        // answers the request with a ride and no LevelStartReached yet, a reload with
        // LevelStartReached and no ride.
        Assert.Equal(atRequest, _player.Calls.Concat(_events));

        if (!isReload)
        {
            // Reporting the end of the entrance stands for the player arriving. The level then
            // switches to the primary route and announces the start; the "ride" in the list is
            // still the one from the request.
            _player.Finished.OnNext(entrance!);
            Assert.Equal(["ride", "spline Primary"], _player.Calls);
            Assert.Equal(["LevelStartReached"], _events);
        }
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    public void Enemies_stay_passive_in_the_first_levels(int visualLevelIndex, int activations)
    {
        Make<SettingsManager>(("_gameSettings", new GameSettings()));
        PlayerProfile.VisualLevelIndex = visualLevelIndex;
        var (world, _, points, _) = Level(false, 1, 1);
        world.ChooseLevel(0, false);

        Hub.LevelStarted.Fire();
        StepSeconds(0.2);

        // The expected flag follows from the activation count: 0 activations means that all points
        // are passive, 1 that none is.
        Assert.All(points, p => Assert.Equal(activations == 0, p.IsPassive));
        Assert.Equal(activations, LevelBuilder.EnemiesOf(points[0])[0].Activations);
    }

    [Fact]
    public void An_attack_stops_the_point_and_a_revival_plays_it_again()
    {
        var (world, level, points, _) = Level(false, 1, 1);
        world.ChooseLevel(0, false);
        Hub.LevelStarted.Fire();
        StepSeconds(0.2);
        var enemy = LevelBuilder.EnemiesOf(points[0])[0];
        _events.Clear();

        Hub.EnemyAttack.Fire();
        // The attack and the death are both signals to stop, yet the stage must end just once.
        Hub.PlayerDied.Fire();
        Assert.Equal(["LevelStageEnded"], _events);
        // Both flags have to be false: the point is no longer activated and the level no longer
        // plays.
        Assert.False(points[0].IsActivated || level.IsPlaying);
        Assert.Equal(1, enemy.Deactivations);

        Hub.RevivePlayer.Fire();
        StepSeconds(0.2);
        // At 0.2 seconds the enemy has been revived but not activated again. The second activation
        // is there at 0.5 seconds, so revival and play are separate steps.
        Assert.Equal((1, 1), (enemy.Revivals, enemy.Activations));
        StepSeconds(0.3);
        Assert.Equal(2, enemy.Activations);
        Assert.True(points[0].IsActivated && level.IsPlaying);
    }

    [Fact]
    public void A_declined_special_level_plays_the_alternative_route_and_hides_what_it_left_behind()
    {
        var (world, level, primary, _) = Level(false, [2, 1, 1], 1, 1);
        var alt = new List<ControlPoint>();
        level.GetAltControlPoints(alt);
        // Before any choice, the first alternative point alone shows its content.
        Assert.Equal([true, false, false], alt.Select(p => p.SceneObject.Transform.Find("Content")!.SceneObject.ActiveSelf));

        world.ChooseLevel(0, false);
        world.ChooseAltRoute();
        Assert.True(level.HasAltRoute && level.IsAltRouteChosen);
        Assert.Equal("spline Alt", _player.Calls.Last(c => c.StartsWith("spline")));
        Assert.Same(alt[0], level.GetCurrentControlPoint());
        Assert.Same(alt[1], level.GetNextControlPoint());
        // Shares are dealt out over the chosen route, a third for each of its three points, even
        // though the first has two enemies.
        Assert.Equal([1f / 3f, 1f / 3f], alt.Take(2).Select(p => p.Progress));
        Assert.Equal(1f, alt[0].Progress + alt[1].Progress + alt[2].Progress);

        Hub.LevelStarted.Fire();
        StepSeconds(0.2);
        Assert.True(alt[0].IsActivated);
        Clear(alt[0]);
        StepSeconds(ContinueDelay + 0.1);
        _player.Reached.OnNext(alt[1]);

        // Moving on to the second stop hides the one just left, and the primary route is hidden as
        // a whole.
        Assert.True(alt[1].IsActivated);
        Assert.False(alt[0].SceneObject.Transform.Find("Content")!.SceneObject.ActiveSelf);
        Assert.All(primary, p => Assert.False(p.SceneObject.Transform.Find("Content")!.SceneObject.ActiveSelf));
    }
}
