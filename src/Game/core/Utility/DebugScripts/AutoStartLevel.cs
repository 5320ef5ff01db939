using Data;
using Engine;
using R3;
using SignalsFramework;

namespace Utility.DebugScripts;

/// <summary>
/// Starts each loaded level by itself, <c>_delay</c> seconds (unscaled) after the level is ready, as the lobby's
/// play button would: for scenes that have no lobby to press.
/// </summary>
public sealed class AutoStartLevel : Behaviour, IUpdateCallback
{
    [Serialized] private float _delay = 0.5f;

    private float _startAt = float.PositiveInfinity;

    public void OnUpdate()
    {
        if (Time.UnscaledElapsed < _startAt)
        {
            return;
        }

        _startAt = float.PositiveInfinity;
        Hub.RequestLevelStart.Fire();
    }

    protected override void OnCreated() =>
        Hub.LevelLoadingCompleted.Subscribe(_ => _startAt = Time.UnscaledElapsed + _delay).AddTo(this);
}
