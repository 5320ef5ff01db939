using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws a picture on a quad in its object's x-y plane, facing -z, <see cref="PixelsPerUnit"/> pixels to a metre,
/// tinted by <see cref="Color"/>. Unlit and alpha-blended unless a material says otherwise.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [Serialized] private Texture? _sprite;
    [Serialized] private Color _color = Color.White;
    [Serialized] private float _pixelsPerUnit = 100f;
    [Serialized] private bool _flipX;
    [Serialized] private bool _flipY;

    public Texture? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public float PixelsPerUnit
    {
        get => _pixelsPerUnit;
        set => _pixelsPerUnit = Math.Max(0.0001f, value);
    }

    public bool FlipX
    {
        get => _flipX;
        set => _flipX = value;
    }

    public bool FlipY
    {
        get => _flipY;
        set => _flipY = value;
    }

    /// <summary>The quad's size in local units (1 x 1 without a sprite).</summary>
    public Vector2 Size => _sprite is null ? Vector2.One : new Vector2(_sprite.Width / _pixelsPerUnit, _sprite.Height / _pixelsPerUnit);
}

/// <summary>Horizontal alignment of a text label about its object.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// A line (or lines) of text placed in the world at its object's position and drawn facing the screen, over the
/// scene. <see cref="FontSize"/> is the height of a line in metres at the object's scale.
/// </summary>
public sealed class TextLabel : Renderer
{
    [Serialized] private string _text = string.Empty;
    [Serialized] private Color _color = Color.White;
    [Serialized] private float _fontSize = 0.5f;
    [Serialized] private Font? _font;
    [Serialized] private TextAlignment _alignment = TextAlignment.Center;

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = Math.Max(0f, value);
    }

    /// <summary>The font; null uses <see cref="Font.DefaultPath"/>.</summary>
    public Font? Font
    {
        get => _font;
        set => _font = value;
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set => _alignment = value;
    }
}
