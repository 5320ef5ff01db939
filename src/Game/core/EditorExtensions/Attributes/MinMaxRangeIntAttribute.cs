/*
 * Attaches a pair of integer bounds to a field, unchecked.
 */
namespace EditorExtensions.Attributes;

[AttributeUsage(AttributeTargets.Field)]
public sealed class MinMaxRangeIntAttribute(int min, int max) : Attribute
{
    public int Min { get; } = min;

    public int Max { get; } = max;
}
