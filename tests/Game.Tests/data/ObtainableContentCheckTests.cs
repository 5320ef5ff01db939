/*
 * Lays out a small game as temporary JSON assets, takes away one source of content and compares
 * what AssetChecks.RunAll reports with the losses expected. Each row of Cases feeds the single
 * test method, which writes the configurations first, then one main scene holding an object for
 * each source, and runs the check last. The first value of a row is a shared key: it names the
 * scene object to drop, or is "recipe input", which alters the configurations instead. The
 * configuration files otherwise stay the same, so a loss comes from the missing scene object and
 * not from a missing file.
 */
using Engine.Data;
using Engine.Testing;

namespace Game.Tests.data;

/// <summary>
/// The check that every hand, pet and skin can be got in play, on a small game: two default hands, a pair unlocked by
/// the features manager, a hand from a chest of the chest grid, a hand crafted in the craft lab and kept through the
/// trial, a pet in the shop and one in an egg whose pet the pet offer gives, and one hand's skins in the
/// skin shop. Each case takes one way away and names what can then no longer be got.
/// </summary>
public sealed class ObtainableContentCheckTests : GameTest
{
    /// <summary>
    /// Losses spread along dependencies. Without the features manager hand C is gone, and its skin
    /// C_Red goes with it. Without the hands manager A and B are gone, and so is E, whose recipe
    /// consumes them. F needs both the key crate and the chest grid, so dropping either gives the
    /// same result. Each text is only the start of a problem message, and the texts in a row must
    /// stand in ordinal order because the test sorts what it compares.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        // what is taken away, the problems expected (none: the small game is whole)
        { "", [] },
        { "features manager", ["configs/h/C.asset.json: hand \"CHand\" cannot be got in play", "configs/h/D.asset.json: hand \"DHand\" cannot be got in play",
                      "configs/s/C_Red.asset.json: skin \"C_Red\" cannot be got in play"] },
        { "key crate", ["configs/h/F.asset.json: hand \"FHand\" cannot be got in play"] },
        { "chest grid", ["configs/h/F.asset.json: hand \"FHand\" cannot be got in play"] },
        { "craft lab", ["configs/h/E.asset.json: hand \"EHand\" cannot be got in play"] },
        { "recipe input", ["configs/h/E.asset.json: hand \"EHand\" cannot be got in play", "configs/h/X.asset.json: hand \"XHand\" cannot be got in play"] },
        { "pet shop", ["configs/p/Pet_1.asset.json: pet \"Pet_1\" cannot be got in play"] },
        { "egg", ["configs/p/Pet_2.asset.json: pet \"Pet_2\" cannot be got in play"] },
        { "pet offer", ["configs/p/Pet_2.asset.json: pet \"Pet_2\" cannot be got in play"] },
        { "hands manager", ["configs/h/A.asset.json: hand \"AHand\" cannot be got in play", "configs/h/B.asset.json: hand \"BHand\" cannot be got in play",
                            "configs/h/E.asset.json: hand \"EHand\" cannot be got in play"] },
        { "skin tab", ["configs/s/C_Red.asset.json: skin \"C_Red\" cannot be got in play"] },
    };

    /// <summary>
    /// A row with an empty array demands that nothing is reported, which guards against a check
    /// that refuses content the game does give.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Content_that_no_way_in_play_gives_is_refused(string takenAway, string[] expected)
    {
        // The name given here is that of the scene file written further down,
        // scenes/Main.scene.json.
        var assets = UseTempAssets("Main");

        // "recipe input": the recipe takes a hand that nothing gives in place of the second default.
        var hands = takenAway == "recipe input" ? "ABCDEFX" : "ABCDEF";
        // Each letter becomes one hand: 'A' gives configs/h/A.asset.json with the id AHand. The
        // same letters build the hand list below, so X is both written and listed in the "recipe
        // input" case.
        foreach (var id in hands)
        {
            assets.Asset($"configs/h/{id}.asset.json", "HandConfig", $"\"_id\":\"{id}Hand\",\"_element\":\"configs/e/Fire.asset.json\"");
        }

        // B stays a default hand in the "recipe input" case, which is why only E and the
        // unobtainable X are reported there. F is given by the Hands chest alone, which stands in
        // each of the four chest lists, while the single fallback chest holds just coins.
        // C_Default is the default skin of hand C.
        assets.Asset("configs/e/Fire.asset.json", "Symbol", "\"_id\":\"Fire\"")
            .Asset("configs/h/List.asset.json", "HandConfigList", "\"_allConfigs\":[" + string.Join(",", hands.Select(c => $"\"configs/h/{c}.asset.json\"")) + "]")
            .Asset("configs/c/Craft.asset.json", "HandsCraftConfig",
                $"\"_recipes\":[{{\"FirstHand\":\"configs/h/A.asset.json\",\"SecondHand\":\"configs/h/{(takenAway == "recipe input" ? "X" : "B")}.asset.json\",\"ResultHand\":\"configs/h/E.asset.json\"}}]")
            .Asset("configs/p/U.asset.json", "PetUpgradesConfig")
            .Asset("configs/p/Pet_1.asset.json", "PetConfig", "\"_id\":\"Pet_1\",\"_upgradesConfig\":\"configs/p/U.asset.json\"")
            .Asset("configs/p/Pet_2.asset.json", "PetConfig", "\"_id\":\"Pet_2\",\"_upgradesConfig\":\"configs/p/U.asset.json\"")
            .Asset("configs/p/List.asset.json", "PetConfigList", "\"_allConfigs\":[\"configs/p/Pet_1.asset.json\",\"configs/p/Pet_2.asset.json\"]")
            .Asset("configs/s/C_Default.asset.json", "HandSkinConfig", "\"_id\":\"C_Default\"")
            .Asset("configs/s/C_Red.asset.json", "HandSkinConfig", "\"_id\":\"C_Red\"")
            .Asset("configs/s/CSkins.asset.json", "SkinConfigList", "\"_entityId\":\"CHand\",\"_defaultSkinConfig\":\"configs/s/C_Default.asset.json\",\"_skinConfigs\":[\"configs/s/C_Default.asset.json\",\"configs/s/C_Red.asset.json\"]")
            .Asset("configs/k/Hands.asset.json", "HandChestConfig", "\"_hands\":[\"configs/h/F.asset.json\"]")
            .Asset("configs/k/Coins.asset.json", "CommonChestConfig", "\"_loot\":[{\"Weight\":1,\"Type\":\"Currency\",\"Id\":\"\",\"Amount\":50}]")
            .Asset("configs/k/System.asset.json", "ChestSystemConfig", string.Join(",",
                new[] { "_firstOfferChestList", "_everyThirdOfferChestList", "_defaultChestList", "_fallbackChestList" }
                    .Select(f => $"\"{f}\":[\"configs/k/Hands.asset.json\",\"configs/k/Coins.asset.json\",\"configs/k/Coins.asset.json\"]"))
                + ",\"_fallbackChest\":\"configs/k/Coins.asset.json\"");
        // This is the one source of C and D, and it counts only while the scene has the features
        // manager that points to it.
        assets.Asset("configs/f/Features.asset.json", "UnlockFeatureConfig",
            "\"_features\":[{\"FirstHand\":\"configs/h/C.asset.json\",\"SecondHand\":\"configs/h/D.asset.json\",\"LevelsToUnlock\":2}]");

        // The main scene, one object for each way in.
        var objects = new Dictionary<string, string>
        {
            ["hands manager"] = """{ "name": "Hands", "components": [ { "$type": "HandsManager", "_handsList": "configs/h/List.asset.json", "_defaultLeftHand": "configs/h/A.asset.json", "_defaultRightHand": "configs/h/B.asset.json" } ] }""",
            ["features manager"] = """{ "name": "Features", "components": [ { "$type": "FeaturesManager", "_featureConfig": "configs/f/Features.asset.json" } ] }""",
            ["trial"] = """{ "name": "Trial", "components": [ { "$type": "UnlockPowerStage" } ] }""",
            ["craft lab"] = """{ "name": "Craft Lab", "components": [ { "$type": "CraftLabUI", "_craftConfig": "configs/c/Craft.asset.json" } ] }""",
            ["chest grid"] = """{ "name": "Chests", "components": [ { "$type": "ChestOpeningUI", "_chestSystemConfig": "configs/k/System.asset.json" } ] }""",
            ["key crate"] = """{ "name": "Key Crate", "components": [ { "$type": "Box", "_dropKey": true } ] }""",
            ["pet shop"] = """{ "name": "Pet Shop", "components": [ { "$type": "PetShop", "_items": [ { "ref": "./Pet_1", "component": "PetItem" } ] } ], "children": [ { "name": "Pet_1", "components": [ { "$type": "PetItem", "_petConfig": "configs/p/Pet_1.asset.json" } ] } ] }""",
            ["egg"] = """{ "name": "Egg", "components": [ { "$type": "PetEgg", "_petConfig": "configs/p/Pet_2.asset.json" } ] }""",
            ["pet offer"] = """{ "name": "Pet Offer", "components": [ { "$type": "PetOfferUI" } ] }""",
            ["skin tab"] = """{ "name": "C Tab", "components": [ { "$type": "HandSkinTab", "_skinList": "configs/s/CSkins.asset.json" } ] }""",
        };
        // Removing a key that is not there does nothing, so the empty name and "recipe input" keep
        // the scene complete.
        objects.Remove(takenAway);

        // With two dollar signs a single brace is plain JSON and a double brace inserts a value.
        assets.Write("scenes/Main.scene.json", $$"""{ "version": 1, "objects": [ {{string.Join(", ", objects.Values)}} ] }""");

        var problems = AssetChecks.RunAll().Problems;

        // A problem that starts with an expected text is replaced by that text, so the rest of its
        // message may change freely. One that matches nothing stays whole and fails the
        // comparison, as does a missing one or a second one with the same start.
        Assert.Equal(expected, problems.Select(p => expected.FirstOrDefault(e => p.StartsWith(e, StringComparison.Ordinal)) ?? p).Order(StringComparer.Ordinal));
    }
}
