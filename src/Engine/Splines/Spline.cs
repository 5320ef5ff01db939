using System.Numerics;

namespace Engine.Splines;

/// <summary>
/// A smooth curve through the <see cref="SplinePoint"/>s on the direct children of its object, in sibling order.
/// Positions along it are relative (0 at the first point, 1 at the last) and proportional to arc length, so equal
/// steps of relative position are equal distances. The curve is a cubic Hermite spline whose tangents come from the
/// neighbours (centripetal Catmull-Rom) or from authored handles; it follows the points when they move (the arc
/// length table is rebuilt on the next query). Call <see cref="Refresh"/> after reordering or adding points.
/// </summary>
public sealed class Spline : Behaviour
{
    private const int SamplesPerSegment = 48;

    private readonly List<SplinePoint> _points = new();
    private Vector3[] _positions = [];
    private Vector3[] _ups = [];
    private Vector3[] _outTangents = [];
    private Vector3[] _inTangents = [];
    private float[] _pointDistance = [];
    private float[] _samples = [];
    private float _length;
    private long _stamp = -1;
    private bool _dirty = true;

    /// <summary>The control points, in order.</summary>
    public IReadOnlyList<SplinePoint> Points
    {
        get
        {
            EnsureBuilt();
            return _points;
        }
    }

    public int PointCount => Points.Count;

    public SplinePoint? FirstPoint => PointCount > 0 ? _points[0] : null;

    public SplinePoint? LastPoint => PointCount > 0 ? _points[^1] : null;

