/*
 * Turns a PlayerData into save-file bytes and back. The table s_members drives both directions:
 * BuildRoot derives the root class from it, s_shape writes the fields in its order, and FromRecord
 * fills a new PlayerData from it by name. Helpers such as Int and List build its entries, and
 * nested structs go through a RecordCodec that pairs a class layout with a writer and a reader.
 * Static initializers run in textual order, so the codecs must stay above s_members, s_members
 * above PlayerDataClass, and PlayerDataClass above s_shape.
 */
using Analytics.Economy;
using Data.Features;
using Data.Levels;
using Data.Pets;
using Data.Purchasing;
using Data.RateUs;
using Data.Skins;
using System.Formats.Nrbf;
using Engine.Serialization;

namespace Profile;

/// <summary>
/// The save file's layout: <see cref="PlayerData"/> and its nested records as MS-NRBF class records with the
/// classic runtime's type names, member names, order and types (sets and lists in the classic layouts, a field
/// without a value as a null reference), written straight from the fields. Reading decodes with
/// <see cref="NrbfReader.Decode"/> and fills the record from the decoded records by member name:
/// a member the file lacks keeps its zero value, one it has beyond these is ignored, and no type named by the
/// file is ever created. Anything wrong with the data ends in <see cref="NrbfFormatException"/>.
/// </summary>
internal static class PlayerDataFile
{
    /// <summary>The library name written for the game's own types.</summary>
    public const string Library = "Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>A save file larger than this is refused before it is decoded.</summary>
    public const long MaxFileBytes = 8L << 20;

    /// <summary>
    /// In this codec and those below, the Add calls and the write lambda must list the same members
    /// in the same order, because a written value carries no name. Swapping the writes of
    /// RateUsLevels and RateUsSessionsPlayed, both Int32, would store each under the other's name,
    /// and reading by name would then return them exchanged. The order inside the read lambda has
    /// no such effect.
    /// </summary>
    public static readonly RecordCodec<RateUsData> RateUs = new(
        new NrbfClass("Data.RateUs.RateUsData", Library, isValueType: true)
            .Add("RateUsDeniedCompletely", NrbfType.Boolean)
            .Add("RateUsFirstCancel", NrbfType.Boolean)
            .Add("RateUsSecondCancel", NrbfType.Boolean)
            .Add("RateUsLevels", NrbfType.Int32)
            .Add("RateUsSessionsPlayed", NrbfType.Int32)
            .Add("LastCancelTime", NrbfType.Int64),
        (w, v) =>
        {
            w.WriteBoolean(v.RateUsDeniedCompletely);
            w.WriteBoolean(v.RateUsFirstCancel);
            w.WriteBoolean(v.RateUsSecondCancel);
            w.WriteInt32(v.RateUsLevels);
            w.WriteInt32(v.RateUsSessionsPlayed);
            // The width must match the Int64 declared above: an Int32 write would put four bytes
            // where a reader of the format takes eight, and whatever follows would be misread.
            w.WriteInt64(v.LastCancelTime);
        },
        o => new RateUsData
        {
            RateUsDeniedCompletely = o.ReadBoolean("RateUsDeniedCompletely"),
            RateUsFirstCancel = o.ReadBoolean("RateUsFirstCancel"),
            RateUsSecondCancel = o.ReadBoolean("RateUsSecondCancel"),
            RateUsLevels = o.ReadInt32("RateUsLevels"),
            RateUsSessionsPlayed = o.ReadInt32("RateUsSessionsPlayed"),
            LastCancelTime = o.ReadInt64("LastCancelTime"),
        });

    /// <summary>
    /// Serves both the single UnlockingFeatureData and the elements of UnlockedFeatureDatas, so a
    /// change to this layout changes both places in the file.
    /// </summary>
    public static readonly RecordCodec<FeatureData> Feature = new(
        new NrbfClass("Data.Features.FeatureData", Library, isValueType: true)
            .Add("Index", NrbfType.Int32)
            .Add("Progress", NrbfType.Int32)
            .Add("UnlockingLevelIndex", NrbfType.Int32),
        (w, v) =>
        {
            w.WriteInt32(v.Index);
            w.WriteInt32(v.Progress);
            w.WriteInt32(v.UnlockingLevelIndex);
        },
        o => new FeatureData
        {
            Index = o.ReadInt32("Index"),
            Progress = o.ReadInt32("Progress"),
            UnlockingLevelIndex = o.ReadInt32("UnlockingLevelIndex"),
        });

