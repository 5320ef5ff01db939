using Data.Hands;
using Engine;
using Profile;

namespace Tutorials;

/// <summary>Points at the nearest enemy's head the first time the knife hand is worn, until the player taps.</summary>
public sealed class KnifeTutorial : EnemyPointerTutorial
{
    [Serialized] private HandConfig? _knifeHandConfig;

    protected override HandConfig? Hand => _knifeHandConfig;

    protected override bool Passed
    {
        get => PlayerProfile.KnifeTurorialPassed;
        set => PlayerProfile.KnifeTurorialPassed = value;
    }
}
