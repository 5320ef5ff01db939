using Autoplay;
using Data;
using Data.Levels;
using Engine;
using Engine.Data;
using Engine.Testing;
using Game.Tests.player;
using Player;
using Profile;
using R3;
using UI.Screens;
using UI.Screens.Stages;

namespace Game.Tests.e2e;

/// <summary>
/// The game played from its first scene by the autoplay driver, which only feeds pointers: a whole level won and
/// paid, saved and followed by the next one; and a level lost on purpose, the revive refused and the level reloaded.
/// The hub is heard from before the scene's own listeners subscribe (the world is booted again after the recorder
/// subscribed), so the events are recorded in the order they are published.
/// </summary>
public sealed class AutoplayTests : MainSceneTest
{
    private readonly List<string> _events = new();
    private readonly List<LevelMetaData> _ready = new();
    private readonly List<IDisposable> _subscriptions = new();
    private long _currencyAtFinish = -1;
    private long _currencyAtWin = -1;

    public AutoplayTests()
    {
        Record(Hub.LevelLoadingStarted);
        Record(Hub.WorldGenerationCompleted);
        Record(Hub.LevelLoadingCompleted);
        Record(Hub.RequestLevelStart);
        Record(Hub.LevelStartReached);
        Record(Hub.LevelStarted);
        Record(Hub.EnemyDied);
        Record(Hub.EnemyAttack);
        Record(Hub.PlayerFinished);
        Record(Hub.LevelComplete);
        Record(Hub.PlayerDied);
        Record(Hub.RevivePlayer);
        Record(Hub.PlayerRevivalRejected);
        Record(Hub.LevelFailed);
        Record(Hub.ShowRateUs);
        Record(Hub.LoadLevel);
        Record(Hub.ReloadLevel);
        _subscriptions.Add(Hub.LevelLoadingCompleted.Subscribe(_ready.Add));
        _subscriptions.Add(Hub.PlayerFinished.Subscribe(_ => _currencyAtFinish = PlayerProfile.SoftCurrency));
        _subscriptions.Add(Hub.LevelComplete.Subscribe(_ => _currencyAtWin = PlayerProfile.SoftCurrency));
        Reboot();
        StartPublisherLayer();
    }

    protected override void Dispose(bool disposing)
    {
        _subscriptions.ForEach(s => s.Dispose());
        base.Dispose(disposing);
    }

    [Fact]
    public void The_driver_wins_the_first_level_whose_reward_is_saved_and_the_next_level_loads()
    {
        AutoplayDriver.Start();
        StepUntil(() => _ready.Count >= 2, TimeSpan.FromSeconds(90));

        Assert.Equal(
            [
                "LevelLoadingStarted", "WorldGenerationCompleted", "LevelLoadingCompleted",
                "RequestLevelStart", "LevelStartReached", "LevelStarted", "EnemyDied",
                "PlayerFinished", "LevelComplete", "ShowRateUs", "LoadLevel", "LevelLoadingStarted", "LevelLoadingCompleted",
            ],
            _events);

        // The win paid the level's reward into the profile, and the file on disk holds it with the next level.
        long reward = _ready[0].Reward;
        Assert.True(reward > 0);
        Assert.Equal(_currencyAtFinish + reward, _currencyAtWin);
        PlayerProfile.FlushSaves();
        var saved = PlayerDataFile.ReadFile(PlayerProfile.FullPath);
        Assert.Equal(_currencyAtWin, saved.SoftCurrency);
        Assert.Equal((1, 1), (saved.VisualLevelIndex, saved.LocationLevelIndex));

        Assert.Equal((0, 1), (_ready[1].LocationIndex, _ready[1].LocationLevelIndex));
        Assert.Contains(Logged, e => e.Message == "[LevelSpawner] Level 2 of location 1 is ready.");

        // And the driver goes on to play it.
        StepUntil(() => _events.Count(e => e == "LevelStarted") == 2, TimeSpan.FromSeconds(30));
    }

