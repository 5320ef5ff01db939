using System.Collections;
using Ads;
using Data;
using Data.Analytics;
using Engine;
using Engine.Ui;
using Profile;
using R3;
using SignalsFramework;

namespace UI;

/// <summary>
/// The two-button reward widget: while the player has no Skipits a button asks for a rewarded video, otherwise a
/// button pays one Skipit. Either way <see cref="ReceiveReward"/> is raised once per granted reward and the owner
/// grants it. The visible button follows the Skipits whenever the widget's object is active.
/// </summary>
/// <remarks>
/// A video asked for stays pending until its request reports back (rewarded, closed or failed) or the widget's
/// object is switched off; the ad button does nothing meanwhile, so a quick second press asks for no second video.
/// </remarks>
public sealed class RewardPlacement : Behaviour
{
    public const float AdRequestDelay = 0.05f;

    [Serialized] private Button? _adButton;
    [Serialized] private RVShowReason _adReason;
    [Serialized] private Button? _skipitButton;

    public readonly Subject<Unit> ReceiveReward = new();

    private SerialDisposable? _skipitsChangesSub;

    // Bound to this component's life, so a world thrown away without callbacks still lets go of the hub.
    private SerialDisposable SkipitsEvents => _skipitsChangesSub ??= new SerialDisposable().AddTo(this);

    private int _requestSerial;
    private bool _requestPending;

    /// <summary>Set by <see cref="Show"/> and <see cref="Hide"/> (and by owners that show the buttons themselves).</summary>
    public bool IsShown { get; set; }

    /// <summary>A rewarded video was asked for and has not reported back yet.</summary>
    public bool IsRequestPending => _requestPending;

    public RVShowReason AdReason => _adReason;

    public void Show()
    {
        IsShown = true;
        Revise();
    }

    public void Hide()
    {
        IsShown = false;
        SetButton(_adButton, false);
        SetButton(_skipitButton, false);
    }

    /// <summary>Shows the ad button while the player has no Skipits, the Skipit button otherwise.</summary>
    public void Revise()
    {
        bool noSkipits = PlayerProfile.Skipits <= 0;
        SetButton(_adButton, noSkipits);
        SetButton(_skipitButton, !noSkipits);
    }

    protected override void OnCreated()
    {
        _adButton?.OnClick.Subscribe(_ => OnAdButton()).AddTo(this);
        _skipitButton?.OnClick.Subscribe(_ => OnSkipitButton()).AddTo(this);
    }

    protected override void OnEnabled()
    {
        Revise();
        SkipitsEvents.Disposable = Hub.SkipitsChanged.Subscribe(_ => Revise());
    }

    protected override void OnDisabled()
    {
        _skipitsChangesSub?.Disposable = null;

        // The delayed request stops with the object; a request already sent no longer holds the button.
        _requestPending = false;
        _requestSerial++;
    }

    private void OnAdButton()
    {
        if (_requestPending || !IsActiveAndEnabled)
        {
            return;
        }

        _requestPending = true;
        StartRoutine(RequestVideo(++_requestSerial));
    }

    private IEnumerator RequestVideo(int serial)
    {
        yield return new WaitSeconds(AdRequestDelay);
        if (serial != _requestSerial)
        {
            yield break;
        }

        bool rewarded = false;
        void Rewarded()
        {
            if (rewarded || serial != _requestSerial)
            {
                return;
            }

            rewarded = true;
            _requestPending = false;
            ReceiveReward.OnNext(Unit.Default);
        }

        void Ended()
        {
            if (serial == _requestSerial)
            {
                _requestPending = false;
            }
        }

        Hub.ShowRewardedVideo.Fire(new RewardedVideoAdRequest(_adReason, Ended, Rewarded, Ended, false, null));

        // A request that nobody hears never reports back.
        if (!Hub.ShowRewardedVideo.HasSubscribers)
        {
            Ended();
        }
    }

    private void OnSkipitButton()
    {
        if (PlayerProfile.Skipits <= 0)
        {
            return;
        }

        PlayerProfile.Skipits--;
        ReceiveReward.OnNext(Unit.Default);
    }

    private static void SetButton(Button? button, bool visible)
    {
        if (button is { IsDestroyed: false })
        {
            button.SceneObject.SetActive(visible);
        }
    }
}