    /// <summary>
    /// Used for the elements of LevelTrackDatas. A record with Index 3 and PassesCount 2 is written
    /// as 3 then 2; if a file's record lacks PassesCount, the element still loads, with 0 passes.
    /// </summary>
    public static readonly RecordCodec<LevelTrackData> LevelTrack = new(
        new NrbfClass("Data.Levels.LevelTrackData", Library, isValueType: true)
            .Add("Index", NrbfType.Int32)
            .Add("PassesCount", NrbfType.Int32),
        (w, v) =>
        {
            w.WriteInt32(v.Index);
            w.WriteInt32(v.PassesCount);
        },
        o => new LevelTrackData { Index = o.ReadInt32("Index"), PassesCount = o.ReadInt32("PassesCount") });

    /// <summary>
    /// Id is a string and may come back null from the file; the ! in the read lambda makes no check
    /// at run time, so code that uses a loaded element can meet a null Id.
    /// </summary>
    public static readonly RecordCodec<SkinData> Skin = new(
        new NrbfClass("Data.Skins.SkinData", Library, isValueType: true)
            .Add("Id", NrbfType.String)
            .Add("Unlocked", NrbfType.Boolean)
            .Add("AdsWatched", NrbfType.Int32),
        (w, v) =>
        {
            w.WriteString(v.Id);
            w.WriteBoolean(v.Unlocked);
            w.WriteInt32(v.AdsWatched);
        },
        o => new SkinData { Id = o.ReadString("Id")!, Unlocked = o.ReadBoolean("Unlocked"), AdsWatched = o.ReadInt32("AdsWatched") });

    /// <summary>
    /// Both members are strings, so neither the compiler nor the declared types would reveal a
    /// swapped pair of writes; the entity id has to go first, as in the Add calls.
    /// </summary>
    public static readonly RecordCodec<SkinSelectionData> SkinSelection = new(
        new NrbfClass("Data.Skins.SkinSelectionData", Library, isValueType: true)
            .Add("EntityId", NrbfType.String)
            .Add("SkinId", NrbfType.String),
        (w, v) =>
        {
            w.WriteString(v.EntityId);
            w.WriteString(v.SkinId);
        },
        o => new SkinSelectionData { EntityId = o.ReadString("EntityId")!, SkinId = o.ReadString("SkinId")! });

    /// <summary>
    /// Keeps a price per entity, apart from the selection above, and passes a null EntityId through
    /// in both directions.
    /// </summary>
    public static readonly RecordCodec<SkinShopData> SkinShop = new(
        new NrbfClass("Data.Skins.SkinShopData", Library, isValueType: true)
            .Add("EntityId", NrbfType.String)
            .Add("RandomUnlockPrice", NrbfType.Int32),
        (w, v) =>
        {
            w.WriteString(v.EntityId);
            w.WriteInt32(v.RandomUnlockPrice);
        },
        o => new SkinShopData { EntityId = o.ReadString("EntityId"), RandomUnlockPrice = o.ReadInt32("RandomUnlockPrice") });

    /// <summary>
    /// Levels are stored as they are, and a level missing from the file is read as 0. Raising 0 to
    /// 1 is left to PetsManager.RepairUpgradeLevels at start-up, so code that reads a save without
    /// the manager can see level 0.
    /// </summary>
    public static readonly RecordCodec<PetUpgradesData> PetUpgrades = new(
        new NrbfClass("Data.Pets.PetUpgradesData", Library, isValueType: true)
            .Add("PetId", NrbfType.String)
            .Add("AttackLevel", NrbfType.Int32)
            .Add("HealthLevel", NrbfType.Int32),
        (w, v) =>
        {
            w.WriteString(v.PetId);
            w.WriteInt32(v.AttackLevel);
            w.WriteInt32(v.HealthLevel);
        },
        o => new PetUpgradesData { PetId = o.ReadString("PetId"), AttackLevel = o.ReadInt32("AttackLevel"), HealthLevel = o.ReadInt32("HealthLevel") });

