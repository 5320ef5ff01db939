/*
 * Declares attributes that attach authoring hints to fields, and in two cases to types. They only
 * carry the values given to their constructors; any effect comes from code that reads them by
 * reflection. AddButtonInspector does so for AddButtonAttribute, collecting it from a type and its
 * fields and drawing a button for each.
 */
namespace EditorExtensions.Attributes;

// Markers that shape how a designer sees and checks a field while authoring; they change nothing at run time.

/// <summary>Shown only while the named boolean field is on (hidden rather than greyed out when asked).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Class | AttributeTargets.Struct, AllowMultiple = true)]
public sealed class ConditionalHideAttribute : Attribute
{
    /// <summary>
    /// Leaves HideInInspector false.
    /// </summary>
    public ConditionalHideAttribute(string conditionalSourceField) => ConditionalSourceField = conditionalSourceField;

    public ConditionalHideAttribute(string conditionalSourceField, bool hideInInspector)
    {
        ConditionalSourceField = conditionalSourceField;
        HideInInspector = hideInInspector;
    }

    /// <summary>
    /// Both constructors replace the empty default.
    /// </summary>
    public string ConditionalSourceField { get; } = string.Empty;

    public bool HideInInspector { get; }
}

/// <summary>A button labelled <see cref="Label"/> that calls the named method of the edited object.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class, AllowMultiple = true)]
public sealed class AddButtonAttribute(string label, string methodName, int propertyIndex = 0, bool recordChanges = false) : Attribute
{
    /// <summary>
    /// Drawn as the button's text by AddButtonInspector.
    /// </summary>
    public string Label { get; } = label;

    /// <summary>
    /// Resolved only when the button is pressed: EditorExtensionExt looks for a parameterless
    /// instance method of this name, public or not, on the object's type and then its bases. No
    /// match logs an error, so renaming a method means updating this string too, which nameof does
    /// by itself.
    /// </summary>
    public string MethodName { get; } = methodName;

    public int PropertyIndex { get; } = propertyIndex;

    public bool RecordChanges { get; } = recordChanges;
}

/// <summary>
/// Carries float bounds as given; the order of min and max is not checked.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MinMaxRangeFloatAttribute(float min, float max) : Attribute
{
    public float Min { get; } = min;

    public float Max { get; } = max;
}

/// <summary>
/// The integer counterpart, likewise storing its bounds unchecked.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MinMaxRangeIntAttribute(int min, int max) : Attribute
{
    public int Min { get; } = min;

    public int Max { get; } = max;
}

/// <summary>
/// Has the same shape as MinMaxRangeIntAttribute but is a separate type, so a reader can tell the
/// two apart.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MinMaxSingleIntAttribute(int min, int max) : Attribute
{
    public int Min { get; } = min;

    public int Max { get; } = max;
}

/// <summary>Opens a named fold-out group of fields.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FoldOutStartAttribute(string foldOutName, int spaceBefore = 0, int spaceAfter = 0) : Attribute
{
    /// <summary>
    /// The only required argument; both spacings default to 0.
    /// </summary>
    public string FoldOutName { get; } = foldOutName;

    public int SpaceBefore { get; } = spaceBefore;

    public int SpaceAfter { get; } = spaceAfter;
}

/// <summary>
/// Carries no group name, unlike FoldOutStartAttribute.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FoldOutEndAttribute : Attribute
{
}

/// <summary>
/// A pure marker: its presence on a field is the whole message, as with the other empty attributes
/// here.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HorizontalStartAttribute : Attribute
{
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class HorizontalEndAttribute : Attribute
{
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class RequireInputAttribute : Attribute
{
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class RootOnlyAttribute : Attribute
{
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class RootChildAttribute : Attribute
{
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class ParentOnlyAttribute : Attribute
{
}

/// <summary>
/// Can be written without arguments, which leaves ShowValidationButton false.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ChildOnlyAttribute(bool showValidationButton = false) : Attribute
{
    public bool ShowValidationButton { get; } = showValidationButton;
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class AutoAttribute : Attribute
{
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class DefaultAttribute : Attribute
{
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class EmbedAttribute : Attribute
{
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class ExpandableAttribute : Attribute
{
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class EFlagAttribute : Attribute
{
}

/// <summary>
/// Marks the field only; it neither generates nor checks a value.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class UniqueIdentifierAttribute : Attribute
{
}
