/*
 * Measures UI elements and places them in rows, columns or grids inside a parent rectangle.
 * Measuring climbs from the content: a group asks LayoutUtility for the sizes of the children it
 * controls, and that asks nested groups in turn. Arranging goes down: Arrange reads the group's
 * current rectangle and writes sizes and positions to its children through Place, so an outer
 * group has to run before a nested one reads its own rectangle. ContentSizeFitter writes a
 * measured size back to its own rectangle. Measuring and arranging filter children with the same
 * Takes test, which keeps the reserved space and the placed children in agreement.
 */
using System.Numerics;

namespace Engine.Ui;

/// <summary>Space kept free inside a layout group's rectangle, in canvas units.</summary>
[DataRecord]
public struct Padding
{
    public float left;
    public float right;
    public float top;
    public float bottom;

    public Padding(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public readonly float Horizontal => left + right;

    public readonly float Vertical => top + bottom;
}

/// <summary>Overrides the size a layout group or size fitter takes for this element; -1 leaves a value unset.</summary>
public sealed class LayoutElement : Behaviour
{
    [Serialized] private bool _ignoreLayout;
    /// <summary>
    /// Zero counts as set, because LayoutUtility accepts 0 or more. A negative value lets that axis
    /// fall through to the group, label or image on the same object, so one axis can be fixed and
    /// the other measured.
    /// </summary>
    [Serialized] private float _preferredWidth = -1f;
    [Serialized] private float _preferredHeight = -1f;

    /// <summary>Layout groups leave this element where it is.</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set => _ignoreLayout = value;
    }

    public float PreferredWidth
    {
        get => _preferredWidth;
        set => _preferredWidth = value;
    }

    public float PreferredHeight
    {
        get => _preferredHeight;
        set => _preferredHeight = value;
    }
}

/// <summary>Places the active children of its object; runs in the UI's layout pass each frame, parents before children.</summary>
public abstract class LayoutGroup : Behaviour
{
    [Serialized] private Padding _padding;
    /// <summary>
    /// AlignmentShare depends on the enum's numeric order: the remainder by 3 gives the horizontal
    /// share, the quotient the vertical one. Number 5 gives 2 * 0.5 = 1 across and 1 * 0.5 = 0.5
    /// down.
    /// </summary>
    [Serialized] private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    /// <summary>
    /// Padding is a struct returned by value, so changing one side means assigning a whole new
    /// Padding.
    /// </summary>
    public Padding Padding
    {
        get => _padding;
        set => _padding = value;
    }

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => _childAlignment = value;
    }

    /// <summary>The size the children need along an axis.</summary>
    public abstract float GetPreferredSize(Axis axis);

    /// <summary>
    /// Implementations read the group's rectangle as it stands and move only children that pass
    /// Takes; the group's own size is left to its parent or a fitter.
    /// </summary>
    internal abstract void Arrange();

    /// <summary>Whether a child takes part: active and not ignoring layout.</summary>
    internal static bool Takes(Transform child)
    {
        // The type test here is what makes the later casts of accepted children to RectTransform
        // valid.
        if (!child.SceneObject.ActiveSelf || child is not RectTransform)
        {
            return false;
        }

        // A child without a LayoutElement takes part, and so does one whose LayoutElement is
        // disabled, whatever its ignore flag says.
        return child.SceneObject.GetComponent<LayoutElement>() is not { IsActiveAndEnabled: true, IgnoreLayout: true };
    }

    /// <summary>Puts a child's top-left corner at (x, y) from the group's top left (y down), with a size.</summary>
    internal void Place(RectTransform child, float x, float y, Vector2 size)
    {
        // With both anchors on the parent's top-left corner the anchored span is zero, so the size
        // delta set below equals the child's real size.
        var top = new Vector2(0f, 1f);
        if (child.AnchorMin != top || child.AnchorMax != top)
        {
            child.AnchorMin = top;
            child.AnchorMax = top;
        }

        if (child.SizeDelta != size)
        {
            child.SizeDelta = size;
        }

        var pivot = child.Pivot;
        // The anchored position refers to the pivot and y points up, hence the pivot terms and the
        // negated y. For x 10, y 20, size 100 by 40 and a centred pivot it is (10 + 50, -20 - 20)
        // = (60, -40).
        var pos = new Vector2(x + size.X * pivot.X, -y - size.Y * (1f - pivot.Y));
        // Reading AnchoredPosition first takes up a move made from outside, so a child displaced
        // by a tween compares unequal and is put back.
        if (child.AnchoredPosition != pos)
        {
            child.AnchoredPosition = pos;
        }
    }

    /// <summary>The fraction of free space before the children along an axis, from the alignment.</summary>
    internal float AlignmentShare(Axis axis) => axis == Axis.Horizontal ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>
    /// Throws InvalidCastException when the group sits on a plain Transform. Only arranging needs
    /// it; measuring works from Transform.
    /// </summary>
    internal RectTransform Rect => (RectTransform)Transform;
}

