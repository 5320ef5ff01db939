using Engine;
using Engine.Tweening;

namespace UI;

/// <summary>
/// A looping animation that draws the eye to an offer button: its sequence is built when it starts, plays while
/// its object is active and pauses while it is not.
/// </summary>
public abstract class AttentionAnimation : Behaviour
{
    private Sequence? _sequence;

    public bool IsPlaying => _sequence is { IsPlaying: true };

    protected abstract Sequence Build();

    protected override void OnStarted()
    {
        _sequence = Build().SetAutoKill(false);
        _sequence.Pause();
        if (IsActiveAndEnabled)
        {
            _sequence.Play();
        }
    }

    protected override void OnEnabled() => _sequence?.Play();

    protected override void OnDisabled() => _sequence?.Pause();

    protected override void OnDestroyed()
    {
        _sequence?.Kill();
        _sequence = null;
    }
}
