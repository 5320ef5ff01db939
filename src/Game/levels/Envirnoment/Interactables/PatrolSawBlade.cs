using Engine;
using Engine.Physics;

namespace Envirnoment.Interactables;

/// <summary>On the saw's moving blade (the object with its body): hands the blade's contacts to its saw.</summary>
public sealed class PatrolSawBlade : Behaviour, ICollisionEnterHandler, ICollisionStayHandler
{
    [Serialized] private PatrolSaw? _saw;

    public void OnCollisionEnter(Collision collision) => _saw?.HitCollision(collision, true);

    public void OnCollisionStay(Collision collision) => _saw?.HitCollision(collision, false);
}
