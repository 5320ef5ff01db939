/*
 * Tests the daily rewards popup with its button, labels and coin flights, first on its own and
 * then opened and paid through VipManager and DailyRewardsManager. The constructor makes the
 * widgets, Flight makes a flight that can or cannot fly, and Popup wires them together. Pressing
 * the button takes the reward and starts the flights, and the popup closes once they are over.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Engine.Ui;
using FX.CoinFX;
using Game.Tests.monetization;
using Pooling;
using R3;
using UI;

namespace Game.Tests.Ui.Shop;

public sealed class DailyRewardsPopupTests : PurchasingTest
{
    private readonly UiFixture _ui = new();
    private readonly SceneObject _root;
    private readonly Button _get;
    private readonly Label _coins;
    private readonly Label _skipits;

    public DailyRewardsPopupTests()
    {
        new SceneObject("Pooler").AddComponent<GenericPooler>();
        _root = _ui.Rect("Root", Vector2.Zero, new Vector2(800f, 800f), active: false);
        _get = _root.AddComponent<Button>();
        _coins = new SceneObject("Coins").AddComponent<Label>();
        _skipits = new SceneObject("Skipits").AddComponent<Label>();
    }

    /// <summary>
    /// With canFly false the flight gets no coin template, so it has nothing to spawn and ends at
    /// once. That lets a test leave one flight out of the wait.
    /// </summary>
    private FlightCoinFX Flight(bool canFly)
    {
        var template = _ui.Rect("Coin", Vector2.Zero, new Vector2(64f, 64f), active: false);
        template.AddComponent<Image>();
        template.AddComponent<FlightCoin>();
        var start = _ui.Rect("Start", Vector2.Zero, new Vector2(10f, 10f));
        var end = _ui.Rect("End", new Vector2(-300f, 800f), new Vector2(10f, 10f));
        return Designer.Make<FlightCoinFX>("Flight", ("_coinsToSpawn", 10f), ("_coinTemplate", canFly ? template.GetComponent<FlightCoin>() : null),
            ("_coinStart", start.Transform), ("_coinDestination", end.Transform), ("_attachToTrm", _ui.Canvas.Transform));
    }

    /// <summary>
    /// Either flight may be null, which leaves the popup without it.
    /// </summary>
    private DailyRewardsPopup Popup(FlightCoinFX? coins, FlightCoinFX? skipits)
        => Designer.Make<DailyRewardsPopup>("Daily Rewards", ("_subscriptionOffer", VipOffer), ("_root", _root), ("_softCurrencyText", _coins),
            ("_skipitsText", _skipits), ("_getBtn", _get), ("_coinFX", coins), ("_skipitFX", skipits));

    [Fact]
    public void The_popup_shows_the_daily_payouts_and_closes_only_after_both_flights_each_time_it_is_shown()
    {
        var coins = Flight(canFly: true);
        var popup = Popup(coins, Flight(canFly: false));
        int taken = 0;
        Keep(popup.GetRewards.Subscribe(_ => taken++));

        // The second round proves that Show makes the button usable again: taken must be 1 after
        // the first round and 2 after the second.
        for (int shown = 1; shown <= 2; shown++)
        {
            popup.Show();
            Assert.Equal((true, "1,000", "5", true), (popup.IsOpen, _coins.Text, _skipits.Text, _get.Interactable));

            _get.Press();
            // Arrives when the button is no longer interactable, so it must not emit the reward a
            // second time.
            _get.Press();
            Assert.Equal((shown, false), (taken, _get.Interactable));

            // The Skipit flight has nothing to fly and is over at once; the coins are still in the air.
            Step(5);
            Assert.True(coins.IsPlaying);
            Assert.True(popup.IsOpen);

            StepUntil(() => !coins.IsPlaying);
            // StepUntil stops as soon as the coins have landed; one more frame lets the popup
            // react and close.
            Step();
            Assert.False(popup.IsOpen);
        }
    }

    [Fact]
    public void The_daily_rewards_manager_opens_the_popup_for_a_new_vip_and_pays_once_when_the_reward_is_taken()
    {
        StartStore();
        var popup = Popup(Flight(canFly: false), Flight(canFly: false));
        var vip = Designer.Make<Purchasing.VipManager>("Vip", ("_offer", VipOffer));
        var rewards = Designer.Make<Purchasing.DailyRewardsManager>("Daily Rewards", ("_subscriptionOffer", VipOffer), ("_popup", popup));
        // Both managers are initialised before the VIP request, so the popup opens as their answer
        // to the purchase.
        vip.Initialize();
        rewards.Initialize();
        Assert.False(popup.IsOpen);

        RequestVip(Week);
        Settle();
        Assert.True(popup.IsOpen);
        // Balances are read after the purchase and before the button is pressed, so the last check
        // measures the reward alone: 1000 coins and 5 Skipits, once for two presses.
        long coins = Profile.PlayerProfile.SoftCurrency;
        long skipits = Profile.PlayerProfile.Skipits;

        _get.Press();
        _get.Press();
        StepSeconds(0.5);

        Assert.False(popup.IsOpen);
        Assert.Equal((coins + 1000, skipits + 5), (Profile.PlayerProfile.SoftCurrency, Profile.PlayerProfile.Skipits));
    }

    [Fact]
    public void The_popup_closes_at_once_when_its_flights_are_switched_off_or_missing()
    {
        var off = Flight(canFly: true);
        // This flight has a coin to fly but its object is off, and the other flight is null. No
        // frame is stepped after the press, so the popup has to close within the press itself.
        off.SceneObject.SetActive(false);
        var popup = Popup(off, null);

        popup.Show();
        _get.Press();

        Assert.False(popup.IsOpen);
    }
}
