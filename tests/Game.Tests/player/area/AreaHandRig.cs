using System.Numerics;
using Data.Hands;
using Detection;
using Engine;
using Engine.Testing;
using Hands.Area;
using Hands.Modules;
using Pooling;

namespace Game.Tests.player.area;

/// <summary>
/// An area hand at (0, 1, 0) sweeping along +z: a main and a joined module, each a sphere cast of radius 1 and
/// reach 10 against every layer; the air hand gets a bubble template and a pool.
/// </summary>
internal sealed class AreaHandRig<T> where T : AreaHand, new()
{
    public required T Hand { get; init; }

    public required AreaBeamModule Main { get; init; }

    public required AreaBeamModule Sync { get; init; }

    public static AreaHandRig<T> Build(AreaHandConfig config)
    {
        if (SceneObject.FindFirst<GenericPooler>() is null)
        {
            new SceneObject("pooler").AddComponent<GenericPooler>();
        }

        var root = new SceneObject("area hand");
        root.SetActive(false);
        root.Transform.Position = new Vector3(0f, 1f, 0f);
        var main = Module(root, "main");
        var sync = Module(root, "sync");
        var hand = root.AddComponent<T>().Set("_config", config).Set("_mainBeamModule", main)
            .Set("_isSyncCompatible", true).Set("_syncBeamModule", sync);
        if (hand is AirHand)
        {
            var bubble = new SceneObject("bubble");
            bubble.SetActive(false);
            bubble.AddComponent<AirBubble>();
            hand.Set("_bubbleTemplate", bubble);
        }

        root.SetActive(true);
        return new AreaHandRig<T> { Hand = hand, Main = main, Sync = sync };
    }

    private static AreaBeamModule Module(SceneObject parent, string name)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var detector = go.AddComponent<SphereCastDetector>().Set("_radius", 1f).Set("_maxDistance", 10f);
        return go.AddComponent<AreaBeamModule>().Set("_detector", detector);
    }

    /// <summary>One aiming frame, joined or not.</summary>
    public void Aim(float deltaTime) => Hand.TakeAim(null!, deltaTime);
}
