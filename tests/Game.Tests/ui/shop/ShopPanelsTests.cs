/*
 * Tests the shop's panels and buttons: the ad offer with its hourly wait, currency packs, the
 * no-ads buttons and the shop window. Most tests wire a panel to bare widgets through
 * Designer.Make, act by a button or a Hub signal, and then read the profile and the widgets. Where
 * a purchase is involved, StartStore makes the store ready and Settle lets the purchase finish
 * before anything is checked. Time moves only when a test changes Clock, and Restart stands for a
 * new start of the game with the saved profile.
 */
using System.Numerics;
using Ads;
using Data;
using Data.Analytics;
using Data.Purchasing;
using Engine;
using Engine.Testing;
using Engine.Ui;
using Game.Tests.monetization;
using Profile;
using Purchasing;
using R3;
using Services.Store;
using SignalsFramework;
using UI;

namespace Game.Tests.Ui.Shop;

public sealed class ShopPanelsTests : PurchasingTest
{
    /// <summary>
    /// The latest video request, null until one is made; tests read it to see what was asked for.
    /// </summary>
    private RewardedVideoAdRequest? _lastAd;

    public enum AdEnd
    {
        Rewarded,
        Closed,
        Failed,
    }

    /// <summary>Answers every rewarded video with <paramref name="end"/>, as the ad layer would.</summary>
    private void AnswerAds(AdEnd end) => Keep(Hub.ShowRewardedVideo.Subscribe(request =>
    {
        // Kept before the answer is given. The chosen callback then runs inside the Fire call, so
        // a press on the ad button has its result as soon as it returns.
        _lastAd = request;
        (end switch { AdEnd.Rewarded => request.OnAdRewarded, AdEnd.Closed => request.OnAdClosed, _ => request.OnAdShowFailed })?.Invoke();
    }));

    private static (Button Button, SceneObject Timer, Label Text) AdOfferParts()
    {
        var button = new SceneObject("Get", typeof(RectTransform)).AddComponent<Button>();
        var timer = new SceneObject("Timer", typeof(RectTransform));
        var text = timer.AddComponent<Label>();
        return (button, timer, text);
    }

    private static AdOfferPanel AdOffer((Button Button, SceneObject Timer, Label Text) parts)
    {
        var panel = Designer.Make<AdOfferPanel>("Ad Offer", ("_getBtn", parts.Button), ("_timerGO", parts.Timer), ("_timerText", parts.Text), ("_specificShowEvent", "shop_rv"));
        // Runs a frame so the panel has set its button and timer before the test reads them.
        Step();
        return panel;
    }

    [Fact]
    public void The_ad_offer_pays_once_then_counts_down_an_hour_and_returns_also_after_a_restart()
    {
        AnswerAds(AdEnd.Rewarded);
        var parts = AdOfferParts();
        var panel = AdOffer(parts);
        Assert.True(panel.IsAvailable);
        Assert.False(parts.Timer.ActiveSelf);

        parts.Button.Press();
        Assert.Equal((RVShowReason.AdOffer, true, "shop_rv"), (_lastAd!.Value.ShowReason, _lastAd.Value.TrackSpecificShow, _lastAd.Value.SpecificShowEvent));
        Assert.Equal((500L, 1L), (PlayerProfile.SoftCurrency, PlayerProfile.Skipits));
        // Reads the file and not the profile in memory, which proves that the time was saved at
        // once, in whole Unix seconds.
        Assert.Equal(Clock.Now.ToUnixTimeSeconds(), PlayerDataFile.ReadFile(PlayerProfile.FullPath).OffersShopData.LastAdOfferTime);

        Clock.Now += TimeSpan.FromSeconds(1);
        Step();
        Assert.Equal((false, false, true), (panel.IsAvailable, parts.Button.Interactable, parts.Timer.ActiveSelf));
        Assert.Equal("Next attempt in\n00:59:59", parts.Text.Text);
        // A press during the wait must change nothing, so the coins stay at 500.
        parts.Button.Press();
        Assert.Equal(500L, PlayerProfile.SoftCurrency);

        // A new start half an hour later still counts down from the saved time.
        Clock.Now += TimeSpan.FromMinutes(30);
        Restart();
        // The ad answer and the widgets are set up anew after the restart; only the saved time
        // carries the countdown over.
        AnswerAds(AdEnd.Rewarded);
        parts = AdOfferParts();
        panel = AdOffer(parts);
        // 1 + 1800 seconds have passed, and 3600 - 1801 = 1799 seconds is 29:59.
        Assert.Equal((false, "Next attempt in\n00:29:59"), (panel.IsAvailable, parts.Text.Text));

        Clock.Now += TimeSpan.FromSeconds(1798);
        Step();
        Assert.Equal((false, "Next attempt in\n00:00:01"), (panel.IsAvailable, parts.Text.Text));
        // This second makes it exactly 3600 since the payout, and the offer is back at that
        // moment, not one second later.
        Clock.Now += TimeSpan.FromSeconds(1);
        Step();
        Assert.Equal((true, true, false), (panel.IsAvailable, parts.Button.Interactable, parts.Timer.ActiveSelf));
        parts.Button.Press();
        Assert.Equal((1000L, 2L), (PlayerProfile.SoftCurrency, PlayerProfile.Skipits));
    }

