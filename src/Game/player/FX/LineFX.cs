/*
 * Keeps the scroll offset in a ScaleOffsetBlock, built in OnCreated once a line is known, and
 * writes it to that line on each update.
 */
using Engine;
using Engine.Rendering;

namespace FX;

/// <summary>A line whose texture scrolls along it; with <c>_updateOffset</c> off the line is left alone.</summary>
public class LineFX : Behaviour, IUpdateCallback
{
    [Serialized] private LineRenderer? _line;
    [Serialized] private bool _updateOffset = true;
    [Serialized] private float _textureScrollSpeed = 5f;

    private ScaleOffsetBlock? _properties;

    public float Offset => _properties?.Offset ?? 0f;

    public void OnUpdate()
    {
        if (!_updateOffset || _properties is null || _line is null)
        {
            return;
        }

        // Scaled by frame time to keep the speed independent of frame rate: at speed 5, a 0.02
        // second frame lowers the offset by 0.1.
        _properties.Offset -= _textureScrollSpeed * Time.DeltaTime;
        _properties.Apply(_line);
    }

    protected override void OnCreated()
    {
        _line ??= GetComponent<LineRenderer>();
        if (_line is not null)
        {
            _properties = new ScaleOffsetBlock(_line);
        }
    }
}
