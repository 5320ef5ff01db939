/*
 * Throws pooled boulders at targets and enemy rigs in a stepped physics world, and checks their
 * flight, damage and conditions. Throw takes a boulder from the pool of _template, fills in its
 * settings and launches it; the test then steps time and reads either the boulder's body or the
 * lines the targets left in Log. xUnit builds a new instance of the class for each test case, so
 * each case gets its own template.
 */
using System.Globalization;
using System.Numerics;
using Boulders;
using Data;
using Data.Elements;
using Engine;
using Engine.Physics;
using Engine.Testing;
using Game.Tests.enemies;
using Game.Tests.player.projectiles;
using Pooling;

namespace Game.Tests.player.earth;

public sealed class BoulderTests : ProjectileTest
{
    /// <summary>
    /// Seconds per step, so 50 steps make a second. The position ranges below depend on it: at
    /// speed 20 a boulder covers 0.4 in one step.
    /// </summary>
    private const float Dt = 0.02f;
    private static readonly Symbol Earth = EarthHandTests.Earth;

    private readonly Boulder _template;

    public BoulderTests() => _template = EarthHandTests.BoulderTemplate();

    /// <summary>Remembers the impulse of the first collision its object has.</summary>
    private sealed class ImpulseProbe : Behaviour, ICollisionEnterHandler
    {
        /// <summary>
        /// -1 stands for no collision yet. A magnitude is zero or more, so once one is stored the
        /// sign test keeps later contacts from replacing it.
        /// </summary>
        public float First { get; private set; } = -1f;

        public void OnCollisionEnter(Collision collision)
        {
            if (First < 0f)
            {
                First = collision.ImpulseMagnitude;
            }
        }
    }

    /// <summary>
    /// The defaults suit a throw that hits something well within its 30 of straight flight. Launch
    /// comes last, so the boulder starts with its position and settings complete.
    /// </summary>
    private Boulder Throw(Vector3 from, Vector3 direction, float speed, float maxDistance = 30f, float maxImpulse = 50f,
        float reduction = 0.5f)
    {
        var boulder = PoolingExt.Pool(_template);
        boulder.Transform.Position = from;
        // Body and transform are both placed, so the flight starts at the same point whichever of
        // them is read first.
        boulder.Rigidbody!.Position = from;
        boulder.Element = Earth;
        boulder.Direction = direction;
        boulder.Speed = speed;
        boulder.MaxDistance = maxDistance;
        boulder.MaxImpulse = maxImpulse;
        boulder.VelocityReduction = reduction;
        boulder.MaxDamage = 50f;
        boulder.MaxPuppetPushForce = 7000f;
        // Lies between the 25 and 50 damage of the scaling test, so the weaker hit there stays
        // below the threshold for the condition.
        boulder.DamageForCondition = 30f;
        boulder.Condition = new Condition(Earth, 2f, 0f, false);
        boulder.Launch();
        return boulder;
    }

    [Fact]
    public void It_flies_straight_for_its_distance_then_goes_on_with_its_velocity_times_the_reduction()
    {
        // At speed 20 the straight flight of 10 lasts 0.5 s. After 23 steps of 0.4 the boulder is
        // near 9.2, and the range allows one step either way.
        var boulder = Throw(Vector3.Zero, Vector3.UnitZ, speed: 20f, maxDistance: 10f);
        StepSeconds(0.46, Dt);
        var p = boulder.Transform.Position;
        Assert.InRange(p.Z, 8.8f, 9.6f);
        // Gravity acts only within each step (a few millimetres a step); a free fall would have dropped it a metre.
        Assert.InRange(p.Y, -0.1f, 0.01f);
        Assert.True(boulder.IsFlying);

        // This takes the total to 0.56 s, past the end of the straight flight. The speed is then
        // 20 x 0.5 = 10, and the last 0.06 s adds about 0.6 to the distance.
        StepSeconds(0.1, Dt);
        Assert.False(boulder.IsFlying);
        var v = boulder.Rigidbody!.Velocity;
        Assert.InRange(v.Z, 9.9f, 10.1f);
        Assert.InRange(boulder.Transform.Position.Z, 10f, 11f);
        Assert.True(v.Y < 0f, "the boulder does not fall after its straight flight");
    }

