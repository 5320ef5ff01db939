/*
 * Gives a location bar one cell whose mark, colour and size the bar sets from outside.
 */
using Engine;
using Engine.Ui;

namespace UI;

/// <summary>One level of the lobby's location bar: a coloured cell with an optional mark.</summary>
public sealed class LocationBarCell : Behaviour
{
    [Serialized] private Image? _mark;
    [Serialized] private Image? _image;
    [Serialized] private RectTransform? _rectTransform;

    /// <summary>
    /// Resolved on first use and then kept; throws if the cell has no rect transform, since the bar
    /// cannot size it.
    /// </summary>
    public RectTransform RectTransform => _rectTransform ??= Transform as RectTransform
        ?? throw new InvalidOperationException($"The location cell '{Name}' has no rect transform.");

    /// <summary>
    /// DisableMark leaves the sprite in place, so a hidden mark has to be reported as null here.
    /// </summary>
    public Sprite? Mark => _mark is { SceneObject.ActiveSelf: true } mark ? mark.Sprite : null;

    public Color Color => _image?.Color ?? Color.White;

    public void SetMark(Sprite? sprite)
    {
        if (_mark is null)
        {
            return;
        }

        _mark.Sprite = sprite;
        _mark.SceneObject.SetActive(true);
    }

    public void DisableMark() => _mark?.SceneObject.SetActive(false);

    public void SetColor(Color color)
    {
        if (_image is not null)
        {
            _image.Color = color;
        }
    }
}
