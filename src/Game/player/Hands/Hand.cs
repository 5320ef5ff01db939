using Data.Skins;
using Engine;
using Engine.Rendering;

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

    /// <summary>The renderer's shared material becomes the skin's material.</summary>
    public virtual void SetSkin(HandSkinConfig? config)
    {
        if (_renderer is not null && config?.Material is { } material)
        {
            _renderer.SharedMaterial = material;
        }
    }
}
