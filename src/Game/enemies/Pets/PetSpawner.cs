/*
 * Keeps the world scene's pets in step with the signals of the Hub. OnCreated claims the single
 * instance, shows the pet the profile names and subscribes; from then on loading, start, revival,
 * death and completion of a level decide whether the pet is placed, active or hidden. _currentPet
 * is the pet in use, and _levelStarted tells whether a newly chosen pet starts its behaviour at
 * once. NoPetsSelected blocks placing, activating and moving even while _currentPet is still set.
 * The stun subscription is renewed whenever a pet is set.
 */
using System.Numerics;
using Data;
using Data.Contracts;
using Engine;
using Levels;
using Player;
using Profile;
using R3;
using SignalsFramework;

namespace Pets;

/// <summary>
/// Owns the pets of the world scene, one pet object per kind, all hidden but the one in use. It follows the
/// selection in the profile and on the hub, places the pet beside the player when a level loads, switches its
/// behaviour with the level, sends it ahead to the next stop for the ride, and shows a tip at the first stun.
/// </summary>
public class PetSpawner : Behaviour, IPlayerPetSpawner, ILevelPetSpawnPoint
{
    private static readonly SceneInstance<PetSpawner> s_instance = new();

    [Serialized] private List<Pet> _pets = new();
    [Serialized] private Transform? _spawnPoint;
    [Serialized] private SceneObject? _rechargeTip;

    private Pet? _currentPet;
    private IDisposable? _petStunEventSub;
    private bool _levelStarted;

    public static PetSpawner? Instance => s_instance.Value;

    /// <summary>The player plays without a pet.</summary>
    public bool NoPetsSelected { get; private set; }

    public Pet? CurrentPet => _currentPet;

    public IReadOnlyList<Pet> Pets => _pets;

    public string? SpawnedPetId => _currentPet?.Id;

    public Vector3 SpawnPosition => _spawnPoint?.Position ?? Transform.Position;

    public Vector3 SpawnDirection => _spawnPoint?.Forward ?? Transform.Forward;

    /// <summary>
    /// SetNoPets keeps _currentPet, so the flag is tested too; a pet kept that way does not count
    /// as spawned.
    /// </summary>
    public bool PetIsSpawned => !NoPetsSelected && _currentPet is not null;

    public bool PetIsStunned => _currentPet is { IsStunned: true };

    public ITargetable? SpawnedPet => PetIsSpawned ? _currentPet : null;

    protected override void OnCreated()
    {
        // A spawner whose claim fails stays passive: it subscribes to nothing and shows no pet.
        if (!s_instance.Claim(this))
        {
            return;
        }

        _rechargeTip?.SetActive(false);
        // An empty saved selection is stored as playing without a pet, so LookUpCurrentPet takes
        // that branch instead of searching for an empty id.
        if (string.IsNullOrEmpty(PlayerProfile.SelectedPetId))
        {
            PlayerProfile.NoPetsSelected = true;
        }

        // Hides the whole list first, because SetAndEnablePet hides just the previous current pet,
        // and there is none yet.
        HideAll();
        LookUpCurrentPet();

        Hub.SelectedPetChanged.Subscribe(_ => SetAndEnableSelectedPet()).AddTo(this);
        Hub.NoPetsSelected.Subscribe(_ => SetNoPets()).AddTo(this);
        Hub.TemporarySelectPet.Subscribe(OnTemporarySelectPet).AddTo(this);
        Hub.LevelLoadingStarted.Subscribe(_ =>
        {
            _levelStarted = false;
            DeactivateCurrentPet();
        }).AddTo(this);
        Hub.LevelLoadingCompleted.Subscribe(_ =>
        {
            // The profile decides here: a temporarily selected pet that differs from it is
            // replaced before the placing.
            LookUpCurrentPet();
            ResetAndPlaceCurrentPet();
        }).AddTo(this);
        Hub.LevelStarted.Subscribe(_ =>
        {
            // From now on a pet selected during the level starts its behaviour as soon as it is
            // shown.
            _levelStarted = true;
            ResetAndActivateCurrentPet();
        }).AddTo(this);
        Hub.RevivePlayer.Subscribe(_ =>
        {
            ResetAndPlaceCurrentPet();
            // The reset leaves the behaviour off, so it is switched on separately once the pet is
            // placed.
            ActivateCurrentPet();
        }).AddTo(this);
        Hub.LevelComplete.Subscribe(_ =>
        {
            _levelStarted = false;
            DeactivateCurrentPet();
            HideAll();
        }).AddTo(this);
        // Lowers the flag alone; switching the behaviour off is left to the PlayerDied signal.
        Hub.LevelFailed.Subscribe(_ => _levelStarted = false).AddTo(this);
        Hub.PlayerDied.Subscribe(_ => DeactivateCurrentPet()).AddTo(this);
    }

    protected override void OnDestroyed()
    {
        // This subscription changes with the pet and is not bound to the spawner by AddTo, so it
        // is disposed by hand.
        _petStunEventSub?.Dispose();
        _petStunEventSub = null;
        s_instance.Release(this);
    }

    /// <summary>Shows the profile's selected pet, unless it is the one shown already.</summary>
    public void SetAndEnableSelectedPet()
    {
        string? id = PlayerProfile.SelectedPetId;
        // The same pet is not set up again, so its position, health and stun subscription stay as
        // they are.
        if (PetIsSpawned && string.Equals(SpawnedPetId, id, StringComparison.Ordinal))
        {
            return;
        }

        SetAndEnablePetById(id);
    }

