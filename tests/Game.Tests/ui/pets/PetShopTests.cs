/*
 * Covers the pet shop, the tiles in it and the lobby button that leads to it. Shop builds the
 * screen from the given pets, with a tile for a pet, a No Pet tile, a picture and an upgrade menu,
 * and Hub.TogglePetShop opens and closes it. Tests set the profile first, open the shop, press
 * tiles, and then compare the tile states with PlayerProfile and PetsManager. Requests for videos
 * and interstitials are recorded, so a test can count them or grant a reward itself by calling the
 * request's callback.
 */
using System.Numerics;
using Ads;
using Data;
using Data.Pets;
using Engine;
using Engine.Testing;
using Engine.Ui;
using Game.Tests.Ui.Results;
using Profile;
using SignalsFramework;
using UI;
using UI.Pets;
using UI.Pets.Upgrades;

namespace Game.Tests.Ui.Pets;

public sealed class PetShopTests : ResultsTest
{
    private readonly List<RewardedVideoAdRequest> _videos;
    private readonly List<InterstitialAdRequest> _interstitials;

    /// <summary>
    /// The profile is static, so its pet data is reset here to no pets owned, none selected, no
    /// skipits and the lowest level. Tests start from that and change just what they need.
    /// </summary>
    public PetShopTests()
    {
        _videos = Record(Hub.ShowRewardedVideo);
        _interstitials = Record(Hub.ShowInterstitial);
        PlayerProfile.UnlockedPetsIds.Clear();
        PlayerProfile.SelectedPetId = null;
        PlayerProfile.NoPetsSelected = true;
        PlayerProfile.Skipits = 0;
        PlayerProfile.VisualLevelIndex = 0;
    }

    /// <summary>
    /// Both stats get a table of their own, because the upgrade menu shows the attack and the
    /// health of a selected pet.
    /// </summary>
    private static PetConfig Pet(string id, int level)
    {
        var upgrades = new PetUpgradesConfig().Set("_attackUpgrades", Steps()).Set("_healthUpgrades", Steps());
        return new PetConfig().Set("_id", id).Set("_levelToUnlock", level).Set("_upgradesConfig", upgrades);
    }

    /// <summary>
    /// Costs rise by 50 a level, from 50 at level 1 to 250 at level 5. The tests here do not check
    /// these prices.
    /// </summary>
    private static List<StatUpgradeData> Steps() =>
        Enumerable.Range(1, 5).Select(l => new StatUpgradeData { Level = l, Cost = l * 50, PercentageCostForAd = 0.33f }).ToList();

    private SceneObject Child(SceneObject parent, string name, bool active = true) => Ui.Rect(name, Vector2.Zero, new Vector2(50f, 50f), parent, active);

    /// <summary>
    /// The pet's id becomes the object's name. The tile is wired while inactive and then switched
    /// on, so its button and state objects are in place when it starts.
    /// </summary>
    private PetItem Tile(SceneObject parent, PetConfig config, int index)
    {
        var so = Ui.Rect(config.Id!, new Vector2(index * 60f, -800f), new Vector2(50f, 50f), parent, active: false);
        so.AddComponent<Image>();
        var item = so.AddComponent<PetItem>().Set("_petConfig", config).Set("_selectBtn", so.AddComponent<Button>());
        foreach (var (field, name) in new[] { ("_selectedState", "Selected"), ("_availableState", "Available"), ("_availableForAdState", "For Ad"),
                     ("_availableForSkipitState", "For Skipit"), ("_lockedState", "Locked"), ("_indicator", "New") })
        {
            // The state objects begin active, the New mark included, so a tile must switch off
            // those that do not apply.
            item.Set(field, Child(so, name));
        }

        so.SetActive(true);
        return item;
    }

    /// <summary>
    /// A panel without buttons or labels, enough for a menu of which the tests read just whether it
    /// is shown. The same kind fills both the attack and the health slot.
    /// </summary>
    private PetAttackUpgradePanel Panel(SceneObject parent)
    {
        var so = Ui.Rect("Attack", Vector2.Zero, new Vector2(400f, 300f), parent, active: false);
        var panel = so.AddComponent<PetAttackUpgradePanel>();
        so.SetActive(true);
        return panel;
    }

