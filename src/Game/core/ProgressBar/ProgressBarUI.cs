using Engine;
using Engine.Ui;
using UpdateSys;

namespace UI.ProgressBar;

/// <summary>
/// A filled image that moves towards a target fill at <c>_fillSpeed</c> units a second of the dispatcher's clock and
/// can run a callback on arrival. The callback runs after the bar has stopped, so it may start a new change.
/// </summary>
public sealed class ProgressBarUI : Behaviour, IUpdatable
{
    [Serialized] private float _fillSpeed = 1f;
    [Serialized] private Image? _progressBar;
    private float _fillToValue;
    private Action? _callback;

    /// <summary>The fill shown, 0 to 1.</summary>
    public float Value => Bar.FillAmount;

    /// <summary>The fill it moves towards.</summary>
    public float Target => _fillToValue;

    private Image Bar => _progressBar ??= SceneObject.GetComponent<Image>() ?? throw new InvalidOperationException($"The progress bar '{Name}' has no image.");

    /// <summary>Moves to <paramref name="percentage"/>, at once when <paramref name="isInstant"/>; forgets any pending callback.</summary>
    public void ProgressChanged(float percentage, bool isInstant)
    {
        _callback = null;
        _fillToValue = percentage;
        if (isInstant)
        {
            Bar.FillAmount = percentage;
        }
        else
        {
            this.StartUpdate();
        }
    }

    /// <summary>Moves to <paramref name="percentage"/> and runs <paramref name="callback"/> on arrival.</summary>
    public void ProgressChanged(float percentage, Action? callback)
    {
        _fillToValue = percentage;
        _callback = callback;
        this.StartUpdate();
    }

    public void OnSystemUpdate(float deltaTime)
    {
        var bar = Bar;
        float fill = GameMath.MoveTowards(bar.FillAmount, _fillToValue, _fillSpeed * deltaTime);
        bar.FillAmount = fill;
        if (!Approximately(bar.FillAmount, _fillToValue))
        {
            return;
        }

        // Stop first, then call back: a callback that starts a new change keeps it.
        this.StopUpdate();
        var callback = _callback;
        _callback = null;
        callback?.Invoke();
    }

    protected override void OnDisabled() => this.StopUpdate();

    private static bool Approximately(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