    public void SetAndEnablePet(Pet pet)
    {
        // Cleared before the placing below, since PlaceCurrentPet returns early while the flag is
        // set.
        NoPetsSelected = false;
        if (_currentPet is not null && _currentPet != pet)
        {
            _currentPet.SceneObject.SetActive(false);
        }

        _currentPet = pet;
        // The pet must be active before it is placed, because the mover refuses to place an agent
        // that is not active and enabled.
        pet.SceneObject.SetActive(true);
        PlaceCurrentPet();
        if (_levelStarted)
        {
            pet.EnableAI();
        }

        // Dropping the old subscription keeps the previous pet from driving the tip, and keeps a
        // pet set twice from being heard twice.
        _petStunEventSub?.Dispose();
        _petStunEventSub = pet.StunnedStateChanged.Subscribe(OnPetStunnedStateChanged);
    }

    public void PlaceCurrentPet()
    {
        if (NoPetsSelected || _currentPet?.Mover is not { } mover)
        {
            return;
        }

        mover.PlaceOnNavMesh(SpawnPosition);
        mover.SetForward(SpawnDirection);
    }

    public void ResetAndPlaceCurrentPet()
    {
        if (NoPetsSelected || _currentPet is not { } pet)
        {
            return;
        }

        // LevelComplete hides the pet but keeps it as current, and SetAndEnableSelectedPet returns
        // early for the same id, so it is shown again here.
        pet.SceneObject.SetActive(true);
        pet.ResetToInitialState();
        PlaceCurrentPet();
    }

    public void ResetAndActivateCurrentPet()
    {
        if (NoPetsSelected || _currentPet is not { } pet)
        {
            return;
        }

        pet.ResetToInitialState();
        // Comes after the reset, which switches the behaviour off.
        pet.EnableAI();
    }

    public void ActivateCurrentPet()
    {
        // A stunned pet is left alone; healing it to full switches its behaviour on.
        if (NoPetsSelected || _currentPet is not { IsStunned: false } pet)
        {
            return;
        }

        pet.EnableAI();
    }

    public void DeactivateCurrentPet()
    {
        if (NoPetsSelected || _currentPet is not { } pet)
        {
            return;
        }

        pet.DisableAI();
    }

    /// <summary>
    /// Without a world or level the point is null, and MoveCurrentPetTo then does nothing.
    /// </summary>
    public void MoveCurrentPetToNextPoint() => MoveCurrentPetTo(WorldLogic.Instance?.CurrentLevel?.GetNextControlPoint());

    public void MoveCurrentPetToCurrentPoint() => MoveCurrentPetTo(WorldLogic.Instance?.CurrentLevel?.GetCurrentControlPoint());

    public void StopMovingCurrentPetToPoint()
    {
        if (NoPetsSelected)
        {
            return;
        }

        _currentPet?.AI?.StopMovingToDestination();
    }

    public void SetNoPets()
    {
        NoPetsSelected = true;
        HideAll();
    }

    private void MoveCurrentPetTo(ControlPoint? point)
    {
        if (NoPetsSelected || point is null || _currentPet?.AI is not { } ai)
        {
            return;
        }

        // Raises the tree's move flag, which stays up until StopMovingCurrentPetToPoint lowers it.
        ai.MoveToDestination(point.Transform.Position);
    }

    private void LookUpCurrentPet()
    {
        if (!PlayerProfile.NoPetsSelected)
        {
            SetAndEnableSelectedPet();
            return;
        }

        SetNoPets();
    }

    private void OnTemporarySelectPet(string id) => SetAndEnablePetById(id);

    /// <summary>Shows the pet of <paramref name="id"/>; an id that names no pet of the list leaves the player without one.</summary>
    private void SetAndEnablePetById(string? id)
    {
        var pet = Find(id);
        if (pet is not null)
        {
            SetAndEnablePet(pet);
            return;
        }

        Log.Warning($"[PetSpawner] No pet for the id '{id}'; playing without a pet.", this);
        _petStunEventSub?.Dispose();
        _petStunEventSub = null;
        // A null pet is enough to make PetIsSpawned false; NoPetsSelected keeps its value.
        _currentPet = null;
        HideAll();
    }

    private Pet? Find(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return null;
        }

        foreach (var pet in _pets)
        {
            // Skips empty and destroyed entries; ids must match in case too, and the first match
            // in the list wins.
            if (pet is { IsDestroyed: false } && string.Equals(pet.Id, id, StringComparison.Ordinal))
            {
                return pet;
            }
        }

        return null;
    }

    private void HideAll()
    {
        foreach (var pet in _pets)
        {
            if (pet is { IsDestroyed: false })
            {
                pet.SceneObject.SetActive(false);
            }
        }
    }

    private void OnPetStunnedStateChanged(bool stunned)
    {
        if (_rechargeTip is null)
        {
            return;
        }

        if (stunned)
        {
            // The tip appears at the stunned pet's position, and no longer once the profile marks
            // the tutorial as passed.
            if (!PlayerProfile.PetRechargeTutorialPassed && _currentPet is not null)
            {
                _rechargeTip.Transform.Position = _currentPet.Position;
                _rechargeTip.SetActive(true);
            }

            return;
        }

        // A recovery counts as passing the tutorial only while the tip is showing; the result is
        // saved at once.
        if (_rechargeTip.ActiveSelf)
        {
            _rechargeTip.SetActive(false);
            PlayerProfile.PetRechargeTutorialPassed = true;
            PlayerProfile.SaveData();
        }
    }
}
