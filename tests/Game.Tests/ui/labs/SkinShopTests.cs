/*
 * Plays the skin shop through its own buttons and checks the result in the profile, in
 * SkinsManager and on the tiles. ComplexSkinShop is the screen with a tab for a hand, and SkinShop
 * is the grid of tiles with the buy and placement buttons beneath it. The shop tests set coins,
 * skipits, prices or unlocked skins, call Open, and then press or read. The clamp theory at the
 * end calls a static helper and needs no open shop.
 */
using Data;
using Data.Skins;
using Engine;
using Engine.Ui;
using Profile;
using Skins;
using UI;
using UI.Skins;

namespace Game.Tests.Ui.Labs;

/// <summary>
/// The shop opens on RedHand, so the expectations name that hand's skins and RedHand_Default as the
/// one selected at first.
/// </summary>
public sealed class SkinShopTests : LabScreensTest
{
    private readonly ComplexSkinShop _shop;
    private readonly SkinShop _grid;
    private readonly SkinsManager _skins;

    public SkinShopTests()
    {
        _shop = SceneObject.FindFirst<ComplexSkinShop>()!;
        // The search includes inactive objects, so the grid is found even while the shop is still
        // closed.
        _grid = SceneObject.FindFirst<SkinShop>(includeInactive: true)!;
        _skins = SkinsManager.Instance!;
    }

    /// <summary>
    /// Profile and skin data that a test wants shown at opening must be set before this call. The
    /// step after the toggle gives the screen a frame to run.
    /// </summary>
    private void Open()
    {
        _shop.Toggle(true);
        Step();
    }

    /// <summary>
    /// The grid's list can hold empty slots and hidden tiles. The pattern drops both, so the casts
    /// to a non-null item hold.
    /// </summary>
    private List<SkinItem> ShownItems => _grid.Items.Where(i => i is { SceneObject.ActiveSelf: true }).Select(i => i!).ToList();

    private string PriceText => _grid.Transform.Find("Buttons/Buy/Caption")!.SceneObject.GetComponent<Label>()!.Text;

    /// <summary>
    /// Doubles as a check: reading it fails unless exactly one shown tile is selected, so a test
    /// that reads it also proves that the former selection was released.
    /// </summary>
    private SkinItem Selected => Assert.Single(ShownItems, i => i.State == UIItemState.Selected);

    /// <summary>
    /// 1001 gives 1501.5 and goes up to 1502, while 1003 gives 1504.5 and goes down to 1504.
    /// Rounding halves up would give 1505, so the third row tells the two ways apart.
    /// </summary>
    [Theory]
    // price, then the next price: the price times 1.5, halves to even
    [InlineData(500, 750)]
    [InlineData(1001, 1502)]
    [InlineData(1003, 1504)]
    public void Buying_charges_the_price_unlocks_and_selects_a_locked_skin_and_raises_the_price(int price, int next)
    {
        PlayerProfile.SoftCurrency = 5000;
        // The price is put in place before the shop opens, and 5000 coins cover it in all three
        // rows.
        _skins.ApplySkinShopData(new SkinShopData("RedHand", price));
        Open();
        Assert.Equal("RedHand", _grid.EntityId);
        Assert.Equal("RedHand_Default", Selected.SkinId);
        Assert.Equal(TextFormat.N0(price), PriceText);

        Press(_grid.UnlockButton!);

        Assert.Equal(5000 - price, PlayerProfile.SoftCurrency);
        Assert.Equal(next, _skins.GetSkinShopData("RedHand").RandomUnlockPrice);
        Assert.Equal(TextFormat.N0(next), PriceText);
        // The test cannot name the skin in advance, so it takes whichever tile is now selected and
        // follows that id through the manager.
        var bought = Selected.SkinId!;
        Assert.NotEqual("RedHand_Default", bought);
        Assert.True(_skins.GetSkinData(bought).Unlocked);
        Assert.Equal(bought, _skins.GetSkinSelectionData("RedHand").SkinId);
        Assert.Equal(UIItemState.Available, ShownItems.Single(i => i.SkinId == "RedHand_Default").State);
    }

    [Fact]
    public void The_buy_button_cannot_be_pressed_without_the_coins()
    {
        PlayerProfile.SoftCurrency = 499;
        Open();
        Assert.False(_grid.UnlockButton!.IsInteractable());
        // No step runs between this line and the check, so the button has to answer the change of
        // coins at once.
        PlayerProfile.SoftCurrency = 500;
        Assert.True(_grid.UnlockButton!.IsInteractable());
    }

