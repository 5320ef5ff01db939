using Engine.Data;
using Engine.Testing;

namespace Game.Tests.data;

/// <summary>
/// The check that every hand, pet and skin can be got in play, on a small game: two default hands, a pair unlocked by
/// a feature, a hand from a chest, a crafted hand, a pet in the shop and one in an egg, and one hand's skins in the
/// skin shop. Each case takes one way away and names what can then no longer be got.
/// </summary>
public sealed class ObtainableContentCheckTests : GameTest
{
    public static TheoryData<string, string[]> Cases => new()
    {
        // what is taken away, the problems expected (none: the small game is whole)
        { "", [] },
        { "feature", ["configs/h/C.asset.json: hand \"CHand\" cannot be got in play", "configs/h/D.asset.json: hand \"DHand\" cannot be got in play",
                      "configs/s/C_Red.asset.json: skin \"C_Red\" cannot be got in play"] },
        { "key crate", ["configs/h/F.asset.json: hand \"FHand\" cannot be got in play"] },
        { "craft lab", ["configs/h/E.asset.json: hand \"EHand\" cannot be got in play"] },
        { "recipe input", ["configs/h/E.asset.json: hand \"EHand\" cannot be got in play", "configs/h/X.asset.json: hand \"XHand\" cannot be got in play"] },
        { "pet tile", ["configs/p/Pet_1.asset.json: pet \"Pet_1\" cannot be got in play"] },
        { "egg", ["configs/p/Pet_2.asset.json: pet \"Pet_2\" cannot be got in play"] },
        { "skin tab", ["configs/s/C_Red.asset.json: skin \"C_Red\" cannot be got in play"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Content_that_no_way_in_play_gives_is_refused(string takenAway, string[] expected)
    {
        var assets = UseTempAssets("Main");

        // "recipe input": the recipe takes a hand that nothing gives in place of the second default.
        var hands = takenAway == "recipe input" ? "ABCDEFX" : "ABCDEF";
        foreach (var id in hands)
        {
            assets.Asset($"configs/h/{id}.asset.json", "HandConfig", $"\"_id\":\"{id}Hand\",\"_element\":\"configs/e/Fire.asset.json\"");
        }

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
        if (takenAway != "feature")
        {
            assets.Asset("configs/f/Features.asset.json", "UnlockFeatureConfig",
                "\"_features\":[{\"FirstHand\":\"configs/h/C.asset.json\",\"SecondHand\":\"configs/h/D.asset.json\",\"LevelsToUnlock\":2}]");
        }

        var objects = new List<string>
        {
            """{ "name": "Managers", "components": [ { "$type": "HandsManager", "_handsList": "configs/h/List.asset.json", "_defaultLeftHand": "configs/h/A.asset.json", "_defaultRightHand": "configs/h/B.asset.json" } ] }""",
            """{ "name": "Win Screen", "components": [ { "$type": "UnlockPowerStage" } ] }""",
            $$"""{ "name": "Pet Shop", "components": [ { "$type": "PetShop", "_items": [ {{(takenAway == "pet tile" ? "" : """{ "ref": "./Pet_1", "component": "PetItem" }""")}} ] } ], "children": [ { "name": "Pet_1", "components": [ { "$type": "PetItem", "_petConfig": "configs/p/Pet_1.asset.json" } ] } ] }""",
        };
        if (takenAway != "key crate")
        {
            objects.Add("""{ "name": "Key Crate", "components": [ { "$type": "Box", "_dropKey": true } ] }""");
        }

        if (takenAway != "craft lab")
        {
            objects.Add("""{ "name": "Craft Lab", "components": [ { "$type": "CraftLabUI", "_craftConfig": "configs/c/Craft.asset.json" } ] }""");
        }

        if (takenAway != "egg")
        {
            objects.Add("""{ "name": "Egg", "components": [ { "$type": "PetEgg", "_petConfig": "configs/p/Pet_2.asset.json" } ] }""");
        }

        if (takenAway != "skin tab")
        {
            objects.Add("""{ "name": "C Tab", "components": [ { "$type": "HandSkinTab", "_skinList": "configs/s/CSkins.asset.json" } ] }""");
        }

        assets.Write("scenes/Main.scene.json", $$"""{ "version": 1, "objects": [ {{string.Join(", ", objects)}} ] }""");

        var problems = AssetChecks.RunAll().Problems;

        Assert.Equal(expected, problems.Select(p => expected.FirstOrDefault(e => p.StartsWith(e, StringComparison.Ordinal)) ?? p).Order(StringComparer.Ordinal));
    }
}
