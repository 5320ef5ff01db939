/*
 * Checks the explosive barrel: its blast on enemies, the scorch patch it leaves on the ground, its
 * reset and the rotation helper. BlastFixture builds the stop, with Show called once everything is
 * placed and before the barrel is killed. Kill applies damage, fire and effects at once, so those
 * are checked without a step, while the push on the bodies needs physics steps to show.
 */
using System.Numerics;
using Data;
using Engine;
using Engine.Data;
using Engine.Physics;
using Envirnoment.Interactables;
using FX;

namespace Game.Tests.levels.interactables;

public sealed class ExplosiveBarrelTests : GameTest
{
    [Fact]
    public void The_blast_damages_and_burns_each_enemy_in_reach_once_and_throws_the_farther_one_harder()
    {
        var stop = new BlastFixture();
        BlastFixture.Ground(new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));
        var barrel = stop.AddObject<ExplosiveBarrel>("ExplosiveBarrel", Vector3.Zero);
        var near = stop.AddEnemy(new Vector3(0f, 0f, 2f));
        var far = stop.AddEnemy(new Vector3(0f, 0f, 10f));
        var outOfReach = stop.AddEnemy(new Vector3(0f, 0f, 25f));
        stop.Show();
        StepSeconds(0.5f);
        Assert.Same(stop.Point, barrel.TargetPoint);
        var nearSpine = near.Body!.MiddleSpine!.GetComponent<Rigidbody>()!;
        var farSpine = far.Body!.MiddleSpine!.GetComponent<Rigidbody>()!;
        // One reading serves for all three enemies, as they come from the same prefab.
        float before = near.CurrentHealth;

        barrel.Kill();
        Assert.True(barrel.IsActivated);
        // The full 60 is dealt at distance 2 as well as at 10, so damage does not fade within
        // reach. No time has passed since the kill, so burning has not yet taken its share.
        Assert.Equal(before - 60f, near.CurrentHealth, 2);
        Assert.Equal(before - 60f, far.CurrentHealth, 2);
        Assert.Equal(before, outOfReach.CurrentHealth);
        var fire = AssetDatabase.Load<Symbol>("configs/elements/Fire.asset.json");
        Assert.True(near.HasCondition(fire) && far.HasCondition(fire), "both burn");
        Assert.False(outOfReach.HasCondition(fire));

        // Thrown away from the barrel (+z) before the muscles pull the bodies back up: the farther one farther.
        float nearStart = nearSpine.Position.Z, farStart = farSpine.Position.Z, nearPush = 0f, farPush = 0f;
        // Five steps of 0.02 s cover 0.1 s. The largest shift is kept, since a body may already be
        // swinging back by the last step.
        for (int i = 0; i < 5; i++)
        {
            Step(1, 0.02f);
            nearPush = MathF.Max(nearPush, nearSpine.Position.Z - nearStart);
            farPush = MathF.Max(farPush, farSpine.Position.Z - farStart);
        }

        Assert.True(nearPush > 0f, $"near pushed {nearPush}");
        Assert.True(farPush > 3f * nearPush, $"near pushed {nearPush}, far {farPush}");
        Assert.Single(BlastFixture.Live<ParticleFX>("BarrelExplosion"));
        Assert.Single(BlastFixture.Live<ParticleFX>("BarrelScorch"));

        // Read afresh because the fire has lowered it since the blast. No step follows before the
        // check, so a change could only come from a second explosion.
        float burnt = far.CurrentHealth;
        barrel.TakeDamage(100f);
        Assert.Equal(burnt, far.CurrentHealth);
    }

    /// <summary>
    /// The array is the x, y, z where the patch should lie; null means that no patch appears.
    /// </summary>
    public static TheoryData<string, float[]?> GroundCases => new()
    {
        { "a gap: no ray meets ground within 1 m", null },
        { "flat ground: the probes' average, under the barrel", [0f, 0f, 0f] },
        // The centre ray and only the probe toward +z meet the strip.
        { "an edge: the one probe that hits", [0f, 0f, 0.5f] },
    };

    [Theory]
    [MemberData(nameof(GroundCases))]
    public void The_ground_patch_lands_where_the_rays_meet_ground(string ground, float[]? expected)
    {
        var stop = new BlastFixture();
        // The case is picked by the start of its description, so rewording one in GroundCases can
        // send it to the last branch.
        if (ground.StartsWith("flat", StringComparison.Ordinal))
        {
            BlastFixture.Ground(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        }
        else if (ground.StartsWith("an edge", StringComparison.Ordinal))
        {
            // The strip runs from -0.2 to 0.2 in x and from -0.2 to 1.0 in z. It holds the centre
            // and the probe at z = 0.5, but not those 0.5 away on the other sides.
            BlastFixture.Ground(new Vector3(0f, -0.5f, 0.4f), new Vector3(0.4f, 1f, 1.2f));
        }
        else
        {
            // The top of this ground is at y = -1, too low for the rays.
            BlastFixture.Ground(new Vector3(0f, -1.5f, 0f), new Vector3(10f, 1f, 10f));
        }

        var barrel = stop.AddObject<ExplosiveBarrel>("ExplosiveBarrel", Vector3.Zero);
        stop.Show();
        Step();

        barrel.Kill();

        var patches = BlastFixture.Live<ParticleFX>("BarrelScorch");
        if (expected is null)
        {
            Assert.Empty(patches);
            return;
        }

        var at = Assert.Single(patches).Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(expected[0], expected[1], expected[2]), at) < 0.01f, $"{ground}: {at}");
    }

    [Fact]
    public void A_barrel_back_from_its_pool_is_whole_and_can_explode_again()
    {
        var stop = new BlastFixture();
        var barrel = stop.AddObject<ExplosiveBarrel>("ExplosiveBarrel", Vector3.Zero);
        var collider = barrel.GetComponent<CapsuleCollider>()!;
        stop.Show();
        barrel.Kill();
        Assert.False(collider.Enabled);

        // The reset is called directly, with no trip through the pool; it must undo the disabled
        // collider, the activated flag and the lost health.
        barrel.ResetToInitialState();
        Assert.True(collider.Enabled);
        Assert.False(barrel.IsActivated);
        Assert.Equal(barrel.MaxHealth, barrel.CurrentHealth);
    }

    /// <summary>
    /// The rows fit x' = x cos - z sin and z' = x sin + z cos, with y untouched: at 90 degrees (1,
    /// 2, 0) becomes (0, 2, 1).
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 0f, 0.5f, -0.5f, 0f, 0f)]
    [InlineData(180f, 0f, 0f, 0.5f, 0f, 0f, -0.5f)]
    [InlineData(90f, 1f, 2f, 0f, 0f, 2f, 1f)]
    public void A_point_turns_about_the_vertical(float degrees, float x, float y, float z, float ex, float ey, float ez)
    {
        var turned = ExplosiveBarrel.RotateAroundY(new Vector3(x, y, z), degrees * MathF.PI / 180f);
        // Compared by distance because the sine and cosine of these angles are not exact in
        // floating point.
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), turned) < 1e-5f, $"{turned}");
    }
}
