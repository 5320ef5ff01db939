using Data.Contracts;

namespace Player;

/// <summary>
/// What the player on the route needs of the owner of the player's pet: whether a spawned pet is stunned (the ride
/// waits for it) and the calls that send the pet along with the ride and stop it at a point. The powers that heal
/// the pet or seek it out reach it through <see cref="SpawnedPet"/>.
/// </summary>
public interface IPlayerPetSpawner
{
    /// <summary>A pet is spawned.</summary>
    bool PetIsSpawned { get; }

    /// <summary>The spawned pet is stunned.</summary>
    bool PetIsStunned { get; }

    /// <summary>The spawned pet as a target (its position and the damagable that heals it), or null without one.</summary>
    ITargetable? SpawnedPet { get; }

    /// <summary>Sends the pet toward the level's next control point.</summary>
    void MoveCurrentPetToNextPoint();

    /// <summary>Stops sending the pet to its point.</summary>
    void StopMovingCurrentPetToPoint();
}
