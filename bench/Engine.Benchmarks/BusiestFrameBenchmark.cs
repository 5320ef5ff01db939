using System.Numerics;
using BenchmarkDotNet.Attributes;
using Data.Levels;
using Enemies;
using Enemies.Controllers;
using Engine.Data;
using Engine.Input;
using Engine.Physics;
using Engine.Platform;
using Engine.Ui;
using Hands;
using Levels;
using Player;
using Profile;
using Projectiles;
using UI.Screens;

namespace Engine.Benchmarks;

/// <summary>
/// The heaviest frame of the first world: the main scene booted as the App boots it (headless, a fresh data
/// folder), PLAY pressed on the Town's fourth level (past the passive ones), the player standing at its first stop
/// with both of the stop's enemies awake and the new player's hands on, the right one held on the nearest enemy's
/// chest so it fires: shots fly and hit, hit and condition effects play and the enemies' bones are pushed. Chasers
/// walk at the player (one that comes within 4 m is sent back to where it started, to walk again); gunners shoot
/// at it. The player and the enemies get a million health points, so hits keep landing and nobody dies.
/// One frame of 1/60 s in that steady state against one physics step of 0.02 s of the same world alone.
/// </summary>
[MemoryDiagnoser]
public class BusiestFrameBenchmark
{
    private readonly BusyTown _town = new();

    /// <summary>The kind of enemy the stop spawns.</summary>
    [Params("Chaser", "Gunner")]
    public string Enemy { get; set; } = "Chaser";

    [GlobalSetup]
    public void Setup() => _town.Start(Enemy);

    [GlobalCleanup]
    public void Cleanup() => _town.Dispose();

    [Benchmark(Baseline = true)]
    public void PhysicsStep() => _town.Physics.Simulate(0.02f);

    [Benchmark]
    public void Frame() => _town.Frame();
}

/// <summary>The Town booted, played to its first stop and kept busy frame after frame.</summary>
internal sealed class BusyTown : IDisposable
{
    private const float SendBackDistance = 4f;
    private readonly List<Enemy> _enemies = new();
    private string _folder = "";
    private ScriptedInput _input = null!;
    private AimHandController _right = null!;
    private AimSteering _steering = null!;
    private int _sentBack;

    public PhysicsWorld Physics { get; private set; } = null!;

    /// <summary>Boots the main scene, plays to the first stop of a level whose stops spawn <paramref name="enemy"/> and runs 10 s of it.</summary>
    public void Start(string enemy)
    {
        _folder = PlayedGame.Boot("eh-busy-bench-");
        Physics = EngineRuntime.Current.GetSystem<PhysicsWorld>();
        PlayerProfile.LocationLevelIndex = 3;
        PlayerProfile.VisualLevelIndex = 3;
        var config = AssetDatabase.Load<DynamicEnemyConfig>("configs/levels/DynamicEnemyConfig.asset.json");
        var only = config.Enemies.FirstOrDefault(e => e.EnemyTemplate?.Name == enemy) ?? throw new ArgumentException($"no enemy {enemy}", nameof(enemy));
        config.SetField("_enemies", new List<DynamicEnemyData> { only });

        _input = new ScriptedInput();
        PlayedGame.PressPlay(_input);
        var level = PlayedGame.Until(() => WorldLogic.Instance?.CurrentLevel, "the level did not start");
        var player = PlayedGame.Until(() => PlayerController.Instance is { IsAlive: true } p ? p : null, "no player");
        PlayedGame.Until(() => level.GetCurrentControlPoint() is { IsActivated: true } && !player.IsMoving && !player.IsCheckingDirection ? level : null,
            "the player did not reach its first stop");
        _enemies.AddRange(level.GetCurrentControlPoint()!.ActiveEnemies);
        if (_enemies.Count == 0)
        {
            throw new InvalidOperationException("the stop has no enemies");
        }

        // Out of reach of death through health alone: every hit still lands and is counted down.
        player.Heal(1e6f);
        foreach (var e in _enemies)
        {
            e.Heal(1e6f);
        }

        float health = TotalHealth();
        _right = SceneObject.FindFirst<PlayerHandsController>()!.RightHandController as AimHandController
                 ?? throw new InvalidOperationException("the right hand is not an aimed hand");
        _steering = new AimSteering(_right, _enemies, () => PlayerController.Instance!.Position);
        _steering.Press(_input);
        int enemyShots = 0;
        for (int i = 0; i < 600; i++)
        {
            Frame();
            enemyShots = Math.Max(enemyShots, ProjectilesHandler.Instance?.Count ?? 0);
        }

        bool busy = _right.IsWorking && player.IsAlive && _enemies.TrueForAll(e => e.IsAlive) && TotalHealth() < health
                    && (enemy != "Chaser" || _sentBack > 0) && (enemy != "Gunner" || enemyShots > 0);
        if (!busy)
        {
            throw new InvalidOperationException(
                $"the stop is not busy: hand working {_right.IsWorking}, player alive {player.IsAlive}, enemies' health {health} -> {TotalHealth()}, {_sentBack} chasers sent back, {enemyShots} enemy shots");
        }
    }

    /// <summary>One frame: chasers near the player sent back, the finger moved onto the nearest enemy, the frame run.</summary>
    public void Frame()
    {
        SendChasersBack();
        _steering.Steer();
        EngineRuntime.Current.Loop.RunFrame(PlayedGame.Dt);
    }

    /// <summary>Sends a chaser that came near the player back to where it started, to walk at the player again.</summary>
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

    public void Dispose() => PlayedGame.Shut(_folder);
}
