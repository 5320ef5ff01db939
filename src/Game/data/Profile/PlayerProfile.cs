using Analytics.Economy;
using Data;
using Data.Features;
using Data.Pets;
using Data.Purchasing;
using Data.RateUs;
using Data.Skins;
using Engine;
using Engine.Audio;
using Engine.Platform;
using Engine.Reactive;
using R3;
using SignalsFramework;

namespace Profile;

/// <summary>
/// The player's saved state for the whole process: loaded from "Data/PlayerData.dat" under the persistent data
/// folder before the first scene, handed out through properties that clamp some values and publish hub events
/// for others, and written back whole when the application loses focus, is paused or quits, at most once a frame.
/// The file work (backups, unreadable files kept aside, the background writer) is <see cref="PlayerDataStorage"/>'s.
/// </summary>
public static class PlayerProfile
{
    public const string DirName = "Data";
    public const string FileName = "PlayerData.dat";
    public const int MaxKeys = 3;
    public const int AppVersion = 2;
    public const string DefaultName = "Player";
    public const int MaxNameLength = 10;

    /// <summary>Suffix of the backup that a save keeps of the previous file.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>Middle part of the name an unreadable file is kept under: "PlayerData.dat.unreadable-{UTC time}".</summary>
    public const string UnreadableSuffix = ".unreadable-";

    /// <summary>
    /// Hands made in the craft lab that older builds also unlocked elsewhere; a version-1 record gives them up
    /// (they stay merged).
    /// </summary>
    internal static readonly string[] MergedSuperHands =
    [
        "GlassHand", "BlackHoleHand", "WhirlpoolHand", "MeteorHand", "FlamerHand", "PumpHand", "IceHand", "MeltHand",
        "EarthquakeHand", "ThunderCloudsHand", "TyphoonHand", "BlueShotHand", "DarkBlastHand", "RedBlastHand", "GreenShotHand",
    ];

    private static PlayerData s_data = new();
    private static string? s_dirPath;
    private static string? s_fullPath;
    private static PlayerDataStorage? s_storage;
    private static bool s_initialized;
    private static bool s_loadedPreviously;
    private static bool s_savedThisFrame;
    private static int s_generation;
    private static readonly List<IDisposable> s_subscriptions = new();

    // The profile belongs to one world: a new runtime (the next test, a restart) starts from nothing.
    static PlayerProfile() => EngineRuntime.Created += _ => Reset();

    /// <summary>The folder of the save file, worked out on first use.</summary>
    public static string DirPath => s_dirPath ??= Path.Combine(Application.PersistentDataPath, DirName);

    /// <summary>The save file's path, worked out on first use.</summary>
    public static string FullPath => s_fullPath ??= Path.Combine(DirPath, FileName);

    /// <summary>True when this run started from a fresh record (no save file, or none that could be read).</summary>
    public static bool IsFirstLaunch { get; private set; }

    /// <summary>
    /// Loads the record, applies the sound and vibration flags, brings an old record up to the current version,
    /// starts the per-frame reset of the once-a-frame save guard and saves on every focus loss, pause and quit.
    /// Runs once, before the first scene.
    /// </summary>
    [RunOnLoad(LoadStage.BeforeFirstScene)]
    public static void Init()
    {
        if (s_initialized)
        {
            return;
        }

        // Made first, so that making the runtime (which resets the profile) never happens half-way through.
        _ = EngineRuntime.Current;
        s_initialized = true;
        s_storage = new PlayerDataStorage(FullPath);
        var loaded = s_storage.Load();
        s_data = loaded ?? new PlayerData();
        IsFirstLaunch = loaded is null;
        UpdateAudioState();
        UpdateVibroState();
        HandleVersioning();
        s_loadedPreviously = true;

        int generation = s_generation;
        EngineFrames.Update.Register(new SaveGuardReset(generation));
        s_subscriptions.Add(Application.FocusChanged.Subscribe(focused =>
        {
            if (!focused)
            {
                SaveData();
            }
        }));
        s_subscriptions.Add(Application.PauseChanged.Subscribe(paused =>
        {
            if (paused)
            {
                SaveData();
            }
        }));
        s_subscriptions.Add(Application.Quitting.Subscribe(_ =>
        {
            SaveData();
            FlushSaves();
        }));
    }

