/*
 * Runs the launch sequence with real launchers and managers, and checks that a failing service
 * does not stop it. The launchers are grouped into LaunchingStep objects handed to a
 * LaunchingManager, and the test steps the engine until the last step completes. Order is then
 * judged from the log messages, and the environment name from the call log on disk.
 */
using Data.Purchasing;
using Engine;
using Engine.Testing;
using Launching;
using Purchasing;
using Purchasing.Launchers;
using Services.Store;

namespace Game.Tests.monetization;

public sealed class PurchasingLaunchersTests : PurchasingTest
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_steps_start_gaming_services_store_vip_and_daily_rewards_in_turn_and_complete_whatever_fails(bool servicesFail, bool storeFails)
    {
        Host.Settings.GamingServices.InitializeFails = servicesFail;
        Host.Settings.GamingServices.FailureMessage = "no services here";
        // Null lets the store start normally; a reason makes its initialization fail.
        Host.Settings.Store.InitializeFailure = storeFails ? InitializationFailureReason.AppNotKnown : null;
        Designer.Make<StorePurchasingManager>("Store",
            ("_instantOffers", new List<InstantOfferConfig> { CoinsOffer }),
            ("_subscriptionOffers", new List<SubscriptionOfferConfig> { VipOffer }));
        Designer.Make<VipManager>("Vip", ("_offer", VipOffer));
        Designer.Make<DailyRewardsManager>("Daily Rewards", ("_subscriptionOffer", VipOffer));
        var services = Designer.Make<StoreServicesLauncher>("Services Launcher");
        var store = Designer.Make<StorePurchasingLauncher>("Store Launcher");
        var vip = Designer.Make<VipManagerLauncher>("Vip Launcher");
        var rewards = Designer.Make<DailyRewardsLauncher>("Daily Rewards Launcher");
        // Four launchers fill three steps: VIP and daily rewards share the last one, which
        // therefore completes after the store's step has been tried.
        var steps = new List<LaunchingStep> { new(services), new(store), new(vip, rewards) };
        Designer.Make<LaunchingManager>("Launching", ("_stepsSequence", steps));

        StepUntil(() => steps[2].IsCompleted);

        // Waiting was on the last step alone, so this catches a sequence that reached it without
        // completing an earlier one.
        Assert.True(steps.TrueForAll(s => s.IsCompleted));
        Assert.Equal(!storeFails, StorePurchasingManager.IsInitialized);
        Assert.True(VipManager.IsInitialized);
        // With servicesFail true and storeFails false, the list reads started, error, started,
        // completed: the store begins after the services have reported their outcome, even a bad
        // one.
        string[] expected =
        [
            "[GamingServices] Initialization started.",
            servicesFail ? "[GamingServices] An error occurred during gaming services initialization. Message: no services here" : "[GamingServices] Initialization completed.",
            "[Purchasing] Initialization started.",
            storeFails ? "[Purchasing] Initialization failed. Error: AppNotKnown" : "[Purchasing] Initialization completed.",
        ];
        Assert.Equal(expected, Logged.Select(e => e.Message).Where(m => m.StartsWith("[GamingServices]", StringComparison.Ordinal) || m.StartsWith("[Purchasing]", StringComparison.Ordinal)));
        var calls = File.ReadAllText(Path.Combine(DataFolder, "services", "calls.jsonl"));
        Assert.Contains("\"environmentName\":\"production\"", calls, StringComparison.Ordinal);
    }
}
