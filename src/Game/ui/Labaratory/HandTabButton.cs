using Engine;
using Engine.Ui;

namespace UI.Labaratory;

/// <summary>The button of a lab tab: an enabled and a disabled look and a new-hand badge.</summary>
public class HandTabButton : Behaviour
{
    [Serialized] private SceneObject? _enabledState;
    [Serialized] private SceneObject? _disabledState;
    [Serialized] private Indication? _indicator;
    [Serialized] private Button? _button;

    public Button? Button => _button;

    /// <summary>Shows the enabled look for the tab that is on, the disabled one otherwise.</summary>
    public void ToggleState(bool on)
    {
        _enabledState?.SetActive(on);
        _disabledState?.SetActive(!on);
    }

    public void ToggleIndicator(bool state) => _indicator?.ToggleIndication(state);
}
