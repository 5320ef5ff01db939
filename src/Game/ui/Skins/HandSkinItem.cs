using Data.Skins;
using Engine;
using Engine.Ui;

namespace UI.Skins;

/// <summary>A hand skin's tile: the hand in the skin's colour or texture with its power icon; a locked skin is faded.</summary>
public class HandSkinItem : SkinItem
{
    // The hand's shadow under the tile, set in the scene data; nothing reads it.
#pragma warning disable CS0169, CA1823
    [Serialized] private Image? _shadowImage;
#pragma warning restore CS0169, CA1823
    [Serialized] private Image? _powerImage;
    [Serialized] private Image? _colorImage;
    [Serialized] private Image? _textureMask;
    [Serialized] private Image? _textureImage;
    [Serialized] private List<Image?> _fadeImages = new();
    [Serialized] private float _lockedAlpha = 0.4f;

    public override void SetState(UIItemState state)
    {
        base.SetState(state);
        float alpha = state == UIItemState.Locked ? _lockedAlpha : 1f;
        foreach (var image in _fadeImages)
        {
            if (image is { IsDestroyed: false })
            {
                image.Color = image.Color.WithAlpha(alpha);
            }
        }
    }

    public override void SetConfig(SkinConfig config)
    {
        base.SetConfig(config);
        if (config is not HandSkinConfig skin)
        {
            return;
        }

        // A skin without a power icon shows none (an image without a sprite would draw a plain square).
        if (_powerImage is not null)
        {
            _powerImage.Sprite = skin.PowerIcon;
            _powerImage.SceneObject.SetActive(skin.PowerIcon is not null);
        }

        if (_textureImage is not null)
        {
            _textureImage.Sprite = skin.Texture;
            var euler = _textureImage.Transform.LocalEulerAngles;
            _textureImage.Transform.LocalEulerAngles = euler with { Z = skin.TextureAngle };
        }

        SetColor(skin.Color);
        bool textured = skin.Texture is not null;
        _colorImage?.SceneObject.SetActive(!textured);
        _textureMask?.SceneObject.SetActive(textured);
        _textureImage?.SceneObject.SetActive(textured);
    }

    public void SetColor(Color color)
    {
        if (_colorImage is not null)
        {
            _colorImage.Color = color with { A = _colorImage.Color.A };
        }

        if (_textureImage is not null)
        {
            _textureImage.Color = color with { A = _textureImage.Color.A };
        }
    }
}
