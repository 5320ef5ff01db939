using Data;
using Data.RateUs;
using Engine;
using R3;
using SignalsFramework;

namespace UI.Screens;

/// <summary>The result screen after a bonus level is completed; its end asks for the rate-us step, which then loads the next level.</summary>
public sealed class SpecialWinScreen : TryHandResultScreen
{
    [Serialized] private float _showDelay = 2f;

    protected override float ShowDelay => _showDelay;

    protected override bool ForBonusLevels => true;

    protected override Observable<Unit> Trigger => Hub.LevelComplete;

    protected override RateUsRequest EndRequest(bool showInterstitial) => new(true, false, showInterstitial);

    protected override void LoadAfterTry() => Hub.LoadLevel.Fire();
}
