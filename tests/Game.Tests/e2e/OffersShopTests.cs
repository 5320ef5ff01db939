/*
 * Runs one player journey through the offers shop: a coin pack purchase, a rewarded free gift,
 * then a restart that must find both. BootToLobby prepares the pointer, the service settings and
 * the publisher layer, and OpenShop then needs the lobby it leaves on screen. The test calls both
 * again after Reboot, while the one clock lives on in the test object and carries the elapsed time
 * across the restart.
 */
using System.Numerics;
using Veskel.OrrinSDK.Internal.Advertisement;
using Engine;
using Engine.Input;
using Engine.Ui;
using Game.Tests.monetization;
using Game.Tests.player;
using Launching;
using Profile;
using Purchasing;
using Services;
using Services.Ads;
using Services.Store;
using UI;
using UI.Screens;

namespace Game.Tests.e2e;

/// <summary>
/// The main scene from its start with the publisher layer on: the player opens the offers shop with the lobby's coin
/// button, buys the coin pack (the store stand-in answers "buy"), takes the free gift for a video, and finds both
/// saved after a restart, the gift still counting down.
/// </summary>
public sealed class OffersShopTests : MainSceneTest
{
    private readonly SteppedClock _clock = new();
    private ScriptedInput _input = null!;

    /// <summary>
    /// Read from the current host on each use, so it follows a replaced host; the cast throws if
    /// the mediation is of another type.
    /// </summary>
    private static LocalAdMediation Mediation => (LocalAdMediation)ServiceHost.Current.AdMediation;

    /// <summary>
    /// Called on each boot before the publisher layer starts, so the layer comes up with this clock
    /// and these answers already set.
    /// </summary>
    private void Services()
    {
        ServiceHost.Current.Clock = _clock;
        ServiceHost.Current.Settings.Store.PurchaseAnswer = PurchaseAnswer.Buy;
        ServiceHost.Current.Settings.Ads.RewardedSeconds = 1;
    }

    private void BootToLobby()
    {
        // The scripted pointer belongs to the runtime it is made in.
        _input = new ScriptedInput();
        Services();
        StartPublisherLayer();
        var launching = SceneObject.FindFirst<LaunchingManager>()!;
        StepUntil(() => launching.StepsSequence.All(s => s.IsCompleted), TimeSpan.FromSeconds(10));
        var lobby = SceneObject.FindFirst<LobbyScreen>()!;
        var cover = SceneObject.FindFirst<StartLoadingScreen>()!;
        StepUntil(() => lobby.IsShown && !cover.IsCovering, TimeSpan.FromSeconds(10));
        StepSeconds(1.0);
    }

    private void Tap(Transform target) => Tap(_input, target);

    /// <summary>
    /// Searches the scene on each call, so the result belongs to the world running now; the path is
    /// relative to the shop's safe area.
    /// </summary>
    private static Transform InShop(string path) => SceneObject.FindFirst<OffersShop>()!.Transform.Find("Root/Safe Area/" + path)!;

    private OffersShop OpenShop()
    {
        var shop = SceneObject.FindFirst<OffersShop>()!;
        Assert.False(shop.IsOpen);
        Tap(SceneObject.FindFirst<LobbyScreen>()!.Transform.Find("Root/Safe Area/Top Bar/Coins/Add")!);
        Assert.True(shop.IsOpen);
        StepSeconds(0.5);
        return shop;
    }

    [Fact]
    public void A_coin_pack_bought_and_the_free_gift_taken_in_the_shop_are_saved_and_the_gift_counts_down_after_a_restart()
    {
        BootToLobby();
        long coins = PlayerProfile.SoftCurrency;
        long skipits = PlayerProfile.Skipits;
        OpenShop();
        Assert.Equal("$1.99", InShop("Coins Pack/Buy/Caption").SceneObject.GetComponent<Label>()!.Text);
        Assert.True(InShop("No Ads").SceneObject.ActiveSelf);

        Tap(InShop("Coins Pack/Buy"));
        // The purchase is answered over later frames, so wait for the balance to move before
        // checking the exact sum.
        StepUntil(() => PlayerProfile.SoftCurrency > coins, TimeSpan.FromSeconds(5));
        StepSeconds(0.5);
        Assert.Equal(coins + 5000, PlayerProfile.SoftCurrency);

        var gift = InShop("Free Gift").SceneObject.GetComponent<AdOfferPanel>()!;
        StepUntil(AdvertisementManager.IsRewardedAdReady, TimeSpan.FromSeconds(10));
        Assert.True(gift.IsAvailable);
        Tap(InShop("Free Gift/Get"));
        StepUntil(() => Mediation.ShowingOverlay is not null, TimeSpan.FromSeconds(5));
        // Outlasts the one-second rewarded ad set in Services before close is pressed.
        StepSeconds(1.3);
        Assert.True(Mediation.ShowingOverlay!.Press("close"));
        StepSeconds(0.5);
        // The gift adds 500 coins to the pack's 5000, plus one Skipit, and is then unavailable.
        Assert.Equal((coins + 5500, skipits + 1, false), (PlayerProfile.SoftCurrency, PlayerProfile.Skipits, gift.IsAvailable));

        // Ten minutes later the game starts again.
        _clock.Now += TimeSpan.FromMinutes(10);
        PlayerProfile.FlushSaves();
        Reboot();
        // Checked before the publisher layer starts again, so the balances come from the save
        // alone.
        Assert.Equal((coins + 5500, skipits + 1), (PlayerProfile.SoftCurrency, PlayerProfile.Skipits));
        BootToLobby();
        OpenShop();
        gift = InShop("Free Gift").SceneObject.GetComponent<AdOfferPanel>()!;
        var timer = InShop("Free Gift/Timer/Text").SceneObject.GetComponent<Label>()!;
        Assert.Equal((false, true), (gift.IsAvailable, InShop("Free Gift/Timer").SceneObject.ActiveSelf));
        // Ten minutes of a one-hour wait have gone by on the test clock, which leaves 50.
        Assert.Equal("Next attempt in\n00:50:00", timer.Text);
    }
}
