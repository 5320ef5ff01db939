/*
 * Builds an earth hand from bare scene objects and plays the parts of input and animation for it.
 * StartAiming, TakeAim and EndAiming make up a drag, which only begins a throw; the boulder leaves
 * the hand when the animation event Shoot is raised. The tests count boulders through the pool of
 * the template and move time on by hand to pass the reload. BoulderTests also uses the template
 * and the element defined here.
 */
using System.Numerics;
using Animations;
using Boulders;
using Data;
using Data.Elements;
using Data.Hands.Specific;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Testing;
using Game.Tests.player.projectiles;
using Hands;
using Hands.Shooting;
using Pooling;

namespace Game.Tests.player.earth;

public sealed class EarthHandTests : ProjectileTest
{
    public const int BoulderLayer = 8;
    public static readonly Symbol Earth = new("Earth");

    private readonly Boulder _template;

    public EarthHandTests() => _template = BoulderTemplate();

    /// <summary>
    /// Switched off before its components are added, so the template itself stays dormant and only
    /// serves as the source for the pool.
    /// </summary>
    public static Boulder BoulderTemplate()
    {
        var so = new SceneObject("boulder") { Layer = BoulderLayer };
        so.SetActive(false);
        var body = so.AddComponent<Rigidbody>();
        // Unlike the 40 in the configuration, so the mass check on a thrown boulder shows that the
        // hand sets the mass.
        body.Mass = 60f;
        so.AddComponent<SphereCollider>().Radius = 0.35f;
        return so.AddComponent<Boulder>().Set("_rigidbody", body);
    }

    private static EarthHandConfig Config(float reload = 1f) => new EarthHandConfig()
        .Set("_id", "EarthHand").Set("_element", Earth).Set("_reloadDuration", reload).Set("_maxDamage", 50f)
        .Set("_maxPuppetPushForce", 7000f).Set("_maxImpulse", 50f).Set("_speed", 25f).Set("_mass", 40f)
        .Set("_maxDistance", 20f).Set("_velocityReduction", 0.5f).Set("_damageForCondition", 30f)
        .Set("_condition", new Condition(Earth, 2f, 0f, false));

    private sealed record Rig(EarthHand Hand, Aim Aim, ShootAnimationEvents Events, SceneObject Fake, LineRenderer Line);

    /// <summary>
    /// The hand's fields are set while its object is inactive, so that it wakes with its
    /// configuration and references in place.
    /// </summary>
    private Rig Hand(float reload = 1f)
    {
        var so = new SceneObject("earth hand");
        so.SetActive(false);
        var events = so.AddComponent<ShootAnimationEvents>();
        var origin = new SceneObject("boulder origin");
        origin.Transform.SetParent(so.Transform, false);
        // One unit ahead of the hand, so a direction measured from the hand itself would differ
        // from one measured from here once the aim is off to the side.
        origin.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        var fake = new SceneObject("fake boulder");
        fake.Transform.SetParent(so.Transform, false);
        var line = new SceneObject("aim line").AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.Enabled = false;
        var hand = so.AddComponent<EarthHand>().Set("_config", Config(reload)).Set("_boulderTemplate", _template)
            .Set("_boulderOrigin", origin.Transform).Set("_fakeBoulder", fake).Set("_shootEvents", events)
            .Set("_aimLine", line);
        so.SetActive(true);

        var aim = new SceneObject("aim").AddComponent<Aim>();
        var target = new SceneObject("target");
        target.Transform.SetParent(aim.Transform, false);
        aim.Set("_target", target.Transform);
        // Straight ahead of the origin, so tests that don't move the target throw along +Z over a
        // distance of 10.
        target.Transform.Position = new Vector3(0f, 0f, 11f);
        return new Rig(hand, aim, events, fake, line);
    }

    /// <summary>
    /// Counts the boulders now out of the pool. The pool has no entry until the first throw, and
    /// that case reads as an empty collection.
    /// </summary>
    private IReadOnlyCollection<IGenericPoolElement> Thrown
        => Pooler.PoolerLibrary.TryGetValue(_template.SceneObject, out var pool) ? pool.InUseElements : [];

    /// <summary>A drag: aims for a frame and lets go; then the throw's release frame comes.</summary>
    private static void DragAndRelease(Rig rig)
    {
        rig.Hand.StartAiming(rig.Aim);
        rig.Hand.TakeAim(rig.Aim, 0.02f);
        rig.Hand.EndAiming(rig.Aim);
        rig.Events.Shoot();
    }

