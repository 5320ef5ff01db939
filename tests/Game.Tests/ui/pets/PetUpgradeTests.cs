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

    public PetUpgradeTests()
    {
        _refreshes = Record(Hub.ForceRefreshSoftCurrency);
        PlayerProfile.PetUpgradesDatas.Clear();
        PlayerProfile.Skipits = 0;
    }

    private sealed record View(PetStatUpgradePanel Panel, Button Upgrade, RewardPlacement Placement, Button Skipit,
        Label Current, Label Next, Label Cost, Label AdCost, SceneObject Tag, Label TagCost, SceneObject Max)
    {
        public string Shown => string.Join(" ", new[] { ("upgrade", Upgrade.SceneObject), ("placement", Placement.SceneObject), ("tag", Tag), ("max", Max) }
            .Where(v => v.Item2.ActiveSelf).Select(v => v.Item1));
    }

    private static PetConfig Pet(params (int Level, int Cost, float Share)[] attack)
    {
        var steps = attack.Select(s => new StatUpgradeData { Level = s.Level, Cost = s.Cost, PercentageCostForAd = s.Share }).ToList();
        var upgrades = new PetUpgradesConfig().Set("_attackUpgrades", steps).Set("_healthUpgrades", new List<StatUpgradeData>());
        return new PetConfig().Set("_id", "Pet_1").Set("_upgradesConfig", upgrades);
    }

    private static PetConfig TableOneToFive(int cost = 150, float share = 0.33f)
        => Pet((1, 0, 0f), (2, cost, share), (3, 300, 0.5f), (4, 400, 0.5f), (5, 500, 0.5f));

    private Label Text(string name, SceneObject parent) => Ui.Rect(name, Vector2.Zero, new Vector2(100f, 40f), parent).AddComponent<Label>();

    private View Attack(PetConfig pet)
    {
        var so = Ui.Rect("Attack", Vector2.Zero, new Vector2(500f, 400f), active: false);
        var upgrade = Button("Upgrade", new Vector2(0f, -100f), so);
        var (placement, _, skipit) = Placement(-100f, so);
        var tagSo = Ui.Rect("Tag", Vector2.Zero, new Vector2(200f, 60f), so, active: false);
        var tagCost = Text("Cost", tagSo);
        var tag = tagSo.AddComponent<PetUpgradeTag>().Set("_onState", Ui.Rect("On", Vector2.Zero, Vector2.One, tagSo))
            .Set("_offState", Ui.Rect("Off", Vector2.Zero, Vector2.One, tagSo)).Set("_costText", tagCost);
        tagSo.SetActive(true);
        var max = Ui.Rect("Max", Vector2.Zero, new Vector2(200f, 60f), so);
        var (current, next, cost, adCost) = (Text("Current", so), Text("Next", so), Text("Cost", so), Text("Ad", so));
        var panel = so.AddComponent<PetAttackUpgradePanel>().Set("_upgradeBtn", upgrade).Set("_getCurrencyPlacement", placement)
            .Set("_currentLevelText", current).Set("_nextLevelText", next).Set("_upgradeCostText", cost)
            .Set("_currencyForAdText", adCost).Set("_currencyForSkipitText", adCost).Set("_tag", tag).Set("_maxPanel", max);
        so.SetActive(true);
        panel.Setup(pet);
        return new View(panel, upgrade, placement, skipit, current, next, cost, adCost, tagSo, tagCost, max);
    }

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

    [Fact]
    public void An_upgrade_is_paid_first_and_once_and_the_top_level_shows_the_max_panel()
    {
        PlayerProfile.SoftCurrency = 1500;
        var view = Attack(TableOneToFive());

        view.Upgrade.Press();
        Assert.Equal(1350, PlayerProfile.SoftCurrency);
        Assert.Equal(2, PetsManager.GetPetUpgradesData("Pet_1").AttackLevel);
        Assert.Equal(1, PetsManager.GetPetUpgradesData("Pet_1").HealthLevel);
        Assert.Single(_refreshes);
        Assert.Equal(("LVL 2", "300"), (view.Current.Text, view.Cost.Text));

        view.Upgrade.Press();
        view.Upgrade.Press();
        view.Upgrade.Press();
        Assert.Equal(1350 - 300 - 400 - 500, PlayerProfile.SoftCurrency);
        Assert.Equal(5, PetsManager.GetPetUpgradesData("Pet_1").AttackLevel);
        Assert.Equal("max", view.Shown);

        // The button of a maximal stat takes nothing more.
        view.Upgrade.Press();
        Assert.Equal(150, PlayerProfile.SoftCurrency);
        Assert.Equal(5, PetsManager.GetPetUpgradesData("Pet_1").AttackLevel);
    }

    [Fact]
    public void Pressing_upgrade_without_the_coins_takes_nothing_and_raises_nothing()
    {
        PlayerProfile.SoftCurrency = 500;
        var view = Attack(TableOneToFive());
        PlayerProfile.SoftCurrency = 100; // spent elsewhere while the panel still shows the button
        view.Upgrade.Press();
        Assert.Equal(100, PlayerProfile.SoftCurrency);
        Assert.Equal(1, PetsManager.GetPetUpgradesData("Pet_1").AttackLevel);
        Assert.Equal("placement tag", view.Shown);
    }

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
        Assert.Single(_refreshes);
    }
}