    /// <summary>
    /// Writes the whole record, unless start-up has not finished or it was already written in this frame. The
    /// record is encoded at once; the disk work runs in the background, into a temporary file that then replaces
    /// the old one, so a failed write leaves the old file whole. A failure is logged and the next focus loss or
    /// pause tries again. At quit the write is finished before the call returns.
    /// </summary>
    public static void SaveData()
    {
        if (!s_loadedPreviously || s_savedThisFrame || s_storage is null)
        {
            return;
        }

        try
        {
            s_storage.Save(s_data);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning("PlayerProfile:: Failed to save player data: " + ex.Message);
        }

        s_savedThisFrame = true;
    }

    /// <summary>Waits until every save made so far is on disk (or has failed and been logged).</summary>
    public static void FlushSaves() => s_storage?.Flush();

    /// <summary>
    /// Writes the whole record now, even when it was already written in this frame, and waits until it is on disk.
    /// True when it is; false before start-up has finished or when the write failed (the failure is logged). For
    /// changes that something outside the game must not hear of before they are kept, such as a paid purchase.
    /// </summary>
    public static bool SaveNow()
    {
        if (!s_loadedPreviously || s_storage is null)
        {
            return false;
        }

        try
        {
            s_storage.Save(s_data);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning("PlayerProfile:: Failed to save player data: " + ex.Message);
            return false;
        }

        s_savedThisFrame = true;
        return s_storage.Flush();
    }

    public static int VisualLevelIndex
    {
        get => s_data.VisualLevelIndex;
        set => s_data.VisualLevelIndex = NotNegative(value);
    }

    public static int VisualLocationIndex
    {
        get => s_data.VisualLocationIndex;
        set => s_data.VisualLocationIndex = NotNegative(value);
    }

    public static int ActualLocationIndex
    {
        get => s_data.ActualLocationIndex;
        set => s_data.ActualLocationIndex = NotNegative(value);
    }

    public static int LocationLevelIndex
    {
        get => s_data.LocationLevelIndex;
        set => s_data.LocationLevelIndex = NotNegative(value);
    }

    public static int PlaceInLeaderboard
    {
        get => s_data.PlaceInLeaderboard;
        set => s_data.PlaceInLeaderboard = NotNegative(value);
    }

    public static int Killings
    {
        get => s_data.Killings;
        set => s_data.Killings = NotNegative(value);
    }

    public static int LevelsToOfferSuperpower
    {
        get => s_data.LevelsToOfferSuperpower;
        set => s_data.LevelsToOfferSuperpower = NotNegative(value);
    }

    /// <summary>
    /// The coin balance. Setting publishes the change as a delta first (while the old balance is still stored),
    /// then stores the new balance and publishes it; a negative balance becomes 0.
    /// </summary>
    public static long SoftCurrency
    {
        get => s_data.SoftCurrency;
        set
        {
            value = Math.Max(0L, value);
            Hub.TrackSoftCurrencyDelta.Fire(value - s_data.SoftCurrency);
            s_data.SoftCurrency = value;
            Hub.SoftCurrencyChanged.Fire(value);
        }
    }

    /// <summary>The premium balance; a negative value becomes 0; every change is published.</summary>
    public static long Skipits
    {
        get => s_data.Skipits;
        set
        {
            s_data.Skipits = Math.Max(0L, value);
            Hub.SkipitsChanged.Fire(s_data.Skipits);
        }
    }

    /// <summary>Chest keys held, kept within 0 to <see cref="MaxKeys"/>; every change is published.</summary>
    public static int Keys
    {
        get => s_data.Keys;
        set
        {
            s_data.Keys = Math.Clamp(value, 0, MaxKeys);
            Hub.KeysChanged.Fire(s_data.Keys);
        }
    }

