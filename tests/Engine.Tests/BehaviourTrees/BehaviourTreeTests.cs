/*
 * Runs behaviour trees on the stepped test engine and checks them through a text journal. Two
 * small actions append their start, update and end to one static list, and the tests compare the
 * joined text with the order they expect. Run puts a root node and its variables on a fresh scene
 * object, Step advances the frames, and Journal reads the list and empties it, so an assertion
 * sees only what happened since the previous read. Because the list is static and outlives a test,
 * the test class clears it in its constructor.
 */
using Engine.BehaviourTrees;
using Engine.Data;

namespace Engine.Tests.BehaviourTrees;

/// <summary>An action that runs for ever (or for <see cref="Ticks"/> ticks), counting its updates and logging its life.</summary>
public sealed class CountingAction : ActionTask
{
    /// <summary>
    /// One list for all instances, and ThrowingAction writes to it too, so the entries of different
    /// tasks and trees fall into a single order.
    /// </summary>
    public static readonly List<string> Journal = new();

    [Serialized] private SharedInt? _counter;
    [Serialized] private string _label = "action";
    /// <summary>
    /// A negative count means the action never finishes by itself and has to be ended from outside.
    /// </summary>
    [Serialized] private int _ticks = -1;
    [Serialized] private NodeStatus _result = NodeStatus.Success;
    private int _ran;

    public string Label { get => _label; set => _label = value; }

    public int Ticks { get => _ticks; set => _ticks = value; }

    public NodeStatus Result { get => _result; set => _result = value; }

    public SharedInt? Counter { get => _counter; set => _counter = value; }

    public override void OnStart()
    {
        // Counting starts again with each start. Without this, an action with two ticks would
        // finish in its first update after the tree restarts.
        _ran = 0;
        Journal.Add($"{_label}.start");
    }

    public override NodeStatus OnUpdate()
    {
        _ran++;
        // The counter is optional: Act leaves it null, and such an action only journals.
        if (_counter is not null)
        {
            _counter.Value++;
        }

        Journal.Add($"{_label}.update");
        // With Ticks 2 the first update returns Running and the second returns the result; with -1
        // the first test is false, so it stays Running. Zero finishes in the first update, just as
        // 1 does.
        return _ticks >= 0 && _ran >= _ticks ? _result : NodeStatus.Running;
    }

    public override void OnEnd() => Journal.Add($"{_label}.end");
}

/// <summary>An action that throws from its start or its update, journalling its end.</summary>
public sealed class ThrowingAction : ActionTask
{
    [Serialized] private bool _inStart;

    public bool InStart { get => _inStart; set => _inStart = value; }

    public override void OnStart()
    {
        // The two places throw different messages, so a test can tell from the log which of them
        // failed.
        if (_inStart)
        {
            throw new InvalidOperationException("broken start");
        }
    }

    public override NodeStatus OnUpdate() => throw new InvalidOperationException("broken update");

    /// <summary>
    /// Written to the list of CountingAction so that this end can be ordered against the entries of
    /// the fallback action.
    /// </summary>
    public override void OnEnd() => CountingAction.Journal.Add("throwing.end");
}

