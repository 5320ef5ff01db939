/*
 * Runs one stop of a level where enemies have to be beaten. Initialize collects the enemies and
 * settles which one is the boss, ToggleContent shows the scene and fills the lists of targets and
 * interactive objects, and Play wakes the enemies. From then on OnSystemUpdate looks through the
 * enemy list until nobody in it is alive, and reports the pass. The enemy and damagable lists are
 * shared with SpawnedEnemies, so they are changed in place and never replaced. The searches that
 * fill the lists run once, each behind its own flag.
 */
using System.Numerics;
using Data;
using Data.Contracts;
using Enemies;
using Enemies.Controllers;
using Engine;
using Engine.Rendering;
using Envirnoment;
using Envirnoment.Interactables;
using Pooling;
using R3;
using SignalsFramework;
using UpdateSys;

namespace Levels.Spline;

/// <summary>
/// A stop with enemies: found under its content root, an optional boss, enemies spawned to suit the selected
/// hands, and interactive objects the player can set off against them. It is cleared when none of its enemies is alive; it then adds its share of progress and raises
/// <see cref="ControlPoint.Passed"/>.
/// </summary>
public class BaseControlPoint : ControlPoint, IUpdatable
{
    [Serialized] private SceneObject? _contentRoot;
    [Serialized] private Enemy? _boss;
    [Serialized] private List<DynamicEnemySpawner> _dynamicEnemySpawners = new();
    [Serialized] private List<DynamicInteractableObject> _dynamicInteractables = new();
    [Serialized] private List<InteractableObject> _interactables = new();

    /// <summary>
    /// Handed to SpawnedEnemies together with _damagables, so both sides work on the same two
    /// instances. ActiveEnemies returns this list itself, not a copy.
    /// </summary>
    private readonly List<Enemy> _enemies = new();
    private readonly List<IDamagable> _damagables = new();
    private readonly List<ITargetable> _targetables = new();
    private readonly SpawnedEnemies _spawned;
    private bool _enemiesFound;
    private bool _damagablesFound;
    private bool _targetablesFound;
    private bool _interactablesFound;
    private bool _dynamicInteractablesFound;
    /// <summary>
    /// True from StartUpdate to StopUpdate, which keeps the two calls paired however often Play and
    /// Stop run.
    /// </summary>
    private bool _registered;
    private SerialDisposable? _hubEventsSub;

    // Bound to this component's life, so a world thrown away without callbacks still lets go of the hub.
    private SerialDisposable HubEvents => _hubEventsSub ??= new SerialDisposable().AddTo(this);

    public BaseControlPoint() => _spawned = new SpawnedEnemies(_enemies, _damagables);

    /// <summary>
    /// Spawners count before they have produced anyone, so a point that has only spawners still
    /// gets a share of progress and is not passed at once in Play.
    /// </summary>
    public override bool HasEnemies => _enemies.Count > 0 || _dynamicEnemySpawners.Count > 0;

    public override List<Enemy> ActiveEnemies => _enemies;

    public override bool HasBoss => _boss is not null;

    public override Enemy? Boss => _boss;

    public IReadOnlyList<InteractableObject> Interactables => _interactables;

    public IReadOnlyList<DynamicInteractableObject> DynamicInteractables => _dynamicInteractables;

    protected override void OnCreated() => ToggleContent(false);

    protected override void OnDisabled() => DropHubEvents();

    protected override void OnDestroyed()
    {
        DropHubEvents();
        StopUpdates();
    }

    public override void Initialize(Camera? mainCamera)
    {
        base.Initialize(mainCamera);
        // Without a content root nothing is collected, and an authored boss stays out of _enemies;
        // the methods that report enemies and damagables add it themselves.
        if (_contentRoot is null || _enemiesFound)
        {
            return;
        }

        _enemiesFound = true;
        _contentRoot.GetComponentsInChildren(_enemies, includeInactive: true);
        if (_boss is not null)
        {
            // An authored boss may stand outside the content root. It has to be in the list,
            // because OnSystemUpdate waits only for enemies found there.
            if (!_enemies.Contains(_boss))
            {
                _enemies.Add(_boss);
            }
        }
        else
        {
            // With no authored boss, the first enemy in list order that calls itself one is taken.
            foreach (var enemy in _enemies)
            {
                if (enemy is ILevelEnemy { IsBoss: true })
                {
                    _boss = enemy;
                    break;
                }
            }
        }
    }

