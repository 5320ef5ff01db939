/*
 * Tests how SkinsManager brings the player's profile in line with the configured skins, then
 * unlocks, selects and prices them, and how SkinConfigList assets are validated on load. The
 * constructor prepares the profile and writes a FireHand list of three skins and an IceHand list
 * of one. Tests that need a saved state put it into PlayerProfile before MakeManager, because the
 * manager reconciles the profile while it starts. Record and RecordNames collect what the Hub
 * signals publish.
 */
using Data;
using Data.Skins;
using Engine.Data;
using Profile;
using Skins;
using static Game.Tests.data.ProgressionFixtures;

namespace Game.Tests.data;

public sealed class SkinsManagerTests : GameTest
{
    private readonly TempAssets _assets;

    public SkinsManagerTests()
    {
        _assets = UseTempAssets();
        PlayerProfile.Init();
        // Only the fire list sets a start price, so the ice list shows the default one. Its single
        // skin is also its default, which leaves IceHand with nothing to unlock.
        _assets.Asset("s/F0.asset.json", "HandSkinConfig", "\"_id\":\"Fire_0\"")
            .Asset("s/F1.asset.json", "HandSkinConfig", "\"_id\":\"Fire_1\",\"_color\":\"#FF0000\"")
            .Asset("s/F2.asset.json", "HandSkinConfig", "\"_id\":\"Fire_2\"")
            .Asset("s/I0.asset.json", "HandSkinConfig", "\"_id\":\"Ice_0\"")
            .Asset("s/Fire.asset.json", "SkinConfigList", "\"_entityId\":\"FireHand\",\"_defaultSkinConfig\":\"s/F0.asset.json\",\"_skinConfigs\":[\"s/F0.asset.json\",\"s/F1.asset.json\",\"s/F2.asset.json\"],\"_startRandomUnlockPrice\":100")
            .Asset("s/Ice.asset.json", "SkinConfigList", "\"_entityId\":\"IceHand\",\"_defaultSkinConfig\":\"s/I0.asset.json\",\"_skinConfigs\":[\"s/I0.asset.json\"]");
    }

    /// <summary>
    /// Fire comes before Ice, and the first test expects new profile entries in that same order.
    /// </summary>
    private SkinsManager MakeManager() => Make<SkinsManager>(("_skinConfigLists", new List<SkinConfigList>
    {
        _assets.Load<SkinConfigList>("s/Fire.asset.json"),
        _assets.Load<SkinConfigList>("s/Ice.asset.json"),
    }));

    [Fact]
    public void A_new_player_starts_with_each_hands_default_skin_owned_and_selected_at_the_start_price()
    {
        var events = new List<string>();
        // The recorders are attached before the manager is made, so the empty list proves that
        // granting the default skins at start-up publishes nothing.
        using var a = RecordNames(Hub.SkinUnlocked, events);
        using var b = RecordNames(Hub.SelectedSkinChanged, events);
        var skins = MakeManager();

        Assert.Empty(events);
        Assert.Same(skins, SkinsManager.Instance);
        Assert.True(skins.SkinIsUnlocked("Fire_0") && skins.SkinIsUnlocked("Ice_0"));
        Assert.False(skins.SkinIsUnlocked("Fire_1"));
        Assert.Equal([new SkinSelectionData("FireHand", "Fire_0"), new SkinSelectionData("IceHand", "Ice_0")], PlayerProfile.SkinSelectionDatas);
        // The 50 is the price of a list whose asset sets no "_startRandomUnlockPrice".
        Assert.Equal([new SkinShopData("FireHand", 100), new SkinShopData("IceHand", 50)], PlayerProfile.SkinShopDatas);
        // The slice keeps the # and six colour digits and drops whatever follows them.
        Assert.Equal("#FF0000", ((HandSkinConfig)skins.GetSkinConfig("Fire_1")!).Color.ToHex()[..7]);
    }

    [Fact]
    public void Start_up_raises_a_low_price_keeps_a_higher_one_and_sets_a_stale_selection_back_to_the_default()
    {
        // A saved state with one case per rule: FireHand's price of 40 is below its start price of
        // 100 and is raised, IceHand's 75 is above 50 and is kept, and "RemovedSkin" is in no
        // list.
        PlayerProfile.SkinDatas.Add(new SkinData("Fire_0") { Unlocked = true });
        PlayerProfile.SkinDatas.Add(new SkinData("Ice_0") { Unlocked = true });
        PlayerProfile.SkinSelectionDatas.Add(new SkinSelectionData("FireHand", "RemovedSkin"));
        PlayerProfile.SkinSelectionDatas.Add(new SkinSelectionData("IceHand", "Ice_0"));
        PlayerProfile.SkinShopDatas.Add(new SkinShopData("FireHand", 40));
        PlayerProfile.SkinShopDatas.Add(new SkinShopData("IceHand", 75));

        var skins = MakeManager();

        Assert.Equal(100, skins.GetSkinShopData("FireHand").RandomUnlockPrice);
        Assert.Equal(75, skins.GetSkinShopData("IceHand").RandomUnlockPrice);
        Assert.Equal("Fire_0", skins.GetSkinSelectionData("FireHand").SkinId);
        // The stale selection is replaced, not joined by a second entry for the same hand.
        Assert.Equal(2, PlayerProfile.SkinSelectionDatas.Count);
    }

