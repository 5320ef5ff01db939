/*
 * Checks the debug panel's options: when they are installed, how they are listed, and what each
 * button does to the profile and the signals. Tests call the methods of DebugOptions directly, as
 * the panel's buttons would, and subscribe to Hub signals beforehand to collect what is published.
 * Record keeps the values of a signal and RecordNames keeps its name, so several signals can share
 * one list that shows their order. The results are read back from the static PlayerProfile, which
 * the constructor resets for each test.
 */
using Data;
using Data.Contracts;
using Data.Debugging;
using Data.Elements;
using Enemies;
using Engine;
using Engine.Ui;
using Profile;
using static Game.Tests.data.ProgressionFixtures;

namespace Game.Tests.data;

public sealed class DebugOptionsTests : GameTest
{
    public DebugOptionsTests() => PlayerProfile.Init();

    [Fact]
    public void The_options_reach_the_panel_only_where_the_panel_is_available()
    {
        var panel = DebugPanel.Current;
        // With the panel unavailable, Install returns null and must leave the present target in
        // place, which is why the target is remembered first.
        panel.IsAvailable = false;
        var bootTarget = panel.Target;
        Assert.Null(DebugOptions.Install(panel));
        Assert.Same(bootTarget, panel.Target);

        // A player's build: no development build, no environment switch, no file in the data folder.
        Assert.False(DebugPanel.IsEnabledBy(false, null, DataFolder));
        // The file is empty: its presence in the data folder is enough to enable the panel.
        File.WriteAllText(Path.Combine(DataFolder, DebugPanel.EnableFileName), string.Empty);
        Assert.True(DebugPanel.IsEnabledBy(false, null, DataFolder));

        panel.IsAvailable = true;
        var options = DebugOptions.Install(panel);
        Assert.Same(options, panel.Target);
    }

    [Fact]
    public void The_panel_lists_the_options_by_category_with_their_names_and_defaults()
    {
        var categories = DebugPanel.Describe(new DebugOptions());

        // The names and their order are compared exactly, including the semicolon in "Skipits;",
        // so renaming or moving a category has to be matched here.
        Assert.Equal(["Levels", "Go To", "Hands", "Just Bottom Space", "Integrations", "Currency", "Keys", "Skipits;", "Gameplay", "Pets"], categories.Select(c => c.Name));
        var levels = categories[0].Options;
        Assert.Equal(["Specified Location", "Specified Level", "Win Level", "Fail Level", "Load Specified Level"], levels.Select(o => o.DisplayName));
        Assert.Equal((DebugOptionKind.UInt, 1L), (levels[0].Kind, levels[0].IntValue));
        Assert.Equal((DebugOptionKind.Int, "1"), (categories[1].Options[0].Kind, categories[1].Options[0].ValueText));
        Assert.Equal(["Space 1", "Space 2"], categories[3].Options.Select(o => o.ValueText));
        Assert.Equal(["+1000", "+10000", "-1000", "-10000"], categories[5].Options.Select(o => o.DisplayName));
        Assert.Equal(["Left Hand Index", "Left Hand", "Right Hand Index", "Right Hand", "Unlock All Hands", "Unlock Common Hands", "Unlock Super Hands", "Get Free Merge", "Select Hands"],
            categories[2].Options.Select(o => o.DisplayName));
        // The index line can be edited, while the hand's name beside it is only shown.
        Assert.Equal([DebugOptionKind.Int, DebugOptionKind.ReadOnly], categories[2].Options.Take(2).Select(o => o.Kind));
    }

    [Fact]
    public void Keys_stay_within_0_and_3_and_every_change_is_published()
    {
        var options = new DebugOptions();
        var keys = new List<int>();
        using var _ = Record(Hub.KeysChanged, keys);

        // Removing a key at zero leaves zero, and adding one at three leaves three. Both are still
        // published, as is the direct assignment between them, hence 0, 3, 3.
        options.RemoveOneKey();
        PlayerProfile.Keys = 3;
        options.AddOneKey();

        Assert.Equal(3, PlayerProfile.Keys);
        Assert.Equal([0, 3, 3], keys);
    }

    [Fact]
    public void Currencies_change_then_the_counters_are_told_to_refresh()
    {
        var options = new DebugOptions();
        var events = new List<string>();
        using var a = RecordNames(Hub.SoftCurrencyChanged, events);
        using var b = RecordNames(Hub.ForceRefreshSoftCurrency, events);
        using var c = RecordNames(Hub.ForceRefreshSkipits, events);

        // Starting from zero, the balance goes to 10000, then 9000, and removing 10000 stops at 0
        // instead of -1000. Skipits go to 10, to 0, and stay at 0.
        options.AddTenThousandsSoftCurrency();
        options.RemoveThousandSoftCurrency();
        options.RemoveTenThousandsSoftCurrency();
        options.AddTenSkipit();
        options.RemoveTenSkipit();
        options.RemoveTenSkipit();

        Assert.Equal((0L, 0L), (PlayerProfile.SoftCurrency, PlayerProfile.Skipits));
        // Each soft currency change is announced before its refresh. Skipits get only the refresh,
        // even for the last removal, which had nothing left to take.
        Assert.Equal(["SoftCurrencyChanged", "ForceRefreshSoftCurrency", "SoftCurrencyChanged", "ForceRefreshSoftCurrency", "SoftCurrencyChanged", "ForceRefreshSoftCurrency", "ForceRefreshSkipits", "ForceRefreshSkipits", "ForceRefreshSkipits"], events);
    }

