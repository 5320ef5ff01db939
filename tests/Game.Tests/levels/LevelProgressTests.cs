/*
 * Drives a LevelProgressHandler through Hub signals alone and checks what it answers: the signals
 * recorded in _events, the progress values in _progress and the indices and currency in the static
 * PlayerProfile. The constructor subscribes the recorders before a test makes its handler. A test
 * then sets the profile, calls Load, fires LevelStartReached and goes on with AddLevelProgress and
 * PlayerFinished. The profile has to be set before Load, because Load copies the indices into the
 * metadata it fires. xUnit makes a new instance for each case, so the lists start empty each time.
 */
using Data;
using Data.Levels;
using Engine;
using Engine.Testing;
using Levels;
using Profile;
using SignalsFramework;

namespace Game.Tests.levels;

public sealed class LevelProgressTests : GameTest
{
    /// <summary>
    /// Holds the names of the recorded signals in firing order. The payloads are dropped, so tests
    /// compare plain strings such as "LevelStarted".
    /// </summary>
    private readonly List<string> _events = [];
    private readonly List<float> _progress = [];
    private readonly List<IDisposable> _subscriptions = [];

    public LevelProgressTests()
    {
        Record(Hub.LevelStarted);
        Record(Hub.LevelComplete);
        Record(Hub.LevelFailed);
        Record(Hub.LoadLevel);
        Record(Hub.OfferSpecialLevelPlay);
        _subscriptions.Add(Hub.LevelProgressChanged.Subscribe(_progress.Add));
    }

    /// <summary>Three locations of 3, 2 and 2 levels.</summary>
    private static LevelProgressHandler MakeHandler(LocationOrderConfig? order = null)
        => Designer.Make<LevelProgressHandler>("progress", ("_locationOrderConfig", order ?? LoadingFixtures.Order(3, 2, 2)));

    /// <summary>
    /// Fires both loading signals with the same metadata, built from the profile as it stands at
    /// the call. The level is loaded afterwards but not yet playing: progress added now is dropped
    /// until LevelStartReached fires.
    /// </summary>
    private static void Load(int reward = 50, bool special = false)
    {
        var meta = new LevelMetaData
        {
            LocationIndex = PlayerProfile.ActualLocationIndex,
            LocationLevelIndex = PlayerProfile.LocationLevelIndex,
            VisualLevelIndex = PlayerProfile.VisualLevelIndex,
            Reward = reward,
            IsSpecial = special,
        };
        Hub.LevelLoadingStarted.Fire(meta);
        Hub.LevelLoadingCompleted.Fire(meta);
    }

    private static void StartLevel()
    {
        Load();
        Hub.LevelStartReached.Fire();
    }

    /// <summary>
    /// Steps: "S" one share of 1/n, "F" the player finished, a number an addition of that much. The level completes
    /// once, at the step given (0-based), or never (-1).
    /// </summary>
    [Theory]
    [InlineData(3, "S S S F", 3)]
    [InlineData(3, "S S F S", 3)]
    [InlineData(3, "F S S S", 3)]
    [InlineData(3, "S S F", -1)]
    [InlineData(4, "S -1 S S S F", -1)]
    [InlineData(4, "S -1 S S S S F", 6)]
    [InlineData(2, "-0.5 S F S", 3)]
    [InlineData(12, "S S S S S S S S S S S S F", 12)]
    [InlineData(40, "F S S S S S S S S S S S S S S S S S S S S S S S S S S S S S S S S S S S S S S S S", 40)]
    [InlineData(3, "S S S F S F", 3)]
    public void A_level_is_won_once_when_every_share_arrived_and_the_player_finished(int n, string steps, int wonAt)
    {
        MakeHandler();
        StartLevel();
        var tokens = steps.Split(' ');
        // Index of the step after which LevelComplete was first seen; -1 stands for not won, as in
        // the test data.
        int won = -1;
        for (int i = 0; i < tokens.Length; i++)
        {
            switch (tokens[i])
            {
                case "S":
                    // 1f / 12 and 1f / 40 have no exact float form, so their repeated sum may end
                    // slightly off 1. The cases with 12 and 40 shares require the win all the
                    // same.
                    Hub.AddLevelProgress.Fire(1f / n);
                    break;
                case "F":
                    Hub.PlayerFinished.Fire();
                    break;
                default:
                    Hub.AddLevelProgress.Fire(float.Parse(tokens[i], System.Globalization.CultureInfo.InvariantCulture));
                    // Also proves that the addition was published: in "-0.5 S F S" it is the first
                    // step, and indexing an empty list would throw. The floor at zero decides the
                    // cases with -1: after "S -1" the progress is 0 and not -0.75, so four more
                    // shares of 0.25 are needed.
                    Assert.True(_progress[^1] >= 0f);
                    break;
            }

            if (won < 0 && _events.Contains("LevelComplete"))
            {
                won = i;
            }
        }

        Assert.Equal(wonAt, won);
        // Counting catches a second win that the step index would hide: "S S S F S F" is won at
        // step 3, and the later share and finish must not complete the level again.
        Assert.Equal(wonAt < 0 ? 0 : 1, _events.Count(e => e == "LevelComplete"));
        if (wonAt >= 0)
        {
            // Compared without a tolerance: the last published value has to be exactly 1, whatever
            // the rounding of the shares.
            Assert.Equal(1f, _progress[^1]);
        }
    }

