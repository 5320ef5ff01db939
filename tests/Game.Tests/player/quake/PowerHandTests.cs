/*
 * Checks how a tap on either power hand becomes an Attack trigger, and how the release frame
 * becomes a request on the hub. Each test builds a player, standing or riding, then a hand, and
 * steps past the reload before it taps. Results are read from the animator's trigger and from two
 * counters fed by hub subscriptions, which live as long as the test instance.
 */
using Animations;
using Data;
using Data.Hands.Specific;
using Engine;
using Engine.Animation;
using Engine.Splines;
using Engine.Testing;
using Hands;
using Hands.Powers;
using Player;
using R3;

namespace Game.Tests.player.quake;

public sealed class PowerHandTests : GameTest
{
    private int _quakes;
    private int _blasts;
    private readonly List<IDisposable> _subscriptions = new();

    public PowerHandTests()
    {
        _subscriptions.Add(Hub.MakeEarthquake.Subscribe(_ => _quakes++));
        _subscriptions.Add(Hub.ThrowAirBlast.Subscribe(_ => _blasts++));
    }

    protected override void Dispose(bool disposing)
    {
        // The hub's subjects are static, so a subscription left open could outlive this instance
        // and keep counting.
        _subscriptions.ForEach(s => s.Dispose());
        base.Dispose(disposing);
    }

    /// <summary>A player standing at a stop, or riding on to the next one.</summary>
    private static void Player(bool riding)
    {
        var root = new SceneObject("Player");
        // Kept inactive until the body and spline are assigned, so that whatever runs on
        // activation finds them set.
        root.SetActive(false);
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var follower = new SceneObject("Spline Controller");
        follower.Transform.SetParent(root.Transform, false);
        var spline = follower.AddComponent<SplineFollower>();
        var player = root.AddComponent<PlayerController>().Set("_body", body.Transform).Set("_splineController", spline);
        root.SetActive(true);
        player.ToggleSplineController(true);
        // Speed alone separates the two cases: 15 counts as riding, 0 as standing at a stop.
        spline.Speed = riding ? 15f : 0f;
        Assert.Equal(riding, player.IsMoving);
    }

    /// <summary>Only the trigger: the test plays the release frame itself, so it can tell a refused tap from an accepted one.</summary>
    private static AnimatorController AttackOnly()
    {
        var c = new AnimatorController();
        var layer = new AnimatorLayer("Base") { DefaultState = "Idle" };
        // No clip and no transition leaves Idle, so nothing in this graph consumes the trigger and
        // a set Attack stays readable.
        layer.States.Add(new AnimatorState("Idle", null));
        c.Layers.Add(layer);
        c.Parameters.Add(new AnimatorParameter("Attack", AnimatorParameterType.Trigger));
        return c;
    }

    private static (TapHand Hand, Animator Animator, ShootAnimationEvents Events) Hand(string kind)
    {
        var so = new SceneObject(kind);
        so.SetActive(false);
        var animator = so.AddComponent<Animator>();
        animator.Controller = AttackOnly();
        var events = so.AddComponent<ShootAnimationEvents>();
        TapHand hand = kind == "quake"
            ? so.AddComponent<EarthquakeHand>().Set("_config", PowerRig.Config<EarthquakeHandConfig>())
            : so.AddComponent<ForceHand>().Set("_config", PowerRig.Config<ForceHandConfig>());
        // Both references must be in place before the hand is activated on the next line.
        hand.Set("_animator", animator).Set("_shootEvents", events);
        so.SetActive(true);
        return (hand, animator, events);
    }

    private static readonly Ray Ahead = new(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitZ);

    [Theory]
    [InlineData("quake", false, true)]
    [InlineData("quake", true, false)]
    [InlineData("blast", false, true)]
    [InlineData("blast", true, true)]
    public void A_tap_attacks_unless_the_earthquake_is_asked_for_on_the_ride(string kind, bool riding, bool attacks)
    {
        Player(riding);
        var (hand, animator, _) = Hand(kind);
        // Longer than the 1 s reload in the rig's config, so a refused tap can only come from the
        // ride.
        StepSeconds(1.2, 0.02f);

        hand.Tap(Ahead);

        Assert.Equal(attacks, animator.GetBool("Attack"));
    }

    [Theory]
    [InlineData("quake")]
    [InlineData("blast")]
    public void The_release_frame_asks_for_the_power_once_and_the_hand_reloads(string kind)
    {
        Player(riding: false);
        var (hand, animator, events) = Hand(kind);
        StepSeconds(1.2, 0.02f);

        hand.Tap(Ahead);
        // Clears the first tap's trigger by hand; otherwise the later check would still see it and
        // take the refused tap for an accepted one.
        animator.ResetTrigger("Attack");
        events.Shoot();
        Assert.Equal(kind == "quake" ? (1, 0) : (0, 1), (_quakes, _blasts));

        // 0.9 s falls short of the 1 s reload, and the further 0.2 s below brings it to 1.1 s.
        StepSeconds(0.9, 0.02f);
        hand.Tap(Ahead);
        Assert.False(animator.GetBool("Attack"));

        StepSeconds(0.2, 0.02f);
        hand.Tap(Ahead);
        Assert.True(animator.GetBool("Attack"));
    }
}
