namespace Data;

/// <summary>
/// Where the progression code draws its random numbers (a random skin, a chest's prize). The default goes to the
/// engine's shared generator; tests hand in a source that returns what they need.
/// </summary>
public interface IRandomDraws
{
    /// <summary>An integer from <paramref name="min"/> inclusive to <paramref name="max"/> exclusive.</summary>
    int Range(int min, int max);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    float Range(float min, float max);
}
