/*
 * Tests how a level attempt is recorded and when it is sent as an economy event. The tracker
 * listens to the Hub signals for level load, start, win and fail, while the record itself lives in
 * the static PlayerProfile. An attempt opens at the level start, collects coin changes and a
 * result, and goes out at the next level load, or at the next application start if it was left
 * unsent. The tests therefore create the tracker first, then fire signals, then read the events
 * from the call log.
 */
using Analytics.Economy;
using Data;
using Data.Levels;
using Data.Pets;
using Engine;
using Engine.Data;
using Game.Tests.data;
using Profile;
using SignalsFramework;
using static Game.Tests.monetization.CallLogReader;

namespace Game.Tests.monetization;

public sealed class EconomyEventTests : SceneTestBase
{
    /// <summary>
    /// VisualLevelIndex counts from zero and is what the event reports plus one: 3 here becomes
    /// LevelNumber=4.
    /// </summary>
    private static readonly LevelMetaData s_ordinary = new() { LocationName = "Location_1", VisualLevelIndex = 3, Name = "Level_4", Reward = 100 };
    private static readonly LevelMetaData s_special = new() { LocationName = "Location_2", VisualLevelIndex = 9, Name = "Level_10", Reward = 300, IsSpecial = true };

    public EconomyEventTests()
    {
        PlayerProfile.Init();
        PlayerProfile.SelectedLeftHandId = "DarkEnergyHand";
        PlayerProfile.SelectedRightHandId = "RedHand";
        // Makes UsedPetId read "NoPet" unless a test selects a pet.
        PlayerProfile.NoPetsSelected = true;
    }

    [Fact]
    public void An_attempt_is_sent_whole_at_the_next_level_load_and_not_before()
    {
        PlayerProfile.SoftCurrency = 200;
        PlayerProfile.NoPetsSelected = false;
        PlayerProfile.SelectedPetId = "Pet_2";
        // Four ids go in but PetsAmount is expected to be 3, because "NotAPet" is not counted.
        PlayerProfile.UnlockedPetsIds.UnionWith(["Pet_1", "Pet_2", "Pet_7", "NotAPet"]);
        Tracker();

        Play(s_ordinary);
        PlayerProfile.SoftCurrency += 50;
        PlayerProfile.SoftCurrency -= 30;
        Hub.LevelComplete.Fire();
        PlayerProfile.SoftCurrency += 100; // the win screen's reward still counts
        Assert.Empty(EconomyEvents());
        Assert.True(PlayerProfile.ShouldSendEconomyEvent);

        // The load of the next level triggers the send, yet the event must still describe the
        // level just played, number 4 and not 5.
        Hub.LevelLoadingCompleted.Fire(s_ordinary with { VisualLevelIndex = 4, Name = "Level_5" });

        var sent = Assert.Single(EconomyEvents());
        // The coins earned are 50 before the win and 100 after it, so 150; the 30 spent is kept
        // apart and the opening balance of 200 is left out.
        Assert.Equal(
            [
                "LevelNumber=4", "Status=win", "AttemptNumber=1", "CoinsAmount=150", "CoinsSpend=30",
                "UsedLeftGloveId=DarkEnergyHand", "UsedRightGloveId=RedHand", "PetsAmount=3", "UsedPetId=Pet_2",
            ],
            sent);
        Assert.False(PlayerProfile.ShouldSendEconomyEvent);
        var kept = PlayerProfile.EconomyEventData;
        // Sending empties the record. The attempt number is 0 as well because the level was won;
        // after a fail it carries on.
        Assert.Equal((0L, 0L, "", 0), (kept.CoinsAmount, kept.CoinsSpend, kept.Status, kept.NormalAttemptNumber));

        // Coins between the load and the next start are nobody's.
        PlayerProfile.SoftCurrency += 500;
        Assert.Equal(0L, PlayerProfile.EconomyEventData.CoinsAmount);
    }

    [Fact]
    public void Attempts_count_up_to_a_win_and_start_again_after_it()
    {
        Tracker();
        // Each Play starts with a level load, which sends the attempt before it. Fail, fail, win,
        // fail thus gives the numbers 1, 2, 3 and then 1 again.
        foreach (var finish in new[] { Hub.LevelFailed, Hub.LevelFailed, Hub.LevelComplete, Hub.LevelFailed })
        {
            Play(s_ordinary);
            finish.Fire();
        }

        // The fourth attempt has no Play after it, so one more load is needed to send it.
        Hub.LevelLoadingCompleted.Fire(s_ordinary);

        Assert.Equal(
            ["fail 1", "fail 2", "win 3", "fail 1"],
            EconomyEvents().Select(e => $"{Value(e, "Status")} {Value(e, "AttemptNumber")}"));
    }

