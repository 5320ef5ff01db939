/*
 * Checks how a pet's attack and health are upgraded with coins, and what the panel offers when the
 * coins fall short. Stat builds one panel with its buttons and labels, sets it up for a pet and
 * returns the pieces as a View. Tests set the coins first, press a button, and read the coins from
 * PlayerProfile, the levels from PetsManager and the visible parts from View.Shown. Recorded
 * refresh signals show how often a payment or grant was announced.
 */
using System.Numerics;
using Data;
using Data.Pets;
using Engine;
using Engine.Testing;
using Engine.Ui;
using Game.Tests.Ui.Results;
using Profile;
using SignalsFramework;
using UI;
using UI.Pets.Upgrades;

namespace Game.Tests.Ui.Pets;

public sealed class PetUpgradeTests : ResultsTest
{
    private readonly List<R3.Unit> _refreshes;

    /// <summary>
    /// Upgrade levels are kept by pet id in the static profile. Clearing them puts Pet_1 back to
    /// level 1 in both stats for the next test.
    /// </summary>
    public PetUpgradeTests()
    {
        _refreshes = Record(Hub.ForceRefreshSoftCurrency);
        PlayerProfile.PetUpgradesDatas.Clear();
        PlayerProfile.Skipits = 0;
    }

    /// <summary>
    /// Holds the parts of one built panel that the tests press or read.
    /// </summary>
    private sealed record View(PetStatUpgradePanel Panel, Button Upgrade, RewardPlacement Placement, Button Skipit,
        Label Current, Label Next, Label Cost, Label AdCost, SceneObject Tag, Label TagCost, SceneObject Max)
    {
        /// <summary>
        /// Names the active parts in a fixed order, parted by spaces, such as "placement tag".
        /// Comparing the whole string also proves that the parts not named are hidden.
        /// </summary>
        public string Shown => string.Join(" ", new[] { ("upgrade", Upgrade.SceneObject), ("placement", Placement.SceneObject), ("tag", Tag), ("max", Max) }
            .Where(v => v.Item2.ActiveSelf).Select(v => v.Item1));
    }

    private static List<StatUpgradeData> Steps(params (int Level, int Cost, float Share)[] steps)
        => steps.Select(s => new StatUpgradeData { Level = s.Level, Cost = s.Cost, PercentageCostForAd = s.Share }).ToList();

    /// <summary>A pet whose attack climbs levels 1 to 5 (the second one costing <paramref name="cost"/>) and whose health, on a table of its own, 1 to 4.</summary>
    private static PetConfig TableOneToFive(int cost = 150, float share = 0.33f)
    {
        // An entry holds the cost of reaching its level, so level 1 is free and the step from 1 to
        // 2 costs what the second entry says. The tables differ in length and prices, so a panel
        // that read the wrong one would be noticed.
        var upgrades = new PetUpgradesConfig()
            .Set("_attackUpgrades", Steps((1, 0, 0f), (2, cost, share), (3, 300, 0.5f), (4, 400, 0.5f), (5, 500, 0.5f)))
            .Set("_healthUpgrades", Steps((1, 0, 0f), (2, 120, 0.5f), (3, 240, 0.5f), (4, 360, 0.5f)));
        return new PetConfig().Set("_id", "Pet_1").Set("_upgradesConfig", upgrades);
    }

    private Label Text(string name, SceneObject parent) => Ui.Rect(name, Vector2.Zero, new Vector2(100f, 40f), parent).AddComponent<Label>();

    private View Attack(PetConfig pet) => Stat<PetAttackUpgradePanel>(pet);

    /// <summary>
    /// Works for both stats because the fields it sets are the same on either panel. The object is
    /// wired while inactive, switched on, and given its pet last, so the coins must be set before
    /// this is called.
    /// </summary>
    private View Stat<T>(PetConfig pet)
        where T : PetStatUpgradePanel, new()
    {
        var so = Ui.Rect(typeof(T).Name, Vector2.Zero, new Vector2(500f, 400f), active: false);
        var upgrade = Button("Upgrade", new Vector2(0f, -100f), so);
        var (placement, _, skipit) = Placement(-100f, so);
        var tagSo = Ui.Rect("Tag", Vector2.Zero, new Vector2(200f, 60f), so, active: false);
        var tagCost = Text("Cost", tagSo);
        var tag = tagSo.AddComponent<PetUpgradeTag>().Set("_onState", Ui.Rect("On", Vector2.Zero, Vector2.One, tagSo))
            .Set("_offState", Ui.Rect("Off", Vector2.Zero, Vector2.One, tagSo)).Set("_costText", tagCost);
        tagSo.SetActive(true);
        var max = Ui.Rect("Max", Vector2.Zero, new Vector2(200f, 60f), so);
        var (current, next, cost, adCost) = (Text("Current", so), Text("Next", so), Text("Cost", so), Text("Ad", so));
        // The amounts for the video and for the skipit are written to the same label, so AdCost
        // reads either.
        var panel = so.AddComponent<T>().Set("_upgradeBtn", upgrade).Set("_getCurrencyPlacement", placement)
            .Set("_currentLevelText", current).Set("_nextLevelText", next).Set("_upgradeCostText", cost)
            .Set("_currencyForAdText", adCost).Set("_currencyForSkipitText", adCost).Set("_tag", tag).Set("_maxPanel", max);
        so.SetActive(true);
        panel.Setup(pet);
        return new View(panel, upgrade, placement, skipit, current, next, cost, adCost, tagSo, tagCost, max);
    }

