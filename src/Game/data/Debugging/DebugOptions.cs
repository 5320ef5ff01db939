using System.ComponentModel;
using Data.Contracts;
using Data.Hands;
using Data.Purchasing;
using Enemies;
using Engine;
using Engine.Ui;
using Profile;
using SignalsFramework;

namespace Data.Debugging;

/// <summary>
/// The game's options on the debug panel: currencies and keys, winning, failing and jumping between levels,
/// killing the enemies in view, unlocking hands and pets, choosing the hands of either side, buying the coin pack
/// through the store, and the ad mediation's own debugger. The panel, and so
/// these options, exist only in development builds or where a setting enables the panel; a player never sees them.
/// </summary>
public sealed class DebugOptions
{
    public const string IntegrationsCategory = "Integrations";
    public const string CurrencyCategory = "Currency";
    public const string KeysCategory = "Keys";
    public const string LevelsCategory = "Levels";
    public const string GoToCategory = "Go To";
    public const string GameplayCategory = "Gameplay";
    public const string SkipitsCategory = "Skipits;";
    public const string HandsCategory = "Hands";
    public const string PetsCategory = "Pets";
    public const string BottomSpaceCategory = "Just Bottom Space";

    internal static readonly string[] CommonHandIds =
    [
        "LightHand", "WaterHand", "FireHand", "KnifeHand", "EarthHand", "AirHand", "LightEnergyHand", "DarkEnergyHand",
        "MetalLiquidHand", "GreenBeamHand", "RedHand", "ForceHand", "LimbsRemovingHand", "ForestHand",
    ];

    internal static readonly string[] SuperHandIds =
    [
        "GlassHand", "BlackHoleHand", "WhirlpoolHand", "MeteorHand", "FlamerHand", "PumpHand", "IceHand", "MeltHand",
        "EarthquakeHand", "ThunderCloudsHand", "TyphoonHand", "BlueShotHand", "DarkBlastHand", "RedBlastHand",
        "GreenShotHand", "SonicHand", "WreckingHand", "AcidHand", "AvadaKedavraHand", "PhaserHand", "IsokineticHand",
        "ChloroplastHand", "PolaronHand", "RadiantHand", "PlasmaHand", "WhipchainHand",
    ];

    internal static readonly string[] AllHandIds =
    [
        "LightHand", "WaterHand", "FireHand", "KnifeHand", "EarthHand", "AirHand", "LightEnergyHand", "DarkEnergyHand",
        "MetalLiquidHand", "GreenBeamHand", "GlassHand", "BlackHoleHand", "WhirlpoolHand", "MeteorHand", "FlamerHand",
        "PumpHand", "IceHand", "MeltHand", "RedHand", "ForceHand", "LimbsRemovingHand", "ForestHand", "EarthquakeHand",
        "ThunderCloudsHand", "TyphoonHand", "BlueShotHand", "DarkBlastHand", "RedBlastHand", "GreenShotHand", "SonicHand",
        "WreckingHand", "AcidHand", "AvadaKedavraHand", "PhaserHand", "IsokineticHand", "ChloroplastHand", "PolaronHand",
        "RadiantHand", "PlasmaHand", "WhipchainHand",
    ];

    public const int PetCount = 10;

    private const string NoHand = "-";

    private readonly List<Enemy> _enemies = new();
    private int? _leftHandIndex;
    private int? _rightHandIndex;

    [Category(LevelsCategory), DisplayName("Specified Location")]
    public uint SpecifiedLocation { get; set; } = 1;

    [Category(LevelsCategory), DisplayName("Specified Level")]
    public uint SpecifiedLevel { get; set; } = 1;

    [Category(GoToCategory), DisplayName("Level To Go")]
    public int LevelToGo { get; set; } = 1;

    /// <summary>
    /// The left hand to choose: an index into the hand list, wrapping at both ends. Until set it follows the hand
    /// worn on the left.
    /// </summary>
    [Category(HandsCategory), DisplayName("Left Hand Index")]
    public int LeftHandIndex
    {
        get => _leftHandIndex ?? IndexOfHand(PlayerProfile.SelectedLeftHandId);
        set => _leftHandIndex = WrapHandIndex(value);
    }

