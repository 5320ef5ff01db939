using Data.Skins;
using Engine;
using R3;

namespace UI.Skins;

/// <summary>One tab of the skin shop: its button and the skin list it puts into the shared shop when it is turned on.</summary>
public class SkinTab : Behaviour
{
    [Serialized] private SkinTabButton? _button;
    [Serialized] private SkinShop? _shop;
    [Serialized] private SkinConfigList? _skinList;

    public readonly Subject<SkinTab> Activated = new();

    public SkinConfigList? SkinList => _skinList;

    protected SkinTabButton? Button => _button;

    public void Toggle(bool state)
    {
        ToggleButtonState(state);
        if (!state)
        {
            return;
        }

        if (_skinList is not null)
        {
            _shop?.Setup(_skinList);
        }

        Activated.OnNext(this);
    }

    /// <summary>The active tab's button cannot be pressed and shows its enabled look.</summary>
    public virtual void ToggleButtonState(bool state)
    {
        if (_button is null)
        {
            return;
        }

        _button.Interactable = !state;
        _button.ToggleState(state);
    }

    protected override void OnCreated()
    {
        _button?.OnClick.Subscribe(_ => Toggle(true)).AddTo(this);
    }
}
