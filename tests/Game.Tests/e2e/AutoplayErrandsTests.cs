using Autoplay;
using Data;
using Engine;
using Game.Tests.player;
using Profile;
using R3;

namespace Game.Tests.e2e;

/// <summary>
/// Each errand of the autoplay driver done in the lobby through the pointer, from the main scene with the publisher
/// layer on, for a player who owns one hand more than the two worn, has a Skipit and has reached the pets: the errand
/// changes what a player's would (the hands worn, the pet, the coins and Skipits), its screen is closed again and the
/// level after it is started.
/// </summary>
public sealed class AutoplayErrandsTests : MainSceneTest
{
    private const string Spare = "WaterHand";

    public AutoplayErrandsTests()
    {
        PlayerProfile.UnlockedHandIds.Add(Spare);
        PlayerProfile.Skipits = 1;
        PlayerProfile.VisualLevelIndex = 6;
        PlayerProfile.LabTutorialPassed = true;
        PlayerProfile.SaveData();
        PlayerProfile.FlushSaves();
        Reboot();
        StartPublisherLayer();
    }

    [Theory]
    [InlineData(AutoplayErrand.ChooseHands, 1)]
    [InlineData(AutoplayErrand.ChoosePet, 1)] // bought for the Skipit
    [InlineData(AutoplayErrand.ChoosePet, 0)] // for a video watched to its end
    [InlineData(AutoplayErrand.BuyCoinPack, 1)]
    [InlineData(AutoplayErrand.TakeFreeGift, 1)]
    public void The_errand_is_done_on_screen_and_the_level_after_it_starts(AutoplayErrand errand, long skipitsHeld)
    {
        PlayerProfile.Skipits = skipitsHeld;
        var hands = (PlayerProfile.SelectedLeftHandId, PlayerProfile.SelectedRightHandId);
        var (coins, skipits, pet) = (PlayerProfile.SoftCurrency, PlayerProfile.Skipits, PlayerProfile.SelectedPetId);
        var errands = new AutoplayErrands(seed: 3) { Kinds = [errand], Chance = 1f };
        bool started = false;
        using var _ = Hub.LevelStarted.Subscribe(_ => started = true);
        AutoplayDriver.Start(errands: errands);
        StepUntilWon(() => started, 60f, "the level after the errand did not start");

        Assert.Equal(1, errands.Completed.GetValueOrDefault(errand));
        switch (errand)
        {
            case AutoplayErrand.ChooseHands:
                var now = (PlayerProfile.SelectedLeftHandId, PlayerProfile.SelectedRightHandId);
                Assert.NotEqual(hands, now);
                Assert.Contains(Spare, new[] { now.SelectedLeftHandId, now.SelectedRightHandId });
                break;
            case AutoplayErrand.ChoosePet:
                Assert.NotEqual(pet, PlayerProfile.SelectedPetId);
                Assert.Equal((0, coins), (PlayerProfile.Skipits, PlayerProfile.SoftCurrency));
                break;
            case AutoplayErrand.BuyCoinPack:
                Assert.Contains(Logged, e => e.Message == "[Autoplay] Presses 'buy' on the 'purchase' overlay.");
                Assert.Equal((coins + 5000, skipits), (PlayerProfile.SoftCurrency, PlayerProfile.Skipits));
                break;
            default:
                Assert.Equal((coins + 500, skipits + 1), (PlayerProfile.SoftCurrency, PlayerProfile.Skipits));
                break;
        }

        // Every screen the errand opened is closed again.
        Assert.False(SceneObject.FindFirst<UI.Labaratory.LabUI>(includeInactive: true)!.IsActive);
        Assert.False(SceneObject.FindFirst<UI.Pets.PetShop>(includeInactive: true)!.IsActive);
        Assert.False(SceneObject.FindFirst<UI.OffersShop>(includeInactive: true)!.IsOpen);
    }
}
