using Analytics.Economy;
using Data.Features;
using Data.Levels;
using Data.Pets;
using Data.Purchasing;
using Data.RateUs;
using Data.Skins;
using Engine.Serialization;

namespace Profile;

/// <summary>
/// The save file's layout: <see cref="PlayerData"/> and its nested records as MS-NRBF class records with the
/// classic runtime's type names, member names, order and types (sets and lists in the classic layouts, a field
/// without a value as a null reference). Reading goes through <see cref="NrbfReader"/> and maps members by name:
/// a member the file lacks keeps its zero value, one it has beyond these is ignored, and no type named by the
/// file is ever created. Anything wrong with the data ends in <see cref="NrbfFormatException"/>.
/// </summary>
internal static class PlayerDataFile
{
    /// <summary>The library name written for the game's own types.</summary>
    public const string Library = "Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>A save file larger than this is refused before it is decoded.</summary>
    public const long MaxFileBytes = 8L << 20;

    public static readonly RecordCodec<RateUsData> RateUs = new(
        new NrbfClass("Data.RateUs.RateUsData", Library, isValueType: true)
            .Add("RateUsDeniedCompletely", NrbfType.Boolean)
            .Add("RateUsFirstCancel", NrbfType.Boolean)
            .Add("RateUsSecondCancel", NrbfType.Boolean)
            .Add("RateUsLevels", NrbfType.Int32)
            .Add("RateUsSessionsPlayed", NrbfType.Int32)
            .Add("LastCancelTime", NrbfType.Int64),
        (r, v) => r.Set("RateUsDeniedCompletely", v.RateUsDeniedCompletely)
            .Set("RateUsFirstCancel", v.RateUsFirstCancel)
            .Set("RateUsSecondCancel", v.RateUsSecondCancel)
            .Set("RateUsLevels", v.RateUsLevels)
            .Set("RateUsSessionsPlayed", v.RateUsSessionsPlayed)
            .Set("LastCancelTime", v.LastCancelTime),
        o => new RateUsData
        {
            RateUsDeniedCompletely = o.GetBoolean("RateUsDeniedCompletely"),
            RateUsFirstCancel = o.GetBoolean("RateUsFirstCancel"),
            RateUsSecondCancel = o.GetBoolean("RateUsSecondCancel"),
            RateUsLevels = o.GetInt32("RateUsLevels"),
            RateUsSessionsPlayed = o.GetInt32("RateUsSessionsPlayed"),
            LastCancelTime = o.GetInt64("LastCancelTime"),
        });

    public static readonly RecordCodec<FeatureData> Feature = new(
        new NrbfClass("Data.Features.FeatureData", Library, isValueType: true)
            .Add("Index", NrbfType.Int32)
            .Add("Progress", NrbfType.Int32)
            .Add("UnlockingLevelIndex", NrbfType.Int32),
        (r, v) => r.Set("Index", v.Index).Set("Progress", v.Progress).Set("UnlockingLevelIndex", v.UnlockingLevelIndex),
        o => new FeatureData
        {
            Index = o.GetInt32("Index"),
            Progress = o.GetInt32("Progress"),
            UnlockingLevelIndex = o.GetInt32("UnlockingLevelIndex"),
        });

    public static readonly RecordCodec<LevelTrackData> LevelTrack = new(
        new NrbfClass("Data.Levels.LevelTrackData", Library, isValueType: true)
            .Add("Index", NrbfType.Int32)
            .Add("PassesCount", NrbfType.Int32),
        (r, v) => r.Set("Index", v.Index).Set("PassesCount", v.PassesCount),
        o => new LevelTrackData { Index = o.GetInt32("Index"), PassesCount = o.GetInt32("PassesCount") });

    public static readonly RecordCodec<SkinData> Skin = new(
        new NrbfClass("Data.Skins.SkinData", Library, isValueType: true)
            .Add("Id", NrbfType.String)
            .Add("Unlocked", NrbfType.Boolean)
            .Add("AdsWatched", NrbfType.Int32),
        (r, v) => r.Set("Id", v.Id).Set("Unlocked", v.Unlocked).Set("AdsWatched", v.AdsWatched),
        o => new SkinData { Id = o.GetString("Id")!, Unlocked = o.GetBoolean("Unlocked"), AdsWatched = o.GetInt32("AdsWatched") });

