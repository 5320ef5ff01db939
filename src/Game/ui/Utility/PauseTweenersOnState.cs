using Engine;
using Engine.Tweening;

namespace UI.Utility;

/// <summary>Plays a tween animation while its object is active and pauses it while it is not.</summary>
public sealed class PauseTweenersOnState : Behaviour
{
    [Serialized] private TweenAnimation? _animation;

    protected override void OnEnabled() => _animation?.Play();

    protected override void OnDisabled() => _animation?.Pause();
}
