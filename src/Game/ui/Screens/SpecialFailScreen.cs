using Data;
using Data.RateUs;
using Engine;
using R3;
using SignalsFramework;

namespace UI.Screens;

/// <summary>The result screen after the player dies on a bonus level; its end asks for the rate-us step, which then loads the level again.</summary>
public sealed class SpecialFailScreen : TryHandResultScreen
{
    [Serialized] private float _showDelay = 2f;

    protected override float ShowDelay => _showDelay;

    protected override bool ForBonusLevels => true;

    protected override Observable<Unit> Trigger => Hub.PlayerDied;

    protected override bool HidesOnRevive => true;

    protected override RateUsRequest EndRequest(bool showInterstitial) => new(false, true, showInterstitial);

    protected override void LoadAfterTry() => Hub.ReloadLevel.Fire();
}