    public static readonly RecordCodec<SkinSelectionData> SkinSelection = new(
        new NrbfClass("Data.Skins.SkinSelectionData", Library, isValueType: true)
            .Add("EntityId", NrbfType.String)
            .Add("SkinId", NrbfType.String),
        (r, v) => r.Set("EntityId", v.EntityId).Set("SkinId", v.SkinId),
        o => new SkinSelectionData { EntityId = o.GetString("EntityId")!, SkinId = o.GetString("SkinId")! });

    public static readonly RecordCodec<SkinShopData> SkinShop = new(
        new NrbfClass("Data.Skins.SkinShopData", Library, isValueType: true)
            .Add("EntityId", NrbfType.String)
            .Add("RandomUnlockPrice", NrbfType.Int32),
        (r, v) => r.Set("EntityId", v.EntityId).Set("RandomUnlockPrice", v.RandomUnlockPrice),
        o => new SkinShopData { EntityId = o.GetString("EntityId"), RandomUnlockPrice = o.GetInt32("RandomUnlockPrice") });

    public static readonly RecordCodec<PetUpgradesData> PetUpgrades = new(
        new NrbfClass("Data.Pets.PetUpgradesData", Library, isValueType: true)
            .Add("PetId", NrbfType.String)
            .Add("AttackLevel", NrbfType.Int32)
            .Add("HealthLevel", NrbfType.Int32),
        (r, v) => r.Set("PetId", v.PetId).Set("AttackLevel", v.AttackLevel).Set("HealthLevel", v.HealthLevel),
        o => new PetUpgradesData { PetId = o.GetString("PetId"), AttackLevel = o.GetInt32("AttackLevel"), HealthLevel = o.GetInt32("HealthLevel") });

    public static readonly RecordCodec<VipSubscriptionData> VipSubscription = new(
        new NrbfClass("Data.Purchasing.VipSubscriptionData", Library, isValueType: true)
            .Add("IsSubscribed", NrbfType.Boolean)
            .Add("LastDailyRewardTime", NrbfType.Int64),
        (r, v) => r.Set("IsSubscribed", v.IsSubscribed).Set("LastDailyRewardTime", v.LastDailyRewardTime),
        o => new VipSubscriptionData { IsSubscribed = o.GetBoolean("IsSubscribed"), LastDailyRewardTime = o.GetInt64("LastDailyRewardTime") });

    public static readonly RecordCodec<VipOfferData> VipOffer = new(
        new NrbfClass("Data.Purchasing.VipOfferData", Library, isValueType: true)
            .Add("WasShown", NrbfType.Boolean)
            .Add("LastShowLevel", NrbfType.Int32),
        (r, v) => r.Set("WasShown", v.WasShown).Set("LastShowLevel", v.LastShowLevel),
        o => new VipOfferData { WasShown = o.GetBoolean("WasShown"), LastShowLevel = o.GetInt32("LastShowLevel") });

    public static readonly RecordCodec<OffersShopData> OffersShop = new(
        new NrbfClass("Data.Purchasing.OffersShopData", Library, isValueType: true)
            .Add("LastAdOfferTime", NrbfType.Int64),
        (r, v) => r.Set("LastAdOfferTime", v.LastAdOfferTime),
        o => new OffersShopData { LastAdOfferTime = o.GetInt64("LastAdOfferTime") });

