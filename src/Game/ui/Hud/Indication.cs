using System.Numerics;
using Engine;
using Engine.Tweening;

namespace UI;

/// <summary>The attention badge of a lobby button, with an optional animation while it shows.</summary>
public sealed class Indication : Behaviour
{
    [Serialized] private SceneObject? _indicator;
    [Serialized] private TweenAnimation? _animation;

    public void ToggleIndication(bool state)
    {
        _indicator?.SetActive(state);
        if (state)
        {
            _animation?.Play();
        }
        else
        {
            _animation?.Pause();
            Transform.LocalScale = Vector3.One;
        }
    }
}
