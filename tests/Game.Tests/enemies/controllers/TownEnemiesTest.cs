using Data.Levels;
using Engine;
using Engine.Data;
using Engine.Testing;

namespace Game.Tests.enemies.controllers;

/// <summary>
/// The main scene with the Town's stops holding one kind of enemy. The loaded enemy configuration outlives the test:
/// <see cref="OnlySpawn"/> narrows its list and the original is put back afterwards.
/// </summary>
public abstract class TownEnemiesTest : Game.Tests.player.MainSceneTest
{
    private readonly DynamicEnemyConfig _config;
    private readonly List<DynamicEnemyData> _enemies;

    protected TownEnemiesTest()
    {
        // Made once the runtime is up, so that it is the input the runtime reads.
        Input = new Engine.Input.ScriptedInput();
        _config = AssetDatabase.Load<DynamicEnemyConfig>("configs/levels/DynamicEnemyConfig.asset.json");
        _enemies = _config.Enemies.ToList();
    }

    protected Engine.Input.ScriptedInput Input { get; }

    protected List<IDisposable> Subscriptions { get; } = new();

    /// <summary>Every dynamic spawn point makes an enemy of the template so named.</summary>
    protected void OnlySpawn(string template)
        => _config.Set("_enemies", new List<DynamicEnemyData> { _enemies.First(e => e.EnemyTemplate!.Name == template) });

    protected override void Dispose(bool disposing)
    {
        Subscriptions.ForEach(s => s.Dispose());
        _config.Set("_enemies", _enemies);
        base.Dispose(disposing);
    }
}
