using System.Numerics;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// Something drawn on a canvas inside its rect transform: a colour, and whether the pointer can hit it.
/// Only graphics are hit by the pointer; a hit goes to the graphic's object and bubbles up to its parents.
/// </summary>
public abstract class Graphic : Behaviour, Tweening.ITweenableColor
{
    [Serialized] private Color _color = Color.White;
    [Serialized] private bool _raycastTarget = true;

    private Color _tint = Color.White;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>The alpha of <see cref="Color"/>, the other channels kept.</summary>
    public float Alpha
    {
        get => _color.A;
        set => _color = new Color(_color.R, _color.G, _color.B, value);
    }

    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>A colour multiplied in at drawing, set by a button's transitions (the graphic's own colour stays).</summary>
    public Color Tint
    {
        get => _tint;
        internal set => _tint = value;
    }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs a RectTransform.");

    /// <summary>The nearest enabled canvas above (or on) this graphic's object.</summary>
    public Canvas? Canvas => UiSystem.FindCanvas(Transform);

    /// <summary>Adds this graphic's triangles (and glyphs) to the frame's draw list, in canvas-local rectangle space.</summary>
    internal abstract void Populate(UiMeshBuilder mesh, Rect rect, Color color);

    /// <summary>Whether everything it draws lies inside its rectangle, so it can be skipped when that is clipped away.</summary>
    internal virtual bool DrawsInsideRect => true;

    /// <summary>Whether a point of the local rectangle counts as a hit; all of it by default.</summary>
    internal virtual bool HitTest(Vector2 localPoint, Rect rect) => rect.Contains(localPoint);
}

/// <summary>A region of a texture, in pixels from the texture's bottom left; an empty region is the whole texture.</summary>
[DataRecord]
public sealed class Sprite
{
    public Texture? texture;

    /// <summary>x, y, width, height in pixels; zero for the whole texture.</summary>
    public Vector4 rect;

    /// <summary>The slicing insets in pixels: left, bottom, right, top. Corners keep their size in a sliced image.</summary>
    public Vector4 border;

    public Sprite()
    {
    }

    public Sprite(Texture texture, Rect? region = null, Vector4 border = default)
    {
        this.texture = texture;
        rect = region is { } r ? new Vector4(r.X, r.Y, r.Width, r.Height) : default;
        this.border = border;
    }

    /// <summary>Left, bottom, right and top insets in pixels.</summary>
    public Vector4 Border => border;

    public bool HasBorder => border != Vector4.Zero;

    public Texture? Texture => texture;

    /// <summary>The region in pixels.</summary>
    public Rect Region => (rect.Z > 0f && rect.W > 0f) || texture is null ? new Rect(rect.X, rect.Y, rect.Z, rect.W) : new Rect(0f, 0f, texture.Width, texture.Height);

    public Vector2 Size => Region.Size;

    /// <summary>
    /// The region as texture coordinates (0 to 1, v up). A region smaller than its texture (a part of an atlas) is
    /// inset by half a texel on each side, so filtering never blends in the neighbouring pixels.
    /// </summary>
    public Rect Uv
    {
        get
        {
            if (texture is null || texture.Width == 0 || texture.Height == 0)
            {
                return new Rect(0f, 0f, 1f, 1f);
            }

            var r = Region;
            float tw = texture.Width;
            float th = texture.Height;
            float ix = r.Width < tw && r.Width > 1f ? 0.5f : 0f;
            float iy = r.Height < th && r.Height > 1f ? 0.5f : 0f;
            return new Rect((r.X + ix) / tw, (r.Y + iy) / th, (r.Width - 2f * ix) / tw, (r.Height - 2f * iy) / th);
        }
    }

    /// <summary>Texture coordinates of the region's slicing lines: x0 (outer left), x1, x2, x3 (outer right), likewise y.</summary>
    internal void SliceUv(Span<float> us, Span<float> vs)
    {
        var uv = Uv;
        var r = Region;
        float tw = texture is { Width: > 0 } t ? t.Width : Math.Max(1f, r.Width);
        float th = texture is { Height: > 0 } t2 ? t2.Height : Math.Max(1f, r.Height);
        us[0] = uv.X;
        us[1] = (r.X + border.X) / tw;
        us[2] = (r.XMax - border.Z) / tw;
        us[3] = uv.XMax;
        vs[0] = uv.Y;
        vs[1] = (r.Y + border.Y) / th;
        vs[2] = (r.YMax - border.W) / th;
        vs[3] = uv.YMax;
    }
}

public enum ImageType
{
    Simple,
    Filled,

    /// <summary>Nine-patch: the sprite's border insets keep their size, the edges and middle stretch.</summary>
    Sliced,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Where a horizontal fill starts.</summary>
public enum OriginHorizontal
{
    Left = 0,
    Right = 1,
}

/// <summary>Where a vertical fill starts.</summary>
public enum OriginVertical
{
    Bottom = 0,
    Top = 1,
}

/// <summary>Where a radial fill starts.</summary>
public enum Origin360
{
    Bottom = 0,
    Right = 1,
    Top = 2,
    Left = 3,
}

/// <summary>
/// A sprite (or, without one, a plain colour) stretched over the rectangle; optionally keeping the sprite's
/// aspect, or filled to a share (<see cref="FillAmount"/>) horizontally, vertically or radially.
/// </summary>
public sealed class Image : Graphic
{
    [Serialized] private Sprite? _sprite;
    [Serialized] private ImageType _type;
    [Serialized] private FillMethod _fillMethod;
    [Serialized] private int _fillOrigin;
    [Serialized] private float _fillAmount = 1f;
    [Serialized] private bool _fillClockwise = true;
    [Serialized] private bool _preserveAspect;
    [Serialized] private bool _fillCenter = true;
    [Serialized] private float _pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public ImageType Type
    {
        get => _type;
        set => _type = value;
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => _fillMethod = value;
    }

