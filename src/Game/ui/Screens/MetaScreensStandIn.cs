using Data;
using Engine;
using R3;
using SignalsFramework;

namespace UI.Screens;

/// <summary>
/// Closes the pet shop as soon as it is opened, while the game has none: the lobby hides when it opens and shows
/// again only when it closes, so without an answer a press on the lobby's pets button would leave the player with
/// no screen to go on from.
/// </summary>
public sealed class MetaScreensStandIn : Behaviour, IUpdateCallback
{
    private bool _closePetShop;

    protected override void OnCreated()
    {
        // Closed in the next frame, after everyone has heard the opening.
        Hub.TogglePetShop.Subscribe(open => _closePetShop = open).AddTo(this);
    }

    public void OnUpdate()
    {
        if (_closePetShop)
        {
            _closePetShop = false;
            Hub.TogglePetShop.Fire(false);
        }
    }
}
