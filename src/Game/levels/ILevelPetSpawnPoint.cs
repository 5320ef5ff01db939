using System.Numerics;

namespace Levels;

/// <summary>Where the level's pet starts: the pet spawner's spawn point.</summary>
public interface ILevelPetSpawnPoint
{
    Vector3 SpawnPosition { get; }

    Vector3 SpawnDirection { get; }
}
