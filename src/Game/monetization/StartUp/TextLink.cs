using Engine;
using Engine.Platform;
using Engine.Ui;

namespace Veskel;

/// <summary>
/// Opens the links of a label's text: a click on a link opens its id as a web address. The label must take the
/// pointer (a ray-cast target) for the click to reach this component.
/// </summary>
public sealed class TextLink : Behaviour, IPointerClickHandler
{
    [Serialized] private Label? _text;
    [Serialized] private Canvas? _canvas;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_text is null)
        {
            return;
        }

        // A screen-overlay canvas is hit without a camera, a world-space one through the canvas's camera.
        if (_text.FindLinkId(eventData.Position, _canvas?.EventCamera) is { } url)
        {
            Application.OpenURL(url);
        }
    }
}
