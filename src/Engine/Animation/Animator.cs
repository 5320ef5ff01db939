/*
 * Runs layered state machines over compiled controller data and turns their playheads into a pose.
 * Rebind builds the working state: one LayerRun per layer, one float per parameter and a
 * PoseBinding; until it has found a controller, the public calls do nothing or return defaults.
 * Evaluate then works in passes: it advances every layer, samples and blends them in order into
 * the final pose, applies that pose, and only then delivers the events gathered on the way. Layers
 * share the parameter values, so a trigger consumed by one layer is already cleared when a later
 * one tests it. Playheads are kept in normalized time, where 1 is one pass of the state's clip.
 */
using System.Text;

namespace Engine.Animation;

/// <summary>Which clock an animator runs on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled frame time.</summary>
    Normal,

    /// <summary>Real frame time, unaffected by the time scale.</summary>
    UnscaledTime,
}

/// <summary>Where a layer's state is: which state, how far in, how long its clip is.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int shortNameHash, int fullPathHash, float normalizedTime, float length, float speed, bool loop)
    {
        ShortNameHash = shortNameHash;
        FullPathHash = fullPathHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    /// <summary><see cref="Animator.StringToHash"/> of the state's name.</summary>
    public int ShortNameHash { get; }

    /// <summary><see cref="Animator.StringToHash"/> of "Layer.State".</summary>
    public int FullPathHash { get; }

    /// <summary>Loops played: 0 at the start, 1 at the end of the first pass, 2.5 half-way through the third.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one pass of the state's clip (1 for a state without one).</summary>
    public float Length { get; }

    public float Speed { get; }

    public bool Loop { get; }

    /// <summary>Whether this is the state named <paramref name="name"/> (short or "Layer.State").</summary>
    public bool IsName(string name)
    {
        // Both hashes come from the same function, so one hash of the argument can be tested
        // against the short name and the full path.
        int hash = Animator.StringToHash(name);
        return hash == ShortNameHash || hash == FullPathHash;
    }
}

/// <summary>
/// Plays an animator controller on its object's hierarchy: parameters (by name or by <see cref="StringToHash"/> id),
/// a state machine per layer with cross-fades, layer weights, clip curves written to child transforms and
/// component values, and clip events delivered by method name to the components on this object. Runs after the
/// update callbacks each frame. Disabling it freezes the pose; enabling it again starts the state machines and
/// parameters afresh.
/// </summary>
public sealed class Animator : Behaviour
{
    [Serialized] private RuntimeAnimatorController? _controller;
    [Serialized] private float _speed = 1f;
    [Serialized] private AnimatorUpdateMode _updateMode;

    /// <summary>
    /// Null means unbound. Rebind sets it together with _layers and _values, whose indexes match
    /// its Layers and Parameters arrays.
    /// </summary>
    private CompiledController? _compiled;
    private PoseBinding? _pose;
    private LayerRun[] _layers = Array.Empty<LayerRun>();
    /// <summary>
    /// Parameters of every type are held as floats: a bool or trigger is 0 or 1, an integer is a
    /// rounded float.
    /// </summary>
    private float[] _values = Array.Empty<float>();
    /// <summary>
    /// Filled while the layers advance and emptied after the pose is applied, so event handlers do
    /// not run in the middle of a state machine step.
    /// </summary>
    private readonly List<ClipEvent> _pendingEvents = new();
    private AnimationEventDispatcher? _events;
    private HashSet<int>? _reportedParameters;
    private readonly RestPoseCache _restPose = new();

    /// <summary>The controller (or override set) played. Changing it to one with the same state machines keeps states and parameters and swaps the clips.</summary>
    public RuntimeAnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
            {
                return;
            }

            // Must be read before the field is overwritten, as it is compared with the new
            // controller's base below.
            var oldBase = _controller?.BaseController;
            _controller = value;
            // While inactive only the field changes; OnEnabled rebinds with whatever controller is
            // set by then.
            if (!IsActiveAndEnabled)
            {
                return;
            }

