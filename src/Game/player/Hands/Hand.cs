using Data.Skins;
using Engine;
using Engine.Rendering;
using Utility.RenderUtils;

namespace Hands;

/// <summary>What every hand component shares: its renderer, dressing it in a skin, and its rest pose.</summary>
public abstract class Hand : Behaviour
{
    [Serialized] private Renderer? _renderer;

    public Renderer? Renderer => _renderer;

    /// <summary>The id of the hand's configuration asset.</summary>
    public abstract string? Id { get; }

    /// <summary>Back to rest: local position and Euler angles zero.</summary>
    public virtual void ResetToInitialState()
    {
        Transform.LocalPosition = System.Numerics.Vector3.Zero;
        Transform.LocalRotation = System.Numerics.Quaternion.Identity;
    }

    /// <summary>
    /// Dresses the renderer in a skin: the skin's material becomes the shared material when the skin has one, and
    /// the skin's colour tints the renderer through its property block (the material's colour times the skin's),
    /// so a skin of only a colour recolours the hand and a white one leaves it as its material shows it.
    /// </summary>
    public virtual void SetSkin(HandSkinConfig? config)
    {
        if (_renderer is null || config is null)
        {
            return;
        }

        if (config.Material is { } material)
        {
            _renderer.SharedMaterial = material;
        }

        var baseColor = _renderer.SharedMaterial?.Color ?? Color.White;
        MaterialBlockLookup.SetColor(_renderer, Shader.ColorId, baseColor * config.Color);
    }
}
