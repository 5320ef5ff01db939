namespace Engine;

/// <summary>
/// Marks a designer-set field: authored data (scenes, prefabs, assets) fills it and clones copy it.
/// Public instance fields of data types are designer-set without the mark; <see cref="NonSerializedAttribute"/> opts one out.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute
{
}

/// <summary>
/// Marks a plain class or struct as a record that authored data can hold inside a component or asset.
/// A field of a record class type accepts any registered subclass named by "$type".
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = true)]
public sealed class DataRecordAttribute : Attribute
{
}

/// <summary>Static methods marked with this run at the given point of start-up.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RunOnLoadAttribute(LoadStage stage) : Attribute
{
    public LoadStage Stage { get; } = stage;
}

public enum LoadStage
{
    /// <summary>Before the first scene is loaded.</summary>
    BeforeFirstScene,

    /// <summary>Once the first scene has loaded and its objects are live.</summary>
    AfterFirstScene,
}
