/*
 * Simulates the start-up of a social SDK and of the gaming services, with settings deciding delay
 * and success. Each call is logged at once, and its outcome is posted to host.Dispatcher, which
 * runs it on the main thread in a later frame. ActivateApp shows its covering screen only after
 * Initialize has succeeded, and raises GameVisibilityChanged around it.
 */
using Engine;
using Engine.Platform;

namespace Services.Analytics;

/// <summary>
/// The social-platform SDK: initialise (the callback runs later; <see cref="IsInitialized"/> then tells whether it
/// worked), report an app activation, and a notice whenever its own screens cover the game (false) or leave it (true).
/// </summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    event Action<bool>? GameVisibilityChanged;

    void Initialize(Action? onInitialized);

    void ActivateApp();
}

public sealed class LocalSocialSdk(ServiceHost host) : ISocialSdk
{
    private const string Service = "social";
    /// <summary>
    /// Non-null from the ActivateApp call that starts a cover until that cover is hidden, which
    /// allows one cover at a time.
    /// </summary>
    private Overlay? _cover;

    public bool IsInitialized { get; private set; }

    public event Action<bool>? GameVisibilityChanged;

    public void Initialize(Action? onInitialized)
    {
        host.Log.Call(Service, nameof(Initialize));
        var s = host.Settings.Social;
        host.Dispatcher.Post(() =>
        {
            // The flag is set before the callback runs, and the callback runs on failure too, so
            // it must read IsInitialized to learn the outcome.
            IsInitialized = !s.InitializeFails;
            host.Log.Event(Service, "Initialized", new { succeeded = IsInitialized });
            onInitialized?.Invoke();
        }, s.InitializeDelaySeconds);
    }

    public void ActivateApp()
    {
        host.Log.Call(Service, nameof(ActivateApp), new { initialized = IsInitialized });
        double cover = host.Settings.Social.CoverSecondsOnActivate;
        if (!IsInitialized || cover <= 0 || _cover is not null)
        {
            return;
        }

        var overlay = new Overlay("social", OverlayRect.FullScreen, new Color(0.23f, 0.35f, 0.6f), blocksInput: true, order: 90);
        var label = overlay.Add(OverlayElementKind.Label, "label", new OverlayRect(0.05f, 0.45f, 0.9f, 0.1f), "Social platform");
        label.TextColor = Color.White;
        // Set before posting, so a second ActivateApp in the same frame returns early instead of
        // stacking another overlay.
        _cover = overlay;
        host.Dispatcher.Post(() =>
        {
            OverlayRegistry.Current.Show(overlay);
            host.Log.Event(Service, "GameVisibilityChanged", new { isGameShown = false });
            GameVisibilityChanged?.Invoke(false);
            // Posting the hide from inside the show starts the delay when the cover appears: with
            // a cover of 2, it stays at least 2 seconds.
            host.Dispatcher.Post(() =>
            {
                OverlayRegistry.Current.Hide(overlay);
                // Cleared before the event is raised, so a handler may call ActivateApp again and
                // get a new cover.
                _cover = null;
                host.Log.Event(Service, "GameVisibilityChanged", new { isGameShown = true });
                GameVisibilityChanged?.Invoke(true);
            }, cover);
        });
    }
}

/// <summary>Options of the gaming services' start-up.</summary>
public sealed class InitializationOptions
{
    public string EnvironmentName { get; private set; } = "production";

    /// <summary>
    /// Changes this instance and returns it, so calls can be chained.
    /// </summary>
    public InitializationOptions SetEnvironmentName(string name)
    {
        EnvironmentName = name;
        return this;
    }
}

public enum ServicesInitializationState
{
    Uninitialized,
    Initializing,
    Initialized,
}

/// <summary>The gaming services' start-up failed.</summary>
public sealed class ServicesInitializationException(string message) : Exception(message);

/// <summary>The gaming services behind the store: one asynchronous start-up with an environment name, which can fail with a message.</summary>
public interface IGamingServices
{
    ServicesInitializationState State { get; }

    /// <summary>Ends on the main thread; faults with <see cref="ServicesInitializationException"/> when it fails.</summary>
    Task InitializeAsync(InitializationOptions options);
}

public sealed class LocalGamingServices(ServiceHost host) : IGamingServices
{
    public ServicesInitializationState State { get; private set; }

    public Task InitializeAsync(InitializationOptions options)
    {
        host.Log.Call("gamingServices", nameof(InitializeAsync), new { environmentName = options.EnvironmentName });
        var s = host.Settings.GamingServices;
        var done = new TaskCompletionSource();
        // Set within the call, so State reads Initializing until the posted callback runs.
        State = ServicesInitializationState.Initializing;
        host.Dispatcher.Post(() =>
        {
            if (s.InitializeFails)
            {
                // State is settled before the task ends, on both paths, so code awaiting the task
                // sees the final value; failure goes back to Uninitialized.
                State = ServicesInitializationState.Uninitialized;
                host.Log.Event("gamingServices", "InitializationFailed", new { message = s.FailureMessage });
                done.SetException(new ServicesInitializationException(s.FailureMessage));
                return;
            }

            State = ServicesInitializationState.Initialized;
            host.Log.Event("gamingServices", "Initialized");
            done.SetResult();
        }, s.DelaySeconds);
        return done.Task;
    }
}
