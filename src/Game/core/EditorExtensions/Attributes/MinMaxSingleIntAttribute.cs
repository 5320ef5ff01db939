/*
 * Attaches integer bounds to a single field, stored unchecked.
 */
namespace EditorExtensions.Attributes;

[AttributeUsage(AttributeTargets.Field)]
public sealed class MinMaxSingleIntAttribute(int min, int max) : Attribute
{
    public int Min { get; } = min;

    public int Max { get; } = max;
}
