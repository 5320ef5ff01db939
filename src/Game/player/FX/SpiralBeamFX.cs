using System.Numerics;
using Engine;

namespace FX;

/// <summary>
/// A beam drawn as a spiral along the start's forward, turned to a fixed or random roll each time it is enabled and
/// redrawn only when its length changes by more than <c>_distanceError</c>.
/// </summary>
public class SpiralBeamFX : BeamFX
{
    [Serialized] private SpiralLineDrawer? _spiralLine;
    [Serialized] private bool _randomRotationZOnEnable;
    [Serialized] private float _rotationZOnEnable;
    [Serialized] private float _distanceError = 0.25f;
    private float _lastLength;

    public SpiralLineDrawer? SpiralLine => _spiralLine;

    public override void SetEnd(Vector3 position)
    {
        base.SetEnd(position);
        var length = Vector3.Distance(StartPosition, position);
        if (MathF.Abs(_lastLength - length) > _distanceError)
        {
            _lastLength = length;
            _spiralLine?.SetLength(length);
        }
    }

    protected override void OnEnabled()
    {
        if (_spiralLine is null)
        {
            return;
        }

        var t = _spiralLine.Transform;
        var euler = t.LocalEulerAngles;
        euler.Z = _randomRotationZOnEnable ? Rand.Range(0f, 360f) : _rotationZOnEnable;
        t.LocalEulerAngles = euler;
    }
}
