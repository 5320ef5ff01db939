namespace Data.Contracts;

/// <summary>The one rule by which a hand or power picks its damage for a target: by the target's type.</summary>
public static class TargetDamage
{
    /// <summary>The amount for <paramref name="type"/>; types without an amount of their own (pets) get 0.</summary>
    public static float For(TargetType type, float creature, float boss, float obstacle, float protection) => type switch
    {
        TargetType.Creature => creature,
        TargetType.Boss => boss,
        TargetType.Obstacle => obstacle,
        TargetType.Protection => protection,
        _ => 0f,
    };
}
