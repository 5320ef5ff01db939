/*
 * Checks how chests pick their loot and when they refuse to open, and that broken chest assets
 * fail at load. The constructor fills a temporary asset folder with three hands, a common chest
 * and a hand chest, and resets the profile; each test then loads a chest, gives it a scripted
 * random source and opens it. FixedDraws plays both sides: it supplies the drawn number and
 * records the range the chest asked for, so a test can check the odds as well as the prize. Hand
 * and skin chests also read the shared PlayerProfile, which is why ownership has to be set before
 * CanBeOpened or Open is called.
 */
using Data.ChestSystem;
using Data.Skins;
using Engine.Data;
using Profile;
using Skins;
using static Game.Tests.data.ProgressionFixtures;

namespace Game.Tests.data;

public sealed class ChestTests : GameTest
{
    private readonly TempAssets _assets;

    public ChestTests()
    {
        _assets = UseTempAssets();
        PlayerProfile.Init();
        _assets.Asset("e/Fire.asset.json", "Symbol", "\"_id\":\"Fire\"");
        foreach (var id in new[] { "A", "B", "C" })
        {
            _assets.Asset($"h/{id}.asset.json", "HandConfig", $"\"_id\":\"{id}Hand\",\"_element\":\"e/Fire.asset.json\"");
        }

        // The weights 1, 1 and 2 add up to 4, so the entries cover 0 to 1, 1 to 2 and 2 to 4. The
        // expected indices of the weighted draw test depend on these numbers and on this order.
        _assets.Asset("c/Coins.asset.json", "CommonChestConfig", """
            "_loot":[{"Weight":1,"Type":"Currency","Amount":10},{"Weight":1,"Type":"Currency","Amount":20},{"Weight":2,"Type":"Hand","Id":"CHand"}]
            """)
            .Asset("c/Hands.asset.json", "HandChestConfig", "\"_hands\":[\"h/A.asset.json\",\"h/B.asset.json\",\"h/C.asset.json\"]");
    }

    /// <summary>
    /// A draw that lands exactly on a border belongs to the next entry: 0.99 gives entry 0, while 1
    /// gives entry 1. The top of the range is included, so a draw of 4, equal to the total, must
    /// still give the last entry and not run past the list.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.99f, 0)]
    [InlineData(1f, 1)]
    [InlineData(1.5f, 1)]
    [InlineData(2f, 2)]
    [InlineData(3.9f, 2)]
    [InlineData(4f, 2)]
    public void A_common_chest_draws_by_weight_from_zero_to_the_total(float r, int expected)
    {
        var chest = _assets.Load<CommonChestConfig>("c/Coins.asset.json");
        var draws = new FixedDraws(r);
        chest.Random = draws;

        Assert.True(chest.CanBeOpened());
        Assert.Equal(chest.Loot[expected], chest.Open());
        // One opening makes one draw, from zero to the sum of the weights.
        Assert.Equal([(0f, 4f)], draws.Asked);
    }

    [Fact]
    public void A_hand_chest_draws_among_the_hands_not_owned_and_cannot_open_once_all_are()
    {
        var chest = _assets.Load<HandChestConfig>("c/Hands.asset.json");
        // Owning AHand leaves BHand and CHand, each with a weight of one. The range is therefore 0
        // to 2, and a draw of 1 falls on the second one left, CHand.
        PlayerProfile.UnlockedHandIds.Add("AHand");
        var draws = new FixedDraws(1);
        chest.Random = draws;

        Assert.True(chest.CanBeOpened());
        Assert.Equal(new LootData { Type = LootType.Hand, Id = "CHand" }, chest.Open());
        Assert.Equal([(0f, 2f)], draws.Asked);
        // Opening only reports the prize. The profile stays as it was, so granting the hand is up
        // to the caller.
        Assert.Empty(PlayerProfile.NewHandsIds);

        PlayerProfile.UnlockedHandIds.UnionWith(["BHand", "CHand"]);
        Assert.False(chest.CanBeOpened());
        var ex = Assert.Throws<InvalidOperationException>(() => chest.Open());
        Assert.Contains("c/Hands.asset.json", ex.Message, StringComparison.Ordinal);
        // Still the single draw of the first opening: the refused one threw before it asked for a
        // random number.
        Assert.Single(draws.Asked);
    }

