/*
 * Simulates an ad service inside the game process, so that loads, shows, rewards and revenue can
 * be played through with overlays. Interstitial and rewarded calls funnel into the shared Load,
 * IsReady and Show, which keep one UnitState per unit id; banners have their own BannerState and
 * are put up or taken down by ApplyBanner. A full-screen advertisement occupies _showing from an
 * accepted Show until Close, and Tick drives its countdown, reward and automatic closing on each
 * loop pass. Most notifications are posted to the host's dispatcher, so callers hear of a result
 * after their call has returned; the reward is raised straight from Tick. A unit must be loaded
 * before it can be shown, and each show uses that load up.
 */
using Engine;
using Engine.Platform;

namespace Services.Ads;

/// <summary>
/// The desktop stand-in for the ad-mediation service. Loads answer after the configured delay (fill or the
/// configured error); a shown interstitial covers the screen and takes all input, with its close button after the
/// lock time; a rewarded advertisement shows a progress bar and a close button, and earns its reward only when
/// the bar is full; the banner is a strip at the bottom (or top) of the screen.
/// </summary>
public sealed class LocalAdMediation : IAdMediation
{
    private const string Service = "ads";
    private readonly ServiceHost _host;
    /// <summary>
    /// Interstitial and rewarded units share this table, keyed by unit id. An entry appears the
    /// first time a load, a show or an extra parameter names the unit, and it stays, so the
    /// debugger can list units that are not loaded.
    /// </summary>
    private readonly Dictionary<string, UnitState> _units = new();
    private readonly Dictionary<string, BannerState> _banners = new();
    /// <summary>
    /// The one slot for a full-screen advertisement, shared by both formats. It is taken as soon as
    /// Show accepts a request, before anything is on screen, and Close frees it; Started tells the
    /// two stages apart.
    /// </summary>
    private FullScreenAd? _showing;
    /// <summary>
    /// Covers the delay between the first InitializeSdk call and its answer, while IsInitialized is
    /// still false, so that a second call in that time does not raise Initialized twice.
    /// </summary>
    private bool _initializing;

    public LocalAdMediation(ServiceHost host)
    {
        _host = host;
        // Tick has to run on each pass of the loop for close buttons, progress bars and rewards to
        // advance. The engine runtime must therefore exist before this object is constructed.
        EngineRuntime.Current.Loop.AddHook(LoopPhase.Input, 0, Tick);
    }

    public string PlatformName => "LocalMediation";

    public bool IsInitialized { get; private set; }

    public bool IsTablet => Settings.IsTablet;

    public event Action? Initialized;

    public AdUnitEvents Interstitial { get; } = new();

    public AdUnitEvents Rewarded { get; } = new();

    public AdUnitEvents Banner { get; } = new();

    public bool HasUserConsent { get; private set; }

    public bool IsAgeRestrictedUser { get; private set; }

    public bool DoNotSell { get; private set; }

    public string? UserId { get; private set; }

    /// <summary>The full-screen advertisement on screen, if any (for tests and the debug panel).</summary>
    public Overlay? ShowingOverlay => _showing?.Overlay;

    /// <summary>
    /// Read through the host at each use instead of being copied, so a value read inside a posted
    /// callback is the one in force when the callback runs, not when the call was made.
    /// </summary>
    private AdSettings Settings => _host.Settings.Ads;

    private CallLog Calls => _host.Log;

    public void SetHasUserConsent(bool hasUserConsent)
    {
        HasUserConsent = hasUserConsent;
        Calls.Call(Service, nameof(SetHasUserConsent), new { hasUserConsent });
    }

    public void SetIsAgeRestrictedUser(bool isAgeRestricted)
    {
        IsAgeRestrictedUser = isAgeRestricted;
        Calls.Call(Service, nameof(SetIsAgeRestrictedUser), new { isAgeRestricted });
    }

    public void SetDoNotSell(bool doNotSell)
    {
        DoNotSell = doNotSell;
        Calls.Call(Service, nameof(SetDoNotSell), new { doNotSell });
    }

    public void SetUserId(string userId)
    {
        UserId = userId;
        Calls.Call(Service, nameof(SetUserId), new { userId });
    }

    public void SetSdkKey(string sdkKey) => Calls.Call(Service, nameof(SetSdkKey), new { sdkKey });

