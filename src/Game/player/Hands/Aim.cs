using System.Numerics;
using Engine;

namespace Hands;

/// <summary>
/// An aim point (<c>_target</c>, a child transform) that a drag moves inside a box of half-extents
/// <c>_radius</c> in the aim's own local space.
/// </summary>
public sealed class Aim : Behaviour
{
    [Serialized] private Transform? _target;
    [Serialized] private Vector3 _radius = new(1f, 1f, 0f);
    [Serialized] private Vector3 _savedPos;

    public Transform? Target => _target;

    public Vector3 Radius => _radius;

    /// <summary>World position of the aim point.</summary>
    public Vector3 TargetPosition => _target?.Position ?? Transform.Position;

    /// <summary>Each axis clamped to [-radius, +radius] of that axis.</summary>
    public Vector3 ClampByRadius(Vector3 pos) => Vector3.Clamp(pos, -Vector3.Abs(_radius), Vector3.Abs(_radius));

    /// <summary>Remembers the aim point's local position (where a drag starts from).</summary>
    public void SaveLocalPos()
    {
        if (_target is not null)
        {
            _savedPos = _target.LocalPosition;
        }
    }

    /// <summary>Moves the aim point from the saved position by <paramref name="translation"/>, inside the box.</summary>
    public void TranslateFromSavedPos(Vector3 translation)
    {
        if (_target is not null)
        {
            _target.LocalPosition = ClampByRadius(_savedPos + translation);
        }
    }

    /// <summary>The aim point's local x and y over the box's half-extents (an axis without extent gives 0).</summary>
    public Vector3 GetNormalizedTargetPosition()
    {
        if (_target is null)
        {
            return Vector3.Zero;
        }

        var local = _target.LocalPosition;
        return new Vector3(Ratio(local.X, _radius.X), Ratio(local.Y, _radius.Y), 0f);
    }

    /// <summary>Puts the aim point as near <paramref name="worldPos"/> as the box allows.</summary>
    public void SetWorldPosition(Vector3 worldPos)
    {
        if (_target is not null)
        {
            _target.LocalPosition = ClampByRadius(Transform.InverseTransformPoint(worldPos));
        }
    }

    private static float Ratio(float value, float radius) => radius == 0f ? 0f : value / radius;
}
