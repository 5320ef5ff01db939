/*
 * Checks in which order and in which frames a LevelSpawner loads worlds and levels, and how it
 * handles bad indices and worlds that fail. The constructor writes small scene files, puts them on
 * the build list and subscribes to the Hub and SceneManager events. These recorders, the
 * LoggingLevel components and the StubScreen write to one static list, LoadingFixtures.Log. A test
 * makes the spawner, steps frames and compares the log. For a later load it first remembers the
 * log's length and looks only at the entries from there on.
 */
using Data;
using Data.Levels;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Levels;
using Profile;
using R3;
using SignalsFramework;

namespace Game.Tests.levels;

public sealed class LevelSpawnerTests : GameTest
{
    /// <summary>
    /// Made in the constructor, because each spawner gets it as its loading screen; its "screen to
    /// A" and "screen to B" entries show when the spawner uses it.
    /// </summary>
    private readonly StubScreen _screen;
    private readonly List<IDisposable> _subscriptions = [];

    public LevelSpawnerTests()
    {
        // The log is static and still holds the entries of the test that ran before.
        LoadingFixtures.Log.Clear();
        var assets = UseTempAssets();
        assets.Write("scenes/WorldA.scene.json", LoadingFixtures.WorldScene("A", 2));
        assets.Write("scenes/WorldB.scene.json", LoadingFixtures.WorldScene("B", 1));
        // Loads like a good world; its level throws only when it takes the player, so the failure
        // comes after world generation.
        assets.Write("scenes/Failing.scene.json", LoadingFixtures.WorldScene("F", 1, failingLevel: 1));
        // A scene that is on the build list but names a component type that does not exist, so the
        // failure happens while the scene loads.
        assets.Write("scenes/Broken.scene.json", """{"version": 1, "objects": [{"name": "x", "components": [{"$type": "NoSuchType"}]}]}""");
        SceneManager.SetBuildList(
        [
            new SceneInfo("WorldA", "scenes/WorldA.scene.json", 2),
            new SceneInfo("WorldB", "scenes/WorldB.scene.json", 3),
            new SceneInfo("Broken", "scenes/Broken.scene.json", 4),
            new SceneInfo("Failing", "scenes/Failing.scene.json", 5),
        ]);
        _screen = new SceneObject("loading screen").AddComponent<StubScreen>();
        // Recording starts before a test makes its spawner, so the first load is logged from its
        // first signal.
        Record(Hub.LevelLoadingStarted, m => $"loading started {m.Name}");
        Record(Hub.Cleanup, _ => "cleanup");
        Record(Hub.WorldGenerationStarted, _ => "generation started");
        Record(Hub.WorldGenerationCompleted, _ => "generation completed");
        Record(Hub.LevelLoadingCompleted, m => $"loading completed {m.Name}");
        SceneManager.SceneLoaded += OnLoaded;
        SceneManager.SceneUnloaded += OnUnloaded;
    }

    /// <summary>Location 0: A.1, A.2; location 1: B.1; location 2: the broken, the missing and the failing worlds.</summary>
    private static LocationOrderConfig Order() => LoadingFixtures.Order(
        LoadingFixtures.Location(LoadingFixtures.Level("WorldA", 1), LoadingFixtures.Level("WorldA", 2)),
        LoadingFixtures.Location(LoadingFixtures.Level("WorldB", 1)),
        LoadingFixtures.Location(LoadingFixtures.Level("Broken", 1), LoadingFixtures.Level("NoSuchWorld", 1), LoadingFixtures.Level("Failing", 1)));

    /// <summary>
    /// The spawner loads by itself about half a second after it is made. Profile indices meant for
    /// the first load have to be set before the frames are stepped.
    /// </summary>
    private LevelSpawner MakeSpawner(LocationOrderConfig? order = null)
        => Designer.Make<LevelSpawner>("spawner", ("_locationOrderConfig", order ?? Order()), ("_loadingScreen", _screen));

    private static List<string> Whats(int from = 0) => LoadingFixtures.Log.Skip(from).Select(e => e.What).ToList();

