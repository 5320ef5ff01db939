using System.Numerics;
using Engine;
using Engine.Rendering;

namespace FX;

/// <summary>
/// A beam drawn as one straight textured line from the start to the requested end point; the texture can tile by
/// the beam's length and scroll along it.
/// </summary>
public class StraightBeamFX : BeamFX, IUpdateCallback
{
    // Line renderer
    [Serialized] private LineRenderer? _line;
    [Serialized] private bool _updateScale;
    [Serialized] private float _textureLengthScale = 1f;
    [Serialized] private bool _updateOffset;
    [Serialized] private float _textureScrollSpeed;

    private ScaleOffsetBlock? _properties;

    /// <summary>The tiling (x) and offset (z) last written to the line.</summary>
    public Vector4 ScaleOffset => _properties?.Value ?? Vector4.Zero;

    public override void SetStart(Vector3 position)
    {
        base.SetStart(position);
        _line?.SetPosition(0, position);
    }

    /// <summary>The end transform stops the end offset short; the line itself runs to the requested point.</summary>
    public override void SetEnd(Vector3 position)
    {
        base.SetEnd(position);
        _line?.SetPosition(1, position);
    }

    public void OnUpdate()
    {
        if (_properties is null || _line is null)
        {
            return;
        }

        if (_updateScale)
        {
            _properties.Scale = Vector3.Distance(StartPosition, EndPosition) / _textureLengthScale;
        }

        if (_updateOffset)
        {
            _properties.Offset -= _textureScrollSpeed * Time.DeltaTime;
        }

        _properties.Apply(_line);
    }

    protected override void OnCreated()
    {
        if (_line is null)
        {
            return;
        }

        _line.UseWorldSpace = true;
        _line.PositionCount = 2;
        if (_updateScale || _updateOffset)
        {
            _properties = new ScaleOffsetBlock(_line);
        }
    }
}
