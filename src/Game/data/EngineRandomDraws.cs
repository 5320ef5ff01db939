using Engine;

namespace Data;

/// <summary>The engine's shared generator (<see cref="Rand"/>), as seeded by <see cref="Rand.InitState"/>.</summary>
public sealed class EngineRandomDraws : IRandomDraws
{
    public static readonly EngineRandomDraws Instance = new();

    private EngineRandomDraws()
    {
    }

    public int Range(int min, int max) => Rand.Range(min, max);

    public float Range(float min, float max) => Rand.Range(min, max);
}
