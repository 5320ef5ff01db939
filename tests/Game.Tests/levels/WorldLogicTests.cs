/*
 * Tests the world that owns the list of levels: loading, choosing a level or route, the window of
 * visible points, and passing hub events on. Levels and points are stubs that record what is done
 * to them, and World builds them from a short layout text and waits until the world has loaded.
 * The stub levels write to one shared log, so the order of calls across levels can be compared.
 */
using Data;
using Enemies;
using Engine;
using Engine.Testing;
using Levels;
using R3;
using SignalsFramework;
using static Game.Tests.data.ProgressionFixtures;

namespace Game.Tests.levels;

public sealed class WorldLogicTests : GameTest
{
    private readonly List<string> _log = new();

    /// <summary>
    /// Levels separated by spaces; each a string of its primary points (E with enemies, N without), then after a
    /// slash its alternative points; a trailing * puts that level's player on the alternative route.
    /// </summary>
    private (WorldLogic World, List<StubLevel> Levels, List<StubPoint> Points) World(string layout)
    {
        // Points are numbered in layout order across all levels, primary before alternative. In
        // "EE/EEE* EE", 0 and 1 are primary, 2 to 4 alternative, and 5 and 6 belong to the next
        // level. The tests use these indices for the current point and for reading the state text.
        var levels = new List<StubLevel>();
        var points = new List<StubPoint>();
        foreach (var (text, index) in layout.Split(' ').Select((t, i) => (t, i)))
        {
            var level = Designer.Make<StubLevel>($"L{index}");
            level.Log = _log;
            level.AltChosen = text.EndsWith('*');
            var routes = text.TrimEnd('*').Split('/');
            for (int r = 0; r < routes.Length; r++)
            {
                foreach (char c in routes[r])
                {
                    var point = Designer.Make<StubPoint>($"P{points.Count}");
                    point.WithEnemies = c == 'E';
                    (r == 0 ? level.Primary : level.Alt).Add(point);
                    points.Add(point);
                }
            }

            levels.Add(level);
        }

        var world = Make<WorldLogic>(("_levels", levels.Cast<LevelLogic>().ToList()));
        world.Initialize(null);
        StepUntil(() => WorldLogic.IsWorldLoaded);
        return (world, levels, points);
    }

    /// <summary>
    /// One character per point: + for content switched on, - for switched off, and . for a point
    /// the world has not touched.
    /// </summary>
    private static string States(List<StubPoint> points) =>
        new(points.Select(p => p.Content switch { true => '+', false => '-', null => '.' }).ToArray());

    /// <summary>
    /// In "ENEEE" from 0, the window takes points 0, 2 and 3. Point 1 has no enemies, so it does
    /// not count and is left alone, and 4 is switched off: "+.++-". The window runs on into the
    /// next level, and an alternative route that is not chosen is skipped untouched.
    /// </summary>
    [Theory]
    [InlineData("ENEEE", 0, "+.++-")]
    [InlineData("ENEEE", 2, "--+++")]
    [InlineData("EE EEE", 1, "-+++-")]
    [InlineData("EE/EE EE", 0, "++..+-")]
    [InlineData("EE/EEE* EE", 2, "--+++--")]
    [InlineData("EE/EE* EE", 3, "---+++")]
    public void The_point_window_shows_three_points_with_enemies_from_the_players_point_on(string layout, int current, string expected)
    {
        var (world, _, points) = World(layout);
        // Loading may already have set some content, so the marks are wiped to make the text show
        // this call alone.
        points.ForEach(p => p.Content = null);

        world.DisableExcessPoints(points[current]);

        Assert.Equal(expected, States(points));
    }

