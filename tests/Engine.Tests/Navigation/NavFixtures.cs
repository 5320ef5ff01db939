/*
 * Sets up the scene objects that navigation tests walk on: surfaces from a baked asset or from
 * shapes, links between them, and agents. Each helper creates new objects in the current engine
 * state, so the engine must be running before a call. Coordinates are world positions, and y is 0
 * unless given.
 */
using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>Small meshes for the navigation tests.</summary>
internal static class NavFixtures
{
    /// <summary>A 6 by 6 square of 2 by 2 cells at y 0 with the middle cell (x and z from 2 to 4) missing.</summary>
    public const string HoleAsset = "navigation/tests/hole.asset.json";

    public static NavMeshSurface HoleSurface(Vector3 position = default)
    {
        var so = new SceneObject("Ground");
        so.Transform.Position = position;
        var surface = so.AddComponent<NavMeshSurface>();
        surface.Data = AssetDatabase.Load<NavMeshData>(HoleAsset);
        return surface;
    }

    public static NavMeshSurface Shapes(string name, params NavWalkableShape[] shapes)
    {
        var surface = new SceneObject(name).AddComponent<NavMeshSurface>();
        surface.SetShapes(shapes);
        return surface;
    }

    /// <summary>
    /// Turns two opposite corners into a centre and a size. Plane(10, 0, 12, 6) gives centre (11,
    /// 0, 3) and size (2, 1, 6), and y sets the height of the centre.
    /// </summary>
    public static NavWalkableShape Plane(float minX, float minZ, float maxX, float maxZ, float y = 0f) => new()
    {
        kind = NavWalkableKind.Plane,
        center = new Vector3((minX + maxX) / 2f, y, (minZ + maxZ) / 2f),
        size = new Vector3(maxX - minX, 1f, maxZ - minZ),
    };

    public static OffMeshLink Link(Vector3 start, Vector3 end, bool biDirectional = true)
    {
        var so = new SceneObject("Link");
        var a = new SceneObject("Start");
        var b = new SceneObject("End");
        a.Transform.SetParent(so.Transform, false);
        b.Transform.SetParent(so.Transform, false);
        // The ends are children of the link object but are placed in world space, so the arguments
        // are used as they stand.
        a.Transform.Position = start;
        b.Transform.Position = end;
        var link = so.AddComponent<OffMeshLink>();
        link.StartTransform = a.Transform;
        link.EndTransform = b.Transform;
        link.BiDirectional = biDirectional;
        return link;
    }

    public static NavMeshAgent Agent(Vector3 position, float speed = 4f, float acceleration = 20f)
    {
        var so = new SceneObject("Agent");
        // The position is set before the agent component is added, so the agent starts its life at
        // the wanted place and not at the origin.
        so.Transform.Position = position;
        var agent = so.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        agent.Acceleration = acceleration;
        return agent;
    }

    public static Vector3 V(float x, float z) => new(x, 0f, z);
}
