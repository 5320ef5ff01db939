using Engine;
using Engine.Input;
using Engine.Ui;

namespace UI.Buttons;

/// <summary>
/// Makes a screen's back button (a close, "no thanks" or return button) answer the Esc key: while the button's
/// object is active, Esc presses it as a click would. Of several such buttons, the one enabled last answers (the
/// top popup), and nothing happens while that one is not interactable.
/// </summary>
public sealed class BackKeyBtn : Behaviour
{
    [Serialized] private Button? _button;

    private IDisposable? _backHandler;

    protected override void OnEnabled()
    {
        _button ??= SceneObject.GetComponent<Button>();
        _backHandler = Input.PushBackHandler(OnBack);
    }

    protected override void OnDisabled()
    {
        _backHandler?.Dispose();
        _backHandler = null;
    }

    private void OnBack()
    {
        if (_button is { IsDestroyed: false } button)
        {
            button.Press();
        }
    }
}
