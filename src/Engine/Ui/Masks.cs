namespace Engine.Ui;

/// <summary>
/// Clips everything below its object (drawing and pointer hits) to its rect transform's rectangle on screen.
/// A scroll view's viewport is clipped the same way, whether or not the scroll view is enabled.
/// </summary>
public sealed class RectMask2D : Behaviour
{
}

/// <summary>
/// Clips everything below its object to the shape of the graphic on the same object: drawing is multiplied by the
/// alpha of the image's sprite (a skin's texture inside a hand's outline), and the pointer only hits children
/// where it is over that graphic. Without a sprite the graphic's rectangle clips. <see cref="ShowMaskGraphic"/>
/// false hides the graphic itself.
/// </summary>
public sealed class Mask : Behaviour
{
    [Serialized] private bool _showMaskGraphic = true;

    public bool ShowMaskGraphic
    {
        get => _showMaskGraphic;
        set => _showMaskGraphic = value;
    }
}
