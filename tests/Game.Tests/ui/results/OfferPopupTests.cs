/*
 * Tests three popups that interrupt the flow with an offer: merging a hand, playing a special
 * level and buying a product. Each popup is assembled by hand on an inactive object, given its
 * private fields by name and only then switched on. Tests fire hub signals or call Show, step past
 * the opening delay and tap a button, then check that the popup closed and its answer went out
 * once. The merge offer also depends on HandsManager and the profile, so those are set up before
 * it is queried.
 */
using System.Numerics;
using Ads;
using Data;
using Data.Craft;
using Data.Hands;
using Data.Purchasing;
using Engine;
using Engine.Data;
using Engine.Testing;
using Engine.Ui;
using Game.Tests.data;
using Profile;
using R3;
using Settings;
using SignalsFramework;
using UI;

namespace Game.Tests.Ui.Results;

public sealed class OfferPopupTests : ResultsTest
{
    /// <summary>
    /// Builds the merge popup with its reject button and the placement's Skipit button, and creates
    /// the hands and settings managers before it. The popup object stays inactive until its fields
    /// are set, so the component is never enabled half wired. Root is the popup's only child, which
    /// is why tests read its visibility through GetChild(0).
    /// </summary>
    private MergeHandOfferUI MakeMergeOffer(out Button reject, out Button skipit)
    {
        var list = AssetDatabase.Load<HandConfigList>("configs/hands/_HandConfigList.asset.json");
        Make<HandsManager>(("_handsList", list), ("_defaultLeftHand", list.GetConfigById("LightHand")), ("_defaultRightHand", list.GetConfigById("WaterHand")));
        Make<SettingsManager>(("_gameSettings", new GameSettings()));
        var popup = Ui.Rect("MergeOffer", Vector2.Zero, new Vector2(10f, 10f), active: false);
        var root = Ui.Rect("Root", Vector2.Zero, new Vector2(900f, 1200f), popup);
        var (placement, _, skip) = Placement(-300f, root);
        reject = Button("Reject", new Vector2(0f, -500f), root);
        skipit = skip;
        var icon = Ui.Rect("Hand", new Vector2(0f, 200f), new Vector2(300f, 300f), root).AddComponent<Image>();
        var offer = popup.AddComponent<MergeHandOfferUI>()
            .Set("_root", root).Set("_acceptPlacement", placement).Set("_rejectBtn", reject)
            .Set("_handsCratConfig", AssetDatabase.Load<HandsCraftConfig>("configs/craft/HandsCraftConfig.asset.json"))
            .Set("_handIcon", icon);
        popup.SetActive(true);
        return offer;
    }

    /// <summary>
    /// Starts from a profile that fails only for want of a hand to merge, then makes it pass and
    /// breaks one condition at a time. Each value is put back before the next check, so a failure
    /// points at a single rule.
    /// </summary>
    [Fact]
    public void The_merge_offer_shows_from_the_craft_lab_level_with_a_hand_to_make_and_no_super_hand_worn()
    {
        var offer = MakeMergeOffer(out _, out _);
        PlayerProfile.VisualLevelIndex = 5;
        PlayerProfile.LevelsToOfferSuperpower = 0;
        Assert.False(offer.ShoudBeShow());
        // Show does not quietly skip when there is nothing to merge: it throws and leaves the
        // offer inactive, so callers have to ask ShoudBeShow first.
        Assert.Throws<InvalidOperationException>(() => offer.Show(() => { }));
        Assert.False(offer.IsActive);

        HandsManager.UnlockHand("AirHand");
        Assert.True(offer.ShoudBeShow());

        // Level index 5 passes and 4 does not, which pins the lower bound.
        PlayerProfile.VisualLevelIndex = 4;
        Assert.False(offer.ShoudBeShow());
        PlayerProfile.VisualLevelIndex = 5;
        // One level still to wait is enough to hold the offer back; it needs the counter at zero.
        PlayerProfile.LevelsToOfferSuperpower = 1;
        Assert.False(offer.ShoudBeShow());
        PlayerProfile.LevelsToOfferSuperpower = 0;
        // The hand is unlocked before it is selected. Wearing it on the left side alone is enough
        // to suppress the offer.
        HandsManager.UnlockHand("BlackHoleHand");
        HandsManager.SelectLeftHand("BlackHoleHand");
        Assert.False(offer.ShoudBeShow());
    }

