/*
 * Marks a field by presence alone and carries no data.
 */
namespace EditorExtensions.Attributes;

[AttributeUsage(AttributeTargets.Field)]
public sealed class HorizontalStartAttribute : Attribute
{
}
