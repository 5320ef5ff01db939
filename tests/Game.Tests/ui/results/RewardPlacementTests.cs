/*
 * Tests the two-button reward placement and the countdown timer that offers are built from. The
 * placement shows either an ad button or a Skipit button depending on the profile's balance, and
 * both routes end in ReceiveReward. For ads the tests record the hub's video request and call its
 * callbacks by hand, playing the part of the ad system. The timer is checked frame by frame for
 * its text, fill and single expiry.
 */
using System.Numerics;
using Ads;
using Data;
using Data.Analytics;
using Engine;
using Engine.Testing;
using Engine.Ui;
using Profile;
using R3;
using UI;

namespace Game.Tests.Ui.Results;

public sealed class RewardPlacementTests : ResultsTest
{
    [Fact]
    public void The_visible_button_follows_the_Skipits_and_paying_the_last_one_brings_the_ad_button_back()
    {
        PlayerProfile.Skipits = 0;
        var (placement, ad, skipit) = Placement(0f);
        int rewards = 0;
        placement.ReceiveReward.Subscribe(_ => rewards++);
        Assert.True(ad.SceneObject.ActiveSelf);
        Assert.False(skipit.SceneObject.ActiveSelf);

        // The buttons swap as soon as the profile value changes, with no frame stepped.
        PlayerProfile.Skipits = 1;
        Assert.False(ad.SceneObject.ActiveSelf);
        Assert.True(skipit.SceneObject.ActiveSelf);

        Press(skipit);
        Assert.Equal(1, rewards);
        // The Skipit route pays immediately: the balance goes from 1 to 0, and that same change
        // brings the ad button back.
        Assert.Equal(0, PlayerProfile.Skipits);
        Assert.True(ad.SceneObject.ActiveSelf);
        Assert.False(skipit.SceneObject.ActiveSelf);

        // A hidden placement whose object is on still follows the Skipits; a switched-off one does not.
        placement.Hide();
        Assert.False(placement.IsShown);
        PlayerProfile.Skipits = 2;
        Assert.True(skipit.SceneObject.ActiveSelf);
        placement.SceneObject.SetActive(false);
        PlayerProfile.Skipits = 0;
        Assert.True(skipit.SceneObject.ActiveSelf);
        // The Skipit button was left showing from the balance of 2; switching the object on again
        // rereads the balance, now 0, and corrects it.
        placement.SceneObject.SetActive(true);
        Assert.True(ad.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_ad_button_asks_for_one_video_with_its_reason_and_a_second_press_while_it_is_pending_does_nothing()
    {
        PlayerProfile.Skipits = 0;
        var requests = Record(Hub.ShowRewardedVideo);
        var (placement, ad, _) = Placement(0f, reason: RVShowReason.Multiplier);
        int rewards = 0;
        placement.ReceiveReward.Subscribe(_ => rewards++);

        Press(ad);
        // The tap only schedules the request, which goes out within the next 0.1 seconds. The
        // placement counts as pending until the ad answers.
        Assert.Empty(requests);
        StepSeconds(0.1);
        var request = Assert.Single(requests);
        Assert.Equal(RVShowReason.Multiplier, request.ShowReason);
        Assert.True(placement.IsRequestPending);

        Press(ad);
        StepSeconds(0.2);
        Assert.Single(requests);

        // Rewarded, then closed: one reward, and the button asks again afterwards.
        request.OnAdRewarded!();
        request.OnAdClosed!();
        // A reward callback arriving after the close is ignored, so one video cannot pay twice.
        request.OnAdRewarded!();
        Assert.Equal(1, rewards);
        Press(ad);
        StepSeconds(0.1);
        Assert.Equal(2, requests.Count);

        // Closed early: no reward, the buttons stay and work again.
        requests[1].OnAdClosed!();
        Assert.Equal(1, rewards);
        Assert.True(ad.SceneObject.ActiveSelf);
        Press(ad);
        StepSeconds(0.1);
        Assert.Equal(3, requests.Count);
    }

    /// <summary>
    /// Covers two ways a press leads to no video. Without a listener the placement frees itself
    /// instead of staying pending; with one, switching the object off during the delay cancels the
    /// request for good, even once it is on again.
    /// </summary>
    [Fact]
    public void A_request_nobody_hears_leaves_the_button_free_and_switching_off_before_the_delay_sends_nothing()
    {
        PlayerProfile.Skipits = 0;
        var (placement, ad, _) = Placement(0f);
        Press(ad);
        StepSeconds(0.1);
        Assert.False(placement.IsRequestPending);

        var requests = Record(Hub.ShowRewardedVideo);
        // Pressed directly and switched off with no frame in between, so the delay cannot have
        // elapsed.
        ad.Press();
        placement.SceneObject.SetActive(false);
        StepSeconds(0.2);
        placement.SceneObject.SetActive(true);
        Assert.Empty(requests);
        Assert.False(placement.IsRequestPending);
    }

    [Fact]
    public void A_countdown_of_five_seconds_shows_each_whole_second_and_zero_as_it_expires_once()
    {
        var so = Ui.Rect("Timer", Vector2.Zero, new Vector2(200f, 200f), active: false);
        var fill = so.AddComponent<Image>();
        var text = Ui.Rect("Text", Vector2.Zero, new Vector2(200f, 100f), so).AddComponent<Label>();
        var timer = so.AddComponent<TimerUI>().Set("_timerImage", fill).Set("_timerText", text);
        so.SetActive(true);
        int expired = 0;
        timer.TimerExpired.Subscribe(_ => expired++);

        timer.StartCountdown(5f);
        var shown = new List<string> { text.Text! };
        // Sixty steps of 0.1 seconds allow six seconds for a five second countdown, so a timer
        // that never expires fails the test instead of hanging it. The text is read after the step
        // that expires, which is how the final "0" gets into the list.
        for (int i = 0; i < 60 && expired == 0; i++)
        {
            Step(1, 0.1f);
            if (shown[^1] != text.Text)
            {
                shown.Add(text.Text!);
            }
        }

        Assert.Equal(["5", "4", "3", "2", "1", "0"], shown);
        Assert.Equal(1, expired);
        Assert.Equal(0f, fill.FillAmount);
        StepSeconds(1);
        Assert.Equal(1, expired);

        // Switched off half way, it stops without expiring.
        timer.StartCountdown(1f);
        Step(1, 0.1f);
        so.SetActive(false);
        so.SetActive(true);
        StepSeconds(2);
        Assert.Equal(1, expired);
        // With 0.9 seconds left the label reads "1". Switching the object on again does not resume
        // the countdown, so the text is unchanged two seconds later.
        Assert.Equal("1", text.Text);
    }
}
