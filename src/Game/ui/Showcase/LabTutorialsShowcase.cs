using Data;
using Engine;
using Profile;
using SignalsFramework;

namespace UI;

/// <summary>
/// Drives the lab walkthroughs' look-at scene: a player who owns the hands the walkthroughs show and has passed
/// neither; every <c>_framesPerScreen</c> frames the hand lab and the craft lab open in turn, each with its walkthrough.
/// </summary>
public sealed class LabTutorialsShowcase : Behaviour, IUpdateCallback
{
    [Serialized] private int _framesPerScreen = 120;
    [Serialized] private List<string> _ownedHands = new();

    private int _frame;
    private int _shown = -1;

    public void OnUpdate()
    {
        int view = _frame++ / Math.Max(1, _framesPerScreen) % 2;
        if (view == _shown)
        {
            return;
        }

        _shown = view;
        foreach (var id in _ownedHands)
        {
            PlayerProfile.UnlockedHandIds.Add(id);
        }

        PlayerProfile.LabTutorialPassed = false;
        PlayerProfile.CraftLabTutorialPassed = false;
        Hub.ToggleLab.Fire(false);
        Hub.ToggleCraftLab.Fire(false);
        if (view == 0)
        {
            Hub.ToggleLab.Fire(true);
        }
        else
        {
            Hub.ToggleCraftLab.Fire(true);
        }
    }
}
