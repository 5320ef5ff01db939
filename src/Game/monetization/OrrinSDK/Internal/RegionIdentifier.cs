using System.Collections;
using Engine;
using Engine.Platform;
using Services;

namespace Veskel.OrrinSDK.Internal;

/// <summary>
/// The player's region for the run: from the IP-geolocation service when online, else the device's own region
/// setting. Set once per run by the connectivity check; nothing is saved.
/// </summary>
public sealed class RegionIdentifier : Behaviour
{
    static RegionIdentifier() => EngineRuntime.Created += _ => region = null;

    /// <summary>The region stored for this run; none until the check has set one.</summary>
    public static Region? region { get; set; }

    /// <summary>The stored region, or the device's own region setting when none is stored.</summary>
    public static Region? GetCurrentRegion() => region ?? Application.DeviceRegion;

    /// <summary>Offline: the device's region. Online: asks the geolocation service, falling back to the device's region.</summary>
    public void SetCurrentRegion()
    {
        if (InternetCheckerController.isNoInternetConnection)
        {
            region = Application.DeviceRegion;
            return;
        }

        StartRoutine(FetchRegion());
    }

    private IEnumerator FetchRegion()
    {
        var request = ServiceHost.Current.Network.RequestCountryCode();
        yield return request;
        if (!request.Succeeded)
        {
            Log.Warning($"[RegionIdentifier] The country request failed: {request.Error}");
            UseSystemRegion();
            yield break;
        }

        if (string.IsNullOrEmpty(request.Text))
        {
            UseSystemRegion();
            yield break;
        }

        if (Region.FromCode(request.Text) is not { } fetched)
        {
            Log.Warning($"[RegionIdentifier] '{request.Text}' is not a known region code.");
            UseSystemRegion();
            yield break;
        }

        region = fetched;
        Log.Warning("[RegionIdentifier] Fetched IP's country");
    }

    private static void UseSystemRegion()
    {
        region = Application.DeviceRegion;
        Log.Warning("[RegionIdentifier] Couldn't fetch the country IP, using system region");
    }
}
