/*
 * Compares the cost of saving and loading one filled player record in the binary format and in
 * JSON. Setup builds the record once and derives everything else from it: the binary bytes, the
 * JSON bytes and the decoded record tree. The load cases therefore need no save case to run first.
 * DecodeOnly and MapOnly split the binary load into its two halves, and the two file cases write
 * to separate files in a temporary folder that Cleanup deletes.
 */
using System.Globalization;
using System.Text.Json;
using Analytics.Economy;
using BenchmarkDotNet.Attributes;
using Data.Features;
using Data.Levels;
using Data.Pets;
using Data.Purchasing;
using Data.RateUs;
using Data.Skins;
using Engine.Platform;
using PlayerData = Profile.PlayerData;
using PlayerDataFile = Profile.PlayerDataFile;

namespace Engine.Benchmarks;

/// <summary>
/// The player's save file: a full record (ten entries in every set and list) written and read in the binary
/// object-graph format, and the same record through System.Text.Json for comparison. The in-memory cases start
/// and end in <see cref="PlayerData"/>; the file case is a whole save (temporary file, flush to disk, replace).
/// </summary>
[MemoryDiagnoser]
public class PlayerProfileBenchmarks
{
    /// <summary>
    /// System.Text.Json leaves out public fields by default; with this option any that the record
    /// has are written and read too. Saving and loading must share these options.
    /// </summary>
    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    /// <summary>
    /// Shared by both in-memory save cases; it keeps its capacity between calls, so growing the
    /// buffer is not charged to every save.
    /// </summary>
    private readonly MemoryStream _buffer = new();
    private PlayerData _data = null!;
    private byte[] _nrbf = null!;
    private System.Formats.Nrbf.ClassRecord _decoded = null!;
    private byte[] _jsonBytes = null!;
    private string _folder = null!;
    private string _path = null!;
    /// <summary>
    /// Made by the first ProfileSave, so it stays null in a run that measures only other cases.
    /// </summary>
    private Profile.PlayerDataStorage? _storage;