    [Fact]
    public void A_random_unlock_draws_among_the_locked_skins_and_with_none_left_gives_the_default_again()
    {
        var skins = MakeManager();
        // The fixed draws serve as indices into the locked skins. From [Fire_1, Fire_2] index 1
        // takes Fire_2; then only Fire_1 is left, at index 0.
        var draws = new FixedDraws(1, 0);
        skins.Random = draws;
        var unlocked = new List<SkinData>();
        var selected = new List<SkinSelectionData>();
        using var a = Record(Hub.SkinUnlocked, unlocked);
        using var b = Record(Hub.SelectedSkinChanged, selected);

        Assert.Equal("Fire_2", skins.UnlockRandomSkin("FireHand").Id);
        Assert.Equal("Fire_1", skins.UnlockRandomSkin("FireHand").Id);
        // The upper bound of each draw is the number of skins still locked, 2 and then 1.
        Assert.Equal([(0f, 2f), (0f, 1f)], draws.Asked);
        Assert.False(skins.HasLockedSkins("FireHand"));

        // With nothing locked the default skin comes back without a draw, so the count stays at 2,
        // yet both signals are published a third time.
        var again = skins.UnlockRandomSkin("FireHand");
        Assert.Equal(("Fire_0", true), (again.Id, again.Unlocked));
        Assert.Equal(2, draws.Asked.Count);
        Assert.Equal(["Fire_2", "Fire_1", "Fire_0"], unlocked.Select(s => s.Id));
        Assert.Equal(["Fire_2", "Fire_1", "Fire_0"], selected.Select(s => s.SkinId));
        // Unlocking leaves the price as it was, even after three calls.
        Assert.Equal(100, skins.GetSkinShopData("FireHand").RandomUnlockPrice);
    }

    [Fact]
    public void Selecting_the_selected_skin_publishes_nothing_and_lookups_fall_back_to_the_default()
    {
        var skins = MakeManager();
        var selected = new List<SkinSelectionData>();
        using var _ = Record(Hub.SelectedSkinChanged, selected);

        skins.SelectSkin("FireHand", "Fire_0");
        Assert.Empty(selected);
        skins.SelectSkin("FireHand", "Fire_1");
        Assert.Equal([new SkinSelectionData("FireHand", "Fire_1")], selected);
        Assert.Same(skins.GetSkinConfig("Fire_1"), skins.GetSelectedSkinConfig("FireHand"));

        // A hand without a skin list gives null or false, not an exception.
        Assert.Null(skins.GetSelectedSkinConfig("AirHand"));
        Assert.False(skins.HasLockedSkins("AirHand"));
        // This call accepts an id that no list contains; the lookup then falls back to the hand's
        // default skin.
        skins.ApplySkinSelectionData(new SkinSelectionData("FireHand", "Gone"));
        Assert.Same(skins.GetDefaultSkinConfig("FireHand"), skins.GetSelectedSkinConfig("FireHand"));
    }

    [Fact]
    public void A_random_skin_can_be_bought_for_an_owned_hand_with_locked_skins_and_enough_coins()
    {
        var skins = MakeManager();
        Assert.False(skins.CanBuyRandomSkin("FireHand"));
        PlayerProfile.UnlockedHandIds.Add("FireHand");
        PlayerProfile.UnlockedHandIds.Add("IceHand");
        PlayerProfile.SoftCurrency = 99;
        // 99 coins are one short of FireHand's 100. They would cover IceHand's 50, but that hand
        // has no locked skin, so one and the same hand must meet all the conditions.
        Assert.False(skins.CanBuyRandomSkin());
        PlayerProfile.SoftCurrency = 100;
        Assert.True(skins.CanBuyRandomSkin("FireHand"));
        Assert.False(skins.CanBuyRandomSkin("IceHand"));
        // Without an argument, one hand that qualifies is enough.
        Assert.True(skins.CanBuyRandomSkin());
    }

    /// <summary>
    /// Each row breaks one rule: a default outside the list, no default, no entity id, and a skin
    /// listed twice.
    /// </summary>
    [Theory]
    [InlineData("\"_entityId\":\"FireHand\",\"_defaultSkinConfig\":\"s/I0.asset.json\",\"_skinConfigs\":[\"s/F0.asset.json\"]", "the default skin s/I0.asset.json is not one of the list's skins")]
    [InlineData("\"_entityId\":\"FireHand\",\"_skinConfigs\":[\"s/F0.asset.json\"]", "needs a \"_defaultSkinConfig\"")]
    [InlineData("\"_defaultSkinConfig\":\"s/F0.asset.json\",\"_skinConfigs\":[\"s/F0.asset.json\"]", "needs the \"_entityId\"")]
    [InlineData("\"_entityId\":\"FireHand\",\"_defaultSkinConfig\":\"s/F0.asset.json\",\"_skinConfigs\":[\"s/F0.asset.json\",\"s/F0.asset.json\"]", "skin id \"Fire_0\" is in the list twice")]
    public void A_skin_list_that_breaks_the_rules_is_refused(string fields, string message)
    {
        _assets.Asset("s/Bad.asset.json", "SkinConfigList", fields);
        var ex = Assert.Throws<DataException>(() => _assets.Load<SkinConfigList>("s/Bad.asset.json"));
        // The message must name the offending file as well as the broken rule.
        Assert.Contains("s/Bad.asset.json", ex.Message, StringComparison.Ordinal);
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }
}
