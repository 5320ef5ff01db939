/*
 * Keeps a pet egg invulnerable until its stop is played, then waits for it to break. Initialize
 * either skips the egg of an owned pet or listens for a later unlock; Play opens the egg to damage
 * and subscribes to its breaking. The break starts a routine that passes the point, sends the pet
 * to the spawn point and selects it for a while.
 */
using System.Collections;
using Data;
using Data.Contracts;
using Data.Pets;
using Enemies;
using Engine;
using Engine.Navigation;
using Engine.Rendering;
using R3;
using SignalsFramework;

namespace Levels.Spline;

/// <summary>
/// A stop with a pet egg that the player breaks to find a pet. It has no enemies and no share of progress; once its
/// pet is owned the point is skipped and its egg disappears.
/// </summary>
public class EggControlPoint : ControlPoint
{
    /// <summary>
    /// Counted from the break: the point passes at 1.5 s, and the pet is selected SelectDelay
    /// later, at 2.3 s.
    /// </summary>
    public const float PassDelay = 1.5f;
    public const float PetMoveDuration = 0.6f;
    public const float PetTurnDuration = 0.2f;
    public const float SelectDelay = 0.8f;

    [Serialized] private Behaviour? _egg;

    private readonly List<Enemy> _activeEnemies = new();
    private IDisposable? _eggBrokenEventSub;

    public override bool HasEnemies => false;

    public override List<Enemy> ActiveEnemies => _activeEnemies;

    public override bool HasBoss => false;

    public override Enemy? Boss => null;

    /// <summary>
    /// Null when nothing is assigned or the component is not an ILevelPetEgg; Play then passes the
    /// point at once.
    /// </summary>
    private ILevelPetEgg? Egg => _egg as ILevelPetEgg;

    private string? PetId => Egg?.PetConfig?.Id;

    public override void Initialize(Camera? mainCamera)
    {
        base.Initialize(mainCamera);
        Egg?.SetInvulnerabiltiy(true);
        if (PetsManager.IsUnlocked(PetId))
        {
            SkipEgg();
            return;
        }

        // The pet can be unlocked after this point was set up. The id is compared when the event
        // comes, and a null id is ignored.
        Hub.PetUnlocked.Subscribe(id =>
        {
            if (id is not null && string.Equals(id, PetId, StringComparison.Ordinal))
            {
                SkipEgg();
            }
        }).AddTo(this);
    }

    public override void Play()
    {
        base.Play();
        if (Egg is not { } egg || PetsManager.IsUnlocked(PetId))
        {
            IsPassed = true;
            Passed.Fire();
            return;
        }

        egg.SetInvulnerabiltiy(false);
        // Playing the point again must not leave two subscriptions, or one break would start the
        // routine twice.
        _eggBrokenEventSub?.Dispose();
        _eggBrokenEventSub = egg.Broken.Subscribe(OnEggBroken);
    }

    public override void Stop()
    {
        base.Stop();
        _eggBrokenEventSub?.Dispose();
        _eggBrokenEventSub = null;
    }

    public override void Revive()
    {
    }

    public override void GetDamagables(List<IDamagable> buffer)
    {
        buffer.Clear();
        if (_egg is IDamagable damagable)
        {
            buffer.Add(damagable);
        }
    }

    public override void GetTargetables(List<ITargetable> buffer) => buffer.Clear();

    public override void GetObjectsOfType<T>(List<T> buffer) => buffer.Clear();

    public override void OnEnemyDied(Enemy enemy)
    {
    }

    public override void ToggleContent(bool state)
    {
    }

    protected override void OnDestroyed() => _eggBrokenEventSub?.Dispose();

    private void SkipEgg()
    {
        _egg?.SceneObject.SetActive(false);
        // Read when the level looks for its next stop. If this point was already picked, the
        // player still arrives, and Play passes it at once because the pet is owned.
        ShoudBeSkipped = true;
    }

    private void OnEggBroken(PetConfig pet)
    {
        _eggBrokenEventSub?.Dispose();
        _eggBrokenEventSub = null;
        Hub.PetFound.Fire(pet);
        StartRoutine(AfterBreaking(pet));
    }

    private IEnumerator AfterBreaking(PetConfig pet)
    {
        yield return new WaitSeconds(PassDelay);
        IsPassed = true;
        Passed.Fire();

        if (SceneObject.FindFirst<ILevelPetSpawnPoint>() is { } spawn)
        {
            // The unlimited radius accepts the nearest walkable place however far it is; the raw
            // spawn position serves only when none is found.
            var target = NavMesh.SamplePosition(spawn.SpawnPosition, out var hit, float.PositiveInfinity, NavMesh.AllAreas)
                ? hit.Position
                : spawn.SpawnPosition;
            Egg?.MovePetTo(target, spawn.SpawnDirection, PetMoveDuration, PetTurnDuration);
        }

        yield return new WaitSeconds(SelectDelay);
        Egg?.TogglePet(false);
        Hub.TemporarySelectPet.Fire(pet.Id ?? string.Empty);
    }
}
