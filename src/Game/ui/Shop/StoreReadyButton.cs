using Data;
using Engine;
using Purchasing;
using R3;

namespace UI;

/// <summary>
/// What the shop's purchase buttons share: hidden from creation until the store is initialised, then set up once;
/// a purchase that completes for one of its products hides the button.
/// </summary>
public abstract class StoreReadyButton : Behaviour
{
    private IDisposable? _purchaseEventSub;
    private bool _initialized;

    /// <summary>Runs once the store is initialised, the button still hidden; shows it where it is to be shown.</summary>
    protected abstract void Initialize();

    protected override void OnCreated()
    {
        SceneObject.SetActive(false);
        StorePurchasingManager.InvokeOnInit(() =>
        {
            if (!IsDestroyed && !_initialized)
            {
                _initialized = true;
                Initialize();
            }
        });
    }

    protected override void OnDestroyed() => _purchaseEventSub?.Dispose();

    /// <summary>Hides the button for good the first time a purchase of one of <paramref name="ours"/> completes.</summary>
    protected void HideOnPurchaseOf(Func<string, bool> ours)
    {
        _purchaseEventSub?.Dispose();
        _purchaseEventSub = Hub.PurchaseCompleted.Subscribe(id =>
        {
            if (ours(id))
            {
                _purchaseEventSub?.Dispose();
                _purchaseEventSub = null;
                SceneObject.SetActive(false);
            }
        }).AddTo(this);
    }
}
