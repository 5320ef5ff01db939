namespace Engine.BehaviourTrees;

/// <summary>
/// Runs a <see cref="BehaviourTreeAsset"/> on its object: one tick per frame (update callbacks) while enabled.
/// Each tick first checks the conditionals of composites with an abort type, then runs the tree from the root down
/// to the running task. When the root finishes (success or failure) the tree starts again on the next tick, unless
/// <c>_restartWhenComplete</c> is off. Disabling the component stops the running tasks (their end runs); enabling
/// it starts the tree from the root. The component's copy of the tree and its variables is made the first time
/// they are needed, so code may read and write variables by name before the first tick.
/// </summary>
public sealed class BehaviourTree : Behaviour, IUpdateCallback
{
    [Serialized] private BehaviourTreeAsset? _tree;
    [Serialized] private bool _restartWhenComplete = true;

    private readonly Dictionary<string, SharedVariable> _variables = new(StringComparer.Ordinal);
    private readonly List<SharedVariable> _variableList = new();
    private TreeNode? _root;
    private bool _made;
    private bool _finished;

    /// <summary>The asset run; changing it drops the running tree and its variables.</summary>
    public BehaviourTreeAsset? Tree
    {
        get => _tree;
        set
        {
            Stop();
            _tree = value;
            _made = false;
            _root = null;
            _variables.Clear();
            _variableList.Clear();
        }
    }

    public bool RestartWhenComplete
    {
        get => _restartWhenComplete;
        set => _restartWhenComplete = value;
    }

    /// <summary>This component's copy of the root node.</summary>
    public TreeNode? Root
    {
        get
        {
            EnsureMade();
            return _root;
        }
    }

    /// <summary>The root's result at the last tick.</summary>
    public NodeStatus Status => _root?.Status ?? NodeStatus.Inactive;

    public IReadOnlyList<SharedVariable> Variables
    {
        get
        {
            EnsureMade();
            return _variableList;
        }
    }

    /// <summary>The variable called <paramref name="name"/>, or null when the tree has none.</summary>
    public SharedVariable? GetVariable(string name)
    {
        EnsureMade();
        return _variables.GetValueOrDefault(name);
    }

    /// <summary>The variable called <paramref name="name"/> if it is a <typeparamref name="T"/>, else null.</summary>
    public T? GetVariable<T>(string name) where T : SharedVariable => GetVariable(name) as T;

    public bool TryGetVariable<T>(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? variable) where T : SharedVariable
    {
        variable = GetVariable<T>(name);
        return variable is not null;
    }

    /// <summary>Sets the value of the variable called <paramref name="name"/>; false when the tree has no such variable.
    /// A value of the wrong type throws.</summary>
    public bool SetVariableValue(string name, object? value)
    {
        var variable = GetVariable(name);
        if (variable is null)
        {
            return false;
        }

        if (value is not null && !variable.ValueType.IsInstanceOfType(value))
        {
            throw new ArgumentException($"Variable '{name}' holds {variable.ValueType.Name}, not {value.GetType().Name}.", nameof(value));
        }

        variable.ValueObject = value;
        return true;
    }

    /// <summary>Stops what runs and starts again from the root on the next tick.</summary>
    public void Restart()
    {
        Stop();
        _finished = false;
    }

    public void OnUpdate() => Tick();

    /// <summary>One tick of the tree (the component does this every frame while enabled).</summary>
    public void Tick()
    {
        EnsureMade();
        if (_root is null || (_finished && !_restartWhenComplete))
        {
            return;
        }

        if (_root.IsRunning)
        {
            CheckAborts(_root);
        }

        var status = _root.Execute();
        _finished = status != NodeStatus.Running;
    }

    protected override void OnEnabled() => _finished = false;

    /// <summary>"BehaviourTree on Parent/Child", for log lines about its tasks.</summary>
    internal string Describe()
    {
        var names = new List<string>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }

        names.Reverse();
        return $"{nameof(BehaviourTree)} on {string.Join('/', names)}";
    }

    protected override void OnDisabled() => Stop();

    private void Stop() => _root?.Abort();

    private void EnsureMade()
    {
        if (_made)
        {
            return;
        }

        _made = true;
        if (_tree is null)
        {
            return;
        }

        foreach (var v in _tree.Variables)
        {
            if (v is null || v.Name.Length == 0 || _variables.ContainsKey(v.Name))
            {
                continue;
            }

            var copy = v.CopyValue();
            _variables[v.Name] = copy;
            _variableList.Add(copy);
        }

        if (_tree.Root is { } root)
        {
            _root = TreeCopier.Copy(root, _variables);
            TreeCopier.Awake(_root, this);
        }
    }

    /// <summary>Walks the running path from the top; the first conditional whose result changed aborts.</summary>
    private static bool CheckAborts(TreeNode node)
    {
        while (node is Decorator { Child: { } inner })
        {
            node = inner;
        }

        if (node is not Composite composite || !composite.IsRunning)
        {
            return false;
        }

        var children = composite.Children;
        int current = composite.CurrentIndex;
        for (int j = 0; j < current && j < children.Count; j++)
        {
            var child = children[j];
            if (composite.AbortsSelf && IsConditional(child) && Changed(child))
            {
                composite.RestartFrom(j);
                return true;
            }

            if (child is Composite earlier && earlier.AbortsLowerPriority)
            {
                foreach (var c in earlier.Children)
                {
                    if (IsConditional(c) && Changed(c))
                    {
                        composite.RestartFrom(j);
                        return true;
                    }
                }
            }
        }

        return current < children.Count && CheckAborts(children[current]);
    }

    private static bool IsConditional(TreeNode node) => node switch
    {
        ConditionalTask => true,
        Decorator { Child: { } inner } => IsConditional(inner),
        _ => false,
    };

    /// <summary>Runs a conditional again; true when its result differs from the one it gave last time.</summary>
    private static bool Changed(TreeNode conditional)
    {
        var before = conditional.Status;
        if (before is NodeStatus.Inactive or NodeStatus.Running)
        {
            return false;
        }

        var now = conditional.Execute();
        if (now == NodeStatus.Running)
        {
            conditional.Abort();
            conditional.Status = before;
            return false;
        }

        return now != before;
    }
}
