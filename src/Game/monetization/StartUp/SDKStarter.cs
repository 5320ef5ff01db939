using System.Collections;
using Engine;
using Engine.Ui;
using Veskel.OrrinSDK.Internal;
using Veskel.OrrinSDK.Internal.GDPR;

namespace Veskel.OrrinSDK;

/// <summary>
/// Runs the start of the game from the first scene: the splash plays for <see cref="SplashSeconds"/> while the
/// main scene loads behind it with its activation held; then, when the device is online, in a consent region,
/// has not agreed yet and the publisher settings ask for it, the consent popup waits for the player; then the
/// publisher layer's service object is switched on and kept for the rest of the run, and the main scene becomes
/// live. Offline the layer starts right after the splash without waiting on any service. A main scene that cannot
/// load keeps the splash up with the reason in <c>_errorText</c>.
/// </summary>
public sealed class SDKStarter : Behaviour
{
    /// <summary>The build index of the main scene.</summary>
    public const int MainSceneIndex = 1;

    /// <summary>How long the splash shows.</summary>
    public const float SplashSeconds = 4f;

    [Serialized] private GDPR? _gdpr;
    [Serialized] private SceneObject? _orrinSDK;
    [Serialized] private SceneObject? _intro;
    [Serialized] private Label? _errorText;

    private SceneOperation? _asyncOperation;

    /// <summary>The main scene's load, held until the layer is on.</summary>
    public SceneOperation? MainSceneLoad => _asyncOperation;

    public void OnGDPRCompleted() => InitializeOrrinSDK();

    protected override void OnStarted()
    {
        _gdpr?.SceneObject.SetActive(false);
        _intro?.SetActive(false);
        StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        _intro?.SetActive(true);
        Log.Info("[SDKStarter] The splash shows.", this);

        // The main scene is built in the frame its load is asked for, which takes longer than the whole start of
        // the game before it: the splash gets its first frame on the screen first.
        yield return null;
        _asyncOperation = SceneManager.LoadSceneAsync(MainSceneIndex);
        _asyncOperation.AllowActivation = false;
        yield return new WaitSeconds(SplashSeconds);

        // A main scene that could not load leaves the splash up with the reason, never an empty screen.
        if (_asyncOperation?.Error is { } error)
        {
            ShowLoadError(error);
            yield break;
        }

        _intro?.SetActive(false);
        var settings = OrrinSDKSettings.Load();
        if (InternetCheckerController.isNoInternetConnection)
        {
            InitializeOrrinSDK();
            yield break;
        }

        if (_gdpr is not null && CheckGDPRCountry.CheckCountryForGDPR() && !GDPR.IsAlreadyAsked && settings.GDPR)
        {
            // The popup may outlive this scene: it keeps the starter that hears the answer.
            SceneObject.DontDestroyOnLoad(SceneObject);
            _gdpr.OnCompleted += OnGDPRCompleted;
            _gdpr.SceneObject.SetActive(true);
            Log.Info("[SDKStarter] The consent popup shows.", this);
        }
        else
        {
            InitializeOrrinSDK();
        }
    }

    private void ShowLoadError(string error)
    {
        if (_errorText is null)
        {
            return;
        }

        _errorText.Text = "The game could not start: " + error;
        _errorText.SceneObject.SetActive(true);
    }

    private void InitializeOrrinSDK()
    {
        if (_orrinSDK is not null)
        {
            _orrinSDK.SetActive(true);
            SceneObject.DontDestroyOnLoad(_orrinSDK);
        }

        Log.Info("[SDKStarter] The publisher layer is on; the main scene activates.", this);
        if (_asyncOperation is not null)
        {
            _asyncOperation.AllowActivation = true;
        }
    }
}
