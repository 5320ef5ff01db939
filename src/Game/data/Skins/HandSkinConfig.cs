using Engine;
using Engine.Rendering;
using Engine.Ui;

namespace Data.Skins;

/// <summary>A hand's skin: the look the hand components and previews apply.</summary>
public class HandSkinConfig : SkinConfig
{
    public new const string MenuPath = "Data/Skins/HandSkinConfig";

    [Serialized] private Sprite? _powerIcon;
    [Serialized] private Material? _material;
    [Serialized] private Color _color = Color.White;
    [Serialized] private Sprite? _texture;
    [Serialized] private float _textureAngle;

    public Sprite? PowerIcon => _powerIcon;

    public Material? Material => _material;

    public Color Color => _color;

    public Sprite? Texture => _texture;

    /// <summary>Degrees about z.</summary>
    public float TextureAngle => _textureAngle;
}
