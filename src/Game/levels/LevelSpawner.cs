using System.Collections;
using Data;
using Data.Levels;
using Engine;
using Engine.Rendering;
using Profile;
using R3;
using SignalsFramework;
using Tweening;

namespace Levels;

/// <summary>
/// Decides which level is played and brings its world scene in next to the main scene: reads the saved indices,
/// looks the level up in the location order, loads the world additively, hands it to its <see cref="WorldLogic"/>
/// and reports on the hub when loading starts, when the world is generated and when the level is ready. The next
/// level of the loaded world is only chosen; another world, or any reload, goes through the loading screen, the
/// cleanup and an unload.
/// </summary>
public sealed class LevelSpawner : Behaviour
{
    /// <summary>How long after start-up the first level begins to load.</summary>
    public const float InitialLoadDelay = 0.5f;

    [Serialized] private LocationOrderConfig? _locationOrderConfig;
    [Serialized] private ABTweener? _loadingScreen;

    private readonly Subject<string> _loadFailed = new();
    private bool _hasWorld;
    private string? _currentWorldName;
    private string? _loadingWorldName;
    private LevelData? _levelData;

    /// <summary>Why the last load could not bring its world in (a message for the loading screen), or null.</summary>
    public string? LoadError { get; private set; }

    /// <summary>Fires with the message when a world scene does not exist or fails to load.</summary>
    public Observable<string> LoadFailed => _loadFailed;

    /// <summary>The level being loaded or played, as last fetched.</summary>
    public LevelData? CurrentLevelData => _levelData;

    public bool IsCurrentWorld(string? name) => _hasWorld && _currentWorldName == name;

    protected override void OnCreated()
    {
        Hub.LoadLevel.Subscribe(_ => LoadLevel()).AddTo(this);
        Hub.ReloadLevel.Subscribe(_ => ReloadLevel()).AddTo(this);
        if (_loadingScreen is not null)
        {
            _loadingScreen.AReached.Subscribe(_ => OnLoadingScreenCovered()).AddTo(this);
            _loadingScreen.ForceB();
        }

        SceneManager.SceneLoaded += OnSceneLoaded;
        SceneManager.SceneUnloaded += OnSceneUnloaded;
    }

    protected override void OnStarted() => StartRoutine(InitialLoad());

