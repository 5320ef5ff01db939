/*
 * Checks how HandsManager keeps the player's unlocked, worn, new and merged hands in PlayerProfile
 * and announces changes through Hub. The constructor prepares the profile, loads the game's own
 * hand list and records six Hub subjects as text in _events. A test then adjusts the profile if it
 * needs to, creates the manager, calls its static methods or fires level events, and compares the
 * profile and the recorded lines. The profile has to be set up before MakeManager, because the
 * manager reads and corrects it while starting.
 */
using Data;
using Data.Hands;
using Engine;
using Engine.Data;
using Profile;
using R3;
using SignalsFramework;

namespace Game.Tests.data;

public sealed class HandsManagerTests : SceneTestBase
{
    /// <summary>
    /// Holds one line per publication in the order fired, such as "left FireHand". Tests clear it
    /// after the setup so that only the events of the step under test remain.
    /// </summary>
    private readonly List<string> _events = new();
    private readonly HandConfigList _list;

    public HandsManagerTests()
    {
        // The profile is static and outlives a test, while xUnit builds this class anew for each
        // one, so it is initialised here every time.
        PlayerProfile.Init();
        _list = AssetDatabase.Load<HandConfigList>("configs/hands/_HandConfigList.asset.json");
        Record(Hub.HandUnlocked, "unlocked");
        Record(Hub.LeftHandChanged, "left");
        Record(Hub.RightHandChanged, "right");
        Record(Hub.HandMerged, "merged");
        Record(Hub.MergedHandsLocked, "merged locked");
        Record(Hub.TrackMergedHandUsage, "usage");
    }

    [Fact]
    public void A_new_player_gets_the_two_default_hands_unlocked_and_worn_none_of_them_new()
    {
        var manager = MakeManager();

        Assert.Same(manager, HandsManager.Instance);
        Assert.Equal(["LightHand", "WaterHand"], PlayerProfile.UnlockedHandIds.Order());
        Assert.Empty(PlayerProfile.NewHandsIds);
        Assert.Equal(("LightHand", "WaterHand"), (PlayerProfile.SelectedLeftHandId, PlayerProfile.SelectedRightHandId));
        Assert.Equal(("LightHand", "WaterHand"), (PlayerProfile.PreviousLeftHandId, PlayerProfile.PreviousRightHandId));
        // Each default is unlocked before it is put on, and the left side is finished before the
        // right. The recording starts in the constructor, which is why these start-up events are
        // seen.
        Assert.Equal(["unlocked LightHand", "left LightHand", "unlocked WaterHand", "right WaterHand"], _events);

        _events.Clear();
        // A second manager destroys itself, leaves the first as Instance and publishes nothing.
        var second = MakeManager();
        Assert.True(second.IsDestroyed);
        Assert.Same(manager, HandsManager.Instance);
        Assert.Empty(_events);
    }

    [Fact]
    public void Unlocking_marks_new_only_hands_not_worn_and_selecting_clears_the_mark_without_repeating_events()
    {
        MakeManager();
        _events.Clear();

        // FireHand is worn before it is unlocked, so unlocking it does not mark it as new. IceHand
        // is not worn and gets the mark, and its second unlock publishes no event.
        HandsManager.SelectLeftHand("FireHand");
        HandsManager.UnlockHand("FireHand");
        HandsManager.UnlockHand("IceHand");
        HandsManager.UnlockHand("IceHand");
        Assert.False(HandsManager.IsNewHand("FireHand"));
        Assert.True(HandsManager.IsNewHand("IceHand"));
        Assert.True(HandsManager.HasNewHands());

        HandsManager.SelectRightHand("WaterHand");
        // The mark is added by hand because WaterHand is already worn. Selecting it again must
        // clear the mark although the selection does not change and no "right" line is recorded.
        PlayerProfile.NewHandsIds.Add("WaterHand");
        HandsManager.SelectRightHand("WaterHand");
        Assert.False(HandsManager.IsNewHand("WaterHand"));

        Assert.Equal(["left FireHand", "unlocked FireHand", "unlocked IceHand"], _events);
    }

    [Fact]
    public void A_merged_hand_worn_on_the_left_is_taken_off_when_the_next_level_loads()
    {
        var manager = MakeManager();
        HandsManager.UnlockHand("FireHand");
        HandsManager.SelectLeftHand("FireHand");
        // Merging makes GlassHand wearable without unlocking it, so the manager needs an owned
        // hand to return to; here that is FireHand.
        HandsManager.MergeHand("GlassHand");
        HandsManager.SelectLeftHand("GlassHand");
        Assert.True(PlayerProfile.FreeCombinationUsed);
        Assert.False(HandsManager.IsUnlockedHand("GlassHand"));
        Assert.Equal("FireHand", PlayerProfile.PreviousLeftHandId);

        _events.Clear();
        Hub.LevelLoadingCompleted.Fire(default);

        // The old hand is put back first and the lock notice follows, so a listener to the notice
        // already finds FireHand on the left.
        Assert.Equal(["left FireHand", "merged locked"], _events);
        Assert.Equal(("FireHand", "WaterHand"), (PlayerProfile.SelectedLeftHandId, PlayerProfile.SelectedRightHandId));
        Assert.Equal("FireHand", PlayerProfile.PreviousLeftHandId);

        // With nothing to take off, the notice still follows.
        _events.Clear();
        Hub.LevelLoadingCompleted.Fire(default);
        Assert.Equal(["merged locked"], _events);
        Assert.True(manager.BothHandsAreCommon());
    }

