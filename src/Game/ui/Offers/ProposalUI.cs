using Data.Analytics;
using Engine;
using Engine.Ui;
using R3;

namespace UI;

/// <summary>
/// A timed accept-or-reject offer: a countdown, a reward placement that accepts, and a reject button that appears
/// after a short delay. The owner treats the countdown's expiry as a rejection.
/// </summary>
public sealed class ProposalUI : Behaviour
{
    [Serialized] private float _duration = 5f;
    [Serialized] private float _rejectBtnDelay = 2f;
    [Serialized] private TimerUI? _timerUI;
    [Serialized] private RewardPlacement? _acceptPlacement;
    [Serialized] private Button? _rejectBtn;
    [Serialized] private RVShowReason _adShowReason;

    public readonly Subject<Unit> Accepted = new();
    public readonly Subject<Unit> Rejected = new();

    private WaitSeconds? _waitForRejectBtn;
    private Routine? _rejectRoutine;

    /// <summary>The reason named in the scene for the proposal's video; the placement sends its own.</summary>
    public RVShowReason AdShowReason => _adShowReason;

    /// <summary>The countdown's expiry; a proposal without a timer never expires.</summary>
    public Observable<Unit> TimerExpired => _timerUI is not null ? _timerUI.TimerExpired : Observable.Never<Unit>();

    public void Play()
    {
        _timerUI?.StartCountdown(_duration);
        if (_acceptPlacement is not null)
        {
            _acceptPlacement.IsShown = true;
            _acceptPlacement.Revise();
        }

        StopRoutine(_rejectRoutine);
        _rejectRoutine = DelayedReveal.Start(this, _rejectBtn, _waitForRejectBtn);
    }

    public void Toggle(bool state) => SceneObject.SetActive(state);

    protected override void OnCreated()
    {
        _waitForRejectBtn = new WaitSeconds(_rejectBtnDelay);
        _acceptPlacement?.ReceiveReward.Subscribe(_ => Accepted.OnNext(Unit.Default)).AddTo(this);
        _rejectBtn?.OnClick.Subscribe(_ => Reject()).AddTo(this);
    }

    private void Reject()
    {
        _timerUI?.StopCountdown();
        Rejected.OnNext(Unit.Default);
    }
}
