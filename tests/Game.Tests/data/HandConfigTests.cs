/*
 * Checks the hand configuration records on three levels: the defaults of new records, the loading
 * of small asset sets, and the assets the game ships. The small sets are written through
 * TempAssets, whose JSON fields link assets by path, and are then loaded or passed to the registry
 * checks. Refusals are expected as a DataException when one asset is loaded, but as lines in a
 * problem list when AssetChecks.RunAll reads everything. The two id arrays at the top are the
 * expected contents of the shipped list, so a change to the game's hands has to be made here as
 * well.
 */
using Data;
using Data.Hands;
using Data.Hands.Specific;
using Engine.Data;

namespace Game.Tests.data;

public sealed class HandConfigTests : GameTest
{
    /// <summary>
    /// These 14 ids must report IsSuper as false. With the 26 in s_superHands they make up the
    /// forty hands, and an id belongs in just one of the two arrays.
    /// </summary>
    private static readonly string[] s_commonHands =
    [
        "LightHand", "WaterHand", "FireHand", "KnifeHand", "EarthHand", "AirHand", "LightEnergyHand", "DarkEnergyHand",
        "MetalLiquidHand", "GreenBeamHand", "RedHand", "ForceHand", "LimbsRemovingHand", "ForestHand",
    ];

    private static readonly string[] s_superHands =
    [
        "GlassHand", "BlackHoleHand", "WhirlpoolHand", "MeteorHand", "FlamerHand", "PumpHand", "IceHand", "MeltHand",
        "EarthquakeHand", "ThunderCloudsHand", "TyphoonHand", "BlueShotHand", "DarkBlastHand", "RedBlastHand",
        "GreenShotHand", "SonicHand", "WreckingHand", "AcidHand", "AvadaKedavraHand", "PhaserHand", "IsokineticHand",
        "ChloroplastHand", "PolaronHand", "RadiantHand", "PlasmaHand", "WhipchainHand",
    ];

    [Fact]
    public void New_records_carry_their_defaults()
    {
        // Comparing tuples checks several defaults in one assertion, and a failure prints both
        // complete tuples. The floats are compared exactly, without a tolerance.
        var beam = new BeamHandConfig();
        Assert.Equal((25f, 1500f, 0.2f, 50f), (beam.PushForce, beam.PuppetPushForce, beam.HealthToCrumble, beam.PetHealPower));
        Assert.Equal(default, beam.Condition);

        var ice = new IceHandConfig();
        Assert.Equal((25f, 1500f, 0.2f, 0.3f), (ice.PushForce, ice.PuppetPushForce, ice.HealthToCrumble, ice.IcePerSecond));

        // The pump's PuppetPushForce defaults to 0, where the beam and ice records have 1500.
        var area = new PumpHandConfig();
        Assert.Equal((25f, 0f, 0.2f, 0.3f, 1f, 2f), (area.PushForce, area.PuppetPushForce, area.HealthToCrumble, area.InflationPerSecond, area.InflationToFly, area.KillDelay));

        var earth = new EarthHandConfig();
        Assert.Equal((1f, 50f, 7000f, 50f, 25f, 1350f, 60f, 20f, 0.5f), (earth.ReloadDuration, earth.MaxDamage, earth.MaxPuppetPushForce, earth.MaxImpulse, earth.Speed, earth.Force, earth.Mass, earth.MaxDistance, earth.VelocityReduction));

        Assert.Equal(0f, new ShootHandConfig().FireRate);
        Assert.Equal(0.25f, new DarkHandConfig().HealthToDissolve);
        Assert.Equal(0.5f, new ThunderCloudsHandConfig().CloudExpandSpeed);
        Assert.Equal("ThunderCloudsConfig", ThunderCloudsHandConfig.DefaultFileName);
    }

    [Fact]
    public void Lookups_by_id_return_the_first_match_or_nothing()
    {
        // The symbol has to exist because both hands refer to it by path. The hands use two
        // different record types to show that one list can hold a mix.
        using var assets = new TempAssets()
            .Asset("e/Fire.asset.json", "Symbol", "\"_id\":\"Fire\"")
            .Asset("h/A.asset.json", "ShootHandConfig", "\"_id\":\"FireHand\",\"_element\":\"e/Fire.asset.json\"")
            .Asset("h/B.asset.json", "BeamHandConfig", "\"_id\":\"IceHand\",\"_element\":\"e/Fire.asset.json\"")
            .Asset("h/List.asset.json", "HandConfigList", "\"_allConfigs\":[\"h/A.asset.json\",\"h/B.asset.json\"]");
        var list = assets.Load<HandConfigList>("h/List.asset.json");

        // AllConfigs keeps the order of _allConfigs, so index 1 is h/B.asset.json. Assert.Same
        // wants that very instance, not an equal copy.
        Assert.Same(list.AllConfigs[1], list.GetConfigById("IceHand"));
        Assert.Null(list.GetConfigById("NoSuchHand"));
        // Ids are matched with case, so "icehand" does not find "IceHand". A null id gives null as
        // well and does not throw.
        Assert.Null(list.GetConfigById("icehand"));
        Assert.Null(list.GetConfigById(null));
    }

