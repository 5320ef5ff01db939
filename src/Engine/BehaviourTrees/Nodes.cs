namespace Engine.BehaviourTrees;

/// <summary>The result of running a node for one tick.</summary>
public enum NodeStatus
{
    /// <summary>Not run yet (in the current run of its parent).</summary>
    Inactive,
    Failure,
    Success,
    Running,
}

/// <summary>Which running branches a composite's conditional tasks may stop when their result changes.</summary>
public enum AbortType
{
    None,

    /// <summary>While a later child of this composite runs, its earlier conditionals are checked again each tick;
    /// a changed result stops the running child and the composite goes on from that conditional.</summary>
    Self,

    /// <summary>While a branch after this composite (under any of its ancestors) runs, this composite's
    /// conditionals are checked again each tick; a changed result stops that branch and this composite runs again.</summary>
    LowerPriority,

    /// <summary>Both <see cref="Self"/> and <see cref="LowerPriority"/>.</summary>
    Both,
}

/// <summary>A node of a behaviour tree: a task, a composite or a decorator. Trees are authored data (records).</summary>
[DataRecord]
public abstract class TreeNode
{
    private bool _running;

    /// <summary>The tree component running this node (set when the tree is made).</summary>
    public BehaviourTree Owner { get; internal set; } = null!;

    /// <summary>The result of its last tick in the current run of its parent.</summary>
    public NodeStatus Status { get; internal set; }

    /// <summary>True between its start and its end.</summary>
    public bool IsRunning => _running;

    /// <summary>One tick: starts it if it is not running, updates it, and ends it when it is no longer running.</summary>
    internal NodeStatus Execute()
    {
        if (!_running)
        {
            _running = true;
            Begin();
        }

        var status = Tick();
        if (status != NodeStatus.Running && _running)
        {
            _running = false;
            Finish();
        }

        Status = status;
        return status;
    }

    /// <summary>Stops it where it is: running children first, then its own end.</summary>
    internal void Abort()
    {
        if (!_running)
        {
            return;
        }

        AbortChildren();
        _running = false;
        Finish();
    }

    internal virtual void Awake(BehaviourTree owner) => Owner = owner;

    internal abstract void Begin();

    internal abstract NodeStatus Tick();

    internal abstract void Finish();

    internal virtual void AbortChildren()
    {
    }
}

/// <summary>
/// Base of leaf tasks. Override <see cref="OnStart"/> (each time the task begins), <see cref="OnUpdate"/> (each tick
/// while it runs; return <see cref="NodeStatus.Running"/> to go on next tick) and <see cref="OnEnd"/> (when it
/// finishes or is stopped: by an abort, or by the tree being disabled). <see cref="OnAwake"/> runs once, when the
/// tree is made. Fields of shared-variable types with a name are bound to the tree's variables before that.
/// A task whose start or update throws is logged and fails that tick (its end still runs); the tree goes on.
/// </summary>
public abstract class TreeTask : TreeNode
{
    private bool _faulted;

    public SceneObject SceneObject => Owner.SceneObject;

    public Transform Transform => Owner.Transform;

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>Once, when the tree is made (shared variables are bound by then).</summary>
    public virtual void OnAwake()
    {
    }

    public virtual void OnStart()
    {
    }

    public abstract NodeStatus OnUpdate();

    public virtual void OnEnd()
    {
    }

    internal override void Awake(BehaviourTree owner)
    {
        base.Awake(owner);
        try
        {
            OnAwake();
        }
        catch (Exception ex)
        {
            Report(ex);
        }
    }

    internal override void Begin()
    {
        _faulted = false;
        try
        {
            OnStart();
        }
        catch (Exception ex)
        {
            _faulted = true;
            Report(ex);
        }
    }

    internal override NodeStatus Tick()
    {
        if (_faulted)
        {
            return NodeStatus.Failure;
        }

        try
        {
            return OnUpdate();
        }
        catch (Exception ex)
        {
            Report(ex);
            return NodeStatus.Failure;
        }
    }

    internal override void Finish()
    {
        try
        {
            OnEnd();
        }
        catch (Exception ex)
        {
            Report(ex);
        }
    }

    private void Report(Exception ex) => Log.Exception(ex, $"task {GetType().Name} of {Owner.Describe()}");
}