    /// <summary>
    /// Stored as a single nested record of the root. A save without it loads as not subscribed with
    /// a reward time of 0, since FromRecord returns the zeroed struct.
    /// </summary>
    public static readonly RecordCodec<VipSubscriptionData> VipSubscription = new(
        new NrbfClass("Data.Purchasing.VipSubscriptionData", Library, isValueType: true)
            .Add("IsSubscribed", NrbfType.Boolean)
            .Add("LastDailyRewardTime", NrbfType.Int64),
        (w, v) =>
        {
            w.WriteBoolean(v.IsSubscribed);
            w.WriteInt64(v.LastDailyRewardTime);
        },
        o => new VipSubscriptionData { IsSubscribed = o.ReadBoolean("IsSubscribed"), LastDailyRewardTime = o.ReadInt64("LastDailyRewardTime") });

    /// <summary>
    /// A save without this record loads as an offer that was not shown, with a last show level of
    /// 0.
    /// </summary>
    public static readonly RecordCodec<VipOfferData> VipOffer = new(
        new NrbfClass("Data.Purchasing.VipOfferData", Library, isValueType: true)
            .Add("WasShown", NrbfType.Boolean)
            .Add("LastShowLevel", NrbfType.Int32),
        (w, v) =>
        {
            w.WriteBoolean(v.WasShown);
            w.WriteInt32(v.LastShowLevel);
        },
        o => new VipOfferData { WasShown = o.ReadBoolean("WasShown"), LastShowLevel = o.ReadInt32("LastShowLevel") });

    /// <summary>
    /// Even with one member this is a class record of its own, because the field in PlayerData is a
    /// struct. A member added later reads as zero from saves that lack it, provided it is added to
    /// the layout, the write and the read alike.
    /// </summary>
    public static readonly RecordCodec<OffersShopData> OffersShop = new(
        new NrbfClass("Data.Purchasing.OffersShopData", Library, isValueType: true)
            .Add("LastAdOfferTime", NrbfType.Int64),
        (w, v) =>
        {
            w.WriteInt64(v.LastAdOfferTime);
        },
        o => new OffersShopData { LastAdOfferTime = o.ReadInt64("LastAdOfferTime") });

    /// <summary>
    /// LevelNumber is text here, not a number. The left glove comes before the right one, the
    /// reverse of the hand ids in the root record, and both are strings, so an order copied from
    /// there would exchange them without an error.
    /// </summary>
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
        (w, v) =>
        {
            w.WriteString(v.LevelNumber);
            w.WriteString(v.Status);
            w.WriteInt32(v.NormalAttemptNumber);
            w.WriteInt32(v.BonusAttemptNumber);
            w.WriteBoolean(v.IsBonusLevel);
            w.WriteInt64(v.CoinsAmount);
            w.WriteInt64(v.CoinsSpend);
            w.WriteString(v.UsedLeftGloveId);
            w.WriteString(v.UsedRightGloveId);
            w.WriteInt32(v.PetsAmount);
            w.WriteString(v.UsedPetId);
        },
        o => new EconomyEventData
        {
            LevelNumber = o.ReadString("LevelNumber"),
            Status = o.ReadString("Status"),
            NormalAttemptNumber = o.ReadInt32("NormalAttemptNumber"),
            BonusAttemptNumber = o.ReadInt32("BonusAttemptNumber"),
            IsBonusLevel = o.ReadBoolean("IsBonusLevel"),
            CoinsAmount = o.ReadInt64("CoinsAmount"),
            CoinsSpend = o.ReadInt64("CoinsSpend"),
            UsedLeftGloveId = o.ReadString("UsedLeftGloveId"),
            UsedRightGloveId = o.ReadString("UsedRightGloveId"),
            PetsAmount = o.ReadInt32("PetsAmount"),
            UsedPetId = o.ReadString("UsedPetId"),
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
        Set("PaidTransactionIds", d => d.PaidTransactionIds, (d, v) => d.PaidTransactionIds = v),
    ];

    /// <summary>The root class: "Profile.PlayerData" with its 50 members.</summary>
    public static readonly NrbfClass PlayerDataClass = BuildRoot();

    /// <summary>How a whole record is written: each member straight from its field.</summary>
    private static readonly NrbfShape<PlayerData> s_shape = new(PlayerDataClass, (w, d) =>
    {
        // BuildRoot walks the same array to declare the members, which is what puts the nth value
        // under the nth name. Skipping an entry here, for instance one with a default value, would
        // shift the values after it.
        foreach (var member in s_members)
        {
            member.Write(w, d);
        }
    });

