using System.Numerics;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>Where text (or a layout's children) sits inside a rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>What a label does with text that does not fit its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Drawn beyond the rectangle.</summary>
    Overflow,

    /// <summary>Cut at the last line that fits, ending in "…".</summary>
    Ellipsis,
}

/// <summary>A link of a label: its id and the range of visible characters it covers.</summary>
public readonly record struct TextLink(string Id, int Start, int Length);

/// <summary>
/// A text label: font, size (canvas units: the font's pixel height on a 1:1 canvas), colour, alignment, word
/// wrapping and explicit new lines. Links are written <c>&lt;link="id"&gt;shown text&lt;/link&gt;</c>;
/// <see cref="FindLink"/> tells which one is under a screen point. Text is measured from the font's own metrics,
/// so layout works without a window. Glyphs follow the label's rotation and scale. Effects: an outline
/// (<see cref="OutlineWidth"/>, a share of the font size), a drop shadow (<see cref="ShadowOffset"/>), fitting the
/// size to the rectangle (<see cref="BestFit"/> between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/>) and
/// an ellipsis where text is cut (<see cref="Overflow"/>).
/// </summary>
public sealed class Label : Graphic
{
    [Serialized] private string _text = string.Empty;
    [Serialized] private Font? _font;
    [Serialized] private float _fontSize = 36f;
    [Serialized] private TextAnchor _alignment = TextAnchor.UpperLeft;
    [Serialized] private bool _wrap = true;
    [Serialized] private float _lineSpacing = 1f;
    [Serialized] private Color _outlineColor = Color.Black;
    [Serialized] private float _outlineWidth;
    [Serialized] private Color _shadowColor = new(0f, 0f, 0f, 0.5f);
    [Serialized] private Vector2 _shadowOffset;
    [Serialized] private bool _bestFit;
    [Serialized] private float _minFontSize = 10f;
    [Serialized] private float _maxFontSize = 72f;
    [Serialized] private TextOverflow _overflow;

    private const char EllipsisChar = '\u2026';

    private readonly List<TextLink> _links = new();
    private readonly List<Line> _lines = new();
    private char[] _chars = new char[32];
    private float[] _x = new float[32];
    private int _charCount;
    private string? _parsedText;
    private float _laidWidth = float.NaN;
    private bool _laidWrap;
    private float _laidSize;
    private Font? _laidFont;

    // The arrangement in a rectangle: the size in use, the lines shown and where an ellipsis cuts the last one.
    private float _size = 36f;
    private Rect _arrangedRect;
    private (bool Wrap, float Size, bool Fit, float Min, float Max, TextOverflow Overflow, Font? Font, float Spacing) _arrangedKey;
    private string? _arrangedText;
    private int _visibleLines;
    private int _ellipsisKeep = -1;

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    public Font? Font
    {
        get => _font;
        set => _font = value;
    }

    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = Math.Max(1f, value);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    /// <summary>Break lines at spaces to stay inside the rectangle's width.</summary>
    public bool Wrap
    {
        get => _wrap;
        set => _wrap = value;
    }

