/*
 * Loads the results and offer prefabs, places each on the test canvas and drives it with timed
 * steps and scripted taps. Place instantiates and activates a prefab, and FindButton then reaches
 * into it by object name. Each test creates the managers and profile values first, shows the stage
 * or popup, and checks labels, button visibility and the completion or rejection signals. Renaming
 * an object or path in a prefab therefore breaks these tests even when the components still work.
 */
using Data;
using Data.Hands;
using Engine;
using Engine.Data;
using Engine.Ui;
using Player;
using Pooling;
using Profile;
using R3;
using SignalsFramework;
using UI;
using UI.Screens.Stages;

namespace Game.Tests.Ui.Results;

/// <summary>The shipped stage and popup prefabs, placed on a canvas and pressed as a player would.</summary>
public sealed class AuthoredResultsTests : ResultsTest
{
    private SceneObject Place(string prefab)
    {
        // Parenting to the canvas matters twice: Press taps in canvas coordinates, and the canvas
        // is destroyed after the test along with what hangs from it.
        var so = AssetDatabase.Load<Prefab>(prefab).Instantiate(Ui.Canvas.Transform);
        so.SetActive(true);
        return so;
    }

    /// <summary>
    /// Inactive buttons are searched too, because a delayed reject button must be found before it
    /// appears. Single throws when the name is missing or occurs twice.
    /// </summary>
    private static Button FindButton(SceneObject root, string name)
        => root.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == name);

    [Fact]
    public void The_scores_stage_multiplies_seven_coins_for_a_Skipit_and_flies_them_to_the_counter()
    {
        Make<StatsTracker>();
        Make<GenericPooler>();
        PlayerProfile.Skipits = 1;
        PlayerProfile.SoftCurrency = 10;
        Hub.LevelStarted.Fire();
        // The level earns 17 - 10 = 7 coins, already in the balance; the tenfold reward of 70 then
        // adds only the missing 63, giving 80.
        PlayerProfile.SoftCurrency += 7;
        Hub.LevelComplete.Fire();

        var so = Place("prefabs/ui/results/ScoresStage.prefab.json");
        var stage = so.GetComponent<ScoresStage>()!;
        int completions = 0;
        stage.Completed.Subscribe(_ => completions++);
        stage.Show();
        var skipit = FindButton(so, "Skipit");
        Assert.True(skipit.SceneObject.ActiveInHierarchy);
        Assert.Equal("+7", so.Transform.Find("Reward/Coins")!.SceneObject.GetComponent<Label>()!.Text);

        Press(skipit);
        Assert.Equal(80, PlayerProfile.SoftCurrency);
        Assert.Equal("+70", so.Transform.Find("Reward/Coins")!.SceneObject.GetComponent<Label>()!.Text);
        StepSeconds(4);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void The_revive_stage_counts_down_and_its_reject_button_appears_after_two_seconds()
    {
        var rejected = Record(Hub.PlayerRevivalRejected);
        var so = Place("prefabs/ui/results/ReviveStage.prefab.json");
        var stage = so.GetComponent<ReviveStage>()!;
        stage.Show();
        var reject = FindButton(so, "No Thanks");
        var seconds = so.Transform.Find("Proposal/Timer/Seconds")!.SceneObject.GetComponent<Label>()!;
        Assert.Equal("5", seconds.Text);
        Assert.False(reject.SceneObject.ActiveSelf);
        // After 2.2 of 5 seconds 2.8 remain, which the label rounds up to 3.
        StepSeconds(2.2);
        Assert.Equal("3", seconds.Text);
        Press(reject);
        Assert.Single(rejected);
    }

    [Fact]
    public void The_merge_offer_opens_over_everything_and_no_thanks_closes_it_and_goes_on()
    {
        var list = AssetDatabase.Load<HandConfigList>("configs/hands/_HandConfigList.asset.json");
        Make<HandsManager>(("_handsList", list), ("_defaultLeftHand", list.GetConfigById("LightHand")), ("_defaultRightHand", list.GetConfigById("WaterHand")));
        HandsManager.UnlockHand("AirHand");
        var so = Place("prefabs/ui/offers/MergeHandOffer.prefab.json");
        var offer = so.GetComponent<MergeHandOfferUI>()!;
        int continued = 0;
        offer.Show(() => continued++);
        StepSeconds(2.8);
        var reject = FindButton(so, "No Thanks");
        Assert.True(reject.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, so.Transform.Find("Root/Window/Panel/Slot/Background")!.ChildCount);

        Press(reject);
        Assert.Equal(1, continued);
        Assert.False(offer.IsActive);
        Assert.False(reject.SceneObject.ActiveInHierarchy);
    }
}
