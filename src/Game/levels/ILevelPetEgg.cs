using System.Numerics;
using Data.Pets;
using R3;

namespace Levels;

/// <summary>What a control point needs of a pet egg: the pet inside, its breaking, and the found pet's first steps.</summary>
public interface ILevelPetEgg
{
    PetConfig? PetConfig { get; }

    /// <summary>The egg broke; the payload is the pet found in it.</summary>
    Observable<PetConfig> Broken { get; }

    void SetInvulnerabiltiy(bool state);

    /// <summary>Walks the found pet to <paramref name="point"/>, then turns it to <paramref name="forward"/>.</summary>
    void MovePetTo(Vector3 point, Vector3 forward, float moveDuration, float rotateDuration);

    void TogglePet(bool state);
}
