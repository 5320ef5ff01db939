using System.Numerics;

namespace Engine.Splines;

/// <summary>How the curve leaves and enters a control point.</summary>
public enum SplineTangentMode
{
    /// <summary>Worked out from the neighbouring points (centripetal Catmull-Rom): smooth, no loops or cusps.</summary>
    Auto,

    /// <summary>Given by the point's <c>_tangent</c> handle.</summary>
    Authored,
}

/// <summary>
/// A control point of a <see cref="Spline"/>: a child object of the spline's object. Its world position is the
/// point; its up vector is the curve's up there. With <see cref="SplineTangentMode.Authored"/> the curve leaves along
/// <c>_tangent</c>, a handle in the point's local space (as a cubic Bézier handle: a third of the curve's speed
/// there); it arrives along the same handle mirrored. Other components on the point's object (a stop on a route,
/// say) are found through <see cref="Component.SceneObject"/>.
/// </summary>
public sealed class SplinePoint : Behaviour
{
    [Serialized] private SplineTangentMode _tangentMode = SplineTangentMode.Auto;
    [Serialized] private Vector3 _tangent = new(0f, 0f, 1f);

    public SplineTangentMode TangentMode
    {
        get => _tangentMode;
        set
        {
            _tangentMode = value;
            Spline?.Refresh();
        }
    }

    /// <summary>The outgoing handle in the point's local space (used with <see cref="SplineTangentMode.Authored"/>).</summary>
    public Vector3 Tangent
    {
        get => _tangent;
        set
        {
            _tangent = value;
            Spline?.Refresh();
        }
    }

    /// <summary>The spline on the parent object, or null.</summary>
    public Spline? Spline => Transform.Parent?.SceneObject.GetComponent<Spline>();

    /// <summary>Position of this point in its spline's point list, or -1.</summary>
    public int Index => Spline?.IndexOf(this) ?? -1;

    /// <summary>Where along its spline this point lies, 0 to 1 by arc length.</summary>
    public float RelativePosition => Spline?.GetRelativePosition(this) ?? 0f;

    /// <summary>The next point of the spline, or null when this point ends it.</summary>
    public SplinePoint? Next
    {
        get
        {
            var spline = Spline;
            int i = spline?.IndexOf(this) ?? -1;
            return spline is not null && i >= 0 && i + 1 < spline.PointCount ? spline.Points[i + 1] : null;
        }
    }

    /// <summary>The previous point of the spline, or null when this point starts it.</summary>
    public SplinePoint? Previous
    {
        get
        {
            var spline = Spline;
            int i = spline?.IndexOf(this) ?? -1;
            return spline is not null && i > 0 ? spline.Points[i - 1] : null;
        }
    }
}
