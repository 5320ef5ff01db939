using Data;

namespace UI.Skins;

/// <summary>A skin shop tab of one hand: its button is locked while the player does not own the hand.</summary>
public class HandSkinTab : SkinTab
{
    public override void ToggleButtonState(bool state)
    {
        if (Button is null)
        {
            return;
        }

        bool unlocked = HandsManager.IsUnlockedHand(SkinList?.EntityId);
        Button.Interactable = unlocked && !state;
        Button.ToggleState(state);
        Button.ToggleLock(!unlocked);
    }
}
