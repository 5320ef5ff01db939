/*
 * Runs one wave of a boss fight: enemies placed under a content root, plus ones spawned to suit
 * the selected hands. Initialize collects the placed enemies, EnableStage spawns and shows the
 * wave and listens for hand changes, and Play sets the boss's target health, sets its shield and
 * starts the updates that kill strays. IsCompleted is polled from outside. The enemy and damagable
 * lists are shared with SpawnedEnemies, which adds to them and removes from them, while the boss
 * is kept out of both and appended by the queries.
 */
using System.Numerics;
using Data;
using Data.Contracts;
using Data.Levels;
using Enemies;
using Engine;
using Engine.Rendering;
using Envirnoment;
using FX;
using Pooling;
using Profile;
using R3;
using SignalsFramework;
using UpdateSys;
using Utility;

namespace Levels.Special;

/// <summary>
/// A wave of enemies that must all die while the boss also loses a set share of its maximum health. The boss's
/// shield is raised once it has lost that share, so the rest of the wave has to be cleared before it can be hurt
/// again.
/// </summary>
public class WaveStage : LevelStage, IUpdatable
{
    private const float ViewportMargin = 0.05f;

    [Serialized] private Enemy? _boss;
    /// <summary>
    /// A fraction of the boss's maximum health, not of what it has left.
    /// </summary>
    [Serialized] private float _bossDamage = 0.25f;
    [Serialized] private SceneObject? _contentRoot;
    [Serialized] private int _rewardForEnemy = 10;
    [Serialized] private DynamicEnemyConfig? _dynamicEnemyConfig;
    [Serialized] private List<Transform> _dynamicEnemyPoints = new();
    [Serialized] private List<DynamicEnemySpawner> _dynamicEnemySpawners = new();

    private readonly List<Enemy> _enemies = new();
    private readonly List<IDamagable> _damagables = new();
    private readonly List<ITargetable> _targetables = new();
    private readonly SpawnedEnemies _spawned;
    private Camera? _mainCamera;
    private float _targetBossHealth;
    /// <summary>
    /// Each of these flags lets its scan of the content root run once; afterwards the lists change
    /// only by pruning and by spawned enemies coming and going.
    /// </summary>
    private bool _enemiesFound;
    private bool _damagablesFound;
    private bool _targetablesFound;
    private bool _registered;
    /// <summary>
    /// Set by Revive and cleared by Stop; while it is set, Play keeps the old target health.
    /// </summary>
    private bool _isRevive;
    private SerialDisposable? _hubEventsSub;

    // Bound to this component's life, so a world thrown away without callbacks still lets go of the hub.
    private SerialDisposable HubEvents => _hubEventsSub ??= new SerialDisposable().AddTo(this);

    /// <summary>
    /// Done in the constructor because a field initialiser cannot refer to other instance fields.
    /// Both objects must go on using these same two list instances.
    /// </summary>
    public WaveStage() => _spawned = new SpawnedEnemies(_enemies, _damagables);

    /// <summary>World units below the stage from which an enemy counts as fallen.</summary>
    public const float UnderPointMaxDistance = 3.0f;

    public Enemy? Boss => _boss;

    /// <summary>The boss health this stage's attempt waits for.</summary>
    public float TargetBossHealth => _targetBossHealth;

    public SceneObject? ContentRoot => _contentRoot;

    public int RewardForEnemy => _rewardForEnemy;

    /// <summary>Every enemy of the wave is dead and the boss has lost its share (or is dead).</summary>
    public override bool IsCompleted
    {
        get
        {
            foreach (var enemy in _enemies)
            {
                // Dead enemies may stay in the list, so the test is on life and not on the list
                // being empty. An enemy that is not an ILevelEnemy never holds the stage up.
                if (IsLiving(enemy))
                {
                    return false;
                }
            }

            return BossDamagedEnough;
        }
    }

    /// <summary>
    /// Without a boss, or with one that is not an ILevelEnemy, the first test is already true and
    /// only the wave counts. That test also guards the later reads of _boss against null.
    /// </summary>
    private bool BossDamagedEnough => _boss is not ILevelEnemy boss || _boss.IsDestroyed || !boss.IsAlive || boss.CurrentHealth <= _targetBossHealth;

