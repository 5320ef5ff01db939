using System.Numerics;
using Audio;
using Audio.Events;
using Data;
using Engine;
using Pooling;
using R3;
using UpdateSys;

namespace FX.CoinFX;

/// <summary>
/// A stream of coins from a start point to a currency counter: batches of pooled <see cref="FlightCoin"/>s with
/// random spacing and timing, then <see cref="Complete"/> about when the last coins land. <see cref="Complete"/> is
/// raised once for every animation, also for one that had nothing to fly (no batch size, template or end points),
/// one started on a switched-off effect and one cut short by switching the effect off, so that whatever waits on
/// it always goes on.
/// </summary>
public sealed class FlightCoinFX : Behaviour, IUpdatable
{
    [Serialized] private float _durationPerCoin = 0.3f;
    [Serialized] private float _startDelay;
    [Serialized] private float _delayBetweenSpawns = 0.1f;
    [Serialized] private float _rndDelay = 0.02f;
    [Serialized] private float _coinsToSpawn = 20f;
    [Serialized] private int _coinSpawnBatch = 5;
    [Serialized] private Vector2 _randomizationOffset = new(100f, 100f);
    [Serialized] private FlightCoin? _coinTemplate;
    [Serialized] private Transform? _coinStart;
    [Serialized] private Transform? _coinDestination;
    [Serialized] private Transform? _attachToTrm;
    [Serialized] private AudioEvent? _sound;

    public readonly Subject<Unit> Complete = new();

    private readonly HashSet<FlightCoin> _coins = new();
    private int _spawnedCoins;
    private float _delayTimer;
    private float _completeTimer;
    private bool _isPlaying;

    /// <summary>True from <see cref="DoAnimation"/> until <see cref="Complete"/>.</summary>
    public bool IsPlaying => _isPlaying;

    public int SpawnedCoins => _spawnedCoins;

    private bool CanFly => _coinSpawnBatch > 0 && _coinTemplate is not null && _coinStart is not null && _coinDestination is not null;

    /// <summary>Starts an animation; one already running starts over, its coins in the air finish their flights.</summary>
    public void DoAnimation()
    {
        _sound?.PoolPlay();
        _coins.Clear();
        _spawnedCoins = 0;
        _delayTimer = _startDelay;
        _completeTimer = _durationPerCoin;
        _isPlaying = true;
        if (!IsActiveAndEnabled)
        {
            Finish();
            return;
        }

        this.StartUpdate();
    }

    public void OnSystemUpdate(float deltaTime)
    {
        _delayTimer -= Time.DeltaTime;
        if (_delayTimer > 0f)
        {
            return;
        }

        SpawnBatch();
        if (_spawnedCoins < _coinsToSpawn && CanFly)
        {
            return;
        }

        if (_completeTimer > 0f)
        {
            _completeTimer -= deltaTime;
            return;
        }

        this.StopUpdate();
        Finish();
    }

    protected override void OnCreated() => Hub.Cleanup.Subscribe(_ => ReturnCoins()).AddTo(this);

    protected override void OnDisabled()
    {
        ReturnCoins();
        this.StopUpdate();
        if (_isPlaying)
        {
            Finish();
        }
    }

    protected override void OnDestroyed() => Complete.Dispose();

    private void SpawnBatch()
    {
        if (!CanFly)
        {
            return;
        }

        for (int i = 0; i < _coinSpawnBatch && _spawnedCoins < _coinsToSpawn; i++)
        {
            var coin = PoolingExt.Pool(_coinTemplate!);
            coin.AttachTo(_attachToTrm);
            var start = _coinStart!.Position + new Vector3(
                Rand.Range(-_randomizationOffset.X, _randomizationOffset.X),
                Rand.Range(-_randomizationOffset.Y, _randomizationOffset.Y),
                0f);
            coin.SetPosition(start);
            coin.DoAnimation(start, _coinDestination!, _durationPerCoin);
            _coins.Add(coin);
            _spawnedCoins++;
            _delayTimer = _delayBetweenSpawns + Rand.Range(-_rndDelay, _rndDelay);
        }
    }

    private void ReturnCoins()
    {
        foreach (var coin in _coins)
        {
            if (coin is { IsDestroyed: false, IsCommissioned: true })
            {
                coin.Decommission();
            }
        }

        _coins.Clear();
    }

    private void Finish()
    {
        _isPlaying = false;
        Complete.OnNext(Unit.Default);
    }
}
