/*
 * Runs the pet offer popup in the main scene, from the request on the hub to the answer given back
 * through the request's callback. The Offer helper fires a request, waits for the popup and checks
 * the preview stage; two tests then press a button and compare the recorded answers. The third
 * test goes in through the win screen's PetOfferStage instead, which must raise the same popup and
 * complete once the offer is declined.
 */
using Ads;
using Data;
using Data.Pets;
using Engine;
using Engine.Data;
using Engine.Ui;
using Pets.Preview;
using R3;
using SignalsFramework;
using UI.Pets;
using UI.Screens.Stages;

namespace Game.Tests.ui.preview;

/// <summary>The pet offer popup of the main scene, answering the win screen's request with the pet on the preview stage.</summary>
public sealed class PetOfferTests : GameTest
{
    /// <summary>
    /// Holds the hub and stage subscriptions the tests make, so that Dispose can end them before
    /// the base class cleans up.
    /// </summary>
    private readonly List<IDisposable> _subscriptions = new();

    public PetOfferTests()
        : base("Main")
    {
        Monetization.PublisherLayer.SwitchOn();
    }

    protected override void Dispose(bool disposing)
    {
        _subscriptions.ForEach(s => s.Dispose());
        base.Dispose(disposing);
    }

    private static PetConfig Pet(string id) => AssetDatabase.Load<PetConfigList>("configs/pets/_PetConfigList.asset.json").GetConfigById(id)!;

    /// <summary>Offers the pet as the win screen does; each answer is recorded with whether the pet was then unlocked and selected.</summary>
    private (PetOfferUI Offer, PetPreviewCamera Stage, List<(bool Accepted, bool PetTaken)> Answers) Offer(string petId)
    {
        var offer = SceneObject.FindFirst<PetOfferUI>()!;
        var stage = SceneObject.FindFirst<PetPreviewCamera>()!;
        Step();
        var answers = new List<(bool, bool)>();
        // The callback reads the pet's state at the moment of the answer. A pair of (true, true)
        // therefore proves that unlocking and selecting came before the answer, which a check made
        // afterwards could not tell.
        Hub.OfferPet.Fire(new PetOfferRequest(Pet(petId), a => answers.Add((a, PetsManager.IsUnlocked(petId) && PetsManager.IsSelected(petId)))));
        StepSeconds(0.3, 0.05f);
        Assert.False(offer.IsShown); // it waits a moment first
        // Together with the wait above this makes 0.8 seconds, so the popup has to open between
        // 0.3 and 0.8 seconds after the request.
        StepSeconds(0.5, 0.05f);
        Assert.True(offer.IsShown);
        Assert.True(stage.IsOn);
        var shown = stage.PreviewChooser!.AllPreviews.Where(p => p!.SceneObject.ActiveInHierarchy).Select(p => p!.PetId);
        Assert.Equal([petId], shown);
        Assert.NotNull(stage.AddedBackgroundObject);
        return (offer, stage, answers);
    }

    private static Button Find(PetOfferUI offer, string path) => offer.Transform.Find(path)!.SceneObject.GetComponent<Button>()!;

    [Fact]
    public void No_thanks_answers_false_then_asks_for_an_interstitial_and_clears_the_stage()
    {
        var (offer, stage, answers) = Offer("Pet_3");
        // The reference is taken while the offer is open, because its destruction is checked after
        // the stage has been switched off.
        var backdrop = stage.AddedBackgroundObject!;
        var order = new List<string>();
        // The number of answers is written down as the signal arrives: "after 1 answers" means the
        // callback had already run, while 0 would mean the interstitial came first.
        _subscriptions.Add(Hub.ShowInterstitial.Subscribe(_ => order.Add($"interstitial after {answers.Count} answers")));

        Find(offer, "Root/Reject Row/No Thanks").Press();
        Step();
        Assert.Equal([(false, false)], answers);
        Assert.Equal(["interstitial after 1 answers"], order);
        Assert.False(offer.IsShown);
        Assert.False(stage.IsOn);
        Assert.True(backdrop.IsDestroyed);
    }

    [Fact]
    public void Getting_the_pet_for_a_video_unlocks_and_selects_it_before_answering_true()
    {
        var (offer, stage, answers) = Offer("Pet_5");

        Find(offer, "Root/Window/Panel/Placement/Ad").Press();
        // The ad's length is not fixed here, so the test waits for the first answer, for ten
        // seconds at most. The five steps after it would also bring out a second answer, since the
        // whole list is compared.
        StepUntil(() => answers.Count > 0, TimeSpan.FromSeconds(10));
        Step(5);
        Assert.Equal([(true, true)], answers);
        Assert.False(offer.IsShown);
        Assert.False(stage.IsOn);
    }

    [Fact]
    public void The_win_screens_pet_stage_offers_the_pet_found_in_the_level_and_goes_on_once_it_is_declined()
    {
        var offer = SceneObject.FindFirst<PetOfferUI>()!;
        // The stage object may be inactive at this point, hence the search through inactive
        // objects too.
        var stage = SceneObject.FindFirst<PetOfferStage>(includeInactive: true)!;
        Step();
        // The found pet is announced before ShouldBeShown is read, and its id must later turn up
        // in the popup's config.
        Hub.PetFound.Fire(Pet("Pet_8"));
        int completed = 0;
        _subscriptions.Add(stage.Completed.Subscribe(_ => completed++));
        Assert.True(stage.ShouldBeShown);

        stage.Show();
        StepSeconds(0.8, 0.05f);
        Assert.True(offer.IsShown);
        Assert.Equal("Pet_8", offer.PetConfig?.Id);
        Assert.Equal(0, completed);

        Find(offer, "Root/Reject Row/No Thanks").Press();
        Step();
        Assert.Equal(1, completed);
    }
}