    public static void Write(Stream stream, PlayerData data)
    {
        // Checked before the writer is called, so a null record leaves the stream untouched.
        ArgumentNullException.ThrowIfNull(data);
        NrbfWriter.Write(stream, s_shape, data);
    }

    public static byte[] ToBytes(PlayerData data)
    {
        using var ms = new MemoryStream();
        Write(ms, data);
        // ToArray copies just the bytes written, without the spare capacity of the stream's
        // buffer, and the copy outlives the stream.
        return ms.ToArray();
    }

    /// <summary>Reads a whole record; throws <see cref="NrbfFormatException"/> for anything that is not one.</summary>
    public static PlayerData Read(Stream stream)
    {
        // The limit is 8 << 20, or 8,388,608 bytes. Decoding stands outside the try, so whatever
        // it throws reaches the caller as it is; the wrapping below covers only the step from
        // decoded records to fields.
        var root = NrbfReader.Decode(stream, MaxFileBytes);
        try
        {
            return FromRecord(root);
        }
        catch (NrbfFormatException)
        {
            // Keeps the precise message, such as the one for a wrong root type; without this
            // clause the next one would catch the exception too and wrap it a second time.
            throw;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Callers can treat a failure to fill the record as one kind of error, with the cause
            // kept as the inner exception. Running out of memory is let through because it says
            // nothing about the file's content.
            throw new NrbfFormatException($"the save file cannot be read: {ex.Message}", ex);
        }
    }

    public static PlayerData ReadFile(string path)
    {
        // Other readers may open the file meanwhile, but writers are shut out until decoding ends,
        // so the content cannot change halfway. A missing or locked file surfaces as the usual I/O
        // exception, not as NrbfFormatException.
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return Read(file);
    }

    internal static PlayerData FromRecord(ClassRecord root)
    {
        // The root is checked first because members are looked up by name and absent ones read as
        // zero: a file of some other class could otherwise load as a new, empty profile. The
        // comparison is exact, including case.
        if (!string.Equals(root.TypeName.FullName, PlayerDataClass.Name, StringComparison.Ordinal))
        {
            throw new NrbfFormatException($"the file holds a {root.TypeName.FullName}, not a {PlayerDataClass.Name}");
        }

        // Filling starts from a fresh record that is returned only after every member has been
        // read, so a failure partway never hands out a half-filled profile.
        var data = new PlayerData();
        foreach (var member in s_members)
        {
            member.Read(data, root);
        }

        return data;
    }

    /// <summary>
    /// Runs once, from the initializer of PlayerDataClass, and needs s_members to be filled by
    /// then; if the array were declared further down it would still be null here and the type would
    /// fail to initialize.
    /// </summary>
    private static NrbfClass BuildRoot()
    {
        // The value-type flag given to the nested classes is left out, as PlayerData is a class
        // and not a struct.
        var cls = new NrbfClass("Profile.PlayerData", Library);
        foreach (var member in s_members)
        {
            cls.Add(member.Name, member.Type);
        }

        return cls;
    }

    /// <summary>
    /// The one name goes into both the declared member and the lookup on reading, so the two cannot
    /// drift apart. The get and set delegates are given separately and must point at the same
    /// field; a mismatch of equal types compiles and moves a value to another field on loading.
    /// </summary>
    private static Member Int(string name, Func<PlayerData, int> get, Action<PlayerData, int> set)
        => new(name, NrbfType.Int32, (w, d) => w.WriteInt32(get(d)), (d, o) => set(d, o.ReadInt32(name)));

    /// <summary>
    /// The declared type, the write call and the read call form one set and have to change
    /// together, here and in the other helpers.
    /// </summary>
    private static Member Long(string name, Func<PlayerData, long> get, Action<PlayerData, long> set)
        => new(name, NrbfType.Int64, (w, d) => w.WriteInt64(get(d)), (d, o) => set(d, o.ReadInt64(name)));

    private static Member Bool(string name, Func<PlayerData, bool> get, Action<PlayerData, bool> set)
        => new(name, NrbfType.Boolean, (w, d) => w.WriteBoolean(get(d)), (d, o) => set(d, o.ReadBoolean(name)));

