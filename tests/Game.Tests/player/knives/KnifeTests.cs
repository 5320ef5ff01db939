/*
 * Throws knives from a hand and checks their flight, sticking, reload and aim. The constructor
 * builds one inactive knife template, and Hand wires a hand to it with settings that vary by test.
 * A throw takes two calls: Tap fixes the direction, then Shoot on the animation events releases
 * the knife, which the tests find through Out. Time is advanced in fixed frames, so frame counts
 * can be compared with the reload period and the lifetime. A second class skips the hand and
 * launches a pooled knife straight at another projectile.
 */
using System.Numerics;
using Animations;
using Engine;
using Engine.Physics;
using Engine.Testing;
using Game.Tests.player.hands.shooting;
using Game.Tests.player.projectiles;
using Hands.Shooting;
using Knives;

namespace Game.Tests.player.knives;

public sealed class KnifeTests : ProjectileTest
{
    private readonly Knife _template;

    public KnifeTests()
    {
        var so = new SceneObject("knife");
        so.SetActive(false);
        so.Layer = ProjectileLayer;
        var body = so.AddComponent<Rigidbody>();
        body.UseGravity = false;
        so.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 0.05f, 0.5f);
        var start = new SceneObject("check start");
        start.Transform.SetParent(so.Transform, false);
        start.Transform.LocalPosition = new Vector3(0f, 0f, -0.2f);
        var end = new SceneObject("check end");
        end.Transform.SetParent(so.Transform, false);
        end.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
        _template = so.AddComponent<Knife>().Set("_rigidbody", body).Set("_checkStart", start.Transform).Set("_checkEnd", end.Transform);
    }

    /// <summary>
    /// The object stays inactive until its config, template, layers, events and fake knife are set,
    /// so the hand is fully wired when it becomes active.
    /// </summary>
    private (KnifeHand Hand, ShootAnimationEvents Events, SceneObject Fake) Hand(float fireRate = 2f, float speed = 30f, float lifetime = 0.5f)
    {
        var so = new SceneObject("knife hand");
        so.SetActive(false);
        var events = so.AddComponent<ShootAnimationEvents>();
        var fake = new SceneObject("fake knife");
        fake.Transform.SetParent(so.Transform, false);
        var config = ShootHandTests.Config(fireRate).Set("_projectileSpeed", speed).Set("_projectileLifetime", lifetime);
        var hand = so.AddComponent<KnifeHand>().Set("_config", config).Set("_knifeTemplate", _template)
            .Set("_layers", Mask(Obstacle)).Set("_shootEvents", events).Set("_fakeKnife", fake);
        so.SetActive(true);
        return (hand, events, fake);
    }

    private static readonly Ray Ahead = new(Vector3.Zero, Vector3.UnitZ);

    /// <summary>
    /// The pooler has no entry for the template until a knife has been pooled, so a missing pool
    /// counts as no knives out.
    /// </summary>
    private IReadOnlyCollection<Pooling.IGenericPoolElement> Out
        => Pooler.PoolerLibrary.TryGetValue(_template.SceneObject, out var pool) ? pool.InUseElements : [];

    [Fact]
    public void A_knife_that_hits_nothing_returns_after_speed_times_lifetime()
    {
        var (hand, events, _) = Hand(speed: 30f, lifetime: 0.5f);
        Step(1, 0.02f);
        hand.Tap(Ahead);
        events.Shoot();
        var knife = (Knife)Out.Single();
        // The largest z is kept because the last reading is taken after the knife has gone back to
        // its pool.
        float farthest = 0f;
        while (knife.IsCommissioned)
        {
            Step(1, 0.02f);
            farthest = MathF.Max(farthest, knife.Transform.Position.Z);
            // Turns a knife that flies on past its lifetime into a failure instead of an endless
            // loop.
            Assert.True(farthest < 20f, "the knife never came back");
        }

        // 30 m/s for 0.5 s is 15 m, and one frame of 0.02 s moves 0.6 m, so the range allows for
        // about a frame either way.
        Assert.InRange(farthest, 14.5f, 16f);
        Assert.Empty(Out);
        Assert.False(Registry.IsTracking(knife));
    }

    [Fact]
    public void A_knife_sticks_in_what_it_hits_damages_it_once_and_moves_with_it()
    {
        var target = Target("crate", new Vector3(0f, 0f, 6f));
        var (hand, events, _) = Hand();
        Step(1, 0.02f);
        hand.Tap(Ahead);
        events.Shoot();
        var knife = (Knife)Out.Single();
        // One second is twice the knife's 0.5 s lifetime, so a knife still commissioned afterwards
        // shows that sticking stops the lifetime from returning it.
        StepSeconds(1, 0.02f);

        Assert.False(knife.IsFlying);
        Assert.True(knife.IsCommissioned);
        Assert.Equal(["crate damage 25 Fire", "crate condition Fire 3"], Log);
        var before = knife.Transform.Position;
        // The crate's sphere has radius 0.5, so its near face is at z 5.5. The knife's origin
        // rests close to that because its check end is only 0.3 ahead of it.
        Assert.InRange(before.Z, 5f, 6f);

        // Moving the crate must carry the knife by the same offset, and the contact that goes on
        // must not add to the two log lines.
        target.Transform.Position += new Vector3(2f, 1f, 0f);
        StepSeconds(0.5, 0.02f);

        Assert.True(Vector3.Distance(before + new Vector3(2f, 1f, 0f), knife.Transform.Position) < 1e-3f);
        Assert.Equal(2, Log.Count);
    }

    [Fact]
    public void Taps_during_the_throw_and_the_reload_are_ignored_and_the_fake_knife_comes_back_after_one_period()
    {
        var (hand, events, fake) = Hand(fireRate: 2f);
        Step(1, 0.02f);
        hand.Tap(Ahead);
        // This tap points along x while a throw is under way. The direction staying on z proves
        // that it was dropped and not queued.
        hand.Tap(new Ray(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(Vector3.UnitZ, hand.ThrowDirection);
        events.Shoot();
        // A repeated animation event must not release a second knife from the same throw.
        events.Shoot();
        Assert.Single(Out);
        Assert.False(fake.ActiveSelf);

        // A rate of 2 gives a period of 0.5 s. After 20 frames 0.4 s have passed and the tap is
        // refused; 6 more make 0.52 s and the knife is back.
        Step(20, 0.02f);
        hand.Tap(Ahead);
        Assert.False(hand.IsKnifeReady);

        Step(6, 0.02f);
        Assert.True(fake.ActiveSelf);
        hand.Tap(Ahead);
        events.Shoot();
        Assert.Equal(2, Out.Count);
    }

    [Theory]
    [InlineData("reset mid-reload")]
    [InlineData("switched away mid-reload")]
    [InlineData("switched away mid-throw")]
    public void A_hand_reset_or_switched_away_throws_again(string how)
    {
        // A rate of 0.5 makes the reload last 2 s. The reset case passes no time at all, so
        // readiness there can only come from the reset itself.
        var (hand, events, fake) = Hand(fireRate: 0.5f);
        Step(1, 0.02f);
        hand.Tap(Ahead);
        // Without the Shoot event the throw is left half done, with no knife released.
        if (how != "switched away mid-throw")
        {
            events.Shoot();
        }

        if (how == "reset mid-reload")
        {
            hand.ResetToInitialState();
        }
        else
        {
            hand.SceneObject.SetActive(false);
            // 2.2 s outlasts the reload while the hand is inactive, and no frame runs between
            // switching it back on and the checks.
            StepSeconds(2.2, 0.02f);
            hand.SceneObject.SetActive(true);
        }

        Assert.True(hand.IsKnifeReady);
        Assert.True(fake.ActiveSelf);
        // Earlier knives may be out or already returned depending on the case, so the new throw is
        // measured against the current count.
        int before = Out.Count;
        hand.Tap(Ahead);
        events.Shoot();
        Assert.Equal(before + 1, Out.Count);
    }

    [Fact]
    public void A_tap_into_empty_sky_throws_toward_the_point_36_units_along_the_ray()
    {
        var (hand, _, _) = Hand();
        // The hand is away from the ray's origin, so throwing parallel to the ray would give a
        // different direction from aiming at the point on it.
        hand.Transform.Position = new Vector3(1f, 0f, 0f);
        Step(1, 0.02f);
        var ray = new Ray(new Vector3(0f, 2f, 0f), new Vector3(0f, 0.5f, 1f));

        hand.Tap(ray);

        var expected = Vector3.Normalize(ray.GetPoint(36f) - new Vector3(1f, 0f, 0f));
        Assert.True(Vector3.Distance(expected, hand.ThrowDirection) < 1e-4f);
    }
}

public sealed class KnifeInProjectileTests : ProjectileTest
{
    [Fact]
    public void A_knife_stuck_in_a_projectile_goes_back_with_it()
    {
        var knifeObject = new SceneObject("knife");
        knifeObject.SetActive(false);
        var tip = new SceneObject("tip");
        tip.Transform.SetParent(knifeObject.Transform, false);
        tip.Transform.LocalPosition = new Vector3(0f, 0f, 0.4f);
        var template = knifeObject.AddComponent<Knife>().Set("_checkEnd", tip.Transform);
        // The bomb stands still with an empty mask, so it hits nothing itself, and its 5 s
        // lifetime outlasts the one second the knife is given.
        var bomb = Shoot(TemplateWithCollider(), new Vector3(0f, 1f, 5f), Vector3.UnitZ, Mask(), speed: 0f);
        var knife = Pooling.PoolingExt.Pool(template, new Vector3(0f, 1f, 0f));
        knife.Direction = Vector3.UnitZ;
        knife.Layers = Mask(ProjectileLayer);
        knife.Speed = 10f;
        knife.Damage = 5f;
        knife.Launch();
        StepSeconds(1, 0.02f);
        Assert.Same(bomb.Transform, knife.Transform.Parent);
        // The bomb starts with 20 health and the knife deals 5.
        Assert.Equal(15f, bomb.CurrentHealth);

        bomb.Kill();

        Assert.False(knife.IsCommissioned);
        Assert.False(Registry.IsTracking(knife));
        // The knife must let go of the bomb as it returns, or a later shot that reuses the bomb's
        // object would carry a pooled knife along.
        Assert.NotSame(bomb.Transform, knife.Transform.Parent);
    }
}