    [Fact]
    public void After_the_try_hand_of_a_first_feature_the_lobby_comes_back_and_the_third_level_is_played()
    {
        // The second win completes the first feature, whose stage offers only "try hand": the lobby that follows
        // opens the hand lab, which the game does not have yet, and must come back for PLAY.
        AutoplayDriver.Start();
        StepUntil(() => _events.Count(e => e == "LevelStarted") == 3, TimeSpan.FromSeconds(120));

        Assert.Contains(Logged, e => e.Message == "[Autoplay] Presses 'Try Hand' on UnlockFeatureStage.");
        Assert.Equal([0, 1, 2], _ready.Select(r => r.VisualLevelIndex));
    }

    [Fact]
    public void On_a_passive_level_spiders_still_drop_in_without_shooting_and_the_driver_wins_it()
    {
        // Every spawner of the first world draws the spider, which waits out of sight until it is let in.
        var config = AssetDatabase.Load<DynamicEnemyConfig>("configs/levels/DynamicEnemyConfig.asset.json");
        var spider = config.Enemies.Single(e => e.EnemyTemplate?.Name == "Spider");
        try
        {
            config.Set("_enemies", new List<DynamicEnemyData> { spider });
            var health = new List<float>();
            _subscriptions.Add(Hub.LevelStarted.Subscribe(_ => health.Add(PlayerController.Instance!.CurrentHealth)));
            AutoplayDriver.Start();
            StepUntil(() => _events.Contains("LevelComplete"), TimeSpan.FromSeconds(90));

            Assert.Contains("EnemyDied", _events);
            Assert.Equal(health[0], PlayerController.Instance!.CurrentHealth);
        }
        finally
        {
            AssetDatabase.ClearCache();
        }
    }

    [Fact]
    public void Holding_fire_lets_the_enemies_kill_the_player_and_the_refused_revive_reloads_the_level()
    {
        // The third level is the first whose enemies fight back.
        PlayerProfile.VisualLevelIndex = 2;
        PlayerProfile.LocationLevelIndex = 2;
        var driver = AutoplayDriver.Start(letEnemiesWin: true);
        var fail = SceneObject.FindFirst<FailScreen>()!;
        bool failShown = false;
        string? refusedOn = null;
        StepUntil(() =>
        {
            if (fail.IsShown)
            {
                failShown = true;
                refusedOn ??= fail.GetComponentInChildren<ScreenStagesPlayer>(includeInactive: true)!.CurrentStage?.GetType().Name;
            }

            return _ready.Count >= 2;
        }, TimeSpan.FromSeconds(90));

        Assert.True(failShown);
        Assert.Equal(nameof(ReviveStage), refusedOn);
        var fromStart = _events.SkipWhile(e => e != "LevelStarted").ToList();
        Assert.Equal(
            [
                "LevelStarted", "EnemyAttack", "PlayerDied", "PlayerRevivalRejected", "LevelFailed",
                "ReloadLevel", "LevelLoadingStarted", "WorldGenerationCompleted", "LevelLoadingCompleted",
            ],
            fromStart.Distinct().ToList());
        Assert.DoesNotContain("RevivePlayer", _events);
        Assert.Contains(Logged, e => e.Message == "[Autoplay] Presses 'No Thanks' on ReviveStage.");

        // The same level is ready again, with the player alive, and nothing was paid or moved on.
        Assert.Equal(_ready[0].LocationLevelIndex, _ready[1].LocationLevelIndex);
        Assert.Equal(2, _ready[1].VisualLevelIndex);
        Assert.Equal(2, Logged.Count(e => e.Message == "[LevelSpawner] Level 3 of location 1 is ready."));
        StepUntil(() => _events.Count(e => e == "LevelStarted") == 2, TimeSpan.FromSeconds(30));
        Assert.True(PlayerController.Instance!.IsAlive);
        Assert.Equal(0, PlayerProfile.SoftCurrency);
        Assert.True(driver.LetEnemiesWin);
    }

    private void Record<T>(HubSubject<T> subject) => _subscriptions.Add(subject.Subscribe(_ =>
    {
        // Runs of the same event (every enemy's death) count once.
        if (_events.Count == 0 || _events[^1] != subject.Name)
        {
            _events.Add(subject.Name);
        }
    }));
}
