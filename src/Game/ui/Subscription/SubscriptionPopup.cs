using Engine;
using Engine.Ui;
using R3;

namespace UI.Subscription;

/// <summary>The window that holds the subscription panel: shown and hidden by switching its root; its close button hides it.</summary>
public sealed class SubscriptionPopup : Behaviour
{
    [Serialized] private SceneObject? _root;
    [Serialized] private Button? _closeBtn;

    public bool IsShown => _root is { ActiveSelf: true };

    public Button? CloseButton => _closeBtn;

    public void Show() => _root?.SetActive(true);

    public void Hide() => _root?.SetActive(false);

    protected override void OnCreated() => _closeBtn?.OnClick.Subscribe(_ => Hide()).AddTo(this);
}
