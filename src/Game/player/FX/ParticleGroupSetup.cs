using Engine;
using Engine.Rendering;

namespace FX;

/// <summary>A group of particle systems whose particles live exactly as long as they need to cross a distance.</summary>
public class ParticleGroupSetup : Behaviour
{
    [Serialized] private List<ParticleSystem?> _particles = [];

    public void SetDistance(float distance)
    {
        foreach (var system in _particles)
        {
            ParticleSetup.FitLifetime(system, distance);
        }
    }
}
