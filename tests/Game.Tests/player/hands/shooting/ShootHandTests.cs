/*
 * Tests how the two kinds of hand turn input into projectiles: an aimed hand that fires repeatedly
 * while TakeAim is called, and a tapped hand that picks its target on Tap but fires only when the
 * animation event Shoot arrives. Shots are not observed directly; the tests count and inspect the
 * projectiles in use in the pool of the shared template. Time moves only through Step, so the
 * tests control the order of taps, release frames and reloads exactly.
 */
using System.Numerics;
using Animations;
using Data.Hands;
using Engine;
using Engine.Physics;
using Engine.Testing;
using Game.Tests.player.projectiles;
using Hands;
using Hands.Shooting;
using Projectiles;

namespace Game.Tests.player.hands.shooting;

public sealed class ShootHandTests : ProjectileTest
{
    private readonly Projectile _template;

    public ShootHandTests() => _template = Template(("_isPlayersProjectile", true));

    /// <summary>
    /// The lifetime of 10 s outlasts every test here, so a fired projectile stays in use and the
    /// count can stand for shots fired. With a speed of 0 it also stays where it was launched.
    /// </summary>
    public static ShootHandConfig Config(float fireRate) => new ShootHandConfig()
        .Set("_id", "RedHand").Set("_element", Fire).Set("_fireRate", fireRate).Set("_projectileLifetime", 10f)
        .Set("_projectileSpeed", 0f).Set("_projectileDamage", 25f).Set("_puppetPushForce", 800f)
        .Set("_condition", new Data.Elements.Condition(Fire, 3f, 10f, false));

    /// <summary>
    /// Zero when the template has no pool yet, which is the case until the first shot.
    /// </summary>
    private int Shots => Pooler.PoolerLibrary.TryGetValue(_template.SceneObject, out var pool) ? pool.InUseElements.Count : 0;

    /// <summary>
    /// Unlike Shots, this expects the pool to exist, so read it only after something has been
    /// fired.
    /// </summary>
    private IEnumerable<Projectile> Fired => Pooler.PoolerLibrary[_template.SceneObject].InUseElements.Cast<Projectile>();

