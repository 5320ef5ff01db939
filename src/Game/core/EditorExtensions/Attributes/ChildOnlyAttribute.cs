/*
 * Marks a field and carries one optional flag, off by default.
 */
namespace EditorExtensions.Attributes;

[AttributeUsage(AttributeTargets.Field)]
public sealed class ChildOnlyAttribute(bool showValidationButton = false) : Attribute
{
    public bool ShowValidationButton { get; } = showValidationButton;
}
