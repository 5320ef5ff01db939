using Data.Hands;
using Engine;
using Profile;

namespace Tutorials;

/// <summary>Points at the nearest enemy's head the first time the limbs-removing hand is worn, until the player taps.</summary>
public sealed class LimbsRemovingTutorial : EnemyPointerTutorial
{
    [Serialized] private HandConfig? _limbsRemovingHandConfig;

    protected override HandConfig? Hand => _limbsRemovingHandConfig;

    protected override bool Passed
    {
        get => PlayerProfile.LimbsRemovingTutorialPassed;
        set => PlayerProfile.LimbsRemovingTutorialPassed = value;
    }
}