    [Fact]
    public void A_negative_addition_below_zero_leaves_exactly_zero_and_is_still_published()
    {
        MakeHandler();
        StartLevel();
        Hub.AddLevelProgress.Fire(0.25f);
        Hub.AddLevelProgress.Fire(-0.75f);
        Assert.Equal([0.25f, 0f], _progress);
    }

    /// <summary>
    /// With locations of 3, 2 and 2 levels, (0, 2) is the last level of its location and leads to
    /// (1, 0). (2, 1) is the last of all and wraps to (0, 0), yet the visual location index still
    /// grows by one.
    /// </summary>
    public static TheoryData<int, int, int, int, int> Advances => new()
    {
        // location, level → location, level, visual locations added
        { 0, 0, 0, 1, 0 },
        { 0, 2, 1, 0, 1 },
        { 2, 1, 0, 0, 1 }, // after the last location, the first
    };

    [Theory]
    [MemberData(nameof(Advances))]
    public void Winning_pays_first_and_advances_the_indices_only_after_every_subscriber_saw_the_won_level(int location, int level, int nextLocation, int nextLevel, int visualLocations)
    {
        MakeHandler();
        PlayerProfile.ActualLocationIndex = location;
        PlayerProfile.LocationLevelIndex = level;
        PlayerProfile.VisualLevelIndex = 6;
        PlayerProfile.VisualLocationIndex = 2;
        PlayerProfile.SoftCurrency = 10;
        var seen = new List<(int Location, int Level, int Visual, long Coins, int RateUs)>();
        // Subscribed ahead of the subscriber that takes the snapshot, so the test also shows that
        // an exception in one subscriber does not keep the next from being called or the indices
        // from advancing.
        _subscriptions.Add(Hub.LevelComplete.Subscribe(_ => throw new InvalidOperationException("a subscriber that fails")));
        _subscriptions.Add(Hub.LevelComplete.Subscribe(_ => seen.Add((PlayerProfile.ActualLocationIndex, PlayerProfile.LocationLevelIndex, PlayerProfile.VisualLevelIndex, PlayerProfile.SoftCurrency, PlayerProfile.RateUsData.RateUsLevels))));
        Load(reward: 75);
        Hub.LevelStartReached.Fire();

        Hub.AddLevelProgress.Fire(1f);
        Hub.PlayerFinished.Fire();
        Logged.RemoveAll(e => e.Message.Contains("a subscriber that fails", StringComparison.Ordinal));

        // During LevelComplete the reward is already paid (10 + 75 = 85) and the rating counter
        // stands at 1, while location, level and visual index still name the won level. The new
        // indices are visible only after the signal has gone round.
        Assert.Equal([(location, level, 6, 85L, 1)], seen);
        Assert.Equal(nextLocation, PlayerProfile.ActualLocationIndex);
        Assert.Equal(nextLevel, PlayerProfile.LocationLevelIndex);
        Assert.Equal(7, PlayerProfile.VisualLevelIndex);
        Assert.Equal(2 + visualLocations, PlayerProfile.VisualLocationIndex);
    }

    [Fact]
    public void Progress_outside_a_playing_level_is_dropped_and_a_revival_resumes_it()
    {
        MakeHandler();
        Load();
        Hub.AddLevelProgress.Fire(0.5f);
        Hub.PlayerFinished.Fire();
        Assert.Empty(_progress);

        Hub.LevelStartReached.Fire();
        Hub.AddLevelProgress.Fire(0.5f);
        // Ends the playing state: the next 0.5 is dropped, but the 0.5 gained before is kept.
        // After RevivePlayer, one more 0.5 therefore reaches 1.
        Hub.EnemyAttack.Fire();
        Hub.AddLevelProgress.Fire(0.5f);
        Hub.PlayerFinished.Fire();
        Hub.RevivePlayer.Fire();
        Hub.PlayerFinished.Fire();
        Hub.AddLevelProgress.Fire(0.5f);
        Assert.Equal([0.5f, 1f], _progress);

        // The level is won by now, so further progress and another finish change nothing.
        Hub.AddLevelProgress.Fire(0.5f);
        Hub.PlayerFinished.Fire();
        Assert.Equal([0.5f, 1f], _progress);
        // No second LevelStarted comes from the revival, and no LevelFailed from the EnemyAttack
        // signal.
        Assert.Equal(["LevelStarted", "LevelComplete"], _events);
    }

