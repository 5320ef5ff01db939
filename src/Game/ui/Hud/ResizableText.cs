using Engine;
using Engine.Ui;

namespace UI;

/// <summary>A label whose rectangle is as wide as its text: a fixed width per character.</summary>
public sealed class ResizableText : Behaviour
{
    [Serialized] private Label? _text;
    [Serialized] private float _symbolLength = 20f;
    [Serialized] private RectTransform? _rectTransform;

    public void SetText(string text)
    {
        if (_text is null)
        {
            return;
        }

        _text.Text = text;
        var rect = _rectTransform ?? _text.Transform as RectTransform;
        rect?.SetSizeWithCurrentAnchors(Axis.Horizontal, _symbolLength * (_text.Text?.Length ?? 0));
    }
}