    public override void Initialize()
    {
        // Read before the early return, so a repeated call refreshes the camera even though the
        // enemies are not collected again.
        _mainCamera = Camera.Main;
        if (_contentRoot is null || _enemiesFound)
        {
            return;
        }

        _enemiesFound = true;
        _contentRoot.GetComponentsInChildren(_enemies, includeInactive: true);
        if (_boss is not null)
        {
            // The boss may stand under the content root; left in the list, it would have to die
            // for the stage to complete and would pay the reward for a wave enemy.
            _enemies.Remove(_boss);
        }
    }

    public override void EnableStage()
    {
        _contentRoot?.SetActive(true);
        if (_contentRoot is not null)
        {
            if (!_damagablesFound)
            {
                _damagablesFound = true;
                var found = new List<IDamagable>();
                _contentRoot.GetComponentsInChildren(found, includeInactive: true);
                foreach (var damagable in found)
                {
                    // Merging skips damagables already listed and leaves out the boss, which
                    // GetDamagables appends itself.
                    if (!_damagables.Contains(damagable) && !ReferenceEquals(damagable, _boss))
                    {
                        _damagables.Add(damagable);
                    }
                }
            }

            // Spawning comes first so that the new enemies get their shards and protection in the
            // same pass as the placed ones.
            SpawnDynamicEnemies();
            EnableEnemies();
        }

        DropHubEvents();
        // Either hand changing runs the spawn step again, which does nothing while the present
        // enemies still suit the hands.
        HubEvents.Disposable = Disposable.Combine(
            Hub.LeftHandChanged.Subscribe(_ => SpawnDynamicEnemies()),
            Hub.RightHandChanged.Subscribe(_ => SpawnDynamicEnemies()));
    }

    public override void DisableStage()
    {
        // Dropped first, so a hand change cannot spawn enemies into a disabled stage.
        DropHubEvents();
        foreach (var enemy in _enemies)
        {
            if (enemy.IsDestroyed)
            {
                continue;
            }

            // Each enemy is switched off itself, not just through the content root, because
            // EnableEnemies plays the spawn effect only for enemies whose own ActiveSelf is false.
            enemy.SceneObject.SetActive(false);
            (enemy as ILevelEnemy)?.DisableShardsAndProtection();
        }

        _contentRoot?.SetActive(false);
    }

    public override void Play()
    {
        if (!_isRevive && _boss is ILevelEnemy boss && !_boss.IsDestroyed)
        {
            // With a maximum of 1000, health of 900 and a share of 0.25 the target is 650. At a
            // health of 200 the result would be -50 and is clamped to 0, so the boss has to lose
            // all it has left.
            _targetBossHealth = Math.Clamp(boss.CurrentHealth - boss.MaxHealth * _bossDamage, 0f, boss.MaxHealth);
        }

        if (_boss is ILevelEnemy shielded && !_boss.IsDestroyed)
        {
            // Stop leaves the shield raised, so it must be lowered for the boss to be hurt. After
            // a revival the share may already be lost, and then the shield stays up.
            if (BossDamagedEnough)
            {
                shielded.RaiseShield();
            }
            else
            {
                shielded.LowerShield();
            }
        }

        foreach (var enemy in _enemies)
        {
            if (!enemy.IsDestroyed)
            {
                (enemy as ILevelEnemy)?.ActivateController();
            }
        }

        if (!_registered)
        {
            _registered = true;
            this.StartUpdate();
        }
    }

    public void OnSystemUpdate(float deltaTime)
    {
        // Testing ShieldRaised keeps this from raising the shield again on each update once the
        // share is lost.
        if (BossDamagedEnough && _boss is ILevelEnemy { IsAlive: true, ShieldRaised: false } boss && !_boss.IsDestroyed)
        {
            boss.RaiseShield();
        }

        // An index loop tolerates a change to the list while Kill runs, where a foreach would
        // throw.
        for (int i = 0; i < _enemies.Count; i++)
        {
            if (_enemies[i] is { IsDestroyed: false } enemy && enemy is ILevelEnemy { IsAlive: true } levelEnemy && ShouldKill(levelEnemy))
            {
                levelEnemy.Kill();
            }
        }
    }

