using Autoplay;
using Data;
using Data.Levels;
using Engine;
using Engine.Data;
using Game.Tests.player;
using Levels;
using Levels.Special;
using Player;
using Profile;
using R3;
using Settings;

namespace Game.Tests.e2e;

/// <summary>
/// A world's boss level played from the first scene by the autoplay driver: the special-level offer accepted, the
/// wave, the bombardment and the last wave fought, the level won once, the world's end announced and the first level
/// of the next world loaded.
/// </summary>
public sealed class BossLevelTests : MainSceneTest
{
    private readonly List<string> _events = new();
    private readonly List<LevelMetaData> _ready = new();
    private readonly List<string> _shares = new();
    private readonly List<string> _worlds = new();
    private readonly List<IDisposable> _subscriptions = new();

    public BossLevelTests()
    {
        Record(Hub.LevelLoadingCompleted);
        Record(Hub.OfferSpecialLevelPlay);
        Record(Hub.SpecialLevelOfferDecided);
        Record(Hub.LevelStarted);
        Record(Hub.LevelStageStarted);
        Record(Hub.BossArrived);
        Record(Hub.EnemyAttack);
        Record(Hub.PlayerDied);
        Record(Hub.PlayerFinished);
        Record(Hub.LevelComplete);
        Record(Hub.PlayFinishAnimation);
        Record(Hub.LoadLevel);
        _subscriptions.Add(Hub.LevelLoadingCompleted.Subscribe(meta =>
        {
            _ready.Add(meta);
            _worlds.Add(WorldLogic.Instance?.SceneObject.Scene?.Name ?? "");
        }));
        _subscriptions.Add(Hub.AddLevelProgress.Subscribe(share =>
        {
            var stage = (WorldLogic.Instance?.CurrentLevel as SpecialLevelLogic)?.CurrentStage;
            _shares.Add($"{stage?.SceneObject.Name} {share:0.###}");
        }));
        Reboot();
    }

    protected override void Dispose(bool disposing)
    {
        _subscriptions.ForEach(s => s.Dispose());
        base.Dispose(disposing);
    }

    [Theory]
    // The Town's offer is paid with a Skipit; the Harbour's with a rewarded video the driver watches to its end.
    [InlineData("Town", 0, 1, 1)]
    [InlineData("Harbour", 2, 0, 0)]
    public void The_driver_wins_a_worlds_boss_level_stage_by_stage_and_the_next_world_loads(string world, int location, int next, int skipits)
    {
        // A save at the world's last level, its boss level.
        var order = AssetDatabase.Load<LocationOrderConfig>("configs/levels/LocationOrderConfig.asset.json");
        int levels = order.GetLocation(location).LevelsCount;
        PlayerProfile.ActualLocationIndex = location;
        PlayerProfile.VisualLocationIndex = location;
        PlayerProfile.VisualLevelIndex = Enumerable.Range(0, location).Sum(l => order.GetLocation(l).LevelsCount) + levels - 1;
        PlayerProfile.LocationLevelIndex = levels - 1;
        PlayerProfile.Skipits = skipits;
        if (skipits == 0)
        {
            StartPublisherLayer();
        }

        AutoplayDriver.Start(acceptSpecialLevels: true);
        StepUntil(() => _ready.Count >= 2, TimeSpan.FromSeconds(240));

        Assert.True(_ready[0].IsSpecial);
        Assert.Contains(Logged, e => e.Message == $"[LevelSpawner] Level {levels} of location {location + 1} is ready.");
        Assert.Equal(
            [
                "LevelLoadingCompleted", "OfferSpecialLevelPlay", "SpecialLevelOfferDecided", "LevelStarted",
                "LevelStageStarted", "BossArrived", "PlayerFinished", "LevelComplete", "PlayFinishAnimation", "LoadLevel",
                "LevelLoadingCompleted",
            ],
            _events);
        Assert.Equal(["Stage 1 Wave 0.333", "Stage 2 Bombardment 0.333", "Stage 3 Wave 0.333"], _shares);
        Assert.True(PlayerController.Instance!.IsAlive);
        Assert.Equal((next, 0), (_ready[1].LocationIndex, _ready[1].LocationLevelIndex));
        Assert.Contains(Logged, e => e.Message == $"[LevelSpawner] Level 1 of location {next + 1} is ready.");
        Assert.Equal([world, next == 0 ? "Town" : "Canyon"], _worlds);

        // The player, stood at the boss level's point off its route, rides the next world's first level from stop
        // to stop again.
        int stops = 0;
        using var rides = Hub.LevelStageStarted.Subscribe(_ => stops++);
        StepUntil(() => stops >= 2, TimeSpan.FromSeconds(60));
    }

