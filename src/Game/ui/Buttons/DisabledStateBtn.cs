using Engine;
using Engine.Ui;
using R3;

namespace UI.Buttons;

/// <summary>A toggle button (sound, vibration) that shows an off overlay while its state is off.</summary>
public sealed class DisabledStateBtn : Behaviour
{
    [Serialized] private SceneObject? _offState;
    [Serialized] private Button? _button;

    /// <summary>The button's clicks.</summary>
    public Observable<Unit> OnClick => Button.OnClick;

    private Button Button => _button ??= SceneObject.GetComponent<Button>()
        ?? throw new InvalidOperationException($"The toggle button '{Name}' has no button on its object.");

    /// <summary>The overlay shows exactly when <paramref name="state"/> is false.</summary>
    public void SetState(bool state) => _offState?.SetActive(!state);
}
