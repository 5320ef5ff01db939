/*
 * Looks up the selected hand ids in HandsManager and sets each found config on the model, with its
 * selected skin if there is one. The end scenes call Dress on every play, so a changed selection
 * shows at the next one.
 */
using Data;
using Data.Hands;
using Data.Skins;
using Player;
using Profile;
using Skins;

namespace Envirnoment.Animations;

/// <summary>Dresses an end scene's character in the player's selected hands, each in its selected skin.</summary>
public static class CharacterDressing
{
    public static void Dress(PlayerModel? character)
    {
        if (character is null || HandsManager.Instance is not { IsDestroyed: false } hands)
        {
            return;
        }

        // The sides are independent: an id without a config leaves that hand as it was.
        if (hands.GetHandConfig(PlayerProfile.SelectedLeftHandId) is { } left)
        {
            if (SelectedSkin(left) is { } skin)
            {
                character.SetLeftHand(left, skin);
            }
            else
            {
                character.SetLeftHand(left);
            }
        }

        if (hands.GetHandConfig(PlayerProfile.SelectedRightHandId) is { } right)
        {
            if (SelectedSkin(right) is { } skin)
            {
                character.SetRightHand(right, skin);
            }
            else
            {
                character.SetRightHand(right);
            }
        }
    }

    /// <summary>
    /// Null, for a hand without an id, no live SkinsManager or a skin of another type, makes Dress
    /// set the hand without a skin.
    /// </summary>
    private static HandSkinConfig? SelectedSkin(HandConfig hand)
        => hand.Id is { } id && SkinsManager.Instance is { IsDestroyed: false } skins
            ? skins.GetSelectedSkinConfig(id) as HandSkinConfig
            : null;
}