    [Fact]
    public void A_list_refuses_two_configurations_of_one_id_naming_both()
    {
        using var assets = new TempAssets()
            .Asset("e/Fire.asset.json", "Symbol", "\"_id\":\"Fire\"")
            .Asset("h/A.asset.json", "HandConfig", "\"_id\":\"FireHand\",\"_element\":\"e/Fire.asset.json\"")
            .Asset("h/B.asset.json", "HandConfig", "\"_id\":\"FireHand\",\"_element\":\"e/Fire.asset.json\"")
            .Asset("h/List.asset.json", "HandConfigList", "\"_allConfigs\":[\"h/A.asset.json\",\"h/B.asset.json\"]");

        // Each hand is valid alone; the clash only shows when the list that holds both is loaded.
        // The message must name the list and then the two hands in list order, A before B.
        var ex = Assert.Throws<DataException>(() => assets.Load<HandConfigList>("h/List.asset.json"));
        Assert.Contains("h/List.asset.json", ex.Message, StringComparison.Ordinal);
        Assert.Contains("\"FireHand\" is used by both h/A.asset.json and h/B.asset.json", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row holds a label, the type to write and its JSON fields. A row should have a single
    /// defect, so that the refusal can only come from the rule in its label: for example
    /// _healthToCrumble is 1.5 with a good id and element, which breaks only the upper limit of
    /// one.
    /// </summary>
    public static TheoryData<string, string, string> BadHands => new()
    {
        { "no id", "HandConfig", "\"_element\":\"e/Fire.asset.json\"" },
        { "no element", "HandConfig", "\"_id\":\"X\"" },
        { "an element that is not there", "HandConfig", "\"_id\":\"X\",\"_element\":\"e/Nope.asset.json\"" },
        { "a condition without element", "ShootHandConfig", "\"_id\":\"X\",\"_element\":\"e/Fire.asset.json\",\"_condition\":{\"Duration\":2}" },
        { "a crumble share above one", "BeamHandConfig", "\"_id\":\"X\",\"_element\":\"e/Fire.asset.json\",\"_healthToCrumble\":1.5" },
        { "an unknown field", "HandConfig", "\"_id\":\"X\",\"_element\":\"e/Fire.asset.json\",\"_damage\":3" },
    };

    [Theory]
    [MemberData(nameof(BadHands))]
    public void A_hand_configuration_that_cannot_work_is_refused(string name, string type, string fields)
    {
        // The label only tells the rows apart in the test report; the discard counts as a use of
        // the parameter.
        _ = name;
        using var assets = new TempAssets()
            .Asset("e/Fire.asset.json", "Symbol", "\"_id\":\"Fire\"")
            .Asset("h/X.asset.json", type, fields);
        // The load asks for HandConfig whichever type the row writes. The message has to contain
        // the asset's path, so that an author can find the file to correct.
        var ex = Assert.Throws<DataException>(() => assets.Load<HandConfig>("h/X.asset.json"));
        Assert.Contains("h/X.asset.json", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_game_lists_its_forty_hands_in_one_list_with_shared_elements()
    {
        var registry = AssetChecks.RunAll();
        // The problems are joined into the failure message, so one run shows the whole list and
        // not just its length.
        Assert.True(registry.Problems.Count == 0, string.Join(Environment.NewLine, registry.Problems));

        var list = Assert.Single(registry.All<HandConfigList>());
        // Both sides are sorted the same way, so the order inside the asset is free, while a
        // missing, extra or repeated id fails. This must pass first, because the lookups below use
        // "!" on their results.
        Assert.Equal(s_commonHands.Concat(s_superHands).Order(StringComparer.Ordinal), list.AllConfigs.Select(c => c.Id!).Order(StringComparer.Ordinal));
        // The id is passed as the failure message, which otherwise would not tell which hand has
        // the wrong flag.
        Assert.All(s_commonHands, id => Assert.False(list.GetConfigById(id)!.IsSuper, id));
        Assert.All(s_superHands, id => Assert.True(list.GetConfigById(id)!.IsSuper, id));

        // Elements are shared by reference, one asset per element.
        var symbols = registry.All<Symbol>().ToList();
        // Comparing by reference means that an element with equal values but loaded as a second
        // object fails.
        Assert.All(list.AllConfigs, c => Assert.Contains(c.Element!, symbols, ReferenceEqualityComparer.Instance));
        Assert.Equal(symbols.Count, symbols.Select(s => s.Id).Distinct(StringComparer.Ordinal).Count());

        // The hands whose powers have their own records use them.
        Assert.IsType<PumpHandConfig>(list.GetConfigById("PumpHand"));
        // IsType demands exactly this type, so a hand moved to a derived record fails here too.
        Assert.IsType<AirHandConfig>(list.GetConfigById("AirHand"));
        Assert.IsType<EarthHandConfig>(list.GetConfigById("EarthHand"));
        Assert.IsType<EarthquakeHandConfig>(list.GetConfigById("EarthquakeHand"));
        Assert.IsType<ForceHandConfig>(list.GetConfigById("ForceHand"));
        Assert.IsType<BlackHoleHandConfig>(list.GetConfigById("BlackHoleHand"));
        Assert.IsType<ForestHandConfig>(list.GetConfigById("ForestHand"));
        Assert.IsType<GlassHandConfig>(list.GetConfigById("GlassHand"));
        Assert.IsType<IceHandConfig>(list.GetConfigById("IceHand"));
        Assert.IsType<MeltHandConfig>(list.GetConfigById("MeltHand"));
        Assert.IsType<MetalLiquidHandConfig>(list.GetConfigById("MetalLiquidHand"));
        Assert.IsType<ThunderCloudsHandConfig>(list.GetConfigById("ThunderCloudsHand"));
        // These two checks also accept a type derived from the named one.
        Assert.IsAssignableFrom<ShootHandConfig>(list.GetConfigById("KnifeHand"));
        Assert.IsAssignableFrom<BeamHandConfig>(list.GetConfigById("WhipchainHand"));
    }

    [Fact]
    public void The_registry_names_the_assets_that_break_cross_asset_rules()
    {
        // The set is built to break six rules. Fire2 repeats an element id, the Ice symbol lies
        // outside configs, B is missing from the list, Q repeats a product id, O pays out an
        // unknown hand, and Broken has no id.
        using var assets = new TempAssets()
            .Asset("configs/e/Fire.asset.json", "Symbol", "\"_id\":\"Fire\"")
            .Asset("configs/e/Fire2.asset.json", "Symbol", "\"_id\":\"Fire\"")
            .Asset("elsewhere/Ice.asset.json", "Symbol", "\"_id\":\"Ice\"")
            .Asset("configs/h/A.asset.json", "HandConfig", "\"_id\":\"FireHand\",\"_element\":\"configs/e/Fire.asset.json\"")
            .Asset("configs/h/B.asset.json", "HandConfig", "\"_id\":\"IceHand\",\"_element\":\"elsewhere/Ice.asset.json\"")
            .Asset("configs/h/List.asset.json", "HandConfigList", "\"_allConfigs\":[\"configs/h/A.asset.json\"]")
            .Asset("configs/p/P.asset.json", "ProductConfig", "\"_id\":\"p\",\"_type\":\"Consumable\",\"_priceInUSD\":1")
            .Asset("configs/p/Q.asset.json", "ProductConfig", "\"_id\":\"p\",\"_type\":\"Consumable\",\"_priceInUSD\":2")
            .Asset("configs/p/O.asset.json", "InstantOfferConfig", "\"_product\":\"configs/p/P.asset.json\",\"_payouts\":[{\"Type\":\"Hand\",\"Id\":\"NoHand\",\"Amount\":1}]")
            .Write("configs/p/Broken.asset.json", "{\"version\":1,\"$type\":\"ProductConfig\"}");

        // RunAll takes no path and picks up the temporary assets by itself, so the set must still
        // be in place when it runs.
        var problems = AssetChecks.RunAll().Problems;

        // Of two assets with one id, the second is reported and the first is named as the owner:
        // Fire2 is blamed and Fire is not.
        Assert.Contains(problems, p => p.StartsWith("configs/e/Fire2.asset.json: element id \"Fire\" is already used by configs/e/Fire.asset.json", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("configs/h/B.asset.json: _element refers to elsewhere/Ice.asset.json", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("configs/h/B.asset.json: hand \"IceHand\" is not in configs/h/List.asset.json", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("configs/p/Q.asset.json: product id \"p\" is already used by configs/p/P.asset.json", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("configs/p/O.asset.json: _payouts[0] pays hand \"NoHand\"", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("configs/p/Broken.asset.json", StringComparison.Ordinal) && p.Contains("needs an \"_id\"", StringComparison.Ordinal));
        // The exact count shows that the sound assets cause no lines of their own. B gives two
        // lines, and Fire2, Q, O and Broken one each, which makes six.
        Assert.Equal(6, problems.Count);
    }
}
