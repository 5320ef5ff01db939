/*
 * Checks how PlayerProfile loads, changes and saves the player's record, and which bytes end up on
 * disk. A typical test lays out files, calls Init to load them, changes properties and then
 * triggers a save through an application event such as loss of focus. Writing may still be under
 * way when the event returns, so tests flush before they read the file, and since one frame allows
 * one save, they call Step between two saves. The profile, the application events and the file
 * reader are static, so state is reset for each test. Further tests build NRBF records by hand, to
 * try older, damaged and foreign files.
 */
using System.Formats.Nrbf;
using Data;
using Data.Features;
using Engine;
using Engine.Audio;
using Engine.Platform;
using Engine.Serialization;
using Profile;

namespace Game.Tests.data;

public sealed class PlayerProfileTests : GameTest
{
    /// <summary>
    /// Records built by hand use the same library name as the real save, so that a test file
    /// differs from a real one only in what the test means to change.
    /// </summary>
    private const string Lib = PlayerDataFile.Library;

    /// <summary>
    /// The order is that of the written file, and the round-trip test compares it entry by entry.
    /// Loading matches members by name, so a renamed member would no longer pick up the value from
    /// existing saves.
    /// </summary>
    private static readonly string[] s_members =
    [
        "Version", "VisualLevelIndex", "ActualLevelIndex", "MaxActualLevelIndex", "VisualLocationIndex", "ActualLocationIndex",
        "LocationLevelIndex", "SoftCurrency", "PlaceInLeaderboard", "Killings", "VibroDisabled", "SoundDisabled", "RateUsData",
        "TotalSessionsPlayed", "UnlockedHandsIds", "SelectedRightHandId", "SelectedLeftHandId", "PreviousRightHandId",
        "PreviousLeftHandId", "UnlockingFeatureData", "UnlockedFeatureDatas", "LevelTrackDatas", "KnifeTutorialPassed",
        "LimbsRemovingTutorialPassed", "SkinDatas", "SkinSelectionDatas", "SkinShopDatas", "NewHandsIds", "LabTutorialPassed",
        "CraftLabTutorialPassed", "FreeCombinationUsed", "SkippedLevelIndices", "NonConsumablePurchases", "Keys", "ChestOffersCount",
        "MergedHandsIds", "NoAdsOffered", "LevelsToOfferSuperpower", "UnlockedPetsIds", "SelectedPetId", "NoPetsSelected",
        "PetUpgradesDatas", "PetRechargeTutorialPassed", "Skipits", "VipSubscriptionData", "VipOfferData", "OffersShopData",
        "EconomyEventData", "ShouldSendEconomyEvent", "PaidTransactionIds",
    ];

    // The world boots as the game does, which already loaded a fresh profile; each test here plays the start of
    // a run over the files it lays out first.
    public PlayerProfileTests() => PlayerProfile.Reset();

    /// <summary>
    /// The backup (".bak"), the files set aside (".unreadable-" and a suffix) and the temporary
    /// files of a save all lie in this same folder, with names built from this one.
    /// </summary>
    private string SavePath => Path.Combine(DataFolder, "Data", "PlayerData.dat");

    /// <summary>
    /// Plays a restart: Reset drops the record in memory and Init reads the disk again. A change
    /// that was not saved before is lost, so callers save first.
    /// </summary>
    private static void Reload()
    {
        PlayerProfile.Reset();
        PlayerProfile.Init();
    }

    /// <summary>
    /// The folder has to be created here because the profile makes it only when it saves. Call this
    /// before Init, which is what reads the file.
    /// </summary>
    private void WriteSave(byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
        File.WriteAllBytes(SavePath, bytes);
    }

    /// <summary>
    /// Losing focus starts the save, and regaining it lets the next loss count as a new one. The
    /// flush waits until the write has ended, whether it succeeded or failed. A second call in the
    /// same frame saves nothing, so put a Step between two calls.
    /// </summary>
    private static void LoseFocusAndRegainIt()
    {
        Application.NotifyFocus(false);
        Application.NotifyFocus(true);
        PlayerProfile.FlushSaves();
    }

    /// <summary>Two saves in two frames: the backup holds 100 coins, the file 200.</summary>
    private static void SaveABackupOf100CoinsAndAFileOf200()
    {
        PlayerProfile.Init();
        PlayerProfile.SoftCurrency = 100;
        LoseFocusAndRegainIt();
        // Without a new frame the second save would be skipped: the file would keep 100 coins and
        // there would be no backup.
        Step();
        PlayerProfile.SoftCurrency = 200;
        LoseFocusAndRegainIt();
    }

    /// <summary>The save file as it is once every save made so far has reached the disk.</summary>
    private NrbfObject Saved()
    {
        // Without the flush the file could be read while it is still missing or holds the previous
        // save.
        PlayerProfile.FlushSaves();
        return NrbfReader.ReadFile(SavePath, 1 << 20);
    }

    /// <summary>
    /// Collects the warnings logged so far from every source, so an empty result also means that no
    /// other part of the game complained.
    /// </summary>
    private List<string> Warnings() => Logged.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();