    /// <summary>Length of the curve in world units.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return _length;
        }
    }

    /// <summary>Forgets the cached points and lengths; the next query collects and measures them again.</summary>
    public void Refresh() => _dirty = true;

    public int IndexOf(SplinePoint point)
    {
        EnsureBuilt();
        return _points.IndexOf(point);
    }

    /// <summary>Where <paramref name="point"/> lies along the spline (0 to 1); 0 for a point that is not on it.</summary>
    public float GetRelativePosition(SplinePoint point)
    {
        int i = IndexOf(point);
        return i < 0 ? 0f : GetRelativePosition(i);
    }

    /// <summary>Where the point at <paramref name="index"/> lies along the spline (0 to 1).</summary>
    public float GetRelativePosition(int index)
    {
        EnsureBuilt();
        if ((uint)index >= (uint)_points.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        return RelativeAt(index);
    }

    /// <summary>The relative position of point <paramref name="index"/> without checking for changes first.</summary>
    internal float RelativeAt(int index) => _length > 0f ? _pointDistance[index] / _length : index == 0 ? 0f : 1f;

    /// <summary>The distance along the curve at relative position <paramref name="relative"/>.</summary>
    public float GetDistance(float relative) => GameMath.Clamp01(relative) * Length;

    /// <summary>World position at relative position <paramref name="relative"/> (clamped to 0..1).</summary>
    public Vector3 GetPosition(float relative)
    {
        EnsureBuilt();
        if (_points.Count == 0)
        {
            return Transform.Position;
        }

        if (_points.Count == 1)
        {
            return _positions[0];
        }

        var (segment, t) = Locate(relative);
        return Hermite(segment, t);
    }

    /// <summary>Unit direction of travel at <paramref name="relative"/>.</summary>
    public Vector3 GetTangent(float relative)
    {
        EnsureBuilt();
        if (_points.Count < 2)
        {
            return _points.Count == 1 ? _points[0].Transform.Forward : Transform.Forward;
        }

        var (segment, t) = Locate(relative);
        var d = HermiteDerivative(segment, t);
        if (d.LengthSquared() < 1e-12f)
        {
            d = _positions[segment + 1] - _positions[segment];
        }

        return d.LengthSquared() < 1e-12f ? Transform.Forward : Vector3.Normalize(d);
    }

    /// <summary>The curve's up vector at <paramref name="relative"/>: the points' up vectors blended, square to the tangent.</summary>
    public Vector3 GetUp(float relative)
    {
        EnsureBuilt();
        if (_points.Count < 2)
        {
            return _points.Count == 1 ? _ups[0] : Transform.Up;
        }

        var (segment, t) = Locate(relative);
        var up = Vector3.Lerp(_ups[segment], _ups[segment + 1], t);
        return up.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(up);
    }

    /// <summary>World orientation at <paramref name="relative"/>: forward along the tangent, up as <see cref="GetUp"/>.</summary>
    public Quaternion GetRotation(float relative)
    {
        EnsureBuilt();
        if (_points.Count < 2)
        {
            return _points.Count == 1 ? _points[0].Transform.Rotation : Transform.Rotation;
        }

        return Quat.LookRotation(GetTangent(relative), GetUp(relative));
    }

    /// <summary>The first point strictly after <paramref name="relative"/>, or null past the last one.</summary>
    public SplinePoint? GetNextPoint(float relative)
    {
        EnsureBuilt();
        for (int i = 0; i < _points.Count; i++)
        {
            if (RelativeAt(i) > relative)
            {
                return _points[i];
            }
        }

        return null;
    }

    /// <summary>The last point at or before <paramref name="relative"/>, or null before the first one.</summary>
    public SplinePoint? GetPreviousPoint(float relative)
    {
        EnsureBuilt();
        for (int i = _points.Count - 1; i >= 0; i--)
        {
            if (RelativeAt(i) <= relative)
            {
                return _points[i];
            }
        }

        return null;
    }

    private (int Segment, float T) Locate(float relative)
    {
        float distance = GameMath.Clamp01(relative) * _length;
        int segments = _points.Count - 1;
        int segment = Array.BinarySearch(_pointDistance, distance);
        segment = segment >= 0 ? segment : ~segment - 1;
        segment = Math.Clamp(segment, 0, segments - 1);
        float local = distance - _pointDistance[segment];
        int baseIndex = segment * (SamplesPerSegment + 1);
        int k = Array.BinarySearch(_samples, baseIndex, SamplesPerSegment + 1, local);
        k = k >= 0 ? k - baseIndex : ~k - baseIndex - 1;
        k = Math.Clamp(k, 0, SamplesPerSegment - 1);
        float a = _samples[baseIndex + k];
        float b = _samples[baseIndex + k + 1];
        float frac = b > a ? GameMath.Clamp01((local - a) / (b - a)) : 0f;
        float t0 = (float)k / SamplesPerSegment;
        float t1 = (k + 1f) / SamplesPerSegment;
        float t = t0 + frac * (t1 - t0);

        // The speed changes within a sample; a few Newton steps on the chord from the sample start make the
        // distance exact to well below the sample size.
        var start = Hermite(segment, t0);
        for (int iteration = 0; iteration < 3; iteration++)
        {
            float speed = HermiteDerivative(segment, t).Length();
            if (speed < 1e-6f)
            {
                break;
            }

            float error = a + Vector3.Distance(start, Hermite(segment, t)) - local;
            t = Math.Clamp(t - error / speed, t0, t1);
        }

        return (segment, t);
    }

    private Vector3 Hermite(int i, float t)
    {
        float t2 = t * t;
        float t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * _positions[i] + h10 * _outTangents[i] + h01 * _positions[i + 1] + h11 * _inTangents[i];
    }

    private Vector3 HermiteDerivative(int i, float t)
    {
        float t2 = t * t;
        float d00 = 6f * t2 - 6f * t;
        float d10 = 3f * t2 - 4f * t + 1f;
        float d01 = -6f * t2 + 6f * t;
        float d11 = 3f * t2 - 2f * t;
        return d00 * _positions[i] + d10 * _outTangents[i] + d01 * _positions[i + 1] + d11 * _inTangents[i];
    }

    private void EnsureBuilt()
    {
        if (!_dirty)
        {
            long stamp = Stamp();
            if (stamp == _stamp)
            {
                return;
            }
        }

        Collect();
        Build();
        _stamp = Stamp();
        _dirty = false;
    }

    /// <summary>Rises whenever a point moves (transform versions only rise) or the number of children changes.</summary>
    private long Stamp()
    {
        long stamp = Transform.ChildCount;
        foreach (var p in _points)
        {
            stamp += p.IsDestroyed ? 0 : p.Transform.Version;
        }

        return stamp * 31 + _points.Count;
    }

    private void Collect()
    {
        _points.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).SceneObject.GetComponent<SplinePoint>() is { IsDestroyed: false } point)
            {
                _points.Add(point);
            }
        }
    }

    private void Build()
    {
        int n = _points.Count;
        _positions = new Vector3[n];
        _ups = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            _positions[i] = _points[i].Transform.Position;
            _ups[i] = _points[i].Transform.Up;
        }

        int segments = Math.Max(0, n - 1);
        _outTangents = new Vector3[segments];
        _inTangents = new Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            var p1 = _positions[i];
            var p2 = _positions[i + 1];
            var p0 = i > 0 ? _positions[i - 1] : 2f * p1 - p2;
            var p3 = i + 2 < n ? _positions[i + 2] : 2f * p2 - p1;
            float d0 = Knot(p0, p1);
            float d1 = Knot(p1, p2);
            float d2 = Knot(p2, p3);
            _outTangents[i] = _points[i].TangentMode == SplineTangentMode.Authored
                ? 3f * _points[i].Transform.TransformVector(_points[i].Tangent)
                : ((p1 - p0) / d0 - (p2 - p0) / (d0 + d1) + (p2 - p1) / d1) * d1;
            _inTangents[i] = _points[i + 1].TangentMode == SplineTangentMode.Authored
                ? 3f * _points[i + 1].Transform.TransformVector(_points[i + 1].Tangent)
                : ((p2 - p1) / d1 - (p3 - p1) / (d1 + d2) + (p3 - p2) / d2) * d1;
        }

        _pointDistance = new float[n];
        _samples = new float[segments * (SamplesPerSegment + 1)];
        float total = 0f;
        for (int i = 0; i < segments; i++)
        {
            _pointDistance[i] = total;
            int baseIndex = i * (SamplesPerSegment + 1);
            var previous = _positions[i];
            float along = 0f;
            _samples[baseIndex] = 0f;
            for (int k = 1; k <= SamplesPerSegment; k++)
            {
                var p = Hermite(i, (float)k / SamplesPerSegment);
                along += Vector3.Distance(previous, p);
                _samples[baseIndex + k] = along;
                previous = p;
            }

            total += along;
        }

        if (n > 0)
        {
            _pointDistance[n - 1] = total;
        }

        _length = total;
    }

    /// <summary>Centripetal knot spacing: the square root of the distance, never zero.</summary>
    private static float Knot(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(Vector3.Distance(a, b));
        return d < 1e-4f ? 1e-4f : d;
    }
}
