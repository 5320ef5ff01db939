using System.Globalization;
using Engine;
using Engine.Ui;
using R3;

namespace UI;

/// <summary>
/// A countdown shown as a fill (the share of time left) and the whole seconds left, rounded up. It expires once;
/// stopping it or switching its object off ends it silently.
/// </summary>
public sealed class TimerUI : Behaviour, IUpdateCallback
{
    [Serialized] private Image? _timerImage;
    [Serialized] private Label? _timerText;

    public readonly Subject<Unit> TimerExpired = new();

    private bool _timerActive;
    private float _timer;
    private float _duration;

    public bool IsCounting => _timerActive;

    public float SecondsLeft => _timer;

    public void StartCountdown(float duration)
    {
        _timerActive = true;
        _timer = _duration = duration;
        Display();
    }

    public void StopCountdown() => _timerActive = false;

    public void OnUpdate()
    {
        if (!_timerActive)
        {
            return;
        }

        _timer -= Time.DeltaTime;
        Display();
        if (_timer <= 0f)
        {
            _timerActive = false;
            TimerExpired.OnNext(Unit.Default);
        }
    }

    protected override void OnDisabled() => _timerActive = false;

    private void Display()
    {
        float left = MathF.Max(0f, _timer);
        if (_timerImage is not null)
        {
            _timerImage.FillAmount = _duration > 0f ? left / _duration : 0f;
        }

        if (_timerText is not null)
        {
            _timerText.Text = ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture);
        }
    }
}
