/*
 * Checks how a VIP purchase, its expiry and the daily reward work together across restarts and
 * clock changes. The tests start the store, then `StartVip` creates and initialises both managers
 * with a counting popup in place of the real one. Calls to `Take` stand for claims, and the
 * results are read from the player profile, the managers and the popup's counter. Restarts keep
 * the saved data but need the store and managers started again.
 */
using Data;
using Data.Purchasing;
using Engine;
using Engine.Testing;
using Profile;
using Purchasing;
using R3;
using Services.Store;

namespace Game.Tests.monetization;

/// <summary>A daily-reward popup that counts its shows; <see cref="Take"/> is the player pressing its button.</summary>
public sealed class CountingRewardsPopup : Behaviour, IDailyRewardsPopup
{
    private readonly Subject<Unit> _getRewards = new();

    public int Shown { get; private set; }

    public Observable<Unit> GetRewards => _getRewards;

    public void Show() => Shown++;

    public void Take() => _getRewards.OnNext(Unit.Default);
}

public sealed class VipAndDailyRewardsTests : PurchasingTest
{
    /// <summary>
    /// Replaced by each `StartVip`, so `Shown` counts the offers of the current start alone.
    /// </summary>
    private CountingRewardsPopup _popup = null!;

    /// <summary>
    /// The VIP manager is initialised first, so the subscription state is there when the rewards
    /// manager decides whether to offer a reward.
    /// </summary>
    private (VipManager Vip, DailyRewardsManager Rewards) StartVip()
    {
        var vip = Designer.Make<VipManager>("Vip", ("_offer", VipOffer));
        _popup = Designer.Make<CountingRewardsPopup>("Popup");
        var rewards = Designer.Make<DailyRewardsManager>("Daily Rewards", ("_subscriptionOffer", VipOffer), ("_popup", _popup));
        vip.Initialize();
        rewards.Initialize();
        return (vip, rewards);
    }

    private static long Unix(DateTimeOffset t) => t.ToUnixTimeSeconds();

    [Fact]
    public void Buying_a_vip_tier_sets_the_saved_flag_and_offers_the_first_reward_which_pays_the_daily_currencies_once()
    {
        StartStore();
        var (vip, rewards) = StartVip();
        Assert.Equal((false, false, 0), (vip.IsSubscribed(), VipManager.IsSubscribedLocal(), _popup.Shown));

        RequestVip(Week);
        Settle();
        Assert.True(VipManager.IsSubscribedLocal());
        Assert.Equal(TimeSpan.FromDays(7), vip.GetRemainingTime());
        Assert.Equal(1, _popup.Shown);
        // Read after the purchase, so that the difference measured below comes from the claim
        // alone.
        long skipitsAfterPurchase = PlayerProfile.Skipits;

        // Pressed twice on purpose: the second press must not pay again.
        _popup.Take();
        _popup.Take();

        // 1000 coins and 5 Skipits; the hand among the daily payouts is not paid.
        Assert.Equal((1000L, skipitsAfterPurchase + 5), (PlayerProfile.SoftCurrency, PlayerProfile.Skipits));
        Assert.DoesNotContain("FireHand", PlayerProfile.UnlockedHandIds);
        Assert.Equal(Unix(Clock.Now), PlayerProfile.VipSubscriptionData.LastDailyRewardTime);
        // Reads the file back from disk, because a claim kept only in memory would be lost at the
        // next start.
        Assert.Equal(Unix(Clock.Now), PlayerDataFile.ReadFile(PlayerProfile.FullPath).VipSubscriptionData.LastDailyRewardTime);
        Assert.False(rewards.CanClaimRewards());
    }

    /// <summary>
    /// The rows at 15.9 and 16 hours pin the interval to its edge. The negative row sets the clock
    /// to before the claim, which must not count as time passed.
    /// </summary>
    public static TheoryData<double, bool> HoursAfterTheClaim => new()
    {
        { 15.9, false },
        { 16, true },
        { 40, true },
        { -72, false },
    };

    [Theory]
    [MemberData(nameof(HoursAfterTheClaim))]
    public void A_reward_is_due_again_only_once_the_interval_has_passed_since_the_saved_claim_by_the_clock(double hours, bool due)
    {
        StartStore();
        RequestVip(Month);
        Settle();
        // Leaves room for the row that goes back 72 hours: the clock then still stands one day
        // after the purchase, within the subscription.
        Clock.Now += TimeSpan.FromDays(4);
        var (_, rewards) = StartVip();
        _popup.Take();
        long coins = PlayerProfile.SoftCurrency;
        Assert.Equal(1000L, coins);

        // The next start, on a clock moved forward or set back.
        Restart();
        Clock.Now += TimeSpan.FromHours(hours);
        StartStore();
        (_, rewards) = StartVip();

        Assert.Equal(due, rewards.CanClaimRewards());
        Assert.Equal(due ? 1 : 0, _popup.Shown);
        // Pressed even when no reward is due, to show that the claim itself checks the interval
        // and doesn't rely on the popup staying hidden.
        _popup.Take();
        Assert.Equal(due ? coins + 1000 : coins, PlayerProfile.SoftCurrency);
    }

    [Fact]
    public void Without_a_store_the_saved_vip_flag_stands_and_queued_actions_run_once_the_state_is_known()
    {
        var data = PlayerProfile.VipSubscriptionData;
        data.IsSubscribed = true;
        // Assigned back so that the change goes through the profile's setter.
        PlayerProfile.VipSubscriptionData = data;
        var heard = new List<string>();
        VipManager.InvokeOnInit(() => heard.Add("queued"));
        Host.Settings.Store.InitializeFailure = InitializationFailureReason.PurchasingUnavailable;
        StartStore();

        var (vip, rewards) = StartVip();
        VipManager.InvokeOnInit(() => heard.Add("at once"));
        // A purchase notice after the state is known must not run the queued action a second time;
        // the exact list below would show it.
        Hub.PurchaseCompleted.OnNext(Week);

        Assert.Equal(["queued", "at once"], heard);
        Assert.True(vip.IsSubscribed());
        Assert.True(VipManager.IsSubscribedLocal());
        // The saved flag says subscribed, but without the store there is no expiry to count from,
        // so the remaining time is zero.
        Assert.Equal(TimeSpan.Zero, vip.GetRemainingTime());
        Assert.True(rewards.CanClaimRewards());
        Assert.DoesNotContain(Logged, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_lapsed_subscription_clears_the_saved_flag_at_the_next_check_and_offers_no_reward()
    {
        StartStore();
        RequestVip(Week);
        Settle();
        StartVip();
        _popup.Take();

        Restart();
        // Eight days outlast the seven of the weekly tier.
        Clock.Now += TimeSpan.FromDays(8);
        StartStore();
        var (vip, rewards) = StartVip();

        Assert.Equal((false, false, false, 0), (vip.IsSubscribed(), VipManager.IsSubscribedLocal(), rewards.CanClaimRewards(), _popup.Shown));
    }
}
