/*
 * Tests when the rate-us screen appears and what it does afterwards, by firing requests on the hub
 * and pressing the buttons of the instantiated prefab. Hub signals are written as short words into
 * one shared list, so a single comparison checks which signals came, how often and in what order.
 * The cancel flags and level count in PlayerProfile.RateUsData decide whether the prompt is due,
 * and tests set them before firing a request. Delays are passed by stepping time.
 */
using Data;
using Data.RateUs;
using Engine;
using Engine.Data;
using Engine.Platform;
using Engine.Ui;
using Profile;
using R3;
using SignalsFramework;
using UI.RateUs;

namespace Game.Tests.Ui.RateUs;

/// <summary>The rate-us screen's prefab over the game's configuration (2, 10 and 24 levels; four stars open the store).</summary>
public sealed class RateUsScreenTests : GameTest
{
    /// <summary>
    /// Signals in order of arrival. Tests clear it between phases so that each comparison covers
    /// one request.
    /// </summary>
    private readonly List<string> _events = new();
    private readonly CompositeDisposable _subscriptions = new();
    private readonly RateUsScreen _screen;

    public RateUsScreenTests()
    {
        Hub.ShowInterstitial.Subscribe(_ => _events.Add("ad")).AddTo(_subscriptions);
        Hub.LoadLevel.Subscribe(_ => _events.Add("load")).AddTo(_subscriptions);
        Hub.ReloadLevel.Subscribe(_ => _events.Add("reload")).AddTo(_subscriptions);
        Hub.RateUsScreenShown.Subscribe(_ => _events.Add("shown")).AddTo(_subscriptions);
        Hub.RateUsScreenClosed.Subscribe(_ => _events.Add("closed")).AddTo(_subscriptions);
        Hub.TrackRateUs.Subscribe(t => _events.Add($"rated {t.RateResult}")).AddTo(_subscriptions);
        var prefab = AssetDatabase.Load<Prefab>("prefabs/ui/screens/RateUsScreen.prefab.json").Root;
        _screen = SceneObject.Instantiate(prefab).GetComponent<RateUsScreen>()!;
        Step();
        // Drops whatever was signalled while the screen was created, so each test starts from an
        // empty list.
        _events.Clear();
    }

    private Transform View => _screen.Transform.Find("Root/Window/Panel/Normal View")!;

    private Button Cancel => View.Find("Cancel")!.SceneObject.GetComponent<Button>()!;

    private Button Star(int n) => View.Find($"Star {n}")!.SceneObject.GetComponent<Button>()!;

    private bool Filled(int n) => View.Find($"Star {n}/Filled")!.SceneObject.ActiveSelf;

    private bool ThanksShown => _screen.Transform.Find("Root/Window/Panel/Thanks View")!.SceneObject.ActiveSelf;

    /// <summary>
    /// The smallest state in which the prompt is due: two levels counted and no cancel yet. It
    /// replaces the whole record, which also wipes a denial left by an earlier rating.
    /// </summary>
    private static void Due() => PlayerProfile.RateUsData = new RateUsData { RateUsLevels = 2 };

    /// <summary>
    /// Each cancel moves on to the next count, with rows just below and exactly at it: 1 and 2,
    /// then 9 and 10, then 23 and 24. Once denied, even 500 levels do not bring the prompt back.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 1, false)]
    [InlineData(false, false, false, 2, true)]
    [InlineData(true, false, false, 9, false)]
    [InlineData(true, false, false, 10, true)]
    [InlineData(true, true, false, 23, false)]
    [InlineData(true, true, false, 24, true)]
    [InlineData(true, true, true, 500, false)]
    [InlineData(false, false, true, 500, false)]
    public void The_prompt_is_due_by_the_configured_level_counts_of_each_step(bool firstCancel, bool secondCancel, bool denied, int levels, bool due)
    {
        PlayerProfile.RateUsData = new RateUsData
        {
            RateUsFirstCancel = firstCancel, RateUsSecondCancel = secondCancel, RateUsDeniedCompletely = denied, RateUsLevels = levels,
        };

        Hub.ShowRateUs.Fire(new RateUsRequest(true, false, false));

        Assert.Equal(due, _screen.IsShown);
        // When the prompt is not due, the request's level load is carried out at once and the
        // closed signal still follows, though the screen was never shown.
        Assert.Equal(due ? ["shown"] : ["load", "closed"], _events);
    }

