using Engine.Data;

namespace Engine.Animation;

/// <summary>The kinds of animator parameter.</summary>
public enum AnimatorParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,

    /// <summary>A bool that stays set until a transition that tests it fires (or it is reset).</summary>
    Trigger = 9,
}

/// <summary>How a condition compares its parameter with the threshold.</summary>
public enum AnimatorConditionMode
{
    /// <summary>The bool or trigger is set.</summary>
    If = 1,

    /// <summary>The bool is clear.</summary>
    IfNot = 2,

    Greater = 3,
    Less = 4,
    Equals = 6,
    NotEqual = 7,
}

/// <summary>A named parameter of a controller with its starting value.</summary>
[DataRecord]
public sealed class AnimatorParameter
{
    [Serialized] private string _name = string.Empty;
    [Serialized] private AnimatorParameterType _type = AnimatorParameterType.Float;
    [Serialized] private float _defaultFloat;
    [Serialized] private int _defaultInt;
    [Serialized] private bool _defaultBool;

    public AnimatorParameter()
    {
    }

    public AnimatorParameter(string name, AnimatorParameterType type)
    {
        _name = name;
        _type = type;
    }

    public string Name => _name ?? string.Empty;

    public AnimatorParameterType Type => _type;

    public float DefaultFloat
    {
        get => _defaultFloat;
        init => _defaultFloat = value;
    }

    public int DefaultInt
    {
        get => _defaultInt;
        init => _defaultInt = value;
    }

    public bool DefaultBool
    {
        get => _defaultBool;
        init => _defaultBool = value;
    }

    internal float DefaultValue => _type switch
    {
        AnimatorParameterType.Float => _defaultFloat,
        AnimatorParameterType.Int => _defaultInt,
        AnimatorParameterType.Bool => _defaultBool ? 1f : 0f,
        _ => 0f,
    };
}

/// <summary>One test of a transition: a parameter against a threshold.</summary>
[DataRecord]
public sealed class AnimatorCondition
{
    [Serialized] private string _parameter = string.Empty;
    [Serialized] private AnimatorConditionMode _mode = AnimatorConditionMode.If;
    [Serialized] private float _threshold;

    public AnimatorCondition()
    {
    }

    public AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        _parameter = parameter;
        _mode = mode;
        _threshold = threshold;
    }

    public string Parameter => _parameter ?? string.Empty;

    public AnimatorConditionMode Mode => _mode;

    public float Threshold => _threshold;
}

/// <summary>
/// A way out of a state (or of any state) to <see cref="Destination"/>: taken when every condition holds and, with an
/// exit time, when the state's normalized time passes <see cref="ExitTime"/> (below 1: on every loop; from 1: once
/// that far in). The cross-fade lasts <see cref="Duration"/> seconds; the destination starts at <see cref="Offset"/>
/// (normalized).
/// </summary>
[DataRecord]
public sealed class AnimatorTransition
{
    [Serialized] private string _destination = string.Empty;
    [Serialized] private List<AnimatorCondition> _conditions = new();
    [Serialized] private bool _hasExitTime;
    [Serialized] private float _exitTime = 1f;
    [Serialized] private float _duration = 0.1f;
    [Serialized] private float _offset;
    [Serialized] private bool _canTransitionToSelf = true;

    public AnimatorTransition()
    {
    }

    public AnimatorTransition(string destination, params AnimatorCondition[] conditions)
    {
        _destination = destination;
        _conditions.AddRange(conditions);
    }

    public string Destination => _destination ?? string.Empty;

    public List<AnimatorCondition> Conditions => _conditions;

    public bool HasExitTime
    {
        get => _hasExitTime;
        init => _hasExitTime = value;
    }

    public float ExitTime
    {
        get => _exitTime;
        init => _exitTime = value;
    }

    /// <summary>Cross-fade length in seconds; 0 switches at once.</summary>
    public float Duration
    {
        get => _duration;
        init => _duration = value;
    }

    public float Offset
    {
        get => _offset;
        init => _offset = value;
    }

    /// <summary>For any-state transitions: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf
    {
        get => _canTransitionToSelf;
        init => _canTransitionToSelf = value;
    }
}

/// <summary>A state of a layer: a clip played at a speed (times a float parameter when one is named), and its ways out.</summary>
[DataRecord]
public sealed class AnimatorState
{
    [Serialized] private string _name = string.Empty;
    [Serialized] private AnimationClip? _clip;
    [Serialized] private float _speed = 1f;
    [Serialized] private string _speedParameter = string.Empty;
    [Serialized] private List<AnimatorTransition> _transitions = new();

    public AnimatorState()
    {
    }

    public AnimatorState(string name, AnimationClip? clip)
    {
        _name = name;
        _clip = clip;
    }

