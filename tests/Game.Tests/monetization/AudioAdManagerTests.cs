/*
 * Plays audio advertisements through the layer on the local back-end and checks which of the
 * caller's actions run. Each test sets the wanted result or switch before StartLayer, plays
 * through AdvertisementManager's static methods, steps past the end and compares the actions with
 * the call log.
 */
using Services.Ads;
using Veskel.OrrinSDK.Internal.Advertisement;

namespace Game.Tests.Monetization;

public sealed class AudioAdManagerTests : AdsLayerTest
{
    public AudioAdManagerTests()
    {
        Settings.AudioAds = true;
        Host.Settings.AudioAds.Enabled = true;
        // A play lasts 1 s, so the 1.5 s stepped in the tests always reach its end.
        Host.Settings.AudioAds.DurationSeconds = 1;
    }

    [Theory]
    [InlineData(AudioAdResult.Finished, "start,finish")]
    [InlineData(AudioAdResult.Skipped, "start,skip")]
    [InlineData(AudioAdResult.Stopped, "start,stop")]
    [InlineData(AudioAdResult.Failed, "start,fail")]
    public void A_skippable_play_ends_in_the_action_of_its_result(AudioAdResult result, string expected)
    {
        Host.Settings.AudioAds.Result = result;
        StartLayer(audioAds: true);
        var ran = new List<string>();

        // The actions are passed as start, skip, stop, fail, finish, and exactly one of the last
        // four may follow the start.
        AdvertisementManager.PlayAudioInterstitialAd(() => ran.Add("start"), () => ran.Add("skip"), () => ran.Add("stop"),
            () => ran.Add("fail"), () => ran.Add("finish"));
        StepSeconds(1.5);

        Assert.Equal(expected, string.Join(",", ran));
        Assert.Equal("Skippable", (string?)Calls("audioAds", "RequestAndPlay").Single()["args"]!["format"]);
    }

    [Fact]
    public void A_play_that_leaves_an_action_out_keeps_the_earlier_one()
    {
        StartLayer(audioAds: true);
        var ran = new List<string>();
        AdvertisementManager.PlayAudioRewardedAd(null, null, null, () => ran.Add("first finish"));
        StepSeconds(1.5);

        // The finish action is null here, so the one from the first play runs again and "first
        // finish" appears twice.
        AdvertisementManager.PlayAudioRewardedAd(() => ran.Add("second start"), null, null, null);
        StepSeconds(1.5);

        Assert.Equal(["first finish", "second start", "first finish"], ran);
        Assert.All(Calls("audioAds", "RequestAndPlay"), l => Assert.Equal("Rewarded", (string?)l["args"]!["format"]));
    }

    [Fact]
    public void Switched_off_the_back_end_goes_and_a_play_does_nothing()
    {
        // Overrides the constructor's setting, and must do so before the layer is built.
        Settings.AudioAds = false;
        StartLayer(audioAds: true);
        Step(2);

        // The audio component was added with the layer but has to be gone after two steps, leaving
        // the mediation one alone.
        Assert.Single(Layer!.GetComponents<AdvertisementManager>());
        int ran = 0;
        // All four actions raise the same counter, so zero means that not even a failure is
        // reported.
        AdvertisementManager.PlayAudioRewardedAd(() => ran++, () => ran++, () => ran++, () => ran++);
        StepSeconds(1.5);
        Assert.Equal(0, ran);
        Assert.Empty(Calls("audioAds", "RequestAndPlay"));
    }
}
