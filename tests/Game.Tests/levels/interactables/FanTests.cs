/*
 * Checks which way a fan pushes and what it does to a stop while it runs. The direction is asked
 * of a bare component, while the running tests place the prefab, set it off with Kill and step the
 * world by fixed spans of time. FlowFixtures.Managers comes first, then the stop with its content,
 * and the fan gets that stop through TargetPoint before it is killed. Health, crate damage and
 * body velocities read between the steps show the result.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Envirnoment.Interactables;

namespace Game.Tests.levels.interactables;

public sealed class FanTests : GameTest
{
    private const float Dt = 0.02f;

    [Theory]
    [InlineData(0f, "away")]       // straight ahead: straight away from the fan
    [InlineData(44f, "away")]
    [InlineData(46f, "forward")]
    [InlineData(60f, "forward")]
    [InlineData(90f, "forward")]   // at the side-push angle too
    [InlineData(120f, "right")]
    [InlineData(-60f, "forward")]
    [InlineData(-120f, "left")]
    public void A_fan_throws_what_stands_around_it_by_its_angle_from_the_fan_s_forward(float angle, string expected)
    {
        // The fan stands unturned at the origin, so its forward is +Z and the target's position is
        // also its offset from the fan.
        var fan = new SceneObject("Fan").AddComponent<Fan>();
        // Turning (0, 1, 3) by 90 degrees gives about (3, 1, 0): away would be +X, yet the row
        // expects +Z. The height of 1 is left out of the wanted direction, so the push has to be
        // level.
        var target = Vector3.Transform(new Vector3(0f, 1f, 3f), Quat.Euler(0f, angle, 0f));
        var away = Vector3.Normalize(new Vector3(target.X, 0f, target.Z));
        var want = expected switch
        {
            "away" => away,
            "forward" => Vector3.UnitZ,
            "right" => Vector3.UnitX,
            _ => -Vector3.UnitX,
        };

        var push = fan.PushDirection(target);
        Assert.True(Vector3.Distance(want, push) < 1e-3f, $"{angle}: {push}, wanted {want}");
    }

    [Fact]
    public void Set_off_it_blows_at_every_damagable_of_its_stop_once_a_step_and_stops_after_its_time()
    {
        FlowFixtures.Managers();
        Enemies.Enemy? ahead = null, behind = null;
        Crate? loose = null, fixedInPlace = null, hidden = null;
        var point = FlowFixtures.Point(content =>
        {
            ahead = FlowFixtures.Dummy(content, new Vector3(0f, 0f, 3f));
            behind = FlowFixtures.Dummy(content, new Vector3(0.5f, 0f, -4f), 0f);
            loose = FlowFixtures.Crate(content, new Vector3(-2f, 2f, 2f));
            fixedInPlace = FlowFixtures.Crate(content, new Vector3(2f, 2f, 2f), withBody: false);
            hidden = FlowFixtures.Crate(content, new Vector3(4f, 2f, 2f));
        });
        // Hidden after the stop has shown its content, so the crate belongs to the stop but is
        // inactive when the fan blows; its damage has to stay 0.
        hidden!.SceneObject.SetActive(false);
        var fan = FlowFixtures.Place<Fan>("Fan", Vector3.Zero);
        fan.TargetPoint = point;
        StepSeconds(0.3, Dt);
        var feetBefore = LowestBone(ahead!).Position;

        fan.Kill();
        Assert.True(fan.IsActivated);
        Assert.True(fan.IsRunning);
        StepSeconds(1.0, Dt);

        // 8 a second, as the prefab sets it, for each health target once a step (not once for each of its bones).
        float taken = 100f - ahead!.CurrentHealth;
        // 8 a second over 1 s is 8, in steps of 8 * 0.02 = 0.16; the range allows five steps more
        // or fewer.
        Assert.InRange(taken, 7.2f, 8.8f);
        Assert.InRange(100f - behind!.CurrentHealth, 7.2f, 8.8f);
        Assert.InRange(loose!.Damage, 7.2f, 8.8f);
        Assert.InRange(fixedInPlace!.Damage, 7.2f, 8.8f);
        Assert.Equal(0f, hidden.Damage);

        // The loose crate is pushed along the fan's forward and spun about x (the forward's x and z swapped).
        var body = loose.GetComponent<Rigidbody>()!;
        Assert.True(body.Velocity.Z > 0.5f, $"crate velocity {body.Velocity}");
        Assert.True(body.AngularVelocity.X > 0.5f && MathF.Abs(body.AngularVelocity.Z) < 0.1f, $"crate spin {body.AngularVelocity}");
        // LowestBone chooses afresh at each call, so this compares the lowest point before and
        // after, which need not be the same bone.
        Assert.True(LowestBone(ahead).Position.Z > feetBefore.Z + 0.05f, "the feet of the enemy ahead are blown away from the fan");

        // 10.5 s have passed since Kill after this, so the fan's time must be up by then; the next
        // half second shows that the damage ended with it.
        StepSeconds(9.5, Dt);
        Assert.False(fan.IsRunning);
        float afterStop = behind.CurrentHealth;
        StepSeconds(0.5, Dt);
        Assert.Equal(afterStop, behind.CurrentHealth);
        Assert.False(fan.GetComponentInChildren<Tweening.Rotator>()!.Enabled);

        fan.ResetToInitialState();
        Assert.False(fan.IsActivated);
        Assert.Equal(fan.MaxHealth, fan.CurrentHealth);
    }

    [Fact]
    public void A_fan_without_a_stop_only_spins()
    {
        FlowFixtures.Managers();
        var fan = FlowFixtures.Place<Fan>("Fan", Vector3.Zero);
        fan.Kill();
        StepSeconds(0.5, Dt);
        // With no TargetPoint the fan still counts as running and shows its wind.
        Assert.True(fan.IsRunning);
        Assert.True(fan.Transform.Find("Wind")!.SceneObject.ActiveSelf);
    }

    private static Enemies.EnemyBone LowestBone(Enemies.Enemy enemy) => enemy.Body!.AllBones.MinBy(b => b.Position.Y)!;
}