    /// <summary>
    /// The share is the impulse divided by the maximum impulse. A share of 0.5 gives 50 x 0.5 = 25,
    /// under the threshold of 30, so there is no condition; a share of 2 is capped at the full 50.
    /// </summary>
    [Theory]
    [InlineData(1f, 50f, true)]
    [InlineData(0.5f, 25f, false)]
    [InlineData(2f, 50f, true)]
    public void Damage_scales_with_the_collision_impulse_up_to_the_max_and_the_condition_needs_its_threshold(
        float impulseShare, float damage, bool conditioned)
    {
        // The same throw twice, in two lanes: the first measures the impulse, the second is scaled by it.
        _template.SceneObject.AddComponent<ImpulseProbe>();
        Target("calibration", new Vector3(0f, 0f, 5f));
        // The probe went onto the template before this first throw, so the pooled copy carries
        // one.
        var first = Throw(Vector3.Zero, Vector3.UnitZ, speed: 10f);
        StepSeconds(1, Dt);
        float impulse = first.GetComponent<ImpulseProbe>()!.First;
        // Also catches a throw that met nothing, whose probe would still read -1 and spoil the
        // division below.
        Assert.True(impulse > 100f, $"impulse {impulse}");
        Log.Clear();

        // A lane 20 to the side keeps the second throw clear of the first target and its boulder.
        Target("wall", new Vector3(20f, 0f, 5f));
        // Dividing by the share sets the ratio wanted: for 0.5 the maximum becomes twice the
        // measured impulse.
        Throw(new Vector3(20f, 0f, 0f), Vector3.UnitZ, speed: 10f, maxImpulse: impulse / impulseShare);
        StepSeconds(1, Dt);

        var hits = Log.Where(l => l.StartsWith("wall damage ", StringComparison.Ordinal)).ToList();
        // A line reads like "wall damage 25 Earth", so the third word is the amount. Single also
        // fails the test if one throw dealt damage twice.
        var dealt = float.Parse(Assert.Single(hits).Split(' ')[2], CultureInfo.InvariantCulture);
        Assert.InRange(dealt, damage * 0.97f, damage * 1.03f);
        Assert.EndsWith("Earth", hits[0]);
        Assert.Equal(conditioned, Log.Contains("wall condition Earth 2"));
    }

    [Fact]
    public void A_trigger_it_passes_takes_the_full_damage_and_the_players_rig_is_never_hurt()
    {
        var gate = Target("gate", new Vector3(0f, 0f, 4f));
        // A trigger gives no collision impulse to scale by, so the expected damage is the full 50.
        gate.GetComponentInChildren<SphereCollider>()!.IsTrigger = true;
        var rig = Target("rig", new Vector3(3f, 0f, 4f));
        var rigPart = rig.GetComponentInChildren<SphereCollider>()!;
        rigPart.IsTrigger = true;
        // The layer is what sets this lane apart from the gate's: both are triggers met by the
        // same kind of throw.
        rigPart.SceneObject.Layer = 16;
        Throw(Vector3.Zero, Vector3.UnitZ, speed: 10f);
        Throw(new Vector3(3f, 0f, 0f), Vector3.UnitZ, speed: 10f);
        StepSeconds(1, Dt);

        // Comparing the whole log checks the order of damage and condition, and also that no line
        // for the rig exists.
        Assert.Equal(["gate damage 50 Earth", "gate condition Earth 2"], Log);
    }

    [Fact]
    public void A_boulder_crushes_an_enemy_and_one_of_an_element_the_enemy_ignores_is_slowed_to_half_without_a_crack()
    {
        PhysicsScene.Floor(13);
        var hurt = EnemyRig.Build(new EnemyRig.Options { Position = new Vector3(0f, 0f, 4f) });
        var immune = EnemyRig.Build(new EnemyRig.Options
        {
            Position = new Vector3(10f, 0f, 4f), EnemyFields = { ("_ignoredElements", new List<Symbol?> { Earth }) },
        });
        // Lets the rigs settle for 0.4 s before their spines are used as aiming points.
        Step(20, Dt);

        Boulder At(EnemyRig rig)
        {
            var chest = rig["Spine"].Transform.Position;
            // Starting 2 short of the spine at speed 25, or 0.5 a step, the boulder arrives in
            // about four steps, well inside the ten of the loop below.
            return Throw(chest - new Vector3(0f, 0f, 2f), Vector3.UnitZ, speed: 25f);
        }

        var onHurt = At(hurt);
        var onImmune = At(immune);
        // Taken before any step after the throw, as the reference for the check that the enemy
        // stayed in place.
        var immuneSpine = immune["Spine"].Transform.Position;
        float hurtSpeed = 0f, immuneSpeed = 0f;
        // Each speed is read once, on the first step that finds the boulder out of flight, before
        // gravity and further contacts change it much. Zero means not yet read.
        for (int i = 0; i < 10 && (hurtSpeed == 0f || immuneSpeed == 0f); i++)
        {
            Step(1, Dt);
            if (hurtSpeed == 0f && !onHurt.IsFlying)
            {
                hurtSpeed = onHurt.Rigidbody!.Velocity.Length();
            }

            if (immuneSpeed == 0f && !onImmune.IsFlying)
            {
                immuneSpeed = onImmune.Rigidbody!.Velocity.Length();
            }
        }

        Assert.True(hurtSpeed > 0f && immuneSpeed > 0f, "a boulder never met its enemy");
        // The reduction in Throw is 0.5; 0.6 leaves room for what the rest of the step adds.
        Assert.InRange(immuneSpeed, 0f, hurtSpeed * 0.6f);
        StepSeconds(0.5, Dt);

        // The boulder's own hit and the crack of the bone it met.
        Assert.True(hurt.Enemy.CurrentHealth < 1000f - 50f - 1f, $"health {hurt.Enemy.CurrentHealth}");
        // Neither the boulder's hit nor a crack from it (hundreds at this impulse); the body settling after the
        // knock may crack a limb on the floor for a point or two.
        Assert.InRange(immune.Enemy.CurrentHealth, 990f, 1000f);
        Assert.True(Vector3.Distance(immuneSpine, immune["Spine"].Transform.Position) < 0.3f, "the immune enemy was moved");
    }
}
