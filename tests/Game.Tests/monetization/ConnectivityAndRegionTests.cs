/*
 * Tests the start-up internet check and the region it leaves behind. The theory puts a scripted
 * network into the service host, instantiates the checker prefab and steps frames, then reads the
 * results from the static members of InternetCheckerController and RegionIdentifier. The second
 * test keeps the host's default network and builds the checker by hand. In both, the device region
 * and the network must be in place before the checker becomes active, because its answers arrive
 * over the frames that follow.
 */
using Engine;
using Engine.Data;
using Engine.Platform;
using Services;
using Services.Network;
using Veskel.OrrinSDK.Internal;

namespace Game.Tests.Monetization;

public sealed class ConnectivityAndRegionTests : PublisherLayerTest
{
    /// <summary>The network checks answering as scripted, a frame later on the main thread.</summary>
    private sealed class ScriptedNetwork(bool probeSucceeds, string? country) : INetworkChecks
    {
        public int CountryRequests { get; private set; }

        public NetworkRequest CheckConnectivity() => Answer(probeSucceeds, "", "refused");

        /// <summary>
        /// A null country makes the request fail, while an empty one makes it succeed with empty
        /// text; the table has a row for each.
        /// </summary>
        public NetworkRequest RequestCountryCode()
        {
            CountryRequests++;
            return Answer(country is not null, country ?? "", "refused");
        }

        private static NetworkRequest Answer(bool ok, string text, string error)
        {
            var request = new NetworkRequest();
            // The request is returned unfinished, so the caller can start waiting on it before the
            // posted Finish runs.
            ServiceHost.Current.Dispatcher.Post(() => request.Finish(ok, ok ? text : "", ok ? null : error));
            return request;
        }
    }

    /// <summary>
    /// The device region is FR in each row, so a stored "FR" means the fallback was taken. Null
    /// means nothing was stored, which happens when the device is not reachable at all but not when
    /// only the probe fails.
    /// </summary>
    public static TheoryData<string, bool, bool, string?, bool, string?, int, string?> Checks => new()
    {
        // case, reachable, probe answers, country answer, no internet, stored region, country requests, last line
        { "not reachable", false, false, null, true, null, 0, "There is no internet connection" },
        { "probe fails", true, false, null, true, "FR", 0, "There is no internet connection" },
        { "online in the US", true, true, "US", false, "US", 1, "Fetched IP's country" },
        { "geolocation fails", true, true, null, false, "FR", 1, "Couldn't fetch the country IP, using system region" },
        { "unknown code", true, true, "ZZ", false, "FR", 1, "Couldn't fetch the country IP, using system region" },
        { "empty answer", true, true, "", false, "FR", 1, "Couldn't fetch the country IP, using system region" },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void The_check_sets_the_flag_and_the_region_of_the_run(
        string name, bool reachable, bool probe, string? country, bool noInternet, string? stored, int countryRequests, string? lastLine)
    {
        Assert.NotNull(name);
        Application.DeviceRegion = Region.FromCode("FR");
        Application.InternetReachability = reachable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        var network = new ScriptedNetwork(probe, country);
        ServiceHost.Current.Network = network;
        // The flag is static, so this makes sure that a true value seen below was set by this run.
        Assert.False(InternetCheckerController.isNoInternetConnection);

        var checker = SceneObject.Instantiate(AssetDatabase.Load<Prefab>("prefabs/publisher/InternetChecker.prefab.json").Root);
        Step(6);

        Assert.Equal(noInternet, InternetCheckerController.isNoInternetConnection);
        Assert.Equal(stored, RegionIdentifier.region?.TwoLetterCode);
        // With nothing stored, GetCurrentRegion still answers with the device region.
        Assert.Equal(stored ?? "FR", RegionIdentifier.GetCurrentRegion()?.TwoLetterCode);
        Assert.Equal(countryRequests, network.CountryRequests);
        // The expected text must end the very last message logged, so any later log line would
        // break the case.
        Assert.EndsWith(lastLine!, Logged[^1].Message, StringComparison.Ordinal);
        Assert.False(checker.IsDestroyed);
    }

    [Fact]
    public void Offline_by_default_the_run_has_no_internet_and_the_device_region_without_asking_for_a_country()
    {
        Application.DeviceRegion = Region.FromCode("DE");
        Designer.Make<RegionIdentifier>("Region");
        var checker = new SceneObject("Checker");
        // The object stays inactive until regionIdentifier is assigned, so the component does not
        // start without it.
        checker.SetActive(false);
        checker.AddComponent<InternetCheckerController>().regionIdentifier = SceneObject.FindFirst<RegionIdentifier>();
        checker.SetActive(true);
        Step(4);

        Assert.True(InternetCheckerController.isNoInternetConnection);
        Assert.Equal("Germany", RegionIdentifier.region?.EnglishName);
        Assert.Single(Lines("network", "CheckConnectivity"));
        // The failed connectivity check ends the run before a country is requested.
        Assert.Empty(Lines("network", "RequestCountryCode"));
    }
}