    /// <summary>
    /// The period is 1 / fireRate. At 4 a second over 1.2 s, shots fall due at 0, 0.25, 0.5, 0.75
    /// and 1; at 2 a second the second one would come at 0.5, after the 0.4 s have ended.
    /// </summary>
    [Theory]
    [InlineData(4f, 1.2f, new[] { 0f, 0.25f, 0.5f, 0.75f, 1.0f })]
    [InlineData(10f, 0.35f, new[] { 0f, 0.1f, 0.2f, 0.3f })]
    [InlineData(2f, 0.4f, new[] { 0f })]
    public void An_aimed_hand_fires_on_the_first_frame_then_once_each_period(float fireRate, float seconds, float[] expected)
    {
        var aim = new SceneObject("aim").AddComponent<Aim>();
        var target = new SceneObject("target");
        target.Transform.SetParent(aim.Transform, false);
        target.Transform.Position = new Vector3(0f, 1f, 10f);
        aim.Set("_target", target.Transform);
        var hand = Designer.Make<AimShootHand>("hand", ("_config", Config(fireRate)), ("_projectileTemplate", _template), ("_layers", Mask(Obstacle)));
        const float dt = 0.01f;
        var times = new List<float>();

        hand.StartAiming(aim);
        // The small margin keeps float rounding from adding a frame at the very end.
        for (int frame = 0; frame * dt < seconds - 1e-4f; frame++)
        {
            // Counting on both sides of TakeAim ties a shot to this frame. The clock advances only
            // afterwards, so the first shot is recorded at time 0.
            int before = Shots;
            hand.TakeAim(aim, dt);
            if (Shots > before)
            {
                times.Add(frame * dt);
            }

            Step(1, dt);
        }

        hand.EndAiming(aim);
        Assert.Equal(expected.Length, times.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            // The remainder of a period is dropped, so each shot may come up to a frame later than the one before.
            Assert.InRange(times[i], expected[i] - 1e-4f, expected[i] + (i + 1) * dt + 1e-4f);
        }

        var shot = Fired.First();
        Assert.Equal(25f, shot.Damage);
        Assert.Equal(Fire, shot.Element);
        Assert.Equal(800f, shot.PuppetPushForce);
        Assert.Equal(3f, shot.Condition.Duration);
        Assert.Equal(Mask(Obstacle), shot.Layers);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0f, 1f, 10f)), shot.Direction) < 1e-4f);
    }

    /// <summary>
    /// Wired up while inactive, then switched on. The events component is returned as well, because
    /// a test must call its Shoot to play the release frame; Tap alone launches nothing.
    /// </summary>
    private (TapShootHand Hand, ShootAnimationEvents Events) TapHand(float fireRate)
    {
        var so = new SceneObject("tap hand");
        so.SetActive(false);
        var events = so.AddComponent<ShootAnimationEvents>();
        var hand = so.AddComponent<TapShootHand>().Set("_config", Config(fireRate)).Set("_projectileTemplate", _template)
            .Set("_layers", Mask(Obstacle)).Set("_shootEvents", events);
        so.SetActive(true);
        return (hand, events);
    }

    private static readonly Ray Forward = new(new Vector3(0f, 1f, 0f), Vector3.UnitZ);

    /// <summary>
    /// At 2 shots a second the reload is 0.5 s. The release comes 0.1 s after the tap, so a wait of
    /// 0.45 s is already 0.55 s after the tap and is still refused: the reload counts from the
    /// release.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.45f, false)]
    [InlineData(0.55f, true)]
    public void A_tapped_hand_reloads_for_one_period_after_its_release_frame(float wait, bool accepted)
    {
        var (hand, events) = TapHand(fireRate: 2f);
        Step(1, 0.01f);
        hand.Tap(Forward);
        Step(10, 0.01f);
        events.Shoot();
        Assert.Equal(1, Shots);

        // Rounded because the float quotient may fall just under a whole number, and the cast
        // alone would then lose a step.
        Step((int)MathF.Round(wait / 0.01f), 0.01f);
        hand.Tap(Forward);

        Assert.Equal(accepted, hand.IsShooting);
        // After a refused tap no shot is pending, so this event must leave the count at 1.
        events.Shoot();
        Assert.Equal(accepted ? 2 : 1, Shots);
    }

    [Fact]
    public void A_second_tap_before_the_release_frame_is_ignored_even_after_the_reload_time()
    {
        var (hand, events) = TapHand(fireRate: 2f);
        Step(1, 0.01f);
        hand.Tap(Forward);
        Step(100, 0.01f);
        // Points along X while the first tap pointed along Z, so the direction of the shot tells
        // which tap was used. The 1 s before it is twice the reload time.
        hand.Tap(new Ray(new Vector3(0f, 1f, 0f), Vector3.UnitX));
        events.Shoot();

        var shot = Assert.Single(Fired);
        // The first ray starts at height 1 and reaches its aim point 35 units on, at (0, 1, 35).
        // The hand stands at the origin, so that point is also the direction.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0f, 1f, 35f)), shot.Direction) < 1e-4f);
    }

    [Fact]
    public void A_reset_between_tap_and_release_frame_makes_the_hand_ready_and_calls_the_shot_off()
    {
        var (hand, events) = TapHand(fireRate: 2f);
        Step(1, 0.01f);
        hand.Tap(Forward);
        hand.ResetToInitialState();
        events.Shoot();
        Assert.Equal(0, Shots);

        // No time has passed since the reset, so this tap succeeds only if the reset cleared the
        // waiting shot without starting a reload.
        hand.Tap(Forward);
        Assert.True(hand.IsShooting);
    }

    [Theory]
    [InlineData(false, 35f)]
    [InlineData(true, 9.5f)]
    public void A_tap_aims_at_what_the_ray_hits_or_35_units_along_it(bool wall, float distance)
    {
        if (wall)
        {
            var w = new SceneObject("wall") { Layer = Obstacle };
            w.Transform.Position = new Vector3(0f, 0f, 10f);
            // Centred at z = 10 and 1 thick, the wall has its near face at z = 9.5.
            w.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 1f);
        }

        var (hand, events) = TapHand(fireRate: 2f);
        Step(1, 0.02f);
        var ray = new Ray(new Vector3(0f, 1f, 0f), new Vector3(0f, 0.2f, 1f));
        hand.Tap(ray);

        // With the wall, 9.5 is a depth along z, so it is divided by the direction's z part to get
        // the length along the slanted ray; the point is (0, 2.9, 9.5). Without it, 35 is used
        // along the ray directly.
        var expected = ray.Origin + ray.Direction * (wall ? distance / ray.Direction.Z : distance);
        Assert.True(Vector3.Distance(expected, hand.ShootDestination) < 1e-3f, $"{hand.ShootDestination}");
        Assert.True(Vector3.Distance(Vector3.Normalize(expected - hand.Transform.Position), hand.Transform.Forward) < 1e-3f);
        events.Shoot();
        var shot = Assert.Single(Fired);
        Assert.True(Vector3.Distance(Vector3.Normalize(expected - hand.Transform.Position), shot.Direction) < 1e-3f);
    }
}