            // With the same base controller the state indexes and parameter slots still fit, so
            // only the clip bindings are rebuilt and playback carries on. Any other change,
            // including to null, starts over.
            if (_compiled is not null && value?.BaseController is { } b && ReferenceEquals(b, oldBase))
            {
                _pose = PoseBinding.Build(this, value, _compiled, _restPose);
            }
            else
            {
                Rebind();
            }
        }
    }

    /// <summary>Multiplies the playback rate of every layer; 0 holds the pose.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    public AnimatorUpdateMode UpdateMode
    {
        get => _updateMode;
        set => _updateMode = value;
    }

    public int LayerCount => _layers.Length;

    /// <summary>Whether a controller is bound and running.</summary>
    public bool IsBound => _compiled is not null;

    /// <summary>A stable id for a parameter or state name (the same in every run).</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over the UTF-8 bytes.
        uint hash = 2166136261;
        // Four bytes is the longest UTF-8 encoding of one rune, so the buffer can be reused for
        // each.
        Span<byte> buffer = stackalloc byte[4];
        foreach (var rune in name.EnumerateRunes())
        {
            int n = rune.EncodeToUtf8(buffer);
            for (int i = 0; i < n; i++)
            {
                hash = (hash ^ buffer[i]) * 16777619;
            }
        }

        // Hashes in the upper half of the uint range become negative ids; unchecked keeps that
        // conversion from throwing in a checked build.
        return unchecked((int)hash);
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);

    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    public float GetFloat(string name) => Get(StringToHash(name), name);

    public float GetFloat(int id) => Get(id, null);

    public void SetInteger(string name, int value) => SetValue(StringToHash(name), value, name);

    public void SetInteger(int id, int value) => SetValue(id, value, null);

    /// <summary>
    /// Rounding rather than truncating matters when a float parameter is read as an integer: 2.9
    /// gives 3. MathF.Round sends midpoints to the even number, so 2.5 gives 2.
    /// </summary>
    public int GetInteger(string name) => (int)MathF.Round(Get(StringToHash(name), name));

    public int GetInteger(int id) => (int)MathF.Round(Get(id, null));

    public void SetBool(string name, bool value) => SetValue(StringToHash(name), value ? 1f : 0f, name);

    public void SetBool(int id, bool value) => SetValue(id, value ? 1f : 0f, null);

    public bool GetBool(string name) => Get(StringToHash(name), name) != 0f;

    public bool GetBool(int id) => Get(id, null) != 0f;

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => SetValue(StringToHash(name), 1f, name);

    public void SetTrigger(int id) => SetValue(id, 1f, null);

    public void ResetTrigger(string name) => SetValue(StringToHash(name), 0f, name);

    public void ResetTrigger(int id) => SetValue(id, 0f, null);

    public bool HasParameter(string name) => _compiled?.ParameterByHash.ContainsKey(StringToHash(name)) ?? false;

    public float GetLayerWeight(int layer) => layer >= 0 && layer < _layers.Length ? _layers[layer].Weight : 0f;

    /// <summary>Sets how much a layer counts, 0 to 1. The first layer always counts fully.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (layer < 0 || layer >= _layers.Length)
        {
            Log.Warning($"[Animator] '{Name}' has no layer {layer}.", this);
            return;
        }

        // Layer 0 stores the weight too, and GetLayerWeight returns it, but Evaluate blends that
        // layer at 1 regardless.
        _layers[layer].Weight = GameMath.Clamp(weight, 0f, 1f);
    }

    /// <summary>
    /// Returns -1 when unbound or when no layer matches. The comparison is case-sensitive and the
    /// first match wins.
    /// </summary>
    public int GetLayerIndex(string layerName)
    {
        if (_compiled is null)
        {
            return -1;
        }

        for (int i = 0; i < _compiled.Layers.Length; i++)
        {
            if (_compiled.Layers[i].Name == layerName)
            {
                return i;
            }
        }

        return -1;
    }

    public string GetLayerName(int layer) => _compiled is not null && layer >= 0 && layer < _compiled.Layers.Length ? _compiled.Layers[layer].Name : string.Empty;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        // Also covers the unbound case, since _layers is then empty and every index is out of
        // range.
        if (layer < 0 || layer >= _layers.Length)
        {
            return default;
        }

        var run = _layers[layer];
        return StateInfo(layer, run.Current, run.Time);
    }

    /// <summary>The state being faded to, or a default (zero hashes) when the layer is not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (layer < 0 || layer >= _layers.Length || _layers[layer].Next < 0)
        {
            return default;
        }

        var run = _layers[layer];
        return StateInfo(layer, run.Next, run.NextTime);
    }

    public bool IsInTransition(int layer) => layer >= 0 && layer < _layers.Length && _layers[layer].Next >= 0;

    /// <summary>Jumps a layer (the first for -1) to a state at a normalized time, ending any cross-fade.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime);

    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f)
    {
        if (_compiled is null)
        {
            return;
        }

        int li = layer < 0 ? 0 : layer;
        if (li >= _layers.Length)
        {
            return;
        }

        var states = _compiled.Layers[li].States;
        for (int i = 0; i < states.Length; i++)
        {
            // Accepts the hash of either the short name or the full path; the first state in array
            // order that matches is taken.
            if (states[i].ShortHash == stateHash || states[i].FullHash == stateHash)
            {
                var run = _layers[li];
                run.Current = i;
                run.Time = normalizedTime;
                // Marks the state as just entered, so an event placed exactly at normalizedTime
                // fires on the next advance instead of counting as already passed.
                run.Fresh = true;
                // Setting Next to -1 is enough to cancel a fade, because the other fade fields are
                // read only while Next is set and are rewritten when a new fade starts.
                run.Next = -1;
                return;
            }
        }

        Log.Warning($"[Animator] '{Name}' has no state with id {stateHash} in layer {li}.", this);
    }

    /// <summary>
    /// Starts the state machines and parameters afresh and ties the clips to the hierarchy as it is now (call it
    /// after adding children that clips animate to an animator that is already enabled).
    /// </summary>
    public void Rebind()
    {
        // Everything is cleared before the controller is examined, so the early return below
        // leaves the animator cleanly unbound rather than running on old data.
        _compiled = null;
        _pose = null;
        _layers = Array.Empty<LayerRun>();
        _values = Array.Empty<float>();
        _pendingEvents.Clear();
        var controller = _controller;
        var baseController = controller?.BaseController;
        if (controller is null || baseController is null)
        {
            return;
        }

        var compiled = baseController.Compiled;
        _values = new float[compiled.Parameters.Length];
        for (int i = 0; i < _values.Length; i++)
        {
            _values[i] = compiled.Parameters[i].Default;
        }

        _layers = new LayerRun[compiled.Layers.Length];
        for (int i = 0; i < _layers.Length; i++)
        {
            var info = compiled.Layers[i];
            // Next keeps its initial -1 and Fresh its initial true, so the layer starts in its
            // default state at time 0 and events at time 0 will fire.
            _layers[i] = new LayerRun { Current = info.DefaultState, Weight = info.Weight };
        }

        _compiled = compiled;
        _pose = PoseBinding.Build(this, controller, compiled, _restPose);
    }

    protected override void OnEnabled()
    {
        // Bind before registering, so the layers and pose exist by the time the system can
        // evaluate this animator.
        Rebind();
        EngineRuntime.Current.GetSystem<AnimatorSystem>().Add(this);
    }

    protected override void OnDisabled()
    {
        // Only stops the evaluation. The layers and values stay readable until the next enable
        // rebinds them. FindSystem with the null check tolerates the system being absent.
        EngineRuntime.Current.FindSystem<AnimatorSystem>()?.Remove(this);
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (before <see cref="Speed"/>), writes the pose and delivers the events passed.</summary>
    internal void Evaluate(float deltaTime)
    {
        var compiled = _compiled;
        var pose = _pose;
        if (compiled is null || pose is null)
        {
            return;
        }

        float dt = deltaTime * _speed;
        // All layers advance before any is sampled. They run in index order, which decides who
        // gets a trigger that several layers test.
        for (int li = 0; li < _layers.Length; li++)
        {
            AdvanceLayer(compiled, pose, li, dt);
        }

        for (int li = 0; li < _layers.Length; li++)
        {
            var run = _layers[li];
            float weight = li == 0 ? 1f : run.Weight;
            // A layer with no weight still advanced above and queued its events; only its sampling
            // is skipped.
            if (li > 0 && weight <= 0f)
            {
                continue;
            }

            // SampleA and SampleB are scratch poses reused by each layer, so a layer's result has
            // to be merged into Final before the next one is sampled.
            pose.Sample(pose.StateClips[li][run.Current], ClipTime(compiled, li, run.Current, run.Time), pose.SampleA);
            if (run.Next >= 0)
            {
                pose.Sample(pose.StateClips[li][run.Next], ClipTime(compiled, li, run.Next, run.NextTime), pose.SampleB);
                // The fade fraction: 0.125 s into a 0.5 s fade gives 0.25, a quarter of the way to
                // the next state. The clamp keeps it within 0 to 1.
                float w = run.Duration > 0f ? GameMath.Clamp(run.Elapsed / run.Duration, 0f, 1f) : 1f;
                PoseBinding.Blend(pose.SampleA, pose.SampleB, w, pose.LayerTransformMasks[li], pose.LayerPropMasks[li]);
            }

            // The base layer overwrites Final, which removes last frame's result; higher layers
            // are then mixed over it by weight and within their masks.
            if (li == 0)
            {
                pose.Final.CopyFrom(pose.SampleA);
            }
            else
            {
                PoseBinding.Blend(pose.Final, pose.SampleA, weight, pose.LayerTransformMasks[li], pose.LayerPropMasks[li]);
            }
        }

        // Applied before delivery, so event handlers see this frame's pose.
        pose.Apply();
        if (_pendingEvents.Count > 0)
        {
            _events ??= new AnimationEventDispatcher(this);
            // Indexed on purpose: a handler may call Rebind, which clears this list. The loop then
            // ends at the next count check, where a foreach would throw.
            for (int i = 0; i < _pendingEvents.Count; i++)
            {
                _events.Deliver(_pendingEvents[i]);
            }

            _pendingEvents.Clear();
        }
    }

    /// <summary>
    /// Moves one layer's playheads by dt, then either continues a running fade or looks for a
    /// transition to start. Time must move first, since events and exit times are judged on the
    /// interval from the previous to the new time.
    /// </summary>
    private void AdvanceLayer(CompiledController compiled, PoseBinding pose, int li, float dt)
    {
        var run = _layers[li];
        var layer = compiled.Layers[li];
        float previous = run.Time;
        run.Time += dt * StateRate(compiled, li, run.Current);
        CollectEvents(pose.StateClips[li][run.Current], previous, run.Time, run.Fresh);
        run.Fresh = false;

        if (run.Next >= 0)
        {
            float nextPrevious = run.NextTime;
            run.NextTime += dt * StateRate(compiled, li, run.Next);
            CollectEvents(pose.StateClips[li][run.Next], nextPrevious, run.NextTime, run.NextFresh);
            run.NextFresh = false;
            // The absolute value lets a fade finish when the animator plays backwards. At speed 0
            // dt is 0, so the fade stands still with the pose.
            run.Elapsed += MathF.Abs(dt);
            // An unfinished fade blocks new transitions, including those from any state.
            if (run.Elapsed < run.Duration)
            {
                return;
            }

            run.Current = run.Next;
            run.Time = run.NextTime;
            run.Next = -1;
            // The interval becomes empty, so a recurring exit time that was passed during the fade
            // is not taken now. One of 1 or more can still hold, as it looks only at the current
            // time.
            previous = run.Time;
        }

        // Transitions from any state go first; the current state's own are tried only when none of
        // those qualifies.
        var chosen = Choose(layer.AnyState, run, previous, true) ?? Choose(layer.States[run.Current].Transitions, run, previous, false);
        if (chosen is null)
        {
            return;
        }

        // Only triggers tested by the chosen transition are consumed; others stay set for later
        // frames.
        foreach (var c in chosen.Conditions)
        {
            if (compiled.Parameters[c.Parameter].Type == AnimatorParameterType.Trigger)
            {
                _values[c.Parameter] = 0f;
            }
        }

        // Without a duration the state is switched at once. Offset is a normalized start time, and
        // Fresh makes an event exactly at it count.
        if (chosen.Duration <= 0f)
        {
            run.Current = chosen.Destination;
            run.Time = chosen.Offset;
            run.Fresh = true;
            run.Next = -1;
        }
        else
        {
            // Current keeps playing beside Next, with its own playhead, until Elapsed reaches
            // Duration.
            run.Next = chosen.Destination;
            run.NextTime = chosen.Offset;
            run.NextFresh = true;
            run.Elapsed = 0f;
            run.Duration = chosen.Duration;
        }
    }

    /// <summary>
    /// Returns the first qualifying transition, so array order is priority, or null when none
    /// qualifies.
    /// </summary>
    private CompiledController.TransitionInfo? Choose(CompiledController.TransitionInfo[] transitions, LayerRun run, float previous, bool anyState)
    {
        foreach (var t in transitions)
        {
            // Without this skip, a condition that stays true would restart the current state again
            // and again.
            if (anyState && !t.CanTransitionToSelf && t.Destination == run.Current)
            {
                continue;
            }

            if (t.HasExitTime && !PassedExitTime(t.ExitTime, previous, run.Time))
            {
                continue;
            }

            if (ConditionsHold(t.Conditions))
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Below 1 the exit time recurs each loop (0.5, 1.5, 2.5...); from 1 it is a point reached once and stays reached.</summary>
    internal static bool PassedExitTime(float exitTime, float previous, float current)
    {
        if (exitTime >= 1f)
        {
            return current >= exitTime;
        }

        // Finds the latest recurrence at or before current and asks whether it lies after
        // previous. With exit time 0.5, going from 1.4 to 1.6 gives k = 1, and 1.5 > 1.4 passes.
        // At 0.3 k is -1, so the first recurrence has not come yet.
        float k = MathF.Floor(current - exitTime);
        return k >= 0f && k + exitTime > previous;
    }

    /// <summary>
    /// All conditions must hold. An empty list holds too, which leaves the exit time, if there is
    /// one, as the only gate.
    /// </summary>
    private bool ConditionsHold(CompiledController.ConditionInfo[] conditions)
    {
        foreach (var c in conditions)
        {
            float v = _values[c.Parameter];
            bool holds = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => MathF.Round(v) == MathF.Round(c.Threshold),
                AnimatorConditionMode.NotEqual => MathF.Round(v) != MathF.Round(c.Threshold),
                _ => false,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Queues the events whose times the playhead passed, once per pass: (previous, current], or [previous, current] on entering.</summary>
    private void CollectEvents(ClipBinding? binding, float previous, float current, bool inclusiveStart)
    {
        // Playing backwards queues nothing. A standstill is let through only on entering a state,
        // so an event at the entry point fires even when dt is 0.
        if (binding is null || current <= previous && !(inclusiveStart && current == previous))
        {
            return;
        }

        var clip = binding.Clip;
        var events = clip.SortedEvents;
        if (events.Length == 0)
        {
            return;
        }

        float length = clip.Length;
        if (length <= 0f)
        {
            return;
        }

        float t0 = previous * length;
        float t1 = current * length;
        if (!clip.IsLooping)
        {
            foreach (var e in events)
            {
                // An event placed beyond the clip's end is pulled back to it, so it still fires
                // when the playhead gets there.
                float at = MathF.Min(e.Time, length);
                if ((at > t0 || (inclusiveStart && at == t0)) && at <= t1)
                {
                    _pendingEvents.Add(e);
                }
            }

            return;
        }

        // One step may cross several passes, so each one touched is scanned. For a 2 s clip going
        // from 0.75 to 2.25, t0 is 1.5 and t1 is 4.5, giving loops 0 to 2; an event at 0.5 s is
        // tried at 0.5, 2.5 and 4.5 and queued for the last two.
        float firstLoop = MathF.Floor(t0 / length);
        float lastLoop = MathF.Floor(t1 / length);
        for (float loop = firstLoop; loop <= lastLoop; loop++)
        {
            float start = loop * length;
            foreach (var e in events)
            {
                float at = start + GameMath.Clamp(e.Time, 0f, length);
                if ((at > t0 || (inclusiveStart && at == t0)) && at <= t1)
                {
                    _pendingEvents.Add(e);
                }
            }
        }
    }

    /// <summary>
    /// Converts speed into passes per second, the unit of the playheads. A 2 s clip at speed 1 with
    /// a speed parameter of 0.5 advances 0.25 per second.
    /// </summary>
    private float StateRate(CompiledController compiled, int layer, int state)
    {
        var info = compiled.Layers[layer].States[state];
        float speed = info.Speed;
        if (info.SpeedParameter >= 0)
        {
            speed *= _values[info.SpeedParameter];
        }

        return speed / StateLength(layer, state);
    }

    private float StateLength(int layer, int state)
    {
        var clip = _pose?.StateClips[layer][state]?.Clip;
        float length = clip?.Length ?? 0f;
        // The fallback of 1 keeps StateRate from dividing by zero and lets a state without a clip
        // still progress, one pass per second at speed 1, so its exit times work.
        return length > 0f ? length : 1f;
    }

    /// <summary>
    /// Turns normalized time into seconds within the clip. For a 2 s clip at 2.25, a looping one is
    /// read at 0.5 s, and any other is held at its end, 2 s.
    /// </summary>
    private float ClipTime(CompiledController compiled, int layer, int state, float normalized)
    {
        var clip = _pose?.StateClips[layer][state]?.Clip;
        if (clip is null)
        {
            return 0f;
        }

        float length = clip.Length;
        if (clip.IsLooping)
        {
            return GameMath.Repeat(normalized, 1f) * length;
        }

        return GameMath.Clamp(normalized, 0f, 1f) * length;
    }

    private AnimatorStateInfo StateInfo(int layer, int state, float time)
    {
        var info = _compiled!.Layers[layer].States[state];
        var clip = _pose?.StateClips[layer][state]?.Clip;
        // The state's own speed times its parameter; the animator's Speed is left out.
        float speed = info.Speed * (info.SpeedParameter >= 0 ? _values[info.SpeedParameter] : 1f);
        return new AnimatorStateInfo(info.ShortHash, info.FullHash, time, StateLength(layer, state), speed, clip?.IsLooping ?? false);
    }

    private void SetFloat(int id, float value, string? name) => SetValue(id, value, name);

    private void SetValue(int id, float value, string? name)
    {
        int index = Find(id, name);
        if (index >= 0)
        {
            // Rounded on writing, so SetFloat with 2.6 on an integer parameter stores 3 and
            // conditions compare whole numbers.
            if (_compiled!.Parameters[index].Type == AnimatorParameterType.Int)
            {
                value = MathF.Round(value);
            }

            _values[index] = value;
        }
    }

    /// <summary>
    /// An unknown parameter or an unbound animator reads as 0, which GetBool reports as false.
    /// </summary>
    private float Get(int id, string? name)
    {
        int index = Find(id, name);
        return index >= 0 ? _values[index] : 0f;
    }

    private int Find(int id, string? name)
    {
        // Unbound calls return without a warning, as no parameter list exists to check against.
        if (_compiled is null)
        {
            return -1;
        }

        if (_compiled.ParameterByHash.TryGetValue(id, out int index))
        {
            return index;
        }

        // Warns once per id. The set is not cleared by Rebind, so a missing parameter polled each
        // frame does not flood the log.
        if ((_reportedParameters ??= new HashSet<int>()).Add(id))
        {
            Log.Warning($"[Animator] '{Name}': parameter '{name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}' does not exist.", this);
        }

        return -1;
    }

    /// <summary>
    /// A layer's playback position. Current and Next index the layer's States, and Next is -1
    /// outside a fade. Time and NextTime are normalized, while Elapsed and Duration are seconds. It
    /// has to be a class: methods copy the array element into a local and change it through that
    /// reference.
    /// </summary>
    private sealed class LayerRun
    {
        public int Current;
        public float Time;
        public bool Fresh = true;
        public int Next = -1;
        public float NextTime;
        public bool NextFresh;
        public float Elapsed;
        public float Duration;
        public float Weight;
    }
}
