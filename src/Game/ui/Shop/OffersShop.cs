using Data;
using Engine;
using Engine.Ui;
using R3;
using SignalsFramework;

namespace UI;

/// <summary>The offers shop window: hidden when it starts, opened and closed by its two buttons.</summary>
public sealed class OffersShop : Behaviour
{
    [Serialized] private SceneObject? _root;
    [Serialized] private Button? _openBtn;
    [Serialized] private Button? _closeBtn;

    public bool IsOpen => _root is { ActiveSelf: true };

    public void Open()
    {
        _root?.SetActive(true);
        Hub.TrackIAPShopView.Fire();
    }

    public void Close() => _root?.SetActive(false);

    protected override void OnStarted()
    {
        _root?.SetActive(false);
        _openBtn?.OnClick.Subscribe(_ => Open()).AddTo(this);
        _closeBtn?.OnClick.Subscribe(_ => Close()).AddTo(this);
    }
}
