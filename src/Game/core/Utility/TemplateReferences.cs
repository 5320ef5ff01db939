using Engine;

namespace Utility;

/// <summary>The scene's shared templates: the effect where a wave enemy spawns, and the coin it drops.</summary>
public sealed class TemplateReferences : Behaviour
{
    [Serialized] private SceneObject? _enemySpawnFX;
    [Serialized] private SceneObject? _coin;

    public static TemplateReferences? Instance { get; private set; }

    public SceneObject? EnemySpawnFX => _enemySpawnFX;

    public SceneObject? Coin => _coin;

    protected override void OnCreated()
    {
        if (Instance is not null && !Instance.IsDestroyed && Instance != this)
        {
            EngineObject.Destroy(SceneObject);
            return;
        }

        Instance = this;
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