    /// <summary>The start of the fill: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = value;
    }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set => _fillClockwise = value;
    }

    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => _preserveAspect = value;
    }

    /// <summary>Whether a sliced image draws its middle (false: a frame only).</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set => _fillCenter = value;
    }

    /// <summary>Sprite pixels per canvas unit of a sliced image's borders: 2 draws the corners half as big.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set => _pixelsPerUnitMultiplier = Math.Max(0.01f, value);
    }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null)
        {
            return;
        }

        var rt = RectTransform;
        var size = _sprite.Size;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = size;
    }

    internal Rect DrawnRect(Rect rect)
    {
        if (!_preserveAspect || _sprite is null || _sprite.Size.X <= 0f || _sprite.Size.Y <= 0f)
        {
            return rect;
        }

        float aspect = _sprite.Size.X / _sprite.Size.Y;
        float w = rect.Width;
        float h = rect.Height;
        if (w / Math.Max(h, 1e-6f) > aspect)
        {
            w = h * aspect;
        }
        else
        {
            h = w / aspect;
        }

        var pivot = RectTransform.Pivot;
        return new Rect(rect.X + (rect.Width - w) * pivot.X, rect.Y + (rect.Height - h) * pivot.Y, w, h);
    }

    internal override void Populate(UiMeshBuilder mesh, Rect rect, Color color)
    {
        var r = DrawnRect(rect);
        var uv = _sprite?.Uv ?? new Rect(0f, 0f, 1f, 1f);
        var tex = _sprite?.Texture;
        if (_type == ImageType.Sliced && _sprite is { HasBorder: true })
        {
            PopulateSliced(mesh, rect, color);
            return;
        }

        if (_type != ImageType.Filled || _fillAmount >= 1f)
        {
            mesh.Quad(tex, r, uv, color);
            return;
        }

        float f = _fillAmount;
        if (f <= 0f)
        {
            return;
        }

        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.Width * f;
                float uw = uv.Width * f;
                bool fromRight = _fillOrigin == (int)OriginHorizontal.Right;
                var part = fromRight ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
                var partUv = fromRight ? new Rect(uv.XMax - uw, uv.Y, uw, uv.Height) : new Rect(uv.X, uv.Y, uw, uv.Height);
                mesh.Quad(tex, part, partUv, color);
                break;
            }

            case FillMethod.Vertical:
            {
                float h = r.Height * f;
                float uh = uv.Height * f;
                bool fromTop = _fillOrigin == (int)OriginVertical.Top;
                var part = fromTop ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
                var partUv = fromTop ? new Rect(uv.X, uv.YMax - uh, uv.Width, uh) : new Rect(uv.X, uv.Y, uv.Width, uh);
                mesh.Quad(tex, part, partUv, color);
                break;
            }

            case FillMethod.Radial360:
                mesh.Radial(tex, r, uv, color, f, _fillOrigin, _fillClockwise);
                break;
        }
    }

    /// <summary>
    /// Nine quads: corners at the border's size (shrunk evenly when the rectangle is smaller than both borders),
    /// edges stretched along one axis, the middle along both.
    /// </summary>
    private void PopulateSliced(UiMeshBuilder mesh, Rect r, Color color)
    {
        var sprite = _sprite!;
        var b = sprite.Border / _pixelsPerUnitMultiplier;
        float sx = b.X + b.Z > r.Width && b.X + b.Z > 0f ? r.Width / (b.X + b.Z) : 1f;
        float sy = b.Y + b.W > r.Height && b.Y + b.W > 0f ? r.Height / (b.Y + b.W) : 1f;
        Span<float> xs = [r.X, r.X + b.X * sx, r.XMax - b.Z * sx, r.XMax];
        Span<float> ys = [r.Y, r.Y + b.Y * sy, r.YMax - b.W * sy, r.YMax];
        Span<float> us = stackalloc float[4];
        Span<float> vs = stackalloc float[4];
        sprite.SliceUv(us, vs);
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                if ((i == 1 && j == 1 && !_fillCenter) || xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j])
                {
                    continue;
                }

                mesh.Quad(
                    sprite.Texture,
                    Rect.MinMax(new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1])),
                    Rect.MinMax(new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1])),
                    color);
            }
        }
    }

    internal override bool HitTest(Vector2 localPoint, Rect rect) => DrawnRect(rect).Contains(localPoint);
}

/// <summary>Any texture (a picture, or a render texture a camera draws into) stretched over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    [Serialized] private Texture? _texture;
    [Serialized] private Vector4 _uvRect = new(0f, 0f, 1f, 1f);

    public Texture? Texture
    {
        get => _texture;
        set => _texture = value;
    }

    /// <summary>The part of the texture shown, in texture coordinates (v up).</summary>
    public Rect UvRect
    {
        get => new(_uvRect.X, _uvRect.Y, _uvRect.Z, _uvRect.W);
        set => _uvRect = new Vector4(value.X, value.Y, value.Width, value.Height);
    }

    internal override void Populate(UiMeshBuilder mesh, Rect rect, Color color)
    {
        if (_texture is null)
        {
            return;
        }

        mesh.Quad(_texture, rect, UvRect, color);
    }
}