    [Fact]
    public void A_skin_won_through_the_placement_costs_a_skipit_and_no_coins()
    {
        PlayerProfile.SoftCurrency = 5000;
        PlayerProfile.Skipits = 1;
        Open();
        Press(ButtonAt(_grid, "Buttons/Placement/Skipit"));

        Assert.Equal((5000L, 0L), (PlayerProfile.SoftCurrency, PlayerProfile.Skipits));
        Assert.NotEqual("RedHand_Default", Selected.SkinId);
        // The price stays at 500 here, where a purchase with coins would have raised it to 750.
        Assert.Equal(500, _skins.GetSkinShopData("RedHand").RandomUnlockPrice);
    }

    [Fact]
    public void Selecting_an_unlocked_skin_marks_it_and_frees_the_former_one()
    {
        _skins.UnlockSkin("RedHand_Gold");
        Open();
        var gold = ShownItems.Single(i => i.SkinId == "RedHand_Gold");
        var locked = ShownItems.Single(i => i.SkinId == "RedHand_Azure");
        Assert.Equal((UIItemState.Available, UIItemState.Locked), (gold.State, locked.State));
        // A locked tile cannot be pressed; its skin has to be won through the buttons below the
        // grid.
        Assert.False(locked.SceneObject.GetComponent<Button>()!.IsInteractable());

        Press(gold);
        Assert.Equal("RedHand_Gold", Selected.SkinId);
        Assert.Equal("RedHand_Gold", _skins.GetSkinSelectionData("RedHand").SkinId);
        Assert.Equal(UIItemState.Available, ShownItems.Single(i => i.SkinId == "RedHand_Default").State);
    }

    [Fact]
    public void A_hand_with_every_skin_unlocked_shows_no_buy_buttons_and_a_taller_grid()
    {
        var grid = (RectTransform)_grid.Transform.Find("Grid")!;
        Open();
        // Measured while the buy buttons are still shown, as the height to compare with once they
        // are gone.
        float withButtons = grid.SizeDelta.Y;
        foreach (var skin in _skins.GetSkinConfigList("RedHand")!.AllSkins)
        {
            _skins.UnlockSkin(skin.Id!);
        }

        // Another tab and back: the shop sets the hand up again.
        _shop.Tabs[1]!.Toggle(true);
        _shop.Tabs[0]!.Toggle(true);
        Assert.False(_grid.UnlockButton!.SceneObject.ActiveSelf);
        Assert.False(_grid.UnlockPlacement!.IsShown);
        Assert.True(grid.SizeDelta.Y > withButtons);
    }

    [Fact]
    public void A_tab_of_a_hand_not_owned_is_locked_and_closing_the_shop_asks_for_an_interstitial()
    {
        // Recording starts before the shop opens, so the single entry expected at the end also
        // proves that opening asks for no interstitial.
        var interstitials = Record(Hub.ShowInterstitial);
        var closed = Record(Hub.ShopClosed);
        Open();
        var fire = _shop.Tabs.Single(t => t!.SkinList!.EntityId == "FireHand")!;
        var button = _shop.Transform.Find("Root/Safe Area/Tabs/Content/FireHand")!;
        Assert.False(button.SceneObject.GetComponent<Button>()!.Interactable);
        Assert.True(button.Find("Lock")!.SceneObject.ActiveSelf);
        // The contrast to FireHand: in the same shop the lock of this tab must be hidden.
        Assert.False(_shop.Transform.Find("Root/Safe Area/Tabs/Content/DarkEnergyHand/Lock")!.SceneObject.ActiveSelf);
        Assert.NotNull(fire);

        Press(ButtonAt(_shop, "Root/Safe Area/Close"));
        Assert.False(_shop.IsShown);
        Assert.Single(interstitials);
        Assert.Single(closed);
    }

    /// <summary>
    /// In the last row the minimum 10 lies above the maximum 0. Math.Clamp throws on such bounds,
    /// whereas this helper must return 10.
    /// </summary>
    [Theory]
    // value, min, max -> clamped; a minimum above the maximum (nothing to scroll) wins
    [InlineData(5f, 0f, 10f, 5f)]
    [InlineData(-3f, 0f, 10f, 0f)]
    [InlineData(12f, 0f, 10f, 10f)]
    [InlineData(5f, 10f, 0f, 10f)]
    public void The_scroll_clamp_never_throws(float value, float min, float max, float expected)
        => Assert.Equal(expected, SkinShop.ClampToMin(value, min, max));
}
