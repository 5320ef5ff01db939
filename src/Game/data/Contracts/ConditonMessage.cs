using Enemies;

namespace Data.Elements;

/// <summary>An enemy and the condition it got or lost; the payload of the hub's condition subjects.</summary>
public readonly record struct ConditonMessage(Enemy Target, Condition Condition);
