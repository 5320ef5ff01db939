using Engine;
using Engine.Ui;
using R3;

namespace UI.Skins;

/// <summary>The button of a skin shop tab: an enabled and a disabled look, and a lock for a hand not owned.</summary>
public class SkinTabButton : Behaviour
{
    [Serialized] private SceneObject? _enabledState;
    [Serialized] private SceneObject? _disabledState;
    [Serialized] private SceneObject? _lockGO;
    [Serialized] private Button? _button;

    public bool Interactable
    {
        get => _button is not null && _button.Interactable;
        set
        {
            if (_button is not null)
            {
                _button.Interactable = value;
            }
        }
    }

    public Observable<Unit> OnClick => _button?.OnClick ?? Observable.Empty<Unit>();

    public void ToggleState(bool enabled)
    {
        _enabledState?.SetActive(enabled);
        _disabledState?.SetActive(!enabled);
    }

    public void ToggleLock(bool locked) => _lockGO?.SetActive(locked);
}
