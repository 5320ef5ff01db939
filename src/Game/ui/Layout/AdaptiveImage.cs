using Engine;
using Engine.Platform;
using Engine.Ui;

namespace UI;

/// <summary>
/// An image whose sprite follows the screen's shape: the variant with the largest aspect ratio (above 0) that the
/// screen's width / height reaches, else the default sprite.
/// </summary>
public sealed class AdaptiveImage : Behaviour, IUpdateCallback
{
    [Serialized] private Image? _image;
    [Serialized] private Sprite? _defaultSprite;
    [Serialized] private List<SpriteVariant> _sprites = new();

    public void Refresh()
    {
        if (_image is null)
        {
            return;
        }

        float aspect = (float)Screen.Width / Screen.Height;
        Sprite? best = _defaultSprite;
        float bestRatio = 0f;
        foreach (var variant in _sprites)
        {
            if (variant.AspectRatio > 0f && variant.AspectRatio <= aspect && variant.AspectRatio > bestRatio)
            {
                bestRatio = variant.AspectRatio;
                best = variant.Sprite;
            }
        }

        if (!ReferenceEquals(_image.Sprite, best))
        {
            _image.Sprite = best;
        }
    }

    void IUpdateCallback.OnUpdate() => Refresh();

    protected override void OnCreated() => Refresh();
}
