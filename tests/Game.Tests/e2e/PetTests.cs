using Data;
using Engine;
using Engine.Input;
using Game.Tests.player;
using Pets;
using Profile;
using R3;

namespace Game.Tests.e2e;

/// <summary>
/// The game from its first scene with a pet chosen in the save: the pet stands beside the player when the level
/// loads and fights for it. The player shoots nothing here, so every enemy of the won level is the pet's kill;
/// the pet's own health tells how many creatures it killed, one kill share each.
/// </summary>
public sealed class PetTests : MainSceneTest
{
    private readonly List<IDisposable> _subscriptions = new();
    private int _deaths;
    private bool _won;
    private float _petHealthAtWin = -1f;

    public PetTests()
    {
        PlayerProfile.SelectedPetId = "Pet_1";
        PlayerProfile.NoPetsSelected = false;
        PlayerProfile.UnlockedPetsIds.Add("Pet_1");
        PlayerProfile.SaveData();
        PlayerProfile.FlushSaves();
        _subscriptions.Add(Hub.EnemyDied.Subscribe(_ => _deaths++));
        _subscriptions.Add(Hub.LevelComplete.Subscribe(_ =>
        {
            _won = true;
            _petHealthAtWin = PetSpawner.Instance?.CurrentPet?.CurrentHealth ?? -1f;
        }));
        Reboot();
    }

    protected override void Dispose(bool disposing)
    {
        _subscriptions.ForEach(s => s.Dispose());
        base.Dispose(disposing);
    }

    [Fact]
    public void The_chosen_pet_wins_the_first_level_alone_and_each_kill_costs_it_its_share()
    {
        var spawner = PetSpawner.Instance!;
        var pet = spawner.CurrentPet!;
        Assert.Equal("Pet_1", pet.Id);
        Assert.True(spawner.PetIsSpawned);
        Assert.Single(spawner.Pets, p => p.SceneObject.ActiveSelf);

        var input = new ScriptedInput();
        PressPlay(input);
        StepUntil(() => _won, TimeSpan.FromSeconds(120), dt: 1f / 30f);

        Assert.True(_deaths > 0);
        Assert.True(pet.EnemyKillHealthCost > 0f);
        float kills = (pet.MaxHealth - _petHealthAtWin) / pet.EnemyKillHealthCost;
        Assert.Equal(_deaths, (int)MathF.Round(kills));
    }
}
