/*
 * Plays the first level of the first world through the real level code, with a simple rider in
 * place of the player and enemies that fall by themselves. RidingPlayer moves along a spline,
 * halts at control points and reports them, then waits for the level code to send it on.
 * FallingEnemy dies once its control point is activated, which lets a fight end without weapons.
 * WorldRideTests puts these enemies into the spawners as a scene loads, records the Hub's signals
 * in order and compares the record with the expected ride.
 */
using Data;
using Data.Hands;
using Data.Levels;
using Enemies;
using Engine;
using Engine.Data;
using Engine.Splines;
using Engine.Testing;
using Envirnoment;
using Levels;
using Profile;
using R3;
using SignalsFramework;

namespace Game.Tests.levels.worlds;

/// <summary>A player that rides its spline for real and stops at every control point that still has work to do.</summary>
public sealed class RidingPlayer : Behaviour, ILevelPlayer, IUpdateCallback
{
    private readonly Subject<ControlPoint> _reached = new();
    private readonly Subject<Spline> _finished = new();
    private SplineFollower _follower = null!;
    /// <summary>
    /// Keeps the end of a spline from being reported more than once. SetSpline clears it for the
    /// next ride.
    /// </summary>
    private bool _finishSent;

    /// <summary>Where it stopped, as "route/point".</summary>
    public List<string> Stops { get; } = new();

    public Observable<ControlPoint> ControlPointReached => _reached;

    public Observable<Spline> SplineFinished => _finished;

    /// <summary>
    /// Nothing to switch here: only ContinueMovement and Halt decide whether the rider moves.
    /// </summary>
    public void ToggleSplineController(bool state)
    {
    }

    /// <summary>
    /// Puts the rider at the start of the spline and leaves it standing until ContinueMovement is
    /// called. Both flags are ignored, since the rider snaps to the spline in either case.
    /// </summary>
    public void SetSpline(Spline spline, bool rotateImmediate, bool translateImmediate)
    {
        Halt();
        _follower.Spline = spline;
        _follower.RelativePosition = 0f;
        _follower.SnapToSpline();
        _finishSent = false;
    }

    /// <summary>
    /// Does nothing before a spline is set. Otherwise it moves the rider without changing whether
    /// it is riding.
    /// </summary>
    public void PlaceOnSegment(int segment)
    {
        if (_follower.Spline is { } spline)
        {
            _follower.RelativePosition = spline.GetRelativePosition(segment);
            _follower.SnapToSpline();
        }
    }

    public void ContinueMovement()
    {
        _follower.Speed = 25f;
        _follower.IsFollowing = true;
    }

    public void OnUpdate()
    {
        if (_follower is { IsFollowing: true, Spline: { } spline } && _follower.RelativePosition >= 1f && !_finishSent)
        {
            // The flag and the halt come before the signal, because a subscriber may at once set a
            // new spline and ride on. Done afterwards, they would stop that new ride and suppress
            // its end.
            _finishSent = true;
            Halt();
            _finished.OnNext(spline);
        }
    }

    protected override void OnCreated()
    {
        _follower = SceneObject.AddComponent<SplineFollower>();
        _follower.IsFollowing = false;
        _follower.ControlPointReached.Subscribe(OnPoint).AddTo(this);
    }

    private void OnPoint(SplinePoint point)
    {
        // A point with no control point, or with one already passed or to be skipped, is ridden
        // through without a stop or a signal.
        if (point.SceneObject.GetComponent<ControlPoint>() is not { IsPassed: false, ShoudBeSkipped: false } control)
        {
            return;
        }

        // Halts before signalling, so that a subscriber calling ContinueMovement straight away is
        // not stopped again.
        Halt();
        Stops.Add($"{point.Spline?.SceneObject.Name}/{point.SceneObject.Name}");
        _reached.OnNext(control);
    }

    private void Halt()
    {
        _follower.Speed = 0f;
        _follower.IsFollowing = false;
    }
}

/// <summary>An enemy that falls as soon as the control point it stands at is played.</summary>
public sealed class FallingEnemy : Enemy, ILevelEnemy, IUpdateCallback
{
    /// <summary>
    /// Shared by all instances, so the test's constructor sets it back to zero.
    /// </summary>
    public static int Fallen { get; set; }

    /// <summary>
    /// The members marked new hide those of Enemy. As the class names ILevelEnemy itself, calls
    /// through that interface land here, while calls through an Enemy reference still use the base
    /// members.
    /// </summary>
    public new bool IsAlive { get; private set; } = true;

    public new bool IsBoss => false;

    public new bool IsFlying => false;

    public new bool IsInBlackHole => false;

    public bool KillOutsideView => false;

    public System.Numerics.Vector3 ModelRootPosition => Transform.Position;

    public System.Numerics.Vector3 MiddleSpinePosition => Transform.Position;

    public void OnUpdate()
    {
        // The control point is looked up among the parents on each update while alive, so an enemy
        // outside any control point stays alive.
        if (IsAlive && SceneObject.GetComponentInParent<ControlPoint>() is { IsActivated: true })
        {
            Kill();
        }
    }

    public new void Kill()
    {
        // A second call changes nothing, so each enemy adds to Fallen once per life.
        if (IsAlive)
        {
            IsAlive = false;
            Fallen++;
        }
    }

    public void ActivateController()
    {
    }

    public void DeactivateController()
    {
    }

    public void ReviveController()
    {
    }

    public void EnableShardsAndProtection()
    {
    }

    public void DisableShardsAndProtection()
    {
    }
}

