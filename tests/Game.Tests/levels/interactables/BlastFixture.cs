using System.Numerics;
using Enemies;
using Engine;
using Engine.Data;
using Engine.Physics;
using Envirnoment;
using Levels.Spline;
using Pooling;

namespace Game.Tests.levels.interactables;

/// <summary>
/// A stop for the blast objects: the poolers and dynamic objects handler a level has, a control point whose content
/// holds real enemies and a real object prefab, and an optional patch of ground.
/// </summary>
internal sealed class BlastFixture
{
    public const string Prefabs = "prefabs/world/interactables";

    public SceneObject Content { get; }

    public BaseControlPoint Point { get; }

    public List<Enemy> Enemies { get; } = new();

    public BlastFixture()
    {
        new SceneObject("Pooler").AddComponent<GenericPooler>();
        new SceneObject("Dynamic Objects").AddComponent<DynamicObjectsHandler>();
        new SceneObject("Auto Pooler").AddComponent<AutoPooler>().AudioObjectTemplate = AssetDatabase.Load<Prefab>("prefabs/core/AudioObject.prefab.json").Root;
        var pointObject = new SceneObject("Point");
        Content = new SceneObject("Content");
        Content.Transform.SetParent(pointObject.Transform, false);
        Point = pointObject.AddComponent<BaseControlPoint>().Set("_contentRoot", Content);
    }

    public static SceneObject Load(string path) => SceneObject.Instantiate(AssetDatabase.Load<Prefab>(path).Root);

    public Enemy AddEnemy(Vector3 position, bool active = true)
    {
        var enemy = Load("prefabs/enemies/Dummy.prefab.json");
        enemy.Transform.SetParent(Content.Transform, false);
        enemy.Transform.Position = position;
        enemy.SetActive(active);
        var component = enemy.GetComponent<Enemy>()!;
        Enemies.Add(component);
        return component;
    }

    public T AddObject<T>(string kind, Vector3 position) where T : Component
    {
        var placed = Load($"{Prefabs}/{kind}.prefab.json");
        placed.Transform.SetParent(Content.Transform, false);
        placed.Transform.Position = position;
        placed.SetActive(true);
        return placed.GetComponent<T>()!;
    }

    /// <summary>Finds the enemies and objects under the content and shows it, as the level does at the stop.</summary>
    public void Show()
    {
        Point.Initialize(null);
        Point.ToggleContent(true);
    }

    public static SceneObject Ground(Vector3 center, Vector3 size)
    {
        var ground = new SceneObject("Ground") { Layer = 13 };
        ground.Transform.Position = center;
        ground.AddComponent<BoxCollider>().Size = size;
        return ground;
    }

    /// <summary>The commissioned effects of a template, by the name they are pooled under.</summary>
    public static List<T> Live<T>(string name) where T : Component =>
        SceneObject.FindAll<T>().Where(c => c.SceneObject.Name.StartsWith(name, StringComparison.Ordinal)).ToList();
}
