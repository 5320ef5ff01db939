/*
 * Resolves the names in an authored controller to array indices, so that states, transitions and
 * parameters refer to one another by number. Build fills the parameter table first, then indexes
 * the states of each layer by name before converting its transitions, because a transition may
 * lead to a state listed further down. Problems are appended to the caller's error list instead of
 * thrown, and filler takes the place of a broken entry so that one pass can report several. The
 * object is returned even when errors were added; AnimatorController keeps it only while the list
 * is empty.
 */
namespace Engine.Animation;

/// <summary>A controller turned into arrays and indices, checked once, shared by every animator that plays it.</summary>
internal sealed class CompiledController
{
    private CompiledController(ParamInfo[] parameters, LayerInfo[] layers)
    {
        Parameters = parameters;
        Layers = layers;
        for (int i = 0; i < parameters.Length; i++)
        {
            // Assigning through the indexer lets a repeated hash overwrite the earlier one. Build
            // still constructs the object when a name is declared twice, and an exception from Add
            // here would hide the errors collected so far.
            ParameterByHash[parameters[i].Hash] = i;
        }
    }

    public ParamInfo[] Parameters { get; }

    public Dictionary<int, int> ParameterByHash { get; } = new();

    public LayerInfo[] Layers { get; }

    public static CompiledController Build(AnimatorController controller, List<string> errors)
    {
        var parameters = new ParamInfo[controller.Parameters.Count];
        // Case-sensitive map from name to index. When a name repeats, TryAdd leaves the first
        // index in place.
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = controller.Parameters[i];
            if (p is null || p.Name.Length == 0)
            {
                errors.Add($"_parameters[{i}] has no name");
                // Filler keeps the parameters that follow at their authored index. The entry is
                // not put in names, so no reference can resolve to it.
                parameters[i] = new ParamInfo(string.Empty, 0, AnimatorParameterType.Float, 0f);
                continue;
            }

            if (!names.TryAdd(p.Name, i))
            {
                errors.Add($"parameter '{p.Name}' is declared twice");
            }

            parameters[i] = new ParamInfo(p.Name, Animator.StringToHash(p.Name), p.Type, p.DefaultValue);
        }

        if (controller.Layers.Count == 0)
        {
            errors.Add("_layers is empty: a controller needs at least one layer");
        }

        var layers = new LayerInfo[controller.Layers.Count];
        for (int li = 0; li < layers.Length; li++)
        {
            var layer = controller.Layers[li];
            var where = $"layer '{layer?.Name}'";
            if (layer is null || layer.States.Count == 0)
            {
                errors.Add($"{where} has no states");
                // The layer is abandoned here because the code below reads members of layer, which
                // may be null, and needs at least one state for default index 0 to point at.
                layers[li] = new LayerInfo(layer?.Name ?? string.Empty, 0f, 0, Array.Empty<StateInfo>(), Array.Empty<TransitionInfo>());
                continue;
            }

            var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
            for (int si = 0; si < layer.States.Count; si++)
            {
                var s = layer.States[si];
                if (s is null || s.Name.Length == 0)
                {
                    errors.Add($"{where}: _states[{si}] has no name");
                }
                else if (!stateIndex.TryAdd(s.Name, si))
                {
                    errors.Add($"{where}: state '{s.Name}' is declared twice");
                }
            }

            // Index 0, the first state, stands when no default is named.
            int defaultState = 0;
            if (layer.DefaultState.Length > 0 && !stateIndex.TryGetValue(layer.DefaultState, out defaultState))
            {
                errors.Add($"{where}: default state '{layer.DefaultState}' does not exist");
                defaultState = 0;
            }

            var states = new StateInfo[layer.States.Count];
            for (int si = 0; si < states.Length; si++)
            {
                var s = layer.States[si];
                string name = s?.Name ?? string.Empty;
                // -1 marks a state whose speed no parameter scales. FindParameter gives the same
                // value for an undeclared name, after recording the error.
                int speedParam = -1;
                if (s is not null && s.SpeedParameter.Length > 0)
                {
                    speedParam = FindParameter(names, parameters, s.SpeedParameter, $"{where}, state '{name}'", errors, AnimatorParameterType.Float);
                }

                var transitions = BuildTransitions(s?.Transitions, stateIndex, names, parameters, $"{where}, state '{name}'", errors);
                // Each state carries two hashes: 'Run' in layer 'Base' gets one of 'Run' and one
                // of 'Base.Run', so states with the same name in different layers can be told
                // apart.
                states[si] = new StateInfo(
                    name,
                    Animator.StringToHash(name),
                    Animator.StringToHash(layer.Name + "." + name),
                    s?.Clip,
                    s?.Speed ?? 1f,
                    speedParam,
                    transitions);
            }

            var any = BuildTransitions(layer.AnyStateTransitions, stateIndex, names, parameters, $"{where}, any state", errors);
            // The first layer gets weight 1 whatever was authored. A later one is clamped, so 1.4
            // becomes 1 and -0.2 becomes 0.
            layers[li] = new LayerInfo(layer.Name, li == 0 ? 1f : GameMath.Clamp(layer.Weight, 0f, 1f), defaultState, states, any);
        }

