using Data;
using Engine;
using R3;
using SignalsFramework;

namespace UI.Screens;

/// <summary>
/// Closes the hand lab and the craft lab as soon as they are opened, while the game has neither of them: the lobby
/// hides when one opens and shows again only when it closes, so without an answer a "try hand" after a win, or a
/// press on one of the lobby's meta buttons, would leave the player with no screen to go on from.
/// </summary>
public sealed class MetaScreensStandIn : Behaviour, IUpdateCallback
{
    private bool _closeLab;
    private bool _closeCraftLab;

    protected override void OnCreated()
    {
        // Closed in the next frame, after everyone has heard the opening.
        Hub.ToggleLab.Subscribe(open => _closeLab = open).AddTo(this);
        Hub.ToggleCraftLab.Subscribe(open => _closeCraftLab = open).AddTo(this);
    }

    public void OnUpdate()
    {
        if (_closeLab)
        {
            _closeLab = false;
            Hub.ToggleLab.Fire(false);
        }

        if (_closeCraftLab)
        {
            _closeCraftLab = false;
            Hub.ToggleCraftLab.Fire(false);
        }
    }
}
