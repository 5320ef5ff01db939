/*
 * Measures the per-frame cost of evaluating many animators that share one controller. Setup resets
 * the runtime, builds the controller once, gives each character its own bone hierarchy, receiver
 * and Animator, then takes the current loop and warms it up through Frame. Frame sets the same
 * bool on every animator before running the loop, and its counter carries on from warm-up into
 * measurement. Bone paths, parameter, state and event names are plain strings that must agree
 * across the code.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Animation;

namespace Engine.Benchmarks;

/// <summary>Takes the footstep events of the run clip.</summary>
public sealed class FootstepReceiver : Behaviour
{
    private int _steps;

    /// <summary>
    /// The run clip's events refer to this method by the name "Step", so renaming it means changing
    /// them too.
    /// </summary>
    private void Step() => _steps++;
}

/// <summary>
/// One frame of the loop with 200 animated characters: six driven bones, two layers (the second at half weight),
/// idle and run states cross-fading as a bool flips every half second, and a footstep event on each run loop.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBenchmark
{
    /// <summary>
    /// Parents must come before their children, because Setup finds each parent by path among the
    /// bones already created.
    /// </summary>
    private static readonly string[] s_bones = { "Hips", "Hips/Spine", "Hips/Spine/Head", "Hips/ArmL", "Hips/ArmR", "Hips/Legs" };
    private static readonly int s_isMoving = Animator.StringToHash("IsMoving");
    private FrameLoop _loop = null!;
    private Animator[] _animators = null!;
    private int _frame;

    [Params(200)]
    public int Animators { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        Log.ConsoleEnabled = false;
        var controller = Controller();
        _animators = new Animator[Animators];
        for (int i = 0; i < Animators; i++)
        {
            var root = new SceneObject("Character");
            foreach (var path in s_bones)
            {
                // "Hips/Spine/Head" splits at index 10 into parent "Hips/Spine" and name "Head";
                // "Hips" gives -1, so it goes under the root and keeps its whole name.
                int slash = path.LastIndexOf('/');
                var parent = slash < 0 ? root.Transform : root.Transform.Find(path[..slash])!;
                new SceneObject(path[(slash + 1)..]).Transform.SetParent(parent, false);
            }

            root.AddComponent<FootstepReceiver>();
            var animator = root.AddComponent<Animator>();
            animator.Controller = controller;
            _animators[i] = animator;
        }

        _loop = EngineRuntime.Current.Loop;
        // 240 frames are eight 30-frame phases, so both states have been entered repeatedly and
        // measurement starts at the beginning of a moving phase.
        for (int i = 0; i < 240; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Frame()
    {
        // Integer division groups frames by 30: 0 to 29 give true, 30 to 59 false, 60 true again.
        bool moving = (_frame++ / 30 % 2) == 0;
        foreach (var a in _animators)
        {
            a.SetBool(s_isMoving, moving);
        }

        _loop.RunFrame(1f / 60f);
    }

    private static AnimatorController Controller()
    {
        AnimationClip Clip(string name, float length, float amplitude, params ClipEvent[] events)
        {
            var curves = new List<ClipCurve>();
            foreach (var bone in s_bones)
            {
                // Rotation returns to its starting value at the clip's end, so it has no jump when
                // the clip repeats.
                curves.Add(new ClipCurve(bone, "rotation.x", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(length / 2f, amplitude), new Keyframe(length, 0f))));
                curves.Add(new ClipCurve(bone, "position.y", AnimationCurve.EaseInOut(0f, 0f, length, amplitude / 100f)));
            }

            return AnimationClip.Create(name, length, true, curves, events);
        }

        var controller = new AnimatorController { Name = "Bench" };
        controller.Parameters.Add(new AnimatorParameter("IsMoving", AnimatorParameterType.Bool));
        var baseLayer = new AnimatorLayer("Base");
        var idle = new AnimatorState("Idle", Clip("Idle", 2f, 5f));
        // The target is named, not referenced, so idle can point to "Run" before that state
        // exists.
        idle.Transitions.Add(new AnimatorTransition("Run", new AnimatorCondition("IsMoving", AnimatorConditionMode.If)) { Duration = 0.2f });
        var run = new AnimatorState("Run", Clip("Run", 0.6f, 30f, new ClipEvent(0.1f, "Step"), new ClipEvent(0.4f, "Step")));
        run.Transitions.Add(new AnimatorTransition("Idle", new AnimatorCondition("IsMoving", AnimatorConditionMode.IfNot)) { Duration = 0.2f });
        baseLayer.States.Add(idle);
        baseLayer.States.Add(run);
        controller.Layers.Add(baseLayer);
        var upper = new AnimatorLayer("Upper") { Weight = 0.5f };
        upper.States.Add(new AnimatorState("Aim", AnimationClip.Create("Aim", 1f, true, new[] { new ClipCurve("Hips/Spine", "rotation.y", AnimationCurve.Constant(0f, 1f, 20f)) })));
        controller.Layers.Add(upper);
        return controller;
    }
}
