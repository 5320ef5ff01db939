using System.Numerics;
using UpdateSys;

namespace Envirnoment.Obstacles;

/// <summary>
/// The fade of broken shards: after a delay they shrink from their start scale to nothing over the fade's length of
/// game time, then are switched off.
/// </summary>
internal struct ShardFade
{
    private float _delayTimer;
    private float _startTime;
    private float _duration;

    public Vector3 StartScale { get; private set; }

    public void Begin(float delay, float duration)
    {
        _delayTimer = delay;
        _duration = duration;
        StartScale = Vector3.One;
        _startTime = UpdateSystem.TimeTotal + delay;
    }

    /// <summary>
    /// One frame of the fade: null while the delay runs, otherwise the scale factor of the shards (1 to 0); a factor
    /// of 0 or less means the fade is over.
    /// </summary>
    public float? Step(float deltaTime)
    {
        if (_delayTimer >= 0f)
        {
            _delayTimer -= deltaTime;
            return null;
        }

        float t = _duration > 0f ? (UpdateSystem.TimeTotal - _startTime) / _duration : 1f;
        return t >= 1f ? 0f : 1f - Math.Clamp(t, 0f, 1f);
    }
}
