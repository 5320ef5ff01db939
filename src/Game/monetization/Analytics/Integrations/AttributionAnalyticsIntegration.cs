using Data;
using Data.Analytics;
using Engine;
using R3;
using Services;
using Veskel.OrrinSDK.Internal;

namespace Analytics.Integrations;

/// <summary>
/// The attribution service's side of analytics: offline while the start-up check found no internet connection,
/// and, for its whole life from its start, every purchase's revenue handed to the publisher layer, which sends it
/// only for receipts that validate.
/// </summary>
public sealed class AttributionAnalyticsIntegration : Behaviour
{
    protected override void OnCreated()
    {
        bool offline = InternetCheckerController.isNoInternetConnection;
        Log.Info($"[AttributionAnalyticsIntegration] Attribution offline mode: {offline}", this);
        ServiceHost.Current.Attribution.SetOfflineMode(offline);
    }

    protected override void OnStarted()
    {
        Hub.TrackPurchaseRevenue.Subscribe(OnPurchaseRevenue).AddTo(this);
    }

    private static void OnPurchaseRevenue(IAPRevenueData data) => OrrinSDK.TrackAttributionRevenueEvent(data.Args, data.PriceInUSD);
}
