using Data.Levels;
using Data.Pets;
using Engine;
using Profile;
using R3;
using SignalsFramework;

namespace Data;

/// <summary>
/// The rules over the saved pet state: unlocked pets, the selected pet or the choice of none, upgrade levels, which
/// pets count as new, and the pet found in an egg during the current level. Most rules are static and work on the
/// profile; the scene's one manager holds the pet list and the hub subscriptions.
/// </summary>
/// <remarks>
/// Saved ids that name no pet of the list (an older or edited save file) are kept in the file but never match a
/// configuration, so such a pet is simply not owned; a selected pet id that names no configuration is cleared at
/// start-up, which is a new player's state (no pet id, the no-pet flag unchanged).
/// </remarks>
public class PetsManager : Behaviour
{
    [Serialized] private PetConfigList? _petsList;

    private static readonly SceneInstance<PetsManager> s_instance = new();

    public static PetsManager? Instance => s_instance.Value;

    /// <summary>A pet was found in an egg during the current level (finding does not unlock it).</summary>
    public static bool PetIsFound { get; private set; }

    public static PetConfig? FoundPetConfig { get; private set; }

    public PetConfigList? PetsList => _petsList;

    /// <summary>Adds the pet to the unlocked set and publishes <see cref="Hub.PetUnlocked"/>, also when it was unlocked already.</summary>
    public static void UnlockPet(string id)
    {
        PlayerProfile.UnlockedPetsIds.Add(id);
        Hub.PetUnlocked.Fire(id);
    }

    public static bool IsUnlocked(PetConfig config) => IsUnlocked(config.Id);

    public static bool IsUnlocked(string? id) => id is not null && PlayerProfile.UnlockedPetsIds.Contains(id);

    /// <summary>The pet may be offered, or shown for a video, from its level on: <c>LevelToUnlock &lt; VisualLevelIndex + 1</c>.</summary>
    public static bool IsAvailableForAd(PetConfig config) => config.LevelToUnlock < PlayerProfile.VisualLevelIndex + 1;

    /// <summary>Not unlocked yet, and available.</summary>
    public static bool IsNew(PetConfig config) => !IsUnlocked(config) && IsAvailableForAd(config);

    public static bool NoPetSelected() => PlayerProfile.NoPetsSelected;

    /// <summary>False while no pet is chosen; otherwise whether <paramref name="id"/> is the selected pet.</summary>
    public static bool IsSelected(string? id)
        => !PlayerProfile.NoPetsSelected && string.Equals(id, PlayerProfile.SelectedPetId, StringComparison.Ordinal);

    /// <summary>Stores the pet as selected, clears the no-pet flag and publishes <see cref="Hub.SelectedPetChanged"/>.</summary>
    public static void SelectPet(string id)
    {
        PlayerProfile.SelectedPetId = id;
        PlayerProfile.NoPetsSelected = false;
        Hub.SelectedPetChanged.Fire(id);
    }

    /// <summary>Chooses no pet; the selected id stays stored for later.</summary>
    public static void SelectNoPets()
    {
        PlayerProfile.NoPetsSelected = true;
        Hub.NoPetsSelected.Fire();
    }

    /// <summary>The pet's saved upgrade levels; a pet never upgraded gets, and saves, levels 1 and 1.</summary>
    public static PetUpgradesData GetPetUpgradesData(string petId)
    {
        var records = PlayerProfile.PetUpgradesDatas;
        foreach (var record in records)
        {
            if (string.Equals(record.PetId, petId, StringComparison.Ordinal))
            {
                return record;
            }
        }

        var created = new PetUpgradesData { PetId = petId, AttackLevel = 1, HealthLevel = 1 };
        records.Add(created);
        return created;
    }

    /// <summary>Replaces the first saved record of the same pet, or appends the record.</summary>
    public static void ApplyPetUpgradesData(PetUpgradesData data)
    {
        var records = PlayerProfile.PetUpgradesDatas;
        for (int i = 0; i < records.Count; i++)
        {
            if (string.Equals(records[i].PetId, data.PetId, StringComparison.Ordinal))
            {
                records[i] = data;
                return;
            }
        }

        records.Add(data);
    }

    /// <summary>Some pet of the list is new.</summary>
    public bool HasNewPets()
    {
        if (_petsList is null)
        {
            return false;
        }

        foreach (var config in _petsList.AllConfigs)
        {
            if (IsNew(config))
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnCreated()
    {
        if (!s_instance.Claim(this))
        {
            return;
        }

        if (_petsList is null)
        {
            Log.Error("PetsManager has no pet list.", this);
        }

        RepairUpgradeLevels();
        ForgetUnknownSelection();

        Hub.LevelLoadingStarted.Subscribe(OnLevelLoadingStarted).AddTo(this);
        Hub.PetFound.Subscribe(OnPetFound).AddTo(this);
        Hub.LevelStarted.Subscribe(OnLevelStarted).AddTo(this);
    }

    protected override void OnDestroyed()
    {
        s_instance.Release(this);
    }

    /// <summary>Level 0 is read as 1, so a record saved with 0 becomes 1.</summary>
    private static void RepairUpgradeLevels()
    {
        var records = PlayerProfile.PetUpgradesDatas;
        for (int i = 0; i < records.Count; i++)
        {
            var record = records[i];
            if (record.AttackLevel == 0 || record.HealthLevel == 0)
            {
                record.AttackLevel = record.AttackLevel == 0 ? 1 : record.AttackLevel;
                record.HealthLevel = record.HealthLevel == 0 ? 1 : record.HealthLevel;
                records[i] = record;
            }
        }
    }

    private void ForgetUnknownSelection()
    {
        var selected = PlayerProfile.SelectedPetId;
        if (selected is not null && _petsList is not null && _petsList.GetConfigById(selected) is null)
        {
            Log.Warning($"PetsManager: the saved pet \"{selected}\" has no configuration; no pet is selected.", this);
            PlayerProfile.SelectedPetId = null;
        }
    }

    // Handlers do nothing once the manager is dead (its object destroyed, or its runtime replaced).
    private void OnLevelLoadingStarted(LevelMetaData _)
    {
        if (IsDestroyed)
        {
            return;
        }

        PetIsFound = false;
        FoundPetConfig = null;
    }

    private void OnPetFound(PetConfig config)
    {
        if (IsDestroyed)
        {
            return;
        }

        PetIsFound = true;
        FoundPetConfig = config;
    }

    private void OnLevelStarted(Unit _)
    {
        if (IsDestroyed)
        {
            return;
        }

        // A player who never chose a pet has no id to report either.
        if (!PlayerProfile.NoPetsSelected && PlayerProfile.SelectedPetId is { } id)
        {
            Hub.TrackPetUsage.Fire(id);
        }
    }
}
