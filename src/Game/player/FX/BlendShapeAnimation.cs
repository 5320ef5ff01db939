using Engine;
using Engine.Rendering;
using UpdateSys;

namespace FX;

/// <summary>Blends one blend shape of a skinned mesh from a start weight to an end weight over a duration, each time it is enabled.</summary>
public class BlendShapeAnimation : Behaviour, IUpdatable
{
    [Serialized] private SkinnedMeshRenderer? _renderer;
    [Serialized] private int _blendShapeIndex;
    [Serialized] private float _startValue;
    [Serialized] private float _endValue = 100f;
    [Serialized] private float _duration = 1f;

    private float _startTime;

    public void OnSystemUpdate(float deltaTime)
    {
        var t = _duration > 0f ? (Time.Elapsed - _startTime) / _duration : 1f;
        SetWeight(_startValue + Math.Clamp(t, 0f, 1f) * (_endValue - _startValue));
        if (t >= 1f)
        {
            this.StopUpdate();
        }
    }

    protected override void OnEnabled()
    {
        _startTime = Time.Elapsed;
        SetWeight(_startValue);
        this.StartUpdate();
    }

    protected override void OnDisabled() => this.StopUpdate();

    private void SetWeight(float weight) => _renderer?.SetBlendShapeWeight(_blendShapeIndex, weight);
}
