using System.Numerics;
using Autoplay;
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
using UI.Subscription;

namespace Game.Tests.e2e;

/// <summary>
/// The main scene from its start: the first level won, the VIP offer opens by itself once level 2 has loaded, the
/// weekly plan is bought in the store's dialog, its daily reward is paid, and after a restart the player is still VIP
/// and the lobby's VIP button shows the days left and only the monthly plan.
/// </summary>
public sealed class VipOfferTests : MainSceneTest
{
    private static void Press(ScriptedInput input, Vector2 at)
    {
        input.MouseDown(at);
        Step();
        input.MouseUp();
        Step();
    }

    private static void WaitForLaunchers()
    {
        var launching = SceneObject.FindFirst<LaunchingManager>()!;
        StepUntil(() => launching.StepsSequence.All(s => s.IsCompleted), TimeSpan.FromSeconds(10));
        Assert.True(StorePurchasingManager.IsInitialized);
    }

    [Fact]
    public void The_offer_opens_after_the_first_level_the_weekly_plan_is_bought_and_paid_and_vip_survives_a_restart()
    {
        WaitForLaunchers();
        var offer = SceneObject.FindFirst<VipOfferScreen>()!;
        var driver = AutoplayDriver.Start();

        // The driver declines the offer; the player here takes it, so the driver stops as the offer opens.
        using (Data.Hub.LevelLoadingCompleted.Subscribe(_ =>
        {
            if (offer.IsShown && !driver.IsDestroyed)
            {
                driver.Enabled = false;
                EngineObject.Destroy(driver.SceneObject);
            }
        }))
        {
            StepUntil(() => offer.IsShown, TimeSpan.FromSeconds(90));
        }

        Step(2);
        Assert.Equal((1, new Data.Purchasing.VipOfferData { WasShown = true, LastShowLevel = 2 }),
            (PlayerProfile.VisualLevelIndex, PlayerProfile.VipOfferData));

        var popup = offer.SceneObject.Transform;
        var input = new ScriptedInput();
        StepSeconds(0.5);
        Press(input, Centre(popup.Find("Root/Safe Area/Window/Subscription Panel/Week")!));
        StepUntil(() => ((LocalStore)ServiceHost.Current.Store).Dialog is not null);
        Step(2);
        long coins = PlayerProfile.SoftCurrency;
        long skipits = PlayerProfile.Skipits;

        // Buy on the store's dialog (its button spans 52 % to 84 % across, 37 % to 44 % up).
        Press(input, new Vector2(Screen.Width * 0.68f, Screen.Height * 0.405f));
        StepUntil(() => VipManager.IsSubscribedLocal(), TimeSpan.FromSeconds(5));
        StepSeconds(0.5);

        Assert.False(offer.IsShown);
        Assert.True(VipManager.Instance!.IsSubscribed());
        Assert.Equal(skipits + 20, PlayerProfile.Skipits);
        var rewards = DailyRewardsManager.Instance!;
        Assert.True(rewards.CanClaimRewards());
        rewards.ClaimRewards();
        Assert.Equal((coins + 1000, skipits + 23), (PlayerProfile.SoftCurrency, PlayerProfile.Skipits));
        Assert.False(rewards.CanClaimRewards());

        PlayerProfile.FlushSaves();
        Reboot();
        WaitForLaunchers();
        Assert.True(VipManager.IsSubscribedLocal());
        Assert.True(VipManager.Instance!.IsSubscribed());
        Assert.Equal((coins + 1000, skipits + 23), (PlayerProfile.SoftCurrency, PlayerProfile.Skipits));
        Assert.False(DailyRewardsManager.Instance!.CanClaimRewards());

        // The lobby's crowned button opens the popup: the days left and only the upgrade to the month.
        var lobby = SceneObject.FindFirst<LobbyScreen>()!;
        var cover = SceneObject.FindFirst<StartLoadingScreen>()!;
        StepUntil(() => lobby.IsShown && !cover.IsCovering, TimeSpan.FromSeconds(10));
        StepSeconds(0.5);
        offer = SceneObject.FindFirst<VipOfferScreen>()!;
        Assert.False(offer.IsShown);
        input = new ScriptedInput();
        Press(input, Centre(lobby.Transform.Find("Root/Safe Area/Vip")!));
        Step(2);
        var panel = offer.SceneObject.Transform.Find("Root/Safe Area/Window/Subscription Panel")!;
        Assert.True(offer.IsShown);
        Assert.Equal((false, true, true),
            (panel.Find("Week")!.SceneObject.ActiveSelf, panel.Find("Month")!.SceneObject.ActiveSelf, panel.Find("Days Left")!.SceneObject.ActiveSelf));
        Assert.Equal("VIP: 7 DAYS LEFT", panel.Find("Days Left/Text")!.SceneObject.GetComponent<Label>()!.Text);
    }
}
