using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.Ui;
using R3;
using UI.ProgressBar;

namespace UI;

/// <summary>The super-power button: usable once its charge is full, with a scale pulse on charging and on use.</summary>
public sealed class SuperPowerButton : Behaviour
{
    [Serialized] private Button? _button;
    [Serialized] private ProgressBarUI? _progressBar;
    [Serialized] private float _progressAnimDuration = 0.2f;
    [Serialized] private float _activationAnimDuration = 0.2f;
    [Serialized] private float _animUpScale = 1.2f;

    private Sequence? _pulse;

    public Observable<Unit> OnClick => Button.OnClick;

    private Button Button => _button ??= SceneObject.GetComponent<Button>()
        ?? throw new InvalidOperationException($"The super-power button '{Name}' has no button.");

    /// <summary>Charges the bar to <paramref name="progress"/>; the button works exactly from a full charge.</summary>
    public void SetProgress(float progress, bool isInstant)
    {
        Button.Interactable = progress >= 1f;
        _progressBar?.ProgressChanged(progress, isInstant);
    }

    public void PlayProgressAnimation() => Pulse(_progressAnimDuration);

    public void PlayActivationAnim() => Pulse(_activationAnimDuration);

    private void Pulse(float duration)
    {
        _pulse?.Kill();
        var target = Button.Transform;
        target.LocalScale = Vector3.One;
        float half = duration * 0.5f;
        _pulse = Tweens.Sequence()
            .Append(target.TweenScale(_animUpScale, half))
            .Append(target.TweenScale(1f, half));
    }

    protected override void OnDestroyed() => _pulse?.Kill();
}
