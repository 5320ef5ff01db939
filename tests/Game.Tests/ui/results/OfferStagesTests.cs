/*
 * Exercises the revive, interstitial and pet offer stages, which sit in a results sequence and
 * report through Completed when the sequence may go on. Stage wires a stage on an inactive object,
 * hides it and counts its completions in _completions; MakeRevive adds the proposal, timer and
 * buttons a revive needs. The tests then show the stage, step time or answer the offer, and
 * compare the hub signals with that count. ShouldBeShown is checked separately, since it decides
 * whether a stage takes part at all.
 */
using System.Numerics;
using Data;
using Data.Features;
using Data.Hands;
using Data.Pets;
using Data.RateUs;
using Engine;
using Engine.Data;
using Engine.Testing;
using Engine.Ui;
using Features;
using Game.Tests.data;
using Profile;
using R3;
using SignalsFramework;
using UI;
using UI.Screens.Stages;

namespace Game.Tests.Ui.Results;

public sealed class OfferStagesTests : ResultsTest
{
    /// <summary>
    /// Counts completions of the stages built through Stage. The test framework creates a new
    /// instance per test, so it starts at zero each time.
    /// </summary>
    private int _completions;

    /// <summary>
    /// Expects an inactive object, so that the fields are in place before the stage is enabled. The
    /// stage is hidden before the subscription is made, so a completion raised during setup would
    /// not be counted.
    /// </summary>
    private T Stage<T>(SceneObject so, params (string Field, object? Value)[] fields) where T : ScreenStage, new()
    {
        var stage = so.AddComponent<T>();
        foreach (var (field, value) in fields)
        {
            stage.Set(field, value);
        }

        so.SetActive(true);
        stage.Hide();
        stage.Completed.Subscribe(_ => _completions++);
        return stage;
    }

    private (ReviveStage Stage, Button Reject, Button Skipit) MakeRevive()
    {
        var so = Ui.Rect("Revive", Vector2.Zero, new Vector2(1080f, 1920f), active: false);
        var proposalSo = Ui.Rect("Proposal", Vector2.Zero, new Vector2(900f, 1200f), so, active: false);
        var timer = proposalSo.AddComponent<TimerUI>();
        var (placement, _, skipit) = Placement(-200f, proposalSo);
        var reject = Button("Reject", new Vector2(0f, -500f), proposalSo);
        var proposal = proposalSo.AddComponent<ProposalUI>().Set("_timerUI", timer).Set("_acceptPlacement", placement).Set("_rejectBtn", reject);
        // This only marks the proposal as on; it stays inactive in the hierarchy until Stage
        // switches on its parent.
        proposalSo.SetActive(true);
        return (Stage<ReviveStage>(so, ("_reviveUI", proposal)), reject, skipit);
    }

    [Fact]
    public void A_rejected_revive_gives_up_once_and_ends_the_stage_while_an_accepted_one_revives_and_waits()
    {
        var revived = Record(Hub.RevivePlayer);
        var rejected = Record(Hub.PlayerRevivalRejected);
        var (stage, reject, skipit) = MakeRevive();
        Assert.True(stage.ShouldBeShown);
        PlayerProfile.Skipits = 1;

        stage.Show();
        Assert.False(reject.SceneObject.ActiveSelf);
        StepSeconds(2.1);
        Assert.True(reject.SceneObject.ActiveSelf);
        Press(skipit);
        Assert.Single(revived);
        Assert.Empty(rejected);
        // Reviving is not a completion: the player returns to the level, so the sequence must not
        // move on.
        Assert.Equal(0, _completions);

        // Shown again after a second death: the reject button waits its delay again, and ends the stage once.
        stage.Show();
        Assert.False(reject.SceneObject.ActiveSelf);
        StepSeconds(2.1);
        Press(reject);
        reject.Press();
        Assert.Single(rejected);
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void A_revive_left_to_run_out_gives_up_when_the_countdown_expires()
    {
        var rejected = Record(Hub.PlayerRevivalRejected);
        var (stage, _, _) = MakeRevive();
        stage.Show();
        // The countdown lasts five seconds: at 4.8 nothing has been given up, at 5.2 it has,
        // exactly once and without a press.
        StepSeconds(4.8);
        Assert.Empty(rejected);
        StepSeconds(0.4);
        Assert.Single(rejected);
        Assert.Equal(1, _completions);

        // The revive is paid for with a rewarded video, so the stage drops out when none can be
        // shown.
        StageConditions.CanShowRewardedVideo = () => false;
        Assert.False(stage.ShouldBeShown);
    }

    /// <summary>
    /// With two rated levels and no earlier cancel the rate-us screen is due, so the ad gives way;
    /// a cancel or zero levels brings the ad back. The last row shows that the stage used after a
    /// fail gives way too.
    /// </summary>
    [Theory]
    [InlineData(false, 0, false, true)]
    [InlineData(false, 2, false, false)]
    [InlineData(false, 2, true, true)]
    [InlineData(true, 2, false, false)]
    public void The_interstitial_after_a_win_is_skipped_exactly_when_the_rate_us_screen_shows_for_the_first_time(
        bool afterFail, int ratedLevels, bool cancelledOnce, bool shown)
    {
        PlayerProfile.RateUsData = new RateUsData { RateUsLevels = ratedLevels, RateUsFirstCancel = cancelledOnce };
        var so = Ui.Rect("Interstitial", Vector2.Zero, new Vector2(10f, 10f), active: false);
        var stage = Stage<InterstitialAdStage>(so, ("_isAfterFail", afterFail), ("_showAdDelay", 0.5f), ("_rateUsConfig", new RateUsConfig()));
        Assert.Equal(shown, stage.ShouldBeShown);
    }

    /// <summary>
    /// The 0.5 second delay is bracketed by checks at 0.4 and 0.6. The stage completes with the
    /// request itself and passes no close callback, so the sequence does not wait for the ad.
    /// </summary>
    [Fact]
    public void The_interstitial_stage_asks_after_its_delay_and_goes_on_at_once()
    {
        var requests = Record(Hub.ShowInterstitial);
        var so = Ui.Rect("Interstitial", Vector2.Zero, new Vector2(10f, 10f), active: false);
        var stage = Stage<InterstitialAdStage>(so, ("_showAdDelay", 0.5f));
        stage.Show();
        StepSeconds(0.4);
        Assert.Empty(requests);
        StepSeconds(0.2);
        Assert.Single(requests);
        Assert.Equal(1, _completions);
        Assert.Null(requests[0].OnAdClosed);
    }

    [Fact]
    public void The_pet_offer_stage_waits_for_the_decision_and_goes_on_at_once_when_nobody_offers()
    {
        var pet = new PetConfig();
        var so = Ui.Rect("Pet", Vector2.Zero, new Vector2(10f, 10f), active: false);
        var stage = Stage<PetOfferStage>(so);
        Make<PetsManager>();
        Assert.False(stage.ShouldBeShown);
        Hub.PetFound.Fire(pet);
        Assert.True(stage.ShouldBeShown);

        stage.Show();
        // Nobody listens to OfferPet yet, so the stage completes at once instead of waiting for an
        // answer that cannot come.
        Assert.Equal(1, _completions);

        // Recording the signal also makes the test a listener, so the second Show has to wait for
        // the callback. Declining with false completes the stage, taking the count from 1 to 2.
        var offers = Record(Hub.OfferPet);
        stage.Show();
        Assert.Same(pet, Assert.Single(offers).PetConfig);
        Assert.Equal(1, _completions);
        offers[0].Callback!(false);
        Assert.Equal(2, _completions);
    }
}
