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

/// <summary>A link of a label: its id and the range of visible characters it covers.</summary>
public readonly record struct TextLink(string Id, int Start, int Length);

/// <summary>
/// A text label: font, size (canvas units: the font's pixel height on a 1:1 canvas), colour, alignment, word
/// wrapping and explicit new lines. Links are written <c>&lt;link="id"&gt;shown text&lt;/link&gt;</c>;
/// <see cref="FindLink"/> tells which one is under a screen point. Text is measured from the font's own metrics,
/// so layout works without a window.
/// </summary>
public sealed class Label : Graphic
{
    [Serialized] private string _text = string.Empty;
    [Serialized] private Font? _font;
    [Serialized] private float _fontSize = 36f;
    [Serialized] private TextAnchor _alignment = TextAnchor.UpperLeft;
    [Serialized] private bool _wrap = true;
    [Serialized] private float _lineSpacing = 1f;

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
            Layout(RectTransformWidth());
            return _lines.Count * LineHeight;
        }
    }

    /// <summary>The number of lines at the current width.</summary>
    public int LineCount
    {
        get
        {
            Layout(RectTransformWidth());
            return _lines.Count;
        }
    }

    private float LineHeight
    {
        get
        {
            var m = FontMetrics.For(_font);
            return _fontSize * (1f + m.LineGap) * _lineSpacing;
        }
    }

    /// <summary>The index of the link under a screen point (see <see cref="RectTransformUtility"/> for the camera), or -1.</summary>
    public int FindLink(Vector2 screenPoint, Camera? camera)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, camera, out var local))
        {
            return -1;
        }

        var rect = RectTransform.Rect;
        Layout(rect.Width);
        if (_links.Count == 0)
        {
            return -1;
        }

        float lineHeight = LineHeight;
        float top = TextTop(rect);
        int line = (int)MathF.Floor((top - local.Y) / lineHeight);
        if (line < 0 || line >= _lines.Count)
        {
            return -1;
        }

        var metrics = FontMetrics.For(_font);
        var l = _lines[line];
        float offset = LineOffset(rect, l.Width);
        for (int i = l.Start; i < l.Start + l.Length; i++)
        {
            float x0 = rect.X + offset + _x[i];
            float x1 = x0 + metrics.Advance(_chars[i]) * _fontSize;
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

    internal override void Populate(UiMeshBuilder mesh, Rect rect, Color color)
    {
        Layout(rect.Width);
        if (_charCount == 0)
        {
            return;
        }

        float lineHeight = LineHeight;
        float top = TextTop(rect);
        for (int li = 0; li < _lines.Count; li++)
        {
            var l = _lines[li];
            float offset = LineOffset(rect, l.Width);
            float y = top - li * lineHeight;
            for (int i = l.Start; i < l.Start + l.Length; i++)
            {
                char c = _chars[i];
                if (c is ' ' or '\n' or '\t')
                {
                    continue;
                }

                mesh.Glyph(_font, c, new Vector2(rect.X + offset + _x[i], y), _fontSize, color);
            }
        }
    }

    private float RectTransformWidth() => Transform is RectTransform rt ? rt.Rect.Width : float.PositiveInfinity;

    private float TextTop(Rect rect)
    {
        float height = _lines.Count * LineHeight;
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

    private void Layout(float width)
    {
        Parse();
        if (width == _laidWidth && _wrap == _laidWrap && _fontSize == _laidSize && ReferenceEquals(_font, _laidFont) && _lines.Count > 0)
        {
            return;
        }

        _laidWidth = width;
        _laidWrap = _wrap;
        _laidSize = _fontSize;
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
                _lines.Add(new Line(lineStart, i - lineStart, Trimmed(lineStart, i, metrics)));
                lineStart = i + 1;
                lastSpace = -1;
                x = 0f;
                continue;
            }

            float advance = metrics.Advance(c) * _fontSize;
            if (_wrap && x + advance > width + 0.01f && i > lineStart && c != ' ')
            {
                int breakAt = lastSpace > lineStart ? lastSpace : i;
                _lines.Add(new Line(lineStart, breakAt - lineStart, Trimmed(lineStart, breakAt, metrics)));
                lineStart = breakAt == lastSpace ? breakAt + 1 : breakAt;
                lastSpace = -1;
                x = 0f;
                for (int k = lineStart; k < i; k++)
                {
                    _x[k] = x;
                    x += metrics.Advance(_chars[k]) * _fontSize;
                }
            }

            if (c == ' ')
            {
                lastSpace = i;
            }

            _x[i] = x;
            x += advance;
        }

        _lines.Add(new Line(lineStart, _charCount - lineStart, Trimmed(lineStart, _charCount, metrics)));
    }

    /// <summary>The width of chars [start, end) without trailing spaces.</summary>
    private float Trimmed(int start, int end, FontMetrics metrics)
    {
        while (end > start && _chars[end - 1] == ' ')
        {
            end--;
        }

        return end > start ? _x[end - 1] - _x[start] + metrics.Advance(_chars[end - 1]) * _fontSize : 0f;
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
