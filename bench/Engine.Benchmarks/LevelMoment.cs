using Autoplay;
using Data.Levels;
using Enemies;
using Enemies.Controllers;
using Engine.Data;
using Engine.Input;
using Engine.Physics;
using Hands;
using Levels;
using Levels.Special;
using Player;

namespace Engine.Benchmarks;

/// <summary>
/// A moment of play to measure: a stop of a spline level, or a stage of a boss level, of a world (its scene name).
/// <paramref name="Level"/> and <paramref name="Stop"/> count from 1: the stop is the control point's place on the
/// level's primary route, or the stage's place in a boss level's fight.
/// </summary>
public sealed record LevelSpot(string World, int Level, int Stop)
{
    public override string ToString() => $"{World} {Level}.{Stop}";
}

/// <summary>
/// The main scene booted as the App boots it and played, by the autoplay driver, up to a <see cref="LevelSpot"/>:
/// the stops before it are fought and won as a player would, and a special or boss level offered is played. There the driver is switched off, the player and the
/// stop's enemies (the boss too) are given a million health points so that every hit still lands and is counted
/// down but nobody dies, and the right hand (an aimed hand) is kept firing at the nearest of them. Chasers that come
/// within 4 m of the player are sent back to where they started, to walk at it again, so they never end the fight.
/// The stops before and after stay as the level shows them (the contents of three stops are shown at a time).
/// </summary>
internal sealed class LevelMoment : IDisposable
{
    private const float SendBackDistance = 4f;
    private const float Endless = 1e6f;
    private readonly List<Enemy> _enemies = new();
    private readonly List<ControlPoint> _points = new();
    private string _folder = "";
    private AimSteering? _steering;
    private int _sentBack;
    private string _state = "";
    private IDisposable? _offers;

    public PhysicsWorld Physics { get; private set; } = null!;

    /// <summary>The enemies of the moment (the boss among them).</summary>
    public IReadOnlyList<Enemy> Enemies => _enemies;

    /// <summary>The moment is busy: the hand fires, the enemies lose health and nobody died.</summary>
    public bool IsBusy { get; private set; }

    /// <summary>What the moment holds, for a report.</summary>
    public string Describe() =>
        $"{_enemies.Count} enemies, {Physics.BodyCount} physics bodies, {_sentBack} chasers sent back, busy {IsBusy} ({_state})";

    /// <summary>
    /// Boots, plays to <paramref name="spot"/> and runs 10 s of the moment; <paramref name="booted"/> may change
    /// the data right after the boot, before the first frame.
    /// </summary>
    public void Start(LevelSpot spot, Action? booted = null)
    {
        _folder = PlayedGame.Boot("eh-level-bench-");
        booted?.Invoke();
        Physics = EngineRuntime.Current.GetSystem<PhysicsWorld>();
        var order = AssetDatabase.Load<LocationOrderConfig>("configs/levels/LocationOrderConfig.asset.json");
        int location = Enumerable.Range(0, order.LocationsCount).FirstOrDefault(i => order.GetLocation(i).GetLevel(0).SceneName == spot.World, -1);
        if (location < 0 || spot.Level < 1 || spot.Level > order.GetLocation(location).LevelsCount)
        {
            throw new ArgumentException($"no level {spot.Level} in a world {spot.World}", nameof(spot));
        }

        PlayedGame.ChooseLevel(order, location, spot.Level);
        var driver = AutoplayDriver.Start();

        // A special or boss level is played, as though its offer were taken (the driver would decline it).
        bool offered = false;
        _offers = R3.ObservableSubscribeExtensions.Subscribe(global::Data.Hub.OfferSpecialLevelPlay, _ => offered = true);
        void Take()
        {
            if (offered)
            {
                offered = false;
                global::Data.Hub.SpecialLevelOfferDecided.OnNext(true);
            }
        }

        var progress = SceneObject.FindFirst<LevelProgressHandler>()!;
        var level = PlayedGame.Until(() =>
        {
            Take();
            return progress.LevelIsPlaying ? WorldLogic.Instance?.CurrentLevel : null;
        }, "the level did not start");
        if (WorldLogic.Instance!.CurrentLevelIndex != spot.Level - 1 || level.SceneObject.Scene?.Name != spot.World)
        {
            throw new InvalidOperationException($"level {WorldLogic.Instance.CurrentLevelIndex + 1} of {level.SceneObject.Scene?.Name} was loaded, not {spot}");
        }

        var player = PlayedGame.Until(() => PlayerController.Instance is { IsAlive: true } p ? p : null, "no player");
        ControlPoint? target = null;
        if (level.HasControlPoints)
        {
            level.GetControlPoints(_points);
            target = spot.Stop <= _points.Count ? _points[spot.Stop - 1] : throw new ArgumentException($"{spot}: the level has {_points.Count} stops", nameof(spot));
            if (!target.HasEnemies)
            {
                throw new InvalidOperationException($"{spot}: the stop has no enemies");
            }
        }
        else if (level is SpecialLevelLogic special && spot.Stop > special.Stages.Count)
        {
            throw new ArgumentException($"{spot}: the boss level has {special.Stages.Count} stages", nameof(spot));
        }

        Ride(spot, level, target, player, progress, Take);

        driver.Enabled = false;
        Gather(level, target);
        KeepAlive();
        float health = TotalHealth();
        var right = SceneObject.FindFirst<PlayerHandsController>()!.RightHandController as AimHandController
                    ?? throw new InvalidOperationException("the right hand is not an aimed hand");
        _steering = new AimSteering(right, _enemies, () => PlayerController.Instance!.Position);
        var finger = new ScriptedInput();
        finger.MouseUp();
        PlayedGame.Run(10);
        _steering.Press(finger);
        int working = 0;
        for (int i = 0; i < 600; i++)
        {
            Frame();
            working += right.IsWorking ? 1 : 0;
        }

        IsBusy = _enemies.Count > 0 && working > 0 && player.IsAlive && _enemies.TrueForAll(e => e.IsAlive) && TotalHealth() < health;
        _state = $"hand working {working} of 600 frames, player alive {player.IsAlive}, enemies alive {_enemies.Count(e => e.IsAlive)}, health {health:F0} -> {TotalHealth():F0}";
    }

