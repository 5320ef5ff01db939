using Engine;
using Engine.Input;
using UpdateSys;

namespace UI;

/// <summary>
/// Swallows all input while the start-up splash shows and for <c>_delayBeforeDisable</c> seconds after it has
/// finished, then switches its own object off. Its object is a full-screen ray-cast target, so the canvases under
/// it get no presses either. The engine draws no splash of its own, so its splash counts as finished at once.
/// </summary>
public sealed class SplashScreenBlocker : Behaviour, IUpdatable
{
    [Serialized] private float _delayBeforeDisable = 0.1f;
    private float _delayTimer;
    private bool _delayBeforeHiding;

    /// <summary>Whether the engine's own start-up splash is over; the engine shows none.</summary>
    public static bool IsSplashScreenFinished => true;

    public void OnSystemUpdate(float deltaTime)
    {
        Input.ResetInputAxes();
        if (!_delayBeforeHiding)
        {
            if (IsSplashScreenFinished)
            {
                _delayBeforeHiding = true;
                _delayTimer = _delayBeforeDisable;
            }

            return;
        }

        _delayTimer -= deltaTime;
        if (_delayTimer <= 0f)
        {
            SceneObject.SetActive(false);
        }
    }

    protected override void OnEnabled() => this.StartUpdate();

    protected override void OnDisabled() => this.StopUpdate();
}
