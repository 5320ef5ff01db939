/*
 * Flips a set of shell renderers on a countdown, alongside the animator parameter driven by the
 * base class. Play activates the shells and starts the updates, OnSystemUpdate toggles them
 * whenever the countdown runs out, and Stop deactivates them.
 */
using Engine;
using Engine.Rendering;
using UpdateSys;

namespace Enemies.FX;

/// <summary>Crackling shells over the body that flicker on and off every <c>_loopDuration</c> seconds.</summary>
public class ElectricityEnemyFX : AnimationEnemyFX, IUpdatable
{
    [Serialized] private List<Renderer>? _renderers;
    [Serialized] private float _loopDuration = 0.08f;

    private float _timer;

    public override void Play()
    {
        base.Play();
        foreach (var r in _renderers ?? [])
        {
            if (r is { IsDestroyed: false })
            {
                r.SceneObject.SetActive(true);
                // A flicker may have left the renderer off at the last Stop; switching them all on
                // also makes them blink in step.
                r.Enabled = true;
            }
        }

        _timer = _loopDuration;
        this.StartUpdate();
    }

    public override void Stop()
    {
        base.Stop();
        foreach (var r in _renderers ?? [])
        {
            if (r is { IsDestroyed: false })
            {
                r.SceneObject.SetActive(false);
            }
        }

        this.StopUpdate();
    }

    public void OnSystemUpdate(float deltaTime)
    {
        _timer -= deltaTime;
        if (_timer > 0f)
        {
            return;
        }

        foreach (var r in _renderers ?? [])
        {
            if (r is { IsDestroyed: false })
            {
                r.Enabled = !r.Enabled;
            }
        }

        // With 0.08 s and updates of 0.03 s the flip comes on the third, at -0.01; the overshoot
        // is dropped.
        _timer = _loopDuration;
    }

    protected override void OnDisabled() => this.StopUpdate();

    protected override void OnDestroyed() => this.StopUpdate();
}
