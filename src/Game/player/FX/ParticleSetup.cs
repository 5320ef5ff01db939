using Engine;
using Engine.Rendering;

namespace FX;

/// <summary>One particle system whose particles live exactly as long as they need to cross a distance.</summary>
public class ParticleSetup : Behaviour
{
    [Serialized] private ParticleSystem? _system;

    public void SetDistance(float distance) => FitLifetime(_system, distance);

    /// <summary>Start lifetime = distance / the fastest start speed; a system that does not move is left alone.</summary>
    internal static void FitLifetime(ParticleSystem? system, float distance)
    {
        if (system is null || system.IsDestroyed)
        {
            return;
        }

        var speed = MathF.Abs(system.Main.StartSpeed.CurveMax);
        if (speed > 0f)
        {
            system.Main.StartLifetime = distance / speed;
        }
    }
}
