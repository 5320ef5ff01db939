using System.Numerics;

namespace Engine.BehaviourTrees;

/// <summary>
/// A named value of a behaviour tree, shared by the tree's tasks and read or written by name from code
/// (<see cref="BehaviourTree.GetVariable"/>). A task field of a shared-variable type whose <see cref="Name"/> is set
/// is bound to the tree's variable of that name when the tree is made, so all such fields see one value; a field
/// without a name keeps its own value. Subclass <see cref="SharedVariable{T}"/> for new value types.
/// </summary>
[DataRecord]
public abstract class SharedVariable
{
    [Serialized] private string _name = string.Empty;

    /// <summary>The variable's name in its tree; empty for a value of the task's own.</summary>
    public string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public abstract Type ValueType { get; }

    /// <summary>The value, boxed.</summary>
    public abstract object? ValueObject { get; set; }

    /// <summary>A new, unnamed variable of the same kind holding the same value.</summary>
    public SharedVariable CopyValue()
    {
        var copy = (SharedVariable)Activator.CreateInstance(GetType(), nonPublic: true)!;
        copy.Name = Name;
        copy.ValueObject = ValueObject;
        return copy;
    }

    /// <summary>The value's text, or "null" when there is none.</summary>
    public override string ToString() => ValueObject?.ToString() ?? "null";
}

/// <summary>A shared variable of one value type. Authored data sets its value through "Value".</summary>
public abstract class SharedVariable<T> : SharedVariable
{
    /// <summary>The value. A public field so that authored data can set it for every value type data can hold.</summary>
#pragma warning disable CA1051, SA1401
    public T Value = default!;
#pragma warning restore CA1051, SA1401

    public override Type ValueType => typeof(T);

    public override object? ValueObject
    {
        get => Value;
        set => Value = value is null ? default! : (T)value;
    }
}

public sealed class SharedBool : SharedVariable<bool>
{
    public static implicit operator SharedBool(bool value) => new() { Value = value };
}

public sealed class SharedInt : SharedVariable<int>
{
    public static implicit operator SharedInt(int value) => new() { Value = value };
}

public sealed class SharedFloat : SharedVariable<float>
{
    public static implicit operator SharedFloat(float value) => new() { Value = value };
}

public sealed class SharedString : SharedVariable<string>
{
    public static implicit operator SharedString(string value) => new() { Value = value };
}

public sealed class SharedVector3 : SharedVariable<Vector3>
{
    public static implicit operator SharedVector3(Vector3 value) => new() { Value = value };
}

public sealed class SharedTransform : SharedVariable<Transform?>
{
    public static implicit operator SharedTransform(Transform? value) => new() { Value = value };
}

public sealed class SharedSceneObject : SharedVariable<SceneObject?>
{
    public static implicit operator SharedSceneObject(SceneObject? value) => new() { Value = value };
}
