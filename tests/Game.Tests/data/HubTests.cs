/*
 * Checks the static Hub, through which the game's parts publish events, and the HubSubject type
 * behind it. The first test fixes the set, order and names of the subjects by reflection. The
 * others subscribe, fire and compare a journal, which shows that Fire calls its subscribers
 * directly and returns when they are done. Hub's subjects are shared by the whole process, so the
 * tests dispose their subscriptions or tie them to an owner; otherwise a handler would go on
 * running in later tests.
 */
using System.Reflection;
using Data;
using Engine;
using R3;
using SignalsFramework;

namespace Game.Tests.data;

/// <summary>
/// A component without behaviour, needed only as an owner whose destruction ends a subscription.
/// </summary>
public sealed class Listener : Behaviour
{
}

public sealed class HubTests : GameTest
{
    /// <summary>
    /// Must follow the declaration order in Hub, since the names are compared as a sequence.
    /// Adding, moving or renaming a subject there needs the same change here.
    /// </summary>
    private static readonly string[] s_subjects =
    [
        "RequestLevelStart", "LevelStartReached", "LevelStarted", "AddLevelProgress", "LevelProgressChanged", "PlayerFinished",
        "PlayFinishAnimation", "LevelComplete", "LevelFailed", "OfferSpecialLevelPlay", "SpecialLevelOfferDecided", "OfferMergeHand",
        "PetFound", "OfferPet", "TemporarySelectPet", "EnemyAttack", "PlayerDied", "RevivePlayer",
        "PlayerRevivalRejected", "EnemyDied", "EnemyConditionAdded", "EnemyConditionRemoved", "LevelStageStarted", "LevelStageEnded",
        "BossArrived", "BossGone", "BossDefeated", "TryHand", "ThrowAirBlast", "MakeEarthquake",
        "AddThunderCloudPower", "TrySpawnTyphoon", "FeatureUnlocked", "ProjectileRemoved", "Cleanup", "WorldGenerationStarted",
        "WorldGenerationCompleted", "LoadLevel", "ReloadLevel", "LevelLoadingStarted", "LevelLoadingCompleted", "AnimateSoftCurrencyToProfile",
        "AnimateSkipitsToProfile", "ToggleLab", "ToggleCraftLab", "TogglePetShop", "ShopClosed", "RateUsScreenShown",
        "RateUsScreenClosed", "PetOfferPopupShown", "PetOfferPopupClosed", "SoftCurrencyChanged", "TrackSoftCurrencyDelta", "SkipitsChanged",
        "VibroDisabled", "SoundDisabled", "RightHandChanged", "LeftHandChanged", "HandUnlocked", "HandMerged",
        "MergedHandsLocked", "SkinUnlocked", "SelectedSkinChanged", "KeysChanged", "PetUnlocked", "SelectedPetChanged",
        "NoPetsSelected", "ShowRateUs", "TrackRateUs", "TrackShowInsterstitial", "TrackShowBanner", "TrackShowRewarded",
        "TrackSpecificShowRewardedEvent", "TrackMergedHandUsage", "TrackPurchase", "TrackPurchaseRevenue", "TrackPetUsage", "TrackIAPShopView",
        "TrackSpecificPurchaseEvent", "TrackSubscriptionUpgrade", "ShowRewardedVideo", "ShowInterstitial", "ForceRefreshSoftCurrency", "ForceRefreshSkipits",
        "ForceGoToLevel", "PurchasesInitialized", "RestorePurchases", "InitiateInstantPurchase", "InitiateSubscriptionPurchase", "PurchaseCompleted",
        "OfferPurchase",
    ];

    [Fact]
    public void The_hub_holds_its_subjects_once_in_declaration_order_each_named_after_its_field()
    {
        var fields = typeof(Hub).GetFields(BindingFlags.Public | BindingFlags.Static);
        Assert.Equal(s_subjects, fields.Select(f => f.Name));
        // IsInitOnly is true for readonly fields. A replaced subject would leave its earlier
        // subscribers listening to an object that nobody fires.
        Assert.All(fields, f => Assert.True(f.IsInitOnly, $"{f.Name} can be replaced"));
        var subjects = fields.Select(f => f.GetValue(null)!).ToList();
        // Counts distinct objects, so two fields that share one subject would give fewer than 91.
        Assert.Equal(91, subjects.Distinct(ReferenceEqualityComparer.Instance).Count());
        // The subjects have different type arguments and so no common type to cast to here; Name
        // is read by reflection. It has to match the field because the error log identifies a
        // subject by it.
        Assert.All(fields, f => Assert.Equal(f.Name, (string)f.FieldType.GetProperty("Name")!.GetValue(f.GetValue(null))!));
    }

