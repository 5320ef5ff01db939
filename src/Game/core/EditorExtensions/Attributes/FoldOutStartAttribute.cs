/*
 * Marks the field where a named group starts, with optional spacing before and after that defaults
 * to 0.
 */
namespace EditorExtensions.Attributes;

/// <summary>Opens a named fold-out group of fields.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FoldOutStartAttribute(string foldOutName, int spaceBefore = 0, int spaceAfter = 0) : Attribute
{
    public string FoldOutName { get; } = foldOutName;

    public int SpaceBefore { get; } = spaceBefore;

    public int SpaceAfter { get; } = spaceAfter;
}
