using Data;
using Data.Purchasing;
using Engine;
using Profile;
using R3;

namespace Purchasing;

/// <summary>
/// The player's VIP state: read from the store when the VIP launcher runs and after each purchase of a VIP tier, and
/// kept in the save. Without a store that started, the saved flag stands: it is neither read from nor cleared by a
/// store that is not there.
/// </summary>
public class VipManager : Behaviour
{
    [Serialized] private SubscriptionOfferConfig? _offer;

    private static readonly WaitingActions s_invokeOnInitActions = new();
    private static VipManager? s_instance;

    static VipManager() => EngineRuntime.Created += _ =>
    {
        IsInitialized = false;
        s_instance = null;
        s_invokeOnInitActions.Clear();
    };

    public static bool IsInitialized { get; private set; }

    public static VipManager? Instance => s_instance is { IsDestroyed: false } live ? live : null;

    public SubscriptionOfferConfig? Offer => _offer;

    /// <summary>The saved VIP flag, usable without the store.</summary>
    public static bool IsSubscribedLocal() => PlayerProfile.VipSubscriptionData.IsSubscribed;

    /// <summary>Runs the action now when the VIP state is known, otherwise once it is.</summary>
    public static void InvokeOnInit(Action action)
    {
        if (IsInitialized)
        {
            action();
        }
        else
        {
            s_invokeOnInitActions.Add(action);
        }
    }

    /// <summary>Some tier of the VIP offer is subscribed, by the store; the saved flag while the store is not initialised.</summary>
    public bool IsSubscribed()
    {
        if (!StorePurchasingManager.IsInitialized || StorePurchasingManager.Instance is not { } store || _offer is null)
        {
            return IsSubscribedLocal();
        }

        return store.IsSubscribedTo(_offer);
    }

    /// <summary>The remaining time of the subscribed tier; zero when none is or the store is not there.</summary>
    public TimeSpan GetRemainingTime()
        => StorePurchasingManager.IsInitialized && StorePurchasingManager.Instance is { } store && _offer is not null
            ? store.GetRemainingTimeOfSubscription(_offer)
            : TimeSpan.Zero;

    protected override void OnCreated()
    {
        if (Instance is { } other && other != this)
        {
            Destroy(this);
            return;
        }

        s_instance = this;
    }

    protected override void OnDestroyed()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        CheckSubscription();
        Hub.PurchaseCompleted.Subscribe(id =>
        {
            if (_offer is not null && _offer.ContainTierProduct(id))
            {
                CheckSubscription();
            }
        }).AddTo(this);
        IsInitialized = true;
        s_invokeOnInitActions.RunAll("the VIP state", this);
    }

    private void CheckSubscription()
    {
        if (!StorePurchasingManager.IsInitialized)
        {
            return;
        }

        var data = PlayerProfile.VipSubscriptionData;
        data.IsSubscribed = IsSubscribed();
        PlayerProfile.VipSubscriptionData = data;
    }
}
