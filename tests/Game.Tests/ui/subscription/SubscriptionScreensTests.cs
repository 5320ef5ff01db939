/*
 * Runs the automatic VIP offer and the subscription panel against the local store, with level
 * loads, purchases and the clock under the test's control. LoadLevels plays through a row of
 * levels and returns those at which the offer opened, while MakePanel builds the panel with its
 * buttons, prices and days label. VipManager turns a purchase into a subscription, and
 * DailyRewardsManager pays its reward. What must outlast a restart is kept in PlayerProfile.
 */
using Data;
using Data.Purchasing;
using Data.Levels;
using SignalsFramework;
using Engine;
using Engine.Testing;
using Engine.Ui;
using Game.Tests.monetization;
using Profile;
using Purchasing;
using Services.Store;
using UI.Subscription;

namespace Game.Tests.Ui.Subscription;

/// <summary>
/// The VIP screens over the local store with the purchasing fixture's VIP offer (a week and a month tier): the
/// automatic offer's rhythm, the panel's buttons, prices and days, and a purchase with its daily reward.
/// </summary>
public sealed class SubscriptionScreensTests : PurchasingTest
{
    private ProductConfig WeekPlan => Assets.Load<ProductConfig>("p/Week.asset.json");

    private ProductConfig MonthPlan => Assets.Load<ProductConfig>("p/Month.asset.json");

    private static SubscriptionPopup MakePopup(out SceneObject root)
    {
        root = new SceneObject("Popup Root");
        return Designer.Make<SubscriptionPopup>("Popup", ("_root", root));
    }

    private VipOfferScreen MakeOfferScreen(out SubscriptionPopup popup)
    {
        popup = MakePopup(out _);
        return Designer.Make<VipOfferScreen>("Vip Offer", ("_offer", VipOffer), ("_popup", popup));
    }

    /// <summary>
    /// Tests call this after StartStore and before the purchase they want the manager to take up.
    /// </summary>
    private VipManager StartVip()
    {
        var vip = Designer.Make<VipManager>("Vip", ("_offer", VipOffer));
        vip.Initialize();
        return vip;
    }

    /// <summary>The level numbers from 1 to <paramref name="last"/> after whose loading the offer showed (closed again each time).</summary>
    private static List<int> LoadLevels(VipOfferScreen screen, int last, Action<int>? afterLoad = null)
    {
        var shown = new List<int>();
        for (int level = 1; level <= last; level++)
        {
            // Indexes count from 0 and levels from 1, so level 2 is index 1. The profile is set
            // before the signal fires, so a listener finds the same level in both.
            PlayerProfile.VisualLevelIndex = level - 1;
            Hub.LevelLoadingCompleted.Fire(new LevelMetaData { VisualLevelIndex = level - 1 });
            if (screen.IsShown)
            {
                shown.Add(level);
                afterLoad?.Invoke(level);
                // Closed before the next load, so IsShown always tells about the latest level
                // alone.
                screen.Hide();
            }
        }

        return shown;
    }

    /// <summary>
    /// The numbers are levels out of the 12 loaded: 2, then 2 + 4 = 6, then 10. The next would be
    /// 14, past the end.
    /// </summary>
    public static TheoryData<string, int[]> Rhythms => new()
    {
        { "defaults", [2, 6, 10] },
        { "not initialised", [] },
        { "subscribes at the first showing", [2] },
    };

    [Theory]
    [MemberData(nameof(Rhythms))]
    public void The_automatic_offer_opens_after_level_one_then_every_four_levels_until_the_player_subscribes(string rhythm, int[] expected)
    {
        if (rhythm == "not initialised")
        {
            // Must be set before StartStore, which then fails to initialise, and with no working
            // store the offer never opens.
            Host.Settings.Store.InitializeFailure = InitializationFailureReason.PurchasingUnavailable;
        }

        StartStore();
        var screen = MakeOfferScreen(out _);
        Assert.False(screen.IsShown);

        var shown = LoadLevels(screen, 12, level =>
        {
            if (rhythm == "subscribes at the first showing")
            {
                RequestVip(Week);
                Settle();
                // The callback runs while the offer is open and before LoadLevels hides it, so the
                // subscription itself has to close it.
                Assert.False(screen.IsShown);
            }
        });

        Assert.Equal(expected, shown);
        // The save holds the last level of the list, 10 in the default case and 2 for the early
        // subscriber. If the offer never opened, the data stays untouched.
        Assert.Equal(expected.Length > 0 ? new VipOfferData { WasShown = true, LastShowLevel = expected[^1] } : default,
            PlayerProfile.VipOfferData);
    }

    [Fact]
    public void The_offer_rhythm_is_kept_in_the_save_across_a_restart()
    {
        // After showings at 2 and 6 the next is due at level 10, so the restart falls in the
        // middle of a wait.
        StartStore();
        Assert.Equal([2, 6], LoadLevels(MakeOfferScreen(out _), 8));

        Restart();
        StartStore();
        var screen = MakeOfferScreen(out _);
        // Index 8 is level 9, three levels after the last showing and too early; index 9 is level
        // 10, the fourth, and opens the offer.
        PlayerProfile.VisualLevelIndex = 8;
        Hub.LevelLoadingCompleted.Fire(new LevelMetaData { VisualLevelIndex = 8 });
        Assert.False(screen.IsShown);
        PlayerProfile.VisualLevelIndex = 9;
        Hub.LevelLoadingCompleted.Fire(new LevelMetaData { VisualLevelIndex = 9 });
        Assert.True(screen.IsShown);
    }

