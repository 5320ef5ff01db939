/*
 * Checks the stage that shows the coins won in a level, offers to multiply them and ends once they
 * have flown to the counter. ShowAfterLevel plays a level through hub signals, builds the stage
 * from parts and shows it, keeping the widgets in fields for the tests. From there a test either
 * pays for the multiplier or continues, and compares the balance, the animation signal and the
 * completion count. The arithmetic of Multiply is tested separately without a scene.
 */
using System.Numerics;
using Data;
using Engine;
using Engine.Testing;
using Engine.Ui;
using FX.CoinFX;
using Player;
using Profile;
using R3;
using SignalsFramework;
using UI;
using UI.Screens.Stages;

namespace Game.Tests.Ui.Results;

public sealed class ScoresStageTests : ResultsTest
{
    private Label _coins = null!;
    private Button _continue = null!;
    private Button _ad = null!;
    private Button _skipit = null!;
    private FlightCoinFX _flight = null!;
    private int _completions;

    /// <summary>
    /// The halves go to the even neighbour: 2.5 gives 2, 3.5 gives 4 and 4.5 gives 4. Nine billion
    /// exceeds a 32-bit integer. A float cannot hold 16,777,217, so converting the reward to float
    /// would lose a coin and give 167,772,160.
    /// </summary>
    [Theory]
    [InlineData(10f, 7L, 70L)]
    [InlineData(2.5f, 1L, 2L)]
    [InlineData(3.5f, 1L, 4L)]
    [InlineData(1.5f, 3L, 4L)]
    [InlineData(10f, 0L, 0L)]
    [InlineData(3f, 3_000_000_000L, 9_000_000_000L)]
    [InlineData(10f, 16_777_217L, 167_772_170L)]
    public void The_multiplier_rounds_halves_to_even_on_the_whole_reward(float multiplier, long reward, long total)
        => Assert.Equal(total, ScoresStage.Multiply(multiplier, reward));

    /// <summary>A level played with <paramref name="collected"/> coins won, then the scores stage shown.</summary>
    private ScoresStage ShowAfterLevel(long collected, bool flightOn = true)
    {
        // The tracker must exist before LevelStarted fires, since the reward is what the balance
        // gained between start and completion. Starting from 100 coins shows that the earlier
        // balance is not counted.
        Make<StatsTracker>();
        PlayerProfile.SoftCurrency = 100;
        Hub.LevelStarted.Fire();
        PlayerProfile.SoftCurrency += collected;
        Hub.LevelComplete.Fire();

        var so = Ui.Rect("Scores", Vector2.Zero, new Vector2(1080f, 1920f), active: false);
        var coinsSo = Ui.Rect("Coins", new Vector2(0f, 300f), new Vector2(300f, 100f), so);
        _coins = coinsSo.AddComponent<Label>();
        var coinsText = coinsSo.AddComponent<ResizableText>().Set("_text", _coins);
        _continue = Button("Continue", new Vector2(0f, -500f), so);
        var (placement, ad, skipit) = Placement(-250f, so);
        (_ad, _skipit) = (ad, skipit);
        var flightSo = Ui.Rect("Flight", Vector2.Zero, new Vector2(10f, 10f), so);
        flightSo.SetActive(flightOn);
        _flight = flightSo.AddComponent<FlightCoinFX>();
        var multiplierText = Ui.Rect("Multiplier", new Vector2(0f, -100f), new Vector2(200f, 80f), so).AddComponent<Label>();
        var stage = so.AddComponent<ScoresStage>()
            .Set("_coinsText", coinsText).Set("_continueBtn", _continue).Set("_flightCoinFX", _flight)
            .Set("_multiplierPlacement", placement).Set("_multiplierText", multiplierText);
        so.SetActive(true);
        // Hiding comes before the subscription, so only what follows Show is counted.
        stage.Hide();
        Assert.Equal("10", multiplierText.Text);
        stage.Completed.Subscribe(_ => _completions++);
        stage.Show();
        return stage;
    }

    [Fact]
    public void Ten_times_seven_coins_adds_sixty_three_and_the_stage_ends_when_the_coins_have_flown()
    {
        PlayerProfile.Skipits = 1;
        var animated = Record(Hub.AnimateSoftCurrencyToProfile);
        ShowAfterLevel(7);
        Assert.Equal("+7", _coins.Text);
        // While a multiplier is on offer, the continue button is held back; it is there after 2.6
        // seconds.
        Assert.False(_continue.SceneObject.ActiveSelf);
        StepSeconds(2.6);
        Assert.True(_continue.SceneObject.ActiveSelf);

        Press(_skipit);
        // The 7 collected coins are already in the 107, so 70 - 7 = 63 are added. The label and
        // the animation signal carry the full 70.
        Assert.Equal(107 + 63, PlayerProfile.SoftCurrency);
        Assert.Equal("+70", _coins.Text);
        Assert.Equal([70L], animated);
        Assert.False(_continue.SceneObject.ActiveSelf);
        Assert.False(_ad.SceneObject.ActiveSelf || _skipit.SceneObject.ActiveSelf);
        Assert.True(_flight.IsPlaying);
        Assert.Equal(0, _completions);

        // Completion waits for the flight, with five seconds as the limit.
        StepUntil(() => !_flight.IsPlaying, TimeSpan.FromSeconds(5));
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void A_level_without_coins_shows_plus_zero_and_continue_at_once_and_ends_without_a_flight()
    {
        var animated = Record(Hub.AnimateSoftCurrencyToProfile);
        ShowAfterLevel(0);
        Assert.Equal("+0", _coins.Text);
        // With nothing to multiply there is no offer, so continue needs no delay. Ending also
        // skips the animation signal, and the second press does not complete the stage twice.
        Assert.True(_continue.SceneObject.ActiveSelf);
        Assert.False(_ad.SceneObject.ActiveSelf || _skipit.SceneObject.ActiveSelf);

        Press(_continue);
        _continue.Press();
        Assert.Equal(1, _completions);
        Assert.Empty(animated);
        Assert.False(_flight.IsPlaying);
    }

    [Fact]
    public void Continuing_with_the_coin_flight_switched_off_still_ends_the_stage_once()
    {
        var animated = Record(Hub.AnimateSoftCurrencyToProfile);
        // The flight object is inactive, so no end of flight can be awaited and the stage has to
        // complete by itself. The signal still carries the 12 coins, and the balance stays at 100
        // + 12.
        ShowAfterLevel(12, flightOn: false);
        StepSeconds(2.6);
        Press(_continue);
        _continue.Press();
        Assert.Equal([12L], animated);
        Assert.Equal(1, _completions);
        Assert.Equal(112, PlayerProfile.SoftCurrency);

        // Another stage's flight on the same effect does not end this stage again after it is shown anew.
        Hub.LevelStarted.Fire();
        Hub.LevelComplete.Fire();
        _flight.SceneObject.SetActive(true);
        var stage = _continue.SceneObject.Transform.Parent!.SceneObject.GetComponent<ScoresStage>()!;
        // This level earned nothing and nobody presses continue, so the flight started below
        // belongs to someone else. If the stage still listened from its first showing, the count
        // would reach 2.
        stage.Show();
        _flight.DoAnimation();
        StepUntil(() => !_flight.IsPlaying, TimeSpan.FromSeconds(5));
        Assert.Equal(1, _completions);
    }
}
