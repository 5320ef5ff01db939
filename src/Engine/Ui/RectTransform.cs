using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// A transform that places a rectangle inside its parent's rectangle. The anchors are fractions of the parent's
/// rectangle (min and max equal: a fixed point; apart: the edges stretch with the parent); the pivot is the
/// fraction of this rectangle its position refers to; the anchored position is the pivot's offset from the
/// anchor point, and the size delta how much larger than the anchored span the rectangle is. Units are canvas
/// units (pixels of the reference resolution on a scaled canvas); y points up.
/// </summary>
/// <remarks>
/// The local position follows from the anchors whenever they, the parent's rectangle or the anchored position
/// change. Code that moves the local or world position directly (a tween) is heeded: the anchored position is
/// taken from the moved position at the next read.
/// </remarks>
public class RectTransform : Transform, Tweening.ITweenableRect
{
    [Serialized] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [Serialized] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [Serialized] private Vector2 _pivot = new(0.5f, 0.5f);
    [Serialized] private Vector2 _anchoredPosition;
    [Serialized] private Vector2 _sizeDelta = new(100f, 100f);

    private bool _placed;
    private Vector3 _appliedLocal;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Change(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Change(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Change(ref _pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return _anchoredPosition;
        }
        set
        {
            Sync();
            _anchoredPosition = value;
            Apply();
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Change(ref _sizeDelta, value);
    }

    /// <summary>The parent's rectangle, or for a root the size delta alone (a canvas sets its own).</summary>
    private Rect ParentRect => Parent is RectTransform p ? p.Rect : new Rect(0f, 0f, 0f, 0f);

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = SizeFromParent(ParentRect.Size);
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            AnchoredPosition += offset * _pivot;
        }
    }

    /// <summary>Sets the width (horizontal) or height keeping the anchors: the size delta absorbs the difference.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var parent = ParentRect.Size;
        var d = _sizeDelta;
        if (i == 0)
        {
            d.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        }
        else
        {
            d.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        }

        SizeDelta = d;
    }

    /// <summary>The four corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("four corners are needed", nameof(corners));
        }

        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    internal Vector2 SizeFromParent(Vector2 parentSize) => parentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>Takes up any outside move, then puts the local position where the anchors say.</summary>
    internal void Refresh()
    {
        Sync();
        Apply();
    }

    /// <summary>Puts the local position where the anchors say; cheap when nothing moved. A rectangle that is not
    /// inside another (the root of a world-space canvas) keeps the local position it was given.</summary>
    internal void Apply()
    {
        if (Parent is not RectTransform)
        {
            var l = LocalPosition;
            if (l.X != _anchoredPosition.X || l.Y != _anchoredPosition.Y)
            {
                LocalPosition = new Vector3(_anchoredPosition, l.Z);
            }

            _appliedLocal = LocalPosition;
            _placed = true;
            return;
        }

        var parent = ParentRect;
        var reference = parent.Min + parent.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        var current = LocalPosition;
        var wanted = new Vector3(reference + _anchoredPosition, current.Z);
        if (wanted != current)
        {
            LocalPosition = wanted;
        }

        _appliedLocal = wanted;
        _placed = true;
    }

    /// <summary>Takes up a local position set from outside since the last placement.</summary>
    internal void Sync()
    {
        if (Parent is not RectTransform)
        {
            var l = LocalPosition;
            _anchoredPosition = new Vector2(l.X, l.Y);
            _appliedLocal = l;
            _placed = true;
            return;
        }

        if (!_placed)
        {
            return;
        }

        var local = LocalPosition;
        if (local.X != _appliedLocal.X || local.Y != _appliedLocal.Y)
        {
            var parent = ParentRect;
            var reference = parent.Min + parent.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
            _anchoredPosition = new Vector2(local.X, local.Y) - reference;
            _appliedLocal = local;
        }
    }

    /// <summary>
    /// Sets the root rectangle of a canvas: centred on <paramref name="center"/>, <paramref name="size"/> canvas units,
    /// scaled to pixels. A screen canvas kept under a scene object (beside the 3D stage it shows) still covers the
    /// screen: its place is taken back out of the parent's.
    /// </summary>
    internal void SetAsCanvasRoot(Vector2 center, Vector2 size, float scale)
    {
        _anchorMin = _anchorMax = _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = size;
        _anchoredPosition = Vector2.Zero;
        var wanted = new Vector3(center, 0f);
        if (Parent is { } parent)
        {
            var local = parent.InverseTransformPoint(wanted);
            wanted = new Vector3(local.X, local.Y, 0f);
        }

        if (LocalPosition != wanted)
        {
            LocalPosition = wanted;
        }

        var s = new Vector3(scale, scale, 1f);
        if (LocalScale != s)
        {
            LocalScale = s;
        }

        if (LocalRotation != Quaternion.Identity)
        {
            LocalRotation = Quaternion.Identity;
        }

        _appliedLocal = wanted;
        _placed = true;
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        Sync();
        field = value;
        Apply();
    }
}

public enum Axis
{
    Horizontal = 0,
    Vertical = 1,
}
