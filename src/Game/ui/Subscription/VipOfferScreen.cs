using Data;
using Data.Purchasing;
using Settings;
using Engine;
using Profile;
using Purchasing;
using R3;

namespace UI.Subscription;

/// <summary>
/// Offers VIP by itself when a level has loaded: first after the level the remote values name, then every few
/// levels after the last showing, until the player subscribes. Skipped for a level load while the store is not
/// initialised. Buying a VIP tier while it shows hides it.
/// </summary>
public sealed class VipOfferScreen : Behaviour
{
    [Serialized] private SubscriptionOfferConfig? _offer;
    [Serialized] private SubscriptionPopup? _popup;

    private IDisposable? _levelLoadingEventSub;
    private IDisposable? _purchaseEventSub;

    public bool IsShown => _popup is { IsShown: true };

    /// <summary>The level number: the shown level index + 1.</summary>
    private static int LevelNumber => PlayerProfile.VisualLevelIndex + 1;

    public void ShowIfNeeded()
    {
        if (!StorePurchasingManager.IsInitialized)
        {
            return;
        }

        if (IsSubscribed())
        {
            _levelLoadingEventSub?.Dispose();
            _levelLoadingEventSub = null;
            return;
        }

        if (ShoudBeShown())
        {
            Show();
        }
    }

    public void Show()
    {
        _popup?.Show();
        _purchaseEventSub?.Dispose();
        _purchaseEventSub = Hub.PurchaseCompleted.Subscribe(id =>
        {
            if (_offer is not null && _offer.ContainTierProduct(id))
            {
                Hide();
            }
        }).AddTo(this);
        PlayerProfile.VipOfferData = new VipOfferData { WasShown = true, LastShowLevel = LevelNumber };
    }

    public void Hide()
    {
        _popup?.Hide();
        _purchaseEventSub?.Dispose();
        _purchaseEventSub = null;
    }

    public bool IsSubscribed()
        => _offer is not null && StorePurchasingManager.Instance is { } store && store.IsSubscribedTo(_offer);

    public bool ShoudBeShown()
    {
        var data = PlayerProfile.VipOfferData;
        int level = LevelNumber;
        return data.WasShown
            ? level >= data.LastShowLevel + CustomRemoteConfigValues.IAP_starter_pack_promotion_pop_every_Y_levels
            : level > CustomRemoteConfigValues.IAP_starter_pack_promotion_pop_firstly_after_level_X;
    }

    protected override void OnCreated()
    {
        Hide();
        _levelLoadingEventSub = Hub.LevelLoadingCompleted.Subscribe(_ => ShowIfNeeded()).AddTo(this);
    }
}
