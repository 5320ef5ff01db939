using Data.Hands;
using Data.Skins;
using Engine;
using Engine.Rendering;

namespace Player;

/// <summary>
/// The player's body model in the level-end scenes: each hand's material slot of the body renderer shows the hand
/// worn on that side, and a marker beside it shows the hand's power icon.
/// </summary>
/// <remarks>
/// A slot is only ever replaced by a material: a hand or skin without one leaves the slot as it is. A skin that
/// carries only a colour is not shown, since the renderer's property block tints every slot at once.
/// </remarks>
public sealed class PlayerModel : Behaviour
{
    [Serialized] private Renderer? _renderer;

    // Right hand
    [Serialized] private int _rightMaterialIndex = 1;
    [Serialized] private SceneObject? _rightMarkerGO;
    [Serialized] private SpriteRenderer? _rightMarkerSprite;

    // Left hand
    [Serialized] private int _leftMaterialIndex = 2;
    [Serialized] private SceneObject? _leftMarkerGO;
    [Serialized] private SpriteRenderer? _leftMarkerSprite;

    public void SetRightHand(HandConfig hand) => SetRight(hand, hand.DefaultMaterial as Material);

    public void SetRightHand(HandConfig hand, HandSkinConfig? skin) => SetRight(hand, skin?.Material);

    public void SetLeftHand(HandConfig hand) => SetLeft(hand, hand.DefaultMaterial as Material);

    public void SetLeftHand(HandConfig hand, HandSkinConfig? skin) => SetLeft(hand, skin?.Material);

    /// <summary>Shows or hides the model; hiding it hides both markers too.</summary>
    public void Toggle(bool state)
    {
        SceneObject.SetActive(state);
        if (!state)
        {
            _rightMarkerGO?.SetActive(false);
            _leftMarkerGO?.SetActive(false);
        }
    }

    private void SetRight(HandConfig hand, Material? material)
    {
        SetMaterial(_rightMaterialIndex, material);
        SetPowerIcon(_rightMarkerGO, _rightMarkerSprite, hand.PowerIcon);
    }

    private void SetLeft(HandConfig hand, Material? material)
    {
        SetMaterial(_leftMaterialIndex, material);
        SetPowerIcon(_leftMarkerGO, _leftMarkerSprite, hand.PowerIcon);
    }

    private void SetMaterial(int index, Material? material)
    {
        if (_renderer is null || material is null)
        {
            return;
        }

        var materials = _renderer.SharedMaterials;
        if (index < 0 || index >= materials.Length)
        {
            Log.Warning($"PlayerModel: the body renderer has no material slot {index} ({materials.Length} slots)", this);
            return;
        }

        materials[index] = material;
        _renderer.SharedMaterials = materials;
    }

    private static void SetPowerIcon(SceneObject? marker, SpriteRenderer? sprite, Texture? icon)
    {
        if (icon is null)
        {
            marker?.SetActive(false);
            return;
        }

        marker?.SetActive(true);
        if (sprite is not null)
        {
            sprite.Sprite = icon;
        }
    }
}
