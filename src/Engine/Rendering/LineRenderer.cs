using System.Numerics;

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
/// A strip through a list of points, turned to face the camera, its width going from <see cref="StartWidth"/>
/// to <see cref="EndWidth"/> and its colour from <see cref="StartColor"/> to <see cref="EndColor"/>. Points are
/// world positions with <see cref="UseWorldSpace"/>, else in the object's space. The material's texture runs
/// along the line ("_MainTex_ST" tiling and offset apply, so scrolling its offset moves the texture).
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