    public override void Stop()
    {
        // Play sets a new target health next time, unless Revive is called in between.
        _isRevive = false;
        if (_boss is ILevelEnemy boss && !_boss.IsDestroyed)
        {
            boss.RaiseShield();
        }

        foreach (var enemy in _enemies)
        {
            if (!enemy.IsDestroyed)
            {
                (enemy as ILevelEnemy)?.DeactivateController();
            }
        }

        StopUpdates();
    }

    public override void Revive()
    {
        // The next Play then keeps the target, so damage done to the boss before the player fell
        // still counts.
        _isRevive = true;
        foreach (var enemy in _enemies)
        {
            if (!enemy.IsDestroyed && enemy is ILevelEnemy { IsAlive: true, IsFlying: false, IsInBlackHole: false } levelEnemy)
            {
                levelEnemy.ReviveController();
            }
        }
    }

    public override void OnEnemyDied(Enemy enemy)
    {
        // The boss is not in the list, so its death pays nothing here. A reward of zero or less
        // also leaves out the coin.
        if (_rewardForEnemy <= 0 || !HasEnemy(enemy))
        {
            return;
        }

        PlayerProfile.SoftCurrency += _rewardForEnemy;
        // The currency is credited above whether or not a coin template exists; the coin is placed
        // separately.
        if (TemplateReferences.Instance?.Coin is { } coin)
        {
            var at = enemy is ILevelEnemy levelEnemy ? levelEnemy.MiddleSpinePosition : enemy.Transform.Position;
            PoolingExt.Pool<LootObject>(coin, at);
        }
    }

    public override void GetDamagables(List<IDamagable> buffer)
    {
        // Pruning also drops damagables whose health ran out, whereas GetEnemies can still return
        // dead enemies that are not destroyed.
        Prune();
        buffer.Clear();
        buffer.AddRange(_damagables);
        if (_boss is IDamagable boss && !_boss.IsDestroyed)
        {
            buffer.Add(boss);
        }
    }

    public override void GetEnemies(List<Enemy> buffer)
    {
        Prune();
        buffer.Clear();
        buffer.AddRange(_enemies);
        if (_boss is { IsDestroyed: false } boss)
        {
            buffer.Add(boss);
        }
    }

    public override void GetTargetables(List<ITargetable> buffer)
    {
        // Scanned at the first query rather than at enabling. Enemies spawned later are missing
        // from this list, so AddTargetables supplies them and skips those the scan did find.
        if (!_targetablesFound && _contentRoot is not null)
        {
            _targetablesFound = true;
            _contentRoot.GetComponentsInChildren(_targetables, includeInactive: true);
        }

        Prune();
        buffer.Clear();
        buffer.AddRange(_targetables);
        _spawned.AddTargetables(buffer);
    }

    public override void GetObjectsOfType<T>(List<T> buffer)
    {
        buffer.Clear();
        // Searched afresh on each call and only below the content root, unlike the other queries,
        // which use the kept lists.
        _contentRoot?.GetComponentsInChildren(buffer, includeInactive: true);
    }

    public override bool HasEnemy(Enemy enemy) => _enemies.Contains(enemy);

    protected override void OnDisabled()
    {
        StopUpdates();
        DropHubEvents();
    }

    protected override void OnDestroyed()
    {
        StopUpdates();
        DropHubEvents();
    }

    private static bool IsLiving(Enemy enemy) => !enemy.IsDestroyed && enemy is ILevelEnemy { IsAlive: true };

    private bool ShouldKill(ILevelEnemy enemy)
    {
        // With the stage at height 10, a spine at 6.5 is 3.5 below and the enemy is killed; at
        // exactly 7 it is spared.
        if (Transform.Position.Y - enemy.MiddleSpinePosition.Y > UnderPointMaxDistance)
        {
            return true;
        }

        // Without a live camera only the height rule above applies.
        if (_mainCamera is not { IsDestroyed: false } camera)
        {
            return false;
        }

        // Both points must be out of view, so an enemy that is partly visible at either one
        // survives.
        return !InView(camera.WorldToViewportPoint(enemy.ModelRootPosition))
               && !InView(camera.WorldToViewportPoint(enemy.MiddleSpinePosition));
    }