public sealed class BehaviourTreeTests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case starts with an empty journal.
    /// </summary>
    public BehaviourTreeTests() => CountingAction.Journal.Clear();

    /// <summary>
    /// The defaults give an action that runs until it is stopped; Act("b", 1) succeeds in its first
    /// update.
    /// </summary>
    private static CountingAction Act(string label, int ticks = -1, NodeStatus result = NodeStatus.Success)
        => new() { Label = label, Ticks = ticks, Result = result };

    /// <summary>
    /// The variable here carries only a name. The tree binds it to its own variable, so a tree that
    /// uses this condition needs a SharedBool called Flag.
    /// </summary>
    private static CompareSharedBool FlagIs(bool value) => new() { Variable = new SharedBool { Name = "Flag" }, CompareTo = value };

    private static BehaviourTree Run(TreeNode root, params SharedVariable[] variables)
    {
        // Each call makes its own asset and object, so one test can run several trees.
        var asset = new BehaviourTreeAsset { Root = root, Variables = variables.ToList() };
        var tree = new SceneObject("ai").AddComponent<BehaviourTree>();
        tree.Tree = asset;
        return tree;
    }

    private static string Journal()
    {
        string text = string.Join(" ", CountingAction.Journal);
        CountingAction.Journal.Clear();
        return text;
    }

    /// <summary>
    /// The part before the colon picks the node, and the letters after it are the results of its
    /// leaves in order.
    /// </summary>
    public static TheoryData<string, NodeStatus> Composites() => new()
    {
        { "sequence:S,S", NodeStatus.Success },
        { "sequence:S,F,S", NodeStatus.Failure },
        { "selector:F,S,F", NodeStatus.Success },
        { "selector:F,F", NodeStatus.Failure },
        { "invert:S", NodeStatus.Failure },
        { "invert:F", NodeStatus.Success },
    };

    [Theory]
    [MemberData(nameof(Composites))]
    public void Composites_and_the_inverter_combine_results(string shape, NodeStatus expected)
    {
        var parts = shape.Split(':');
        // Each leaf finishes in its first update, so one Step settles the whole tree. The labels
        // t0, t1, t2 follow the position, and a letter other than S means Failure.
        var leaves = parts[1].Split(',').Select((r, i) => (TreeNode)Act("t" + i, 1, r == "S" ? NodeStatus.Success : NodeStatus.Failure)).ToList();
        // The inverter has a single child, so only the first leaf is used for it.
        TreeNode root = parts[0] switch
        {
            "sequence" => new Sequence { Children = leaves },
            "selector" => new Selector { Children = leaves },
            _ => new Inverter { Child = leaves[0] },
        };
        var tree = Run(root);
        tree.RestartWhenComplete = false;
        Step(1);
        Assert.Equal(expected, tree.Status);
        // Only these two shapes have a child after the deciding one: in S,F,S the failure at index
        // 1 decides, so t2 must not start.
        if (shape == "sequence:S,F,S" || shape == "selector:F,S,F")
        {
            Assert.DoesNotContain("t2.start", Journal()); // stops at the deciding child
        }
    }

    [Fact]
    public void A_running_task_carries_over_ticks_and_the_tree_restarts_when_its_root_finishes()
    {
        Run(new Sequence { Children = [Act("a", 2), Act("b", 1)] });
        Step(1);
        Assert.Equal("a.start a.update", Journal());
        Step(1);
        // The sequence moves on to b in the same frame in which a finishes. The root is then
        // complete, but its restart waits for the next frame.
        Assert.Equal("a.update a.end b.start b.update b.end", Journal());
        Step(1);
        Assert.Equal("a.start a.update", Journal());
    }

    [Fact]
    public void A_self_abort_stops_the_running_child_when_its_conditional_changes()
    {
        // Starting true lets the first branch pass its condition and settle on work, which never
        // ends by itself.
        var flag = new SharedBool { Name = "Flag", Value = true };
        var tree = Run(
            new Selector
            {
                Children =
                [
                    new Sequence { AbortType = AbortType.Self, Children = [FlagIs(true), Act("work")] },
                    Act("idle"),
                ],
            },
            flag);
        Step(2);
        Assert.Equal("work.start work.update work.update", Journal());
        // The change goes through the tree's variable, because a running tree reads its own
        // variables and not those of the asset.
        tree.GetVariable<SharedBool>("Flag")!.Value = false;
        Step(1);
        // The condition is checked again before work is updated: there is no further work.update,
        // and idle starts in the same frame.
        Assert.Equal("work.end idle.start idle.update", Journal());
    }

    [Fact]
    public void A_lower_priority_abort_takes_over_from_a_later_branch()
    {
        var tree = Run(
            new Selector
            {
                Children =
                [
                    new Sequence { AbortType = AbortType.LowerPriority, Children = [FlagIs(true), Act("chase")] },
                    Act("wander"),
                ],
            },
            new SharedBool { Name = "Flag" });
        // Flag starts false, so the first branch fails and the selector settles on wander.
        Step(2);
        Assert.Equal("wander.start wander.update wander.update", Journal());
        Assert.True(tree.SetVariableValue("Flag", true));
        Step(1);
        // The whole switch takes one frame: wander is ended before chase starts and gets no update
        // in between.
        Assert.Equal("wander.end chase.start chase.update", Journal());

        // Without an abort type nothing interrupts the running branch.
        var plain = Run(
            new Selector { Children = [new Sequence { Children = [FlagIs(true), Act("chase2")] }, Act("wander2")] },
            new SharedBool { Name = "Flag" });
        Step(1);
        // Drops the entries of the first frame, so the check below looks only at the frame after
        // the change.
        Journal();
        plain.SetVariableValue("Flag", true);
        Step(1);
        Assert.DoesNotContain("chase2", Journal());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_task_that_throws_is_logged_and_fails_and_the_tree_keeps_ticking(bool inStart)
    {
        var pet = new SceneObject("Pet");
        var brain = new SceneObject("Brain");
        // The parent is there for the log: the context checked below holds the path Pet/Brain.
        brain.Transform.SetParent(pet.Transform, false);
        var tree = brain.AddComponent<BehaviourTree>();
        tree.Tree = new BehaviourTreeAsset { Root = new Selector { Children = [new ThrowingAction { InStart = inStart }, Act("fallback", 1)] } };

        Step(3);

        // Each frame the task fails (its end still runs), the selector falls through, and the tree starts over.
        Assert.Equal(string.Join(" ", Enumerable.Repeat("throwing.end fallback.start fallback.update fallback.end", 3)), Journal());
        // The selector takes the success of its fallback, so the failed task does not make the
        // tree fail.
        Assert.Equal(NodeStatus.Success, tree.Status);
        var errors = Logged.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e =>
        {
            Assert.Contains(inStart ? "broken start" : "broken update", e.Message, StringComparison.Ordinal);
            Assert.Equal("task ThrowingAction of BehaviourTree on Pet/Brain", e.Context);
        });
    }

    [Fact]
    public void Disabling_ends_running_tasks_and_enabling_starts_from_the_root()
    {
        // Outer finishes at once, which leaves the tree inside its second child when it is
        // disabled. A start from the root then shows as outer running again.
        var tree = Run(new Sequence { Children = [Act("outer", 1), new Inverter { Child = Act("inner") }] });
        Step(1);
        Assert.Equal("outer.start outer.update outer.end inner.start inner.update", Journal());
        tree.Enabled = false;
        // No Step comes before this, so the end has to run while Enabled is being set.
        Assert.Equal("inner.end", Journal());
        Step(2);
        Assert.Equal(string.Empty, Journal());
        tree.Enabled = true;
        Step(1);
        Assert.Equal("outer.start outer.update outer.end inner.start inner.update", Journal());
    }

    [Fact]
    public void Variables_are_found_by_name_and_bound_into_task_fields()
    {
        var counter = new SharedInt { Name = "Count" };
        var action = Act("count");
        // Same name but another instance than the asset's variable: the task must reach the tree's
        // variable by name, not by reference.
        action.Counter = new SharedInt { Name = "Count" };
        var tree = Run(action, counter, new SharedBool { Name = "Flag" });
        Step(3);
        // One update a frame makes three after three frames.
        Assert.Equal(3, tree.GetVariable<SharedInt>("Count")!.Value);
        Assert.Equal(0, counter.Value); // the asset's own variable is untouched

        Assert.Null(tree.GetVariable("Missing"));
        Assert.False(tree.SetVariableValue("Missing", 1));
        // Asking with the wrong type gives the same answer as a missing name, null or false, while
        // setting a value of the wrong type throws.
        Assert.Null(tree.GetVariable<SharedBool>("Count"));
        Assert.False(tree.TryGetVariable<SharedFloat>("Flag", out _));
        Assert.Throws<ArgumentException>(() => tree.SetVariableValue("Count", "three"));
        // Also shows that the refused value left the count at 3.
        Assert.Equal("3", tree.GetVariable("Count")!.ToString());
    }

    [Fact]
    public void Validation_refuses_unknown_or_mistyped_bindings()
    {
        var asset = new BehaviourTreeAsset
        {
            Variables = [new SharedInt { Name = "Flag" }],
            Root = new Sequence { Children = [FlagIs(true), new CompareSharedBool { Variable = new SharedBool { Name = "Nope" } }] },
        };
        var errors = new List<string>();
        asset.Validate(errors);
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Contains("'Flag'", StringComparison.Ordinal) && e.Contains("SharedBool", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("'Nope'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tree_from_data_runs_with_its_own_variables_per_object()
    {
        // The tree names a task type of the tests, so it lives here rather than among the shipped assets.
        using var assets = new TempAssets();
        // A variable inside a task gives only its name, which links it to the entry in the tree's
        // own list. Neither action sets a tick count, so both run until they are aborted.
        assets.Write("behaviour-trees/guard.asset.json", """
            {
              "version": 1,
              "$type": "BehaviourTreeAsset",
              "_variables": [
                { "$type": "SharedBool", "_name": "Alarm" },
                { "$type": "SharedInt", "_name": "Shouts", "Value": 0 }
              ],
              "_root": {
                "$type": "Selector",
                "_children": [
                  {
                    "$type": "Sequence",
                    "_abortType": "LowerPriority",
                    "_children": [
                      { "$type": "CompareSharedBool", "_variable": { "_name": "Alarm" }, "_compareTo": { "Value": true } },
                      { "$type": "CountingAction", "_counter": { "_name": "Shouts" }, "_label": "shout" }
                    ]
                  },
                  { "$type": "CountingAction", "_label": "patrol" }
                ]
              }
            }
            """);
        var asset = AssetDatabase.Load<BehaviourTreeAsset>("behaviour-trees/guard.asset.json");
        var a = new SceneObject("a").AddComponent<BehaviourTree>();
        var b = new SceneObject("b").AddComponent<BehaviourTree>();
        a.Tree = asset;
        b.Tree = asset;
        Step(1);
        // Both trees journal under the same labels, so the entries repeat: first those of a, then
        // those of b.
        Assert.Equal("patrol.start patrol.update patrol.start patrol.update", Journal());

        a.SetVariableValue("Alarm", true);
        Step(2);
        // Frame one: a switches to shout while b updates patrol. Frame two: one update each. The
        // alarm of a never reaches b, although both share the asset.
        Assert.Equal("patrol.end shout.start shout.update patrol.update shout.update patrol.update", Journal());
        Assert.Equal(2, a.GetVariable<SharedInt>("Shouts")!.Value);
        Assert.Equal(0, b.GetVariable<SharedInt>("Shouts")!.Value);
    }
}
