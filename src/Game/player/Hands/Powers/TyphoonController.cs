using System.Numerics;
using Data;
using Data.Elements;
using Data.Hands;
using Engine;
using Levels;
using Player;
using Pooling;

namespace Hands.Powers;

/// <summary>
/// The typhoon power at the player's side of the level. While a typhoon hand is aimed it asks every frame; at most
/// once every <c>_spawnDelay</c> seconds the controller answers with a batch of typhoons from random places ahead of
/// it running back along its forward, plus one sent at a living boss and one sent at the player's pet when the
/// pet is stunned.
/// </summary>
public class TyphoonController : Behaviour
{
    [Serialized] private HandConfig? _handConfig;
    [Serialized] private SceneObject? _typhoonTemplate;
    [Serialized] private float _spawnDelay = 0.3f;
    [Serialized] private int _countInBatch = 2;
    [Serialized] private float _offsetX = 4f;
    [Serialized] private float _radiusX = 1f;
    [Serialized] private float _offsetZ = 8f;
    [Serialized] private float _radiusZ = 3f;
    [Serialized] private LayerMask _layers;
    [Serialized] private float _lifetime = 3f;
    [Serialized] private float _speed = 15f;
    [Serialized] private float _damage = 100f;
    [Serialized] private Symbol? _element;

    /// <summary>The owner of the player's pet; must be an <see cref="IPlayerPetSpawner"/>.</summary>
    [Serialized] private Behaviour? _petSpawner;

    private float _lastSpawnTime;

    private IPlayerPetSpawner? PetSpawner => _petSpawner is { IsDestroyed: false } spawner ? spawner as IPlayerPetSpawner : null;

    /// <summary>The game time of the last batch.</summary>
    public float LastSpawnTime => _lastSpawnTime;

    /// <summary>The hub's typhoon request: a batch, unless the last one is younger than the spawn delay.</summary>
    public void TrySpawnTyphoon()
    {
        float now = Time.Elapsed;
        if (now < _lastSpawnTime + _spawnDelay)
        {
            return;
        }

        _lastSpawnTime = now;
        for (int i = 0; i < _countInBatch; i++)
        {
            SpawnTyphoon();
        }

        if (ThereIsAliveBoss())
        {
            SpawnTyphoonForBoss();
        }

        if (ThereIsStunnedPlayerPet())
        {
            SpawnTyphoonForPet();
        }
    }

    /// <summary>One member of a batch: from a random place, running back along the controller's forward.</summary>
    public Typhoon? SpawnTyphoon() => SpawnTyphoon(CalculateRandomOrigin(), -Transform.Forward);

    public Typhoon? SpawnTyphoon(Vector3 origin, Vector3 direction)
    {
        if (_typhoonTemplate is null)
        {
            return null;
        }

        var typhoon = PoolingExt.Pool<Typhoon>(_typhoonTemplate);
        typhoon.Position = origin;
        typhoon.Direction = direction;
        typhoon.Lifetime = _lifetime;
        typhoon.Speed = _speed;
        typhoon.Damage = _damage;
        typhoon.Layers = _layers;
        typhoon.Element = _element;
        typhoon.PetHealPower = _handConfig?.PetHealPower ?? 0f;
        return typhoon;
    }

    /// <summary>A typhoon from a random place straight at the boss's middle spine bone.</summary>
    public Typhoon? SpawnTyphoonForBoss()
    {
        if (WorldLogic.Instance?.CurrentLevel?.Boss is not { IsDestroyed: false } boss)
        {
            return null;
        }

        var origin = CalculateRandomOrigin();
        var target = boss.Body?.MiddleSpine is { IsDestroyed: false } spine ? spine.Position : boss.Transform.Position;
        return SpawnTyphoon(origin, target - origin);
    }

    /// <summary>A typhoon from a random place straight at the player's pet.</summary>
    public Typhoon? SpawnTyphoonForPet()
    {
        if (PetSpawner?.SpawnedPet is not { } pet)
        {
            return null;
        }

        var origin = CalculateRandomOrigin();
        return SpawnTyphoon(origin, pet.Position - origin);
    }

    /// <summary>A point <c>_offsetZ</c> ahead and <c>_offsetX</c> to the right, each moved by up to its radius.</summary>
    public Vector3 CalculateRandomOrigin()
    {
        float a = Rand.Range(-_radiusZ, _radiusZ);
        float b = Rand.Range(-_radiusX, _radiusX);
        return Transform.Position + Transform.Forward * (_offsetZ + a) + Transform.Right * (_offsetX + b);
    }

    public bool ThereIsAliveBoss()
        => WorldLogic.Instance?.CurrentLevel is { IsDestroyed: false, HasBoss: true } level
           && level.Boss is { IsDestroyed: false, IsAlive: true };

    public bool ThereIsStunnedPlayerPet() => PetSpawner is { PetIsSpawned: true, PetIsStunned: true };

    protected override void OnCreated() => Hub.TrySpawnTyphoon.Subscribe(_ => TrySpawnTyphoon()).AddTo(this);
}