    [Theory]
    [InlineData(AdEnd.Closed)]
    [InlineData(AdEnd.Failed)]
    public void A_video_closed_early_or_failed_pays_nothing_and_leaves_the_offer_available(AdEnd end)
    {
        AnswerAds(end);
        var parts = AdOfferParts();
        var panel = AdOffer(parts);

        parts.Button.Press();
        Step();

        // Shows that a video was really asked for; without it the zeros below would also hold if
        // the press did nothing.
        Assert.NotNull(_lastAd);
        // A last offer time of 0 means that no waiting hour was started.
        Assert.Equal((0L, 0L, 0L), (PlayerProfile.SoftCurrency, PlayerProfile.Skipits, PlayerProfile.OffersShopData.LastAdOfferTime));
        Assert.Equal((true, true), (panel.IsAvailable, parts.Button.Interactable));
    }

    /// <summary>
    /// 25 hours is one day and one hour, and 3723 seconds is 1:02:03. Below one day the day part is
    /// left out, and a negative time is shown as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(3599, "00:59:59")]
    [InlineData(25 * 3600, "1d 01:00:00")]
    [InlineData((2 * 86400) + 3723, "2d 01:02:03")]
    [InlineData(-5, "00:00:00")]
    public void The_countdown_shows_days_in_front_of_hours_minutes_and_seconds(int seconds, string shown)
        => Assert.Equal(shown, ShopCountdown.Format(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// Attributes cannot hold decimals, so the price comes as a double and is cast. Null leaves the
    /// settings without an entry, and the config price of $1.99 is shown.
    /// </summary>
    [Theory]
    [InlineData(null, "$1.99")]
    [InlineData(3.49, "$3.49")]
    public void The_store_prices_a_product_at_its_config_price_unless_the_services_settings_list_one(double? listed, string shown)
    {
        if (listed is { } usd)
        {
            // Has to be listed before StartStore creates the store that is asked for the price.
            Host.Settings.Store.PricesUsd[Coins] = (decimal)usd;
        }

        Assert.Equal(shown, StartStore().GetLocalizedPriceString(Coins));
    }

    [Fact]
    public void A_currency_pack_shows_its_amount_and_dollar_price_then_the_store_price_and_the_bought_coins_land_and_fly()
    {
        // Differs from the config price of 1.99, so the label reveals which source it was read
        // from.
        Host.Settings.Store.PricesUsd[Coins] = 2.49m;
        var price = new SceneObject("Price").AddComponent<Label>();
        var amount = new SceneObject("Amount").AddComponent<Label>();
        var buy = new SceneObject("Buy", typeof(RectTransform)).AddComponent<Button>();
        var pack = Designer.Make<CurrencyOfferPanel>("Pack", ("_offer", CoinsOffer), ("_currencyType", PayoutType.SoftCurrency),
            ("_priceText", price), ("_currencyText", amount), ("_purchaseBtn", buy), ("_specificPurchaseEvent", "shop_coins"));
        Step();
        Assert.Equal(("$1.99", "500"), (price.Text, amount.Text));

        var flown = new List<long>();
        Keep(Hub.AnimateSoftCurrencyToProfile.Subscribe(flown.Add));
        var requests = new List<InstantPurchaseRequest>();
        Keep(Hub.InitiateInstantPurchase.Subscribe(requests.Add));
        StartStore();
        // No frame is stepped after StartStore, so the label must change when the store becomes
        // ready.
        Assert.Equal("$2.49", price.Text);

        buy.Press();
        Settle();

        Assert.Equal((true, "shop_coins", false), (requests[0].TrackSpecifcPurchase, requests[0].SpecificPurchaseEvent, requests[0].TrackSecondPurchaseEvent));
        // The pack also pays 20 Skipits, but the panel is set to SoftCurrency, so its label, its
        // flight and CurrencyReward cover just the 500 coins.
        Assert.Equal((500L, 20L), (PlayerProfile.SoftCurrency, PlayerProfile.Skipits));
        Assert.Equal(new long[] { 500 }, flown);
        Assert.Equal(500, pack.CurrencyReward);
    }

    [Fact]
    public void A_pack_amount_has_thousands_separators()
    {
        // The fixture's pack of 500 is too small to need a separator, so this test writes an offer
        // of 10000 over the same product.
        Assets.Asset("o/Big.asset.json", "InstantOfferConfig", "\"_product\":\"p/Coins.asset.json\",\"_payouts\":[{\"Type\":\"SoftCurrency\",\"Amount\":10000}]");
        var amount = new SceneObject("Amount").AddComponent<Label>();
        Designer.Make<CurrencyOfferPanel>("Pack", ("_offer", Assets.Load<InstantOfferConfig>("o/Big.asset.json")), ("_currencyText", amount));
        Assert.Equal("10,000", amount.Text);
    }

    private PurchaseButton NoAdsPurchaseButton() => Designer.Make<PurchaseButton>("Buy No Ads", ("_offer", NoAdsOffer));

    [Fact]
    public void A_non_consumables_button_shows_once_the_store_is_ready_and_is_gone_for_good_once_bought()
    {
        var button = NoAdsPurchaseButton();
        Step();
        Assert.False(button.SceneObject.ActiveSelf);

        StartStore();
        Assert.True(button.SceneObject.ActiveSelf);

        // A purchase of another product, fired straight through the Hub, must leave this button in
        // place.
        Hub.InitiateInstantPurchase.Fire(new InstantPurchaseRequest(CoinsOffer, false, null, false, null, null));
        Settle();
        Assert.True(button.SceneObject.ActiveSelf);

        button.Purchase();
        Settle();
        Assert.False(button.SceneObject.ActiveSelf);

        Restart();
        // Nothing is bought in this run, so the button can stay hidden only because the earlier
        // purchase is remembered.
        button = NoAdsPurchaseButton();
        StartStore();
        Assert.False(button.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The price label is optional; the button made after a restart goes without one.
    /// </summary>
    private NoAdsButton NoAdsButton(Label? price = null)
        => Designer.Make<NoAdsButton>("No Ads", ("_noAdsOffer", NoAdsOffer), ("_vipOffer", VipOffer), ("_priceText", price));

    [Theory]
    [InlineData(NoAds)]
    [InlineData(Week)]
    [InlineData(Month)]
    public void The_no_ads_button_hides_after_a_no_ads_or_any_vip_tier_purchase_and_stays_hidden_after_a_restart(string product)
    {
        var price = new SceneObject("Price").AddComponent<Label>();
        var button = NoAdsButton(price);
        Assert.False(button.SceneObject.ActiveSelf);
        StartStore();
        Assert.Equal((true, "$2.99"), (button.SceneObject.ActiveSelf, price.Text));

        // Coins are bought first to show that not just any purchase hides the button.
        RequestCoins();
        Settle();
        Assert.True(button.SceneObject.ActiveSelf);

        if (product == NoAds)
        {
            // No ads is bought through the button itself, while the VIP tiers are bought elsewhere
            // and the button has to notice.
            button.Purchase();
        }
        else
        {
            RequestVip(product);
        }

        Settle();
        Assert.False(button.SceneObject.ActiveSelf);

        Restart();
        button = NoAdsButton();
        StartStore();
        Assert.False(button.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_offers_shop_opens_with_a_view_event_and_closes_by_its_buttons()
    {
        var root = new SceneObject("Root");
        var open = new SceneObject("Open", typeof(RectTransform)).AddComponent<Button>();
        var close = new SceneObject("Close", typeof(RectTransform)).AddComponent<Button>();
        var shop = Designer.Make<OffersShop>("Shop", ("_root", root), ("_openBtn", open), ("_closeBtn", close));
        int views = 0;
        Keep(Hub.TrackIAPShopView.Subscribe(_ => views++));
        Step();
        // The root object was made switched on, yet the shop must count as closed after its first
        // frame.
        Assert.False(shop.IsOpen);

        open.Press();
        Assert.Equal((true, 1), (shop.IsOpen, views));
        close.Press();
        // Closing must not track another view, so the count stays at 1.
        Assert.Equal((false, 1), (shop.IsOpen, views));
    }
}