/// <summary>A task that does something; it may run over many ticks.</summary>
public abstract class ActionTask : TreeTask
{
}

/// <summary>A task that checks something and answers at once (success or failure). Composites with an abort type
/// check their conditionals again while later branches run.</summary>
public abstract class ConditionalTask : TreeTask
{
}

/// <summary>Success when <c>_variable</c> equals <c>_compareTo</c> (a missing variable counts as false).</summary>
public sealed class CompareSharedBool : ConditionalTask
{
    [Serialized] private SharedBool? _variable;
    [Serialized] private SharedBool? _compareTo;

    public SharedBool? Variable
    {
        get => _variable;
        set => _variable = value;
    }

    public SharedBool? CompareTo
    {
        get => _compareTo;
        set => _compareTo = value;
    }

    public override NodeStatus OnUpdate()
        => (_variable?.Value ?? false) == (_compareTo?.Value ?? false) ? NodeStatus.Success : NodeStatus.Failure;
}

/// <summary>A node with children run in order.</summary>
public abstract class Composite : TreeNode
{
    [Serialized] private List<TreeNode> _children = new();
    [Serialized] private AbortType _abortType;

    private protected int _current;

    public List<TreeNode> Children
    {
        get => _children;
        set => _children = value ?? new List<TreeNode>();
    }

    public AbortType AbortType
    {
        get => _abortType;
        set => _abortType = value;
    }

    /// <summary>Index of the child being run.</summary>
    public int CurrentIndex => _current;

    internal bool AbortsSelf => _abortType is AbortType.Self or AbortType.Both;

    internal bool AbortsLowerPriority => _abortType is AbortType.LowerPriority or AbortType.Both;

    internal override void Begin()
    {
        _current = 0;
        foreach (var child in _children)
        {
            ClearStatus(child);
        }
    }

    private static void ClearStatus(TreeNode node)
    {
        node.Status = NodeStatus.Inactive;
        if (node is Decorator { Child: { } inner })
        {
            ClearStatus(inner);
        }
    }

    internal override void Finish()
    {
    }

    internal override void AbortChildren()
    {
        if (_current >= 0 && _current < _children.Count)
        {
            _children[_current].Abort();
        }
    }

    /// <summary>Stops the running child and makes <paramref name="index"/> the child to run next.</summary>
    internal void RestartFrom(int index)
    {
        AbortChildren();
        _current = index;
        for (int i = index; i < _children.Count; i++)
        {
            if (i != index)
            {
                ClearStatus(_children[i]);
            }
        }
    }
}

/// <summary>Runs its children in order until one fails (failure) or all succeed (success).</summary>
public sealed class Sequence : Composite
{
    internal override NodeStatus Tick()
    {
        var children = Children;
        while (_current < children.Count)
        {
            var status = children[_current].Execute();
            if (status == NodeStatus.Running || status == NodeStatus.Failure)
            {
                return status;
            }

            _current++;
        }

        return NodeStatus.Success;
    }
}

/// <summary>Runs its children in order until one succeeds (success) or all fail (failure).</summary>
public sealed class Selector : Composite
{
    internal override NodeStatus Tick()
    {
        var children = Children;
        while (_current < children.Count)
        {
            var status = children[_current].Execute();
            if (status == NodeStatus.Running || status == NodeStatus.Success)
            {
                return status;
            }

            _current++;
        }

        return NodeStatus.Failure;
    }
}

/// <summary>A node with one child whose result it changes.</summary>
public abstract class Decorator : TreeNode
{
    [Serialized] private TreeNode? _child;

    public TreeNode? Child
    {
        get => _child;
        set => _child = value;
    }

    internal override void Begin()
    {
    }

    internal override void Finish()
    {
    }

    internal override void AbortChildren() => _child?.Abort();
}

/// <summary>Success for failure and failure for success; running stays running. Without a child it fails.</summary>
public sealed class Inverter : Decorator
{
    internal override NodeStatus Tick()
    {
        if (Child is null)
        {
            return NodeStatus.Failure;
        }

        return Child.Execute() switch
        {
            NodeStatus.Success => NodeStatus.Failure,
            NodeStatus.Failure => NodeStatus.Success,
            var s => s,
        };
    }
}
