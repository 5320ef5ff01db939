using Data.Purchasing;
using Data;
using Engine;
using Profile;
using R3;
using Services;

namespace Purchasing;

/// <summary>
/// Shows the daily-reward popup to a VIP subscriber when a reward is due and pays it when the player takes it. A
/// reward is due once at least the interval has passed since the saved last claim, by the services' clock; a clock
/// set back before the last claim makes nothing due, and a reward is paid at most once per due time however often
/// the popup asks.
/// </summary>
public class DailyRewardsManager : Behaviour
{
    [Serialized] private SubscriptionOfferConfig? _subscriptionOffer;
    [Serialized] private Behaviour? _popup;
    [Serialized] private int _rewardsIntervalInHours = 16;

    private static readonly SceneInstance<DailyRewardsManager> s_instance = new();
    private bool _initialized;

    public static DailyRewardsManager? Instance => s_instance.Value;

    public int RewardsIntervalInHours => _rewardsIntervalInHours;

    private IDailyRewardsPopup? Popup => _popup as IDailyRewardsPopup;

    protected override void OnCreated() => s_instance.Claim(this);

    protected override void OnDestroyed() => s_instance.Release(this);

    public void Initialize()
    {
        if (!_initialized)
        {
            _initialized = true;
            Popup?.GetRewards.Subscribe(_ => ClaimRewards()).AddTo(this);
            Hub.PurchaseCompleted.Subscribe(id =>
            {
                if (IsSubscriptionOfferId(id))
                {
                    TryClaimRewards();
                }
            }).AddTo(this);
        }

        TryClaimRewards();
    }

    public bool CanClaimRewards()
    {
        if (VipManager.Instance is not { } vip || !vip.IsSubscribed())
        {
            return false;
        }

        double hours = (Now() - PlayerProfile.VipSubscriptionData.LastDailyRewardTime) / 3600.0;
        return hours >= _rewardsIntervalInHours;
    }

    public void TryClaimRewards()
    {
        if (CanClaimRewards())
        {
            Popup?.Show();
        }
    }

    /// <summary>Pays the offer's daily coins and Skipits and saves the claim's time; nothing when no reward is due.</summary>
    public void ClaimRewards()
    {
        if (_subscriptionOffer is null || !CanClaimRewards())
        {
            return;
        }

        PlayerProfile.SoftCurrency += _subscriptionOffer.GetDailyPayoutAmountOfType(PayoutType.SoftCurrency);
        PlayerProfile.Skipits += _subscriptionOffer.GetDailyPayoutAmountOfType(PayoutType.Skipits);
        var data = PlayerProfile.VipSubscriptionData;
        data.LastDailyRewardTime = Now();
        PlayerProfile.VipSubscriptionData = data;
        PlayerProfile.SaveNow();
    }

    public bool IsSubscriptionOfferId(string productId) => _subscriptionOffer is not null && _subscriptionOffer.ContainTierProduct(productId);

    private static long Now() => ServiceHost.Current.Clock.GetUtcNow().ToUnixTimeSeconds();
}
