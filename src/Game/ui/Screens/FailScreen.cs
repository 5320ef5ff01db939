using Audio;
using Audio.Events;
using Data;
using Engine;
using R3;
using SignalsFramework;

namespace UI.Screens;

/// <summary>The result screen after the player dies on an ordinary level; its end reloads the level.</summary>
public sealed class FailScreen : ResultScreen
{
    [Serialized] private float _showDelay = 2f;
    [Serialized] private AudioEvent? _failSound;

    protected override float ShowDelay => _showDelay;

    protected override bool ForBonusLevels => false;

    protected override Observable<Unit> Trigger => Hub.PlayerDied;

    protected override bool HidesOnRevive => true;

    protected override void OnShow()
    {
        FadeTweener?.ForceA();
        FadeTweener?.DoB();
        PlayFailSound();
    }

    private void PlayFailSound()
    {
        if (_failSound is null)
        {
            return;
        }

        // A scene without a sound pool keeps its screen: the stages still play.
        try
        {
            _failSound.PoolPlay();
        }
        catch (InvalidOperationException ex)
        {
            Log.Exception("[FailScreen] fail sound", ex, this);
        }
    }

    protected override void OnStagesComplete()
    {
        if (!IsShown)
        {
            return;
        }

        Toggle(false);
        Hub.ReloadLevel.Fire();
    }
}