    [Fact]
    public void One_merged_hand_on_both_sides_is_reported_once_at_level_start()
    {
        MakeManager();
        // Merging the same hand twice and wearing it on both sides must still give a single usage
        // line.
        HandsManager.MergeHand("GlassHand");
        HandsManager.MergeHand("GlassHand");
        HandsManager.SelectLeftHand("GlassHand");
        HandsManager.SelectRightHand("GlassHand");
        _events.Clear();

        Hub.LevelStarted.Fire();
        Assert.Equal(["usage GlassHand"], _events);

        HandsManager.MergeHand("IceHand");
        HandsManager.SelectRightHand("IceHand");
        _events.Clear();
        Hub.LevelStarted.Fire();
        // With two different merged hands each is reported, the left one first.
        Assert.Equal(["usage GlassHand", "usage IceHand"], _events);
    }

    /// <summary>
    /// With two common hands the counter drops by one and stops at 0. With a super hand on either
    /// side it is set to 3, whether it was 0 or 1 before.
    /// </summary>
    [Theory]
    [InlineData("LightHand", "WaterHand", 2, 1)]
    [InlineData("LightHand", "WaterHand", 0, 0)]
    [InlineData("GlassHand", "WaterHand", 0, 3)]
    [InlineData("LightHand", "IceHand", 1, 3)]
    public void Winning_counts_down_to_the_next_super_hand_offer_only_with_two_common_hands(string left, string right, int before, int after)
    {
        MakeManager();
        HandsManager.SelectLeftHand(left);
        HandsManager.SelectRightHand(right);
        PlayerProfile.LevelsToOfferSuperpower = before;

        Hub.LevelComplete.Fire();

        Assert.Equal(after, PlayerProfile.LevelsToOfferSuperpower);
    }

    [Fact]
    public void Hands_the_save_names_without_a_configuration_are_not_owned_and_the_defaults_apply()
    {
        // RetiredHand has no entry in the loaded list, as when a save is older than the hands in
        // the game. It is put in each place the profile can name a left hand.
        PlayerProfile.UnlockedHandIds.Add("RetiredHand");
        PlayerProfile.NewHandsIds.Add("RetiredHand");
        PlayerProfile.SelectedLeftHandId = "RetiredHand";
        PlayerProfile.PreviousLeftHandId = "RetiredHand";

        var manager = MakeManager();

        Assert.Equal(["LightHand", "WaterHand"], PlayerProfile.UnlockedHandIds.Order());
        Assert.Empty(PlayerProfile.NewHandsIds);
        Assert.Equal(("LightHand", "WaterHand"), (PlayerProfile.SelectedLeftHandId, PlayerProfile.SelectedRightHandId));
        Assert.Contains(Logged, e => e.Level == LogLevel.Warning && e.Message.EndsWith("treated as not owned: RetiredHand", StringComparison.Ordinal));
        // An id without a configuration gives false here and does not throw.
        Assert.False(manager.IsCommonHand("RetiredHand"));
    }

    [Fact]
    public void A_worn_hand_without_a_configuration_goes_back_to_the_owned_previous_hand()
    {
        // The left hand is valid and owned, so it stays. The right one has no configuration, and
        // its previous hand FireHand is owned, so that is chosen before the default WaterHand.
        PlayerProfile.UnlockedHandIds.UnionWith(["FireHand", "IceHand", "RetiredHand"]);
        PlayerProfile.SelectedLeftHandId = "IceHand";
        PlayerProfile.SelectedRightHandId = "RetiredHand";
        PlayerProfile.PreviousRightHandId = "FireHand";

        var manager = MakeManager();

        // The defaults are not unlocked here, since neither side had to fall back on them.
        Assert.Equal(["FireHand", "IceHand"], PlayerProfile.UnlockedHandIds.Order());
        Assert.Equal(("IceHand", "FireHand"), (PlayerProfile.SelectedLeftHandId, PlayerProfile.SelectedRightHandId));
        Assert.Equal("LightHand", PlayerProfile.PreviousLeftHandId);
        Assert.False(manager.BothHandsAreCommon());
        Assert.Contains("right FireHand", _events);
    }

    /// <summary>
    /// Fills the manager's private fields by name. Both default hands are taken from the same list,
    /// so they are the instances the manager finds there by id.
    /// </summary>
    private HandsManager MakeManager() => Make<HandsManager>(
        "Hands",
        ("_handsList", _list),
        ("_defaultLeftHand", _list.GetConfigById("LightHand")),
        ("_defaultRightHand", _list.GetConfigById("WaterHand")));

    /// <summary>
    /// Subjects of Unit carry no value, so only the label is recorded for them; others add the
    /// value after a space.
    /// </summary>
    private void Record<T>(HubSubject<T> subject, string what)
        => Track(subject.Subscribe(v => _events.Add(typeof(T) == typeof(Unit) ? what : $"{what} {v}")));
}
