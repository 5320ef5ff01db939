using Data;
using Engine;

namespace Utility;

/// <summary>The scene's shared templates: the effect where a wave enemy spawns, and the coin it drops.</summary>
public sealed class TemplateReferences : Behaviour
{
    private static readonly SceneInstance<TemplateReferences> s_instance = new();

    [Serialized] private SceneObject? _enemySpawnFX;
    [Serialized] private SceneObject? _coin;

    /// <summary>The live instance of the loaded scenes; never one left over from a world that is gone.</summary>
    public static TemplateReferences? Instance => s_instance.Value;

    public SceneObject? EnemySpawnFX => _enemySpawnFX;

    public SceneObject? Coin => _coin;

    protected override void OnCreated() => s_instance.Claim(this);

    protected override void OnDestroyed() => s_instance.Release(this);
}