    [Theory]
    [InlineData(true, false, true, "ad load closed")]
    [InlineData(true, false, false, "load closed")]
    [InlineData(false, true, true, "ad reload closed")]
    [InlineData(false, true, false, "reload closed")]
    [InlineData(false, false, true, "ad closed")]
    [InlineData(false, false, false, "closed")]
    public void What_the_request_asks_for_is_carried_out_once_when_not_due_after_a_cancel_and_after_a_rating(bool load, bool reload, bool ad, string expected)
    {
        var request = new RateUsRequest(load, reload, ad);
        Hub.ShowRateUs.Fire(request);
        Assert.Equal(expected, string.Join(' ', _events));

        _events.Clear();
        Due();
        Hub.ShowRateUs.Fire(request);
        // The cancel button only appears after a second, so the wait must be longer than that.
        StepSeconds(1.2);
        Cancel.Press();
        // A cancel is tracked as a rating of 0, and only after the requested actions and the
        // closed signal.
        Assert.Equal("shown " + expected + " rated 0", string.Join(' ', _events));

        _events.Clear();
        Due();
        Hub.ShowRateUs.Fire(request);
        Star(2).Press();
        // A rating is tracked at once, unlike a cancel, while the requested actions wait until the
        // screen closes.
        Assert.Equal("shown rated 2", string.Join(' ', _events));
        StepSeconds(1.2);
        Assert.Equal("shown rated 2 " + expected, string.Join(' ', _events));
        // Two more seconds with no new entries show that the delayed closing does not carry out
        // the request a second time.
        StepSeconds(2);
        Assert.Equal("shown rated 2 " + expected, string.Join(' ', _events));
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void A_rating_denies_for_good_and_four_stars_or_more_open_the_store_half_a_second_later(int stars, bool store)
    {
        Due();
        Hub.ShowRateUs.Fire(new RateUsRequest(true, false, false));
        Star(stars).Press();

        // Stars fill up to the pressed one: pressing 3 fills 1 to 3 and leaves 4 and 5 empty.
        Assert.All(Enumerable.Range(1, 5), n => Assert.Equal(n <= stars, Filled(n)));
        Assert.Equal(!store, ThanksShown);
        Assert.True(PlayerProfile.RateUsData.RateUsDeniedCompletely);
        Assert.False(Star(1).IsInteractable());
        Assert.False(Cancel.SceneObject.ActiveSelf);
        StepSeconds(0.3);
        Assert.Empty(Application.OpenedUrls);
        // 0.7 seconds since the press: past the half second for the store, yet the screen must
        // still be open. The next wait brings it to 1.2 seconds, when it must be closed.
        StepSeconds(0.4);
        // The opener gets the address as the platform normalises it.
        Assert.Equal(store ? [new Uri("market://details?id=com.elementalhands.game").AbsoluteUri] : [], Application.OpenedUrls);
        Assert.True(_screen.IsShown);
        StepSeconds(0.5);
        Assert.False(_screen.IsShown);
        Assert.Equal(["shown", $"rated {stars}", "load", "closed"], _events);

        // Never asked again.
        var data = PlayerProfile.RateUsData;
        // 100 levels are well above the highest count of 24, so only the denial can keep the
        // screen away.
        data.RateUsLevels = 100;
        PlayerProfile.RateUsData = data;
        Hub.ShowRateUs.Fire(new RateUsRequest(true, false, false));
        Assert.False(_screen.IsShown);
    }

    [Fact]
    public void The_cancel_button_waits_a_second_and_three_cancels_step_through_to_denied()
    {
        // Taken in whole seconds, the unit LastCancelTime is compared in, and before the loop, so
        // that it is a lower bound for each of the cancels.
        long before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        int[] thresholds = [2, 10, 24];
        for (int i = 0; i < 3; i++)
        {
            // The record is read, changed and written back, not replaced, because the flags set by
            // the earlier rounds decide which count applies next.
            var data = PlayerProfile.RateUsData;
            data.RateUsLevels = thresholds[i];
            PlayerProfile.RateUsData = data;
            Hub.ShowRateUs.Fire(new RateUsRequest(true, false, false));
            Assert.True(_screen.IsShown);
            Assert.False(Cancel.SceneObject.ActiveSelf);
            StepSeconds(0.8);
            Assert.False(Cancel.SceneObject.ActiveSelf);
            // Brings the wait to 1.2 seconds, so the button must appear between 0.8 and 1.2
            // seconds after the screen opens.
            StepSeconds(0.4);
            Assert.True(Cancel.SceneObject.ActiveSelf);
            Cancel.Press();
            Assert.False(_screen.IsShown);

            var after = PlayerProfile.RateUsData;
            // One more flag per round, with the earlier ones kept: the second cancel (i = 1) gives
            // true, true, false.
            Assert.Equal((i >= 0, i >= 1, i >= 2), (after.RateUsFirstCancel, after.RateUsSecondCancel, after.RateUsDeniedCompletely));
            // The count starts again from zero after each cancel, so the next threshold is
            // measured from there and not from the first level.
            Assert.Equal(0, after.RateUsLevels);
            Assert.InRange(after.LastCancelTime, before, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        }
    }

    [Theory]
    // visual level index, jump to level, levels counted before, due before -> cancels after, levels after
    [InlineData(0, 1, 0, 0, 0)]
    [InlineData(4, 5, 1, 0, 1)]
    [InlineData(0, 2, 0, 0, 1)]
    [InlineData(0, 4, 2, 3, 5)]
    [InlineData(0, 2, 2, 1, 3)]
    [InlineData(0, 20, 2, 3, 21)]
    public void A_debug_jump_counts_the_skipped_levels_and_a_cancel_for_each_when_the_prompt_was_due(
        int visualIndex, int level, int levelsBefore, int cancelsAfter, int levelsAfter)
    {
        PlayerProfile.VisualLevelIndex = visualIndex;
        PlayerProfile.RateUsData = new RateUsData { RateUsLevels = levelsBefore, RateUsSessionsPlayed = 7 };

        // The levels skipped are level - 1 - visualIndex. From index 0 to level 4 that is 3, so 2
        // counted levels become 5 and, as the prompt was due, 3 cancels are noted. A jump to level
        // 20 skips 19 and gives 21 levels, but the cancels end at the three flags there are.
        Hub.ForceGoToLevel.Fire(level);

        var data = PlayerProfile.RateUsData;
        int cancels = (data.RateUsFirstCancel ? 1 : 0) + (data.RateUsSecondCancel ? 1 : 0) + (data.RateUsDeniedCompletely ? 1 : 0);
        Assert.Equal(cancelsAfter, cancels);
        Assert.Equal(levelsAfter, data.RateUsLevels);
        // The sessions played must come through the jump unchanged; 7 is just a value that differs
        // from the default.
        Assert.Equal(7, data.RateUsSessionsPlayed);
    }

    protected override void Dispose(bool disposing)
    {
        _subscriptions.Dispose();
        base.Dispose(disposing);
    }
}
