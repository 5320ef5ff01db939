using Engine;
using Engine.Platform;
using Services;

namespace Veskel.OrrinSDK.Internal.Analytics;

/// <summary>
/// Starts game analytics when its switch is on: makes sure exactly one service object exists, and on iOS asks
/// for tracking authorization first (whatever the answer, the service starts).
/// </summary>
public sealed class ProgressionAnalyticsManager : Behaviour
{
    protected override void OnStarted()
    {
        if (!OrrinSDKSettings.Load().ProgressionAnalytics)
        {
            Destroy(this);
            return;
        }

        var existing = SceneObject.FindFirst<ProgressionAnalyticsService>(includeInactive: true);
        if (existing is null)
        {
            // The service's object lives for the run, like the layer's own.
            var created = new SceneObject(ProgressionAnalyticsService.ObjectName);
            created.AddComponent<ProgressionAnalyticsService>();
            SceneObject.DontDestroyOnLoad(created);
        }
        else
        {
            existing.SceneObject.Name = ProgressionAnalyticsService.ObjectName;
        }

        var services = ServiceHost.Current;
        if (Application.Platform == RuntimePlatform.IPhone)
        {
            services.Attribution.RequestTrackingAuthorization(_ => services.GameAnalytics.Initialize());
        }
        else
        {
            services.GameAnalytics.Initialize();
        }
    }
}
