using Engine;

namespace Utility.DebugScripts;

/// <summary>Logs each time its object is disabled.</summary>
public sealed class DebugDisabled : Behaviour
{
    protected override void OnDisabled() => Log.Info("Disabled object " + SceneObject.Name, this);
}