    public static readonly RecordCodec<EconomyEventData> EconomyEvent = new(
        new NrbfClass("Analytics.Economy.EconomyEventData", Library, isValueType: true)
            .Add("LevelNumber", NrbfType.String)
            .Add("Status", NrbfType.String)
            .Add("NormalAttemptNumber", NrbfType.Int32)
            .Add("BonusAttemptNumber", NrbfType.Int32)
            .Add("IsBonusLevel", NrbfType.Boolean)
            .Add("CoinsAmount", NrbfType.Int64)
            .Add("CoinsSpend", NrbfType.Int64)
            .Add("UsedLeftGloveId", NrbfType.String)
            .Add("UsedRightGloveId", NrbfType.String)
            .Add("PetsAmount", NrbfType.Int32)
            .Add("UsedPetId", NrbfType.String),
        (r, v) => r.Set("LevelNumber", v.LevelNumber)
            .Set("Status", v.Status)
            .Set("NormalAttemptNumber", v.NormalAttemptNumber)
            .Set("BonusAttemptNumber", v.BonusAttemptNumber)
            .Set("IsBonusLevel", v.IsBonusLevel)
            .Set("CoinsAmount", v.CoinsAmount)
            .Set("CoinsSpend", v.CoinsSpend)
            .Set("UsedLeftGloveId", v.UsedLeftGloveId)
            .Set("UsedRightGloveId", v.UsedRightGloveId)
            .Set("PetsAmount", v.PetsAmount)
            .Set("UsedPetId", v.UsedPetId),
        o => new EconomyEventData
        {
            LevelNumber = o.GetString("LevelNumber"),
            Status = o.GetString("Status"),
            NormalAttemptNumber = o.GetInt32("NormalAttemptNumber"),
            BonusAttemptNumber = o.GetInt32("BonusAttemptNumber"),
            IsBonusLevel = o.GetBoolean("IsBonusLevel"),
            CoinsAmount = o.GetInt64("CoinsAmount"),
            CoinsSpend = o.GetInt64("CoinsSpend"),
            UsedLeftGloveId = o.GetString("UsedLeftGloveId"),
            UsedRightGloveId = o.GetString("UsedRightGloveId"),
            PetsAmount = o.GetInt32("PetsAmount"),
            UsedPetId = o.GetString("UsedPetId"),
        });

