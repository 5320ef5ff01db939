using Engine;

namespace Utility.DebugScripts;

/// <summary>Logs each direct child once, when created.</summary>
public sealed class DebugOutputChildren : Behaviour
{
    protected override void OnCreated()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Log.Info(Transform.GetChild(i).SceneObject.Name, this);
        }
    }
}
