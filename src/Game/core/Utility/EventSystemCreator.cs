using Engine;
using Engine.Ui;

namespace Assets._Code.Utility;

/// <summary>
/// Sets a scene up for pointer input: when created, and only when the loaded scenes have no active event system,
/// it makes an object "EventSystem" with an event system and the standalone input module under its own transform.
/// </summary>
public sealed class EventSystemCreator : Behaviour
{
    public const string ObjectName = "EventSystem";

    protected override void OnCreated()
    {
        if (EventSystem.Current is not null)
        {
            return;
        }

        var created = new SceneObject(ObjectName);
        created.AddComponent<EventSystem>();
        created.AddComponent<StandaloneInputModule>();
        created.Transform.SetParent(Transform);
    }
}