    /// <summary>Line distance as a multiple of the font's own.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => _lineSpacing = value;
    }

    public Color OutlineColor
    {
        get => _outlineColor;
        set => _outlineColor = value;
    }

    /// <summary>The outline's width as a share of the font size (0: none). The distance field reaches about 0.15.</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set => _outlineWidth = Math.Max(0f, value);
    }

    public Color ShadowColor
    {
        get => _shadowColor;
        set => _shadowColor = value;
    }

    /// <summary>The drop shadow's offset in canvas units (zero: none); (4, -4) puts it below right.</summary>
    public Vector2 ShadowOffset
    {
        get => _shadowOffset;
        set => _shadowOffset = value;
    }

    /// <summary>Sizes the text to the largest size between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> that fits the rectangle.</summary>
    public bool BestFit
    {
        get => _bestFit;
        set => _bestFit = value;
    }

    public float MinFontSize
    {
        get => _minFontSize;
        set => _minFontSize = Math.Max(1f, value);
    }

    public float MaxFontSize
    {
        get => _maxFontSize;
        set => _maxFontSize = Math.Max(1f, value);
    }

    public TextOverflow Overflow
    {
        get => _overflow;
        set => _overflow = value;
    }

    /// <summary>The font size in use: <see cref="FontSize"/>, or the fitted size with <see cref="BestFit"/>.</summary>
    public float EffectiveFontSize
    {
        get
        {
            Arrange(CurrentRect());
            return _size;
        }
    }

    /// <summary>The text as drawn in the rectangle: lines joined by "\n", cut with "…" where it overflows.</summary>
    public string VisibleText
    {
        get
        {
            Arrange(CurrentRect());
            var sb = new System.Text.StringBuilder();
            for (int li = 0; li < _visibleLines; li++)
            {
                var l = _lines[li];
                int n = li == _visibleLines - 1 && _ellipsisKeep >= 0 ? _ellipsisKeep : l.Length;
                sb.Append(_chars, l.Start, n);
                if (li == _visibleLines - 1 && _ellipsisKeep >= 0)
                {
                    sb.Append(EllipsisChar);
                }
                else if (li < _visibleLines - 1)
                {
                    sb.Append('\n');
                }
            }

            return sb.ToString();
        }
    }

    /// <summary>The links of the text, in order.</summary>
    public IReadOnlyList<TextLink> Links
    {
        get
        {
            Parse();
            return _links;
        }
    }

    /// <summary>The text as shown: without link markup.</summary>
    public string ShownText
    {
        get
        {
            Parse();
            return new string(_chars, 0, _charCount);
        }
    }

    /// <summary>The width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            Parse();
            var metrics = FontMetrics.For(_font);
            float widest = 0f;
            float w = 0f;
            for (int i = 0; i < _charCount; i++)
            {
                if (_chars[i] == '\n')
                {
                    widest = Math.Max(widest, w);
                    w = 0f;
                    continue;
                }

                w += metrics.Advance(_chars[i]) * _fontSize;
            }

            return Math.Max(widest, w);
        }
    }

    /// <summary>The height of the text wrapped to the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            Arrange(CurrentRect());
            return _lines.Count * LineHeight;
        }
    }

    /// <summary>The number of lines at the current width.</summary>
    public int LineCount
    {
        get
        {
            Arrange(CurrentRect());
            return _lines.Count;
        }
    }

    private float LineHeight => LineHeightAt(_size);

    private float LineHeightAt(float size) => size * (1f + FontMetrics.For(_font).LineGap) * _lineSpacing;

    /// <summary>The index of the link under a screen point (see <see cref="RectTransformUtility"/> for the camera), or -1.</summary>
    public int FindLink(Vector2 screenPoint, Camera? camera)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, camera, out var local))
        {
            return -1;
        }

        var rect = RectTransform.Rect;
        Arrange(rect);
        if (_links.Count == 0)
        {
            return -1;
        }

        float lineHeight = LineHeight;
        float top = TextTop(rect);
        int line = (int)MathF.Floor((top - local.Y) / lineHeight);
        if (line < 0 || line >= _visibleLines)
        {
            return -1;
        }

        var metrics = FontMetrics.For(_font);
        var l = _lines[line];
        float offset = LineOffset(rect, l.Width);
        for (int i = l.Start; i < l.Start + l.Length; i++)
        {
            float x0 = rect.X + offset + _x[i];
            float x1 = x0 + metrics.Advance(_chars[i]) * _size;
            if (local.X >= x0 && local.X < x1)
            {
                for (int k = 0; k < _links.Count; k++)
                {
                    if (i >= _links[k].Start && i < _links[k].Start + _links[k].Length)
                    {
                        return k;
                    }
                }

                return -1;
            }
        }

        return -1;
    }

    /// <summary>The id of the link under a screen point, or null.</summary>
    public string? FindLinkId(Vector2 screenPoint, Camera? camera)
    {
        int i = FindLink(screenPoint, camera);
        return i >= 0 ? _links[i].Id : null;
    }

    // Text may run past its rectangle.
    internal override bool DrawsInsideRect => false;

    internal override void Populate(UiMeshBuilder mesh, Rect rect, Color color)
    {
        Arrange(rect);
        if (_charCount == 0)
        {
            return;
        }

        // Effects fade with the label (canvas groups, tweens of its alpha).
        float fade = Color.A > 0f ? color.A / Color.A : 0f;
        var outline = new UiTextStyle(_outlineColor with { A = _outlineColor.A * fade }, _outlineWidth);
        if (_shadowOffset != Vector2.Zero)
        {
            var shadow = _shadowColor with { A = _shadowColor.A * fade };
            mesh.SetTextStyle(_outlineWidth > 0f ? new UiTextStyle(shadow, _outlineWidth) : UiTextStyle.Plain);
            AddGlyphs(mesh, rect, _shadowOffset, shadow);
        }

        mesh.SetTextStyle(_outlineWidth > 0f ? outline : UiTextStyle.Plain);
        AddGlyphs(mesh, rect, Vector2.Zero, color);
    }

    private void AddGlyphs(UiMeshBuilder mesh, Rect rect, Vector2 shift, Color color)
    {
        var metrics = FontMetrics.For(_font);
        float lineHeight = LineHeight;
        float top = TextTop(rect);
        for (int li = 0; li < _visibleLines; li++)
        {
            var l = _lines[li];
            bool cut = li == _visibleLines - 1 && _ellipsisKeep >= 0;
            int end = l.Start + (cut ? _ellipsisKeep : l.Length);
            float width = cut ? CutWidth(l, _ellipsisKeep, metrics) : l.Width;
            float offset = LineOffset(rect, width);
            float y = top - li * lineHeight + shift.Y;
            for (int i = l.Start; i < end; i++)
            {
                char c = _chars[i];
                if (c is ' ' or '\n' or '\t')
                {
                    continue;
                }

                mesh.Glyph(_font, c, new Vector2(rect.X + offset + _x[i] - _x[l.Start] + shift.X, y), _size, color);
            }

            if (cut)
            {
                float x = end > l.Start ? _x[end - 1] - _x[l.Start] + metrics.Advance(_chars[end - 1]) * _size : 0f;
                mesh.Glyph(_font, EllipsisChar, new Vector2(rect.X + offset + x + shift.X, y), _size, color);
            }
        }
    }

    /// <summary>The width of a line's first <paramref name="keep"/> characters and the ellipsis.</summary>
    private float CutWidth(Line l, int keep, FontMetrics metrics)
    {
        float w = keep > 0 ? _x[l.Start + keep - 1] - _x[l.Start] + metrics.Advance(_chars[l.Start + keep - 1]) * _size : 0f;
        return w + metrics.Advance(EllipsisChar) * _size;
    }

    private Rect CurrentRect() => Transform is RectTransform rt ? rt.Rect : new Rect(0f, 0f, float.PositiveInfinity, float.PositiveInfinity);

    /// <summary>
    /// Chooses the size (the best fit, or <see cref="FontSize"/>), lays the text out at the rectangle's width, and
    /// works out how many lines show and where an ellipsis cuts the last. Kept until an input changes.
    /// </summary>
    private void Arrange(Rect rect)
    {
        Parse();
        var key = (_wrap, _fontSize, _bestFit, _minFontSize, _maxFontSize, _overflow, _font, _lineSpacing);
        if (ReferenceEquals(_arrangedText, _parsedText) && rect.Width == _arrangedRect.Width && rect.Height == _arrangedRect.Height && key == _arrangedKey && _lines.Count > 0)
        {
            return;
        }

        _arrangedText = _parsedText;
        _arrangedRect = rect;
        _arrangedKey = key;
        float size = _fontSize;
        if (_bestFit)
        {
            float lo = Math.Min(_minFontSize, _maxFontSize);
            float hi = Math.Max(_minFontSize, _maxFontSize);
            if (Fits(hi, rect))
            {
                size = hi;
            }
            else
            {
                for (int i = 0; i < 10 && hi - lo > 0.25f; i++)
                {
                    float mid = (lo + hi) * 0.5f;
                    if (Fits(mid, rect))
                    {
                        lo = mid;
                    }
                    else
                    {
                        hi = mid;
                    }
                }

                size = lo;
            }
        }

        _size = size;
        Layout(rect.Width, size);
        _visibleLines = _lines.Count;
        _ellipsisKeep = -1;
        if (_overflow != TextOverflow.Ellipsis || _charCount == 0)
        {
            return;
        }

        int fitting = Math.Max(1, (int)MathF.Floor((rect.Height + 0.01f) / LineHeightAt(size)));
        bool cut = _lines.Count > fitting;
        _visibleLines = Math.Min(_lines.Count, fitting);
        var last = _lines[_visibleLines - 1];
        cut |= last.Width > rect.Width + 0.01f;
        if (!cut)
        {
            return;
        }

        var metrics = FontMetrics.For(_font);
        int keep = last.Length;
        while (keep > 0 && (CutWidth(last, keep, metrics) > rect.Width + 0.01f || _chars[last.Start + keep - 1] == ' '))
        {
            keep--;
        }

        _ellipsisKeep = keep;
    }

    /// <summary>Whether the text at a size stays inside the rectangle.</summary>
    private bool Fits(float size, Rect rect)
    {
        Layout(rect.Width, size);
        if (_lines.Count * LineHeightAt(size) > rect.Height + 0.01f)
        {
            return false;
        }

        foreach (var l in _lines)
        {
            if (l.Width > rect.Width + 0.01f)
            {
                return false;
            }
        }

        return true;
    }

    private float TextTop(Rect rect)
    {
        float height = _visibleLines * LineHeight;
        return ((int)_alignment / 3) switch
        {
            0 => rect.YMax,
            1 => rect.Y + (rect.Height + height) * 0.5f,
            _ => rect.Y + height,
        };
    }

    private float LineOffset(Rect rect, float width) => ((int)_alignment % 3) switch
    {
        0 => 0f,
        1 => (rect.Width - width) * 0.5f,
        _ => rect.Width - width,
    };

    private void Layout(float width, float size)
    {
        Parse();
        if (width == _laidWidth && _wrap == _laidWrap && size == _laidSize && ReferenceEquals(_font, _laidFont) && _lines.Count > 0)
        {
            return;
        }

        _laidWidth = width;
        _laidWrap = _wrap;
        _laidSize = size;
        _laidFont = _font;
        _lines.Clear();
        var metrics = FontMetrics.For(_font);
        int lineStart = 0;
        int lastSpace = -1;
        float x = 0f;
        for (int i = 0; i < _charCount; i++)
        {
            char c = _chars[i];
            if (c == '\n')
            {
                _x[i] = x;
                _lines.Add(new Line(lineStart, i - lineStart, Trimmed(lineStart, i, metrics, size)));
                lineStart = i + 1;
                lastSpace = -1;
                x = 0f;
                continue;
            }

            float advance = metrics.Advance(c) * size;
            if (_wrap && x + advance > width + 0.01f && i > lineStart && c != ' ')
            {
                int breakAt = lastSpace > lineStart ? lastSpace : i;
                _lines.Add(new Line(lineStart, breakAt - lineStart, Trimmed(lineStart, breakAt, metrics, size)));
                lineStart = breakAt == lastSpace ? breakAt + 1 : breakAt;
                lastSpace = -1;
                x = 0f;
                for (int k = lineStart; k < i; k++)
                {
                    _x[k] = x;
                    x += metrics.Advance(_chars[k]) * size;
                }
            }

            if (c == ' ')
            {
                lastSpace = i;
            }

            _x[i] = x;
            x += advance;
        }

        _lines.Add(new Line(lineStart, _charCount - lineStart, Trimmed(lineStart, _charCount, metrics, size)));
    }

    /// <summary>The width of chars [start, end) without trailing spaces.</summary>
    private float Trimmed(int start, int end, FontMetrics metrics, float size)
    {
        while (end > start && _chars[end - 1] == ' ')
        {
            end--;
        }

        return end > start ? _x[end - 1] - _x[start] + metrics.Advance(_chars[end - 1]) * size : 0f;
    }

    private void Parse()
    {
        if (ReferenceEquals(_parsedText, _text))
        {
            return;
        }

        _parsedText = _text;
        _laidWidth = float.NaN;
        _links.Clear();
        if (_chars.Length < _text.Length)
        {
            _chars = new char[_text.Length];
            _x = new float[_text.Length];
        }

        _charCount = 0;
        var s = _text.AsSpan();
        int linkStart = -1;
        string? linkId = null;
        int i = 0;
        while (i < s.Length)
        {
            if (s[i] == '<')
            {
                var rest = s[i..];
                if (rest.StartsWith("<link=", StringComparison.OrdinalIgnoreCase))
                {
                    int close = rest.IndexOf('>');
                    if (close > 0)
                    {
                        linkId = rest[6..close].Trim().Trim('"').Trim('\'').ToString();
                        linkStart = _charCount;
                        i += close + 1;
                        continue;
                    }
                }
                else if (rest.StartsWith("</link>", StringComparison.OrdinalIgnoreCase))
                {
                    if (linkId is not null)
                    {
                        _links.Add(new TextLink(linkId, linkStart, _charCount - linkStart));
                        linkId = null;
                    }

                    i += 7;
                    continue;
                }
            }

            _chars[_charCount++] = s[i] == '\r' ? ' ' : s[i];
            i++;
        }

        if (linkId is not null)
        {
            _links.Add(new TextLink(linkId, linkStart, _charCount - linkStart));
        }
    }

    private readonly record struct Line(int Start, int Length, float Width);
}
