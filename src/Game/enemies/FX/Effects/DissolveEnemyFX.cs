/*
 * Swaps the listed renderers to a dissolve material and animates one shader float over time. Play
 * hides objects, replaces materials, records the start time and registers for updates;
 * OnSystemUpdate then pushes the progress to the renderers through one shared property block. Stop
 * only ends the updates, so swapped materials and hidden objects stay as they are.
 */
using Engine;
using Engine.Rendering;
using UpdateSys;

namespace Enemies.FX;

/// <summary>
/// The body melts away: its renderers take the dissolve material in every slot and the material's dissolve float
/// runs from 0 to 1 over <c>_duration</c> seconds.
/// </summary>
public class DissolveEnemyFX : EnemyFX, IUpdatable
{
    [Serialized] private List<Renderer>? _renderers;
    [Serialized] private Material? _dissolveMaterial;
    [Serialized] private string _shaderValueName = "_DissolveAmount";
    [Serialized] private float _duration = 1.5f;
    [Serialized] private List<SceneObject>? _objectsToDisable;

    private readonly MaterialPropertyBlock _properties = new();
    private float _timeStart;

    public override void Play()
    {
        foreach (var o in _objectsToDisable ?? [])
        {
            if (o is { IsDestroyed: false })
            {
                o.SetActive(false);
            }
        }

        if (_dissolveMaterial is not null)
        {
            foreach (var r in _renderers ?? [])
            {
                if (r is { IsDestroyed: false })
                {
                    var slots = r.SharedMaterials;
                    // Overwriting the entries keeps the array's length, so the renderer gets back
                    // as many slots as it had.
                    Array.Fill(slots, _dissolveMaterial);
                    r.SharedMaterials = slots;
                }
            }
        }

        _timeStart = Time.Elapsed;
        this.StartUpdate();
    }

    public override void Stop() => this.StopUpdate();

    public void OnSystemUpdate(float deltaTime)
    {
        // At 0.75 s of a 1.5 s duration this gives 0.5; a duration of 0 or less skips the division
        // and gives 1 at once.
        float value = _duration > 0f ? Math.Clamp((Time.Elapsed - _timeStart) / _duration, 0f, 1f) : 1f;
        _properties.SetFloat(_shaderValueName, value);
        foreach (var r in _renderers ?? [])
        {
            if (r is { IsDestroyed: false })
            {
                r.SetPropertyBlock(_properties);
            }
        }
    }

    protected override void OnDestroyed() => this.StopUpdate();
}