    /// <summary>
    /// The special level has index 9. Undeclined it is sent as "b10" and raises the bonus counter;
    /// with 9 among the skipped indices it is sent as "10" and raises the normal one.
    /// </summary>
    [Theory]
    [InlineData(false, "b10", "1 0")]
    [InlineData(true, "10", "0 1")]
    public void A_special_level_played_after_the_offer_is_a_bonus_level_and_a_declined_one_is_ordinary(bool declined, string number, string bonusAndNormal)
    {
        if (declined)
        {
            PlayerProfile.SkippedLevelIndices.Add(9);
        }

        Tracker();
        Play(s_special);
        Hub.LevelFailed.Fire();
        var data = PlayerProfile.EconomyEventData;
        Assert.Equal(bonusAndNormal, $"{data.BonusAttemptNumber} {data.NormalAttemptNumber}");

        Hub.LevelLoadingCompleted.Fire(s_special);
        var sent = Assert.Single(EconomyEvents());
        Assert.Equal((number, "1", "NoPet"), (Value(sent, "LevelNumber"), Value(sent, "AttemptNumber"), Value(sent, "UsedPetId")));
    }

    [Fact]
    public void A_won_level_left_unsent_when_the_application_closed_is_sent_when_it_starts_again()
    {
        var tracker = Tracker();
        Play(s_ordinary);
        Hub.LevelComplete.Fire();
        // The profile must be saved and flushed before the reboot, since the unsent attempt is
        // carried over in it.
        PlayerProfile.SaveData();
        PlayerProfile.FlushSaves();
        // The old tracker has to be gone before the new one is made, because a second tracker
        // removes itself.
        EngineObject.Destroy(tracker.SceneObject);
        Step();

        Reboot();
        Assert.True(PlayerProfile.ShouldSendEconomyEvent);
        var again = Tracker();
        Assert.Same(again, EconomyEventTracker.Instance);
        // One frame is enough for the new tracker to send the leftover; no level load is fired.
        Step();

        var sent = Assert.Single(EconomyEvents());
        Assert.Equal(("4", "win"), (Value(sent, "LevelNumber"), Value(sent, "Status")));
        Assert.False(PlayerProfile.ShouldSendEconomyEvent);

        // And it is not sent a second time at the next level load.
        Hub.LevelLoadingCompleted.Fire(s_ordinary);
        Assert.Single(EconomyEvents());
    }

    [Fact]
    public void A_second_tracker_removes_itself_and_the_record_reads_one_line_per_value()
    {
        var first = Tracker();
        var second = Make<EconomyEventTracker>("Second");
        Step();
        Assert.True(second.IsDestroyed);
        // Only the duplicate component goes; the object that holds it stays.
        Assert.False(second.SceneObject.IsDestroyed);
        Assert.Same(first, EconomyEventTracker.Instance);

        Play(s_ordinary);
        Hub.LevelFailed.Fire();
        // A second listener would have counted this attempt twice, giving 2.
        Assert.Equal(1, PlayerProfile.EconomyEventData.NormalAttemptNumber);
        Assert.Equal(
            "LevelNumber: 4|Status: fail|AttemptNumber: 1|CoinsAmount: 0|CoinsSpend: 0|UsedLeftGloveId: DarkEnergyHand|"
            + "UsedRightGloveId: RedHand|PetsAmount: 0|UsedPetId: NoPet",
            PlayerProfile.EconomyEventData.ToString().Replace(Environment.NewLine, "|"));
    }

    /// <summary>
    /// Create the tracker before calling Play, as it learns of an attempt only through the signals.
    /// The pet list lets it count the unlocked pets.
    /// </summary>
    private EconomyEventTracker Tracker()
        => Make<EconomyEventTracker>("Economy", ("_petConfigList", AssetDatabase.Load<PetConfigList>("configs/pets/_PetConfigList.asset.json")));

    /// <summary>
    /// Loads and starts a level. The load also sends a finished attempt that is still waiting.
    /// </summary>
    private static void Play(LevelMetaData level)
    {
        Hub.LevelLoadingCompleted.Fire(level);
        Hub.LevelStarted.Fire();
    }

    /// <summary>
    /// Returns the text after "key=". Single throws if the key is missing or appears twice, so a
    /// malformed event fails the test here.
    /// </summary>
    private static string Value(string[] parameters, string key) => parameters.Single(p => p.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..];
}