    /// <summary>
    /// The margin widens the visible range of 0 to 1 on both axes, so an X of 1.04 is still in view
    /// and 1.06 is not. Z must be positive because a point behind the camera can still project into
    /// that range.
    /// </summary>
    private static bool InView(Vector3 viewport) =>
        viewport.X > -ViewportMargin && viewport.X < 1f + ViewportMargin
        && viewport.Y > -ViewportMargin && viewport.Y < 1f + ViewportMargin
        && viewport.Z > 0f;

    /// <summary>Every enemy of the wave that waits switched off appears with the spawn effect, shards and protection on.</summary>
    private void EnableEnemies()
    {
        foreach (var enemy in _enemies)
        {
            if (enemy.IsDestroyed)
            {
                continue;
            }

            if (!enemy.SceneObject.ActiveSelf)
            {
                PlaySpawnEffect(enemy);
                enemy.SceneObject.SetActive(true);
            }

            (enemy as ILevelEnemy)?.EnableShardsAndProtection();
        }
    }

    private static void PlaySpawnEffect(Enemy enemy)
    {
        if (TemplateReferences.Instance?.EnemySpawnFX is not { } template)
        {
            return;
        }

        var fx = PoolingExt.Pool<ParticleFX>(template);
        fx.SetPosition(enemy is ILevelEnemy levelEnemy ? levelEnemy.ModelRootPosition : enemy.Transform.Position);
        fx.Play();
    }

    private void SpawnDynamicEnemies()
    {
        // Tested before TryRenew, which destroys the previous enemies and remembers the new
        // template as it answers.
        if (_dynamicEnemyPoints.Count == 0 && _dynamicEnemySpawners.Count == 0)
        {
            return;
        }

        // A null template still means the old enemies are gone and out of the shared lists; the
        // wave then goes on without dynamic ones.
        if (_dynamicEnemyConfig is not { } config || !_spawned.TryRenew(config, out var template) || template is null)
        {
            return;
        }

        foreach (var point in _dynamicEnemyPoints)
        {
            if (point is null || point.IsDestroyed)
            {
                continue;
            }

            var created = SceneObject.Instantiate(template, point.Position, FacingStage(point.Position), point);
            if (created.GetComponentInChildren<Enemy>(includeInactive: true) is { } enemy)
            {
                AddSpawned(enemy, created);
            }
        }

        foreach (var spawner in _dynamicEnemySpawners)
        {
            if (spawner is null || spawner.IsDestroyed)
            {
                continue;
            }

            if (spawner.Spawn(template, FacingStage(spawner.Transform.Position)) is { } enemy)
            {
                // The enemy may sit deep inside what the spawner created, so the topmost object
                // below the spawner is kept as the one to destroy later.
                AddSpawned(enemy, SpawnedEnemies.RootUnder(enemy, spawner.Transform));
            }
        }
    }

    private Quaternion FacingStage(Vector3 from)
    {
        var look = ControlPointPosition - from;
        // Dropping the height difference keeps the enemy upright: from (3, 2, 4) towards a stage
        // at the origin the direction is (-3, 0, -4).
        look.Y = 0f;
        return Quat.LookRotation(look, Vector3.UnitY);
    }

    private void AddSpawned(Enemy enemy, SceneObject root)
    {
        _spawned.Add(enemy, root);
        PlaySpawnEffect(enemy);
    }

    // Targets that were destroyed or returned to their pools are no longer part of the wave; dead enemies stay
    // listed (they count as dead for completion).
    private void Prune() => _spawned.PruneGone(_targetables);

    private void StopUpdates()
    {
        if (_registered)
        {
            _registered = false;
            this.StopUpdate();
        }
    }

    private void DropHubEvents()
    {
        // Assigning null disposes the held subscriptions. Using the field instead of HubEvents
        // avoids creating the holder just to empty it.
        _hubEventsSub?.Disposable = null;
    }
}