/// <summary>Children in a row (horizontal) or a column (vertical), with spacing, aligned in the rest of the space.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    [Serialized] private float _spacing;
    [Serialized] private bool _childControlWidth;
    [Serialized] private bool _childControlHeight;
    [Serialized] private bool _childForceExpandWidth;
    [Serialized] private bool _childForceExpandHeight;

    public float Spacing
    {
        get => _spacing;
        set => _spacing = value;
    }

    /// <summary>Sets children's widths to their preferred width (and expansion), rather than keeping their own.</summary>
    public bool ChildControlWidth
    {
        get => _childControlWidth;
        set => _childControlWidth = value;
    }

    public bool ChildControlHeight
    {
        get => _childControlHeight;
        set => _childControlHeight = value;
    }

    /// <summary>With control of the width, children share the free width (across: fill it).</summary>
    public bool ChildForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => _childForceExpandWidth = value;
    }

    public bool ChildForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => _childForceExpandHeight = value;
    }

    internal abstract bool IsVertical { get; }

    public override float GetPreferredSize(Axis axis)
    {
        var t = Transform;
        // True when the requested axis is the one the children are lined up on: sizes add up
        // there, while across it the largest child decides.
        bool along = (axis == Axis.Vertical) == IsVertical;
        float total = 0f;
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!Takes(c))
            {
                continue;
            }

            float s = ChildSize((RectTransform)c, axis);
            total = along ? total + s : Math.Max(total, s);
            n++;
        }

        // Spacing lies only between children: widths 50, 80 and 30 with spacing 10 need 160 + 20 =
        // 180 in a row, plus padding. Without children the result is the padding alone.
        if (along && n > 1)
        {
            total += _spacing * (n - 1);
        }

        return total + (axis == Axis.Horizontal ? Padding.Horizontal : Padding.Vertical);
    }

    /// <summary>
    /// A controlled axis uses the measured size, which may recurse into a nested group; otherwise
    /// the child's current rectangle counts. Measuring and both passes of Arrange go through here,
    /// so they agree.
    /// </summary>
    private float ChildSize(RectTransform c, Axis axis)
    {
        bool control = axis == Axis.Horizontal ? _childControlWidth : _childControlHeight;
        return control ? LayoutUtility.GetPreferredSize(c, axis) : (axis == Axis.Horizontal ? c.Rect.Width : c.Rect.Height);
    }

    internal override void Arrange()
    {
        var t = Transform;
        var rect = Rect.Rect;
        var pad = Padding;
        float innerW = rect.Width - pad.Horizontal;
        float innerH = rect.Height - pad.Vertical;
        bool vertical = IsVertical;
        float alongInner = vertical ? innerH : innerW;
        bool alongControl = vertical ? _childControlHeight : _childControlWidth;
        bool alongExpand = vertical ? _childForceExpandHeight : _childForceExpandWidth;
        bool acrossControl = vertical ? _childControlWidth : _childControlHeight;
        bool acrossExpand = vertical ? _childForceExpandWidth : _childForceExpandHeight;
        var alongAxis = vertical ? Axis.Vertical : Axis.Horizontal;
        var acrossAxis = vertical ? Axis.Horizontal : Axis.Vertical;

        // The first pass only totals the sizes, because the start offset and the expansion share
        // must be known before the first child is placed.
        int n = 0;
        float used = 0f;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (Takes(c))
            {
                used += ChildSize((RectTransform)c, alongAxis);
                n++;
            }
        }

        if (n == 0)
        {
            return;
        }

        used += _spacing * (n - 1);
        float free = alongInner - used;
        // Expansion needs control of the same axis and space to spare. With 300 inside and three
        // children of 60 at spacing 10, used is 200 and each child gets 33.3 more.
        float extraEach = alongControl && alongExpand && free > 0f ? free / n : 0f;
        // Expanded children already fill the space, so alignment has nothing to share out. When
        // the children are too long, the clamp keeps the first at the padding edge and the rest
        // run over the far end.
        float start = extraEach > 0f ? 0f : Math.Max(0f, free) * AlignmentShare(alongAxis);
        float pos = start;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!Takes(c))
            {
                continue;
            }

            var rc = (RectTransform)c;
            float along = ChildSize(rc, alongAxis) + extraEach;
            float acrossInner = vertical ? innerW : innerH;
            // Read before Place changes the anchors, so an uncontrolled child that stretched with
            // the group keeps its present size as a fixed one.
            float across = acrossControl && acrossExpand ? acrossInner : ChildSize(rc, acrossAxis);
            // Not clamped, unlike the start offset: a child larger than the inner space gets a
            // negative offset, and centred alignment lets it overhang both sides equally.
            float acrossPos = (acrossInner - across) * AlignmentShare(acrossAxis);
            if (vertical)
            {
                Place(rc, pad.left + acrossPos, pad.top + pos, new Vector2(across, along));
            }
            else
            {
                Place(rc, pad.left + pos, pad.top + acrossPos, new Vector2(along, across));
            }

            pos += along + _spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    internal override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    internal override bool IsVertical => true;
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    /// <summary>
    /// The count is an upper limit, since cells still fill row by row: 4 children with a count of 3
    /// give 2 columns and 2 rows.
    /// </summary>
    FixedRowCount,
}