    [Fact]
    public void In_slow_frames_the_driver_waits_for_the_offers_video_and_takes_the_special_level()
    {
        // The Town's third level offered with no Skipit: the driver taps the video button. At four frames a second
        // the video's overlay opens a couple of frames after the tap (two of them are the driver's tap interval),
        // and the offer must not be declined meanwhile.
        PlayerProfile.VisualLevelIndex = 2;
        PlayerProfile.LocationLevelIndex = 2;
        StartPublisherLayer();
        var decided = new List<bool>();
        _subscriptions.Add(Hub.SpecialLevelOfferDecided.Subscribe(decided.Add));
        AutoplayDriver.Start(acceptSpecialLevels: true);
        StepUntil(() => decided.Count > 0, TimeSpan.FromSeconds(120), dt: 0.25f);

        Assert.Equal([true], decided);
        Assert.DoesNotContain(Logged, e => e.Message.StartsWith("[Autoplay] Presses 'No Thanks' on SpecialLevelOfferUI", StringComparison.Ordinal));
    }

    [Fact]
    public void The_special_level_accepted_ends_in_its_staged_boss_stop_which_the_driver_wins()
    {
        // The Town's third level, its special one; its primary route ends in a stop of a wave and a bombardment.
        PlayerProfile.VisualLevelIndex = 2;
        PlayerProfile.LocationLevelIndex = 2;
        PlayerProfile.Skipits = 1;
        var points = new List<string>();
        _subscriptions.Add(Hub.AddLevelProgress.Subscribe(share =>
            points.Add($"{WorldLogic.Instance?.CurrentLevel?.GetCurrentControlPoint()?.GetType().Name} {share:0.###}")));
        // The stops' enemies stand, as on the first levels, so that the driver reaches the staged stop with any draw;
        // its boss fights whatever the level.
        var settings = AssetDatabase.Load<GameSettings>("configs/settings/GameSettingsConfig.asset.json");
        int passive = settings.PassiveLevelsCount;
        try
        {
            settings.Set("_passiveLevelsCount", 3);
            AutoplayDriver.Start(acceptSpecialLevels: true);
            StepUntil(() => _ready.Count >= 2, TimeSpan.FromSeconds(240));
        }
        finally
        {
            settings.Set("_passiveLevelsCount", passive);
        }

        Assert.True(_ready[0].IsSpecial);
        Assert.Equal(
            ["BaseControlPoint 0.333", "BaseControlPoint 0.333", "SpecialControlPoint 0.167", "SpecialControlPoint 0.167"],
            points);
        Assert.Equal(1, _events.Count(e => e == "PlayerFinished"));
        Assert.Contains("BossArrived", _events);
        Assert.DoesNotContain("PlayFinishAnimation", _events);
        Assert.Equal((0, 3), (_ready[1].LocationIndex, _ready[1].LocationLevelIndex));
    }

    private void Record<T>(HubSubject<T> subject) => _subscriptions.Add(subject.Subscribe(_ =>
    {
        if (_events.Count == 0 || _events[^1] != subject.Name)
        {
            _events.Add(subject.Name);
        }
    }));
}