    /// <summary>
    /// The panel counts from one and the profile from zero, so 3 and 7 are stored as 2 and 6. Zero
    /// has to stay zero: the options are unsigned, and taking one from an unsigned zero would wrap
    /// round to a huge number.
    /// </summary>
    [Theory]
    [InlineData(1u, 1u, 0, 0)]
    [InlineData(3u, 7u, 2, 6)]
    [InlineData(0u, 0u, 0, 0)]
    public void Loading_a_specified_level_stores_its_indices_then_reloads(uint location, uint level, int locationIndex, int levelIndex)
    {
        var options = new DebugOptions { SpecifiedLocation = location, SpecifiedLevel = level };
        // Starts from another location, so that an expected index of 0 proves the value was
        // written.
        PlayerProfile.ActualLocationIndex = 5;
        var reloads = new List<string>();
        using var _ = RecordNames(Hub.ReloadLevel, reloads);

        options.LoadSpecifiedLevel();

        Assert.Equal((locationIndex, levelIndex), (PlayerProfile.ActualLocationIndex, PlayerProfile.LocationLevelIndex));
        Assert.Single(reloads);
    }

    [Fact]
    public void Level_buttons_publish_their_events_in_order()
    {
        // ForceGoToLevel is recorded twice: by name, to see its place among the other signals, and
        // by value, to see that it carries LevelToGo. The jump must be published before the
        // reload.
        var options = new DebugOptions { LevelToGo = 12 };
        var events = new List<string>();
        var jumps = new List<int>();
        using var a = RecordNames(Hub.BossDefeated, events);
        using var b = RecordNames(Hub.AddLevelProgress, events);
        using var c = RecordNames(Hub.PlayerFinished, events);
        using var d = RecordNames(Hub.EnemyAttack, events);
        using var e = RecordNames(Hub.ForceGoToLevel, events);
        using var f = RecordNames(Hub.ReloadLevel, events);
        using var g = Record(Hub.ForceGoToLevel, jumps);

        options.WinLevel();
        options.FailLevel();
        options.GoToLevel();

        Assert.Equal(["BossDefeated", "AddLevelProgress", "PlayerFinished", "EnemyAttack", "ForceGoToLevel", "ReloadLevel"], events);
        Assert.Equal([12], jumps);
    }

    [Fact]
    public void Unlocking_all_hands_and_pets_publishes_each_new_unlock_in_order()
    {
        var options = new DebugOptions();
        // FireHand is owned from the start, so 40 hands end up unlocked with only 39 signals.
        // WaterHand is worn but not owned: it is unlocked and published like the others, yet not
        // marked as new.
        PlayerProfile.UnlockedHandIds.Add("FireHand");
        PlayerProfile.SelectedLeftHandId = "WaterHand";
        var hands = new List<string>();
        var pets = new List<string>();
        using var a = Record(Hub.HandUnlocked, hands);
        using var b = Record(Hub.PetUnlocked, pets);

        options.UnlcokCommonHands();
        // Runs after the common hands are unlocked, and must publish only those still missing; a
        // repeat would push the count above 39.
        options.UnlcokAllHands();
        options.UnlockAllPets();
        options.UnlockAllPets();

        Assert.Equal(40, PlayerProfile.UnlockedHandIds.Count);
        Assert.Equal(39, hands.Count);
        Assert.Equal(["LightHand", "WaterHand", "KnifeHand"], hands.Take(3));
        Assert.Equal("GlassHand", hands[13]);
        Assert.DoesNotContain("WaterHand", PlayerProfile.NewHandsIds);
        // Unlike hands, pets are published again on the second call, so the ten ids appear twice.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => $"Pet_{i}").Concat(Enumerable.Range(1, 10).Select(i => $"Pet_{i}")), pets);

        PlayerProfile.FreeCombinationUsed = true;
        options.GetFreeMerge();
        Assert.False(PlayerProfile.FreeCombinationUsed);
    }

    [Fact]
    public void Killing_enemies_kills_the_active_enemies_of_the_world()
    {
        var options = new DebugOptions();
        // There is no world in the scene yet, and the button must do nothing rather than throw.
        options.KillEnemies();

        // The options are given no reference to this object. They have to find it in the scene as
        // a source of active enemies.
        var world = new SceneObject("World").AddComponent<World>();
        world.Enemies.Add(new SceneObject("E1").AddComponent<Enemy>());
        world.Enemies.Add(new SceneObject("E2").AddComponent<Enemy>());
        options.KillEnemies();

        Assert.All(world.Enemies, e => Assert.False(e.IsAlive));
    }

    /// <summary>
    /// A minimal source of enemies for the kill button. It clears the caller's buffer before
    /// filling it, so a buffer used again does not keep enemies from an earlier call.
    /// </summary>
    private sealed class World : Behaviour, IActiveEnemiesSource
    {
        public List<Enemy> Enemies { get; } = new();

        public void GetActiveEnemies(List<Enemy> buffer)
        {
            buffer.Clear();
            buffer.AddRange(Enemies);
        }
    }
}
