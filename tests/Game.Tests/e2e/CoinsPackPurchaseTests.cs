/*
 * Buys a coin pack through the running main scene and checks the result in three places: the live
 * profile, the save file on disk and the store's own call log. The debug panel only opens the
 * purchase; a scripted pointer press on the dialog completes it. A reboot at the end shows that
 * the coins come back from the save.
 */
using System.Numerics;
using Data;
using Data.Debugging;
using Engine;
using Engine.Input;
using Engine.Platform;
using Engine.Ui;
using Game.Tests.player;
using Launching;
using Profile;
using Purchasing;
using Services;
using Services.Store;
using UI.Screens;

namespace Game.Tests.e2e;

/// <summary>The main scene from its start: the launchers start the store, and the debug panel buys the coin pack in the store's dialog.</summary>
public sealed class CoinsPackPurchaseTests : MainSceneTest
{
    [Fact]
    public void The_coin_pack_bought_in_the_store_dialog_lands_in_the_saved_currency_and_stays_after_a_restart()
    {
        var launching = SceneObject.FindFirst<LaunchingManager>()!;
        StepUntil(() => launching.StepsSequence.All(s => s.IsCompleted), TimeSpan.FromSeconds(10));
        Assert.True(StorePurchasingManager.IsInitialized);
        Assert.True(VipManager.IsInitialized);
        var lobby = SceneObject.FindFirst<LobbyScreen>()!;
        var cover = SceneObject.FindFirst<StartLoadingScreen>()!;
        StepUntil(() => lobby.IsShown && !cover.IsCovering, TimeSpan.FromSeconds(10));
        long coins = PlayerProfile.SoftCurrency;

        DebugPanel.Current.Categories.Single(c => c.Name == DebugOptions.IntegrationsCategory).Options
            .Single(o => o.DisplayName == "Buy Coins Pack").Invoke();
        StepUntil(() => ((LocalStore)ServiceHost.Current.Store).Dialog is not null);
        Step(2);

        // The player presses Buy on the dialog (its button spans 52 % to 84 % across, 37 % to 44 % up).
        var input = new ScriptedInput();
        // The press lands in the middle of the button: (52 + 84) / 2 = 68 % across and (37 + 44) /
        // 2 = 40.5 % up.
        input.MouseDown(new Vector2(Screen.Width * 0.68f, Screen.Height * 0.405f));
        Step();
        input.MouseUp();
        StepUntil(() => PlayerProfile.SoftCurrency > coins);
        // The save file and the call log are read next without a flush, so the game gets half a
        // second more after the coins arrive.
        StepSeconds(0.5);

        Assert.Equal(coins + 5000, PlayerProfile.SoftCurrency);
        Assert.Equal(coins + 5000, PlayerDataFile.ReadFile(PlayerProfile.FullPath).SoftCurrency);
        // The order and the number of calls must match exactly; only "Initialized" entries are
        // dropped first.
        Assert.Equal(["Initialize", "InitiatePurchase", "DialogShown", "DialogAnswered", "ProcessPurchase", "ProcessPurchaseAnswered", "PurchaseConfirmed"],
            StoreCalls().Where(c => c is not ("Initialized")).ToList());

        PlayerProfile.FlushSaves();
        Reboot();
        Assert.Equal(coins + 5000, PlayerProfile.SoftCurrency);
    }

    private List<string> StoreCalls()
    {
        var lines = File.ReadAllLines(Path.Combine(DataFolder, "services", "calls.jsonl"));
        var names = new List<string>();
        foreach (var line in lines)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.GetProperty("service").GetString() == "store")
            {
                // An entry is named by its "call" property, or by "event" when it has none; a
                // store entry with neither throws.
                names.Add((root.TryGetProperty("call", out var c) ? c : root.GetProperty("event")).GetString()!);
            }
        }

        return names;
    }
}