    [Fact]
    public void Rejecting_the_merge_offer_closes_it_goes_on_once_and_asks_for_an_interstitial()
    {
        var offer = MakeMergeOffer(out var reject, out _);
        HandsManager.UnlockHand("AirHand");
        var interstitials = Record(Hub.ShowInterstitial);
        int continued = 0;
        offer.Show(() => continued++);
        Assert.True(offer.IsActive);
        Assert.Equal("WhirlpoolHand", offer.MergingHandId);
        // Two steps bracket the opening delay: the window is still hidden at 0.3 seconds and
        // visible at 0.7. The reject button has its own later delay and can be pressed by 2.8
        // seconds.
        StepSeconds(0.3);
        Assert.False(offer.Transform.GetChild(0).SceneObject.ActiveSelf);
        StepSeconds(0.4);
        Assert.True(offer.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.False(reject.SceneObject.ActiveSelf);
        StepSeconds(2.1);

        Press(reject);
        // Press is called directly because the button is hidden by now and a tap would not reach
        // it. Neither this nor the extra Hide may run the continuation or ask for an ad a second
        // time.
        reject.Press();
        offer.Hide();
        Assert.False(offer.IsActive);
        Assert.False(offer.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.Equal(1, continued);
        Assert.Single(interstitials);
        // The request carries no close callback, so going on does not depend on the ad being
        // closed.
        Assert.Null(interstitials[0].OnAdClosed);
    }

    /// <summary>
    /// Runs the offer through LevelProgressHandler instead of calling Show. Reaching the start
    /// raises the offer and holds LevelStarted back until the player answers.
    /// </summary>
    [Fact]
    public void In_the_level_flow_the_merge_offer_starts_the_level_once_when_rejected()
    {
        var offer = MakeMergeOffer(out var reject, out _);
        HandsManager.UnlockHand("AirHand");
        PlayerProfile.VisualLevelIndex = 5;
        PlayerProfile.LevelsToOfferSuperpower = 0;
        Make<Levels.LevelProgressHandler>(("_mergeOfferUI", offer));
        var offered = Record(Hub.OfferMergeHand);
        var started = Record(Hub.LevelStarted);
        Hub.LevelLoadingCompleted.Fire(new Data.Levels.LevelMetaData());

        Hub.LevelStartReached.Fire();
        Assert.Single(offered);
        Assert.Empty(started);
        StepSeconds(2.8);
        Press(reject);
        // Loading the next level after the rejection must not fire LevelStarted again, so the
        // count stays at one.
        Hub.LevelLoadingStarted.Fire(new Data.Levels.LevelMetaData());
        Assert.Single(started);
        Assert.False(offer.IsActive);
    }

    [Fact]
    public void Accepting_the_merge_offer_for_a_Skipit_merges_the_hand_and_wears_it_on_both_sides()
    {
        var offer = MakeMergeOffer(out _, out var skipit);
        HandsManager.UnlockHand("AirHand");
        HandsManager.UnlockHand("FireHand");
        PlayerProfile.Skipits = 2;
        // With AirHand alone the offer is WhirlpoolHand; FireHand adds another candidate. Fixing
        // the draw at 1 makes the choice repeatable, here FlamerHand. It has to be set before
        // Show, which picks the hand.
        offer.Random = new FixedDraws(1);
        int continued = 0;
        offer.Show(() => continued++);
        Assert.Equal("FlamerHand", offer.MergingHandId);
        StepSeconds(0.6);

        Press(skipit);
        Assert.True(HandsManager.IsMergedHand("FlamerHand"));
        // Both sides change although the offer makes one hand. The price is one Skipit, 2 - 1 = 1,
        // and the continuation runs without a further press.
        Assert.Equal(("FlamerHand", "FlamerHand"), (PlayerProfile.SelectedLeftHandId, PlayerProfile.SelectedRightHandId));
        Assert.Equal(1, PlayerProfile.Skipits);
        Assert.Equal(1, continued);
        Assert.False(offer.IsActive);
    }

    /// <summary>
    /// Root starts inactive here, and the offer is raised by a hub signal. The window is hidden at
    /// 0.3 seconds and open at 0.6.
    /// </summary>
    [Fact]
    public void The_special_level_offer_opens_after_its_delay_and_decides_once()
    {
        var decisions = Record(Hub.SpecialLevelOfferDecided);
        var popup = Ui.Rect("SpecialOffer", Vector2.Zero, new Vector2(10f, 10f), active: false);
        var root = Ui.Rect("Root", Vector2.Zero, new Vector2(900f, 1200f), popup, active: false);
        var (placement, ad, _) = Placement(-300f, root);
        var reject = Button("Reject", new Vector2(0f, -500f), root);
        popup.AddComponent<SpecialLevelOfferUI>().Set("_root", root).Set("_acceptPlacement", placement).Set("_rejectBtn", reject);
        popup.SetActive(true);
        // Without Skipits the placement shows its ad button, which the check on ad below relies
        // on.
        PlayerProfile.Skipits = 0;

        Hub.OfferSpecialLevelPlay.Fire();
        StepSeconds(0.3);
        Assert.False(root.ActiveSelf);
        StepSeconds(0.3);
        Assert.True(root.ActiveSelf);
        Assert.True(ad.SceneObject.ActiveInHierarchy);

        Press(reject);
        reject.Press();
        // A single false is published for the rejection; the second, direct press adds no further
        // decision.
        Assert.Equal([false], decisions);
        Assert.False(root.ActiveSelf);
    }

    [Fact]
    public void A_purchase_offer_opens_only_for_its_own_product_and_closes_when_that_purchase_completes()
    {
        // The two assets are written to a temporary store, and the offer refers to the product by
        // its asset path. The hub signals are matched on the product's id, "pack", not on that
        // path.
        var assets = UseTempAssets();
        assets.Asset("p/Pack.asset.json", "ProductConfig", "\"_id\":\"pack\",\"_priceInUSD\":4.99");
        assets.Asset("p/Offer.asset.json", "InstantOfferConfig", "\"_product\":\"p/Pack.asset.json\"");
        var purchases = Record(Hub.InitiateInstantPurchase);
        var popup = Ui.Rect("PurchaseOffer", Vector2.Zero, new Vector2(10f, 10f), active: false);
        var root = Ui.Rect("Root", Vector2.Zero, new Vector2(900f, 1200f), popup);
        var price = Ui.Rect("Price", new Vector2(0f, 100f), new Vector2(300f, 80f), root).AddComponent<Label>();
        var accept = Button("Accept", new Vector2(0f, -300f), root);
        var reject = Button("Reject", new Vector2(0f, -500f), root);
        var offer = popup.AddComponent<PurchaseOfferUI>()
            .Set("_offer", assets.Load<InstantOfferConfig>("p/Offer.asset.json")).Set("_root", root)
            .Set("_priceText", price).Set("_acceptBtn", accept).Set("_rejectBtn", reject);
        popup.SetActive(true);
        Step();
        Assert.False(offer.IsOpen);
        Assert.Equal("$4.99", price.Text);

        Hub.OfferPurchase.Fire("other");
        Assert.False(offer.IsOpen);
        Hub.OfferPurchase.Fire("pack");
        Assert.True(offer.IsOpen);
        Press(accept);
        Assert.Equal("pack", Assert.Single(purchases).Offer.Product!.Id);
        // Accepting only starts the purchase and leaves the popup open. It closes on a completion
        // carrying its own product id, so another product's completion is ignored.
        Hub.PurchaseCompleted.Fire("other");
        Assert.True(offer.IsOpen);
        Hub.PurchaseCompleted.Fire("pack");
        Assert.False(offer.IsOpen);

        // The popup can be opened again after a purchase, and rejecting closes it as well.
        Hub.OfferPurchase.Fire("pack");
        Press(reject);
        Assert.False(offer.IsOpen);
    }
}