    /// <summary>
    /// Takes the last matching entry, because a second load can log the same text again: "choose
    /// A.1 reload=True" appears in the first load and in a reload. It throws when there is no
    /// match.
    /// </summary>
    private static int FrameOf(string what) => LoadingFixtures.Log.Last(e => e.What == what).Frame;

    /// <summary>
    /// Steps 0.45 seconds, in which nothing may be logged, then goes on until the first load is
    /// complete. It needs an empty log, so it can be called only once per test and before anything
    /// else is loaded.
    /// </summary>
    private static void LoadFirst()
    {
        StepSeconds(0.45, 0.05f);
        Assert.Empty(LoadingFixtures.Log);
        StepUntilLogged("loading completed");
    }

    /// <summary>Steps frames until an entry starting with <paramref name="what"/> is logged (at most two seconds' worth).</summary>
    private static void StepUntilLogged(string what, int from = 0)
    {
        // Running out of steps is not reported here; the caller's assertion on the log then fails.
        // Entries before the given position are skipped, as the first load has already logged a
        // "loading completed".
        for (int i = 0; i < 120 && !LoadingFixtures.Log.Skip(from).Any(e => e.What.StartsWith(what, StringComparison.Ordinal)); i++)
        {
            Step();
        }
    }

    [Fact]
    public void The_first_load_comes_after_half_a_second_without_the_loading_screen_and_each_step_one_frame_apart()
    {
        MakeSpawner();
        LoadFirst();
        // The absence of "screen to A" and "screen to B" in the exact list shows that the loading
        // screen is left alone.
        Assert.Equal(
            ["loading started Level_1", "generation started", "loaded WorldA", "init A.1", "init A.2", "generation completed", "choose A.1 reload=True", "loading completed Level_1"],
            Whats());
        Assert.Equal(FrameOf("generation completed") + 1, FrameOf("choose A.1 reload=True"));
        Assert.Equal(FrameOf("choose A.1 reload=True") + 1, FrameOf("loading completed Level_1"));
        Assert.True(WorldLogic.IsWorldLoaded);
    }

