using Data;
using Data.Levels;
using Engine;
using Purchasing;
using SignalsFramework;
using UI.Subscription;

namespace UI;

/// <summary>
/// Drives the VIP look-at scene: the lobby comes up, the store stand-in starts (so the plans show its prices) and
/// the VIP popup opens over the lobby. Writes nothing to the profile.
/// </summary>
public sealed class VipShowcase : Behaviour
{
    [Serialized] private SubscriptionPopup? _popup;

    protected override void OnStarted()
    {
        Hub.WorldGenerationCompleted.Fire();
        Hub.LevelLoadingCompleted.Fire(new LevelMetaData { LocationName = "Location_1", Name = "Level_1", Reward = 50 });
        if (StorePurchasingManager.Instance is { } store)
        {
            store.Initialize(() => VipManager.Instance?.Initialize());
        }

        _popup?.Show();
    }
}