    [Category(HandsCategory), DisplayName("Left Hand")]
    public string LeftHand => HandAt(LeftHandIndex)?.Id ?? NoHand;

    /// <summary>The right hand to choose, as <see cref="LeftHandIndex"/>.</summary>
    [Category(HandsCategory), DisplayName("Right Hand Index")]
    public int RightHandIndex
    {
        get => _rightHandIndex ?? IndexOfHand(PlayerProfile.SelectedRightHandId);
        set => _rightHandIndex = WrapHandIndex(value);
    }

    [Category(HandsCategory), DisplayName("Right Hand")]
    public string RightHand => HandAt(RightHandIndex)?.Id ?? NoHand;

    [Category(BottomSpaceCategory)]
    public string FirstSpace => "Space 1";

    [Category(BottomSpaceCategory)]
    public string SecondSpace => "Space 2";

    /// <summary>
    /// Puts the options on the runtime's debug panel when the panel is available (a development build, or enabled by
    /// its environment variable or its file in the data folder); otherwise does nothing.
    /// </summary>
    [RunOnLoad(LoadStage.AfterFirstScene)]
    public static void Install() => Install(DebugPanel.Current);

    /// <summary>Sets a new set of options as the panel's target when it is available; returns it, or null.</summary>
    public static DebugOptions? Install(DebugPanel panel)
    {
        if (!panel.IsAvailable)
        {
            return null;
        }

        var options = new DebugOptions();
        panel.SetTarget(options);
        return options;
    }

    /// <summary>The coin pack the panel buys through the store, as a player's purchase would.</summary>
    public const string CoinsPackOfferPath = "configs/purchasing/offers/CoinsPackOffer.asset.json";

    /// <summary>Asks the store for the coin pack through the hub; the store's own dialog then asks to buy it.</summary>
    [Category(IntegrationsCategory), DisplayName("Buy Coins Pack")]
    public void BuyCoinsPack()
    {
        var offer = Engine.Data.AssetDatabase.Load<InstantOfferConfig>(CoinsPackOfferPath);
        Hub.InitiateInstantPurchase.Fire(new InstantPurchaseRequest(offer, false, null, false, null, null));
    }

    [Category(IntegrationsCategory), DisplayName("Show Mediation Debugger")]
    public void ShowMediationDebugger() => Services.ServiceHost.Current.AdMediation.ShowMediationDebugger();

    [Category(CurrencyCategory), DisplayName("+1000")]
    public void AddThousandSoftCurrency() => AddSoftCurrency(1000);

    [Category(CurrencyCategory), DisplayName("+10000")]
    public void AddTenThousandsSoftCurrency() => AddSoftCurrency(10000);

    [Category(CurrencyCategory), DisplayName("-1000")]
    public void RemoveThousandSoftCurrency() => AddSoftCurrency(-1000);

    [Category(CurrencyCategory), DisplayName("-10000")]
    public void RemoveTenThousandsSoftCurrency() => AddSoftCurrency(-10000);

    [Category(KeysCategory), DisplayName("+1")]
    public void AddOneKey() => PlayerProfile.Keys += 1;

    [Category(KeysCategory), DisplayName("-1")]
    public void RemoveOneKey() => PlayerProfile.Keys -= 1;

    [Category(SkipitsCategory), DisplayName("+10")]
    public void AddTenSkipit() => AddSkipits(10);

    [Category(SkipitsCategory), DisplayName("-10")]
    public void RemoveTenSkipit() => AddSkipits(-10);

    [Category(LevelsCategory), DisplayName("Win Level")]
    public void WinLevel()
    {
        Hub.BossDefeated.Fire(null!);
        Hub.AddLevelProgress.Fire(1f);
        Hub.PlayerFinished.Fire();
    }

    [Category(LevelsCategory), DisplayName("Fail Level")]
    public void FailLevel() => Hub.EnemyAttack.Fire();