    /// <summary>
    /// Null is a value of its own and survives a round trip. For SelectedPetId it means that no pet
    /// has been chosen, which PetsManager relies on.
    /// </summary>
    private static Member Text(string name, Func<PlayerData, string?> get, Action<PlayerData, string?> set)
        => new(name, NrbfType.String, (w, d) => w.WriteString(get(d)), (d, o) => set(d, o.ReadString(name)));

    /// <summary>
    /// A null set stays distinct from an empty one, so code behind PlayerData has to expect null
    /// for a set that was not saved.
    /// </summary>
    private static Member Set(string name, Func<PlayerData, HashSet<string>?> get, Action<PlayerData, HashSet<string>?> set)
        => new(name, NrbfType.HashSetOf(NrbfType.String), (w, d) => w.WriteSet(get(d)), (d, o) => set(d, o.ReadStringSet(name)));

    /// <summary>
    /// Separate from Set because the element type decides both the declared set type and the read
    /// call.
    /// </summary>
    private static Member IntSet(string name, Func<PlayerData, HashSet<int>?> get, Action<PlayerData, HashSet<int>?> set)
        => new(name, NrbfType.HashSetOf(NrbfType.Int32), (w, d) => w.WriteSet(get(d)), (d, o) => set(d, o.ReadInt32Set(name)));

    /// <summary>
    /// The codec's Class.Type is read at once, while s_members is being built, whereas its Shape
    /// and reader are used only when a record is written or read. A codec declared below the table
    /// would therefore be null at this point. When ReadClass gives null, FromRecord supplies the
    /// zeroed struct.
    /// </summary>
    private static Member Nested<T>(string name, RecordCodec<T> codec, Func<PlayerData, T> get, Action<PlayerData, T> set)
        where T : struct
        => new(name, codec.Class.Type, (w, d) => w.WriteStruct(codec.Shape, get(d)), (d, o) => set(d, codec.FromRecord(o.ReadClass(name))));

    /// <summary>
    /// Differs from Nested in how absence is kept: a missing list comes back from FromItems as
    /// null, not as a zeroed or empty value.
    /// </summary>
    private static Member List<T>(string name, RecordCodec<T> codec, Func<PlayerData, List<T>?> get, Action<PlayerData, List<T>?> set)
        where T : struct
        => new(name, NrbfType.ListOf(codec.Class.Type), (w, d) => w.WriteList(codec.Shape, get(d)), (d, o) => set(d, codec.FromItems(o.ReadListItems(name))));

    /// <summary>
    /// One row of the table: Name and Type feed BuildRoot, Write copies a field of the record to
    /// the writer, and Read copies the decoded value of that name back into the field.
    /// </summary>
    private sealed record Member(string Name, NrbfType Type, Action<NrbfWriter, PlayerData> Write, Action<PlayerData, ClassRecord> Read);
}

/// <summary>How one nested value record is written and read.</summary>
internal sealed class RecordCodec<T>(NrbfClass cls, Action<NrbfWriter, T> write, Func<ClassRecord, T> read)
    where T : struct
{
    /// <summary>
    /// Also supplies the member type to Nested and List, so the type declared in the root and the
    /// nested layout come from the same object.
    /// </summary>
    public NrbfClass Class { get; } = cls;

    /// <summary>
    /// Built once from the same class as above and reused for single records and list elements, so
    /// both have an identical member order.
    /// </summary>
    public NrbfShape<T> Shape { get; } = new(cls, write);

    /// <summary>The record read from <paramref name="o"/>; zeroed when the file has none.</summary>
    public T FromRecord(ClassRecord? o) => o is null ? default : read(o);

    /// <summary>
    /// Turns decoded list items into structs, keeping their order and number.
    /// </summary>
    public List<T>? FromItems(ArraySegment<SerializationRecord?>? items)
    {
        // Null means that the file has no list, while an empty segment goes on to give an empty
        // list, so the two states remain apart after loading.
        if (items is not { } segment)
        {
            return null;
        }

        var result = new List<T>(segment.Count);
        foreach (var item in segment)
        {
            // A null item becomes a zeroed struct instead of being dropped: record, null, record
            // gives three elements with the middle one zeroed, its strings null. An item of
            // another kind, such as a bare string, cannot be mapped to the struct and stops the
            // whole read.
            result.Add(item switch
            {
                null => default,
                ClassRecord c => read(c),
                _ => throw new NrbfFormatException($"a list of {Class.Name} holds a {item.RecordType} record"),
            });
        }

        return result;
    }
}
