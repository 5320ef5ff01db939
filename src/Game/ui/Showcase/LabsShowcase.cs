using Data;
using Engine;
using Engine.Ui;
using Profile;
using SignalsFramework;
using UI.CraftLabaratory;
using UI.Labaratory;
using UI.Skins;

namespace UI;

/// <summary>
/// Drives the labs look-at scene: every <c>_framesPerScreen</c> frames the next view comes up as a player would
/// bring it (the hand lab, its super hands on the right, the craft lab with the new player's two hands chosen, the
/// skin shop), then the round starts again. Frames rather than seconds, so a screenshot after a given number of
/// frames always shows the same view. Only presses what a player may press without changing the profile.
/// </summary>
public sealed class LabsShowcase : Behaviour, IUpdateCallback
{
    [Serialized] private int _framesPerScreen = 90;

    private int _frame;
    private int _shown = -1;
    private int _secondChoiceFrame = -1;

    public void OnUpdate()
    {
        int frame = _frame++;
        int view = frame / Math.Max(1, _framesPerScreen) % 4;
        if (frame == _secondChoiceFrame && SceneObject.FindFirst<CraftLabUI>() is { } open)
        {
            // Each tile flies for a moment; the second is chosen once the first has landed.
            Choose(open, PlayerProfile.SelectedRightHandId);
        }

        if (view == _shown)
        {
            return;
        }

        _shown = view;
        Hub.ToggleLab.Fire(false);
        Hub.ToggleCraftLab.Fire(false);
        SceneObject.FindFirst<ComplexSkinShop>()?.Toggle(false);
        switch (view)
        {
            case 0:
                Hub.ToggleLab.Fire(true);
                break;
            case 1:
                Hub.ToggleLab.Fire(true);
                if (SceneObject.FindFirst<LabUI>() is { } lab)
                {
                    lab.ChoosePreviewType(HandType.Right);
                }

                if (SceneObject.FindAll<HandMenu>().FirstOrDefault(m => m.Type == HandType.Right) is { Tabs: [_, { } super, ..] })
                {
                    super.Toggle(true);
                }

                break;
            case 2:
                Hub.ToggleCraftLab.Fire(true);
                if (SceneObject.FindFirst<CraftLabUI>() is { } craft)
                {
                    Choose(craft, PlayerProfile.SelectedLeftHandId);
                    _secondChoiceFrame = frame + 20;
                }

                break;
            case 3:
                SceneObject.FindFirst<ComplexSkinShop>()?.Toggle(true);
                break;
        }
    }

    private static void Choose(CraftLabUI craft, string? handId)
        => craft.GetItemById(handId)?.SceneObject.GetComponent<Button>()?.Press();
}