    /// <summary>
    /// Tiles come back in the order of the given pets, so tiles[0] belongs to the first config. The
    /// whole tree hangs under an inactive object that is switched on last, once the shop has its
    /// references.
    /// </summary>
    private (PetShop Shop, List<PetItem> Tiles, NoPetsItem None, SceneObject Picture, PetUpgradeMenu Menu) Shop(params PetConfig[] pets)
    {
        var so = Ui.Rect("Pet Shop", Vector2.Zero, new Vector2(1080f, 1920f), active: false);
        var root = Child(so, "Root");
        var tiles = pets.Select((p, i) => Tile(root, p, i)).ToList();
        var noneSo = Child(root, "No Pet", active: false);
        noneSo.AddComponent<Image>();
        var none = noneSo.AddComponent<NoPetsItem>().Set("_selectBtn", noneSo.AddComponent<Button>())
            .Set("_selectedState", Child(noneSo, "Selected")).Set("_availableState", Child(noneSo, "Available"));
        noneSo.SetActive(true);
        var menuSo = Child(root, "Upgrades", active: false);
        var menu = menuSo.AddComponent<PetUpgradeMenu>().Set("_attackPanel", Panel(menuSo)).Set("_healthPanel", Panel(menuSo));
        menuSo.SetActive(true);
        var picture = Child(root, "No Pet Picture");
        var shop = so.AddComponent<PetShop>().Set("_root", root).Set("_noPetsImageGO", picture).Set("_noPetsItem", none)
            .Set("_items", tiles.Cast<PetItem?>().ToList()).Set("_upgradeMenu", menu);
        so.SetActive(true);
        return (shop, tiles, none, picture, menu);
    }

    /// <summary>
    /// The pet opens at level 5. Level 4 is still locked, and level 5 itself already counts as
    /// reached. There the skipits decide: with 2 the tile asks for a skipit, with 0 for a video.
    /// Level 9 shows that the offer stays open later on.
    /// </summary>
    [Theory]
    [InlineData(4, 0, UIItemState.Locked)]
    [InlineData(5, 0, UIItemState.AvailableForAd)]
    [InlineData(5, 2, UIItemState.AvailableForSkipit)]
    [InlineData(9, 0, UIItemState.AvailableForAd)]
    public void A_pet_is_offered_from_its_level_on_for_a_skipit_while_the_player_has_one(int visualLevel, long skipits, UIItemState expected)
    {
        PlayerProfile.VisualLevelIndex = visualLevel;
        PlayerProfile.Skipits = skipits;
        var (shop, tiles, _, _, _) = Shop(Pet("Pet_1", 5));
        Hub.TogglePetShop.Fire(true);

        Assert.Equal(expected, tiles[0].State);
        Assert.Equal(expected != UIItemState.Locked, tiles[0].SelectButton!.Interactable);
        // The New mark goes with the offer: a locked pet does not have it, a pet that can be had
        // now does.
        Assert.Equal(expected != UIItemState.Locked, tiles[0].Transform.Find("New")!.SceneObject.ActiveSelf);
        Assert.True(shop.IsActive);
    }

    [Fact]
    public void A_skipit_buys_and_selects_a_pet_and_the_former_one_turns_available_and_no_pet_hides_the_upgrades()
    {
        PlayerProfile.VisualLevelIndex = 10;
        // Two skipits, so that one is left after the purchase and the count shows that exactly one
        // was taken.
        PlayerProfile.Skipits = 2;
        PlayerProfile.UnlockedPetsIds.Add("Pet_1");
        // Pet_1 is owned and selected before the shop is built, which gives the purchase a former
        // selection to release.
        PetsManager.SelectPet("Pet_1");
        var (shop, tiles, none, picture, menu) = Shop(Pet("Pet_1", 2), Pet("Pet_2", 5));
        Hub.TogglePetShop.Fire(true);
        Assert.Equal([UIItemState.Selected, UIItemState.AvailableForSkipit], tiles.Select(t => t.State));
        Assert.True(menu.IsShown);
        Assert.False(picture.ActiveSelf);

        // The checks follow without a step, so paying with a skipit has to unlock and select the
        // pet within the press itself.
        tiles[1].SelectButton!.Press();
        Assert.Equal(1, PlayerProfile.Skipits);
        Assert.True(PetsManager.IsUnlocked("Pet_2"));
        Assert.Equal("Pet_2", PlayerProfile.SelectedPetId);
        Assert.Equal([UIItemState.Available, UIItemState.Selected], tiles.Select(t => t.State));

        none.Transform.GetComponent<Button>()!.Press();
        Assert.True(PlayerProfile.NoPetsSelected);
        Assert.True(none.IsSelected);
        Assert.False(menu.IsShown);
        Assert.True(picture.ActiveSelf);
        // Choosing no pet takes away the selection but not the ownership, so Pet_2 falls back to
        // Available.
        Assert.Equal(UIItemState.Available, tiles[1].State);

        // An owned pet is selected directly, and this must also undo the No Pet choice: the menu
        // returns and the picture goes.
        tiles[0].SelectButton!.Press();
        Assert.False(PlayerProfile.NoPetsSelected);
        Assert.Equal("Pet_1", PlayerProfile.SelectedPetId);
        Assert.True(menu.IsShown);
        Assert.False(picture.ActiveSelf);
        Assert.False(none.IsSelected);
    }