    [Fact]
    public void Choosing_a_level_keeps_the_content_of_it_and_the_next_and_opens_the_window_at_its_first_point()
    {
        var (world, levels, points) = World("E E E E");

        world.ChooseLevel(1, false);
        Assert.Equal([false, true, true, false], levels.Select(l => l.Content!.Value));
        Assert.Equal("-+++", States(points));
        Assert.True(WorldLogic.IsLevelChoosed);
        Assert.Same(levels[1], world.CurrentLevel);

        _log.Clear();
        world.ChooseLevel(2, true);
        // The old level is stopped for good and released before the new one is set up; True is the
        // reload flag passed to ChooseLevel.
        Assert.Equal(["L1 stop final", "L1 release", "L2 setup True"], _log);
    }

    [Fact]
    public void Choosing_the_alternative_route_moves_the_window_onto_it()
    {
        var (world, _, points) = World("EE/EEE EE");
        world.ChooseLevel(0, false);
        points.ForEach(p => p.Content = null);

        // The three alternative points fill the window exactly, so the primary points before them
        // and the next level after them are switched off.
        world.ChooseAltRoute();

        Assert.Equal("--+++--", States(points));
    }

    [Fact]
    public void Levels_initialise_one_after_another_and_the_world_calls_back_once()
    {
        var levels = new List<LevelLogic>();
        for (int i = 0; i < 2; i++)
        {
            var level = Designer.Make<StubLevel>($"L{i}");
            level.Log = _log;
            levels.Add(level);
        }

        var world = Make<WorldLogic>(("_levels", levels));
        int calls = 0;
        world.Initialize(() => _log.Add("loaded"));
        // This call arrives while loading is under way, and the one below after it has finished.
        // Neither callback may run, and the three extra steps give a late one time to appear.
        world.Initialize(() => calls++);
        StepUntil(() => WorldLogic.IsWorldLoaded);
        world.Initialize(() => calls++);
        Step(3);

        Assert.Equal(["L0 init", "L0 init done", "L1 init", "L1 init done", "loaded"], _log);
        Assert.Equal(0, calls);
        Assert.Same(world, WorldLogic.Instance);

        // A second world removes itself, and its removal must not reset the static loaded flag of
        // the first.
        var duplicate = Make<WorldLogic>();
        Step();
        Assert.True(duplicate.IsDestroyed);
        Assert.True(WorldLogic.IsWorldLoaded);

        world.ChooseLevel(0, false);
        // Destroying the real world does clear both static flags and releases the level that was
        // current.
        EngineObject.Destroy(world.SceneObject);
        Step();
        Assert.False(WorldLogic.IsWorldLoaded || WorldLogic.IsLevelChoosed);
        Assert.Contains("L0 release", _log);
    }

    [Fact]
    public void Hub_events_go_to_the_current_level_and_are_ignored_before_one_is_chosen()
    {
        var (world, _, _) = World("E E");
        var enemy = Make<Enemy>();
        var finishes = new List<Unit>();
        using var sub = Record(Hub.PlayFinishAnimation, finishes);

        // Fires eight signals in a fixed order, so the expected log below can be matched with them
        // one to one.
        void FireAll()
        {
            Hub.RequestLevelStart.Fire();
            Hub.LevelStarted.Fire();
            Hub.EnemyDied.Fire(enemy);
            Hub.EnemyAttack.Fire();
            Hub.RevivePlayer.Fire();
            Hub.PlayerDied.Fire();
            Hub.LevelComplete.Fire();
            Hub.PlayerFinished.Fire();
        }

        _log.Clear();
        FireAll();
        Assert.Empty(_log);

        world.ChooseLevel(0, false);
        _log.Clear();
        FireAll();
        // Three of the signals lead to a plain stop: the attack, the player's death and the
        // completed level. PlayerFinished comes last and gives the final call.
        Assert.Equal(["L0 reach start", "L0 play", "L0 enemy died", "L0 stop", "L0 revive", "L0 stop", "L0 stop", "L0 final"], _log);
        Assert.Empty(finishes);

        // Level 1 is the last of the two. Finishing it plays the finish animation, which finishing
        // level 0 did not.
        world.ChooseLevel(1, false);
        Hub.PlayerFinished.Fire();
        Assert.Single(finishes);
    }
}