    [Fact]
    public void First_run_starts_fresh_at_version_2_and_writes_nothing_until_focus_is_lost()
    {
        PlayerProfile.Init();

        Assert.True(PlayerProfile.IsFirstLaunch);
        Assert.Equal(Path.Combine(DataFolder, "Data", "PlayerData.dat"), PlayerProfile.FullPath);
        Assert.Equal(Path.Combine(DataFolder, "Data"), PlayerProfile.DirPath);
        Assert.Equal(2, PlayerProfile.Data.Version);
        Assert.Equal(0, PlayerProfile.VisualLevelIndex);
        Assert.Equal(0L, PlayerProfile.SoftCurrency);
        Assert.Null(PlayerProfile.SelectedRightHandId);
        // The raw field is null on a fresh record, whereas a collection property such as
        // UnlockedFeatureDatas, read further down, gives an empty collection. Code that goes
        // through Data must therefore expect null.
        Assert.Null(PlayerProfile.Data.UnlockedHandsIds);
        Assert.Empty(Warnings());
        // Passing frames alone must not cause a save, so several go by before the file is looked
        // for.
        Step(3);
        Assert.False(File.Exists(SavePath));

        Assert.Empty(PlayerProfile.UnlockedFeatureDatas);
        // The collections handed out by the properties are the stored ones: adding to them is
        // enough for the entries to be saved, with no assignment back.
        PlayerProfile.UnlockedFeatureDatas.Add(new FeatureData { Index = 4 });
        PlayerProfile.SkippedLevelIndices.Add(9);
        LoseFocusAndRegainIt();
        Assert.True(File.Exists(SavePath));

        Reload();
        Assert.False(PlayerProfile.IsFirstLaunch);
        Assert.Equal(4, Assert.Single(PlayerProfile.UnlockedFeatureDatas).Index);
        Assert.Equal([9], PlayerProfile.SkippedLevelIndices);
    }

    /// <summary>
    /// Pins the whole format of the save. Adding, removing, renaming or reordering a member, or
    /// changing its type or library name, changes these bytes and fails here.
    /// </summary>
    [Fact]
    public void A_fresh_record_is_written_as_these_bytes()
    {
        PlayerProfile.Init();
        LoseFocusAndRegainIt();

        // The constant is split into lines, trimmed and joined into one string, so its indentation
        // and line endings do not matter. Its digits must be upper case, as Convert.ToHexString
        // writes them.
        Assert.Equal(string.Concat(FreshRecordHex.Split('\n', StringSplitOptions.TrimEntries)), Convert.ToHexString(File.ReadAllBytes(SavePath)));
    }

