using Autoplay;
using Data;
using Data.Levels;
using Engine;
using Engine.Data;
using Engine.Rendering;
using Envirnoment.Animations;
using Game.Tests.player;
using Levels;
using Profile;
using R3;
using Settings;

namespace Game.Tests.e2e;

/// <summary>
/// The end scenes from the first scene, played by the autoplay driver: a won level's scene plays over the win
/// screen and stops when the next level starts, the player's camera taking over again; the Town's last level also
/// plays the world's end stage, which goes with the Town when the next world loads.
/// </summary>
public sealed class FinalAnimationTests : MainSceneTest
{
    private readonly List<IDisposable> _subscriptions = new();
    private readonly List<LevelMetaData> _ready = new();
    private int _started;
    private int _finishAnimations;
    private bool _won;

    public FinalAnimationTests()
    {
        _subscriptions.Add(Hub.LevelLoadingCompleted.Subscribe(_ready.Add));
        _subscriptions.Add(Hub.LevelStarted.Subscribe(_ => _started++));
        _subscriptions.Add(Hub.PlayFinishAnimation.Subscribe(_ => _finishAnimations++));
        _subscriptions.Add(Hub.LevelComplete.Subscribe(_ => _won = true));
    }

    protected override void Dispose(bool disposing)
    {
        _subscriptions.ForEach(s => s.Dispose());
        base.Dispose(disposing);
    }

    private void Start(int levelIndex, string? pet)
    {
        PlayerProfile.SelectedPetId = pet;
        PlayerProfile.NoPetsSelected = pet is null;
        if (pet is not null)
        {
            PlayerProfile.UnlockedPetsIds.Add(pet);
        }

        PlayerProfile.VisualLevelIndex = levelIndex;
        PlayerProfile.LocationLevelIndex = levelIndex;
        PlayerProfile.SaveData();
        PlayerProfile.FlushSaves();
        Reboot();
    }

    /// <summary>The level end scene playing now, or null.</summary>
    private static FinalAnimation? Playing() => SceneObject.FindAll<FinalAnimation>().SingleOrDefault(f => f.IsPlaying);

    private static VirtualCamera PlayerCamera()
        => SceneObject.FindAll<VirtualCamera>().Single(c => c.Name == "Base Camera");

    [Theory]
    [InlineData(null)]
    [InlineData("Pet_1")]
    public void A_won_level_plays_its_end_scene_until_the_next_level_starts(string? pet)
    {
        Start(0, pet);
        AutoplayDriver.Start();
        StepUntil(() => _won, TimeSpan.FromSeconds(120), dt: 1f / 30f);
        var scene = Assert.IsType<DancingFinalAnimation>(Playing());
        Assert.Same(WorldLogic.Instance!.Levels[0].SceneObject, scene.Transform.Parent!.SceneObject);

        StepSeconds(2.5);
        Assert.True(scene.Camera!.IsLive);
        Assert.True(scene.Character!.SceneObject.ActiveInHierarchy);
        Assert.Equal(pet, scene.Pet?.PetId);
        Assert.Equal(pet is not null, scene.Pet is { SceneObject.ActiveInHierarchy: true });

        StepUntil(() => _started == 2, TimeSpan.FromSeconds(60), dt: 1f / 30f);
        Step();
        Assert.False(scene.IsPlaying);
        Assert.False(scene.Character.SceneObject.ActiveInHierarchy || scene.Camera.SceneObject.ActiveInHierarchy);
        Assert.False(scene.Pet is { SceneObject.ActiveInHierarchy: true });
        Assert.True(PlayerCamera().IsLive);
    }

    [Fact]
    public void The_towns_last_level_plays_the_worlds_end_stage_until_the_next_world_loads()
    {
        // The Town's last level is its boss level, offered before play: a Skipit pays for it.
        PlayerProfile.Skipits = 1;
        int last = AssetDatabase.Load<LocationOrderConfig>("configs/levels/LocationOrderConfig.asset.json").GetLocation(0).LevelsCount - 1;
        Start(last, "Pet_1");
        StepUntil(() => _ready.Count == 1, TimeSpan.FromSeconds(30));
        var world = SceneObject.FindFirst<BaseFinalAnimation>()!;
        Assert.False(world.Camera!.SceneObject.ActiveSelf || world.Character!.SceneObject.ActiveSelf);

        // The enemies stand, as on the first levels, so that the driver wins the level with any draw.
        var settings = AssetDatabase.Load<GameSettings>("configs/settings/GameSettingsConfig.asset.json");
        int passive = settings.PassiveLevelsCount;
        try
        {
            settings.Set("_passiveLevelsCount", last + 1);
            AutoplayDriver.Start(acceptSpecialLevels: true);
            StepUntil(() => _finishAnimations > 0, TimeSpan.FromSeconds(300), dt: 1f / 30f);
            StepSeconds(2.0);

            Assert.Equal(1, world.Plays);
            Assert.True(world.Camera.IsLive);
            Assert.True(world.Character.SceneObject.ActiveInHierarchy);
            Assert.Null(Playing()); // a boss level has no end scene of its own: the world's stage plays alone

            StepUntil(() => _ready.Count >= 2, TimeSpan.FromSeconds(120), dt: 1f / 30f);
        }
        finally
        {
            settings.Set("_passiveLevelsCount", passive);
        }

        Assert.Equal((1, 0), (_ready[1].LocationIndex, _ready[1].LocationLevelIndex));
        Assert.True(world.IsDestroyed);
        Assert.Equal(1, _finishAnimations);
        StepUntil(() => _started == 2, TimeSpan.FromSeconds(60), dt: 1f / 30f);
        Step();
        Assert.True(PlayerCamera().IsLive);
    }
}