    [GlobalSetup]
    public void Setup()
    {
        _data = FullRecord();
        _nrbf = PlayerDataFile.ToBytes(_data);
        _jsonBytes = JsonSerializer.SerializeToUtf8Bytes(_data, s_json);
        // Decoded here once, so that MapOnly pays for filling the record and not for parsing. The
        // cast holds because the root of the stream is a class instance.
        _decoded = (System.Formats.Nrbf.ClassRecord)System.Formats.Nrbf.NrbfDecoder.Decode(new MemoryStream(_nrbf));
        _folder = Directory.CreateTempSubdirectory("eh-profile-bench-").FullName;
        _path = Path.Combine(_folder, "PlayerData.dat");
        // BenchmarkDotNet treats output lines that begin with two slashes as comments, so this one
        // is not taken for a measurement.
        Console.WriteLine($"// save file {_nrbf.Length} bytes, JSON {_jsonBytes.Length} bytes");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The storage leaves its disk work to a background writer and its file lies in this
        // folder, so it is flushed before the folder is deleted.
        _storage?.Flush();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The other cases' ratios in the results are relative to this one.
    /// </summary>
    [Benchmark(Baseline = true)]
    public long NrbfSave()
    {
        // Empties the stream and brings its position back to 0; without this each save would be
        // appended to the last and the returned length would keep growing.
        _buffer.SetLength(0);
        PlayerDataFile.Write(_buffer, _data);
        return _buffer.Length;
    }

    /// <summary>
    /// A new stream for each load, since a stream already read would stand at its end; the bytes
    /// themselves are shared and opened read-only.
    /// </summary>
    [Benchmark]
    public PlayerData NrbfLoad() => PlayerDataFile.Read(new MemoryStream(_nrbf, writable: false));

    /// <summary>The standard decoder alone on the save file: what a load is measured against.</summary>
    [Benchmark]
    public int DecodeOnly()
    {
        System.Formats.Nrbf.NrbfDecoder.Decode(new MemoryStream(_nrbf, writable: false), out var records);
        // The map holds the records found in the stream; returning its count keeps the decoding
        // from counting as unused work.
        return records.Count;
    }

    /// <summary>Filling the record from records decoded once: the load's own share.</summary>
    [Benchmark]
    public PlayerData MapOnly() => PlayerDataFile.FromRecord(_decoded);

    [Benchmark]
    public long JsonSave()
    {
        _buffer.SetLength(0);
        JsonSerializer.Serialize(_buffer, _data, s_json);
        return _buffer.Length;
    }

    [Benchmark]
    public PlayerData? JsonLoad() => JsonSerializer.Deserialize<PlayerData>(_jsonBytes, s_json);

    /// <summary>A whole save written on the calling thread: temporary file, flush to disk, replace.</summary>
    [Benchmark]
    public void NrbfSaveToFile() => SafeFile.Write(_path, stream => PlayerDataFile.Write(stream, _data));

    /// <summary>What a save costs the frame that asks for it: the encoding, then the disk work is the background writer's.</summary>
    [Benchmark]
    public void ProfileSave() => (_storage ??= new Profile.PlayerDataStorage(Path.Combine(_folder, "Profile.dat"))).Save(_data);

    /// <summary>
    /// Builds the record without any random or clock values, so that the file size and the work are
    /// the same in every run.
    /// </summary>
    private static PlayerData FullRecord()
    {
        const int N = 10;
        // The invariant culture keeps the ids the same on every machine: Id("Hand", 3) is "Hand3".
        string Id(string kind, int i) => kind + i.ToString(CultureInfo.InvariantCulture);
        // Every collection that the loop below adds to is created here, so the adds don't depend
        // on what PlayerData sets up by itself.
        var d = new PlayerData
        {
            Version = 2,
            VisualLevelIndex = 120,
            VisualLocationIndex = 6,
            ActualLocationIndex = 3,
            LocationLevelIndex = 4,
            SoftCurrency = 123_456,
            PlaceInLeaderboard = 17,
            Killings = 4_321,
            RateUsData = new RateUsData { RateUsFirstCancel = true, RateUsLevels = 12, RateUsSessionsPlayed = 40, LastCancelTime = 1_700_000_000 },
            TotalSessionsPlayed = 130,
            SelectedRightHandId = "FireHand",
            SelectedLeftHandId = "IceHand",
            PreviousRightHandId = "AcidHand",
            PreviousLeftHandId = "LightHand",
            UnlockingFeatureData = new FeatureData { Index = 11, Progress = 2, UnlockingLevelIndex = 118 },
            Keys = 2,
            ChestOffersCount = 9,
            LevelsToOfferSuperpower = 3,
            SelectedPetId = "Pet3",
            Skipits = 25,
            VipSubscriptionData = new VipSubscriptionData { IsSubscribed = true, LastDailyRewardTime = 1_700_000_000 },
            VipOfferData = new VipOfferData { WasShown = true, LastShowLevel = 100 },
            OffersShopData = new OffersShopData { LastAdOfferTime = 1_700_000_000 },
            EconomyEventData = new EconomyEventData
            {
                LevelNumber = "121", Status = EconomyEventData.WinStatus, NormalAttemptNumber = 1, CoinsAmount = 500, CoinsSpend = 200,
                UsedLeftGloveId = "IceHand", UsedRightGloveId = "FireHand", PetsAmount = 4, UsedPetId = "Pet3",
            },
            ShouldSendEconomyEvent = true,
            UnlockedHandsIds = new(), NewHandsIds = new(), MergedHandsIds = new(), UnlockedPetsIds = new(), NonConsumablePurchases = new(),
            SkippedLevelIndices = new(), UnlockedFeatureDatas = new(), LevelTrackDatas = new(), SkinDatas = new(), SkinSelectionDatas = new(),
            SkinShopDatas = new(), PetUpgradesDatas = new(),
        };
        // Each i gives distinct ids, so a set keeps all ten instead of folding equal ones
        // together. For i = 3 the skipped level is 21, the feature's unlocking level is 30, and
        // Skin3 is locked with 3 ads watched.
        for (int i = 0; i < N; i++)
        {
            d.UnlockedHandsIds.Add(Id("Hand", i));
            d.NewHandsIds.Add(Id("NewHand", i));
            d.MergedHandsIds.Add(Id("MergedHand", i));
            d.UnlockedPetsIds.Add(Id("Pet", i));
            d.NonConsumablePurchases.Add(Id("com.elementalhands.product", i));
            d.SkippedLevelIndices.Add(i * 7);
            d.UnlockedFeatureDatas.Add(new FeatureData { Index = i, Progress = 3, UnlockingLevelIndex = i * 10 });
            d.LevelTrackDatas.Add(new LevelTrackData { Index = i, PassesCount = i + 1 });
            d.SkinDatas.Add(new SkinData { Id = Id("Skin", i), Unlocked = i % 2 == 0, AdsWatched = i });
            // Both ids come from the same i, so the pair names a hand and a skin that are also in
            // the lists above.
            d.SkinSelectionDatas.Add(new SkinSelectionData(Id("Hand", i), Id("Skin", i)));
            d.SkinShopDatas.Add(new SkinShopData(Id("Hand", i), 1_000 + i));
            d.PetUpgradesDatas.Add(new PetUpgradesData { PetId = Id("Pet", i), AttackLevel = i, HealthLevel = i + 2 });
        }

        return d;
    }
}