    /// <summary>
    /// Covers what the fresh record leaves out, namely filled collections and nested entries. The
    /// length and hash hold only as long as ProfileFixtures.Distinct gives the same values on each
    /// call, so changing that fixture means new numbers here.
    /// </summary>
    [Fact]
    public void A_full_record_is_written_as_these_bytes()
    {
        byte[] bytes = PlayerDataFile.ToBytes(ProfileFixtures.Distinct());

        Assert.Equal(7563, bytes.Length);
        Assert.Equal("B46A7CF38A92CABE6F94313D499D00D3C54410D288192716D7F8CDC90DD72E12", Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes)));
    }

    [Fact]
    public void The_file_carries_the_type_names_and_members_in_order_and_a_full_record_survives_a_round_trip()
    {
        // The expected record is built separately from the one copied into the profile. If both
        // came from one call they would share their collections, and a change made to them while
        // saving would go unnoticed.
        var original = ProfileFixtures.Distinct();
        PlayerProfile.Init();
        CopyInto(PlayerProfile.Data, ProfileFixtures.Distinct());
        LoseFocusAndRegainIt();

        // The file is read with the platform's own decoder and not with the game's reader, so a
        // mistake made alike in the game's writer and reader cannot hide.
        var root = (ClassRecord)NrbfDecoder.Decode(File.OpenRead(SavePath), out var records);
        Assert.Equal("Profile.PlayerData", root.TypeName.FullName);
        Assert.Equal(s_members, root.MemberNames);
        Assert.Equal("Data.RateUs.RateUsData", root.GetClassRecord("RateUsData")!.TypeName.FullName);
        Assert.Equal("Analytics.Economy.EconomyEventData", root.GetClassRecord("EconomyEventData")!.TypeName.FullName);
        Assert.Equal(
            $"System.Collections.Generic.List`1[[Data.Skins.SkinShopData, {Lib}]]",
            root.GetClassRecord("SkinShopDatas")!.TypeName.FullName);
        // Only the start is compared, because the library name of the element type follows it.
        Assert.StartsWith("System.Collections.Generic.HashSet`1[[System.Int32,", root.GetClassRecord("SkippedLevelIndices")!.TypeName.FullName, StringComparison.Ordinal);
        Assert.Equal(["Id", "Unlocked", "AdsWatched"], records.Values.OfType<ClassRecord>().First(r => r.TypeName.FullName == "Data.Skins.SkinData").MemberNames);

        Reload();
        Assert.False(PlayerProfile.IsFirstLaunch);
        ProfileFixtures.AssertSame(original, PlayerProfile.Data);
    }

    [Fact]
    public void Members_are_read_by_name_missing_ones_stay_zero_and_extra_ones_are_ignored()
    {
        // This nested record has a member the game does not know, Extra, and lacks Index. After
        // loading, Progress must be 3 and Index must stay 0.
        var feature = new NrbfClass("Data.Features.FeatureData", Lib, isValueType: true)
            .Add("Extra", NrbfType.Int32).Add("Progress", NrbfType.Int32);
        // The root names another library than the game's own, and its members are few and in
        // another order. It must load all the same, so what counts is the type name and the member
        // names.
        var old = new NrbfClass("Profile.PlayerData", "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null")
            .Add("Nickname", NrbfType.String)
            .Add("Keys", NrbfType.Int32)
            .Add("UnlockingFeatureData", feature.Type)
            .Add("Version", NrbfType.Int32)
            .Add("SoftCurrency", NrbfType.Int64);
        WriteSave(NrbfWriter.ToBytes(old.New()
            .Set("Nickname", "Zed").Set("Keys", 2).Set("Version", 2).Set("SoftCurrency", 70L)
            .Set("UnlockingFeatureData", feature.New().Set("Extra", 5).Set("Progress", 3))));

        PlayerProfile.Init();

        // Missing and unknown members are a normal case for a save, so they must not even cause a
        // warning.
        Assert.Empty(Warnings());
        Assert.False(PlayerProfile.IsFirstLaunch);
        Assert.Equal(2, PlayerProfile.Keys);
        Assert.Equal(70L, PlayerProfile.SoftCurrency);
        Assert.Equal(new FeatureData { Progress = 3 }, PlayerProfile.UnlockingFeatureData);
        Assert.Equal(0, PlayerProfile.VisualLevelIndex);
        Assert.Null(PlayerProfile.Data.MergedHandsIds);
    }

    [Fact]
    public void A_version_1_record_gives_up_the_merged_super_hands_and_is_saved_back_as_version_2()
    {
        var v1 = ProfileFixtures.Distinct();
        // Version 1 is what triggers the conversion at load. The hands are chosen to show its
        // reach: GlassHand stands in all four places that could refer to it.
        v1.Version = 1;
        v1.UnlockedHandsIds = ["FireHand", "GlassHand", "TyphoonHand"];
        v1.NewHandsIds = ["GlassHand", "AcidHand"];
        v1.MergedHandsIds = ["GlassHand"];
        v1.SelectedRightHandId = "GlassHand";
        WriteSave(PlayerDataFile.ToBytes(v1));

        PlayerProfile.Init();

        Assert.Equal(2, PlayerProfile.Data.Version);
        // TyphoonHand goes as well, although MergedHandsIds names only GlassHand, so that list
        // alone does not decide what is taken away.
        Assert.Equal(["FireHand"], PlayerProfile.UnlockedHandIds);
        Assert.Equal(["AcidHand"], PlayerProfile.NewHandsIds);
        Assert.Equal(["GlassHand"], PlayerProfile.MergedHandsIds);
        // The conversion leaves the selection alone, so the selected hand can be one that is no
        // longer unlocked.
        Assert.Equal("GlassHand", PlayerProfile.SelectedRightHandId);
        // Init converts the record in memory, and this save is what brings version 2 to the disk.
        LoseFocusAndRegainIt();
        Assert.Equal(2, Saved().GetInt32("Version"));
    }

    /// <summary>
    /// The cases fail at different depths: bytes that are no record, a record cut in half (3781 of
    /// 7563 bytes), no bytes at all, a valid record whose root is another type, and the right root
    /// with text where SoftCurrency needs a number.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles()
    {
        byte[] good = PlayerDataFile.ToBytes(ProfileFixtures.Distinct());
        var other = new NrbfClass("Profile.SomethingElse", Lib).Add("Version", NrbfType.Int32);
        var wrongMember = new NrbfClass("Profile.PlayerData", Lib).Add("SoftCurrency", NrbfType.String);
        return new TheoryData<string, byte[]>
        {
            { "garbage", "this is not a save file at all"u8.ToArray() },
            { "truncated", good[..(good.Length / 2)] },
            { "empty", [] },
            { "another type", NrbfWriter.ToBytes(other.New().Set("Version", 2)) },
            { "a member of another type", NrbfWriter.ToBytes(wrongMember.New().Set("SoftCurrency", "lots")) },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unreadable_file_is_logged_kept_aside_and_replaced_by_a_fresh_record(string kind, byte[] bytes)
    {
        // No backup is written beside the bad file, so loading has nothing to fall back on and
        // must count as a first launch.
        WriteSave(bytes);

        PlayerProfile.Init();

        var warning = Assert.Single(Warnings(), w => w.StartsWith("PlayerProfile:: Failed to load player data (", StringComparison.Ordinal));
        Assert.EndsWith("). Using new instance", warning, StringComparison.Ordinal);
        Assert.True(PlayerProfile.IsFirstLaunch, kind);
        Assert.Equal(2, PlayerProfile.Data.Version);
        Assert.Equal(0L, PlayerProfile.SoftCurrency);
        // Moving the file away during the load matters because the next save writes to this path,
        // and the player's only copy would be lost.
        Assert.False(File.Exists(SavePath), "the unreadable file is still where the next save would replace it");
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(SavePath)!, "PlayerData.dat.unreadable-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));

        // A save after the failed load must work as usual and must leave the file that was set
        // aside untouched.
        PlayerProfile.Keys = 1;
        LoseFocusAndRegainIt();
        Assert.Equal(1, Saved().GetInt32("Keys"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    [Fact]
    public void When_the_file_is_unreadable_the_backup_of_the_previous_save_is_used()
    {
        SaveABackupOf100CoinsAndAFileOf200();
        Assert.True(File.Exists(SavePath + ".bak"));
        // Overwrites the newer save of 200 coins, so the backup is the last good copy. The player
        // loses one save (100 coins are loaded) and not the whole record, and the start does not
        // count as a first launch.
        File.WriteAllBytes(SavePath, [0x00, 0x01, 0x02]);

        Reload();

        Assert.False(PlayerProfile.IsFirstLaunch);
        Assert.Equal(100L, PlayerProfile.SoftCurrency);
        Assert.Contains(Warnings(), w => w.StartsWith("PlayerProfile:: Failed to load player data (", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(SavePath)!, "PlayerData.dat.unreadable-*"));
    }

    /// <summary>
    /// Both stages of loading fail here. Each file must be kept under a name that tells which one
    /// it was, and the contents are compared to show that the two were not mixed up.
    /// </summary>
    [Fact]
    public void When_the_backup_is_unreadable_too_both_are_kept_aside_and_the_record_starts_fresh()
    {
        WriteSave([0x00, 0x01, 0x02]);
        File.WriteAllBytes(SavePath + ".bak", "not a backup"u8.ToArray());

        PlayerProfile.Init();

        Assert.True(PlayerProfile.IsFirstLaunch);
        Assert.Equal(2, PlayerProfile.Data.Version);
        string folder = Path.GetDirectoryName(SavePath)!;
        // The two search patterns do not overlap, since the name of the kept backup has ".bak"
        // before ".unreadable-". Each search must therefore find exactly one file.
        Assert.Equal([0x00, 0x01, 0x02], File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder, "PlayerData.dat.unreadable-*"))));
        Assert.Equal("not a backup"u8.ToArray(), File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder, "PlayerData.dat.bak.unreadable-*"))));
    }

    [Fact]
    public void With_the_file_gone_after_a_crash_the_backup_is_used_and_stays_the_backup()
    {
        SaveABackupOf100CoinsAndAFileOf200();
        // The backup's bytes are noted before the main file disappears, to prove later that the
        // next save did not touch them.
        byte[] backup = File.ReadAllBytes(SavePath + ".bak");

        // The file was moved aside as unreadable, and the game died before it saved again.
        File.Move(SavePath, SavePath + ".unreadable-earlier");
        Reload();

        Assert.False(PlayerProfile.IsFirstLaunch);
        Assert.Equal(100L, PlayerProfile.SoftCurrency);
        Assert.Contains(Warnings(), w => w.StartsWith("PlayerProfile:: Restored player data from the backup", StringComparison.Ordinal));
        PlayerProfile.SoftCurrency = 150;
        // A save normally turns the current file into the backup. There is no current file here,
        // so the backup of 100 coins must stay as it is while the new file takes 150.
        LoseFocusAndRegainIt();
        Assert.Equal(backup, File.ReadAllBytes(SavePath + ".bak"));
        Assert.Equal(150L, Saved().GetInt64("SoftCurrency"));
    }

    /// <summary>
    /// With no main file the damaged backup is the only trace of the player's progress, so it has
    /// to be moved away even though nothing else is there to load.
    /// </summary>
    [Fact]
    public void With_the_file_gone_and_the_backup_unreadable_the_backup_is_kept_aside_before_any_save()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
        File.WriteAllBytes(SavePath + ".bak", "damaged backup"u8.ToArray());

        PlayerProfile.Init();
        // Two saves in separate frames are needed: the first creates the main file, and the second
        // turns that file into the new backup. A damaged backup still in its place would be
        // overwritten at that point.
        LoseFocusAndRegainIt();
        Step();
        LoseFocusAndRegainIt();

        Assert.True(PlayerProfile.IsFirstLaunch);
        string kept = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(SavePath)!, "PlayerData.dat.bak.unreadable-*"));
        Assert.Equal("damaged backup"u8.ToArray(), File.ReadAllBytes(kept));
    }

    [Fact]
    public void Temporary_files_of_saves_cut_off_by_a_crash_are_removed_at_start_and_nothing_else()
    {
        string folder = Path.GetDirectoryName(SavePath)!;
        Directory.CreateDirectory(folder);
        // A temporary file of a save is named with a dot, the save file's name, a GUID of 32
        // hexadecimal digits and ".tmp".
        string[] stale = [$".PlayerData.dat.{Guid.NewGuid():N}.tmp", $".PlayerData.dat.{Guid.NewGuid():N}.tmp"];
        // Each of these misses the pattern in one way: no GUID, another file's name, or no pattern
        // beyond the ending. The clean-up must not delete files that merely look similar.
        string[] others = [".PlayerData.dat.not-a-guid.tmp", $".Other.dat.{Guid.NewGuid():N}.tmp", "notes.tmp"];
        foreach (var name in stale.Concat(others))
        {
            File.WriteAllText(Path.Combine(folder, name), "x");
        }

        // The clean-up belongs to loading, so it has run once Init returns, with no save needed.
        PlayerProfile.Init();

        Assert.All(stale, name => Assert.False(File.Exists(Path.Combine(folder, name)), name));
        Assert.All(others, name => Assert.True(File.Exists(Path.Combine(folder, name)), name));
    }

    [Fact]
    public void A_load_that_fails_unexpectedly_keeps_the_file_aside_goes_on_from_the_backup_and_saves()
    {
        SaveABackupOf100CoinsAndAFileOf200();
        PlayerProfile.Reset();
        var read = PlayerDataStorage.ReadFile;
        // Replaces the static reader with one that throws for the main file and passes the backup
        // on to the real reader. The exception is not one about bad data, so this tests the
        // handling of unforeseen faults.
        PlayerDataStorage.ReadFile = path => path == SavePath ? throw new InvalidOperationException("a fault of our own") : read(path);
        try
        {
            PlayerProfile.Init();
        }
        finally
        {
            // The reader is static, so it must be put back even when Init throws; otherwise later
            // tests would load through the failing one.
            PlayerDataStorage.ReadFile = read;
        }

        // The message is the general one for a failed load and is logged here although the coins
        // then come from the backup.
        Assert.Contains(Warnings(), w => w == "PlayerProfile:: Failed to load player data (a fault of our own). Using new instance");
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(SavePath)!, "PlayerData.dat.unreadable-*"));
        Assert.Equal(100L, PlayerProfile.SoftCurrency);
        // Saving must still work after the fault, so the player's progress from here on is not
        // lost.
        PlayerProfile.SoftCurrency = 300;
        LoseFocusAndRegainIt();
        Assert.Equal(300L, Saved().GetInt64("SoftCurrency"));
    }

    [Fact]
    public void A_new_runtime_starts_the_profile_afresh_and_it_loads_again()
    {
        PlayerProfile.Init();
        PlayerProfile.Keys = 2;
        LoseFocusAndRegainIt();
        // This value is never saved. It shows that the reset drops the record in memory, and that
        // Init later brings back the 2 from the disk.
        PlayerProfile.Keys = 3;

        // Resetting the runtime also resets the profile, with no call to PlayerProfile.Reset: Keys
        // reads 0 until Init loads the file.
        EngineRuntime.Reset();

        Assert.Equal(0, PlayerProfile.Keys);
        PlayerProfile.Init();
        Assert.Equal(2, PlayerProfile.Keys);
        Application.NotifyFocus(false);
        Assert.Equal(2, Saved().GetInt32("Keys"));
    }

    /// <summary>
    /// Each row has the property, the value set and the value that must be stored. Most of these
    /// properties raise a negative value to 0, for example -3 to 0, and leave 7 as it is.
    /// TotalSessionsPlayed and ChestOffersCount have no lower limit and keep -4 and -5.
    /// </summary>
    public static TheoryData<string, int, int> ClampedIndices() => new()
    {
        { nameof(PlayerProfile.VisualLevelIndex), -3, 0 },
        { nameof(PlayerProfile.VisualLevelIndex), 7, 7 },
        { nameof(PlayerProfile.VisualLocationIndex), -1, 0 },
        { nameof(PlayerProfile.ActualLocationIndex), -1, 0 },
        { nameof(PlayerProfile.LocationLevelIndex), -9, 0 },
        { nameof(PlayerProfile.PlaceInLeaderboard), -1, 0 },
        { nameof(PlayerProfile.Killings), -1, 0 },
        { nameof(PlayerProfile.Killings), 12, 12 },
        { nameof(PlayerProfile.LevelsToOfferSuperpower), -2, 0 },
        { nameof(PlayerProfile.TotalSessionsPlayed), -4, -4 },
        { nameof(PlayerProfile.ChestOffersCount), -5, -5 },
    };

    [Theory]
    [MemberData(nameof(ClampedIndices))]
    public void Counters_and_indices_store_what_their_rule_allows(string property, int set, int stored)
    {
        PlayerProfile.Init();
        // The property and the field in PlayerData are looked up by the same name, so a row works
        // only where the two names are equal. Both lookups are forced with "!", and a wrong name
        // fails with a null reference.
        var p = typeof(PlayerProfile).GetProperty(property)!;

        p.SetValue(null, set);

        Assert.Equal(stored, p.GetValue(null));
        // Reading the field as well shows that the value is limited when it is set and not just
        // when it is read, so the save holds the limited value too.
        Assert.Equal(stored, typeof(PlayerData).GetField(property)!.GetValue(PlayerProfile.Data));
    }

    [Fact]
    public void Soft_currency_publishes_its_delta_while_the_old_balance_is_still_stored_then_the_new_balance()
    {
        PlayerProfile.Init();
        // The first balance is set before the subscriptions are made, so its signals do not appear
        // in the journal.
        PlayerProfile.SoftCurrency = 20;
        var journal = new List<string>();
        // The handlers read the balance while the signal is being fired, which is how the journal
        // shows what is stored at that moment.
        using var delta = Hub.TrackSoftCurrencyDelta.Subscribe(d => journal.Add($"delta {d} with {PlayerProfile.SoftCurrency} stored"));
        using var changed = Hub.SoftCurrencyChanged.Subscribe(v => journal.Add($"changed {v} with {PlayerProfile.SoftCurrency} stored"));

        // The delta comes from the limited value: going from 20 to -5 stores 0 and reports -20,
        // not -25. From 0 to 35 it reports 35. A listener that needs the old balance must use the
        // delta signal, since the second one fires after the change.
        PlayerProfile.SoftCurrency = -5;
        PlayerProfile.SoftCurrency = 35;

        Assert.Equal(["delta -20 with 20 stored", "changed 0 with 0 stored", "delta 35 with 0 stored", "changed 35 with 35 stored"], journal);
    }

    /// <summary>
    /// The published number is the one stored, so setting 7 publishes 3. Setting -1 on a fresh
    /// profile publishes 0 although the count was 0 before, so the signal does not prove a change.
    /// </summary>
    [Theory]
    [InlineData(7, 3)]
    [InlineData(-1, 0)]
    [InlineData(2, 2)]
    public void Keys_are_kept_within_zero_to_three_and_the_stored_count_is_published(int set, int stored)
    {
        PlayerProfile.Init();
        var published = new List<int>();
        using var _ = Hub.KeysChanged.Subscribe(published.Add);

        PlayerProfile.Keys = set;

        Assert.Equal(stored, PlayerProfile.Keys);
        Assert.Equal([stored], published);
    }

    [Fact]
    public void Skipits_never_go_negative_and_each_change_is_published()
    {
        PlayerProfile.Init();
        var published = new List<long>();
        using var _ = Hub.SkipitsChanged.Subscribe(published.Add);

        PlayerProfile.Skipits = 4;
        // The balance drops from 4 to 0 and not to -6, and listeners get the 0 that is stored.
        PlayerProfile.Skipits = -10;

        Assert.Equal(0L, PlayerProfile.Skipits);
        Assert.Equal([4L, 0L], published);
    }

    [Fact]
    public void Sound_and_vibration_flags_drive_the_volume_and_haptics_and_are_applied_at_load()
    {
        PlayerProfile.Init();
        var published = new List<string>();
        // The handlers note the engine's own setting during the signal, which shows that volume
        // and haptics are already switched when listeners hear of it.
        using var a = Hub.SoundDisabled.Subscribe(v => published.Add($"sound {v} volume {AudioListener.Volume}"));
        using var b = Hub.VibroDisabled.Subscribe(v => published.Add($"vibro {v} haptics off {Haptics.Disabled}"));

        PlayerProfile.SoundDisabled = true;
        PlayerProfile.VibroDisabled = true;

        Assert.Equal(["sound True volume 0", "vibro True haptics off True"], published);
        LoseFocusAndRegainIt();
        // Puts the engine's settings back by hand, against what the save says. Otherwise the
        // checks after the reload would pass on values left over from before.
        AudioListener.Volume = 1f;
        Haptics.Disabled = false;

        Reload();
        Assert.Equal(0f, AudioListener.Volume);
        Assert.True(Haptics.Disabled);
        PlayerProfile.SoundDisabled = false;
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void Properties_map_onto_their_fields_and_record_properties_hand_out_copies()
    {
        PlayerProfile.Init();

        PlayerProfile.KnifeTurorialPassed = true;
        PlayerProfile.UnlockedHandIds.Add("FireHand");
        PlayerProfile.PetRechargeTutorialPassed = false;
        // The record property returns a copy, so changing the local one leaves the profile at 0
        // until it is assigned back below. The collections behave differently: the hand added
        // above goes straight into the stored set.
        var feature = PlayerProfile.UnlockingFeatureData;
        feature.Progress = 9;

        Assert.True(PlayerProfile.Data.KnifeTutorialPassed);
        Assert.Equal(["FireHand"], PlayerProfile.Data.UnlockedHandsIds!);
        Assert.True(PlayerProfile.PetRechargeTutorialPassed);
        Assert.Equal(0, PlayerProfile.UnlockingFeatureData.Progress);
        PlayerProfile.UnlockingFeatureData = feature;
        Assert.Equal(9, PlayerProfile.Data.UnlockingFeatureData.Progress);
    }

    /// <summary>
    /// IceHand is put into three sets to show where LockHand stops: it leaves the unlocked and the
    /// new hands but stays in the merged ones, so the game still knows it was merged.
    /// </summary>
    [Fact]
    public void Lock_hand_removes_it_from_the_unlocked_and_new_hands_only()
    {
        PlayerProfile.Init();
        PlayerProfile.UnlockedHandIds.UnionWith(["FireHand", "IceHand"]);
        PlayerProfile.NewHandsIds.Add("IceHand");
        PlayerProfile.MergedHandsIds.Add("IceHand");

        PlayerProfile.LockHand("IceHand");

        Assert.Equal(["FireHand"], PlayerProfile.UnlockedHandIds);
        Assert.Empty(PlayerProfile.NewHandsIds);
        Assert.Equal(["IceHand"], PlayerProfile.MergedHandsIds);
    }

    [Fact]
    public void Focus_loss_and_pause_in_one_frame_write_once_and_the_next_frame_writes_again()
    {
        PlayerProfile.Init();
        PlayerProfile.Keys = 1;
        Application.NotifyFocus(false);
        // This change comes after the frame's save has been taken. The pause that follows is in
        // the same frame and writes nothing, so the file still has 1.
        PlayerProfile.Keys = 2;
        Application.NotifyPause(true);
        Assert.Equal(1, Saved().GetInt32("Keys"));

        Step();
        // The pause from before is ended first, so that the next call is a new pause. With the
        // frame advanced, it saves the 2.
        Application.NotifyPause(false);
        Application.NotifyPause(true);
        Assert.Equal(2, Saved().GetInt32("Keys"));

        PlayerProfile.Keys = 3;
        // Coming back to the game is no reason to save: regained focus and an ended pause leave
        // the 3 in memory only.
        Application.NotifyFocus(true);
        Application.NotifyPause(false);
        Assert.Equal(2, Saved().GetInt32("Keys"));
    }

    [Fact]
    public void Quitting_saves_even_when_focus_was_already_lost()
    {
        PlayerProfile.Init();
        // Uses up the save for lost focus before the value changes, so that only the quit can
        // bring the 8 to the disk.
        Application.NotifyFocus(false);
        Step();
        PlayerProfile.Skipits = 8;

        Application.NotifyQuit();

        // No flush here: the quit itself waits until the write is on disk.
        Assert.Equal(8L, NrbfReader.ReadFile(SavePath, 1 << 20).GetInt64("Skipits"));
    }

    /// <summary>
    /// Init is left out on purpose. A save at this point would put an empty record over the
    /// player's file, so both the direct call and the pause must do nothing, not even create the
    /// folder.
    /// </summary>
    [Fact]
    public void Nothing_is_saved_before_start_up_has_finished()
    {
        PlayerProfile.SaveData();
        Application.NotifyPause(true);

        Assert.False(Directory.Exists(Path.Combine(DataFolder, "Data")));
    }

    [Fact]
    public void A_failed_save_logs_its_warning_leaves_the_record_alone_and_the_next_pause_tries_again()
    {
        PlayerProfile.Init();
        PlayerProfile.SoftCurrency = 42;
        PlayerProfile.UnlockedHandIds.Add("FireHand");
        // A plain file with the folder's name makes it impossible to create the folder, so the
        // save fails in the same way on each platform.
        File.WriteAllText(Path.Combine(DataFolder, "Data"), "a file where the save folder should be");

        Application.NotifyPause(true);
        // The failure can come while the write is still under way, so the warning is counted after
        // the flush.
        PlayerProfile.FlushSaves();

        var warning = Assert.Single(Warnings());
        Assert.StartsWith("PlayerProfile:: Failed to save player data: ", warning, StringComparison.Ordinal);
        Assert.Equal(42L, PlayerProfile.SoftCurrency);
        Assert.Equal(["FireHand"], PlayerProfile.UnlockedHandIds);
        Assert.Equal(2, PlayerProfile.Data.Version);

        // The obstacle is gone, but the failed attempt has used up this frame's save. The next
        // pause therefore writes nothing, and the one after Step succeeds.
        File.Delete(Path.Combine(DataFolder, "Data"));
        Application.NotifyPause(false);
        Application.NotifyPause(true);
        PlayerProfile.FlushSaves();
        Assert.False(File.Exists(SavePath), "a second save in the same frame");
        Step();
        Application.NotifyPause(false);
        Application.NotifyPause(true);
        Assert.Equal(42L, Saved().GetInt64("SoftCurrency"));
    }

    [Fact]
    public void A_failed_write_leaves_the_previous_file_whole()
    {
        PlayerProfile.Init();
        PlayerProfile.SoftCurrency = 5;
        LoseFocusAndRegainIt();
        byte[] before = File.ReadAllBytes(SavePath);
        // The failing save needs a frame of its own, or it would be skipped and no write would be
        // attempted.
        Step();

        // A lone surrogate cannot be encoded, so this write fails half-way through.
        PlayerProfile.SelectedPetId = "\uD800";
        LoseFocusAndRegainIt();

        Assert.Contains(Warnings(), w => w.StartsWith("PlayerProfile:: Failed to save player data: ", StringComparison.Ordinal));
        // The old file must be identical byte for byte, and no temporary file may remain, so a
        // write that breaks off never shows in the save itself.
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(SavePath)!, "*.tmp"));
    }

    /// <summary>
    /// Fills the existing record instead of replacing it, so the profile keeps the same object. The
    /// copy is shallow: collections are shared with the source, which is why the caller passes a
    /// record it does not use again.
    /// </summary>
    private static void CopyInto(PlayerData target, PlayerData source)
    {
        foreach (var field in typeof(PlayerData).GetFields())
        {
            field.SetValue(target, field.GetValue(source));
        }
    }

    /// <summary>
    /// A fresh record at version 2: header, the game's library and System.Core, the root class with its 50 members
    /// and their types, the values (nested records inline, every collection and string a null reference), end.
    /// </summary>
    private const string FreshRecordHex = """
        0001000000FFFFFFFF01000000000000000C020000003B47616D652C2056657273696F6E3D312E302E302E302C2043756C747572653D6E65757472616C2C2050
        75626C69634B6579546F6B656E3D6E756C6C0C030000004E53797374656D2E436F72652C2056657273696F6E3D342E302E302E302C2043756C747572653D6E65
        757472616C2C205075626C69634B6579546F6B656E3D6237376135633536313933346530383905010000001250726F66696C652E506C61796572446174613200
        00000756657273696F6E1056697375616C4C6576656C496E6465781041637475616C4C6576656C496E646578134D617841637475616C4C6576656C496E646578
        1356697375616C4C6F636174696F6E496E6465781341637475616C4C6F636174696F6E496E646578124C6F636174696F6E4C6576656C496E6465780C536F6674
        43757272656E637912506C616365496E4C6561646572626F617264084B696C6C696E67730D566962726F44697361626C65640D536F756E6444697361626C6564
        0A5261746555734461746113546F74616C53657373696F6E73506C6179656410556E6C6F636B656448616E64734964731353656C656374656452696768744861
        6E6449641253656C65637465644C65667448616E6449641350726576696F7573526967687448616E6449641250726576696F75734C65667448616E6449641455
        6E6C6F636B696E67466561747572654461746114556E6C6F636B65644665617475726544617461730F4C6576656C547261636B4461746173134B6E6966655475
        746F7269616C5061737365641B4C696D627352656D6F76696E675475746F7269616C50617373656409536B696E446174617312536B696E53656C656374696F6E
        44617461730D536B696E53686F7044617461730B4E657748616E6473496473114C61625475746F7269616C5061737365641643726166744C61625475746F7269
        616C5061737365641346726565436F6D62696E6174696F6E5573656413536B69707065644C6576656C496E6469636573164E6F6E436F6E73756D61626C655075
        72636861736573044B6579731043686573744F6666657273436F756E740E4D657267656448616E64734964730C4E6F4164734F666665726564174C6576656C73
        546F4F666665725375706572706F7765720F556E6C6F636B6564506574734964730D53656C656374656450657449640E4E6F5065747353656C65637465641050
        6574557067726164657344617461731950657452656368617267655475746F7269616C50617373656407536B697069747313566970537562736372697074696F
        6E446174610C5669704F66666572446174610E4F666665727353686F70446174611045636F6E6F6D794576656E74446174611653686F756C6453656E6445636F
        6E6F6D794576656E7412506169645472616E73616374696F6E496473000000000000000000000000040004010101010403030000030303040000000404000004
        000004010003000004040404000408080808080808090808010116446174612E5261746555732E526174655573446174610200000008820153797374656D2E43
        6F6C6C656374696F6E732E47656E657269632E4861736853657460315B5B53797374656D2E537472696E672C206D73636F726C69622C2056657273696F6E3D34
        2E302E302E302C2043756C747572653D6E65757472616C2C205075626C69634B6579546F6B656E3D623737613563353631393334653038395D5D030000001944
        6174612E46656174757265732E4665617475726544617461020000007B53797374656D2E436F6C6C656374696F6E732E47656E657269632E4C69737460315B5B
        446174612E46656174757265732E46656174757265446174612C2047616D652C2056657273696F6E3D312E302E302E302C2043756C747572653D6E6575747261
        6C2C205075626C69634B6579546F6B656E3D6E756C6C5D5D7C53797374656D2E436F6C6C656374696F6E732E47656E657269632E4C69737460315B5B44617461
        2E4C6576656C732E4C6576656C547261636B446174612C2047616D652C2056657273696F6E3D312E302E302E302C2043756C747572653D6E65757472616C2C20
        5075626C69634B6579546F6B656E3D6E756C6C5D5D01017553797374656D2E436F6C6C656374696F6E732E47656E657269632E4C69737460315B5B446174612E
        536B696E732E536B696E446174612C2047616D652C2056657273696F6E3D312E302E302E302C2043756C747572653D6E65757472616C2C205075626C69634B65
        79546F6B656E3D6E756C6C5D5D7E53797374656D2E436F6C6C656374696F6E732E47656E657269632E4C69737460315B5B446174612E536B696E732E536B696E
        53656C656374696F6E446174612C2047616D652C2056657273696F6E3D312E302E302E302C2043756C747572653D6E65757472616C2C205075626C69634B6579
        546F6B656E3D6E756C6C5D5D7953797374656D2E436F6C6C656374696F6E732E47656E657269632E4C69737460315B5B446174612E536B696E732E536B696E53
        686F70446174612C2047616D652C2056657273696F6E3D312E302E302E302C2043756C747572653D6E65757472616C2C205075626C69634B6579546F6B656E3D
        6E756C6C5D5D820153797374656D2E436F6C6C656374696F6E732E47656E657269632E4861736853657460315B5B53797374656D2E537472696E672C206D7363
        6F726C69622C2056657273696F6E3D342E302E302E302C2043756C747572653D6E65757472616C2C205075626C69634B6579546F6B656E3D6237376135633536
        31393334653038395D5D03000000010101810153797374656D2E436F6C6C656374696F6E732E47656E657269632E4861736853657460315B5B53797374656D2E
        496E7433322C206D73636F726C69622C2056657273696F6E3D342E302E302E302C2043756C747572653D6E65757472616C2C205075626C69634B6579546F6B65
        6E3D623737613563353631393334653038395D5D03000000820153797374656D2E436F6C6C656374696F6E732E47656E657269632E4861736853657460315B5B
        53797374656D2E537472696E672C206D73636F726C69622C2056657273696F6E3D342E302E302E302C2043756C747572653D6E65757472616C2C205075626C69
        634B6579546F6B656E3D623737613563353631393334653038395D5D030000000808820153797374656D2E436F6C6C656374696F6E732E47656E657269632E48
        61736853657460315B5B53797374656D2E537472696E672C206D73636F726C69622C2056657273696F6E3D342E302E302E302C2043756C747572653D6E657574
        72616C2C205075626C69634B6579546F6B656E3D623737613563353631393334653038395D5D030000000108820153797374656D2E436F6C6C656374696F6E73
        2E47656E657269632E4861736853657460315B5B53797374656D2E537472696E672C206D73636F726C69622C2056657273696F6E3D342E302E302E302C204375
        6C747572653D6E65757472616C2C205075626C69634B6579546F6B656E3D623737613563353631393334653038395D5D03000000017B53797374656D2E436F6C
        6C656374696F6E732E47656E657269632E4C69737460315B5B446174612E506574732E5065745570677261646573446174612C2047616D652C2056657273696F
        6E3D312E302E302E302C2043756C747572653D6E65757472616C2C205075626C69634B6579546F6B656E3D6E756C6C5D5D010923446174612E50757263686173
        696E672E566970537562736372697074696F6E44617461020000001C446174612E50757263686173696E672E5669704F6666657244617461020000001E446174
        612E50757263686173696E672E4F666665727353686F70446174610200000022416E616C79746963732E45636F6E6F6D792E45636F6E6F6D794576656E744461
        74610200000001820153797374656D2E436F6C6C656374696F6E732E47656E657269632E4861736853657460315B5B53797374656D2E537472696E672C206D73
        636F726C69622C2056657273696F6E3D342E302E302E302C2043756C747572653D6E65757472616C2C205075626C69634B6579546F6B656E3D62373761356335
        3631393334653038395D5D0300000002000000020000000000000000000000000000000000000000000000000000000000000000000000000000000000000000
        00050400000016446174612E5261746555732E52617465557344617461060000001652617465557344656E696564436F6D706C6574656C791152617465557346
        6972737443616E63656C125261746555735365636F6E6443616E63656C0C5261746555734C6576656C731452617465557353657373696F6E73506C617965640E
        4C61737443616E63656C54696D650000000000000101010808090200000000000000000000000000000000000000000000000000000A0A0A0A0A050500000019
        446174612E46656174757265732E46656174757265446174610300000005496E6465780850726F677265737313556E6C6F636B696E674C6576656C496E646578
        000000080808020000000000000000000000000000000A0A00000A0A0A0A0000000A0A00000000000000000A00000000000A0A000A0000000000000000000506
        00000023446174612E50757263686173696E672E566970537562736372697074696F6E44617461020000000C497353756273637269626564134C617374446169
        6C7952657761726454696D65000001090200000000000000000000000005070000001C446174612E50757263686173696E672E5669704F666665724461746102
        0000000857617353686F776E0D4C61737453686F774C6576656C0000010802000000000000000005080000001E446174612E50757263686173696E672E4F6666
        65727353686F7044617461010000000F4C61737441644F6666657254696D650009020000000000000000000000050900000022416E616C79746963732E45636F
        6E6F6D792E45636F6E6F6D794576656E74446174610B0000000B4C6576656C4E756D62657206537461747573134E6F726D616C417474656D70744E756D626572
        12426F6E7573417474656D70744E756D6265720C4973426F6E75734C6576656C0B436F696E73416D6F756E740A436F696E735370656E640F557365644C656674
        476C6F7665496410557365645269676874476C6F766549640A50657473416D6F756E740955736564506574496401010000000000010100010808010909080200
        00000A0A000000000000000000000000000000000000000000000000000A0A000000000A000A0B
        """;
}