    public string Name => _name ?? string.Empty;

    public AnimationClip? Clip => _clip;

    public float Speed
    {
        get => _speed;
        init => _speed = value;
    }

    public string SpeedParameter
    {
        get => _speedParameter ?? string.Empty;
        init => _speedParameter = value;
    }

    public List<AnimatorTransition> Transitions => _transitions;
}

/// <summary>A state machine of its own whose pose is laid over the layers below it by its weight (on the values it animates).</summary>
[DataRecord]
public sealed class AnimatorLayer
{
    [Serialized] private string _name = string.Empty;
    [Serialized] private float _weight = 1f;
    [Serialized] private string _defaultState = string.Empty;
    [Serialized] private List<AnimatorState> _states = new();
    [Serialized] private List<AnimatorTransition> _anyStateTransitions = new();

    public AnimatorLayer()
    {
    }

    public AnimatorLayer(string name)
    {
        _name = name;
    }

    public string Name => _name ?? string.Empty;

    /// <summary>The starting weight; the first layer always counts fully.</summary>
    public float Weight
    {
        get => _weight;
        init => _weight = value;
    }

    /// <summary>The state entered first; the first state when empty.</summary>
    public string DefaultState
    {
        get => _defaultState ?? string.Empty;
        init => _defaultState = value;
    }

    public List<AnimatorState> States => _states;

    public List<AnimatorTransition> AnyStateTransitions => _anyStateTransitions;
}

/// <summary>What an <see cref="Animator"/> plays: a controller, or an override set of one.</summary>
public abstract class RuntimeAnimatorController : DataAsset
{
    /// <summary>The controller whose state machines run.</summary>
    public abstract AnimatorController? BaseController { get; }

    /// <summary>The clip played where the state machine names <paramref name="clip"/>.</summary>
    public abstract AnimationClip? ResolveClip(AnimationClip? clip);
}

/// <summary>
/// State machines of parameters, layers, states and transitions, authored as "$type": "AnimatorController" in an
/// *.asset.json file.
/// </summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    [Serialized] private List<AnimatorParameter> _parameters = new();
    [Serialized] private List<AnimatorLayer> _layers = new();
    private CompiledController? _compiled;

    public List<AnimatorParameter> Parameters => _parameters;

    public List<AnimatorLayer> Layers => _layers;

    public override AnimatorController BaseController => this;

    public override AnimationClip? ResolveClip(AnimationClip? clip) => clip;

    /// <summary>The checked, index-based form the animators run; made once (change nothing after first use).</summary>
    internal CompiledController Compiled
    {
        get
        {
            if (_compiled is null)
            {
                var errors = new List<string>();
                var compiled = CompiledController.Build(this, errors);
                if (errors.Count > 0)
                {
                    throw new InvalidOperationException($"Animator controller '{Name}' is not usable: {string.Join("; ", errors)}");
                }

                _compiled = compiled;
            }

            return _compiled;
        }
    }

    protected internal override void Validate(List<string> errors)
    {
        var compiled = CompiledController.Build(this, errors);
        if (errors.Count == 0)
        {
            _compiled = compiled;
        }
    }
}

/// <summary>One swap of an override set: where the controller plays <see cref="Original"/>, play <see cref="Override"/>.</summary>
[DataRecord]
public sealed class ClipOverride
{
    [Serialized] private AnimationClip? _original;
    [Serialized] private AnimationClip? _override;

    public ClipOverride()
    {
    }

    public ClipOverride(AnimationClip original, AnimationClip? replacement)
    {
        _original = original;
        _override = replacement;
    }

    public AnimationClip? Original => _original;

    public AnimationClip? Override => _override;
}

/// <summary>A controller's state machines with some clips swapped ("$type": "AnimatorOverrideController").</summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    [Serialized] private AnimatorController? _controller;
    [Serialized] private List<ClipOverride> _overrides = new();

    public AnimatorOverrideController()
    {
    }

    public AnimatorOverrideController(AnimatorController controller)
    {
        _controller = controller;
    }

    public override AnimatorController? BaseController => _controller;

    public List<ClipOverride> Overrides => _overrides;

    public override AnimationClip? ResolveClip(AnimationClip? clip)
    {
        if (clip is null)
        {
            return null;
        }

        foreach (var o in _overrides)
        {
            if (ReferenceEquals(o.Original, clip))
            {
                return o.Override ?? clip;
            }
        }

        return clip;
    }

    protected internal override void Validate(List<string> errors)
    {
        if (_controller is null)
        {
            errors.Add("_controller is not set");
        }

        for (int i = 0; i < _overrides.Count; i++)
        {
            if (_overrides[i]?.Original is null)
            {
                errors.Add($"_overrides[{i}] has no _original clip");
            }
        }
    }
}