    public void InitializeSdk()
    {
        // Logged before the repeat check, so repeated calls show in the log too. The user id and
        // privacy flags appear as they stand now, which means their setters have to be called
        // earlier to be seen here.
        Calls.Call(Service, nameof(InitializeSdk), new { userId = UserId, hasUserConsent = HasUserConsent, isAgeRestrictedUser = IsAgeRestrictedUser, doNotSell = DoNotSell });
        if (IsInitialized || _initializing)
        {
            return;
        }

        _initializing = true;
        _host.Dispatcher.Post(() =>
        {
            // Set before the event is raised, so a handler that checks IsInitialized already sees
            // true.
            IsInitialized = true;
            Calls.Event(Service, "Initialized");
            Initialized?.Invoke();
        }, Settings.InitializeDelaySeconds);
    }

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, AdFormat.Interstitial);

    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId, AdFormat.Interstitial);

    public void ShowInterstitial(string adUnitId, string? placement = null) => Show(adUnitId, AdFormat.Interstitial, placement);

    public void SetInterstitialLocalExtraParameter(string adUnitId, string key, object? value) => SetExtra(adUnitId, AdFormat.Interstitial, key, value);

    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, AdFormat.Rewarded);

    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId, AdFormat.Rewarded);

    public void ShowRewardedAd(string adUnitId, string? placement = null) => Show(adUnitId, AdFormat.Rewarded, placement);

    public void SetRewardedAdLocalExtraParameter(string adUnitId, string key, object? value) => SetExtra(adUnitId, AdFormat.Rewarded, key, value);

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        Calls.Call(Service, nameof(CreateBanner), new { adUnitId, position = position.ToString() });
        var b = BannerOf(adUnitId);
        b.Created = true;
        b.Position = position;
        // The overlay and its label hold separate rectangles. BannerOf builds both at the bottom,
        // so both have to move here or the text would stay behind when the banner goes to the top.
        b.Overlay.Area = BannerArea(position);
        b.Overlay.Find("label")!.Rect = b.Overlay.Area;
        _host.Dispatcher.Post(() =>
        {
            // Unlike Load, this reads the fill setting when the delay is over. After a failure
            // Loaded is left as it was, so a banner that has not loaded yet stays off screen until
            // another CreateBanner succeeds.
            if (!Settings.Fill)
            {
                Calls.Event(Service, "BannerLoadFailed", new { adUnitId, errorCode = Settings.LoadErrorCode.ToString() });
                Banner.RaiseLoadFailed(adUnitId, new AdError(Settings.LoadErrorCode, "No advertisement to show."));
                return;
            }

            b.Loaded = true;
            Calls.Event(Service, "BannerLoaded", new { adUnitId });
            Banner.RaiseLoaded(adUnitId, Info(adUnitId, AdFormat.Banner, b.Placement, 0));
            // Runs after the Loaded handlers, so a placement change or a HideBanner made in one of
            // them counts before the banner goes up. This call is also what shows a banner whose
            // ShowBanner came before loading finished.
            ApplyBanner(b);
        }, Settings.LoadDelaySeconds);
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        Calls.Call(Service, nameof(SetBannerBackgroundColor), new { adUnitId, color = new[] { color.R, color.G, color.B, color.A } });
        BannerOf(adUnitId).Overlay.Background = color;
    }

    public void SetBannerPlacement(string adUnitId, string? placement)
    {
        Calls.Call(Service, nameof(SetBannerPlacement), new { adUnitId, placement });
        BannerOf(adUnitId).Placement = placement;
    }

    public void SetBannerLocalExtraParameter(string adUnitId, string key, object? value)
    {
        Calls.Call(Service, nameof(SetBannerLocalExtraParameter), new { adUnitId, key, value });
        BannerOf(adUnitId).Extras[key] = value;
    }

    public void ShowBanner(string adUnitId)
    {
        Calls.Call(Service, nameof(ShowBanner), new { adUnitId });
        var b = BannerOf(adUnitId);
        // Records only the wish; ApplyBanner decides whether the banner can go up yet. That lets
        // ShowBanner and CreateBanner come in either order.
        b.WantShown = true;
        ApplyBanner(b);
    }

    public void HideBanner(string adUnitId)
    {
        Calls.Call(Service, nameof(HideBanner), new { adUnitId });
        var b = BannerOf(adUnitId);
        b.WantShown = false;
        ApplyBanner(b);
    }

    public void ShowMediationDebugger()
    {
        Calls.Call(Service, nameof(ShowMediationDebugger));
        // The text is put together when the posted action runs and is not refreshed afterwards, so
        // the screen shows the state at opening until it is closed and opened again.
        _host.Dispatcher.Post(() =>
        {
            var registry = OverlayRegistry.Current;
            var lines = new List<string>
            {
                $"Initialized: {IsInitialized}   User: {UserId ?? "-"}",
                $"Consent: {HasUserConsent}   Age restricted: {IsAgeRestrictedUser}   Do not sell: {DoNotSell}",
                $"Network: {Settings.NetworkName}   Fill: {Settings.Fill}",
            };
            foreach (var (unit, u) in _units)
            {
                lines.Add($"{u.Format} {unit}: {(u.Loaded ? "ready" : u.Loading ? "loading" : "not loaded")}");
            }

            foreach (var (unit, b) in _banners)
            {
                lines.Add($"Banner {unit}: {(b.Loaded ? "loaded" : b.Created ? "loading" : "not created")}, {(b.WantShown ? "shown" : "hidden")}");
            }

            // The order values rank the overlays of this class: 10 for banners, 100 for
            // full-screen advertisements and 150 for this screen.
            var o = new Overlay("mediation-debugger", OverlayRect.FullScreen, new Color(0.97f, 0.97f, 0.97f), blocksInput: true, order: 150);
            o.Add(OverlayElementKind.Label, "title", new OverlayRect(0.05f, 0.88f, 0.7f, 0.06f), "Mediation debugger").TextSize = 0.035f;
            o.Add(OverlayElementKind.Label, "state", new OverlayRect(0.05f, 0.3f, 0.9f, 0.55f), string.Join("\n", lines)).TextSize = 0.022f;
            o.Add(OverlayElementKind.Button, "close", new OverlayRect(0.8f, 0.9f, 0.15f, 0.06f), "Close").Color = new Color(0.85f, 0.85f, 0.85f);
            o.Clicked = id =>
            {
                if (id == "close")
                {
                    registry.Hide(o);
                }
            };
            registry.Show(o);
        });
    }

    /// <summary>The banner's overlay, or null before the game named the unit.</summary>
    public Overlay? BannerOverlay(string adUnitId) => _banners.TryGetValue(adUnitId, out var b) ? b.Overlay : null;

    /// <summary>
    /// Brings the overlay in line with the three flags. ShowBanner, HideBanner and the load
    /// callback call it after changing a flag, and repeating it without a change has no further
    /// effect.
    /// </summary>
    private void ApplyBanner(BannerState b)
    {
        var registry = OverlayRegistry.Current;
        bool show = b.WantShown && b.Created && b.Loaded;
        if (show && !registry.IsShowing(b.Overlay))
        {
            registry.Show(b.Overlay);
            // Revenue is paid once per banner unit, at its first appearance. Hiding and showing it
            // again, or creating it again, pays nothing more because PaidOnce is not reset.
            if (!b.PaidOnce)
            {
                b.PaidOnce = true;
                var info = Info(b.UnitId, AdFormat.Banner, b.Placement, Settings.RevenuePerImpression);
                _host.Dispatcher.Post(() =>
                {
                    Calls.Event(Service, "BannerRevenuePaid", info);
                    Banner.RaiseRevenuePaid(b.UnitId, info);
                });
            }
        }
        else if (!show)
        {
            registry.Hide(b.Overlay);
        }
    }

    /// <summary>
    /// Gets or builds the state of a banner, so colour, placement, extras and visibility can be set
    /// before CreateBanner. A new one starts black, at the bottom and with Created false, which
    /// keeps it off screen.
    /// </summary>
    private BannerState BannerOf(string unit)
    {
        if (!_banners.TryGetValue(unit, out var b))
        {
            b = new BannerState(unit, new Overlay("banner:" + unit, BannerArea(BannerPosition.BottomCenter), Color.Black, blocksInput: false, order: 10));
            var label = b.Overlay.Add(OverlayElementKind.Label, "label", BannerArea(BannerPosition.BottomCenter), "Advertisement");
            label.TextColor = Color.White;
            b.Overlay.Clicked = _ =>
            {
                // Taken at the moment of the click, so the event carries the placement in force
                // then even if it changes before the posted notification runs.
                var info = Info(unit, AdFormat.Banner, b.Placement, 0);
                _host.Dispatcher.Post(() =>
                {
                    Calls.Event(Service, "BannerClicked", new { adUnitId = unit });
                    Banner.RaiseClicked(unit, info);
                });
            };
            _banners[unit] = b;
        }

        return b;
    }

    private OverlayRect BannerArea(BannerPosition position)
    {
        float h = IsTablet ? 0.07f : 0.05f;
        // Rectangles are fractions of the screen with y counted from the bottom. On a phone h is
        // 0.05, so a top banner starts at y = 0.95 and a bottom one at 0; on a tablet h is 0.07
        // and the top one starts at 0.93.
        return new OverlayRect(0f, position == BannerPosition.TopCenter ? 1f - h : 0f, 1f, h);
    }

    /// <summary>
    /// Anything but Interstitial maps to Rewarded. Its callers pass only those two formats; banner
    /// code raises on Banner directly.
    /// </summary>
    private AdUnitEvents EventsOf(AdFormat format) => format == AdFormat.Interstitial ? Interstitial : Rewarded;

    /// <summary>
    /// The first call that names a unit fixes its Format. Later calls get the same state back
    /// whatever format they pass, and IsReady compares the format before it reports a unit as
    /// ready.
    /// </summary>
    private UnitState UnitOf(string unit, AdFormat format)
    {
        if (!_units.TryGetValue(unit, out var u))
        {
            u = new UnitState(format);
            _units[unit] = u;
        }

        return u;
    }

    private void SetExtra(string unit, AdFormat format, string key, object? value)
    {
        Calls.Call(Service, format == AdFormat.Interstitial ? nameof(SetInterstitialLocalExtraParameter) : nameof(SetRewardedAdLocalExtraParameter), new { adUnitId = unit, key, value });
        // The last value set for a key wins and stays with the unit across loads. Load writes
        // these extras to the log; they do not affect whether it fills.
        UnitOf(unit, format).Extras[key] = value;
    }

    private void Load(string unit, AdFormat format)
    {
        var u = UnitOf(unit, format);
        Calls.Call(Service, format == AdFormat.Interstitial ? nameof(LoadInterstitial) : nameof(LoadRewardedAd), new { adUnitId = unit, localExtraParameters = u.Extras });
        // A unit holds at most one loaded advertisement. Asking again while it is loading or
        // loaded is logged but starts nothing and raises no further Loaded or LoadFailed.
        if (u.Loaded || u.Loading)
        {
            return;
        }

        u.Loading = true;
        // Fill and error code are fixed when the load is requested, so changing the settings
        // during the delay affects only later loads.
        var fill = Settings.Fill;
        var code = Settings.LoadErrorCode;
        _host.Dispatcher.Post(() =>
        {
            // Cleared before any handler runs, so a LoadFailed handler can call Load again at once
            // and not be turned away as already loading.
            u.Loading = false;
            var events = EventsOf(format);
            if (!fill)
            {
                Calls.Event(Service, format + "LoadFailed", new { adUnitId = unit, errorCode = code.ToString() });
                events.RaiseLoadFailed(unit, new AdError(code, "No advertisement to show."));
                return;
            }

            // Set before Loaded is raised, so a handler may show the unit straight away.
            u.Loaded = true;
            var info = Info(unit, format, null, 0);
            Calls.Event(Service, format + "Loaded", info);
            events.RaiseLoaded(unit, info);
        }, Settings.LoadDelaySeconds);
    }

    /// <summary>
    /// Looks the unit up without creating it: an unknown id is simply not ready and leaves no entry
    /// behind.
    /// </summary>
    private bool IsReady(string unit, AdFormat format) => _units.TryGetValue(unit, out var u) && u.Format == format && u.Loaded;

    private void Show(string unit, AdFormat format, string? placement)
    {
        Calls.Call(Service, format == AdFormat.Interstitial ? nameof(ShowInterstitial) : nameof(ShowRewardedAd), new { adUnitId = unit, placement });
        var u = UnitOf(unit, format);
        var events = EventsOf(format);
        // This one record, with the placement and the revenue per impression, goes with all
        // notifications of this show, from Displayed or DisplayFailed through to Hidden. Loaded
        // events carry a revenue of 0 instead.
        var info = Info(unit, format, placement, Settings.RevenuePerImpression);
        // The first matching reason wins. With an advertisement already up, an unloaded unit
        // reports FullscreenAdAlreadyShowing and not AdNotReady, and the configured display
        // failure applies only to a show that would otherwise succeed.
        AdErrorCode? failure = _showing is not null ? AdErrorCode.FullscreenAdAlreadyShowing
            : !u.Loaded ? AdErrorCode.AdNotReady
            : Settings.DisplayFails ? Settings.DisplayErrorCode
            : null;
        if (failure is { } code)
        {
            // A configured display failure uses up the loaded advertisement, so the unit must be
            // loaded again. A show refused because another is up leaves the load intact for a
            // later try.
            if (code != AdErrorCode.AdNotReady && code != AdErrorCode.FullscreenAdAlreadyShowing)
            {
                u.Loaded = false;
            }

            _host.Dispatcher.Post(() =>
            {
                Calls.Event(Service, format + "DisplayFailed", new { adUnitId = unit, errorCode = code.ToString() });
                events.RaiseDisplayFailed(unit, new AdError(code, "The advertisement could not be shown."), info);
            });
            return;
        }

        // The load is spent when the show is accepted, not when the player closes it, so the next
        // one can already be loaded while this one is on screen.
        u.Loaded = false;
        var ad = new FullScreenAd(unit, format, info, BuildOverlay(format));
        // Taken before the post, so a second Show made before the overlay appears is refused.
        _showing = ad;
        ad.Overlay.Clicked = id => OnOverlayClicked(ad, id);
        _host.Dispatcher.Post(() =>
        {
            if (_showing != ad)
            {
                return;
            }

            // The lock and reward times count from the moment the overlay goes up, not from the
            // Show call. Tick and the click handler ignore the advertisement until Started is set.
            ad.ShownAt = Time.UnscaledElapsed;
            ad.Started = true;
            OverlayRegistry.Current.Show(ad.Overlay);
            Calls.Event(Service, format + "Displayed", info);
            events.RaiseDisplayed(unit, info);
            Calls.Event(Service, format + "RevenuePaid", info);
            events.RaiseRevenuePaid(unit, info);
        });
    }

    private static Overlay BuildOverlay(AdFormat format)
    {
        bool rewarded = format == AdFormat.Rewarded;
        var o = new Overlay(rewarded ? "rewarded" : "interstitial", OverlayRect.FullScreen, new Color(0.12f, 0.14f, 0.2f), blocksInput: true, order: 100);
        var title = o.Add(OverlayElementKind.Label, "title", new OverlayRect(0.05f, 0.55f, 0.9f, 0.15f), rewarded ? "Rewarded advertisement" : "Advertisement");
        title.TextColor = Color.White;
        title.TextSize = 0.04f;
        var status = o.Add(OverlayElementKind.Label, "status", new OverlayRect(0.05f, 0.42f, 0.9f, 0.08f));
        status.TextColor = new Color(0.85f, 0.85f, 0.85f);
        if (rewarded)
        {
            var bar = o.Add(OverlayElementKind.ProgressBar, "progress", new OverlayRect(0.1f, 0.35f, 0.8f, 0.03f));
            bar.Color = new Color(0.2f, 0.8f, 0.3f);
        }

        var close = o.Add(OverlayElementKind.Button, "close", new OverlayRect(0.8f, 0.9f, 0.15f, 0.06f), "Close");
        close.Color = new Color(0.9f, 0.9f, 0.9f);
        // A rewarded advertisement can be closed from the start, at the cost of the reward if the
        // bar is not full. An interstitial's button stays hidden until Tick finds the lock time
        // over.
        close.Visible = rewarded;
        return o;
    }

    private void OnOverlayClicked(FullScreenAd ad, string id)
    {
        if (_showing != ad || !ad.Started)
        {
            return;
        }

        // Only the close button ends the advertisement. A click reported with any other id counts
        // as pressing the advertisement itself and leaves it open.
        if (id == "close")
        {
            Close(ad);
            return;
        }

        var events = EventsOf(ad.Format);
        _host.Dispatcher.Post(() =>
        {
            Calls.Event(Service, ad.Format + "Clicked", ad.Info);
            events.RaiseClicked(ad.Unit, ad.Info);
        });
    }

    private void Close(FullScreenAd ad)
    {
        // Freed before Hidden is posted, so a Hidden handler can show the next advertisement
        // immediately. It also stops Tick for this one, so Rewarded no longer changes and the
        // logged value is final.
        _showing = null;
        OverlayRegistry.Current.Hide(ad.Overlay);
        var events = EventsOf(ad.Format);
        _host.Dispatcher.Post(() =>
        {
            Calls.Event(Service, ad.Format + "Hidden", new { adUnitId = ad.Unit, rewarded = ad.Rewarded });
            events.RaiseHidden(ad.Unit, ad.Info);
        });
    }

    private void Tick()
    {
        if (_showing is not { Started: true } ad)
        {
            return;
        }

        double elapsed = Time.UnscaledElapsed - ad.ShownAt;
        var status = ad.Overlay.Find("status")!;
        if (ad.Format == AdFormat.Interstitial)
        {
            double left = Settings.InterstitialLockSeconds - elapsed;
            var close = ad.Overlay.Find("close")!;
            close.Visible = left <= 0;
            // Rounded up so the countdown does not read 0 while the button is still hidden: with a
            // lock of 5 s and 3.2 s gone, 1.8 s are left and the text says 2 s.
            status.Text = left > 0 ? $"You can close this in {Math.Ceiling(left):0} s" : "";
        }
        else
        {
            // The lower limit keeps the division below valid when the configured length is zero or
            // negative; the bar then fills almost at once.
            double length = Math.Max(0.001, Settings.RewardedSeconds);
            // With a length of 10 s and 4.3 s elapsed the bar stands at 0.43 and the text says 6
            // s; past 10 s it stays at 1.
            float fill = (float)Math.Clamp(elapsed / length, 0, 1);
            ad.Overlay.Find("progress")!.Fill = fill;
            status.Text = fill < 1f ? $"Reward in {Math.Ceiling(length - elapsed):0} s" : "Reward earned";
            if (fill >= 1f && !ad.Rewarded)
            {
                // The bar stays full until the player closes, so this flag keeps later ticks from
                // granting the reward again. It is set before the handlers run.
                ad.Rewarded = true;
                var reward = new AdReward(Settings.RewardLabel, Settings.RewardAmount);
                Calls.Event(Service, "RewardedRewardReceived", new { adUnitId = ad.Unit, reward.Label, reward.Amount });
                Rewarded.RaiseRewardReceived(ad.Unit, reward, ad.Info);
            }
        }

        // No value means the player has to close it. The check follows the reward step, so when
        // both fall due in one tick the reward comes before Hidden; a shorter time closes a
        // rewarded advertisement without reward. The last condition skips the close if a reward
        // handler has already changed what is showing.
        if (Settings.AutoCloseSeconds is { } auto && elapsed >= auto && _showing == ad)
        {
            Close(ad);
        }
    }

    private AdInfo Info(string unit, AdFormat format, string? placement, double revenue) => new(unit, format, Settings.NetworkName, placement, revenue);

    private sealed class UnitState(AdFormat format)
    {
        public AdFormat Format { get; } = format;

        public bool Loaded { get; set; }

        public bool Loading { get; set; }

        public Dictionary<string, object?> Extras { get; } = new();
    }

    private sealed class BannerState(string unitId, Overlay overlay)
    {
        public string UnitId { get; } = unitId;

        public Overlay Overlay { get; } = overlay;

        public bool Created { get; set; }

        public bool Loaded { get; set; }

        public bool WantShown { get; set; }

        public bool PaidOnce { get; set; }

        public BannerPosition Position { get; set; }

        public string? Placement { get; set; }

        public Dictionary<string, object?> Extras { get; } = new();
    }

    private sealed class FullScreenAd(string unit, AdFormat format, AdInfo info, Overlay overlay)
    {
        public string Unit { get; } = unit;

        public AdFormat Format { get; } = format;

        public AdInfo Info { get; } = info;

        public Overlay Overlay { get; } = overlay;

        public double ShownAt { get; set; }

        public bool Started { get; set; }

        public bool Rewarded { get; set; }
    }
}