    /// <summary>The root record's members in file order, each with how it is written and read.</summary>
    private static readonly Member[] s_members =
    [
        Int("Version", d => d.Version, (d, v) => d.Version = v),
        Int("VisualLevelIndex", d => d.VisualLevelIndex, (d, v) => d.VisualLevelIndex = v),
        Int("ActualLevelIndex", d => d.ActualLevelIndex, (d, v) => d.ActualLevelIndex = v),
        Int("MaxActualLevelIndex", d => d.MaxActualLevelIndex, (d, v) => d.MaxActualLevelIndex = v),
        Int("VisualLocationIndex", d => d.VisualLocationIndex, (d, v) => d.VisualLocationIndex = v),
        Int("ActualLocationIndex", d => d.ActualLocationIndex, (d, v) => d.ActualLocationIndex = v),
        Int("LocationLevelIndex", d => d.LocationLevelIndex, (d, v) => d.LocationLevelIndex = v),
        Long("SoftCurrency", d => d.SoftCurrency, (d, v) => d.SoftCurrency = v),
        Int("PlaceInLeaderboard", d => d.PlaceInLeaderboard, (d, v) => d.PlaceInLeaderboard = v),
        Int("Killings", d => d.Killings, (d, v) => d.Killings = v),
        Bool("VibroDisabled", d => d.VibroDisabled, (d, v) => d.VibroDisabled = v),
        Bool("SoundDisabled", d => d.SoundDisabled, (d, v) => d.SoundDisabled = v),
        Nested("RateUsData", RateUs, d => d.RateUsData, (d, v) => d.RateUsData = v),
        Int("TotalSessionsPlayed", d => d.TotalSessionsPlayed, (d, v) => d.TotalSessionsPlayed = v),
        Set("UnlockedHandsIds", d => d.UnlockedHandsIds, (d, v) => d.UnlockedHandsIds = v),
        Text("SelectedRightHandId", d => d.SelectedRightHandId, (d, v) => d.SelectedRightHandId = v),
        Text("SelectedLeftHandId", d => d.SelectedLeftHandId, (d, v) => d.SelectedLeftHandId = v),
        Text("PreviousRightHandId", d => d.PreviousRightHandId, (d, v) => d.PreviousRightHandId = v),
        Text("PreviousLeftHandId", d => d.PreviousLeftHandId, (d, v) => d.PreviousLeftHandId = v),
        Nested("UnlockingFeatureData", Feature, d => d.UnlockingFeatureData, (d, v) => d.UnlockingFeatureData = v),
        List("UnlockedFeatureDatas", Feature, d => d.UnlockedFeatureDatas, (d, v) => d.UnlockedFeatureDatas = v),
        List("LevelTrackDatas", LevelTrack, d => d.LevelTrackDatas, (d, v) => d.LevelTrackDatas = v),
        Bool("KnifeTutorialPassed", d => d.KnifeTutorialPassed, (d, v) => d.KnifeTutorialPassed = v),
        Bool("LimbsRemovingTutorialPassed", d => d.LimbsRemovingTutorialPassed, (d, v) => d.LimbsRemovingTutorialPassed = v),
        List("SkinDatas", Skin, d => d.SkinDatas, (d, v) => d.SkinDatas = v),
        List("SkinSelectionDatas", SkinSelection, d => d.SkinSelectionDatas, (d, v) => d.SkinSelectionDatas = v),
        List("SkinShopDatas", SkinShop, d => d.SkinShopDatas, (d, v) => d.SkinShopDatas = v),
        Set("NewHandsIds", d => d.NewHandsIds, (d, v) => d.NewHandsIds = v),
        Bool("LabTutorialPassed", d => d.LabTutorialPassed, (d, v) => d.LabTutorialPassed = v),
        Bool("CraftLabTutorialPassed", d => d.CraftLabTutorialPassed, (d, v) => d.CraftLabTutorialPassed = v),
        Bool("FreeCombinationUsed", d => d.FreeCombinationUsed, (d, v) => d.FreeCombinationUsed = v),
        IntSet("SkippedLevelIndices", d => d.SkippedLevelIndices, (d, v) => d.SkippedLevelIndices = v),
        Set("NonConsumablePurchases", d => d.NonConsumablePurchases, (d, v) => d.NonConsumablePurchases = v),
        Int("Keys", d => d.Keys, (d, v) => d.Keys = v),
        Int("ChestOffersCount", d => d.ChestOffersCount, (d, v) => d.ChestOffersCount = v),
        Set("MergedHandsIds", d => d.MergedHandsIds, (d, v) => d.MergedHandsIds = v),
        Bool("NoAdsOffered", d => d.NoAdsOffered, (d, v) => d.NoAdsOffered = v),
        Int("LevelsToOfferSuperpower", d => d.LevelsToOfferSuperpower, (d, v) => d.LevelsToOfferSuperpower = v),
        Set("UnlockedPetsIds", d => d.UnlockedPetsIds, (d, v) => d.UnlockedPetsIds = v),
        Text("SelectedPetId", d => d.SelectedPetId, (d, v) => d.SelectedPetId = v),
        Bool("NoPetsSelected", d => d.NoPetsSelected, (d, v) => d.NoPetsSelected = v),
        List("PetUpgradesDatas", PetUpgrades, d => d.PetUpgradesDatas, (d, v) => d.PetUpgradesDatas = v),
        Bool("PetRechargeTutorialPassed", d => d.PetRechargeTutorialPassed, (d, v) => d.PetRechargeTutorialPassed = v),
        Long("Skipits", d => d.Skipits, (d, v) => d.Skipits = v),
        Nested("VipSubscriptionData", VipSubscription, d => d.VipSubscriptionData, (d, v) => d.VipSubscriptionData = v),
        Nested("VipOfferData", VipOffer, d => d.VipOfferData, (d, v) => d.VipOfferData = v),
        Nested("OffersShopData", OffersShop, d => d.OffersShopData, (d, v) => d.OffersShopData = v),
        Nested("EconomyEventData", EconomyEvent, d => d.EconomyEventData, (d, v) => d.EconomyEventData = v),
        Bool("ShouldSendEconomyEvent", d => d.ShouldSendEconomyEvent, (d, v) => d.ShouldSendEconomyEvent = v),
    ];

    /// <summary>The root class: "Profile.PlayerData" with its 49 members.</summary>
    public static readonly NrbfClass PlayerDataClass = BuildRoot();

    public static void Write(Stream stream, PlayerData data) => NrbfWriter.Write(stream, ToRecord(data));

    public static byte[] ToBytes(PlayerData data) => NrbfWriter.ToBytes(ToRecord(data));

    /// <summary>Reads a whole record; throws <see cref="NrbfFormatException"/> for anything that is not one.</summary>
    public static PlayerData Read(Stream stream) => FromObject(NrbfReader.Read(stream, MaxFileBytes));