    /// <summary>
    /// Each row gives the way, the location and level to load, and the exact log. Only the next
    /// level in the same world avoids the screen, the cleanup and the unloading. A reload takes the
    /// long way even for the level that is already loaded. The name is Level_2 in all rows because
    /// the visual index is 1.
    /// </summary>
    public static TheoryData<string, int, int, string[]> Ways => new()
    {
        {
            "next level, same world", 0, 1,
            ["loading started Level_2", "choose A.2 reload=False", "loading completed Level_2"]
        },
        {
            "reload, same world", 0, 0,
            ["loading started Level_2", "screen to A", "cleanup", "unloaded WorldA", "generation started", "loaded WorldA", "init A.1", "init A.2", "generation completed", "screen to B", "choose A.1 reload=True", "loading completed Level_2"]
        },
        {
            "next level, another world", 1, 0,
            ["loading started Level_2", "screen to A", "cleanup", "unloaded WorldA", "generation started", "loaded WorldB", "init B.1", "generation completed", "screen to B", "choose B.1 reload=True", "loading completed Level_2"]
        },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Loading_after_the_first_level_follows_the_order_of_its_way(string way, int location, int level, string[] expected)
    {
        MakeSpawner();
        LoadFirst();
        // Set here, after the first load, so that the expected lists hold only the second one. The
        // indices change after it too, or the first load would already use them.
        int from = LoadingFixtures.Log.Count;
        PlayerProfile.ActualLocationIndex = location;
        PlayerProfile.LocationLevelIndex = level;
        PlayerProfile.VisualLevelIndex = 1;

        // The text of the row also selects the signal: rows starting with "reload" fire
        // ReloadLevel, the others LoadLevel.
        if (way.StartsWith("reload", StringComparison.Ordinal))
        {
            Hub.ReloadLevel.Fire();
        }
        else
        {
            Hub.LoadLevel.Fire();
        }

        StepUntilLogged("loading completed", from);
        // One more frame, so that an entry logged too late or twice would show up in the
        // comparison.
        Step();

        Assert.Equal(expected, Whats(from));
        // The entry before the last is the "choose" entry in each row; completion has to follow
        // exactly one frame after it.
        var chosen = expected[^2];
        Assert.Equal(FrameOf(chosen) + 1, FrameOf(expected[^1]));
        if (way.StartsWith("next level, same", StringComparison.Ordinal))
        {
            // Without a world to load there is nothing to wait for: the level is chosen in the
            // very frame in which loading starts.
            Assert.Equal(FrameOf(expected[0]), FrameOf(chosen));
        }
    }

    public static TheoryData<int, int, bool, int, int> SavedIndices => new()
    {
        { 0, 1, false, 0, 1 },  // in range: kept
        { 7, 0, false, 2, 0 },  // past the last location: the last
        { -3, 1, false, 0, 1 }, // a negative location: the first
        { 0, 5, false, 0, 0 },  // past the location's last level: its first
        { 1, -2, false, 1, 0 }, // a negative level: the first
        { 1, 1, true, 2, 0 },   // a location without levels: the first level of the next one with levels
    };

    [Theory]
    [MemberData(nameof(SavedIndices))]
    public void Saved_indices_out_of_range_are_corrected_and_saved(int location, int level, bool emptySecondLocation, int expectedLocation, int expectedLevel)
    {
        // Only the row about a location without levels needs its own order. There (1, 1) points
        // into the empty location and ends at (2, 0), the level in WorldB.
        var order = emptySecondLocation
            ? LoadingFixtures.Order(
                LoadingFixtures.Location(LoadingFixtures.Level("WorldA", 1)),
                LoadingFixtures.Location(),
                LoadingFixtures.Location(LoadingFixtures.Level("WorldB", 1)))
            : Order();
        PlayerProfile.Data.ActualLocationIndex = location;
        PlayerProfile.Data.LocationLevelIndex = level;
        var spawner = MakeSpawner(order);
        StepUntilLogged("loading started");
        Step(3);
        // The row (7, 0) is corrected to (2, 0), which is the Broken world, so its load error is
        // expected here. The correction itself is still checked.
        Logged.RemoveAll(e => e.Level == LogLevel.Error && e.Message.Contains("Broken", StringComparison.Ordinal));

        Assert.Equal(expectedLocation, PlayerProfile.ActualLocationIndex);
        Assert.Equal(expectedLevel, PlayerProfile.LocationLevelIndex);
        // Compares references: the spawner has to hold the very LevelData object of the order.
        Assert.Same(order.GetLocation(expectedLocation).GetLevel(expectedLevel), spawner.CurrentLevelData);
    }

    [Fact]
    public void A_world_level_number_outside_the_world_plays_the_nearest_level()
    {
        // World level numbers are 1-based. In a world of two levels, 0 is played as A.1 and 9 as
        // A.2.
        var order = LoadingFixtures.Order(LoadingFixtures.Location(LoadingFixtures.Level("WorldA", 0), LoadingFixtures.Level("WorldA", 9)));
        MakeSpawner(order);
        LoadFirst();
        Assert.Contains("choose A.1 reload=True", Whats());

        PlayerProfile.LocationLevelIndex = 1;
        Hub.LoadLevel.Fire();
        // Two frames are enough, because the second level is in the same world: it is chosen in
        // one frame and completed in the next.
        Step(2);
        // The visual index was not changed, so the name stays Level_1 although the second level is
        // played.
        Assert.Equal("loading completed Level_1", Whats()[^1]);
        Assert.Contains("choose A.2 reload=False", Whats());
        // One warning for each of the two loads.
        Assert.Equal(2, Logged.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("World level number", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0, "Broken", "failed to load")]
    [InlineData(1, "NoSuchWorld", "does not exist")]
    [InlineData(2, "Failing", "cannot take the player")]
    public void A_world_that_cannot_load_is_an_error_for_the_log_and_the_loading_screen(int level, string scene, string reason)
    {
        // Set before the spawner exists, so that its very first load is the one that fails.
        PlayerProfile.ActualLocationIndex = 2;
        PlayerProfile.LocationLevelIndex = level;
        var spawner = MakeSpawner();
        var reported = new List<string>();
        // The first load starts only after half a second of stepping, so a subscription made right
        // after the spawner misses no report.
        _subscriptions.Add(spawner.LoadFailed.Subscribe(reported.Add));

        StepSeconds(2, 0.05f);
        Logged.RemoveAll(e => e.Level == LogLevel.Error && e.Message.Contains(scene, StringComparison.Ordinal));

        Assert.Single(reported);
        Assert.Contains(scene, reported[0], StringComparison.Ordinal);
        // The three reasons belong to three points of failure: a scene that cannot be read, a name
        // missing from the build list, and a level that throws in SetupPlayer. In the last case
        // the text comes from the exception of LoggingLevel.
        Assert.Contains(reason, reported[0], StringComparison.Ordinal);
        Assert.Equal(reported[0], spawner.LoadError);
        Assert.DoesNotContain(LoadingFixtures.Log, e => e.What.StartsWith("loading completed", StringComparison.Ordinal));

        // Nothing hangs: a later load of a good level goes through.
        PlayerProfile.ActualLocationIndex = 0;
        PlayerProfile.LocationLevelIndex = 0;
        int from = LoadingFixtures.Log.Count;
        Hub.LoadLevel.Fire();
        StepUntilLogged("loading completed", from);
        Assert.Equal("loading completed Level_1", Whats()[^1]);
        // A load that succeeds clears the error kept from the failed one.
        Assert.Null(spawner.LoadError);
    }

    [Fact]
    public void Lighting_replaces_the_skybox_always_and_the_fog_only_when_it_is_on()
    {
        var sky = new Material();
        var foggy = new LightingConfig().Set("_skybox", sky).Set("_fogEnabled", true).Set("_fogColor", new Color(0.2f, 0.3f, 0.4f, 1f))
            .Set("_fogDensity", 0.03f).Set("_fogStart", 5f).Set("_fogEnd", 60f);
        // Has no skybox, and its fog color and end differ from the first lighting although its fog
        // is off. If they were applied by mistake, the checks at the end would notice.
        var clear = new LightingConfig().Set("_fogEnabled", false).Set("_fogColor", new Color(1f, 0f, 0f, 1f)).Set("_fogEnd", 999f);
        var order = LoadingFixtures.Order(
            LoadingFixtures.Location(LoadingFixtures.Level("WorldA", 1, lighting: foggy)),
            LoadingFixtures.Location(LoadingFixtures.Level("WorldB", 1, lighting: clear)));
        MakeSpawner(order);
        LoadFirst();
        Assert.Same(sky, RenderSettings.Skybox);

        PlayerProfile.ActualLocationIndex = 1;
        int from = LoadingFixtures.Log.Count;
        Hub.LoadLevel.Fire();
        StepUntilLogged("loading completed", from);

        // The missing skybox replaces the earlier one with null, while the fog values are still
        // those of the first location.
        Assert.Null(RenderSettings.Skybox);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), RenderSettings.FogColor);
        Assert.Equal(0.03f, RenderSettings.FogDensity);
        Assert.Equal(5f, RenderSettings.FogStartDistance);
        Assert.Equal(60f, RenderSettings.FogEndDistance);
    }

    protected override void Dispose(bool disposing)
    {
        // These events are static; handlers left on them would log the scenes of later tests as
        // well.
        SceneManager.SceneLoaded -= OnLoaded;
        SceneManager.SceneUnloaded -= OnUnloaded;
        _subscriptions.ForEach(s => s.Dispose());
        base.Dispose(disposing);
    }

    private static void OnLoaded(Scene scene, LoadSceneMode mode) => LoadingFixtures.Note($"loaded {scene.Name}");

    private static void OnUnloaded(Scene scene) => LoadingFixtures.Note($"unloaded {scene.Name}");

    /// <summary>
    /// The text is made when the signal fires, and Note adds the frame of that moment.
    /// </summary>
    private void Record<T>(HubSubject<T> subject, Func<T, string> what) => _subscriptions.Add(subject.Subscribe(v => LoadingFixtures.Note(what(v))));
}
