/*
 * Subscribes to its button once, at start, and each click shows the linked popup; without a button
 * or popup nothing happens.
 */
using Engine;
using Engine.Ui;
using R3;

namespace UI.Subscription;

/// <summary>A button that opens the subscription popup.</summary>
public sealed class SubscriptionPopupButton : Behaviour
{
    [Serialized] private Button? _button;
    [Serialized] private SubscriptionPopup? _popup;

    protected override void OnStarted() => _button?.OnClick.Subscribe(_ => _popup?.Show()).AddTo(this);
}
