/*
 * Runs the real start-up scene and checks the order and times in which the splash, consent popup,
 * publisher layer and main scene appear. `Start` sets region, network and settings and looks up
 * the objects to watch, without stepping a frame. `Run` then steps frames, advances `_clock` and
 * adds an event whenever a watched state changes, and the tests compare those events with the
 * expected list. `Start` must come before `Run`, and again after a reboot, because the watched
 * objects belong to one start.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Platform;
using Engine.Ui;
using Services;
using Veskel.OrrinSDK;
using Veskel.OrrinSDK.Internal;
using Veskel.OrrinSDK.Internal.GDPR;
using Veskel.OrrinSDK.Internal.Intro;

namespace Game.Tests.monetization;

/// <summary>
/// The game started from its first scene: the splash, the consent popup when it is due, the publisher layer and the
/// main scene, read as a log of what became visible or live and when. "Online" is a web server on 127.0.0.1 that
/// answers the connectivity probe and the country request.
/// </summary>
public sealed class StartUpSceneTests : GameTest
{
    private const float Dt = 1f / 60f;
    private readonly List<(string What, double At)> _events = new();
    /// <summary>
    /// Stays null until the first online start, then serves later starts of the same test as well.
    /// </summary>
    private LoopbackWeb? _web;
    /// <summary>
    /// Simulated seconds since the last `Start`, advanced by hand with the stepped frames and
    /// independent of real time.
    /// </summary>
    private double _clock;
    private Watched _watched;

    public StartUpSceneTests()
        : base("StartUp")
    {
    }

    /// <summary>
    /// The objects followed during one start and the state last noted for them. The flags begin as
    /// false, so whatever shows in the first frame is noted as turning on.
    /// </summary>
    private struct Watched
    {
        public SceneObject Splash, Consent, Layer;
        public bool SplashOn, ConsentOn, LayerOn, MainLive;
    }

    /// <summary>
    /// The popup is due in just one of these rows: online, in France, with the switch on and no
    /// earlier agreement. That row ends at "consent on", because nobody agrees and the game goes no
    /// further.
    /// </summary>
    public static TheoryData<bool, string, bool, bool, string[]> Starts => new()
    {
        // Offline the layer starts right after the splash, whatever the region.
        { false, "FR", true, false, ["splash on", "splash off", "layer on", "main live"] },
        { true, "FR", true, false, ["splash on", "splash off", "consent on"] },
        { true, "US", true, false, ["splash on", "splash off", "layer on", "main live"] },
        { true, "FR", false, false, ["splash on", "splash off", "layer on", "main live"] },
        { true, "DE", true, true, ["splash on", "splash off", "layer on", "main live"] },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_splash_then_the_consent_when_due_then_the_layer_and_the_main_scene(bool online, string country, bool consentSwitch, bool agreedBefore, string[] expected)
    {
        Start(online, country, consentSwitch);
        if (agreedBefore)
        {
            // Saved after `Start` but before the first frame, so the starter already finds the
            // agreement when it runs.
            Preferences.SetInt(GDPR.SaveName, 1);
        }

        Run(SDKStarter.SplashSeconds + 3);

        Assert.Equal(expected, _events.Select(e => e.What));
        Assert.Equal(Dt, At("splash on"), 3);
        Assert.Equal(SDKStarter.SplashSeconds, At("splash off") - At("splash on"), 1);
        // The row that stops at the popup has no layer event, and `At` would throw for it.
        if (expected.Contains("layer on"))
        {
            // Nothing is waited on: the layer is on and the main scene live in the frame the splash ends.
            Assert.Equal(At("splash off"), At("layer on"), 3);
            Assert.Equal(At("layer on"), At("main live"), 3);
            Assert.Same(SceneManager.PersistentScene, _watched.Layer.Scene);
            Assert.Null(SceneManager.GetSceneByName("StartUp"));
        }
    }

    [Fact]
    public void The_main_scene_loads_behind_the_splash_and_waits_there()
    {
        Start(online: false, "US", consentSwitch: true);
        Run(1);

        var load = SceneObject.FindFirst<SDKStarter>()!.MainSceneLoad!;
        // The load stands at 0.9 and isn't done: the scene is prepared but not yet live, which the
        // missing "Main" scene confirms.
        Assert.Equal((0.9f, false), (load.Progress, load.IsDone));
        Assert.Null(SceneManager.GetSceneByName("Main"));
        Assert.False(_watched.Layer.ActiveSelf);
    }

    [Fact]
    public void In_France_the_game_waits_for_the_agreement_which_is_asked_once_per_installation()
    {
        Start(online: true, "FR", consentSwitch: true);
        // Five seconds past the splash without a click, to show that waiting alone doesn't let the
        // game go on.
        Run(SDKStarter.SplashSeconds + 5);
        Assert.Equal(["splash on", "splash off", "consent on"], _events.Select(e => e.What));
        var load = SceneObject.FindFirst<SDKStarter>()!.MainSceneLoad!;
        Assert.Equal((0.9f, false), (load.Progress, load.IsDone));

        var popup = _watched.Consent.Transform;
        Assert.Equal("Welcome to Elemental Hands!", popup.Find("Window/App Name")!.SceneObject.GetComponent<Label>()!.Text);
        Assert.Same(OrrinSDKSettings.Load().appIcon, popup.Find("Window/Icon")!.SceneObject.GetComponent<Image>()!.Sprite);

        // The links of the text open their pages; the popup stays.
        var links = popup.Find("Window/Links")!.SceneObject.GetComponent<Label>()!;
        foreach (var id in new[] { "https://elementalhands.example/privacy", "https://elementalhands.example/terms" })
        {
            Click(PointOnLink(links, id));
        }

        Assert.Equal(["https://elementalhands.example/privacy", "https://elementalhands.example/terms"], Application.OpenedUrls);
        Assert.Equal(3, _events.Count);

        double agreed = _clock;
        Click(Centre((RectTransform)popup.Find("Window/Agree")!));
        Run(1);
        Assert.Equal(["splash on", "splash off", "consent on", "layer on", "consent off", "main live"], _events.Select(e => e.What));
        // The click takes two frames and the next `Run` notes changes after one more, so the layer
        // is noted three frames after `agreed` at the earliest. The bound therefore allows no
        // extra delay.
        Assert.InRange(At("layer on") - agreed, 0, 3 * Dt);
        Assert.Contains("\"GDPR\"", File.ReadAllText(Preferences.FilePath), StringComparison.Ordinal);

        // The next start, on the same installation, goes straight on.
        _events.Clear();
        Reboot();
        Start(online: true, "FR", consentSwitch: true);
        Run(SDKStarter.SplashSeconds + 1);
        Assert.Equal(["splash on", "splash off", "layer on", "main live"], _events.Select(e => e.What));
    }

    [Fact]
    public void The_autoplay_driver_agrees_and_plays_on()
    {
        Start(online: true, "FR", consentSwitch: true);
        // The test itself never clicks here, so the agreement can come only from the driver.
        Autoplay.AutoplayDriver.Start();
        Run(SDKStarter.SplashSeconds + 2);
        Assert.Equal(["splash on", "splash off", "consent on", "layer on", "consent off", "main live"], _events.Select(e => e.What));
    }

    private void Start(bool online, string country, bool consentSwitch)
    {
        _clock = 0;
        // The device region is set to the same country that the web server reports, so the two
        // sources agree.
        Application.DeviceRegion = Region.FromCode(country);
        if (online)
        {
            _web ??= new LoopbackWeb(country);
            ServiceHost.Current.Settings.Network.ProbeUrl = _web.ProbeUrl;
            ServiceHost.Current.Settings.Network.GeolocationUrl = _web.CountryUrl;
        }

        if (!consentSwitch)
        {
            var settings = OrrinSDKSettings.Load();
            // Replaces the settings with a new object that carries over just the studio logo
            // switch and the icon. What else the loaded settings hold falls back to the class
            // defaults.
            OrrinSDKSettings.Replace(new OrrinSDKSettings { GDPR = false, StudioLogo = settings.StudioLogo, appIcon = settings.appIcon });
        }

        // Looked up before the first frame, while the layer is still a root of the first scene; it
        // later moves to the persistent scene. Inactive objects are included, since the popup
        // isn't showing yet.
        _watched = new Watched
        {
            Splash = SceneObject.FindFirst<IntroAnimationController>(includeInactive: true)!.SceneObject,
            Consent = SceneObject.FindFirst<GDPR>(includeInactive: true)!.SceneObject,
            Layer = FirstScene!.Roots.Single(r => r.Name == "OrrinSDK"),
        };
    }

    /// <summary>Runs frames for <paramref name="seconds"/>, noting each change of what shows; online, the answers of the web are let in while they are due.</summary>
    private void Run(double seconds)
    {
        // The small margin absorbs the rounding of many added frame times, which could otherwise
        // cost an extra frame.
        for (double end = _clock + seconds; _clock < end - 1e-6;)
        {
            // The web answers in real time while frames are simulated, so real pauses let the
            // region arrive before the splash ends. They stop once the region is known, or one
            // simulated second before the end, so a missing answer can't hang the test.
            if (_web is not null && RegionIdentifier.region is null && _clock < SDKStarter.SplashSeconds - 1)
            {
                Thread.Sleep(20);
            }

            Step(1, Dt);
            _clock += Dt;
            // The order of these calls fixes the order of events within one frame: "layer on" is
            // listed before "consent off" when both happen together. Splash and popup may be
            // destroyed by then, which is checked before they are read.
            Note(ref _watched.SplashOn, !_watched.Splash.IsDestroyed && _watched.Splash.ActiveInHierarchy, "splash");
            Note(ref _watched.LayerOn, _watched.Layer.ActiveInHierarchy, "layer");
            Note(ref _watched.ConsentOn, !_watched.Consent.IsDestroyed && _watched.Consent.ActiveInHierarchy, "consent");
            if (!_watched.MainLive && SceneManager.GetSceneByName("Main") is not null)
            {
                _watched.MainLive = true;
                _events.Add(("main live", _clock));
            }
        }
    }

    /// <summary>
    /// Adds an event only when the state differs from the last one noted. The state is passed by
    /// reference so that the watched flag itself is updated; a splash going from false to true
    /// gives one "splash on", and further visible frames give nothing.
    /// </summary>
    private void Note(ref bool state, bool now, string what)
    {
        if (now != state)
        {
            state = now;
            _events.Add((what + (now ? " on" : " off"), _clock));
        }
    }

    /// <summary>
    /// Time of the first event with that name; throws if there is none.
    /// </summary>
    private double At(string what) => _events.First(e => e.What == what).At;

    /// <summary>
    /// Press and release fall in separate frames so that the input sees both. These frames advance
    /// the clock but note no events; the next `Run` picks up the changes.
    /// </summary>
    private void Click(Vector2 point)
    {
        var input = new ScriptedInput();
        input.MouseDown(point);
        Step(1, Dt);
        input.MouseUp();
        Step(1, Dt);
        _clock += 2 * Dt;
    }

    /// <summary>
    /// Averages two opposite corners: (10, 20) and (30, 60) give (20, 40).
    /// </summary>
    private static Vector2 Centre(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    /// <summary>A screen point over the link <paramref name="id"/>, found along the label's middle line.</summary>
    private static Vector2 PointOnLink(Label label, string id)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        label.RectTransform.GetWorldCorners(corners);
        float y = (corners[0].Y + corners[2].Y) / 2f;
        // Scans from the left in steps of 2 and returns a point 4 further right than the first
        // hit, so that the click lands inside the link and not on its edge. A hit at x = 100 gives
        // 104.
        for (float x = corners[0].X; x < corners[2].X; x += 2f)
        {
            if (label.FindLinkId(new Vector2(x, y), null) == id)
            {
                return new Vector2(x + 4f, y);
            }
        }

        throw new InvalidOperationException($"no link {id} on the label");
    }

    protected override void Dispose(bool disposing)
    {
        // Null in tests that ran offline only.
        _web?.Dispose();
        base.Dispose(disposing);
    }
}