    [Fact]
    public void A_skin_chest_offers_only_locked_skins_of_owned_hands()
    {
        _assets.Asset("s/A0.asset.json", "HandSkinConfig", "\"_id\":\"A_0\"")
            .Asset("s/A1.asset.json", "HandSkinConfig", "\"_id\":\"A_1\"")
            .Asset("s/A2.asset.json", "HandSkinConfig", "\"_id\":\"A_2\"")
            .Asset("s/B0.asset.json", "HandSkinConfig", "\"_id\":\"B_0\"")
            .Asset("s/B1.asset.json", "HandSkinConfig", "\"_id\":\"B_1\"")
            .Asset("s/A.asset.json", "SkinConfigList", "\"_entityId\":\"AHand\",\"_defaultSkinConfig\":\"s/A0.asset.json\",\"_skinConfigs\":[\"s/A0.asset.json\",\"s/A1.asset.json\",\"s/A2.asset.json\"]")
            .Asset("s/B.asset.json", "SkinConfigList", "\"_entityId\":\"BHand\",\"_defaultSkinConfig\":\"s/B0.asset.json\",\"_skinConfigs\":[\"s/B0.asset.json\",\"s/B1.asset.json\"]")
            .Asset("c/Skins.asset.json", "SkinChestConfig", "\"_skinConfigLists\":[\"s/A.asset.json\",\"s/B.asset.json\"]");
        var chest = _assets.Load<SkinChestConfig>("c/Skins.asset.json");
        // No hand is owned yet, so no skin qualifies. This also shows that the question can be
        // asked before a SkinsManager has been made.
        Assert.False(chest.CanBeOpened());

        // The manager gets the same skin lists as the chest, so that unlocking a skin through it
        // changes what the chest may offer.
        var skins = Make<SkinsManager>(("_skinConfigLists", new List<SkinConfigList>(chest.SkinConfigLists)));
        PlayerProfile.UnlockedHandIds.Add("AHand");
        // Of AHand's skins, A_0 is the default and A_1 is now unlocked, which leaves A_2. BHand is
        // not owned, so B_1 does not count although it is locked. One candidate gives the range 0
        // to 1.
        skins.UnlockSkin("A_1");
        var draws = new FixedDraws(0);
        chest.Random = draws;

        Assert.True(chest.CanBeOpened());
        Assert.Equal(new LootData { Type = LootType.Skin, Id = "A_2" }, chest.Open());
        Assert.Equal([(0f, 1f)], draws.Asked);
        Assert.False(skins.SkinIsUnlocked("A_2"));

        skins.UnlockSkin("A_2");
        Assert.False(chest.CanBeOpened());
        Assert.Throws<InvalidOperationException>(() => chest.Open());
    }

    [Theory]
    [InlineData("\"_firstOfferChestList\":[]", "_firstOfferChestList holds 0 chests")]
    [InlineData("\"_defaultChestList\":[\"c/Coins.asset.json\",\"c/Coins.asset.json\"]", "_defaultChestList holds 2 chests")]
    [InlineData("\"_fallbackChest\":\"c/Hands.asset.json\"", "_fallbackChest c/Hands.asset.json must be a common chest")]
    [InlineData("\"_fallbackChest\":null", "needs a \"_fallbackChest\"")]
    public void A_chest_system_with_a_list_too_short_for_an_offer_or_no_sure_fallback_is_refused(string change, string message)
    {
        // A set of fields that loads. Each case replaces one of them, so the refusal can only come
        // from that change.
        var fields = new Dictionary<string, string>
        {
            ["_firstOfferChestList"] = "[\"c/Hands.asset.json\",\"c/Coins.asset.json\",\"c/Coins.asset.json\"]",
            ["_everyThirdOfferChestList"] = "[\"c/Coins.asset.json\",\"c/Coins.asset.json\",\"c/Coins.asset.json\"]",
            ["_defaultChestList"] = "[\"c/Coins.asset.json\",\"c/Coins.asset.json\",\"c/Coins.asset.json\"]",
            ["_fallbackChest"] = "\"c/Coins.asset.json\"",
        };
        _assets.Asset("c/Good.asset.json", "ChestSystemConfig", string.Join(",", fields.Select(f => $"\"{f.Key}\":{f.Value}")));
        // Loading the unchanged set first proves that the baseline itself is accepted.
        Assert.Equal(3, _assets.Load<ChestSystemConfig>("c/Good.asset.json").DefaultChestList.Count);

        // Splits a case at its first colon. The key is cut out without its quotes, from index 1 up
        // to the closing quote just before the colon, and the rest is kept as raw JSON:
        // "_fallbackChest":null becomes the key _fallbackChest and the value null.
        int colon = change.IndexOf(':', StringComparison.Ordinal);
        fields[change[1..(colon - 1)]] = change[(colon + 1)..];
        _assets.Asset("c/Bad.asset.json", "ChestSystemConfig", string.Join(",", fields.Select(f => $"\"{f.Key}\":{f.Value}")));

        var ex = Assert.Throws<DataException>(() => _assets.Load<ChestSystemConfig>("c/Bad.asset.json"));
        Assert.Contains("c/Bad.asset.json", ex.Message, StringComparison.Ordinal);
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_common_chest_without_prizes_is_refused_since_it_must_always_open()
    {
        // The refusal comes at load and not at the first opening, so a chest that exists has
        // something to give.
        _assets.Asset("c/Empty.asset.json", "CommonChestConfig", "\"_loot\":[]");
        var ex = Assert.Throws<DataException>(() => _assets.Load<CommonChestConfig>("c/Empty.asset.json"));
        Assert.Contains("c/Empty.asset.json", ex.Message, StringComparison.Ordinal);
        Assert.Contains("needs at least one entry", ex.Message, StringComparison.Ordinal);
    }
}
