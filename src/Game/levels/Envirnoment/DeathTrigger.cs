using Data.Contracts;
using Engine;
using Engine.Physics;
using Utility;

namespace Envirnoment;

/// <summary>A trigger volume (a pit, water, the bottom of a drop) that kills whatever damageable thing falls in.</summary>
public sealed class DeathTrigger : Behaviour, ITriggerEnterHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (ReferencingUtility.GetPhysRef<IDamagable>(other) is not { } target)
        {
            return;
        }

        target.Kill();
        if (!other.IsDestroyed)
        {
            other.SceneObject.SetActive(false);
        }
    }
}