    [Fact]
    public void A_video_reward_unlocks_the_pet_whose_tile_asked_for_it_even_when_another_was_chosen_meanwhile()
    {
        PlayerProfile.VisualLevelIndex = 10;
        // Pet_3 is owned, so its tile can be chosen at once. The other two need a video, as the
        // constructor left no skipits.
        PlayerProfile.UnlockedPetsIds.Add("Pet_3");
        var (_, tiles, _, _, _) = Shop(Pet("Pet_1", 2), Pet("Pet_2", 2), Pet("Pet_3", 2));
        Hub.TogglePetShop.Fire(true);

        tiles[0].SelectButton!.Press();
        StepSeconds(0.1, 0.02f);
        tiles[2].SelectButton!.Press(); // chosen while the video plays
        tiles[1].SelectButton!.Press(); // a second video asked for another pet
        StepSeconds(0.1, 0.02f);
        Assert.Equal(2, _videos.Count);
        Assert.Equal(Data.Analytics.RVShowReason.GetPet, _videos[0].ShowReason);

        // The reward of the first request is granted after a second one was made. A shop that
        // remembered just the last tile pressed would unlock Pet_2 here, so the request itself
        // must lead back to Pet_1.
        _videos[0].OnAdRewarded!();
        Assert.True(PetsManager.IsUnlocked("Pet_1"));
        Assert.False(PetsManager.IsUnlocked("Pet_2"));
        Assert.Equal("Pet_1", PlayerProfile.SelectedPetId);
        Assert.Equal(UIItemState.Selected, tiles[0].State);
        // Pet_3 was chosen in the meantime and loses the selection to the rewarded pet, but stays
        // owned.
        Assert.Equal(UIItemState.Available, tiles[2].State);
    }

    /// <summary>
    /// Two rounds of opening and closing must give two requests. One would mean that it is asked
    /// for just once, and four that opening asks as well.
    /// </summary>
    [Fact]
    public void Closing_the_shop_asks_for_an_interstitial_each_time_it_closes()
    {
        var (shop, _, _, _, _) = Shop(Pet("Pet_1", 2));
        Hub.TogglePetShop.Fire(true);
        Hub.TogglePetShop.Fire(false);
        Hub.TogglePetShop.Fire(true);
        Hub.TogglePetShop.Fire(false);
        Assert.Equal(2, _interstitials.Count);
        Assert.False(shop.IsActive);
    }

    /// <summary>
    /// Level 3 keeps the button shut. Level 4 opens it with a pet that can be had and is not owned,
    /// so the badge shows. In the third row the pet is already owned and the badge stays off.
    /// </summary>
    [Theory]
    [InlineData(3, false, false)]
    [InlineData(4, true, true)]
    [InlineData(40, true, false)]
    public void The_lobby_button_opens_at_the_settings_level_and_shows_its_badge_only_for_a_new_pet(int visualLevel, bool unlocked, bool badge)
    {
        PlayerProfile.VisualLevelIndex = visualLevel;
        // Level 40 also marks the row in which the player owns the only pet.
        if (visualLevel == 40)
        {
            PlayerProfile.UnlockedPetsIds.Add("Pet_1");
        }

        // The manager gets its list of pets before the button is switched on, as the badge depends
        // on which pets can be had.
        Make<PetsManager>(("_petsList", new PetConfigList().Set("_allConfigs", new List<PetConfig> { Pet("Pet_1", 4) })));
        var so = Ui.Rect("Pets", Vector2.Zero, new Vector2(140f, 140f), active: false);
        so.AddComponent<Image>();
        // The mark starts hidden and the On and Off objects start shown, so the checks below pass
        // only if the button sets them itself.
        var mark = Child(so, "Mark", active: false);
        var badgeSo = Child(so, "Badge");
        var indication = badgeSo.AddComponent<Indication>().Set("_indicator", mark);
        var on = Child(so, "On");
        var off = Child(so, "Off");
        var button = so.AddComponent<Button>();
        so.AddComponent<PetShopButton>().Set("_button", button).Set("_onState", on).Set("_offState", off).Set("_indication", indication);
        so.SetActive(true);

        Assert.Equal(unlocked, button.Interactable);
        Assert.Equal(unlocked, on.ActiveSelf);
        Assert.Equal(!unlocked, off.ActiveSelf);
        Assert.Equal(badge, mark.ActiveSelf);
    }
}