    protected override void OnDestroyed()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        SceneManager.SceneUnloaded -= OnSceneUnloaded;
        _loadFailed.Dispose();
    }

    private IEnumerator InitialLoad()
    {
        yield return new WaitSeconds(InitialLoadDelay);
        if (FetchLevelData() is { } level)
        {
            Hub.LevelLoadingStarted.Fire(GatherLevelMetaData());
            GenerateWorld(level.SceneName);
        }
    }

    private void LoadLevel()
    {
        if (FetchLevelData() is not { } level)
        {
            return;
        }

        Hub.LevelLoadingStarted.Fire(GatherLevelMetaData());
        if (IsCurrentWorld(level.SceneName))
        {
            ChooseWorldLevel(isReload: false);
        }
        else
        {
            CoverView();
        }
    }

    private void ReloadLevel()
    {
        if (FetchLevelData() is null)
        {
            return;
        }

        Hub.LevelLoadingStarted.Fire(GatherLevelMetaData());
        CoverView();
    }

    private void CoverView()
    {
        if (_loadingScreen is null)
        {
            OnLoadingScreenCovered();
        }
        else
        {
            _loadingScreen.DoA();
        }
    }

    private void OnLoadingScreenCovered()
    {
        if (_levelData is null)
        {
            return;
        }

        if (_hasWorld && _currentWorldName is { } world && SceneManager.GetSceneByName(world) is { } scene)
        {
            // Pooled objects go back to their pools before their scene disappears.
            Hub.Cleanup.Fire();
            SceneManager.UnloadSceneAsync(scene);
        }
        else
        {
            _hasWorld = false;
            GenerateWorld(_levelData.SceneName);
        }
    }

    private void OnSceneUnloaded(Scene scene)
    {
        if (!_hasWorld || scene.Name != _currentWorldName)
        {
            return;
        }

        _hasWorld = false;
        if (_levelData is not null)
        {
            GenerateWorld(_levelData.SceneName);
        }
    }

    private void GenerateWorld(string? worldName)
    {
        Hub.WorldGenerationStarted.Fire();
        ApplyLevelLightingSettings();
        LoadError = null;
        if (string.IsNullOrEmpty(worldName))
        {
            ReportLoadFailure("The level names no world scene.");
            return;
        }

        SceneOperation operation;
        try
        {
            operation = SceneManager.LoadSceneAsync(worldName, LoadSceneMode.Additive);
        }
        catch (ArgumentException ex)
        {
            ReportLoadFailure($"The world scene '{worldName}' does not exist: {ex.Message}");
            return;
        }

        _loadingWorldName = operation.Info.Name;
        operation.Completed += op =>
        {
            if (op.Error is { } error)
            {
                ReportLoadFailure($"The world scene '{worldName}' failed to load: {error}");
            }
        };
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (_levelData is null || _loadingWorldName is null || scene.Name != _loadingWorldName)
        {
            return;
        }

        _loadingWorldName = null;
        _hasWorld = true;
        _currentWorldName = scene.Name;
        if (WorldLogic.Instance is not { IsDestroyed: false } world)
        {
            ReportLoadFailure($"The world scene '{scene.Name}' holds no world logic.");
            return;
        }

        world.Initialize(CompleteWorldGeneration);
    }

    private void CompleteWorldGeneration()
    {
        Hub.WorldGenerationCompleted.Fire();
        StartRoutine(ChooseWorldLevelNextFrame());
        if (_loadingScreen is not null && _loadingScreen.CurrentState == ABState.AState)
        {
            _loadingScreen.DoB();
        }
    }

    private IEnumerator ChooseWorldLevelNextFrame()
    {
        yield return null;
        ChooseWorldLevel(isReload: true);
    }

    private void ChooseWorldLevel(bool isReload)
    {
        if (_levelData is null || WorldLogic.Instance is not { IsDestroyed: false } world)
        {
            return;
        }

        int index = WorldLevelIndex(_levelData, world);
        try
        {
            world.ChooseLevel(index, isReload);
        }
        catch (Exception ex)
        {
            ReportLoadFailure($"Level {index + 1} of the world scene '{_levelData.SceneName}' could not be chosen", ex);
            return;
        }

        StartRoutine(CompleteLoadingNextFrame());
    }

    private IEnumerator CompleteLoadingNextFrame()
    {
        yield return null;
        var meta = GatherLevelMetaData();
        Log.Info($"[LevelSpawner] Level {meta.LocationLevelIndex + 1} of location {meta.LocationIndex + 1} is ready.", this);
        Hub.LevelLoadingCompleted.Fire(meta);
    }

    /// <summary>The 0-based index of the level in its world; a world level number outside the world is brought inside.</summary>
    private int WorldLevelIndex(LevelData level, WorldLogic world)
    {
        int index = level.WorldLevelNumber - 1;
        int last = world.Levels.Count - 1;
        int corrected = Math.Clamp(index, 0, Math.Max(last, 0));
        if (corrected != index)
        {
            Log.Warning($"[LevelSpawner] World level number {level.WorldLevelNumber} is not in '{level.SceneName}'; level {corrected + 1} is played.", this);
        }

        return corrected;
    }

    /// <summary>
    /// The level the saved indices point at, correcting them into the location order first: a location past the
    /// last becomes the last, a location without levels gives way to the next one that has levels, and a level
    /// index outside its location becomes the first level.
    /// </summary>
    private LevelData? FetchLevelData()
    {
        if (_locationOrderConfig is not { LocationsCount: > 0 } order)
        {
            ReportLoadFailure("No location order with locations is set; there is no level to load.");
            return null;
        }

        int location = Math.Clamp(PlayerProfile.ActualLocationIndex, 0, order.LocationsCount - 1);
        int start = location;
        while (order.GetLocation(location) is not { LevelsCount: > 0 })
        {
            location = (location + 1) % order.LocationsCount;
            if (location == start)
            {
                ReportLoadFailure("No location of the location order has levels; there is no level to load.");
                return null;
            }
        }

        int level = PlayerProfile.LocationLevelIndex;
        if (location != start)
        {
            level = 0;
        }

        var config = order.GetLocation(location)!;
        if (level < 0 || level > config.LevelsCount - 1)
        {
            level = 0;
        }

        if (location != PlayerProfile.ActualLocationIndex)
        {
            PlayerProfile.ActualLocationIndex = location;
        }

        if (level != PlayerProfile.LocationLevelIndex)
        {
            PlayerProfile.LocationLevelIndex = level;
        }

        _levelData = config.GetLevel(level);
        if (_levelData is null)
        {
            ReportLoadFailure($"Level {level + 1} of location {location + 1} is not set.");
        }

        return _levelData;
    }

    private LevelMetaData GatherLevelMetaData() => new()
    {
        LocationIndex = PlayerProfile.ActualLocationIndex,
        LocationName = $"Location_{PlayerProfile.VisualLocationIndex + 1}",
        LocationLevelIndex = PlayerProfile.LocationLevelIndex,
        VisualLevelIndex = PlayerProfile.VisualLevelIndex,
        Name = $"Level_{PlayerProfile.VisualLevelIndex + 1}",
        Reward = _levelData?.CompletionReward ?? 0,
        IsSpecial = _levelData?.IsSpecial ?? false,
    };

    private void ApplyLevelLightingSettings()
    {
        if (_levelData?.LightingConfig is not { } lighting)
        {
            return;
        }

        RenderSettings.Skybox = lighting.SkyBox;
        if (lighting.FogEnabled)
        {
            RenderSettings.FogColor = lighting.FogColor;
            RenderSettings.FogDensity = lighting.FogDensity;
            RenderSettings.FogStartDistance = lighting.FogStart;
            RenderSettings.FogEndDistance = lighting.FogEnd;
        }
    }

    private void ReportLoadFailure(string message, Exception? exception = null)
    {
        _loadingWorldName = null;
        if (exception is null)
        {
            Log.Error("[LevelSpawner] " + message, this);
        }
        else
        {
            Log.Exception("[LevelSpawner] " + message, exception, this);
            message = $"{message}: {exception.Message}";
        }

        LoadError = message;
        _loadFailed.OnNext(message);
    }
}
