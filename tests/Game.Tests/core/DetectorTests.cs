/*
 * Checks the physics queries behind the detectors against boxes placed at known distances from the
 * origin. Each test builds its scene, advances one 0.02 s step and only then queries, reading the
 * results from a buffer it owns and the returned hit count.
 */
using System.Numerics;
using Detection;
using Engine;
using Engine.Physics;
using Utility;

namespace Game.Tests.core;

public sealed class DetectorTests : GameTest
{
    private static T Detector<T>(Vector3 position) where T : Behaviour, new()
    {
        var so = new SceneObject("detector");
        so.Transform.Position = position;
        return so.AddComponent<T>();
    }

    [Fact]
    public void An_overlap_fills_at_most_the_buffer()
    {
        for (int i = 0; i < 6; i++)
        {
            // Centres run from 0 to 0.75 and each box reaches 0.5 to either side, so the furthest
            // one starts at x = 0.25 and all six overlap near the origin.
            PhysicsScene.StaticBox($"b{i}", new Vector3(i * 0.15f, 0, 0), Vector3.One);
        }

        var detector = Detector<SphereOverlapDetector>(Vector3.Zero);
        Step(1, 0.02f);
        Assert.Equal(4, detector.Detect(new Collider[4]));
        Assert.Equal(6, detector.Detect(new Collider[16]));
    }

    [Fact]
    public void A_sphere_cast_stops_at_the_first_wall_when_asked()
    {
        const int wallLayer = 12;
        // The near face is at z = 2.5 - 0.5 = 2, which is the limited distance expected below; the
        // target behind it starts at 5.5.
        PhysicsScene.StaticBox("wall", new Vector3(0, 0, 2.5f), new Vector3(4, 4, 1), wallLayer);
        PhysicsScene.StaticBox("far target", new Vector3(0, 0, 6), Vector3.One);
        var detector = Detector<SphereCastDetector>(Vector3.Zero);
        detector.Set("_layers", new LayerMask(1 << 0));
        detector.Set("_wallLayers", new LayerMask(1 << wallLayer));
        detector.CurrentMaxDistance = 10f;
        Step(1, 0.02f);

        var hits = new RaycastHit[8];
        Assert.Equal(1, detector.Detect(hits));
        Assert.Equal("far target", hits[0].Collider.Name);

        detector.Set("_limitDistanceByWall", true);
        Assert.Equal(2f, detector.LimitDistanceByWall(10f), 2);
        Assert.Equal(0, detector.Detect(hits));
        // A negative distance comes back as 0, not as a negative length.
        Assert.Equal(0f, detector.LimitDistanceByWall(-1f));
    }

    [Fact]
    public void The_owner_of_a_hit_child_collider_is_found_on_its_parent()
    {
        var enemy = new SceneObject("enemy");
        var marker = enemy.AddComponent<Marker>();
        var arm = PhysicsScene.StaticBox("arm", new Vector3(0, 0, 3), Vector3.One);
        arm.Transform.SetParent(enemy.Transform, true);
        Step(1, 0.02f);

        var hits = new RaycastHit[4];
        // A mask of -1 has every bit set, so no layer is left out.
        int n = PhysicsExt.LinecastNonAlloc(Vector3.Zero, new Vector3(0, 0, 5), hits, -1);
        Assert.Equal(1, n);
        Assert.Same(marker, ReferencingUtility.GetPhysRef<Marker>(hits[0].Collider));
    }
}