    public static PlayerData ReadFile(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return Read(file);
    }

    public static NrbfRecord ToRecord(PlayerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var record = PlayerDataClass.New();
        for (int i = 0; i < s_members.Length; i++)
        {
            record[s_members[i].Name] = s_members[i].Get(data);
        }

        return record;
    }

    public static PlayerData FromObject(NrbfObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!string.Equals(root.TypeName, PlayerDataClass.Name, StringComparison.Ordinal))
        {
            throw new NrbfFormatException($"the file holds a {root.TypeName}, not a {PlayerDataClass.Name}");
        }

        var data = new PlayerData();
        foreach (var member in s_members)
        {
            member.Read(data, root);
        }

        return data;
    }

    private static NrbfClass BuildRoot()
    {
        var cls = new NrbfClass("Profile.PlayerData", Library);
        foreach (var member in s_members)
        {
            cls.Add(member.Name, member.Type);
        }

        return cls;
    }

    private static Member Int(string name, Func<PlayerData, int> get, Action<PlayerData, int> set)
        => new(name, NrbfType.Int32, d => get(d), (d, o) => set(d, o.GetInt32(name)));

    private static Member Long(string name, Func<PlayerData, long> get, Action<PlayerData, long> set)
        => new(name, NrbfType.Int64, d => get(d), (d, o) => set(d, o.GetInt64(name)));

    private static Member Bool(string name, Func<PlayerData, bool> get, Action<PlayerData, bool> set)
        => new(name, NrbfType.Boolean, d => get(d), (d, o) => set(d, o.GetBoolean(name)));

    private static Member Text(string name, Func<PlayerData, string?> get, Action<PlayerData, string?> set)
        => new(name, NrbfType.String, get, (d, o) => set(d, o.GetString(name)));

    private static Member Set(string name, Func<PlayerData, HashSet<string>?> get, Action<PlayerData, HashSet<string>?> set)
        => new(name, NrbfType.HashSetOf(NrbfType.String), get, (d, o) => set(d, o.GetHashSet<string>(name)));

    private static Member IntSet(string name, Func<PlayerData, HashSet<int>?> get, Action<PlayerData, HashSet<int>?> set)
        => new(name, NrbfType.HashSetOf(NrbfType.Int32), get, (d, o) => set(d, o.GetHashSet<int>(name)));

    private static Member Nested<T>(string name, RecordCodec<T> codec, Func<PlayerData, T> get, Action<PlayerData, T> set)
        where T : struct
        => new(name, codec.Class.Type, d => codec.ToRecord(get(d)), (d, o) => set(d, codec.FromObject(o.GetObject(name))));

    private static Member List<T>(string name, RecordCodec<T> codec, Func<PlayerData, List<T>?> get, Action<PlayerData, List<T>?> set)
        where T : struct
        => new(name, NrbfType.ListOf(codec.Class.Type), d => codec.ToRecords(get(d)), (d, o) => set(d, codec.FromObjects(o.GetList<NrbfObject>(name))));

    private sealed record Member(string Name, NrbfType Type, Func<PlayerData, object?> Get, Action<PlayerData, NrbfObject> Read);
}

/// <summary>How one nested value record is written and read.</summary>
internal sealed class RecordCodec<T>(NrbfClass cls, Func<NrbfRecord, T, NrbfRecord> write, Func<NrbfObject, T> read)
    where T : struct
{
    public NrbfClass Class { get; } = cls;

    public NrbfRecord ToRecord(T value) => write(Class.New(), value);

    /// <summary>The record read from <paramref name="o"/>; zeroed when the file has none.</summary>
    public T FromObject(NrbfObject? o) => o is null ? default : read(o);

    public List<NrbfRecord>? ToRecords(List<T>? items)
    {
        if (items is null)
        {
            return null;
        }

        var records = new List<NrbfRecord>(items.Count);
        foreach (var item in items)
        {
            records.Add(ToRecord(item));
        }

        return records;
    }

    public List<T>? FromObjects(List<NrbfObject?>? items)
    {
        if (items is null)
        {
            return null;
        }

        var result = new List<T>(items.Count);
        foreach (var item in items)
        {
            result.Add(FromObject(item));
        }

        return result;
    }
}
