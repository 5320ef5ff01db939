/*
 * Gives game code shared, typed channels, so a publisher and its subscribers need no reference to
 * each other. Each field is an independent HubSubject whose type argument fixes what a publication
 * carries, with Unit for a bare signal. A value goes through the OnNext of that one subject to its
 * handlers; no field feeds another, so any order or pairing of events is kept by the code that
 * publishes them. The fields are static, so a subscription that is not disposed keeps its handler
 * referenced for the life of the process. Passing nameof keeps the name in log lines equal to the
 * field's name after a rename.
 */
using Ads;
using Data.Analytics;
using Data.Elements;
using Data.Features;
using Data.Levels;
using Data.Pets;
using Data.Purchasing;
using Data.RateUs;
using Data.Skins;
using Enemies;
using Projectiles;
using R3;

namespace Data;

/// <summary>
/// The game's one event bus: a subject per kind of event, created once, in this order, when the hub is first used,
/// and never replaced or completed. Publish with <c>Fire</c>; every subscriber runs before <c>Fire</c> returns,
/// and a publication made by a subscriber completes inside the outer one. The hub keeps no values: a subscriber
/// sees only what is published after it subscribed. Bind subscriptions to their component with <c>AddTo</c>.
/// </summary>
public static class Hub
{
    // Level flow
    public static readonly HubSubject<Unit> RequestLevelStart = new(nameof(RequestLevelStart));
    public static readonly HubSubject<Unit> LevelStartReached = new(nameof(LevelStartReached));
    public static readonly HubSubject<Unit> LevelStarted = new(nameof(LevelStarted));
    /// <summary>
    /// Nothing is summed here: two publications of 0.25 reach a handler as 0.25 twice, not as 0.5,
    /// so the running total must be held by a subscriber.
    /// </summary>
    public static readonly HubSubject<float> AddLevelProgress = new(nameof(AddLevelProgress));
    /// <summary>
    /// Carries float like AddLevelProgress, so the compiler does not notice when one is used for
    /// the other. Equal values are not filtered either: publishing 0.5 twice runs the handlers
    /// twice.
    /// </summary>
    public static readonly HubSubject<float> LevelProgressChanged = new(nameof(LevelProgressChanged));
    public static readonly HubSubject<Unit> PlayerFinished = new(nameof(PlayerFinished));
    public static readonly HubSubject<Unit> PlayFinishAnimation = new(nameof(PlayFinishAnimation));
    public static readonly HubSubject<Unit> LevelComplete = new(nameof(LevelComplete));
    public static readonly HubSubject<Unit> LevelFailed = new(nameof(LevelFailed));
    public static readonly HubSubject<Unit> OfferSpecialLevelPlay = new(nameof(OfferSpecialLevelPlay));
    /// <summary>
    /// One subject carries both answers, so a handler must test the value. Subscribe before
    /// publishing OfferSpecialLevelPlay: a handler of the offer may decide at once, and the answer
    /// then goes out before the offer's publication returns.
    /// </summary>
    public static readonly HubSubject<bool> SpecialLevelOfferDecided = new(nameof(SpecialLevelOfferDecided));
    public static readonly HubSubject<Unit> OfferMergeHand = new(nameof(OfferMergeHand));

    // Pets found and offered
    public static readonly HubSubject<PetConfig> PetFound = new(nameof(PetFound));
    public static readonly HubSubject<PetOfferRequest> OfferPet = new(nameof(OfferPet));
    /// <summary>
    /// Carries only a string, where PetFound hands over the PetConfig itself; a handler that needs
    /// the configuration has to look it up.
    /// </summary>
    public static readonly HubSubject<string> TemporarySelectPet = new(nameof(TemporarySelectPet));

    // Combat
    public static readonly HubSubject<Unit> EnemyAttack = new(nameof(EnemyAttack));
    public static readonly HubSubject<Unit> PlayerDied = new(nameof(PlayerDied));
    public static readonly HubSubject<Unit> RevivePlayer = new(nameof(RevivePlayer));
    /// <summary>
    /// Revival and its refusal are separate subjects, not one bool, so code that waits for the
    /// outcome must subscribe to both this and RevivePlayer.
    /// </summary>
    public static readonly HubSubject<Unit> PlayerRevivalRejected = new(nameof(PlayerRevivalRejected));
    public static readonly HubSubject<Enemy> EnemyDied = new(nameof(EnemyDied));
    public static readonly HubSubject<ConditonMessage> EnemyConditionAdded = new(nameof(EnemyConditionAdded));
    /// <summary>
    /// Has the same payload type as EnemyConditionAdded, so only the subject tells the two apart. A
    /// handler that subscribed late can receive a removal whose addition it never saw, and must
    /// tolerate that.
    /// </summary>
    public static readonly HubSubject<ConditonMessage> EnemyConditionRemoved = new(nameof(EnemyConditionRemoved));
    public static readonly HubSubject<Unit> LevelStageStarted = new(nameof(LevelStageStarted));
    public static readonly HubSubject<Unit> LevelStageEnded = new(nameof(LevelStageEnded));
    public static readonly HubSubject<Enemy> BossArrived = new(nameof(BossArrived));
    public static readonly HubSubject<Enemy> BossGone = new(nameof(BossGone));
    /// <summary>
    /// Handlers run in the order they subscribed, so whatever an earlier one did in response to the
    /// defeat is already in effect when a later one runs.
    /// </summary>
    public static readonly HubSubject<Enemy> BossDefeated = new(nameof(BossDefeated));

