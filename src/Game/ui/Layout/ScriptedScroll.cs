using Engine.Tweening;
using Engine.Ui;

namespace UI;

/// <summary>
/// A scroll view moved by code: the view is switched off while the move runs (no dragging against it), then the
/// stored callback runs once and the view is switched on again. A new move replaces the one running.
/// </summary>
public sealed class ScriptedScroll
{
    private Sequence? _move;
    private Action? _callback;
    private ScrollRect? _view;

    /// <summary>Runs <paramref name="move"/> (none: arrives at once) with <paramref name="view"/> off, then <paramref name="callback"/>.</summary>
    public void Run(ScrollRect? view, Tween? move, Action? callback)
    {
        Kill();
        _view = view;
        _callback = callback;
        SetEnabled(false);
        if (move is null)
        {
            Arrive();
            return;
        }

        _move = Tweens.Sequence().Append(move).AppendCallback(Arrive);
    }

    public void Kill() => _move?.Kill();

    private void Arrive()
    {
        _move = null;
        var callback = _callback;
        _callback = null;
        callback?.Invoke();
        SetEnabled(true);
    }

    private void SetEnabled(bool on)
    {
        if (_view is { IsDestroyed: false })
        {
            _view.Enabled = on;
        }
    }
}
