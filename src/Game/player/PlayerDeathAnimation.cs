using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Player;

/// <summary>
/// The camera swing of the player's death: a camera of a higher priority than the rig's own takes over and, after a
/// short delay, tips forward and back once. Stopping it (a revive, a new level) kills the swing and puts the camera
/// back as it was.
/// </summary>
public sealed class PlayerDeathAnimation : Behaviour
{
    [Serialized] private SceneObject? _virtualCamera;
    [Serialized] private float _swingDelay = 0.8f;
    [Serialized] private float _swingAmount = 7f;
    [Serialized] private float _swingDuration = 0.55f;

    private Sequence? _swing;
    private Quaternion _startRotation;

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        if (IsPlaying)
        {
            return;
        }

        IsPlaying = true;
        if (_virtualCamera is null || _virtualCamera.IsDestroyed)
        {
            return;
        }

        _virtualCamera.SetActive(true);
        var camera = _virtualCamera.Transform;
        _startRotation = camera.LocalRotation;
        var start = camera.LocalEulerAngles;
        float half = _swingDuration * 0.5f;
        _swing = Tweens.Sequence()
            .AppendInterval(_swingDelay)
            .Append(camera.TweenLocalRotation(start + new Vector3(_swingAmount, 0f, 0f), half))
            .Append(camera.TweenLocalRotation(start, half));
    }

    public void Stop()
    {
        IsPlaying = false;
        if (_virtualCamera is null || _virtualCamera.IsDestroyed)
        {
            return;
        }

        if (_swing is not null)
        {
            _swing.Kill();
            _swing = null;
            _virtualCamera.Transform.LocalRotation = _startRotation;
        }

        _virtualCamera.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        _swing?.Kill();
        _swing = null;
    }
}
