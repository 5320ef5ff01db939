/*
 * Tests two analytics backends: the one that sends level progression and the one that sends
 * attribution and purchase revenue. Each test creates the integration, calls it directly or fires
 * a Hub signal, and reads what reached the simulated service from the call log. The revenue test
 * needs genuine purchase arguments, so a small store listener runs a complete purchase first.
 */
using Analytics;
using Analytics.Integrations;
using Data;
using Data.Analytics;
using Game.Tests.data;
using Services;
using Services.Store;
using SignalsFramework;
using Veskel.OrrinSDK.Internal;
using static Game.Tests.monetization.CallLogReader;

namespace Game.Tests.monetization;

public sealed class LevelAndRevenueBackendTests : SceneTestBase
{
    [Fact]
    public void The_progression_backend_sends_a_start_a_completion_or_a_fail_with_the_level_number()
    {
        var backend = Make<ProgressionAnalyticsIntegration>("Progression");
        var level = new LevelAnalyticsData { LevelNumber = 7, LevelName = "Level_7", TotalSessionsPlayed = "1" };

        backend.SendLevelStart(level);
        backend.SendLevelFinish(level with { CompletionResult = LevelAnalyticsData.WinCompletionReason });
        backend.SendLevelFinish(level with { LevelNumber = 12, CompletionResult = LevelAnalyticsData.FailedCompletionReason });

        // The name is built from LevelNumber, padded to four digits: 7 gives level0007. The last
        // call changes the number but keeps the name Level_7, and still yields level0012.
        Assert.Equal(["Start level0007", "Complete level0007", "Fail level0012"], ProgressionEvents());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Attribution_is_offline_exactly_when_the_start_up_check_found_no_internet(bool noInternet)
    {
        // Must be set before the integration is made, because the integration reads the flag as it
        // starts.
        InternetCheckerController.isNoInternetConnection = noInternet;
        Make<AttributionAnalyticsIntegration>("Attribution");

        Assert.Equal(noInternet, ServiceHost.Current.Attribution.IsOffline);
        // The offline mode is set explicitly in both cases, also when the value is false.
        var call = Assert.Single(Calls("attribution", "SetOfflineMode"));
        Assert.Equal(noInternet, (bool)call["args"]!["offline"]!);
        Assert.Contains(Logged, e => e.Message == $"[AttributionAnalyticsIntegration] Attribution offline mode: {noInternet}");
    }

    [Fact]
    public void A_purchase_revenue_reaches_attribution_in_dollars_with_its_transaction_masked()
    {
        Make<AttributionAnalyticsIntegration>("Attribution");
        var args = Buy("coins_1");
        Step();

        Hub.TrackPurchaseRevenue.Fire(new IAPRevenueData(args, 4.99));

        var revenue = Assert.Single(Calls("attribution", "TrackEvent"));
        // The revenue is the amount passed with the signal, and the transaction id shows as
        // asterisks in the log.
        Assert.Equal((4.99, "USD", "***"), ((double)revenue["args"]!["revenue"]!, (string)revenue["args"]!["currency"]!, (string)revenue["args"]!["transactionId"]!));
    }

    /// <summary>
    /// Gets purchase arguments by going through the store. Both answers arrive in later frames, so
    /// it waits first for the controller and then for the purchase; the controller cannot be used
    /// before initialisation has finished.
    /// </summary>
    private static PurchaseEventArgs Buy(string productId)
    {
        var services = ServiceHost.Current;
        // Scripts the player's answer so that the purchase goes through without a dialog being
        // operated.
        services.Settings.Store.PurchaseAnswer = PurchaseAnswer.Buy;
        var listener = new Listener();
        services.Store.Initialize(listener, [new ProductDefinition(productId, ProductType.Consumable)]);
        StepUntil(() => listener.Controller is not null);
        listener.Controller!.InitiatePurchase(productId);
        StepUntil(() => listener.Bought is not null);
        return listener.Bought!;
    }

    private sealed class Listener : IStoreListener
    {
        public IStoreController? Controller { get; private set; }

        public PurchaseEventArgs? Bought { get; private set; }

        public void OnInitialized(IStoreController controller) => Controller = controller;

        /// <summary>
        /// Throwing names the reason for the failure, instead of leaving the test waiting for a
        /// controller that never comes.
        /// </summary>
        public void OnInitializeFailed(InitializationFailureReason reason, string? message) => throw new InvalidOperationException(message);

        public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e)
        {
            Bought = e;
            // Complete tells the store that the purchase is dealt with and is not pending.
            return PurchaseProcessingResult.Complete;
        }

        public void OnPurchaseFailed(Product product, PurchaseFailureReason reason) => throw new InvalidOperationException(reason.ToString());
    }
}
