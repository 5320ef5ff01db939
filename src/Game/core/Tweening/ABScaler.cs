using System.Numerics;
using Engine;
using Engine.Animation;
using R3;
using UpdateSys;

namespace Tweening;

/// <summary>
/// Scales a transform between <c>_scaleA</c> and <c>_scaleB</c>. In <see cref="TweenType.CustomCurve"/> mode the
/// curve gives the scale itself (every axis) over the progress 0 to 1; negative values give 0.
/// </summary>
public sealed class ABScaler : ABVectorTweener
{
    [Serialized] private Vector3 _scaleA;
    [Serialized] private Vector3 _scaleB = Vector3.One;
    [Serialized] private AnimationCurve _customCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    [Serialized] private Transform? _objToScale;

    public Vector3 ScaleA
    {
        get => _scaleA;
        set
        {
            _scaleA = value;
            OnEndChanged(ABState.AState, value);
        }
    }

    public Vector3 ScaleB
    {
        get => _scaleB;
        set
        {
            _scaleB = value;
            OnEndChanged(ABState.BState, value);
        }
    }

    private Transform Target => _objToScale ?? Transform;

    protected override Vector3 ValueA => _scaleA;

    protected override Vector3 ValueB => _scaleB;

    protected override Vector3 ReadValue() => Target.LocalScale;

    protected override void WriteValue(Vector3 value) => Target.LocalScale = value;

    protected override Vector3? CurveValue(float t)
    {
        float c = _customCurve.Evaluate(t);
        return new Vector3(c, c, c);
    }
}
