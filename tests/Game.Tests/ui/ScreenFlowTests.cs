/*
 * Plays the town's first level through the real screen prefabs, with a scripted mouse as the only
 * player input. The constructor subscribes to hub events and the scene-load event, and the
 * handlers set the flags and counts that the test polls with StepUntil. The profile, pooler,
 * progress handler and level spawner are made before the screens, and the test then follows start
 * cover, lobby, level, win and reload in that order. Dispose takes the handlers off again.
 */
using System.Numerics;
using Data;
using Data.Hands;
using Data.Levels;
using Data.RateUs;
using Engine;
using Engine.Data;
using Engine.Input;
using Engine.Platform;
using Engine.Testing;
using Engine.Ui;
using Envirnoment;
using Game.Tests.levels.worlds;
using Levels;
using Profile;
using R3;
using SignalsFramework;
using UI.Screens;

namespace Game.Tests.Ui;

/// <summary>The first level of the town played through the screens, from the start cover to the win screen's request, and reloaded through the transition cover.</summary>
public sealed class ScreenFlowTests : GameTest
{
    /// <summary>
    /// Shared by each spawner that GiveSpawnersEnemies finds, so every scene load gets the same
    /// single enemy template.
    /// </summary>
    private readonly DynamicEnemyConfig _enemies;
    private readonly List<IDisposable> _subscriptions = new();
    private readonly List<RateUsRequest> _rateUs = new();
    private bool _generated;
    private bool _started;
    /// <summary>
    /// Counts finished loads, not started ones: 1 after the opening load, 2 once the reload has
    /// ended.
    /// </summary>
    private int _loads;

    public ScreenFlowTests()
    {
        Screen.SetSize(1080, 1920);
        var template = new SceneObject("Falling Enemy");
        template.AddComponent<FallingEnemy>();
        var hand = new HandConfig().Set("_id", "StandInHand");
        _enemies = new DynamicEnemyConfig().Set("_enemies", new List<DynamicEnemyData> { new() { Hand = hand, EnemyTemplate = template } });
        // Attached before the test body makes the LevelSpawner, so the first scene's spawners get
        // their config as well.
        SceneManager.SceneLoaded += GiveSpawnersEnemies;
        _subscriptions.Add(Hub.WorldGenerationCompleted.Subscribe(_ => _generated = true));
        _subscriptions.Add(Hub.LevelStarted.Subscribe(_ => _started = true));
        _subscriptions.Add(Hub.ShowRateUs.Subscribe(r => _rateUs.Add(r)));
        _subscriptions.Add(Hub.LevelLoadingCompleted.Subscribe(_ => _loads++));
    }

    protected override void Dispose(bool disposing)
    {
        // The event is reached through the type and not through this instance, so a handler left
        // on it could still be called after the test has ended.
        SceneManager.SceneLoaded -= GiveSpawnersEnemies;
        _subscriptions.ForEach(s => s.Dispose());
        base.Dispose(disposing);
    }

    private static T Spawn<T>(string prefab) where T : Component =>
        SceneObject.Instantiate(AssetDatabase.Load<Prefab>("prefabs/ui/screens/" + prefab + ".prefab.json").Root).GetComponent<T>()!;

    [Fact]
    public void The_cover_lifts_on_the_lobby_whose_play_button_starts_the_level_and_the_win_screen_follows_the_win()
    {
        // Zero in all three indices starts from the first level; the lobby caption is the visual
        // index plus one, hence "LEVEL 1" below.
        PlayerProfile.ActualLocationIndex = 0;
        PlayerProfile.LocationLevelIndex = 0;
        PlayerProfile.VisualLevelIndex = 0;
        var order = AssetDatabase.Load<LocationOrderConfig>("configs/levels/LocationOrderConfig.asset.json");
        new SceneObject("Player").AddComponent<RidingPlayer>();
        new SceneObject("Pooler").AddComponent<Pooling.GenericPooler>();
        Designer.Make<LevelProgressHandler>("progress", ("_locationOrderConfig", order));
        // The Cover child is kept, not the screen's root, because its fader goes to the
        // LevelSpawner and its active state shows whether a reload is covered.
        var transition = Spawn<RectTransform>("TransitionScreen").SceneObject.Transform.Find("Cover")!.SceneObject;
        Designer.Make<LevelSpawner>("spawner", ("_locationOrderConfig", order),
            ("_loadingScreen", transition.GetComponent<Tweening.ABCanvasFader>()));
        var cover = Spawn<StartLoadingScreen>("StartLoadingScreen");
        var lobby = Spawn<LobbyScreen>("LobbyScreen");
        var hud = Spawn<GameScreen>("GameScreen");
        var win = Spawn<WinScreen>("WinScreen");
        var input = new ScriptedInput();
        var play = lobby.Transform.Find("Root/Safe Area/Bottom/Play")!.SceneObject.GetComponent<Button>()!;

        StepUntil(() => _generated, TimeSpan.FromSeconds(5));
        Assert.True(cover.IsCovering);
        StepUntil(() => lobby.IsShown, TimeSpan.FromSeconds(1));
        // The lobby has to appear underneath while the cover is still up, so the player does not
        // see it arrive.
        Assert.True(cover.IsCovering);
        Assert.Equal("LEVEL 1", lobby.Transform.Find("Root/Safe Area/Level/Caption")!.SceneObject.GetComponent<Label>()!.Text);

        // The cover takes presses while it is up; once gone, the play button is pressed as a player would.
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)play.Transform).GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their midpoint is the button's centre,
        // wherever the prefab's layout puts it.
        var centre = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        Assert.NotSame(play.SceneObject, UiSystem.Current.Raycast(centre)?.SceneObject);
        StepUntil(() => !cover.IsCovering, TimeSpan.FromSeconds(3));
        // IsCovering turns false before the cover object has to be inactive, so another second
        // passes before the press.
        StepSeconds(1.0);
        input.MouseDown(centre);
        Step();
        input.MouseUp();
        Step();
        Assert.False(lobby.IsShown);

        StepUntil(() => _started, TimeSpan.FromSeconds(10));
        Assert.True(hud.IsShown);
        // With no stages the win screen can open and close within one step, so waiting on IsShown
        // alone could miss it; the recorded request ends the wait too.
        StepUntil(() => win.IsShown || _rateUs.Count > 0, TimeSpan.FromSeconds(40));
        Assert.False(hud.IsShown);

        // The prefab's stage list is empty until the stages are put in: the screen ends at once with its request.
        Assert.Equal(new RateUsRequest(true, false, false), Assert.Single(_rateUs));
        Assert.False(win.IsShown);

        // A reload goes through the transition cover and ends on the lobby again.
        Hub.ReloadLevel.Fire();
        // The cover must be seen up first, or the later wait for it to be inactive could pass
        // before it had ever appeared.
        StepUntil(() => transition.ActiveInHierarchy, TimeSpan.FromSeconds(1));
        StepUntil(() => _loads == 2, TimeSpan.FromSeconds(5));
        Assert.True(lobby.IsShown);
        StepUntil(() => !transition.ActiveInHierarchy, TimeSpan.FromSeconds(3));
        Assert.False(cover.IsCovering);
        Assert.DoesNotContain(Logged, l => l.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Runs on each scene load, the reload included. Inactive spawners are searched too, so one
    /// that is switched on later in the level already has its config.
    /// </summary>
    private void GiveSpawnersEnemies(Scene scene, LoadSceneMode mode)
    {
        foreach (var spawner in SceneObject.FindAll<DynamicEnemySpawner>(includeInactive: true))
        {
            spawner.Set("_dynamicEnemyConfig", _enemies);
        }
    }
}