    public static bool VibroDisabled
    {
        get => s_data.VibroDisabled;
        set
        {
            s_data.VibroDisabled = value;
            UpdateVibroState();
            Hub.VibroDisabled.Fire(value);
        }
    }

    public static bool SoundDisabled
    {
        get => s_data.SoundDisabled;
        set
        {
            s_data.SoundDisabled = value;
            UpdateAudioState();
            Hub.SoundDisabled.Fire(value);
        }
    }

    public static int TotalSessionsPlayed
    {
        get => s_data.TotalSessionsPlayed;
        set => s_data.TotalSessionsPlayed = value;
    }

    public static int ChestOffersCount
    {
        get => s_data.ChestOffersCount;
        set => s_data.ChestOffersCount = value;
    }

    public static string? SelectedRightHandId
    {
        get => s_data.SelectedRightHandId;
        set => s_data.SelectedRightHandId = value;
    }

    public static string? SelectedLeftHandId
    {
        get => s_data.SelectedLeftHandId;
        set => s_data.SelectedLeftHandId = value;
    }

    public static string? PreviousRightHandId
    {
        get => s_data.PreviousRightHandId;
        set => s_data.PreviousRightHandId = value;
    }

    public static string? PreviousLeftHandId
    {
        get => s_data.PreviousLeftHandId;
        set => s_data.PreviousLeftHandId = value;
    }

    public static string? SelectedPetId
    {
        get => s_data.SelectedPetId;
        set => s_data.SelectedPetId = value;
    }

    /// <summary>The knife tutorial is done (saved as KnifeTutorialPassed).</summary>
    public static bool KnifeTurorialPassed
    {
        get => s_data.KnifeTutorialPassed;
        set => s_data.KnifeTutorialPassed = value;
    }

    public static bool LimbsRemovingTutorialPassed
    {
        get => s_data.LimbsRemovingTutorialPassed;
        set => s_data.LimbsRemovingTutorialPassed = value;
    }

    public static bool LabTutorialPassed
    {
        get => s_data.LabTutorialPassed;
        set => s_data.LabTutorialPassed = value;
    }

    public static bool CraftLabTutorialPassed
    {
        get => s_data.CraftLabTutorialPassed;
        set => s_data.CraftLabTutorialPassed = value;
    }

    public static bool FreeCombinationUsed
    {
        get => s_data.FreeCombinationUsed;
        set => s_data.FreeCombinationUsed = value;
    }

    public static bool NoAdsOffered
    {
        get => s_data.NoAdsOffered;
        set => s_data.NoAdsOffered = value;
    }

    public static bool NoPetsSelected
    {
        get => s_data.NoPetsSelected;
        set => s_data.NoPetsSelected = value;
    }

    public static bool ShouldSendEconomyEvent
    {
        get => s_data.ShouldSendEconomyEvent;
        set => s_data.ShouldSendEconomyEvent = value;
    }

    /// <summary>The pet recharge tutorial is done. Setting marks it passed, whatever the value: it is never undone.</summary>
    public static bool PetRechargeTutorialPassed
    {
        get => s_data.PetRechargeTutorialPassed;
        set => s_data.PetRechargeTutorialPassed = true;
    }

    public static RateUsData RateUsData
    {
        get => s_data.RateUsData;
        set => s_data.RateUsData = value;
    }

    public static FeatureData UnlockingFeatureData
    {
        get => s_data.UnlockingFeatureData;
        set => s_data.UnlockingFeatureData = value;
    }

    public static VipSubscriptionData VipSubscriptionData
    {
        get => s_data.VipSubscriptionData;
        set => s_data.VipSubscriptionData = value;
    }

    public static VipOfferData VipOfferData
    {
        get => s_data.VipOfferData;
        set => s_data.VipOfferData = value;
    }

    public static OffersShopData OffersShopData
    {
        get => s_data.OffersShopData;
        set => s_data.OffersShopData = value;
    }

    public static EconomyEventData EconomyEventData
    {
        get => s_data.EconomyEventData;
        set => s_data.EconomyEventData = value;
    }

