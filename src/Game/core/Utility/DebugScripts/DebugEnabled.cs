using Engine;

namespace Utility.DebugScripts;

/// <summary>Logs each time its object is enabled.</summary>
public sealed class DebugEnabled : Behaviour
{
    protected override void OnEnabled() => Log.Info("Object " + SceneObject.Name + " enabled", this);
}