    [Fact]
    public void A_start_reached_or_an_offer_answered_while_a_level_loads_starts_nothing()
    {
        MakeHandler();
        Load(special: true);
        // For a special level, reaching the start brings the offer instead of LevelStarted.
        Hub.LevelStartReached.Fire();
        Assert.Equal(["OfferSpecialLevelPlay"], _events);

        // A new load begins while the offer is still open. Both answers and the start signal now
        // arrive during loading, where none of them may have an effect.
        Hub.LevelLoadingStarted.Fire(default);
        Hub.SpecialLevelOfferDecided.Fire(true);
        Hub.LevelStartReached.Fire();
        Hub.SpecialLevelOfferDecided.Fire(false);

        Assert.Equal(["OfferSpecialLevelPlay"], _events);
        // A decline that got through would have put the visual index into this set, as the next
        // test shows.
        Assert.Empty(PlayerProfile.SkippedLevelIndices);
        Assert.Equal(0, PlayerProfile.VisualLevelIndex);
    }

    [Theory]
    [InlineData(true, new[] { "OfferSpecialLevelPlay", "LevelStarted" }, 0)]
    [InlineData(false, new[] { "OfferSpecialLevelPlay", "LoadLevel" }, 1)]
    public void A_declined_special_level_is_skipped_and_played_on_its_alternative_route_when_it_has_one(bool hasAltRoute, string[] expected, int levelsAdvanced)
    {
        // Builds a world with the single level W.1, whose alternative route depends on the case.
        // The handler's level has to be the current one of WorldLogic, so the scene is loaded and
        // level 0 chosen before any signal fires.
        var assets = UseTempAssets();
        assets.Write("scenes/World.scene.json", LoadingFixtures.WorldScene("W", 1, hasAltRoute ? [1] : []));
        SceneManager.LoadScene("scenes/World.scene.json", LoadSceneMode.Additive);
        WorldLogic.Instance!.ChooseLevel(0, isReload: true);
        var level = (LoggingLevel)WorldLogic.Instance.CurrentLevel!;
        MakeHandler();
        PlayerProfile.VisualLevelIndex = 4;
        PlayerProfile.SkippedLevelIndices.Add(4);

        // Accepting a level skipped before takes it out of the set.
        Load(special: true);
        Hub.LevelStartReached.Fire();
        Hub.SpecialLevelOfferDecided.Fire(true);
        Assert.Empty(PlayerProfile.SkippedLevelIndices);
        // Drops the offer and start of the accepted round, so that only the declined round is
        // compared.
        _events.Clear();

        Load(special: true);
        Hub.LevelStartReached.Fire();
        Hub.SpecialLevelOfferDecided.Fire(false);

        Assert.Equal(expected, _events);
        // The set gets the index the level had when it was declined, 4, even where the visual
        // index moves on to 5.
        Assert.Equal([4], PlayerProfile.SkippedLevelIndices);
        // Counts over both rounds, so it also shows that accepting did not choose the alternative
        // route.
        Assert.Equal(hasAltRoute ? 1 : 0, level.AltRouteChosen);
        Assert.Equal(4 + levelsAdvanced, PlayerProfile.VisualLevelIndex);
        Assert.Equal(levelsAdvanced, PlayerProfile.LocationLevelIndex);
    }

    [Theory]
    [InlineData(2, 0, 2, 5, 1, 1, 4)] // forward twice, into the next location
    [InlineData(9, 0, 0, 5, 0, 2, 4)] // back five times, to the last level of the earlier location at each start (the last before the first)
    public void Forcing_a_level_steps_the_indices_to_it(int visual, int location, int level, int n, int expectedLocation, int expectedLevel, int expectedVisual)
    {
        MakeHandler();
        PlayerProfile.VisualLevelIndex = visual;
        PlayerProfile.VisualLocationIndex = 3;
        PlayerProfile.ActualLocationIndex = location;
        PlayerProfile.LocationLevelIndex = level;

        // The number is 1-based: 5 means visual index 4. Forward from (0, 2) at index 2, the steps
        // are (1, 0), (1, 1). Back from (0, 0) at index 9, they are (2, 1), (2, 0), (1, 1), (1,
        // 0), (0, 2).
        Hub.ForceGoToLevel.Fire(n);

        Assert.Equal(expectedVisual, PlayerProfile.VisualLevelIndex);
        Assert.Equal(expectedLocation, PlayerProfile.ActualLocationIndex);
        Assert.Equal(expectedLevel, PlayerProfile.LocationLevelIndex);
    }

    protected override void Dispose(bool disposing)
    {
        // The Hub subjects are static, so a subscription left behind would keep writing into the
        // lists of a finished test.
        _subscriptions.ForEach(s => s.Dispose());
        base.Dispose(disposing);
    }

    /// <summary>
    /// Stores the subject's own Name, so the strings in the assertions have to match those names.
    /// It is generic because the subjects carry different payload types.
    /// </summary>
    private void Record<T>(HubSubject<T> subject) => _subscriptions.Add(subject.Subscribe(_ => _events.Add(subject.Name)));
}