    /// <summary>Ids of unlocked hands (saved as UnlockedHandsIds); the live set, changed in place.</summary>
    public static HashSet<string> UnlockedHandIds => s_data.UnlockedHandsIds ??= new HashSet<string>();

    public static HashSet<string> NewHandsIds => s_data.NewHandsIds ??= new HashSet<string>();

    public static HashSet<string> MergedHandsIds => s_data.MergedHandsIds ??= new HashSet<string>();

    public static HashSet<string> UnlockedPetsIds => s_data.UnlockedPetsIds ??= new HashSet<string>();

    public static HashSet<string> NonConsumablePurchases => s_data.NonConsumablePurchases ??= new HashSet<string>();

    /// <summary>Transactions of the store whose payout has been given, so a redelivered or restored one pays nothing again.</summary>
    public static HashSet<string> PaidTransactionIds => s_data.PaidTransactionIds ??= new HashSet<string>();

    public static HashSet<int> SkippedLevelIndices => s_data.SkippedLevelIndices ??= new HashSet<int>();

    public static List<FeatureData> UnlockedFeatureDatas => s_data.UnlockedFeatureDatas ??= new List<FeatureData>();

    public static List<SkinData> SkinDatas => s_data.SkinDatas ??= new List<SkinData>();

    public static List<SkinSelectionData> SkinSelectionDatas => s_data.SkinSelectionDatas ??= new List<SkinSelectionData>();

    public static List<SkinShopData> SkinShopDatas => s_data.SkinShopDatas ??= new List<SkinShopData>();

    public static List<PetUpgradesData> PetUpgradesDatas => s_data.PetUpgradesDatas ??= new List<PetUpgradesData>();

    /// <summary>The engine's master volume follows the sound flag: 0 when sound is off, else 1.</summary>
    public static void UpdateAudioState() => AudioListener.Volume = s_data.SoundDisabled ? 0f : 1f;

    /// <summary>The haptics off switch follows the vibration flag.</summary>
    public static void UpdateVibroState() => Haptics.Disabled = s_data.VibroDisabled;

    /// <summary>Takes a hand away: it is neither unlocked nor new any more.</summary>
    public static void LockHand(string id)
    {
        UnlockedHandIds.Remove(id);
        NewHandsIds.Remove(id);
    }

    /// <summary>The record in memory, for tests and benchmarks.</summary>
    internal static PlayerData Data => s_data;

    /// <summary>
    /// Finishes the saves under way, then forgets the record, the paths and every subscription, as at process
    /// start; a fresh record sits in memory (not loaded, so nothing is saved) until <see cref="Init"/> runs again.
    /// Runs by itself whenever a runtime is made; tests call it to play a restart.
    /// </summary>
    internal static void Reset()
    {
        s_storage?.Flush();
        s_storage = null;
        foreach (var subscription in s_subscriptions)
        {
            subscription.Dispose();
        }

        s_subscriptions.Clear();
        s_generation++;
        s_data = new PlayerData();
        s_dirPath = null;
        s_fullPath = null;
        s_initialized = false;
        s_loadedPreviously = false;
        s_savedThisFrame = false;
        IsFirstLaunch = false;
    }

    private static int NotNegative(int value) => Math.Max(0, value);

    private static void HandleVersioning()
    {
        if (s_data.Version == AppVersion)
        {
            return;
        }

        if (s_data.Version == 1)
        {
            LockMergedSuperHands();
        }

        s_data.Version = AppVersion;
    }

    private static void LockMergedSuperHands()
    {
        foreach (string id in MergedSuperHands)
        {
            LockHand(id);
        }
    }

    /// <summary>Clears the saved-this-frame flag at every update step, until the profile is reset.</summary>
    private sealed class SaveGuardReset(int generation) : IFrameRunnerWorkItem
    {
        public bool MoveNext(long frameCount)
        {
            if (generation != s_generation)
            {
                return false;
            }

            s_savedThisFrame = false;
            return true;
        }
    }
}