    [Fact]
    public void Subscribers_run_in_order_and_a_nested_publication_completes_inside_the_outer_one()
    {
        var journal = new List<string>();
        using var a = Hub.AddLevelProgress.Subscribe(p =>
        {
            journal.Add($"progress {p}");
            // Fires from inside a handler. "complete" is recorded before "progress handled", so
            // the inner publication has ended before the outer one goes on to its second
            // subscriber.
            Hub.LevelComplete.Fire();
            journal.Add("progress handled");
        });
        using var b = Hub.AddLevelProgress.Subscribe(_ => journal.Add("second progress subscriber"));
        using var c = Hub.LevelComplete.Subscribe(_ => journal.Add("complete"));

        Hub.AddLevelProgress.Fire(1f);
        journal.Add("after fire");

        Assert.Equal(["progress 1", "complete", "progress handled", "second progress subscriber", "after fire"], journal);
    }

    [Fact]
    public void A_late_subscriber_sees_nothing_of_earlier_publications()
    {
        // Nobody is listening yet. The 100 is not kept for later, so the subscriber below hears
        // only the 250.
        Hub.SoftCurrencyChanged.Fire(100);
        var seen = new List<long>();
        using var s = Hub.SoftCurrencyChanged.Subscribe(seen.Add);
        Assert.Empty(seen);

        Hub.SoftCurrencyChanged.Fire(250);
        Assert.Equal([250L], seen);
    }

    [Fact]
    public void A_destroyed_owner_handler_no_longer_runs()
    {
        var owner = new SceneObject("Listener").AddComponent<Listener>();
        int heard = 0;
        Hub.LevelStarted.Subscribe(_ => heard++).AddTo(owner);
        Hub.LevelStarted.Fire();
        Assert.Equal(1, heard);

        EngineObject.Destroy(owner.SceneObject);
        // The step comes between Destroy and the next Fire, so that the destruction has been
        // carried out by then.
        Step();
        Hub.LevelStarted.Fire();

        Assert.Equal(1, heard);
        Assert.False(Hub.LevelStarted.HasSubscribers);
    }

    [Fact]
    public void A_throwing_subscriber_is_logged_with_the_subject_name_and_the_others_still_run()
    {
        var heard = new List<string>();
        using var before = Hub.HandUnlocked.Subscribe(id => heard.Add($"before {id}"));
        // The throwing handler sits between two good ones, so "after" is heard only if the
        // publication continues past the exception.
        using var thrower = Hub.HandUnlocked.Subscribe(_ => throw new InvalidOperationException("boom"));
        using var after = Hub.HandUnlocked.Subscribe(id => heard.Add($"after {id}"));

        Hub.HandUnlocked.Fire("FireHand");
        Hub.HandUnlocked.Fire("IceHand");

        Assert.Equal(["before FireHand", "after FireHand", "before IceHand", "after IceHand"], heard);
        var errors = Logged.Where(e => e.Level == LogLevel.Error).ToList();
        // Two firings give two errors: a handler that throws stays subscribed and is called again.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.StartsWith("[Hub] HandUnlocked Unhandled ex:: boom", e.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void Changes_made_during_a_publication_apply_to_the_next_one()
    {
        var subject = new HubSubject<int>("Test");
        var heard = new List<string>();
        // Both variables are declared ahead because the first handler captures them before they
        // get a value.
        IDisposable? second = null;
        IDisposable? added = null;
        using var first = subject.Subscribe(v =>
        {
            heard.Add($"first {v}");
            // During Fire(1) this removes the second subscriber before its turn, so "second 1" is
            // never recorded.
            second?.Dispose();
            // The "??=" adds a subscriber only on the first call. It misses value 1, whose
            // publication is already running, and hears value 2.
            added ??= subject.Subscribe(x => heard.Add($"added {x}"));
        });
        second = subject.Subscribe(v => heard.Add($"second {v}"));

        subject.Fire(1);
        subject.Fire(2);

        // The removed subscriber is skipped at once; the added one starts with the next value.
        Assert.Equal(["first 1", "first 2", "added 2"], heard);
        // It is assigned inside the handler, so it cannot be a using variable and is disposed by
        // hand.
        added!.Dispose();
    }

    [Fact]
    public void Operator_chains_subscribe_and_unsubscribe_through_the_subject()
    {
        var subject = new HubSubject<int>("Test");
        var heard = new List<int>();
        var subscription = subject.Where(v => v % 2 == 0).Subscribe(heard.Add);
        Assert.Equal(1, subject.SubscriberCount);

        for (int i = 1; i <= 4; i++)
        {
            subject.Fire(i);
        }

        // Disposing the end of the chain also releases its place in the subject. Of 1 to 4 the
        // filter lets 2 and 4 through, and the 6 is no longer heard.
        subscription.Dispose();
        subject.Fire(6);

        Assert.Equal([2, 4], heard);
        Assert.Equal(0, subject.SubscriberCount);
    }

    [Fact]
    public void Publishing_without_subscribers_does_nothing()
    {
        Hub.FeatureUnlocked.Fire(default);
        Hub.ShopClosed.Fire();
        Hub.TrackRateUs.Fire(new Data.Analytics.RateUsTrackData(5));
        // Having no listener is a normal case and must not even log a warning.
        Assert.DoesNotContain(Logged, e => e.Level >= LogLevel.Warning);
    }
}