    [Fact]
    public void The_aim_line_runs_from_the_boulder_origin_to_the_aim_and_the_release_throws_a_boulder_with_the_configuration()
    {
        var rig = Hand();
        rig.Aim.Target!.Position = new Vector3(3f, 0f, 5f);
        rig.Hand.StartAiming(rig.Aim);
        rig.Hand.TakeAim(rig.Aim, 0.02f);
        Assert.True(rig.Line.Enabled);
        Assert.Equal(new Vector3(0f, 0f, 1f), rig.Line.GetPosition(0));
        Assert.Equal(new Vector3(3f, 0f, 5f), rig.Line.GetPosition(1));

        rig.Hand.EndAiming(rig.Aim);
        Assert.False(rig.Line.Enabled);
        // Letting go only starts the throw: nothing has left the pool until the release frame
        // comes.
        Assert.Empty(Thrown);
        Assert.True(rig.Hand.IsThrowing);

        // The finger comes down again before the release frame: the new aim keeps its line.
        rig.Hand.StartAiming(rig.Aim);
        rig.Events.Shoot();
        var boulder = (Boulder)Thrown.Single();
        Assert.True(rig.Line.Enabled);
        // The boulder shown in the hand is hidden as the real one leaves, or two would be seen.
        Assert.False(rig.Fake.ActiveSelf);
        // The aim (3, 0, 5) less the origin (0, 0, 1) is (3, 0, 4), of length 5, which gives the
        // direction (0.6, 0, 0.8).
        Assert.Equal(Vector3.Normalize(new Vector3(3f, 0f, 4f)), boulder.Direction);
        // The values come from Config in the order of the properties below, so a changed setting
        // there has to be changed here as well.
        Assert.Equal((Earth, 50f, 7000f, 50f, 25f, 20f, 0.5f, 30f, 40f),
            (boulder.Element, boulder.MaxDamage, boulder.MaxPuppetPushForce, boulder.MaxImpulse, boulder.Speed,
             boulder.MaxDistance, boulder.VelocityReduction, boulder.DamageForCondition, boulder.Rigidbody!.Mass));
        Assert.True(boulder.IsFlying);
        Assert.True(Registry.IsTracking(boulder));
    }

    [Fact]
    public void A_release_during_the_reload_throws_nothing_and_the_next_release_after_it_does()
    {
        var rig = Hand(reload: 1f);
        Step(1, 0.02f);
        DragAndRelease(rig);
        Assert.Single(Thrown);

        // Half of the 1 s reload has passed, so this second drag is refused and the count stays at
        // one.
        StepSeconds(0.5, 0.02f);
        DragAndRelease(rig);
        Assert.Single(Thrown);
        Assert.False(rig.Fake.ActiveSelf);

        // 1.1 s after the first throw the hand is ready. Had the refused release started the
        // reload again, only 0.6 s of it would have passed.
        StepSeconds(0.6, 0.02f);
        Assert.True(rig.Fake.ActiveSelf);
        Assert.Equal(new Vector3(0.25f), rig.Fake.Transform.LocalScale);
        DragAndRelease(rig);
        Assert.Equal(2, Thrown.Count);
    }

    [Fact]
    public void Control_taken_mid_aim_throws_nothing_and_leaves_the_hand_unready_until_it_is_reset()
    {
        var rig = Hand();
        rig.Hand.StartAiming(rig.Aim);
        rig.Hand.TakeAim(rig.Aim, 0.02f);
        // Control goes while the aim is still held, so the Shoot that follows has no throw to
        // release.
        rig.Hand.ResetControl(rig.Aim);
        rig.Events.Shoot();
        Assert.False(rig.Line.Enabled);
        Assert.Empty(Thrown);

        // Twice the reload time, which shows that waiting alone doesn't make the hand ready again.
        StepSeconds(2, 0.02f);
        DragAndRelease(rig);
        Assert.Empty(Thrown);
        Assert.False(rig.Hand.IsBoulderReady);

        // The reset is what brings the boulder back, and the same drag that was just refused now
        // throws.
        rig.Hand.ResetToInitialState();
        DragAndRelease(rig);
        Assert.Single(Thrown);
    }

    [Theory]
    [InlineData("reset")]
    [InlineData("switched away")]
    public void A_throw_whose_release_frame_never_came_is_called_off_with_the_boulder_back_in_the_hand(string how)
    {
        var rig = Hand();
        rig.Hand.StartAiming(rig.Aim);
        // The throw is now pending: the finger is up but Shoot hasn't been raised.
        rig.Hand.EndAiming(rig.Aim);
        if (how == "reset")
        {
            rig.Hand.ResetToInitialState();
        }
        else
        {
            // Switching the object off and on is how this test stands for changing to another hand
            // and back.
            rig.Hand.SceneObject.SetActive(false);
            rig.Hand.SceneObject.SetActive(true);
        }

        // A late event from the called-off throw must not release a boulder.
        rig.Events.Shoot();
        Assert.Empty(Thrown);
        Assert.True(rig.Hand.IsBoulderReady);
        Assert.True(rig.Fake.ActiveSelf);
    }
}
