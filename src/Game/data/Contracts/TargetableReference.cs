using Data.Elements;
using Engine;

namespace Data.Contracts;

/// <summary>A target held by value, as the pet's behaviour tree keeps it.</summary>
public readonly record struct TargetableReference(ITargetable Value);
