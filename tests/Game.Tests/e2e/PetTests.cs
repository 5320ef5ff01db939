using Autoplay;
using Data;
using Data.Pets;
using Settings;
using Engine.Data;
using Engine.Testing;
using Engine.Input;
using Game.Tests.player;
using Pets;
using Profile;
using R3;

namespace Game.Tests.e2e;

/// <summary>
/// The game from its first scene with a pet chosen in the save: the pet stands beside the player when the level
/// loads and fights for it. On the first level the player shoots nothing, so every enemy of the won level is the
/// pet's kill; the pet's own health tells how many creatures it killed, one kill share each. On the Town's last
/// level the autoplay driver plays along and shoots open the egg on the route.
/// </summary>
public sealed class PetTests : MainSceneTest
{
    private readonly List<IDisposable> _subscriptions = new();
    private readonly List<string?> _found = new();
    private int _deaths;
    private bool _won;
    private float _petHealthAtWin = -1f;

    public PetTests()
    {
        _subscriptions.Add(Hub.EnemyDied.Subscribe(_ => _deaths++));
        _subscriptions.Add(Hub.PetFound.Subscribe(p => _found.Add(p.Id)));
        _subscriptions.Add(Hub.LevelComplete.Subscribe(_ =>
        {
            _won = true;
            _petHealthAtWin = PetSpawner.Instance?.CurrentPet?.CurrentHealth ?? -1f;
        }));
    }

    protected override void Dispose(bool disposing)
    {
        _subscriptions.ForEach(s => s.Dispose());
        base.Dispose(disposing);
    }

    /// <summary>Saves Pet_1 as the chosen pet and the given level of the first world as the next one, and starts again.</summary>
    private void StartWithPet(int levelIndex)
    {
        PlayerProfile.SelectedPetId = "Pet_1";
        PlayerProfile.NoPetsSelected = false;
        PlayerProfile.UnlockedPetsIds.Add("Pet_1");
        PlayerProfile.VisualLevelIndex = levelIndex;
        PlayerProfile.LocationLevelIndex = levelIndex;
        PlayerProfile.SaveData();
        PlayerProfile.FlushSaves();
        Reboot();
    }

    [Fact]
    public void The_chosen_pet_wins_the_first_level_alone_and_each_kill_costs_it_its_share()
    {
        StartWithPet(0);
        var spawner = PetSpawner.Instance!;
        var pet = spawner.CurrentPet!;
        Assert.Equal("Pet_1", pet.Id);
        Assert.True(spawner.PetIsSpawned);
        Assert.Single(spawner.Pets, p => p.SceneObject.ActiveSelf);

        PressPlay(new ScriptedInput());
        StepUntil(() => _won, TimeSpan.FromSeconds(300), dt: 1f / 30f);

        Assert.True(_deaths > 0);
        Assert.True(pet.EnemyKillHealthCost > 0f);
        float kills = (pet.MaxHealth - _petHealthAtWin) / pet.EnemyKillHealthCost;
        Assert.Equal(_deaths, (int)MathF.Round(kills));
    }

    [Fact]
    public void On_the_towns_egg_level_the_driver_breaks_the_egg_on_the_route_and_wins_beside_the_pet()
    {
        StartWithPet(4);

        // The enemies stand, as on the first levels, so that the ride is not lost before the egg's stop is left behind.
        var settings = AssetDatabase.Load<GameSettings>("configs/settings/GameSettingsConfig.asset.json");
        int passive = settings.PassiveLevelsCount;
        try
        {
            settings.Set("_passiveLevelsCount", 5);
            AutoplayDriver.Start();
            StepUntil(() => _won, TimeSpan.FromSeconds(300), dt: 1f / 30f);
        }
        finally
        {
            settings.Set("_passiveLevelsCount", passive);
        }

        Assert.Equal(["Pet_2"], _found);
        Assert.True(PetsManager.PetIsFound);
        Assert.True(_deaths > 0);
    }
}