        return new CompiledController(parameters, layers);
    }

    private static TransitionInfo[] BuildTransitions(
        List<AnimatorTransition>? source,
        Dictionary<string, int> stateIndex,
        Dictionary<string, int> names,
        ParamInfo[] parameters,
        string where,
        List<string> errors)
    {
        if (source is null || source.Count == 0)
        {
            return Array.Empty<TransitionInfo>();
        }

        var result = new TransitionInfo[source.Count];
        for (int i = 0; i < source.Count; i++)
        {
            var t = source[i];
            if (t is null)
            {
                errors.Add($"{where}: transition {i} is empty");
                result[i] = new TransitionInfo(0, false, 0f, 0f, 0f, true, Array.Empty<ConditionInfo>());
                continue;
            }

            // A failed lookup leaves dest at 0, which is a usable index but not a real target; the
            // recorded error keeps the result from being run.
            if (!stateIndex.TryGetValue(t.Destination, out int dest))
            {
                errors.Add($"{where}: transition {i} leads to '{t.Destination}', which is not a state of the layer");
            }

            // With no condition to fail and no time to wait for, nothing would hold such a
            // transition back, so it is refused.
            if (t.Conditions.Count == 0 && !t.HasExitTime)
            {
                errors.Add($"{where}: transition {i} to '{t.Destination}' has neither conditions nor an exit time");
            }

            if (t.Duration < 0f)
            {
                errors.Add($"{where}: transition {i} has a negative _duration");
            }

            var conditions = new ConditionInfo[t.Conditions.Count];
            for (int c = 0; c < conditions.Length; c++)
            {
                var cond = t.Conditions[c];
                int p = cond is null ? -1 : FindParameter(names, parameters, cond.Parameter, $"{where}: transition {i}", errors, null);
                if (p >= 0)
                {
                    var type = parameters[p].Type;
                    // Triggers can only be tested for being set, and exact equality is limited to
                    // ints. Greater on a Float passes, for example, while Equals on a Float or
                    // IfNot on a Trigger is an error, as is a mode outside the enum.
                    bool fits = cond!.Mode switch
                    {
                        AnimatorConditionMode.If => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                        AnimatorConditionMode.IfNot => type is AnimatorParameterType.Bool,
                        AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                        AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual => type is AnimatorParameterType.Int,
                        _ => false,
                    };
                    if (!fits)
                    {
                        errors.Add($"{where}: condition {cond.Mode} cannot test the {type} parameter '{cond.Parameter}'");
                    }
                }

                // For an undeclared parameter p is -1, and Math.Max stores 0 so that the index is
                // never negative; the error is already in the list.
                conditions[c] = new ConditionInfo(Math.Max(p, 0), cond?.Mode ?? AnimatorConditionMode.If, cond?.Threshold ?? 0f);
            }

            result[i] = new TransitionInfo(dest, t.HasExitTime, t.ExitTime, MathF.Max(0f, t.Duration), t.Offset, t.CanTransitionToSelf, conditions);
        }

        return result;
    }

    /// <summary>
    /// Returns -1 only when the name is undeclared. A parameter of the wrong type adds an error but
    /// still yields its index, and a null wanted accepts any type, which lets BuildTransitions
    /// check the type against the condition's mode itself. The parameters array must be filled
    /// before this is called.
    /// </summary>
    private static int FindParameter(Dictionary<string, int> names, ParamInfo[] parameters, string name, string where, List<string> errors, AnimatorParameterType? wanted)
    {
        if (!names.TryGetValue(name, out int index))
        {
            errors.Add($"{where}: parameter '{name}' is not declared");
            return -1;
        }

        if (wanted is { } w && parameters[index].Type != w)
        {
            errors.Add($"{where}: parameter '{name}' is a {parameters[index].Type}, not a {w}");
        }

        return index;
    }

    /// <summary>
    /// Default holds every type as a float: an int is converted, a bool becomes 1 or 0, and a
    /// trigger starts at 0.
    /// </summary>
    internal readonly record struct ParamInfo(string Name, int Hash, AnimatorParameterType Type, float Default);

    internal readonly record struct ConditionInfo(int Parameter, AnimatorConditionMode Mode, float Threshold);

    /// <summary>
    /// Destination indexes the States of the same layer, so a transition cannot cross into another
    /// one.
    /// </summary>
    internal sealed record TransitionInfo(int Destination, bool HasExitTime, float ExitTime, float Duration, float Offset, bool CanTransitionToSelf, ConditionInfo[] Conditions);

    internal sealed record StateInfo(string Name, int ShortHash, int FullHash, AnimationClip? Clip, float Speed, int SpeedParameter, TransitionInfo[] Transitions);

    internal sealed record LayerInfo(string Name, float Weight, int DefaultState, StateInfo[] States, TransitionInfo[] AnyState);
}