    public override void ToggleContent(bool state)
    {
        _contentRoot?.SetActive(state);
        // Placeholders are toggled one by one besides the root, because an authored one need not
        // stand under it.
        foreach (var placeholder in _dynamicInteractables)
        {
            placeholder?.ToggleObject(state);
        }

        if (state)
        {
            FindInteractables();
            // The search goes into a separate list and adds only what is missing, so entries
            // already in the shared _damagables are kept and none is doubled.
            if (_contentRoot is not null && !_damagablesFound)
            {
                _damagablesFound = true;
                var found = new List<IDamagable>();
                _contentRoot.GetComponentsInChildren(found, includeInactive: true);
                foreach (var damagable in found)
                {
                    if (!_damagables.Contains(damagable))
                    {
                        _damagables.Add(damagable);
                    }
                }
            }

            // Has to come after the root is switched on: spawning does nothing while the root is
            // inactive in the hierarchy.
            SpawnDynamicEnemies();
            foreach (var enemy in _enemies)
            {
                (enemy as ILevelEnemy)?.EnableShardsAndProtection();
            }

            DropHubEvents();
            // While the content is shown, a change of either hand runs the spawning again. Both
            // subscriptions sit in one disposable, so hiding, disabling or destroying the point
            // drops them together.
            HubEvents.Disposable = Disposable.Combine(
                Hub.LeftHandChanged.Subscribe(_ => SpawnDynamicEnemies()),
                Hub.RightHandChanged.Subscribe(_ => SpawnDynamicEnemies()));
        }
        else
        {
            foreach (var enemy in _enemies)
            {
                // The boss is recognised both by its own flag and by being _boss, since an
                // authored boss need not carry the flag.
                if (enemy is ILevelEnemy { IsBoss: false } levelEnemy && enemy != _boss)
                {
                    levelEnemy.DisableShardsAndProtection();
                }
            }

            DropHubEvents();
        }
    }

    public override void Play()
    {
        if (IsActivated)
        {
            return;
        }

        base.Play();
        // Nothing to fight: the point passes inside this call and adds no progress, as its share
        // is 0.
        if (!HasEnemies)
        {
            IsPassed = true;
            Passed.Fire();
            return;
        }

        // Gone enemies leave the list first, so the loops below do not wake them.
        PruneGone();
        if (!IsPassive)
        {
            foreach (var enemy in _enemies)
            {
                if (enemy != _boss)
                {
                    (enemy as ILevelEnemy)?.ActivateController();
                }
            }
        }
        else
        {
            LetInHiddenEnemies();
        }

        // The boss is activated at a passive point too; only the other enemies are held back
        // there.
        if (_boss is { IsDestroyed: false } boss)
        {
            (boss as ILevelEnemy)?.ActivateController();
            Hub.BossArrived.Fire(boss);
        }

        if (!_registered)
        {
            _registered = true;
            this.StartUpdate();
        }
    }

    /// <summary>
    /// A passive point's enemies stand still, but one that waits out of sight until its controller starts (the
    /// spider on its rope) still drops in, without fighting: hidden, it could never be killed and the point never
    /// cleared.
    /// </summary>
    private void LetInHiddenEnemies()
    {
        foreach (var enemy in _enemies)
        {
            if (enemy != _boss && enemy is { IsDestroyed: false, IsAlive: true } && enemy.Controller is SpiderController { IsShown: false } spider)
            {
                spider.Activate();
                spider.Deactivate();
            }
        }
    }

    /// <summary>
    /// The pass is found by looking, not by OnEnemyDied, which does nothing here. An empty list
    /// passes as well, so spawners that produced nobody do not hold the player up, and neither does
    /// an entry that is not an ILevelEnemy.
    /// </summary>
    public void OnSystemUpdate(float deltaTime)
    {
        if (!IsActivated)
        {
            return;
        }

        PruneGone();
        foreach (var enemy in _enemies)
        {
            if (enemy is ILevelEnemy { IsAlive: true })
            {
                return;
            }
        }

        // Updates end first so that the pass is reported once. Progress is sent before Passed, so
        // it is already counted when the level reacts by ending the stage.
        StopUpdates();
        Hub.AddLevelProgress.Fire(Progress);
        IsPassed = true;
        Passed.Fire();
    }

    public override void Stop()
    {
        base.Stop();
        StopUpdates();
        if (_boss is { IsDestroyed: false } boss)
        {
            (boss as ILevelEnemy)?.DeactivateController();
            Hub.BossGone.Fire(boss);
        }

        // The list is not pruned here, hence the check for destroyed enemies. The living ones stay
        // in it, where Revive looks for them.
        foreach (var enemy in _enemies)
        {
            if (enemy != _boss && !enemy.IsDestroyed)
            {
                (enemy as ILevelEnemy)?.DeactivateController();
            }
        }
    }

