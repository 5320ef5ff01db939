namespace Engine.Ui;

/// <summary>
/// The mouse, touch and keyboard input module of an <see cref="EventSystem"/>: the window's input
/// (<see cref="Input.InputState"/>) turned into pointer events by <see cref="UiSystem"/>.
/// </summary>
public sealed class StandaloneInputModule : Behaviour
{
    /// <summary>The event system on the same object (null: none).</summary>
    public EventSystem? EventSystem => GetComponent<EventSystem>();
}
