using System.Numerics;
using Engine;

namespace Utility;

/// <summary>Deactivates its object when created.</summary>
public sealed class DisableOnAwake : Behaviour
{
    protected override void OnCreated() => SceneObject.SetActive(false);
}