    // Hands and powers
    public static readonly HubSubject<Unit> TryHand = new(nameof(TryHand));
    public static readonly HubSubject<Unit> ThrowAirBlast = new(nameof(ThrowAirBlast));
    public static readonly HubSubject<Unit> MakeEarthquake = new(nameof(MakeEarthquake));
    public static readonly HubSubject<float> AddThunderCloudPower = new(nameof(AddThunderCloudPower));
    public static readonly HubSubject<Unit> TrySpawnTyphoon = new(nameof(TrySpawnTyphoon));
    public static readonly HubSubject<Feature> FeatureUnlocked = new(nameof(FeatureUnlocked));

    // Pooling and loading
    public static readonly HubSubject<Projectile> ProjectileRemoved = new(nameof(ProjectileRemoved));
    /// <summary>
    /// A handler may dispose other subscriptions while this is being published. With A, B and C
    /// subscribed, if A disposes B, the walk still meets B in its array, skips it as disposed and
    /// goes on to C.
    /// </summary>
    public static readonly HubSubject<Unit> Cleanup = new(nameof(Cleanup));
    public static readonly HubSubject<Unit> WorldGenerationStarted = new(nameof(WorldGenerationStarted));
    /// <summary>
    /// Does not prove that every WorldGenerationStarted handler succeeded: an exception in a
    /// handler is logged inside OnNext and never reaches the publisher.
    /// </summary>
    public static readonly HubSubject<Unit> WorldGenerationCompleted = new(nameof(WorldGenerationCompleted));
    public static readonly HubSubject<Unit> LoadLevel = new(nameof(LoadLevel));
    public static readonly HubSubject<Unit> ReloadLevel = new(nameof(ReloadLevel));
    public static readonly HubSubject<LevelMetaData> LevelLoadingStarted = new(nameof(LevelLoadingStarted));
    /// <summary>
    /// LevelMetaData is a struct, so a handler that changes a field changes its own copy only. Its
    /// indexes count from 0 while its names count from 1: VisualLevelIndex 4 goes with "Level_5".
    /// </summary>
    public static readonly HubSubject<LevelMetaData> LevelLoadingCompleted = new(nameof(LevelLoadingCompleted));

    // Screens
    public static readonly HubSubject<long> AnimateSoftCurrencyToProfile = new(nameof(AnimateSoftCurrencyToProfile));
    public static readonly HubSubject<long> AnimateSkipitsToProfile = new(nameof(AnimateSkipitsToProfile));
    /// <summary>
    /// The subject flips nothing, whatever its name suggests: it passes on the bool it is given, so
    /// publishing true twice delivers true twice.
    /// </summary>
    public static readonly HubSubject<bool> ToggleLab = new(nameof(ToggleLab));
    public static readonly HubSubject<bool> ToggleCraftLab = new(nameof(ToggleCraftLab));
    public static readonly HubSubject<bool> TogglePetShop = new(nameof(TogglePetShop));
    public static readonly HubSubject<Unit> ShopClosed = new(nameof(ShopClosed));
    public static readonly HubSubject<Unit> RateUsScreenShown = new(nameof(RateUsScreenShown));
    public static readonly HubSubject<Unit> RateUsScreenClosed = new(nameof(RateUsScreenClosed));
    public static readonly HubSubject<Unit> PetOfferPopupShown = new(nameof(PetOfferPopupShown));
    public static readonly HubSubject<Unit> PetOfferPopupClosed = new(nameof(PetOfferPopupClosed));

