using System.Numerics;
using Engine;
using Engine.Rendering;

namespace FX;

/// <summary>
/// Draws a spiral into its line: a point every <c>_step</c> along the axis, the radial part of <c>_radius</c> turning
/// by <c>_angleStep</c> degrees from each point to the next.
/// </summary>
public class SpiralLineDrawer : Behaviour
{
    /// <summary>The axis a spiral runs along.</summary>
    public enum Direction
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    [Serialized] private float _lenght = 5f;
    [Serialized] private float _radius = 0.5f;
    [Serialized] private float _step = 0.2f;
    [Serialized] private float _angleStep = 25f;
    [Serialized] private Direction _direction = Direction.Z;
    [Serialized] private LineRenderer? _line;

    // Over this much of its length from the start the coil widens from the axis to its full radius (0: full at once),
    // so a spiral leaving a fingertip close to the eye does not sweep across the view.
    [Serialized] private float _taperLength;

    public float Length => _lenght;

    public float Step => _step;

    public LineRenderer? Line => _line ??= GetComponent<LineRenderer>();

    /// <summary>How many points a spiral of this length has: length / step, halves to the even count.</summary>
    public static int PointCount(float length, float step)
        => step == 0f ? 0 : (int)Math.Round(MathF.Abs(length / step), MidpointRounding.ToEven);

    public void SetLength(float length)
    {
        _lenght = length;
        Draw();
    }

    public void Draw()
    {
        var line = Line;
        if (line is null)
        {
            return;
        }

        var count = PointCount(_lenght, _step);
        line.PositionCount = count;
        if (count == 0)
        {
            return;
        }

        var angle = _angleStep * (MathF.PI / 180f);
        var radial = new Vector3(_radius, 0f, 0f);
        for (var i = 0; i < count; i++)
        {
            var along = i * _step;
            var r = _taperLength > 0f && along < _taperLength ? radial * (along / _taperLength) : radial;
            var point = _direction switch
            {
                Direction.X => new Vector3(along, r.X, r.Y),
                Direction.Y => new Vector3(r.X, along, r.Y),
                _ => new Vector3(r.X, r.Y, along),
            };
            line.SetPosition(i, point);
            radial = RotateAroundZ(radial, angle);
        }
    }

    /// <summary>Turns the point about the x axis: (y, z) by the angle in radians.</summary>
    public static Vector3 RotateAroundX(Vector3 point, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector3(point.X, point.Y * cos - point.Z * sin, point.Z * cos + point.Y * sin);
    }

    /// <summary>Turns the point about the y axis: (x, z) by the angle in radians.</summary>
    public static Vector3 RotateAroundY(Vector3 point, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector3(point.X * cos - point.Z * sin, point.Y, point.Z * cos + point.X * sin);
    }

    /// <summary>Turns the point about the z axis: (x, y) by the angle in radians.</summary>
    public static Vector3 RotateAroundZ(Vector3 point, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector3(point.X * cos - point.Y * sin, point.Y * cos + point.X * sin, point.Z);
    }
}