    public override void Revive()
    {
        foreach (var enemy in _enemies)
        {
            // Enemies that are dead, flying, caught in a black hole or destroyed are left as they
            // are.
            if (enemy is ILevelEnemy { IsAlive: true, IsFlying: false, IsInBlackHole: false } levelEnemy && !enemy.IsDestroyed)
            {
                levelEnemy.ReviveController();
            }
        }
    }

    /// <summary>Clears <paramref name="buffer"/> and adds the point's enemies, then its boss.</summary>
    public void GetEnemies(List<Enemy> buffer)
    {
        buffer.Clear();
        buffer.AddRange(_enemies);
        // The boss is missing from _enemies when the point has no content root.
        if (_boss is not null && !buffer.Contains(_boss))
        {
            buffer.Add(_boss);
        }
    }

    public bool ContainsEnemy(Enemy enemy) => _enemies.Contains(enemy);

    public override void GetDamagables(List<IDamagable> buffer)
    {
        PruneGone();
        buffer.Clear();
        buffer.AddRange(_damagables);
        if (_boss is IDamagable boss && !buffer.Contains(boss))
        {
            buffer.Add(boss);
        }

        // What a placeholder holds is asked for on each call and not stored in _damagables, so the
        // buffer follows the object it has now.
        foreach (var placeholder in _dynamicInteractables)
        {
            if (placeholder?.CurrentObject is { IsDestroyed: false } current && !buffer.Contains(current))
            {
                buffer.Add(current);
            }
        }
    }

    /// <summary>
    /// With no root it returns before setting the flags. Authored entries are tied to this point
    /// along with the found ones, as both loops run over the merged lists.
    /// </summary>
    private void FindInteractables()
    {
        if (_contentRoot is null)
        {
            return;
        }

        if (!_interactablesFound)
        {
            _interactablesFound = true;
            AddFound(_interactables);
            foreach (var interactable in _interactables)
            {
                if (interactable is not null)
                {
                    interactable.TargetPoint = this;
                }
            }
        }

        if (!_dynamicInteractablesFound)
        {
            _dynamicInteractablesFound = true;
            AddFound(_dynamicInteractables);
            foreach (var placeholder in _dynamicInteractables)
            {
                placeholder?.Init(this);
            }
        }
    }

    // The authored list, then whatever else stands under the content root.
    private void AddFound<T>(List<T> list) where T : class
    {
        var found = new List<T>();
        _contentRoot!.GetComponentsInChildren(found, includeInactive: true);
        foreach (var item in found)
        {
            if (!list.Contains(item))
            {
                list.Add(item);
            }
        }
    }

    public override void GetTargetables(List<ITargetable> buffer)
    {
        // Filled on the first request and not when the content is shown. Targets of spawned
        // enemies are kept apart and appended by SpawnedEnemies.
        if (!_targetablesFound && _contentRoot is not null)
        {
            _targetablesFound = true;
            _contentRoot.GetComponentsInChildren(_targetables, includeInactive: true);
        }

        PruneGone();
        buffer.Clear();
        buffer.AddRange(_targetables);
        _spawned.AddTargetables(buffer);
    }

    public override void GetObjectsOfType<T>(List<T> buffer)
    {
        buffer.Clear();
        _contentRoot?.GetComponentsInChildren(buffer, includeInactive: true);
    }

    public override void OnEnemyDied(Enemy enemy)
    {
    }

    private void SpawnDynamicEnemies()
    {
        if (_contentRoot is not { ActiveInHierarchy: true } || _dynamicEnemySpawners.Count == 0)
        {
            return;
        }

        // The first spawner's config decides the template for all of them. If TryRenew declines,
        // nothing is spawned.
        var config = _dynamicEnemySpawners[0].Config;
        if (config is null || !_spawned.TryRenew(config, out var template) || template is null)
        {
            return;
        }

        var pointPosition = Transform.Position;
        foreach (var spawner in _dynamicEnemySpawners)
        {
            if (spawner is null || spawner.IsDestroyed)
            {
                continue;
            }

            // Turns the enemy towards the point without tilting it: with the point at (10, 2, 0)
            // and the spawner at (4, 0, 0) the difference (6, 2, 0) is flattened to (6, 0, 0).
            var look = pointPosition - spawner.Transform.Position;
            look.Y = 0f;
            if (spawner.Spawn(template, Quat.LookRotation(look, Vector3.UnitY)) is { } enemy)
            {
                _spawned.Add(enemy, SpawnedEnemies.RootUnder(enemy, spawner.Transform));
            }
        }
    }

    // Targets that were destroyed, died, or were returned to their pools are no longer part of the point.
    private void PruneGone() => _spawned.PruneGone(_targetables);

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
        // Only the content is dropped; the serial disposable itself stays usable for the next
        // showing.
        _hubEventsSub?.Disposable = null;
    }
}
