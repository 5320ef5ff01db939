namespace Engine.Ui;

/// <summary>
/// A scene's input event system: the object that stands for the runtime's pointer event dispatch
/// (<see cref="UiSystem"/>), which runs for every canvas whether a scene carries one or not. Scenes carry one
/// beside a <see cref="StandaloneInputModule"/> so that scene tools can tell whether one is set up.
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>The first event system on an active object of the loaded scenes (null: none).</summary>
    public static EventSystem? Current => SceneObject.FindFirst<EventSystem>();

    /// <summary>The dispatch this event system stands for.</summary>
    public UiSystem Dispatch => UiSystem.Current;
}
