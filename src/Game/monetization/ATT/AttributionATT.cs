using Engine;
using Engine.Platform;
using Services;

namespace ATT;

/// <summary>
/// On iOS, asks once per start, while the player has not been asked yet, whether the app may track them across
/// apps, and tells the analytics service that the request was shown and whether tracking was allowed. Elsewhere it
/// does nothing.
/// </summary>
public sealed class AttributionATT : Behaviour
{
    private const string _attOpenEvent = "att_open";

    [Serialized] private int _notDetermindStatusCode;
    [Serialized] private int _authorizedStatusCode = 3;
    [Serialized] private string _attAllowEvent = "att_allow";

    protected override void OnStarted()
    {
        if (Application.Platform != RuntimePlatform.IPhone)
        {
            return;
        }

        var services = ServiceHost.Current;
        int status = services.Attribution.GetAppTrackingAuthorizationStatus();
        if (status == _notDetermindStatusCode)
        {
            services.Analytics.LogEvent(_attOpenEvent);
            services.Attribution.RequestTrackingAuthorization(OnAuthorizationAnswered);
        }
        else
        {
            LogStatus(status);
        }
    }

    private void OnAuthorizationAnswered(int status)
    {
        LogStatus(status);
        if (status == _authorizedStatusCode)
        {
            ServiceHost.Current.Analytics.LogEvent(_attAllowEvent);
        }
    }

    private void LogStatus(int status)
        => Log.Info($"[AttributionATT] Tracking authorized: {(status == _authorizedStatusCode ? "True" : "False")}", this);
}
