using Data;
using Engine;
using Engine.Rendering;
using R3;

namespace Envirnoment;

/// <summary>Once a world has been generated, switches off every light of the loaded scenes but its own.</summary>
public sealed class SingleLight : Behaviour
{
    [Serialized] private Light? _light;

    protected override void OnCreated() => Hub.WorldGenerationCompleted.Subscribe(_ => KeepOnlyOwnLight()).AddTo(this);

    private void KeepOnlyOwnLight()
    {
        foreach (var light in SceneObject.FindAll<Light>())
        {
            if (light != _light && !light.IsDestroyed)
            {
                light.SceneObject.SetActive(false);
            }
        }
    }
}
