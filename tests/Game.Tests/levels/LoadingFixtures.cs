using System.Collections;
using Data.Contracts;
using Data.Levels;
using Enemies;
using Engine;
using Levels;
using Tweening;

namespace Game.Tests.levels;

/// <summary>A level of a test world that writes what is done to it into <see cref="LoadingFixtures.Log"/>.</summary>
public sealed class LoggingLevel : LevelLogic
{
    /// <summary>
    /// The three serialized fields are filled from the scene JSON, where WorldScene writes them
    /// under these exact names; a rename has to be made in both places.
    /// </summary>
    [Serialized] private string _id = "?";
    [Serialized] private bool _hasAltRoute;
    [Serialized] private bool _failsToSetUp;

    /// <summary>
    /// A count and not a flag, so that a route chosen twice would be noticed.
    /// </summary>
    public int AltRouteChosen { get; private set; }

    public override bool HasAltRoute => _hasAltRoute;

    public override IEnumerator Initialize()
    {
        // Waits a frame before logging, so an "init" entry proves that the caller ran the routine
        // on and did not merely start it.
        yield return null;
        LoadingFixtures.Note($"init {_id}");
    }

    public override void SetupPlayer(bool isReload)
    {
        // Logged before the possible exception, so a failing level still leaves its "choose"
        // entry.
        LoadingFixtures.Note($"choose {_id} reload={isReload}");
        if (_failsToSetUp)
        {
            throw new InvalidOperationException($"level {_id} cannot take the player");
        }
    }

    public override void ReleasePlayer()
    {
    }

    public override void ChooseAltRoute() => AltRouteChosen++;

    public override bool HasBoss => false;

    public override Enemy? Boss => null;

    public override bool HasControlPoints => false;

    public override void ChoosePrimaryRoute()
    {
    }

    public override void ReachStart()
    {
    }

    public override void Play()
    {
    }

    public override void Stop()
    {
    }

    public override void Revive()
    {
    }

    public override void OnEnemyDied(Enemy enemy)
    {
    }

    /// <summary>
    /// This and the other buffer methods empty the list, so that a caller reusing it sees no
    /// entries from an earlier query.
    /// </summary>
    public override void GetActiveDamagables(List<IDamagable> buffer) => buffer.Clear();

    public override void GetActiveEnemies(List<Enemy> buffer) => buffer.Clear();

    public override void GetActiveTargetables(List<ITargetable> buffer) => buffer.Clear();

    public override void GetActiveObjectsOfType<T>(List<T> buffer) => buffer.Clear();

    public override bool EnemyIsActive(Enemy enemy) => false;

    public override void ToggleContent(bool state)
    {
    }

    public override void GetControlPoints(List<ControlPoint> buffer) => buffer.Clear();

    public override ControlPoint? GetFirstControlPoint() => null;

    public override ControlPoint? GetCurrentControlPoint() => null;

    public override ControlPoint? GetNextControlPoint() => null;

    public override void PlayFinalAnimation()
    {
    }

    public override void StopFinalAnimation()
    {
    }
}

/// <summary>A loading screen that arrives at the state it is sent to one frame later.</summary>
public sealed class StubScreen : ABTweener
{
    /// <summary>
    /// Starts at B, the state that DoB leads back to after a load.
    /// </summary>
    private ABState _state = ABState.BState;

    public override ABState CurrentState
    {
        get => _state;
        set => _state = value;
    }

    /// <summary>
    /// Logs the request at once, while CurrentState changes only when the routine resumes. Code
    /// that waits for the screen therefore really has to wait.
    /// </summary>
    public override void DoA()
    {
        LoadingFixtures.Note("screen to A");
        StartRoutine(Arrive(ABState.AState));
    }

    public override void DoB()
    {
        LoadingFixtures.Note("screen to B");
        StartRoutine(Arrive(ABState.BState));
    }

    /// <summary>
    /// Takes effect immediately, without a log entry and without FireReached.
    /// </summary>
    public override void ForceA() => _state = ABState.AState;

    public override void ForceB() => _state = ABState.BState;

    /// <summary>
    /// Does not cancel a running Arrive, so a state already requested is still reached.
    /// </summary>
    public override void Stop()
    {
    }

    private IEnumerator Arrive(ABState state)
    {
        yield return null;
        // Set before FireReached, so that a listener reading CurrentState sees the state just
        // reached.
        _state = state;
        FireReached(state);
    }
}

/// <summary>Worlds, locations and levels for the loading and progress tests.</summary>
internal static class LoadingFixtures
{
    /// <summary>What happened, in order, with the frame it happened in.</summary>
    public static List<(int Frame, string What)> Log { get; } = [];

    public static void Note(string what) => Log.Add((Time.FrameCount, what));

    /// <summary>
    /// Set writes the fields by name, so these strings have to match the field names of LevelData.
    /// The world level number is 1-based; values out of range are passed on unchanged, which the
    /// spawner tests rely on.
    /// </summary>
    public static LevelData Level(string scene, int worldLevelNumber, int reward = 50, bool special = false, LightingConfig? lighting = null)
        => new LevelData()
            .Set("_sceneName", scene)
            .Set("_worldLevelNumber", worldLevelNumber)
            .Set("_completionReward", reward)
            .Set("_isSpecial", special)
            .Set("_lightingConfig", lighting);

    public static LocationConfig Location(params LevelData[] levels) => new LocationConfig().Set("_levels", levels.ToList());

    public static LocationOrderConfig Order(params LocationConfig[] locations) => new LocationOrderConfig().Set("_locations", locations.ToList());

    /// <summary>An order of locations with the given numbers of levels, all in one world of enough levels.</summary>
    public static LocationOrderConfig Order(params int[] levelCounts)
        => Order(levelCounts.Select(n => Location(Enumerable.Range(1, n).Select(i => Level("WorldA", 1)).ToArray())).ToArray());

    /// <summary>A world scene of <paramref name="levels"/> levels named "{name}.{n}"; the given level numbers have an alternative route.</summary>
    public static string WorldScene(string name, int levels, params int[] altRouteLevels) => WorldScene(name, levels, 0, altRouteLevels);

    /// <summary>The same, with level <paramref name="failingLevel"/> (1-based; 0 for none) failing when it takes the player.</summary>
    public static string WorldScene(string name, int levels, int failingLevel, params int[] altRouteLevels)
    {
        // The references have to match the children made below: "World/L1" is the child "L1" of
        // the object "World". WorldScene("A", 2) gives L1 and L2 with the ids A.1 and A.2. A plain
        // number as third argument selects this overload and means the failing level, so
        // alternative routes are best passed as an array.
        var refs = string.Join(", ", Enumerable.Range(1, levels).Select(i => $$"""{"ref": "World/L{{i}}"}"""));
        var children = string.Join(", ", Enumerable.Range(1, levels).Select(i =>
            $$"""{"name": "L{{i}}", "components": [{"$type": "LoggingLevel", "_id": "{{name}}.{{i}}", "_hasAltRoute": {{(altRouteLevels.Contains(i) ? "true" : "false")}}, "_failsToSetUp": {{(i == failingLevel ? "true" : "false")}}}]}"""));
        // In a string with two dollar signs single braces are plain JSON text, and only double
        // braces insert a value.
        return $$"""{"version": 1, "objects": [{"name": "World", "components": [{"$type": "WorldLogic", "_levels": [{{refs}}]}], "children": [{{children}}]}]}""";
    }
}
