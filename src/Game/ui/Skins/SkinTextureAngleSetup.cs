using Data.Skins;
using Engine;
using Engine.Rendering;
using UI.Skins;

/// <summary>An authoring aid that lines a skin's texture up on the hand; it does nothing while the game runs.</summary>
public class SkinTextureAngleSetup : Behaviour
{
#pragma warning disable CS0169, CA1823
    [Serialized] private HandSkinConfig? _handSkinConfig;
    [Serialized] private float _textureAngle;
    [Serialized] private Renderer? _handRenderer;
    [Serialized] private HandSkinItem? _handSkinItem;
    [Serialized] private HandSkinConfig? _lastSkinConfig;
#pragma warning restore CS0169, CA1823
}
