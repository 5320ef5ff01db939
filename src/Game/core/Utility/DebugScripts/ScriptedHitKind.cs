namespace Utility.DebugScripts;

/// <summary>What a <see cref="ScriptedEnemyHit"/> does to its enemy.</summary>
public enum ScriptedHitKind
{
    Damage,
    Condition,
    Crack,
    Push,
    Stun,
    Kill,
    MetallicPower,
    GlassPower,
    IcePower,
    PumpPower,
    MeltPower,
    Dissolve,
    Crumble,
}