/// <summary>The first level of the first world ridden from its start to its win, and the next level loaded.</summary>
public sealed class WorldRideTests : GameTest
{
    /// <summary>
    /// Signals in the order they arrived. The test compares the whole list, so one signal more,
    /// fewer or out of place fails it.
    /// </summary>
    private readonly List<string> _events = new();
    private readonly List<LevelMetaData> _loaded = new();
    private readonly DynamicEnemyConfig _enemies;
    private readonly List<IDisposable> _subscriptions = new();

    public WorldRideTests()
    {
        // Stand-in enemies for the world's spawners, tied to a hand that neither side holds.
        var template = new SceneObject("Falling Enemy");
        template.AddComponent<FallingEnemy>();
        var hand = new HandConfig().Set("_id", "StandInHand");
        _enemies = new DynamicEnemyConfig().Set("_enemies", new List<DynamicEnemyData> { new() { Hand = hand, EnemyTemplate = template } });
        FallingEnemy.Fallen = 0;
        // Hooked before the test makes the level spawner, so the spawners already have their
        // enemies when the first world is played.
        SceneManager.SceneLoaded += GiveSpawnersEnemies;

        _subscriptions.Add(Hub.LevelLoadingCompleted.Subscribe(m => _loaded.Add(m)));
        _subscriptions.Add(Hub.LevelStartReached.Subscribe(_ => _events.Add("start reached")));
        _subscriptions.Add(Hub.LevelStarted.Subscribe(_ => _events.Add("started")));
        _subscriptions.Add(Hub.LevelStageStarted.Subscribe(_ => _events.Add("stage")));
        // Rounds to three decimals, so a step of one third is recorded as "progress 0.333".
        _subscriptions.Add(Hub.AddLevelProgress.Subscribe(p => _events.Add($"progress {p:0.###}")));
        _subscriptions.Add(Hub.PlayerFinished.Subscribe(_ => _events.Add("finished")));
        _subscriptions.Add(Hub.LevelComplete.Subscribe(_ => _events.Add("complete")));
    }

    protected override void Dispose(bool disposing)
    {
        // The event outlives this test. Left attached, the handler would go on changing the
        // spawners of scenes loaded by later tests.
        SceneManager.SceneLoaded -= GiveSpawnersEnemies;
        _subscriptions.ForEach(s => s.Dispose());
        base.Dispose(disposing);
    }

    [Fact]
    public void The_first_level_of_the_town_is_ridden_to_its_win_and_the_next_level_is_reached_along_its_entrance()
    {
        PlayerProfile.ActualLocationIndex = 0;
        PlayerProfile.LocationLevelIndex = 0;
        PlayerProfile.VisualLevelIndex = 0;
        // Taken before the ride, so that the reward can be checked as a difference whatever the
        // profile held.
        long coins = PlayerProfile.SoftCurrency;
        var order = AssetDatabase.Load<LocationOrderConfig>("configs/levels/LocationOrderConfig.asset.json");
        var rider = new SceneObject("Player").AddComponent<RidingPlayer>();
        new SceneObject("Pooler").AddComponent<Pooling.GenericPooler>();
        Designer.Make<LevelProgressHandler>("progress", ("_locationOrderConfig", order));
        Designer.Make<LevelSpawner>("spawner", ("_locationOrderConfig", order));

        StepUntil(() => _loaded.Count == 1, TimeSpan.FromSeconds(5));
        Assert.Equal("Town", order.GetLocation(0).GetLevel(0).SceneName);
        Assert.Equal(0, WorldLogic.Instance!.CurrentLevelIndex);

        Hub.RequestLevelStart.Fire();
        StepUntil(() => _events.Contains("complete"), TimeSpan.FromSeconds(30));

        // The level starts at its first stop (the first load puts the player there), then rides to the others.
        Assert.Equal(["Primary Route/Point 2", "Primary Route/Point 3", "Primary Route/Point 4"], rider.Stops);
        Assert.Equal(6, FallingEnemy.Fallen);
        // The three progress steps of a third add up to the whole level.
        Assert.Equal(
            ["start reached", "started", "stage", "progress 0.333", "stage", "stage", "progress 0.333", "stage", "progress 0.333", "finished", "complete"],
            _events);
        Assert.Equal(coins + order.GetLocation(0).GetLevel(0).CompletionReward, PlayerProfile.SoftCurrency);

        // The win screen's way on.
        Hub.LoadLevel.Fire();
        StepUntil(() => _loaded.Count == 2, TimeSpan.FromSeconds(5));
        Assert.Equal(1, _loaded[1].LocationLevelIndex);
        Assert.Equal(1, WorldLogic.Instance!.CurrentLevelIndex);

        // The next level of the same world is reached along its entrance route, which ends at its first stop.
        Hub.RequestLevelStart.Fire();
        // The list still holds the first level's entry, so the wait is for a second one. Contains
        // would be true at once.
        StepUntil(() => _events.Count(e => e == "start reached") == 2, TimeSpan.FromSeconds(10));
        var firstStop = WorldLogic.Instance.CurrentLevel!.GetFirstControlPoint()!.Transform.Position;
        Assert.True(System.Numerics.Vector3.Distance(firstStop, rider.Transform.Position) < 0.01f, $"{rider.Transform.Position} is not at {firstStop}");
        Assert.DoesNotContain(Logged, l => l.Level >= LogLevel.Warning);
    }

    private void GiveSpawnersEnemies(Scene scene, LoadSceneMode mode)
    {
        // Inactive spawners are included, so those in levels not yet switched on get their enemies
        // as well.
        foreach (var spawner in SceneObject.FindAll<DynamicEnemySpawner>(includeInactive: true))
        {
            spawner.Set("_dynamicEnemyConfig", _enemies);
        }
    }
}
