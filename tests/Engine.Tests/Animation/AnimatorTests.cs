/*
 * Checks the animator's state machine, events, layers, overrides and parameter handling. Most
 * tests build a Character from the fixture, change parameters between frames, advance time with
 * Step(frames, seconds) and then read the state hash or the model's local position. Since Idle,
 * Run and Attack each drive a different axis, the position shows which clips contribute and how
 * strongly. Expected numbers follow from frames times step length, so changing a clip length, a
 * fade duration or a step size means working them out again.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using static Engine.Tests.Animation.AnimatorFixture;

namespace Engine.Tests.Animation;

public class AnimatorTests : EngineTest
{
    /// <summary>
    /// State infos identify a state by hash, so the names are hashed once here for comparison.
    /// </summary>
    private static readonly int IdleHash = Animator.StringToHash("Idle");
    private static readonly int RunHash = Animator.StringToHash("Run");
    private static readonly int AttackHash = Animator.StringToHash("Attack");

    /// <summary>
    /// Idle drives y, Run x and Attack z, so the parts of a blend can be read separately.
    /// </summary>
    private readonly AnimationClip _idle = Clip("Idle", 1f, true, "position.y", 0f, 1f);
    private readonly AnimationClip _run = Clip("Run", 0.5f, true, "position.x", 0f, 2f);
    /// <summary>
    /// The event lies half-way through the clip, between the frames at 0.2 s and 0.3 s when
    /// stepping by 0.1 s.
    /// </summary>
    private readonly AnimationClip _attack = Clip("Attack", 0.5f, false, "position.z", 0f, 1f, new ClipEvent(0.25f, "Hit"));

    private int Current(Animator a, int layer = 0) => a.GetCurrentAnimatorStateInfo(layer).ShortNameHash;

    [Fact]
    public void A_bool_starts_a_cross_fade_that_ends_in_the_new_state_after_its_duration()
    {
        var (animator, model, _) = Character(Controller(_idle, _run, _attack));
        Step(1, 0.1f);
        Assert.Equal(IdleHash, Current(animator));
        Assert.Equal(0.1f, model.LocalPosition.Y, 4);

        animator.SetBool("IsMoving", true);
        // The transition is taken in this frame: Idle stays the current state, and Run is the next
        // one, still at time 0.
        Step(1, 0.1f);
        Assert.True(animator.IsInTransition(0));
        Assert.Equal(RunHash, animator.GetNextAnimatorStateInfo(0).ShortNameHash);

        Step(1, 0.1f);

        // Half-way: idle at 0.3 s (y 0.3) blended with run at 0.1 s (x 0.4) by 0.5.
        Assert.Equal(0.15f, model.LocalPosition.Y, 4);
        Assert.Equal(0.2f, model.LocalPosition.X, 4);

        // The second frame after the fade began completes its 0.2 s. Run has played since the
        // fade's start, not its end, so it is already 0.2 s into its 0.5 s clip, a normalised time
        // of 0.4.
        Step(1, 0.1f);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(RunHash, Current(animator));
        // The full name is the layer's name, a dot and the state's name.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base.Run"));
        Assert.Equal(0.2f / 0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void A_trigger_stays_set_until_a_transition_that_tests_it_is_taken_and_is_then_consumed()
    {
        var (animator, _, _) = Character(Controller(_idle, _run, _attack));
        Step(1, 0.1f);
        animator.SetTrigger("Attack");
        Step(3, 0.1f);

        // Idle has no way to Attack: the trigger waits.
        Assert.Equal(IdleHash, Current(animator));
        Assert.True(animator.GetBool("Attack"));

        // Once the fade into Run ends, Run's way to Attack takes the waiting trigger at once.
        animator.SetBool("IsMoving", true);
        // The fade starts in the first of these frames and is half-way in the second, so Idle is
        // still current.
        Step(2, 0.1f);
        Assert.Equal(IdleHash, Current(animator));
        // This one frame both ends the fade and takes the zero-length transition to Attack, so Run
        // is never seen as current between steps.
        Step(1, 0.1f);
        Assert.Equal(AttackHash, Current(animator));
        Assert.False(animator.GetBool("Attack"));

        animator.ResetTrigger("Attack");
        // Setting and resetting by hash must reach the same parameter as by name. No frame runs in
        // between, so only ResetTrigger can have cleared it.
        animator.SetTrigger(Animator.StringToHash("Attack"));
        animator.ResetTrigger(Animator.StringToHash("Attack"));
        Assert.False(animator.GetBool("Attack"));
    }

    [Fact]
    public void An_exit_time_transition_leaves_a_one_shot_state_when_its_clip_ends()
    {
        var (animator, _, _) = Character(Controller(_idle, _run, _attack));
        animator.Play("Attack");
        // Four frames make 0.4 s of a 0.5 s clip: normalised time 0.8, short of the exit time of
        // 1.
        Step(4, 0.1f);
        Assert.Equal(AttackHash, Current(animator));
        Assert.Equal(0.8f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);

        // Now 0.5 s have played, normalised time reaches 1, and the zero duration puts Idle in
        // place within the same frame.
        Step(1, 0.1f);
        Assert.Equal(IdleHash, Current(animator));
    }

    /// <summary>
    /// Below 1, an exit time counts when one of its repeats lies after previous and up to current:
    /// for 0.5, the span 1.4 to 1.6 holds 1.5, while 0.6 to 0.9 holds none and 0.5 to 0.5 is empty.
    /// From 1 upwards it is enough that current has reached it, so 1.5 to 1.5 passes for exit 1
    /// without any progress, and 1.2 fails for exit 1.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.3f, 0.6f, true)]
    [InlineData(0.5f, 0.6f, 0.9f, false)]
    [InlineData(0.5f, 1.4f, 1.6f, true)]
    [InlineData(0.5f, 0.4f, 2.6f, true)]
    [InlineData(0.5f, 0.5f, 0.5f, false)]
    [InlineData(1f, 0.9f, 1f, true)]
    [InlineData(1f, 1.5f, 1.5f, true)]
    [InlineData(1.5f, 0.9f, 1.2f, false)]
    public void Exit_times_below_one_recur_each_loop_and_from_one_are_reached_once(float exit, float previous, float current, bool passed)
        => Assert.Equal(passed, Animator.PassedExitTime(exit, previous, current));

    [Fact]
    public void Any_state_transitions_come_first_and_respect_can_transition_to_self()
    {
        var (animator, _, _) = Character(Controller(_idle, _run, _attack));
        animator.SetBool("IsMoving", true);
        // Three frames start and finish the fade, so Run is settled well before the fifth.
        Step(5, 0.1f);
        Assert.Equal(RunHash, Current(animator));

        animator.SetTrigger("Reset");
        // Now Run's own transition to Idle is also due. Both ways end in Idle, so the consumed
        // Reset trigger is what proves that the any-state one was chosen.
        animator.SetBool("IsMoving", false);
        Step(1, 0.1f);
        Assert.Equal(IdleHash, Current(animator));
        Assert.False(animator.GetBool("Reset"));

        // In Idle already: the any-state way to Idle may not restart it, so the trigger is left set.
        Step(2, 0.1f);
        animator.SetTrigger("Reset");
        // Idle is at 0.2 after the two frames before and reaches 0.3 here; a restart would have
        // left it below 0.25.
        Step(1, 0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > 0.25f);
        Assert.True(animator.GetBool("Reset"));
    }

    [Fact]
    public void Events_fire_once_per_pass_across_a_loop_wrap_and_within_a_big_frame()
    {
        var loop = Clip("Loop", 1f, true, "position.y", 0f, 1f, new ClipEvent(0.9f, "Hit"), new ClipEvent(0f, "Shoot"));
        var controller = new AnimatorController();
        // No DefaultState is named, and the layer starts in its only state.
        var layer = new AnimatorLayer("Base");
        layer.States.Add(new AnimatorState("Loop", loop));
        controller.Layers.Add(layer);
        var (_, _, events) = Character(controller);

        // The state starts at 0: the event at 0 fires on the first frame, then once at each wrap.
        Step(1, 0.125f);
        Assert.Equal((0, 1), (events.Hits, events.Shots));
        // Seven frames reach 0.875, just short of the Hit at 0.9. Steps of 0.125 are exact in
        // binary, so the wraps fall on frame ends without rounding.
        Step(6, 0.125f);
        Assert.Equal((0, 1), (events.Hits, events.Shots));
        // From 0.875 to 1.0 the frame passes 0.9 and reaches the wrap, so both events fire in it.
        Step(1, 0.125f);
        Assert.Equal((1, 2), (events.Hits, events.Shots));
        Step(8, 0.125f);
        Assert.Equal((2, 3), (events.Hits, events.Shots));

        // One frame of 2.5 s (from 2.0 to 4.5) passes 2.9 and 3.9 and the wraps at 3 and 4, but not 2 again.
        Time.MaximumDeltaTime = 5f;
        // MaximumDeltaTime was raised above 2.5 so that the step counts in full as a single frame.
        // Two hits and two shots are added to the 2 and 3 before.
        Step(1, 2.5f);
        Assert.Equal((4, 5), (events.Hits, events.Shots));
    }

    [Fact]
    public void A_one_shot_clip_fires_its_events_once_even_as_its_time_runs_on()
    {
        var (animator, _, events) = Character(Controller(_idle, _run, _attack));
        // A controller with Attack alone and no transitions, so the state cannot be left and its
        // time runs past the clip's end.
        var attackOnly = new AnimatorController();
        var layer = new AnimatorLayer("Base");
        layer.States.Add(new AnimatorState("Attack", _attack));
        attackOnly.Layers.Add(layer);
        animator.Controller = attackOnly;

        // Twenty frames make 2 s, four lengths of the 0.5 s clip. The event at 0.25 s is passed in
        // the third frame, from 0.2 to 0.3, and must not fire again as normalised time goes on to
        // 4.
        Step(20, 0.1f);
        Assert.Equal(1, events.Hits);
        Assert.Equal(3, events.Frames[0]);
        Assert.Equal(4f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Events_find_private_receivers_pass_parameters_and_a_missing_receiver_is_logged_once()
    {
        // The clip has no curves; events alone are enough to test delivery.
        var clip = AnimationClip.Create("Jump", 1f, true);
        clip.AddEvent(new ClipEvent(0.3f, "Push") { FloatParameter = 7f });
        clip.AddEvent(new ClipEvent(0.5f, "Nobody"));
        var controller = new AnimatorController();
        var layer = new AnimatorLayer("Base");
        layer.States.Add(new AnimatorState("Jump", clip));
        controller.Layers.Add(layer);
        var (_, _, events) = Character(controller);

        // Three seconds are three passes of the loop: Push arrives three times with 7, and Nobody
        // is missed three times but logged once.
        Step(30, 0.1f);
        Assert.Equal(new[] { 7f, 7f, 7f }, events.Pushes);
        Assert.Single(Logged, l => l.Message.Contains("'Nobody' has no receiver", StringComparison.Ordinal));
    }

    [Fact]
    public void Curves_drive_child_transforms_components_and_the_active_flag()
    {
        // Curves without a component name drive the transform or the active flag, while Color.a
        // names MeshRenderer. The infinite out tangent makes the active curve a step: it holds 1
        // until the key at 0.55, so Gun is on at 0.5 s and off at 0.6 s.
        var clip = AnimationClip.Create("Pose", 1f, false, new[]
        {
            new ClipCurve("Model", "rotation.y", AnimationCurve.Linear(0f, 0f, 1f, 90f)),
            new ClipCurve("Model", "scale.x", AnimationCurve.Linear(0f, 1f, 1f, 3f)),
            new ClipCurve("Model", "Color.a", AnimationCurve.Linear(0f, 1f, 1f, 0f), "MeshRenderer"),
            new ClipCurve("Model/Gun", "active", new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(0.55f, 0f))),
        });
        var controller = new AnimatorController();
        var layer = new AnimatorLayer("Base");
        layer.States.Add(new AnimatorState("Pose", clip));
        controller.Layers.Add(layer);

        var root = new SceneObject("Character");
        var model = new SceneObject("Model");
        model.Transform.SetParent(root.Transform, false);
        // A position unlike the default shows that a clip with no position curve leaves it
        // untouched.
        model.Transform.LocalPosition = new Vector3(5f, 6f, 7f);
        var renderer = model.AddComponent<MeshRenderer>();
        var gun = new SceneObject("Gun");
        gun.Transform.SetParent(model.Transform, false);
        root.AddComponent<Animator>().Controller = controller;

        // At 0.5 s each linear curve is half-way: 45 degrees, scale 2 and alpha 0.5. Scale y has
        // no curve and stays 1.
        Step(5, 0.1f);
        Assert.Equal(45f, model.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(2f, model.Transform.LocalScale.X, 4);
        Assert.Equal(1f, model.Transform.LocalScale.Y, 4);
        Assert.Equal(new Vector3(5f, 6f, 7f), model.Transform.LocalPosition);
        Assert.Equal(0.5f, renderer.Color.A, 4);
        Assert.True(gun.ActiveSelf);

        Step(1, 0.1f);
        Assert.False(gun.ActiveSelf);
    }

    [Fact]
    public void A_layer_lays_its_pose_over_the_base_by_its_weight()
    {
        var controller = Controller(_idle, _run, _attack);
        var tilt = new AnimatorLayer("Tilt") { Weight = 0f };
        // Both ends of the curve are 10, so the layer's pose is constant and only its weight
        // changes the result.
        tilt.States.Add(new AnimatorState("Tilt", Clip("Tilt", 1f, true, "position.y", 10f, 10f)));
        controller.Layers.Add(tilt);
        var (animator, model, _) = Character(controller);

        // Idle is at 0.5 s, and the Tilt layer adds nothing at weight 0.
        Step(2, 0.25f);
        Assert.Equal(0.5f, model.LocalPosition.Y, 4);

        // The index is the layer's place in controller.Layers, where Tilt was added second.
        Assert.Equal(1, animator.GetLayerIndex("Tilt"));
        animator.SetLayerWeight(1, 1f);
        Step(1, 0.25f);
        Assert.Equal(10f, model.LocalPosition.Y, 4);

        animator.SetLayerWeight(1, 0.5f);
        // Idle has now played 1 s and wrapped to y 0, hence the 0 in the expected mean of 0 and
        // 10.
        Step(1, 0.25f);
        Assert.Equal((0f + 10f) / 2f, model.LocalPosition.Y, 4);
    }

    [Fact]
    public void An_override_set_swaps_clips_and_switching_to_it_keeps_the_state_machine_where_it_is()
    {
        var controller = Controller(_idle, _run, _attack);
        // Runs the opposite way to _run, so the sign of x tells which clip is playing.
        var shieldRun = Clip("ShieldRun", 0.5f, true, "position.x", 0f, -2f);
        var shield = new AnimatorOverrideController(controller);
        // The replacement is keyed by the original clip, not by state name, so a state playing
        // _run gets shieldRun.
        shield.Overrides.Add(new ClipOverride(_run, shieldRun));
        var (animator, model, _) = Character(controller);
        animator.SetBool("IsMoving", true);
        Step(4, 0.1f);
        Assert.Equal(RunHash, Current(animator));

        // Swapped in the middle of Run: state and parameters must survive, while the next frame
        // already poses from the new clip.
        animator.Controller = shield;
        Step(1, 0.1f);
        Assert.Equal(RunHash, Current(animator));
        Assert.True(animator.GetBool("IsMoving"));
        Assert.True(model.LocalPosition.X < 0f);
    }

    [Fact]
    public void Speed_scales_playback_and_a_disabled_animator_starts_afresh_when_enabled()
    {
        var (animator, model, _) = Character(Controller(_idle, _run, _attack));
        animator.Speed = 0.5f;
        // 0.4 s at half speed advance the 1 s clip by 0.2.
        Step(4, 0.1f);
        Assert.Equal(0.2f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);

        animator.Speed = 0f;
        // Speed 0 freezes time but keeps the pose, so y stays at 0.2.
        Step(4, 0.1f);
        Assert.Equal(0.2f, model.LocalPosition.Y, 4);

        animator.Speed = 1f;
        animator.SetBool("IsMoving", true);
        // This is the controller's parameter, which scales Run alone through SpeedParameter,
        // unlike animator.Speed, which scaled Idle above.
        animator.SetFloat("Speed", 2f);
        Step(5, 0.1f);
        Assert.Equal(RunHash, Current(animator));
        Assert.Equal(2f, animator.GetCurrentAnimatorStateInfo(0).Speed);

        // Guards the last check: x must have been moved for its return to 0 to mean anything.
        Assert.NotEqual(0f, model.LocalPosition.X);

        animator.Enabled = false;
        Step(2, 0.1f);
        // No frame runs before the checks below: the default state and default parameter values
        // are back as soon as the animator is enabled.
        animator.Enabled = true;
        Assert.Equal(IdleHash, Current(animator));
        Assert.False(animator.GetBool("IsMoving"));
        Assert.Equal(1f, animator.GetFloat("Speed"));

        // Idle leaves x alone: it goes back to where it was before the animator first moved it, not the last run pose.
        Step(1, 0.1f);
        Assert.Equal(0f, model.LocalPosition.X);
    }

    [Fact]
    public void Unknown_parameters_are_reported_once_and_read_as_zero()
    {
        var (animator, _, _) = Character(Controller(_idle, _run, _attack));
        animator.SetBool("IsFlying", true);
        // Set twice, then read, so a report per call would fail the single-entry check below.
        animator.SetBool("IsFlying", true);
        Assert.False(animator.GetBool("IsFlying"));
        Assert.Single(Logged, l => l.Message.Contains("'IsFlying' does not exist", StringComparison.Ordinal));
    }

    [Fact]
    public void A_controller_that_does_not_hold_together_is_refused_with_every_problem_named()
    {
        var controller = new AnimatorController();
        controller.Parameters.Add(new AnimatorParameter("Hit", AnimatorParameterType.Trigger));
        // Each faulty piece below matches one assertion at the end: a default state that does not
        // exist, a target state "B" that does not exist, a Greater test on a trigger, an
        // undeclared parameter, and a transition with nothing to trigger it.
        var layer = new AnimatorLayer("Base") { DefaultState = "Nowhere" };
        var state = new AnimatorState("A", null);
        state.Transitions.Add(new AnimatorTransition("B", new AnimatorCondition("Hit", AnimatorConditionMode.Greater)));
        state.Transitions.Add(new AnimatorTransition("A", new AnimatorCondition("Missing", AnimatorConditionMode.If)));
        state.Transitions.Add(new AnimatorTransition("A"));
        layer.States.Add(state);
        controller.Layers.Add(layer);

        var errors = new List<string>();
        // Build collects problems in the list instead of stopping at the first, so one call must
        // name all five.
        CompiledController.Build(controller, errors);
        Assert.Contains(errors, e => e.Contains("'Nowhere' does not exist", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("'B', which is not a state", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("cannot test the Trigger parameter 'Hit'", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("'Missing' is not declared", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("neither conditions nor an exit time", StringComparison.Ordinal));
    }

    [Fact]
    public void The_authored_controllers_load_and_run_their_events()
    {
        var controller = Engine.Data.AssetDatabase.Load<RuntimeAnimatorController>("animations/enemy_shield.override.asset.json");
        Assert.NotNull(controller.BaseController);
        var (animator, _, events) = Character(Engine.Data.AssetDatabase.Load<AnimatorController>("animations/enemy.controller.asset.json"));
        // 90 frames of 1/60 s are 1.5 s, within which the attack must start, fire Hit once and
        // return to Idle.
        animator.SetTrigger("Attack");
        Step(90, 1f / 60f);
        Assert.Equal(1, events.Hits);
        Assert.Equal(IdleHash, Current(animator));

        // Changing to the override asset must not disturb the current state.
        animator.Controller = controller;
        Assert.Equal(IdleHash, Current(animator));
    }

    [Fact]
    public void StringToHash_is_stable_and_distinguishes_names()
    {
        Assert.Equal(Animator.StringToHash("IsMoving"), Animator.StringToHash("IsMoving"));
        Assert.NotEqual(Animator.StringToHash("IsMoving"), Animator.StringToHash("IsRunning"));
        // The constant exceeds int.MaxValue, so the cast compiles only inside unchecked. The check
        // pins the hash's starting value.
        Assert.Equal(unchecked((int)2166136261), Animator.StringToHash(string.Empty));
    }
}
