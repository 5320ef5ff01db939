using System.Numerics;
using Data;
using Data.Hands;
using Enemies;
using Engine;
using Levels;
using Player;
using Profile;
using R3;
using UI;
using UI.Control;
using UpdateSys;

namespace Tutorials;

/// <summary>
/// Once per profile, while its hand is unlocked and worn, points at the head of the nearest living enemy from the
/// start of each stop until the player first taps the screen. What differs between the hands is the hand and the
/// profile flag that remembers the tutorial was passed.
/// </summary>
public abstract class EnemyPointerTutorial : Behaviour, IUpdatable
{
    [Serialized] private TrackTargetUI? _trackTargetUI;
    [Serialized] private FullScreenInput? _input;

    private readonly SerialDisposable _inputEvents = new();
    private readonly List<Enemy> _enemies = new();
    private PlayerController? _player;
    private bool _isShowing;

    /// <summary>The pointer is up and waiting for the tap.</summary>
    public bool IsShowing => _isShowing;

    /// <summary>The hand whose tutorial this is.</summary>
    protected abstract HandConfig? Hand { get; }

    /// <summary>The profile flag of this tutorial.</summary>
    protected abstract bool Passed { get; set; }

    public void ShowIfNeeded()
    {
        var id = Hand?.Id;
        if (_isShowing || Passed || !HandsManager.IsUnlockedHand(id) || !HandsManager.IsSelectedHand(id))
        {
            return;
        }

        if (_input is not null)
        {
            _inputEvents.Disposable = _input.Click.Subscribe(_ => OnPlayerTap());
        }

        _player = PlayerController.Instance;
        _isShowing = true;
        _trackTargetUI?.Toggle(true);
        this.StartUpdate();
        OnSystemUpdate(0f);
    }

    public void Hide()
    {
        _isShowing = false;
        _trackTargetUI?.Toggle(false);
        _inputEvents.Disposable = null;
        this.StopUpdate();
    }

    /// <summary>The nearest living enemy of the current level, measured from the player to each head; null when none lives.</summary>
    public Enemy? FindNearestEnemy()
    {
        _enemies.Clear();
        WorldLogic.Instance?.CurrentLevel?.GetActiveEnemies(_enemies);
        if (_enemies.Count == 0)
        {
            return null;
        }

        var from = _player is { IsDestroyed: false } player ? player.Position : Vector3.Zero;
        Enemy? candidate = null;
        float best = float.MaxValue;
        foreach (var enemy in _enemies)
        {
            if (enemy is null || enemy.IsDestroyed || HeadOf(enemy) is not { } head)
            {
                continue;
            }

            float distance = Vector3.Distance(from, head);
            if (candidate is null || (enemy.IsAlive && (distance < best || !candidate.IsAlive)))
            {
                candidate = enemy;
                best = distance;
            }
        }

        _enemies.Clear();
        return candidate is { IsAlive: true } ? candidate : null;
    }

    public void OnSystemUpdate(float deltaTime)
    {
        if (_trackTargetUI is null)
        {
            return;
        }

        if (FindNearestEnemy() is { } enemy && HeadOf(enemy) is { } head)
        {
            _trackTargetUI.Toggle(true);
            _trackTargetUI.TrackPosition(head);
        }
        else
        {
            _trackTargetUI.Toggle(false);
        }
    }

    protected override void OnCreated()
    {
        Hub.LevelStageStarted.Subscribe(_ => ShowIfNeeded()).AddTo(this);
        Hub.LevelComplete.Subscribe(_ => Hide()).AddTo(this);
        Hub.LevelFailed.Subscribe(_ => Hide()).AddTo(this);
        Hub.LevelLoadingStarted.Subscribe(_ => Hide()).AddTo(this);
        _inputEvents.AddTo(this);
        Hide();
    }

    protected override void OnDestroyed() => this.StopUpdate();

    private static Vector3? HeadOf(Enemy enemy) =>
        enemy.Body?.Head is { IsDestroyed: false } head ? head.Position : null;

    private void OnPlayerTap()
    {
        Hide();
        Passed = true;
        PlayerProfile.SaveData();
    }
}
