/*
 * Initialises a scene's levels in list order and then tracks which one holds the player.
 * Initialize starts a routine that raises the static loaded flag and calls back; ChooseLevel moves
 * the player between levels.
 */
using System.Collections;
using Data;
using Engine;

namespace Levels;

/// <summary>Stand-in until the world logic lands.</summary>
public sealed class WorldLogic : Behaviour
{
    private static readonly SceneInstance<WorldLogic> s_instance = new();

    [Serialized] private List<LevelLogic> _levels = [];

    public static WorldLogic? Instance => s_instance.Value;

    public static bool IsWorldLoaded { get; private set; }

    public LevelLogic? CurrentLevel { get; private set; }

    public int LevelsCount => _levels.Count;

    public void Initialize(Action? callback)
    {
        // Once the world is loaded, the callback is dropped without being invoked.
        if (!IsWorldLoaded)
        {
            StartRoutine(InitializeRoutine(callback));
        }
    }

    public void ChooseLevel(int index, bool isReload)
    {
        // The previous level releases the player before the next sets it up; the first choice has
        // none to release.
        CurrentLevel?.ReleasePlayer();
        CurrentLevel = _levels[index];
        CurrentLevel.SetupPlayer(isReload);
    }

    [RunOnLoad(LoadStage.BeforeFirstScene)]
    internal static void ResetFlags() => IsWorldLoaded = false;

    protected override void OnCreated() => s_instance.Claim(this);

    protected override void OnDestroyed()
    {
        IsWorldLoaded = false;
        CurrentLevel?.ReleasePlayer();
    }

    private IEnumerator InitializeRoutine(Action? callback)
    {
        foreach (var level in _levels)
        {
            yield return level.Initialize();
            yield return null;
        }

        // Raised before the callback, which therefore already sees a loaded world.
        IsWorldLoaded = true;
        callback?.Invoke();
    }
}
