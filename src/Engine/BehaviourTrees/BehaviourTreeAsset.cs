/*
 * Checks an authored behaviour tree and turns it into a separate working copy for each owner.
 * Validate indexes the variables by name and hands that index to CheckBindings, which walks the
 * nodes and collects binding errors. Copy makes the same kind of walk over data members but builds
 * new nodes, putting the owner's variables into named fields. Awake comes after Copy, because
 * tasks may read bound variables in their awake step. The copier keeps no state; everything it
 * needs is passed down the recursion.
 */
using System.Collections;
using Engine.Data;

namespace Engine.BehaviourTrees;

/// <summary>
/// A behaviour tree as authored data ("*.asset.json" with "$type": "BehaviourTreeAsset"): the shared variables
/// (<c>_variables</c>, each with a unique name) and the root node (<c>_root</c>). Every tree component makes its own
/// copy of the nodes and variables, so one asset serves any number of objects. Loading refuses a file whose task
/// fields name a variable the tree does not have, or one of another type.
/// </summary>
public sealed class BehaviourTreeAsset : DataAsset
{
    [Serialized] private List<SharedVariable> _variables = new();
    [Serialized] private TreeNode? _root;

    public List<SharedVariable> Variables
    {
        get => _variables;
        set => _variables = value ?? new List<SharedVariable>();
    }

    public TreeNode? Root
    {
        get => _root;
        set => _root = value;
    }

    protected internal override void Validate(List<string> errors)
    {
        // Ordinal comparison makes "Speed" and "speed" two variables. When a name is declared
        // twice the first one stays in the index, so bindings are checked against that one.
        var names = new Dictionary<string, SharedVariable>(StringComparer.Ordinal);
        foreach (var v in _variables)
        {
            if (v is null || string.IsNullOrEmpty(v.Name))
            {
                errors.Add("every variable needs a name");
            }
            else if (!names.TryAdd(v.Name, v))
            {
                errors.Add($"variable '{v.Name}' is declared twice");
            }
        }

        if (_root is null)
        {
            errors.Add("the tree has no root");
            return;
        }

        // Runs even when variables were refused above, so one pass reports both kinds of error.
        TreeCopier.CheckBindings(_root, names, errors);
    }
}

/// <summary>Copies a tree's nodes for one owner, binding named shared-variable fields to the owner's variables.</summary>
internal static class TreeCopier
{
    public static TreeNode Copy(TreeNode node, IReadOnlyDictionary<string, SharedVariable> variables)
        => (TreeNode)CopyRecord(node, variables);

    private static object CopyRecord(object source, IReadOnlyDictionary<string, SharedVariable> variables)
    {
        var type = source.GetType();
        // Needs a parameterless constructor, which may be non-public. Members that DataMembers
        // does not list keep whatever that constructor gave them.
        object copy = type.IsValueType ? source : Activator.CreateInstance(type, nonPublic: true)!;
        foreach (var member in DataMembers.Of(type))
        {
            member.SetValue(copy, CopyValue(member.GetValue(source), member, variables));
        }

        return copy;
    }

    private static object? CopyValue(object? value, DataMember member, IReadOnlyDictionary<string, SharedVariable> variables)
    {
        // The shared-variable case has to come before the default one, which copies records
        // without binding them to the owner's variables.
        switch (value)
        {
            case null:
                return null;
            case SharedVariable shared:
                if (shared.Name.Length == 0)
                {
                    return shared.CopyValue();
                }

                if (variables.TryGetValue(shared.Name, out var bound) && member.Type.IsInstanceOfType(bound))
                {
                    // Returns the owner's instance itself, not a copy: that is how a write by one
                    // task is seen by every field bound to the name. The dictionary must therefore
                    // hold the owner's variables, or writes would reach the asset.
                    return bound;
                }

                Log.Error($"Behaviour tree: field {member.Name} names variable '{shared.Name}', which the tree does not have as a {member.Type.Name}; it keeps a value of its own.");
                return shared.CopyValue();
            case TreeNode node:
                return CopyRecord(node, variables);
            case IList list when DataMembers.IsList(value.GetType()):
                {
                    // For a List<T> the count is only the capacity, so the copy starts empty and
                    // Add keeps the order.
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                    {
                        copy.Add(item is TreeNode child ? CopyRecord(child, variables) : item is SharedVariable s ? s.CopyValue() : item);
                    }

                    return copy;
                }

            default:
                // Class records are copied deeply. Anything else, such as a string, is handed over
                // as it is, so a plain reference is shared with the asset.
                return value.GetType().IsDefined(typeof(DataRecordAttribute), true) && !value.GetType().IsValueType
                    ? CopyRecord(value, variables)
                    : value;
        }
    }

    public static void CheckBindings(TreeNode node, IReadOnlyDictionary<string, SharedVariable> variables, List<string> errors)
    {
        foreach (var member in DataMembers.Of(node.GetType()))
        {
            var value = member.GetValue(node);
            if (value is SharedVariable shared && shared.Name.Length > 0)
            {
                if (!variables.TryGetValue(shared.Name, out var v))
                {
                    errors.Add($"{node.GetType().Name}.{member.Name} names variable '{shared.Name}', which the tree does not declare");
                }
                else if (!member.Type.IsInstanceOfType(v))
                {
                    // For example, a SharedFloat field naming a SharedInt variable is refused,
                    // while a field declared as SharedVariable accepts either.
                    errors.Add($"{node.GetType().Name}.{member.Name} needs a {member.Type.Name} but variable '{shared.Name}' is a {v.GetType().Name}");
                }
            }
            else if (value is TreeNode child)
            {
                CheckBindings(child, variables, errors);
            }
            else if (value is IEnumerable<TreeNode> children)
            {
                foreach (var c in children)
                {
                    // Composites run and wake their children without a null check, so an empty
                    // entry must be refused here. A null single child matches no branch and
                    // passes.
                    if (c is null)
                    {
                        errors.Add($"{node.GetType().Name}.{member.Name} holds an empty node");
                    }
                    else
                    {
                        CheckBindings(c, variables, errors);
                    }
                }
            }
        }
    }

    /// <summary>Gives every node its owner and runs the tasks' awake step, depth first in tree order.</summary>
    public static void Awake(TreeNode node, BehaviourTree owner)
    {
        // The node goes first because a task's awake step may use Owner, so parents wake before
        // their children.
        node.Awake(owner);
        switch (node)
        {
            // Children are found by node kind here, not through data members. A new kind of node
            // that holds children needs its own case, or they never get an owner.
            case Composite c:
                foreach (var child in c.Children)
                {
                    Awake(child, owner);
                }

                break;
            case Decorator { Child: { } child }:
                Awake(child, owner);
                break;
        }
    }
}
