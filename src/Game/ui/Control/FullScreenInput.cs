using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Ui;
using R3;

namespace UI.Control;

/// <summary>
/// Several <see cref="HandInput"/> areas heard as one full-screen input. Presses, releases and clicks of every
/// area pass through; the hold signals follow one finger at a time, the first whose hold started.
/// </summary>
public sealed class FullScreenInput : Behaviour
{
    [Serialized] private List<HandInput> _inputs = new();
    // Set in the scene data; nothing reads it.
#pragma warning disable CS0169, CA1823
    [Serialized] private RectTransform? _rectTransform;
#pragma warning restore CS0169, CA1823

    private readonly CompositeDisposable _subscriptions = new();
    private PointerEventData? _pointer;

    public Subject<PointerEventData> PointerDown { get; } = new();

    public Subject<PointerEventData> PointerUp { get; } = new();

    public Subject<PointerEventData> PointerHoldStart { get; } = new();

    public Subject<PointerEventData> PointerHoldEnd { get; } = new();

    public Subject<PointerEventData> Click { get; } = new();

    /// <summary>The held finger's position with the screen centre at (0, 0) and its edges at -1 and 1; zero without one.</summary>
    public Vector2 GetNormalizedPointerPosition()
    {
        if (_pointer is null)
        {
            return Vector2.Zero;
        }

        var half = new Vector2(Screen.Width, Screen.Height) * 0.5f;
        return (_pointer.Position - half) / half;
    }

    protected override void OnCreated()
    {
        foreach (var input in _inputs)
        {
            if (input is null)
            {
                continue;
            }

            _subscriptions.Add(input.Click.Subscribe(Click.OnNext));
            _subscriptions.Add(input.PointerDown.Subscribe(PointerDown.OnNext));
            _subscriptions.Add(input.PointerUp.Subscribe(PointerUp.OnNext));
            _subscriptions.Add(input.PointerHoldStart.Subscribe(OnHoldStart));
            _subscriptions.Add(input.PointerHoldEnd.Subscribe(OnHoldEnd));
        }
    }

    protected override void OnDestroyed() => _subscriptions.Dispose();

    private void OnHoldStart(PointerEventData pointer)
    {
        if (_pointer is not null)
        {
            return;
        }

        _pointer = pointer;
        PointerHoldStart.OnNext(pointer);
    }

    private void OnHoldEnd(PointerEventData pointer)
    {
        if (_pointer is null || _pointer.PointerId != pointer.PointerId)
        {
            return;
        }

        PointerHoldEnd.OnNext(pointer);
        _pointer = null;
    }
}
