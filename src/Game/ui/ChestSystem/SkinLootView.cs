/*
 * Paints one skin prize from its config onto up to four optional images. SetSkin does the whole
 * job, passing the angle and the tint to SetTextureAngle and SetColor, which can also be called
 * alone to adjust the skin on show.
 */
using System.Numerics;
using Data.Skins;
using Engine;
using Engine.Ui;

namespace UI.ChestSystem;

/// <summary>A skin prize: the hand's power icon, and the skin's texture (inside its mask) or its plain colour.</summary>
public sealed class SkinLootView : Behaviour
{
    [Serialized] private Image? _powerImage;
    [Serialized] private Image? _colorImage;
    [Serialized] private Image? _textureMask;
    [Serialized] private Image? _textureImage;

    public void SetSkin(HandSkinConfig? skin)
    {
        // Null leaves the view as it was; it does not clear it.
        if (skin is null)
        {
            return;
        }

        if (_powerImage is not null && skin.PowerIcon is { } power)
        {
            _powerImage.Sprite = power;
        }

        if (_textureImage is not null && skin.Texture is { } texture)
        {
            _textureImage.Sprite = texture;
        }

        SetTextureAngle(skin.TextureAngle);
        SetColor(skin.Color);
        // The texture with its mask and the plain colour exclude each other, so a view reused for
        // another kind of skin switches over fully.
        bool textured = skin.Texture is not null;
        _textureImage?.SceneObject.SetActive(textured);
        _textureMask?.SceneObject.SetActive(textured);
        _colorImage?.SceneObject.SetActive(!textured);
    }

    /// <summary>Turns the texture about z; its x and y turns stay.</summary>
    public void SetTextureAngle(float degrees)
    {
        if (_textureImage is null)
        {
            return;
        }

        var euler = _textureImage.Transform.LocalEulerAngles;
        _textureImage.Transform.LocalEulerAngles = new Vector3(euler.X, euler.Y, degrees);
    }

    /// <summary>
    /// Tints both images, whichever is showing, so the call works before or after the choice
    /// between texture and plain colour.
    /// </summary>
    public void SetColor(Color color)
    {
        if (_colorImage is not null)
        {
            _colorImage.Color = color;
        }

        if (_textureImage is not null)
        {
            _textureImage.Color = color;
        }
    }
}
