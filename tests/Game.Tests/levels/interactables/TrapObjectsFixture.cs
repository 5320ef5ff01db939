using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Physics;
using Envirnoment;
using Envirnoment.Interactables;
using Levels.Spline;
using Pooling;

namespace Game.Tests.levels.interactables;

/// <summary>
/// A stop laid out as the worlds lay it: its place 11 m ahead on a ground plane, the object from its real prefab
/// standing there facing the stop, and real dummies of the stop at spots given in the object's own frame.
/// </summary>
internal sealed class TrapObjectsFixture
{
    private const float PlaceAhead = 11f;

    public readonly BaseControlPoint Point;
    public readonly SceneObject Content;

    public TrapObjectsFixture()
    {
        new SceneObject("Pooler").AddComponent<GenericPooler>();
        new SceneObject("Dynamic Objects").AddComponent<DynamicObjectsHandler>();
        var sounds = new SceneObject("Sound Pool");
        sounds.SetActive(false);
        sounds.AddComponent<AutoPooler>().AudioObjectTemplate = AssetDatabase.Load<Prefab>("prefabs/core/AudioObject.prefab.json").Root;
        sounds.SetActive(true);
        var ground = new SceneObject("Ground") { Layer = Layers.NameToLayer("Ground") };
        ground.Transform.Position = new Vector3(0f, -0.5f, 8f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, 40f);

        var pointObject = new SceneObject("Stop");
        Content = new SceneObject("Content");
        Content.Transform.SetParent(pointObject.Transform, false);
        Point = pointObject.AddComponent<BaseControlPoint>().Set("_contentRoot", Content);
    }

    /// <summary>Where a spot in front of the object (x to its side, z ahead of it toward the stop) lies in the world.</summary>
    public static Vector3 InFront(float x, float z) => new(-x, 0f, PlaceAhead - z);

    public Enemies.Enemy AddDummy(float x, float z)
    {
        var dummy = SceneObject.Instantiate(AssetDatabase.Load<Prefab>("prefabs/enemies/Dummy.prefab.json").Root);
        dummy.Transform.SetParent(Content.Transform, false);
        dummy.Transform.Position = InFront(x, z);
        dummy.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        return dummy.GetComponent<Enemies.Enemy>()!;
    }

    /// <summary>The object of <paramref name="kind"/> pooled at the place, facing the stop, after the stop has shown its content.</summary>
    public T Place<T>(string kind) where T : InteractableObject
    {
        Point.Initialize(null);
        Point.ToggleContent(true);
        var template = AssetDatabase.Load<Prefab>($"prefabs/world/interactables/{kind}.prefab.json").Root;
        var placed = PoolingExt.Pool<T>(template, new Vector3(0f, 0f, PlaceAhead));
        placed.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        placed.TargetPoint = Point;
        return placed;
    }
}