    [Category(LevelsCategory), DisplayName("Load Specified Level")]
    public void LoadSpecifiedLevel()
    {
        PlayerProfile.ActualLocationIndex = ToIndex(SpecifiedLocation);
        PlayerProfile.LocationLevelIndex = ToIndex(SpecifiedLevel);
        Hub.ReloadLevel.Fire();
    }

    [Category(GoToCategory), DisplayName("Go To Level")]
    public void GoToLevel()
    {
        Hub.ForceGoToLevel.Fire(LevelToGo);
        Hub.ReloadLevel.Fire();
    }

    [Category(GameplayCategory), DisplayName("Kill Enemies")]
    public void KillEnemies()
    {
        if (SceneObject.FindFirst<IActiveEnemiesSource>() is not { } world)
        {
            return;
        }

        world.GetActiveEnemies(_enemies);
        foreach (var enemy in _enemies)
        {
            if (!enemy.IsDestroyed && (enemy as IDamagable ?? enemy.GetComponent<IDamagable>()) is { } target)
            {
                target.Kill();
            }
        }

        _enemies.Clear();
    }

    [Category(HandsCategory), DisplayName("Unlock All Hands")]
    public void UnlcokAllHands() => UnlockHands(AllHandIds);

    [Category(HandsCategory), DisplayName("Unlock Common Hands")]
    public void UnlcokCommonHands() => UnlockHands(CommonHandIds);

    [Category(HandsCategory), DisplayName("Unlock Super Hands")]
    public void UnlockSuperHands() => UnlockHands(SuperHandIds);

    [Category(HandsCategory), DisplayName("Get Free Merge")]
    public void GetFreeMerge() => PlayerProfile.FreeCombinationUsed = false;

    /// <summary>
    /// Wears the chosen hands through the hands manager: each is unlocked first when it is not owned, so the next
    /// level keeps it instead of falling back to the side's previous hand. The rig follows the change at once, and
    /// the profile is saved.
    /// </summary>
    [Category(HandsCategory), DisplayName("Select Hands")]
    public void SelectHands()
    {
        if (HandAt(LeftHandIndex)?.Id is not { Length: > 0 } left || HandAt(RightHandIndex)?.Id is not { Length: > 0 } right)
        {
            Log.Warning("DebugOptions:: no hands to choose from: the scene has no hands manager with a hand list.");
            return;
        }

        HandsManager.UnlockHand(left);
        HandsManager.UnlockHand(right);
        HandsManager.SelectLeftHand(left);
        HandsManager.SelectRightHand(right);
        PlayerProfile.SaveData();
    }

    [Category(PetsCategory), DisplayName("Unlock All Pets")]
    public void UnlockAllPets()
    {
        for (int i = 1; i <= PetCount; i++)
        {
            PetsManager.UnlockPet("Pet_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private static void AddSoftCurrency(long amount)
    {
        PlayerProfile.SoftCurrency += amount;
        Hub.ForceRefreshSoftCurrency.Fire();
    }

    private static void AddSkipits(long amount)
    {
        PlayerProfile.Skipits += amount;
        Hub.ForceRefreshSkipits.Fire();
    }

    /// <summary>A 1-based number as a 0-based index (0 stays 0).</summary>
    private static int ToIndex(uint number) => (int)Math.Min(int.MaxValue, Math.Max(1u, number) - 1u);

    private static IReadOnlyList<HandConfig> HandConfigs => HandsManager.Instance?.HandConfigs ?? [];

    private static HandConfig? HandAt(int index)
    {
        var configs = HandConfigs;
        return index >= 0 && index < configs.Count ? configs[index] : null;
    }

    private static int IndexOfHand(string? id)
    {
        var configs = HandConfigs;
        for (int i = 0; i < configs.Count; i++)
        {
            if (configs[i] is { } config && string.Equals(config.Id, id, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return 0;
    }

    private static int WrapHandIndex(int index)
    {
        int count = HandConfigs.Count;
        return count == 0 ? index : ((index % count) + count) % count;
    }

    private static void UnlockHands(string[] ids)
    {
        foreach (var id in ids)
        {
            HandsManager.UnlockHand(id);
        }
    }
}
