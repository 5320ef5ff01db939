/*
 * Builds box and sphere objects for physics tests and steps the physics world by hand. A static
 * builder adds only a collider and returns it, while a dynamic one also adds a Rigidbody and
 * returns that, so a test holds the component it goes on to use. World and Simulate reach the
 * physics system through EngineRuntime.Current, so a runtime must be booted first.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Testing;

/// <summary>Small builders for physics test scenes.</summary>
public static class PhysicsScene
{
    /// <summary>
    /// Size is the full edge length: Floor centres a box 1 high at y = -0.5, which puts its top
    /// face at 0.
    /// </summary>
    public static BoxCollider StaticBox(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var so = new SceneObject(name) { Layer = layer };
        so.Transform.Position = position;
        var box = so.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static SphereCollider StaticSphere(string name, Vector3 position, float radius, int layer = 0)
    {
        var so = new SceneObject(name) { Layer = layer };
        so.Transform.Position = position;
        var s = so.AddComponent<SphereCollider>();
        s.Radius = radius;
        return s;
    }

    public static Rigidbody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        so.AddComponent<BoxCollider>().Size = size;
        var rb = so.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public static Rigidbody DynamicSphere(string name, Vector3 position, float radius, float mass = 1f)
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        so.AddComponent<SphereCollider>().Radius = radius;
        var rb = so.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>A wide static floor whose top face is at y = 0.</summary>
    public static BoxCollider Floor(int layer = 0) => StaticBox("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f), layer);

    /// <summary>
    /// Looked up on each read, so after a reboot it gives the new runtime's world.
    /// </summary>
    public static PhysicsWorld World => EngineRuntime.Current.GetSystem<PhysicsWorld>();

    /// <summary>Runs physics steps directly (no frame loop).</summary>
    public static void Simulate(int steps, float dt = 0.02f)
    {
        // At the default dt, 50 steps cover one second.
        for (int i = 0; i < steps; i++)
        {
            World.Simulate(dt);
        }
    }
}