    // Currencies and profile
    public static readonly HubSubject<long> SoftCurrencyChanged = new(nameof(SoftCurrencyChanged));
    /// <summary>
    /// No difference is worked out from SoftCurrencyChanged: if that carries 100 and then 130,
    /// nothing arrives here unless the publisher also sends the 30.
    /// </summary>
    public static readonly HubSubject<long> TrackSoftCurrencyDelta = new(nameof(TrackSoftCurrencyDelta));
    public static readonly HubSubject<long> SkipitsChanged = new(nameof(SkipitsChanged));
    public static readonly HubSubject<bool> VibroDisabled = new(nameof(VibroDisabled));
    public static readonly HubSubject<bool> SoundDisabled = new(nameof(SoundDisabled));
    public static readonly HubSubject<string> RightHandChanged = new(nameof(RightHandChanged));
    public static readonly HubSubject<string> LeftHandChanged = new(nameof(LeftHandChanged));
    public static readonly HubSubject<string> HandUnlocked = new(nameof(HandUnlocked));
    public static readonly HubSubject<string> HandMerged = new(nameof(HandMerged));
    public static readonly HubSubject<Unit> MergedHandsLocked = new(nameof(MergedHandsLocked));
    public static readonly HubSubject<SkinData> SkinUnlocked = new(nameof(SkinUnlocked));
    public static readonly HubSubject<SkinSelectionData> SelectedSkinChanged = new(nameof(SelectedSkinChanged));
    public static readonly HubSubject<int> KeysChanged = new(nameof(KeysChanged));
    public static readonly HubSubject<string> PetUnlocked = new(nameof(PetUnlocked));
    public static readonly HubSubject<string> SelectedPetChanged = new(nameof(SelectedPetChanged));
    public static readonly HubSubject<Unit> NoPetsSelected = new(nameof(NoPetsSelected));

    // Rate-us
    public static readonly HubSubject<RateUsRequest> ShowRateUs = new(nameof(ShowRateUs));
    public static readonly HubSubject<RateUsTrackData> TrackRateUs = new(nameof(TrackRateUs));

    // Analytics tracking
    public static readonly HubSubject<Unit> TrackShowInsterstitial = new(nameof(TrackShowInsterstitial));
    public static readonly HubSubject<Unit> TrackShowBanner = new(nameof(TrackShowBanner));
    public static readonly HubSubject<RVTrackData> TrackShowRewarded = new(nameof(TrackShowRewarded));
    /// <summary>
    /// Publishing on TrackShowRewarded does not reach this subject; an event wanted on both needs
    /// two publications.
    /// </summary>
    public static readonly HubSubject<string> TrackSpecificShowRewardedEvent = new(nameof(TrackSpecificShowRewardedEvent));
    public static readonly HubSubject<string> TrackMergedHandUsage = new(nameof(TrackMergedHandUsage));
    public static readonly HubSubject<PurchaseAnalyticsData> TrackPurchase = new(nameof(TrackPurchase));
    public static readonly HubSubject<IAPRevenueData> TrackPurchaseRevenue = new(nameof(TrackPurchaseRevenue));
    public static readonly HubSubject<string> TrackPetUsage = new(nameof(TrackPetUsage));
    public static readonly HubSubject<Unit> TrackIAPShopView = new(nameof(TrackIAPShopView));
    public static readonly HubSubject<string> TrackSpecificPurchaseEvent = new(nameof(TrackSpecificPurchaseEvent));
    public static readonly HubSubject<Unit> TrackSubscriptionUpgrade = new(nameof(TrackSubscriptionUpgrade));

    // Ads
    public static readonly HubSubject<RewardedVideoAdRequest> ShowRewardedVideo = new(nameof(ShowRewardedVideo));
    /// <summary>
    /// With no subscriber the publication does nothing and raises no error, so its return does not
    /// show that anyone took up the request. HasSubscribers tells beforehand whether anyone is
    /// listening.
    /// </summary>
    public static readonly HubSubject<InterstitialAdRequest> ShowInterstitial = new(nameof(ShowInterstitial));

    // Debug refreshes
    public static readonly HubSubject<Unit> ForceRefreshSoftCurrency = new(nameof(ForceRefreshSoftCurrency));
    public static readonly HubSubject<Unit> ForceRefreshSkipits = new(nameof(ForceRefreshSkipits));
    /// <summary>
    /// The int is passed on without a range check, so the handler has to deal with negative or too
    /// large values.
    /// </summary>
    public static readonly HubSubject<int> ForceGoToLevel = new(nameof(ForceGoToLevel));

    // Purchases
    public static readonly HubSubject<Unit> PurchasesInitialized = new(nameof(PurchasesInitialized));
    public static readonly HubSubject<Unit> RestorePurchases = new(nameof(RestorePurchases));
    public static readonly HubSubject<InstantPurchaseRequest> InitiateInstantPurchase = new(nameof(InitiateInstantPurchase));
    public static readonly HubSubject<SubscriptionPurchaseRequest> InitiateSubscriptionPurchase = new(nameof(InitiateSubscriptionPurchase));
    /// <summary>
    /// Subscribe before publishing a purchase request: a handler that completes the purchase at
    /// once publishes here while the request's own publication is still running, and a later
    /// subscriber would miss it.
    /// </summary>
    public static readonly HubSubject<string> PurchaseCompleted = new(nameof(PurchaseCompleted));
    public static readonly HubSubject<string> OfferPurchase = new(nameof(OfferPurchase));
}
