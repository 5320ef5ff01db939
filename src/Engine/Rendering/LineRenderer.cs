using System.Numerics;
using Engine.Animation;

namespace Engine.Rendering;

/// <summary>How a line's texture runs along it.</summary>
public enum LineTextureMode
{
    /// <summary>Once over the whole line (u from 0 to 1).</summary>
    Stretch,

    /// <summary>Once per metre of line (u = distance along it).</summary>
    Tile,
}

/// <summary>
/// A strip through a list of points, turned to face the camera. Its width goes from <see cref="StartWidth"/> to
/// <see cref="EndWidth"/>, or follows <see cref="WidthCurve"/> when that has keys, times <see cref="WidthMultiplier"/>;
/// its colour goes from <see cref="StartColor"/> to <see cref="EndColor"/>, or follows <see cref="ColorGradient"/>
/// when that has keys. Both are read over the line's length, 0 at the first point and 1 at the last, so even a
/// two-point beam shows every key. Points are world positions with <see cref="UseWorldSpace"/>, else in the
/// object's space. The material's texture runs along the line ("_MainTex_ST" tiling and offset apply, so
/// scrolling its offset moves the texture).
/// </summary>
public sealed class LineRenderer : Renderer
{
    [Serialized] private bool _useWorldSpace = true;
    [Serialized] private Vector3[] _positions = [Vector3.Zero, new(0f, 0f, 1f)];
    [Serialized] private float _startWidth = 0.1f;
    [Serialized] private float _endWidth = 0.1f;
    [Serialized] private Color _startColor = Color.White;
    [Serialized] private Color _endColor = Color.White;
    [Serialized] private LineTextureMode _textureMode = LineTextureMode.Stretch;
    [Serialized] private bool _loop;
    [Serialized] private AnimationCurve _widthCurve = new();
    [Serialized] private float _widthMultiplier = 1f;
    [Serialized] private Gradient _colorGradient = new();

    public bool UseWorldSpace
    {
        get => _useWorldSpace;
        set => _useWorldSpace = value;
    }

    /// <summary>How many points the line has; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => _positions.Length;
        set
        {
            if (value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a line cannot have fewer than 0 points");
            }

            if (value != _positions.Length)
            {
                Array.Resize(ref _positions, value);
            }
        }
    }

    public float StartWidth
    {
        get => _startWidth;
        set => _startWidth = value;
    }

    public float EndWidth
    {
        get => _endWidth;
        set => _endWidth = value;
    }

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        set
        {
            _startWidth = value;
            _endWidth = value;
        }
    }

    public Color StartColor
    {
        get => _startColor;
        set => _startColor = value;
    }

    public Color EndColor
    {
        get => _endColor;
        set => _endColor = value;
    }

    /// <summary>Sets both colours.</summary>
    public Color Color
    {
        set
        {
            _startColor = value;
            _endColor = value;
        }
    }

    /// <summary>Width over the line's length (0 to 1); without keys the width runs from the start width to the end width.</summary>
    public AnimationCurve WidthCurve
    {
        get => _widthCurve;
        set => _widthCurve = value ?? new AnimationCurve();
    }

    /// <summary>Scales the width everywhere.</summary>
    public float WidthMultiplier
    {
        get => _widthMultiplier;
        set => _widthMultiplier = value;
    }

    /// <summary>Colour over the line's length (0 to 1); without keys the colour runs from the start colour to the end colour.</summary>
    public Gradient ColorGradient
    {
        get => _colorGradient;
        set => _colorGradient = value ?? new Gradient();
    }

    /// <summary>The width at <paramref name="t"/> of the line's length (0 the first point, 1 the last).</summary>
    public float WidthAt(float t)
        => (_widthCurve.Length > 0 ? _widthCurve.Evaluate(t) : GameMath.Lerp(_startWidth, _endWidth, t)) * _widthMultiplier;

    /// <summary>The colour at <paramref name="t"/> of the line's length (0 the first point, 1 the last).</summary>
    public Color ColorAt(float t) => _colorGradient.HasKeys ? _colorGradient.Evaluate(t) : Color.Lerp(_startColor, _endColor, t);

    public LineTextureMode TextureMode
    {
        get => _textureMode;
        set => _textureMode = value;
    }

    /// <summary>Whether the last point joins the first.</summary>
    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_positions.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {_positions.Length} points");
        }

        _positions[index] = position;
    }

    /// <summary>Replaces every point (the count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        if (positions.Length != _positions.Length)
        {
            _positions = new Vector3[positions.Length];
        }

        positions.CopyTo(_positions);
    }

    /// <summary>Copies the points into <paramref name="destination"/>; returns how many were copied.</summary>
    public int GetPositions(Span<Vector3> destination)
    {
        int n = Math.Min(destination.Length, _positions.Length);
        _positions.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index) => _useWorldSpace ? _positions[index] : Transform.TransformPoint(_positions[index]);

    internal ReadOnlySpan<Vector3> RawPositions => _positions;
}
