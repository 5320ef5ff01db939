using Engine;
using Engine.Platform;

namespace Services;

/// <summary>
/// The outside services the game calls, one per runtime, each behind its interface with a local stand-in made
/// on first use. Settings come from services.json in the data folder; every call and callback is recorded in
/// services/calls.jsonl there. Callbacks run on the main thread through <see cref="Dispatcher"/>. Tests may
/// change <see cref="Settings"/> before a service is first used, or set an interface to their own implementation.
/// </summary>
public sealed class ServiceHost : IEngineSystem, IDisposable
{
    private CallLog? _log;
    private ServiceSettings? _settings;
    private Ads.IAdMediation? _ads;
    private Ads.IHeaderBidding? _bidding;
    private Ads.IAudioAds? _audioAds;
    private Analytics.IAnalytics? _analytics;
    private Analytics.IRemoteConfig? _remoteConfig;
    private Analytics.IGameAnalytics? _gameAnalytics;
    private Analytics.IAttribution? _attribution;
    private Analytics.ISocialSdk? _social;
    private Analytics.IGamingServices? _gamingServices;
    private Store.IStore? _store;
    private Network.INetworkChecks? _network;

    public static ServiceHost Current => EngineRuntime.Current.GetSystem<ServiceHost>();

    public ServiceDispatcher Dispatcher { get; private set; } = null!;

    /// <summary>The wall clock for purchase dates and subscription ends; tests replace it.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The data folder's services folder, where the settings' side files, the log and the store's records live.</summary>
    public string Folder { get; private set; } = "";

    public ServiceSettings Settings
    {
        get => _settings ??= ServiceSettings.LoadOrCreate(System.IO.Path.Combine(Application.PersistentDataPath, "services.json"));
        set => _settings = value;
    }

    public CallLog Log => _log ??= new CallLog(System.IO.Path.Combine(Folder, "calls.jsonl"), Dispatcher);

    public Ads.IAdMediation AdMediation { get => _ads ??= new Ads.LocalAdMediation(this); set => _ads = value; }

    public Ads.IHeaderBidding HeaderBidding { get => _bidding ??= new Ads.LocalHeaderBidding(this); set => _bidding = value; }

    public Ads.IAudioAds AudioAds { get => _audioAds ??= new Ads.LocalAudioAds(this); set => _audioAds = value; }

    public Analytics.IAnalytics Analytics { get => _analytics ??= new Analytics.LocalAnalytics(this); set => _analytics = value; }

    public Analytics.IRemoteConfig RemoteConfig { get => _remoteConfig ??= new Analytics.LocalRemoteConfig(this); set => _remoteConfig = value; }

    public Analytics.IGameAnalytics GameAnalytics { get => _gameAnalytics ??= new Analytics.LocalGameAnalytics(this); set => _gameAnalytics = value; }

    public Analytics.IAttribution Attribution { get => _attribution ??= new Analytics.LocalAttribution(this); set => _attribution = value; }

    public Analytics.ISocialSdk SocialSdk { get => _social ??= new Analytics.LocalSocialSdk(this); set => _social = value; }

    public Analytics.IGamingServices GamingServices { get => _gamingServices ??= new Analytics.LocalGamingServices(this); set => _gamingServices = value; }

    public Store.IStore Store { get => _store ??= new Store.LocalStore(this); set => _store = value; }

    public Network.INetworkChecks Network { get => _network ??= new Network.LocalNetworkChecks(this); set => _network = value; }

    public void Attach(EngineRuntime runtime)
    {
        Dispatcher = runtime.GetSystem<ServiceDispatcher>();
        Folder = System.IO.Path.Combine(Application.PersistentDataPath, "services");
    }

    /// <summary>A file of the services folder named by the settings: a bare file name only, never a path.</summary>
    internal string SideFile(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name != System.IO.Path.GetFileName(name) || name is "." or "..")
        {
            throw new ArgumentException($"'{name}' is not a plain file name.", nameof(name));
        }

        return System.IO.Path.Combine(Folder, name);
    }

    public void Dispose()
    {
        (_network as IDisposable)?.Dispose();
        _log?.Dispose();
    }
}
