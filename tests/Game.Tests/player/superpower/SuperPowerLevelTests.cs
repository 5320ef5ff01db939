using System.Numerics;
using Autoplay;
using Data;
using Settings;
using Engine;
using Engine.Data;
using Engine.Testing;
using Player.Powers;
using Profile;
using Projectiles;
using R3;
using UI;

namespace Game.Tests.player.superpower;

/// <summary>
/// From the first scene: the special third level of the first world accepted with a Skipit and played by the
/// autoplay driver; the super-power button shows, fills with kills, is pressed through the pointer, and the
/// meteors it drops kill.
/// </summary>
public sealed class SuperPowerLevelTests : MainSceneTest
{
    protected override void Dispose(bool disposing)
    {
        AssetDatabase.ClearCache();
        base.Dispose(disposing);
    }

    [Fact]
    public void On_an_accepted_bonus_level_the_button_fills_with_kills_is_pressed_and_the_salvo_kills()
    {
        PlayerProfile.VisualLevelIndex = 2;
        PlayerProfile.LocationLevelIndex = 2;
        PlayerProfile.Skipits = 1;

        // Its enemies stand, as on the first two levels, so that the default hands win it whatever the salvo does.
        AssetDatabase.Load<GameSettings>("configs/settings/GameSettingsConfig.asset.json").Set("_passiveLevelsCount", 3);
        // The level has eight enemies: a charge of four leaves some for the salvo.
        var controller = SceneObject.FindFirst<SuperPowerController>()!.Set("_killsForActivation", 4);
        var power = SceneObject.FindFirst<SuperPower>(includeInactive: true)!;
        var button = SceneObject.FindFirst<SuperPowerButton>(includeInactive: true)!;
        Assert.False(button.SceneObject.ActiveSelf);

        bool? accepted = null;
        bool shownAtStart = false, wasFull = false, won = false;
        int kills = 0, killsByMeteors = 0, salvos = 0;
        var meteors = new List<Projectile>();
        using var a = Hub.SpecialLevelOfferDecided.Subscribe(x => accepted = x);
        using var b = Hub.LevelStarted.Subscribe(_ => shownAtStart = button.SceneObject.ActiveInHierarchy);
        using var c = Hub.LevelComplete.Subscribe(_ => won = true);
        using var d = Hub.EnemyDied.Subscribe(enemy =>
        {
            kills++;
            meteors.Clear();
            SceneObject.FindAll(meteors);
            if (meteors.Any(m => m.IsCommissioned && m.Name.StartsWith("SuperMeteor", StringComparison.Ordinal)
                                 && Vector3.Distance(m.Position, enemy.Position) < 6f))
            {
                killsByMeteors++;
            }
        });

        AutoplayDriver.Start(acceptSpecialLevels: true);
        bool working = false;
        StepUntil(() =>
        {
            wasFull |= controller.IsFull;
            if (power.IsWorking && !working)
            {
                salvos++;
            }

            working = power.IsWorking;
            return won;
        }, TimeSpan.FromSeconds(120));

        Assert.True(accepted);
        Assert.Equal(0, PlayerProfile.Skipits);
        Assert.True(shownAtStart);
        Assert.True(wasFull, $"{kills} kills");
        Assert.Contains(Logged, e => e.Message == "[Autoplay] Presses 'Super Power Button' on the game screen.");
        Assert.True(salvos >= 1);
        Assert.True(killsByMeteors > 0, $"{kills} kills, {killsByMeteors} by meteors");
    }
}
