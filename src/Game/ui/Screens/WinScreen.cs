using Data;
using Data.RateUs;
using Engine;
using R3;
using SignalsFramework;

namespace UI.Screens;

/// <summary>The result screen after an ordinary level is completed; its end asks for the rate-us step, which then loads the next level.</summary>
public sealed class WinScreen : TryHandResultScreen
{
    [Serialized] private float _levelCompleteDelay = 2f;

    protected override float ShowDelay => _levelCompleteDelay;

    protected override bool ForBonusLevels => false;

    protected override Observable<Unit> Trigger => Hub.LevelComplete;

    protected override RateUsRequest EndRequest(bool showInterstitial) => new(true, false, showInterstitial);

    protected override void LoadAfterTry() => Hub.LoadLevel.Fire();
}
