namespace Enemies;

/// <summary>
/// What holds an enemy still. Each reason is held and released on its own; the enemy moves only when none holds it.
/// </summary>
[Flags]
public enum ImmobilizeReasons
{
    None = 0,

    /// <summary>Stunned, and so also while flying.</summary>
    Stun = 1 << 0,

    /// <summary>The ragdoll has lost its balance and not yet regained it.</summary>
    Balance = 1 << 1,

    /// <summary>An immobilising condition is present.</summary>
    Conditions = 1 << 2,

    /// <summary>Melt, black-hole or vines power is above 0.</summary>
    Powers = 1 << 3,
}
