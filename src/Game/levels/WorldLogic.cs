using System.Collections;
using Data;
using Engine;
using Engine.Splines;
using R3;
using SignalsFramework;

namespace Levels;

/// <summary>
/// The world of a loaded world scene: initialises its levels, makes one of them current, hands the level-flow
/// events of the hub to it, and keeps only the content near the player active.
/// </summary>
public class WorldLogic : Behaviour
{
    /// <summary>How many points with enemies are kept active from the player's point on.</summary>
    public const int ActiveEnemyPointsLimit = 3;

    private static readonly SceneInstance<WorldLogic> s_instance = new();

    [Serialized] private List<LevelLogic> _levels = new();

    // The point window walks every level's points in level order: each level's primary points, then its
    // alternative ones, which take part only while that level's player is on the alternative route.
    private readonly List<WindowEntry> _allPoints = new();
    private readonly List<ControlPoint> _pointsBuffer = new();
    private bool _initializing;
    private bool _isInstance;

    static WorldLogic() => EngineRuntime.Created += _ =>
    {
        IsWorldLoaded = false;
        IsLevelChoosed = false;
    };

    /// <summary>The world of the loaded world scene, or null.</summary>
    public static WorldLogic? Instance => s_instance.Value;

    /// <summary>The world's initialisation has finished.</summary>
    public static bool IsWorldLoaded { get; private set; }

    /// <summary>A level of the world has been chosen.</summary>
    public static bool IsLevelChoosed { get; private set; }

    /// <summary>The chosen level; null until the first choice.</summary>
    public LevelLogic? CurrentLevel { get; private set; }

    /// <summary>The world's levels in scene order; a level's world level number is its 1-based position here.</summary>
    public IReadOnlyList<LevelLogic> Levels => _levels;

    /// <summary>0-based index of <see cref="CurrentLevel"/> in <see cref="Levels"/>, or -1.</summary>
    public int CurrentLevelIndex => CurrentLevel is null ? -1 : _levels.IndexOf(CurrentLevel);

    protected override void OnCreated() => _isInstance = s_instance.Claim(this);

    protected override void OnStarted()
    {
        if (SplineConnections.Existing is { } connections)
        {
            foreach (var connection in connections.All)
            {
                if (!connection.IsDestroyed)
                {
                    connection.SceneObject.SetActive(false);
                }
            }
        }
    }

    protected override void OnDestroyed()
    {
        if (!_isInstance)
        {
            return;
        }

        IsWorldLoaded = false;
        IsLevelChoosed = false;
        if (CurrentLevel is { IsDestroyed: false } level)
        {
            level.ReleasePlayer();
        }

        s_instance.Release(this);
    }

    /// <summary>
    /// Initialises the levels one after another and calls <paramref name="callback"/> when done; does nothing (and
    /// never calls back) once the world is loaded.
    /// </summary>
    public void Initialize(Action? callback)
    {
        if (IsWorldLoaded || _initializing)
        {
            return;
        }

        _initializing = true;
        StartRoutine(InitializeRoutine(callback));
    }

    /// <summary>Makes the level at 0-based <paramref name="index"/> current.</summary>
    public void ChooseLevel(int index, bool isReload)
    {
        if (CurrentLevel is { } previous)
        {
            previous.StopFinalAnimation();
            previous.ReleasePlayer();
        }

        var level = _levels[index];
        CurrentLevel = level;
        level.SetupPlayer(isReload);

        for (int k = 0; k < _levels.Count; k++)
        {
            _levels[k].ToggleContent(k == index || k == index + 1);
        }

        if (level.HasControlPoints && level.GetFirstControlPoint() is { } first)
        {
            DisableExcessPoints(first);
        }

        IsLevelChoosed = true;
    }

    /// <summary>Puts the current level's player on its alternative route, and moves the point window onto it.</summary>
    public void ChooseAltRoute()
    {
        if (CurrentLevel is not { } level)
        {
            return;
        }

        level.ChooseAltRoute();
        if (level.GetCurrentControlPoint() is { } current)
        {
            DisableExcessPoints(current);
        }
    }

    /// <summary>
    /// Keeps the points with enemies active from <paramref name="currentPoint"/> on, at most
    /// <see cref="ActiveEnemyPointsLimit"/> of them: points before it and points past the budget are hidden,
    /// points without enemies inside the window keep their state.
    /// </summary>
    public void DisableExcessPoints(ControlPoint currentPoint)
    {
        int current = -1;
        for (int i = 0; i < _allPoints.Count; i++)
        {
            if (_allPoints[i].Point == currentPoint)
            {
                current = i;
                break;
            }
        }

        int budget = ActiveEnemyPointsLimit;
        for (int i = 0; i < _allPoints.Count; i++)
        {
            var entry = _allPoints[i];
            if (entry.Point.IsDestroyed)
            {
                continue;
            }

            if (entry.IsAlt && !entry.Level.IsAltRouteChosen)
            {
                // The level itself shows or hides the route it does not play.
                continue;
            }

            if (i < current || budget == 0)
            {
                entry.Point.ToggleContent(false);
            }
            else if (entry.Point.HasEnemies)
            {
                entry.Point.ToggleContent(true);
                budget--;
            }
        }
    }

    private IEnumerator InitializeRoutine(Action? callback)
    {
        Hub.RequestLevelStart.Subscribe(_ => CurrentLevel?.ReachStart()).AddTo(this);
        Hub.LevelStarted.Subscribe(_ => CurrentLevel?.Play()).AddTo(this);
        Hub.LevelComplete.Subscribe(_ =>
        {
            if (CurrentLevel is { } level)
            {
                level.Stop();
                level.PlayFinalAnimation();
            }
        }).AddTo(this);
        Hub.EnemyAttack.Subscribe(_ => CurrentLevel?.Stop()).AddTo(this);
        Hub.PlayerDied.Subscribe(_ => CurrentLevel?.Stop()).AddTo(this);
        Hub.RevivePlayer.Subscribe(_ => CurrentLevel?.Revive()).AddTo(this);
        Hub.EnemyDied.Subscribe(enemy => CurrentLevel?.OnEnemyDied(enemy)).AddTo(this);
        Hub.PlayerFinished.Subscribe(_ => OnPlayerFinished()).AddTo(this);

        foreach (var level in _levels)
        {
            yield return level.StartRoutine(level.Initialize());
            yield return null;

            level.GetControlPoints(_pointsBuffer);
            foreach (var point in _pointsBuffer)
            {
                _allPoints.Add(new WindowEntry(point, level, false));
            }

            level.GetAltControlPoints(_pointsBuffer);
            foreach (var point in _pointsBuffer)
            {
                _allPoints.Add(new WindowEntry(point, level, true));
            }
        }

        _pointsBuffer.Clear();
        if (LevelPlayer.Find() is { } player)
        {
            player.ControlPointReached.Subscribe(DisableExcessPoints).AddTo(this);
        }

        _initializing = false;
        IsWorldLoaded = true;
        callback?.Invoke();
    }

    private void OnPlayerFinished()
    {
        if (CurrentLevel is { } level && _levels.IndexOf(level) >= _levels.Count - 1)
        {
            Hub.PlayFinishAnimation.Fire();
        }
    }

    private readonly record struct WindowEntry(ControlPoint Point, LevelLogic Level, bool IsAlt);
}
