namespace EditorExtensions.Attributes;

/// <summary>A button labelled <see cref="Label"/> that calls the named method of the edited object.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class, AllowMultiple = true)]
public sealed class AddButtonAttribute(string label, string methodName, int propertyIndex = 0, bool recordChanges = false) : Attribute
{
    public string Label { get; } = label;

    public string MethodName { get; } = methodName;

    public int PropertyIndex { get; } = propertyIndex;

    public bool RecordChanges { get; } = recordChanges;
}