    /// <summary>
    /// Plays with the driver until the player has stood at the moment's stop (or been in its stage) for 2 s. The
    /// player, and the moment's enemies ahead, are kept alive on the way (the driver shoots at whatever it sees), and
    /// chasers are sent back: one that reaches the player attacks, and an attack kills.
    /// </summary>
    private void Ride(LevelSpot spot, LevelLogic level, ControlPoint? target, PlayerController player, LevelProgressHandler progress, Action answerOffers)
    {
        float settled = 0f;
        try
        {
            PlayedGame.Until(() =>
            {
                answerOffers();
                if (player.CurrentHealth < Endless / 2f)
                {
                    player.Heal(Endless);
                }

                bool there = Arrived(level, target, spot.Stop, player);
                Gather(level, there ? target : level.GetCurrentControlPoint());
                SendChasersBack();
                if (there)
                {
                    KeepAlive();
                }
                else if (target is not null)
                {
                    foreach (var e in target.ActiveEnemies)
                    {
                        if (e.IsAlive && e.CurrentHealth < Endless / 2f)
                        {
                            e.Heal(Endless);
                        }
                    }
                }

                settled = there ? settled + PlayedGame.Dt : 0f;
                return settled >= 2f ? level : null;
            }, $"the player did not reach {spot}", 600f);
        }
        catch (InvalidOperationException e)
        {
            var point = level.GetCurrentControlPoint();
            throw new InvalidOperationException(
                $"{e.Message}: at stop {(point is null ? -1 : _points.IndexOf(point)) + 1} (played {point?.IsActivated}), player moving {player.IsMoving}, level playing {progress.LevelIsPlaying}, level {WorldLogic.Instance?.CurrentLevelIndex + 1}, stage {(level as SpecialLevelLogic)?.CurrentStageIndex + 1}",
                e);
        }
    }

    /// <summary>One frame: chasers near the player sent back, the finger moved onto the nearest enemy, the frame run.</summary>
    public void Frame()
    {
        SendChasersBack();
        _steering?.Steer();
        EngineRuntime.Current.Loop.RunFrame(PlayedGame.Dt);
    }

    /// <summary>At the stop (a stop of a spline level: its point is played and the player stands), or in the stage.</summary>
    private static bool Arrived(LevelLogic level, ControlPoint? target, int stop, PlayerController player) => target is not null
        ? level.GetCurrentControlPoint() == target && target.IsActivated && !player.IsMoving && !player.IsCheckingDirection
        : level is SpecialLevelLogic { IsPlaying: true } special && special.CurrentStageIndex == stop - 1;

    /// <summary>The moment's enemies: the stop's (or stage's) active ones and the boss.</summary>
    private void Gather(LevelLogic level, ControlPoint? target)
    {
        _enemies.Clear();
        if (target is not null)
        {
            _enemies.AddRange(target.ActiveEnemies);
        }
        else
        {
            level.GetActiveEnemies(_enemies);
        }

        var boss = target is not null ? target.Boss : level.HasControlPoints ? null : level.Boss;
        if (boss is not null && !_enemies.Contains(boss))
        {
            _enemies.Add(boss);
        }

        _enemies.RemoveAll(e => !e.IsAlive);
    }

    private void KeepAlive()
    {
        foreach (var e in _enemies)
        {
            if (e.CurrentHealth < Endless / 2f)
            {
                e.Heal(Endless);
            }
        }
    }

    private void SendChasersBack()
    {
        var at = PlayerController.Instance!.Position;
        for (int i = 0; i < _enemies.Count; i++)
        {
            var enemy = _enemies[i];
            var d = enemy.Position - at;
            if (enemy.Controller is ChaserController && d.X * d.X + d.Z * d.Z < SendBackDistance * SendBackDistance)
            {
                ILevelEnemy level = enemy;
                level.ReviveController();
                level.ActivateController();
                _sentBack++;
            }
        }
    }

    private float TotalHealth()
    {
        float sum = 0f;
        foreach (var e in _enemies)
        {
            sum += e.CurrentHealth;
        }

        return sum;
    }

    public void Dispose()
    {
        _offers?.Dispose();
        PlayedGame.Shut(_folder);
    }
}
