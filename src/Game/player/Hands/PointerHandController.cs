using System.Numerics;
using Data.Skins;
using Engine;
using Engine.Ui;
using R3;
using UI.Control;
using UpdateSys;

namespace Hands;

/// <summary>
/// Holds, drags and taps its hand with the full-screen input: a held finger steers the hand's ray each frame (and
/// slides a hand that can be dragged after it), a click taps.
/// </summary>
public sealed class PointerHandController : ScreenHandController, IUpdatable
{
    [Serialized] private PointerHand? _hand;
    [Serialized] private Vector3 _positiveMoveLimit = new(0.2f, 0.2f, 0f);
    [Serialized] private Vector3 _negativeMoveLimit = new(0.15f, 0.2f, 0f);
    [Serialized] private float _moveLerpSpeed = 0.5f;

    private bool _isWorking;
    private PointerEventData? _pointer;

    public PointerHand? Hand => _hand;

    public override string? HandId => _hand?.Id;

    public override bool IsWorking => _isWorking;

    public override void SetHandSkin(HandSkinConfig? config) => _hand?.SetSkin(config);

    public override void ResetAim() => _hand?.ResetToInitialState();

    public void OnSystemUpdate(float deltaTime)
    {
        if (_pointer is null || _hand is null)
        {
            return;
        }

        if (RayThrough(_pointer.Position) is { } ray)
        {
            _hand.PointerHeld(ray, deltaTime);
        }

        if (_hand.CanBeDragged && Input is not null)
        {
            var n = Input.GetNormalizedPointerPosition();
            var target = HandOffset.Within(n.X, n.Y, _positiveMoveLimit, _negativeMoveLimit);
            var local = _hand.Transform.LocalPosition;
            _hand.Transform.LocalPosition = Vector3.Lerp(local, target, Math.Clamp(_moveLerpSpeed, 0f, 1f));
        }
    }

    protected override void Listen(FullScreenInput input, CompositeDisposable events)
    {
        input.PointerHoldStart.Subscribe(OnHoldStart).AddTo(events);
        input.PointerHoldEnd.Subscribe(OnHoldEnd).AddTo(events);
        input.Click.Subscribe(OnClick).AddTo(events);
    }

    /// <summary>
    /// Turning control off during a hold ends that hold at once (the hand hears the end with the finger's last
    /// ray), as the input that would have ended it is no longer heard.
    /// </summary>
    protected override void OnControlOff()
    {
        if (_pointer is not null)
        {
            OnHoldEnd(_pointer);
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        this.StopUpdate();
    }

    private void OnHoldStart(PointerEventData pointer)
    {
        if (RayThrough(pointer.Position) is { } ray)
        {
            _hand?.PointerHeldStart(ray);
        }

        _pointer = pointer;
        _isWorking = true;
        this.StartUpdate();
    }

    private void OnHoldEnd(PointerEventData pointer)
    {
        if (RayThrough(pointer.Position) is { } ray)
        {
            _hand?.PointerHeldEnd(ray);
        }

        _pointer = null;
        _isWorking = false;
        this.StopUpdate();
    }

    private void OnClick(PointerEventData pointer)
    {
        if (_pointer is null && RayThrough(pointer.Position) is { } ray)
        {
            _hand?.Tap(ray);
        }
    }
}
