using System.Numerics;
using Engine;

namespace FX;

/// <summary>A beam made of particles whose lifetimes are fitted so they just cross it.</summary>
public class ParticlesBeamFX : BeamFX
{
    [Serialized] private ParticleGroupSetup? _particlesSetup;

    public override void SetEnd(Vector3 position)
    {
        base.SetEnd(position);
        _particlesSetup?.SetDistance(Vector3.Distance(StartPosition, EndPosition));
    }
}
