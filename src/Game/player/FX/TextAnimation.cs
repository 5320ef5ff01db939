/*
 * Steps a label through a list of strings on a countdown. Enabling shows frame 0 and arms the
 * timer; updates count it down, and the first update to find it run out moves on one frame,
 * wrapping at the end, and rearms it.
 */
using Engine;
using Engine.Ui;

namespace FX;

/// <summary>Cycles a label through its text frames, the whole loop taking <c>_loopDuratrion</c> seconds.</summary>
public class TextAnimation : Behaviour, IUpdateCallback
{
    [Serialized] private Label? _text;
    [Serialized] private float _loopDuratrion = 0.5f;
    [Serialized] private List<string> _frames = [];

    private int _frameIndex;
    private float _timer;

    public int FrameCount => _frames.Count;

    public float LoopDuration => _loopDuratrion;

    public int FrameIndex => _frameIndex;

    public void OnUpdate()
    {
        if (_frames.Count == 0)
        {
            return;
        }

        if (_timer > 0f)
        {
            _timer -= Time.DeltaTime;
            return;
        }

        _timer = FrameTime;
        _frameIndex = (_frameIndex + 1) % _frames.Count;
        Show();
    }

    protected override void OnEnabled()
    {
        _frameIndex = 0;
        if (_frames.Count == 0)
        {
            return;
        }

        _timer = FrameTime;
        Show();
    }

    /// <summary>
    /// Five frames over 0.5 s give 0.1 s each; callers return on an empty list first, so the
    /// divisor is at least 1.
    /// </summary>
    private float FrameTime => _loopDuratrion / _frames.Count;

    private void Show()
    {
        if (_text is not null)
        {
            _text.Text = _frames[_frameIndex];
        }
    }
}