/// <summary>Children in a grid of equal cells, filled row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [Serialized] private Vector2 _cellSize = new(100f, 100f);
    [Serialized] private Vector2 _spacing;
    [Serialized] private GridConstraint _constraint;
    [Serialized] private int _constraintCount = 2;

    public Vector2 CellSize
    {
        get => _cellSize;
        set => _cellSize = value;
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set => _spacing = value;
    }

    public GridConstraint Constraint
    {
        get => _constraint;
        set => _constraint = value;
    }

    public int ConstraintCount
    {
        get => _constraintCount;
        set => _constraintCount = Math.Max(1, value);
    }

    public override float GetPreferredSize(Axis axis)
    {
        // With the flexible constraint the column count comes from the current width, so the
        // preferred size on both axes changes with the rectangle.
        var (cols, rows) = Grid(CountChildren());
        return axis == Axis.Horizontal
            ? Padding.Horizontal + cols * _cellSize.X + Math.Max(0, cols - 1) * _spacing.X
            : Padding.Vertical + rows * _cellSize.Y + Math.Max(0, rows - 1) * _spacing.Y;
    }

    internal override void Arrange()
    {
        int n = CountChildren();
        // Grid returns zero columns for no children, which would make the remainder and division
        // below throw.
        if (n == 0)
        {
            return;
        }

        var (cols, rows) = Grid(n);
        var rect = Rect.Rect;
        var pad = Padding;
        float usedW = cols * _cellSize.X + (cols - 1) * _spacing.X;
        float usedH = rows * _cellSize.Y + (rows - 1) * _spacing.Y;
        // A grid larger than the inner space starts at the padding edge and overflows right and
        // down.
        float startX = pad.left + Math.Max(0f, rect.Width - pad.Horizontal - usedW) * AlignmentShare(Axis.Horizontal);
        float startY = pad.top + Math.Max(0f, rect.Height - pad.Vertical - usedH) * AlignmentShare(Axis.Vertical);
        int k = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!Takes(c))
            {
                continue;
            }

            // k counts only children taking part, so a skipped child leaves no empty cell. With 3
            // columns, k = 7 lands in column 1, row 2.
            int col = k % cols;
            int row = k / cols;
            Place((RectTransform)c, startX + col * (_cellSize.X + _spacing.X), startY + row * (_cellSize.Y + _spacing.Y), _cellSize);
            k++;
        }
    }

    private int CountChildren()
    {
        int n = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (Takes(t.GetChild(i)))
            {
                n++;
            }
        }

        return n;
    }

    private (int Cols, int Rows) Grid(int n)
    {
        if (n == 0)
        {
            return (0, 0);
        }

        int cols;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                // Clamped again although the property setter does it, because a serialized value
                // is not bound to pass through the setter.
                cols = Math.Max(1, _constraintCount);
                break;
            case GridConstraint.FixedRowCount:
                // Division rounded up: 7 children in 3 rows need (7 + 2) / 3 = 3 columns.
                cols = (n + Math.Max(1, _constraintCount) - 1) / Math.Max(1, _constraintCount);
                break;
            default:
                float width = Transform is RectTransform rt ? rt.Rect.Width - Padding.Horizontal : 0f;
                // One spacing is added to the width because the last column has none after it:
                // width 320, cells of 100 and spacing 10 give 330 / 110 = 3. The 0.001 keeps
                // rounding error from dropping a column that fits exactly, and at least one column
                // remains in a narrow rectangle.
                cols = Math.Max(1, (int)MathF.Floor((width + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                break;
        }

        // Unused columns are dropped, so two children in a five-column grid are measured and
        // aligned as two columns.
        cols = Math.Min(cols, n);
        return (cols, (n + cols - 1) / cols);
    }
}

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}