    /// <summary>
    /// The price is 150: with exactly 150 coins the button shows, and with 149, one short, the
    /// offer and the price tag take its place.
    /// </summary>
    [Theory]
    [InlineData(150, "upgrade")]
    [InlineData(149, "placement tag")]
    public void Coins_that_cover_the_next_level_show_the_upgrade_button_and_fewer_show_the_offer_with_the_price(long coins, string shown)
    {
        PlayerProfile.SoftCurrency = coins;
        var view = Attack(TableOneToFive());
        Assert.Equal(("LVL 1", "LVL 2", "150"), (view.Current.Text, view.Next.Text, view.Cost.Text));
        Assert.Equal(shown, view.Shown);
        if (coins < 150)
        {
            Assert.Equal("150", view.TagCost.Text);
        }
    }

    /// <summary>
    /// Holds the stat, the costs from level 2 up to the top, and the texts after the first upgrade:
    /// the level reached and the price of the next one.
    /// </summary>
    public static TheoryData<string, int[], string> Stats => new()
    {
        { "attack", [150, 300, 400, 500], "LVL 2 300" },
        { "health", [120, 240, 360], "LVL 2 240" },
    };

    [Theory]
    [MemberData(nameof(Stats))]
    public void An_upgrade_is_paid_first_and_once_raises_only_its_stat_and_the_top_level_shows_the_max_panel(string stat, int[] costs, string afterFirst)
    {
        // Enough for either table: attack costs 1350 in all and leaves 150, health costs 720 and
        // leaves 780.
        PlayerProfile.SoftCurrency = 1500;
        var view = stat == "attack" ? Stat<PetAttackUpgradePanel>(TableOneToFive()) : Stat<PetHealthUpgradePanel>(TableOneToFive());
        int Level(bool health) => health ? PetsManager.GetPetUpgradesData("Pet_1").HealthLevel : PetsManager.GetPetUpgradesData("Pet_1").AttackLevel;

        view.Upgrade.Press();
        Assert.Equal(1500 - costs[0], PlayerProfile.SoftCurrency);
        // The first value is the upgraded stat, now at 2, and the second is the other stat, which
        // must stay at 1.
        Assert.Equal((2, 1), (Level(stat == "health"), Level(stat != "health")));
        Assert.Single(_refreshes);
        Assert.Equal(afterFirst, $"{view.Current.Text} {view.Cost.Text}");

        for (int i = 1; i < costs.Length; i++)
        {
            view.Upgrade.Press();
        }

        Assert.Equal(1500 - costs.Sum(), PlayerProfile.SoftCurrency);
        // Starting from level 1, four payments bring attack to 5 and three bring health to 4,
        // hence the count of costs plus one.
        Assert.Equal((costs.Length + 1, 1), (Level(stat == "health"), Level(stat != "health")));
        Assert.Equal("max", view.Shown);

        // The button of a maximal stat takes nothing more.
        view.Upgrade.Press();
        Assert.Equal(1500 - costs.Sum(), PlayerProfile.SoftCurrency);
        Assert.Equal(costs.Length + 1, Level(stat == "health"));
    }

    [Fact]
    public void Pressing_upgrade_without_the_coins_takes_nothing_and_raises_nothing()
    {
        PlayerProfile.SoftCurrency = 500;
        var view = Attack(TableOneToFive());
        PlayerProfile.SoftCurrency = 100; // spent elsewhere while the panel still shows the button
        view.Upgrade.Press();
        // The price is checked again at the press and not taken from what the panel showed. The
        // refused press also brings the panel up to date, so it now shows the offer.
        Assert.Equal(100, PlayerProfile.SoftCurrency);
        Assert.Equal(1, PetsManager.GetPetUpgradesData("Pet_1").AttackLevel);
        Assert.Equal("placement tag", view.Shown);
    }

    /// <summary>
    /// A share of 0.33 of the price 150 is 49.5, rounded up to 50. With the 100 coins at hand that
    /// makes exactly 150, so the upgrade button returns.
    /// </summary>
    [Fact]
    public void The_offer_grants_the_price_share_rounded_up_and_then_the_upgrade_can_be_paid()
    {
        PlayerProfile.SoftCurrency = 100;
        PlayerProfile.Skipits = 1;
        var view = Attack(TableOneToFive(150, 0.33f));
        Assert.Equal("50", view.AdCost.Text);

        view.Skipit.Press();
        Assert.Equal(150, PlayerProfile.SoftCurrency);
        Assert.Equal(0, PlayerProfile.Skipits);
        Assert.Equal("upgrade", view.Shown);
        // The grant announces the new coins once, as a payment does.
        Assert.Single(_refreshes);
    }
}
