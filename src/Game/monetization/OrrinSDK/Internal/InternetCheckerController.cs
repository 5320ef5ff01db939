using System.Collections;
using Engine;
using Engine.Platform;
using Services;

namespace Veskel.OrrinSDK.Internal;

/// <summary>
/// Checks once per run, when it starts, whether the internet can be reached, and has the region identified.
/// <see cref="isNoInternetConnection"/> reads false until the check has found otherwise; the start-up scene reads
/// it at the end of its splash.
/// </summary>
public sealed class InternetCheckerController : Behaviour
{
    [Serialized] public RegionIdentifier? regionIdentifier;

    static InternetCheckerController() => EngineRuntime.Created += _ =>
    {
        isNoInternetConnection = false;
        OnNoInternet = null;
    };

    /// <summary>The check found no connection.</summary>
    public static bool isNoInternetConnection { get; set; }

    /// <summary>Runs when the check finds no connection.</summary>
    public static event Action? OnNoInternet;

    protected override void OnStarted()
    {
        OnNoInternet += () => isNoInternetConnection = true;
        OnNoInternet += () => Log.Error("[InternetChecker] There is no internet connection");
        CheckInternetConnection(() => isNoInternetConnection = false, () => OnNoInternet?.Invoke());
    }

    /// <summary>
    /// With no network reachability runs <paramref name="noInternetCallback"/> at once; otherwise probes the
    /// network, has the region set and then runs the callback of the outcome.
    /// </summary>
    public void CheckInternetConnection(Action? successCallback, Action? noInternetCallback)
    {
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            noInternetCallback?.Invoke();
            return;
        }

        StartRoutine(Check(successCallback, noInternetCallback));
    }

    private IEnumerator Check(Action? successCallback, Action? noInternetCallback)
    {
        var request = ServiceHost.Current.Network.CheckConnectivity();
        yield return request;
        if (request.Succeeded)
        {
            regionIdentifier?.SetCurrentRegion();
            successCallback?.Invoke();
        }
        else
        {
            noInternetCallback?.Invoke();
            regionIdentifier?.SetCurrentRegion();
        }
    }
}
