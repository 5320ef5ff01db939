using Data;
using Engine;
using R3;
using SignalsFramework;
using Skins;

namespace UI.Skins;

/// <summary>The lobby's skin shop button: its badge shows while the coins buy a skin of an owned hand.</summary>
public class SkinShopButton : Behaviour
{
    [Serialized] private Indication? _indication;

    public void ReviseState()
        => _indication?.ToggleIndication(SkinsManager.Instance is { IsDestroyed: false } manager && manager.CanBuyRandomSkin());

    protected override void OnStarted()
    {
        Hub.SoftCurrencyChanged.Subscribe(_ => ReviseState()).AddTo(this);
        Hub.SkinUnlocked.Subscribe(_ => ReviseState()).AddTo(this);
        ReviseState();
    }
}
