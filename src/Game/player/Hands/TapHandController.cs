using Data.Skins;
using Engine;
using Engine.Ui;
using R3;
using UI.Control;

namespace Hands;

/// <summary>Taps its hand at the camera ray through every click on the full-screen input while control is on.</summary>
public sealed class TapHandController : ScreenHandController
{
    [Serialized] private TapHand? _hand;

    public TapHand? Hand => _hand;

    public override string? HandId => _hand?.Id;

    public override bool IsWorking => false;

    public override void SetHandSkin(HandSkinConfig? config) => _hand?.SetSkin(config);

    public override void ResetAim() => _hand?.ResetToInitialState();

    protected override void Listen(FullScreenInput input, CompositeDisposable events) =>
        input.Click.Subscribe(OnClick).AddTo(events);

    private void OnClick(PointerEventData pointer)
    {
        if (ControlEnabled && _hand is not null && RayThrough(pointer.Position) is { } ray)
        {
            _hand.Tap(ray);
        }
    }
}
