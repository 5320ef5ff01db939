/*
 * Builds the animated character that the animator tests share. Clip and Controller make the data:
 * one-curve clips bound to the child path "Model", and a one-layer state machine over three of
 * them. Character then makes the scene objects that data fits, with an EventCounter beside the
 * Animator on the root, and assigns the controller last. Once frames are stepped, the animator
 * moves the "Model" child and clip events reach the EventCounter methods by name.
 */
using Engine;
using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>A character with a "Model" child, a controller of idle, run and attack states, and a counter of events.</summary>
internal static class AnimatorFixture
{
    /// <summary>
    /// The value at time t is from + (to - from) * t / length, so a 0.5 s clip from 0 to 2 gives
    /// 0.4 at 0.1 s.
    /// </summary>
    public static AnimationClip Clip(string name, float length, bool loop, string property, float from, float to, params ClipEvent[] events)
        => AnimationClip.Create(name, length, loop, new[] { new ClipCurve("Model", property, AnimationCurve.Linear(0f, from, length, to)) }, events);

    public static AnimatorController Controller(AnimationClip idle, AnimationClip run, AnimationClip attack)
    {
        var controller = new AnimatorController { Name = "Test" };
        controller.Parameters.Add(new AnimatorParameter("IsMoving", AnimatorParameterType.Bool));
        controller.Parameters.Add(new AnimatorParameter("Attack", AnimatorParameterType.Trigger));
        controller.Parameters.Add(new AnimatorParameter("Reset", AnimatorParameterType.Trigger));
        // Scales the Run state; the default of 1 leaves its playback unscaled until a test sets
        // another value.
        controller.Parameters.Add(new AnimatorParameter("Speed", AnimatorParameterType.Float) { DefaultFloat = 1f });

        var layer = new AnimatorLayer("Base") { DefaultState = "Idle" };
        var idleState = new AnimatorState("Idle", idle);
        // The only transition here with a duration: 0.2 s is two frames of 0.1 s, long enough to
        // observe a blend.
        idleState.Transitions.Add(new AnimatorTransition("Run", new AnimatorCondition("IsMoving", AnimatorConditionMode.If)) { Duration = 0.2f });
        var runState = new AnimatorState("Run", run) { SpeedParameter = "Speed" };
        runState.Transitions.Add(new AnimatorTransition("Idle", new AnimatorCondition("IsMoving", AnimatorConditionMode.IfNot)) { Duration = 0f });
        runState.Transitions.Add(new AnimatorTransition("Attack", new AnimatorCondition("Attack", AnimatorConditionMode.If)) { Duration = 0f });
        var attackState = new AnimatorState("Attack", attack);
        // Has no condition; exit time 1 is in normalised time, so it is due when the clip has
        // played through once.
        attackState.Transitions.Add(new AnimatorTransition("Idle") { HasExitTime = true, ExitTime = 1f, Duration = 0f });
        layer.States.Add(idleState);
        layer.States.Add(runState);
        layer.States.Add(attackState);
        // CanTransitionToSelf is off, so Reset cannot restart Idle while Idle is already playing.
        layer.AnyStateTransitions.Add(new AnimatorTransition("Idle", new AnimatorCondition("Reset", AnimatorConditionMode.If)) { Duration = 0f, CanTransitionToSelf = false });
        controller.Layers.Add(layer);
        return controller;
    }

    public static (Animator Animator, Transform Model, EventCounter Events) Character(RuntimeAnimatorController controller)
    {
        var root = new SceneObject("Character");
        var model = new SceneObject("Model");
        model.Transform.SetParent(root.Transform, false);
        var events = root.AddComponent<EventCounter>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, model.Transform, events);
    }
}

/// <summary>Receives the events the clips name.</summary>
public sealed class EventCounter : Behaviour
{
    public int Hits;
    public int Shots;
    public List<float> Pushes { get; } = new();
    public List<int> Frames { get; } = new();

    public void Hit()
    {
        Hits++;
        // Keeps the frame number as well as the count, so a test can check when an event fired.
        Frames.Add(Time.FrameCount);
    }

    /// <summary>
    /// Private on purpose of the tests: events must find receivers whatever their access.
    /// </summary>
    private void Shoot() => Shots++;

    /// <summary>
    /// The argument comes from the event's FloatParameter.
    /// </summary>
    private void Push(float strength) => Pushes.Add(strength);
}