/// <summary>Sizes its rectangle to the preferred size of its content (a layout group or a label on the same object).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    [Serialized] private FitMode _horizontalFit;
    [Serialized] private FitMode _verticalFit;

    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set => _horizontalFit = value;
    }

    public FitMode VerticalFit
    {
        get => _verticalFit;
        set => _verticalFit = value;
    }

    internal void Fit()
    {
        if (Transform is not RectTransform rt)
        {
            return;
        }

        // Width goes first because a flexible grid derives its rows from the current width; its
        // height is then measured against the new one.
        if (_horizontalFit == FitMode.PreferredSize)
        {
            float w = LayoutUtility.GetPreferredSize(rt, Axis.Horizontal);
            // The tolerance avoids rewriting the rectangle over float rounding alone.
            if (MathF.Abs(rt.Rect.Width - w) > 1e-3f)
            {
                rt.SetSizeWithCurrentAnchors(Axis.Horizontal, w);
            }
        }

        if (_verticalFit == FitMode.PreferredSize)
        {
            float h = LayoutUtility.GetPreferredSize(rt, Axis.Vertical);
            if (MathF.Abs(rt.Rect.Height - h) > 1e-3f)
            {
                rt.SetSizeWithCurrentAnchors(Axis.Vertical, h);
            }
        }
    }
}

/// <summary>Preferred sizes of elements, as layout groups and size fitters take them.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// A layout element's preferred value when set; else a layout group's need; else a label's text size; else an
    /// image's sprite size; else 0.
    /// </summary>
    public static float GetPreferredSize(RectTransform rect, Axis axis)
    {
        var comps = rect.SceneObject.Components;
        float fromGroup = -1f;
        float fromContent = -1f;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case LayoutElement { IsActiveAndEnabled: true } e:
                    float v = axis == Axis.Horizontal ? e.PreferredWidth : e.PreferredHeight;
                    // Returns at once, so a set value wins wherever the element stands in the
                    // component list.
                    if (v >= 0f)
                    {
                        return v;
                    }

                    break;
                case LayoutGroup { IsActiveAndEnabled: true } g:
                    fromGroup = g.GetPreferredSize(axis);
                    break;
                case Label { IsActiveAndEnabled: true } l:
                    fromContent = axis == Axis.Horizontal ? l.PreferredWidth : l.PreferredHeight;
                    break;
                // The guard lets a label win over an image in either order: a label found later
                // overwrites the sprite size, and one found earlier blocks it.
                case Image { IsActiveAndEnabled: true, Sprite: { } s } when fromContent < 0f:
                    fromContent = axis == Axis.Horizontal ? s.Size.X : s.Size.Y;
                    break;
            }
        }

        // Both start at -1 to mean not found, so a group reporting 0 still beats a label, and an
        // object with neither group nor content yields 0.
        return fromGroup >= 0f ? fromGroup : Math.Max(fromContent, 0f);
    }
}