    /// <summary>
    /// Callers take the result apart by position, and it holds two buttons and three labels of the
    /// same types. A changed order would still compile but mix them up.
    /// </summary>
    private (SubscriptionPanel Panel, Button Week, Button Month, Label WeekPrice, Label MonthPrice, Label Days) MakePanel()
    {
        var week = new SceneObject("Week", typeof(RectTransform)).AddComponent<Button>();
        var month = new SceneObject("Month", typeof(RectTransform)).AddComponent<Button>();
        var weekPrice = new SceneObject("Week Price", typeof(RectTransform)).AddComponent<Label>();
        var monthPrice = new SceneObject("Month Price", typeof(RectTransform)).AddComponent<Label>();
        var days = new SceneObject("Days", typeof(RectTransform)).AddComponent<Label>();
        // The timer sits on the label's own object, so hiding the timer hides the days text with
        // it.
        var timer = days.SceneObject.AddComponent<VipDaysTimer>().Set("_text", days).Set("_format", "{0} DAYS LEFT");
        var panel = Designer.Make<SubscriptionPanel>("Panel",
            ("_offer", VipOffer), ("_weekPlan", WeekPlan), ("_weekPurchaseEvent", "vip_week"),
            ("_monthPlan", MonthPlan), ("_monthPurchaseEvent", ""),
            ("_weekBtn", week), ("_weekPriceText", weekPrice), ("_monthBtn", month), ("_monthPriceText", monthPrice),
            ("_timer", timer));
        Step();
        return (panel, week, month, weekPrice, monthPrice, days);
    }

    /// <summary>
    /// After 4.8 of 7 days 2.2 are left, which is shown as 3. A monthly plan hides both buttons, as
    /// there is no higher plan to move to.
    /// </summary>
    public static TheoryData<string?, double, bool, bool, string?> Plans => new()
    {
        // plan bought, days passed since, week button, month button, days label (null: the timer is hidden)
        { null, 0, true, true, null },
        { Week, 0, false, true, "7 DAYS LEFT" },
        { Week, 4.8, false, true, "3 DAYS LEFT" },
        { Month, 0, false, false, "30 DAYS LEFT" },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void A_weekly_subscriber_sees_only_the_monthly_button_and_the_days_left_a_monthly_one_no_button(
        string? plan, double daysPassed, bool weekShown, bool monthShown, string? daysText)
    {
        StartStore();
        StartVip();
        if (plan is not null)
        {
            RequestVip(plan);
            Settle();
        }

        // The clock moves before the panel is made, so its first frame already shows the days left
        // at that time.
        Clock.Now += TimeSpan.FromDays(daysPassed);
        var (panel, week, month, _, _, days) = MakePanel();
        var timer = days.SceneObject.GetComponent<VipDaysTimer>()!;

        Assert.Equal((weekShown, monthShown, daysText is not null),
            (week.SceneObject.ActiveSelf, month.SceneObject.ActiveSelf, timer.SceneObject.ActiveSelf));
        // Without a plan the timer is hidden and its text does not matter, so it is not compared.
        if (daysText is not null)
        {
            Assert.Equal(daysText, days.Text);
        }
    }

    /// <summary>
    /// Any started day counts as a whole one: 2.2 gives 3 and 0.01 gives 1, while exactly 3 stays 3
    /// and 0 stays 0.
    /// </summary>
    [Theory]
    [InlineData(2.2, 3)]
    [InlineData(3.0, 3)]
    [InlineData(0.01, 1)]
    [InlineData(0, 0)]
    public void Days_left_are_rounded_up_to_whole_days(double days, int shown)
        => Assert.Equal(shown, VipDaysTimer.WholeDays(TimeSpan.FromDays(days)));

    [Fact]
    public void Prices_read_the_dollar_prices_until_the_store_is_initialised_then_the_stores()
    {
        Host.Settings.Store.PricesUsd[Week] = 3.49m;
        var (_, _, _, weekPrice, monthPrice, _) = MakePanel();
        // The listed 3.49 is not used yet, because the store has not started; both labels show the
        // config prices.
        Assert.Equal(("$4.99", "$9.99"), (weekPrice.Text, monthPrice.Text));

        StartStore();

        // Only the week has a listed price, so the month's label is compared with whatever the
        // store itself returns.
        Assert.Equal(("$3.49", Store!.GetLocalizedPriceString(Month)), (weekPrice.Text, monthPrice.Text));
    }

    [Fact]
    public void The_weekly_button_buys_vip_through_the_store_and_its_daily_reward_is_paid_by_the_daily_reward_manager()
    {
        StartStore();
        var vip = StartVip();
        // No _popup is set, so the reward is not taken by a button and the test claims it directly
        // below.
        var rewards = Designer.Make<DailyRewardsManager>("Daily Rewards", ("_subscriptionOffer", VipOffer));
        rewards.Initialize();
        var (_, week, month, _, _, days) = MakePanel();
        var tracked = new List<string>();
        Keep(Hub.TrackSpecificPurchaseEvent.Subscribe(tracked.Add));

        week.Press();
        Settle();

        Assert.True(vip.IsSubscribed());
        Assert.True(VipManager.IsSubscribedLocal());
        Assert.Equal(["vip_week"], tracked);
        Assert.Equal((false, true, "7 DAYS LEFT"), (week.SceneObject.ActiveSelf, month.SceneObject.ActiveSelf, days.Text));
        Assert.True(rewards.CanClaimRewards());
        // Read after the purchase, so only the Skipits from the claim are measured. The coins are
        // compared with a plain 1000, as buying the week pays none.
        long skipits = PlayerProfile.Skipits;

        rewards.ClaimRewards();

        Assert.Equal((1000L, skipits + 5), (PlayerProfile.SoftCurrency, PlayerProfile.Skipits));
        // The clock has not moved since the claim, so the same day's reward cannot be taken again.
        Assert.False(rewards.CanClaimRewards());
    }
}
