/*
 * Checks the coin flight effect: how it spawns coins in batches from a pool, when it completes and
 * what happens if it is interrupted. The constructor provides the pooler, an inactive coin
 * template and the start and destination rects; Effect builds an effect over them. A test starts
 * it with DoAnimation, steps time in frames of 0.01 s and compares the effect's own counter with
 * the pool, which knows the coins in use and the total made.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Engine.Ui;
using FX.CoinFX;
using Pooling;
using R3;

namespace Game.Tests.Ui;

public sealed class CoinFlightTests : GameTest
{
    private const float Frame = 0.01f;

    private readonly UiFixture _ui;
    private readonly GenericPooler _pooler;
    private readonly SceneObject _template;
    private readonly SceneObject _start;
    private readonly SceneObject _destination;

    public CoinFlightTests()
    {
        _ui = new UiFixture();
        _pooler = new SceneObject("pooler").AddComponent<GenericPooler>();
        _template = _ui.Rect("Coin", Vector2.Zero, new Vector2(64f, 64f), active: false);
        _template.AddComponent<Image>();
        _template.AddComponent<FlightCoin>();
        _start = _ui.Rect("Reward", new Vector2(0f, -300f), new Vector2(10f, 10f));
        _destination = _ui.Rect("Coins Counter", new Vector2(-322f, 880f), new Vector2(10f, 10f));
    }

    /// <summary>
    /// The indexer throws while the template has no pool, so use this only after a coin has been
    /// spawned.
    /// </summary>
    private GenericPool Pool => _pooler.PoolerLibrary[_template];

    /// <summary>
    /// Can be read at any time: before the first spawn there is no pool, and that counts as no
    /// coins in flight.
    /// </summary>
    private int CoinsInFlight => _pooler.PoolerLibrary.TryGetValue(_template, out var pool) ? pool.InUseElements.Count : 0;

    /// <summary>
    /// Passing false for the template leaves the field null, which one of the cases for an empty
    /// animation needs.
    /// </summary>
    private FlightCoinFX Effect(float coins = 20f, int batch = 5, bool template = true)
        => Designer.Make<FlightCoinFX>(
            "Coin Flight",
            ("_coinsToSpawn", coins),
            ("_coinSpawnBatch", batch),
            ("_coinTemplate", template ? _template.GetComponent<FlightCoin>() : null),
            ("_coinStart", _start.Transform),
            ("_coinDestination", _destination.Transform),
            ("_attachToTrm", _ui.Canvas.Transform));

    [Fact]
    public void Twenty_coins_fly_in_four_batches_and_complete_about_when_the_last_ones_land()
    {
        var fx = Effect();
        var batches = new List<(int Coins, float Time)>();
        var completions = new List<float>();
        float now = 0f;
        fx.Complete.Subscribe(_ => completions.Add(now));

        fx.DoAnimation();
        int last = 0;
        while (now < 1.5f)
        {
            Step(1, Frame);
            // The clock advances after the step, while a completion is recorded during it. A
            // completion therefore reads one frame, 0.01 s, earlier than a batch noticed in the
            // same step; the ranges below leave room for that.
            now += Frame;
            if (fx.SpawnedCoins != last)
            {
                batches.Add((fx.SpawnedCoins, now));
                last = fx.SpawnedCoins;
            }
        }

        Assert.Equal([5, 10, 15, 20], batches.Select(b => b.Coins));
        for (int i = 1; i < batches.Count; i++)
        {
            // Batches are expected 0.1 s apart, with three frames of tolerance either way.
            Assert.InRange(batches[i].Time - batches[i - 1].Time, 0.07f, 0.13f);
        }

        var completed = Assert.Single(completions);
        // The effect completes about 0.4 s after the last batch, when those coins have landed.
        Assert.InRange(completed - batches[^1].Time, 0.37f, 0.43f);
        Assert.Equal(0, CoinsInFlight);
        // Twenty objects for twenty coins means that none was reused: the first batch is still
        // flying when the fourth one starts.
        Assert.Equal(20, Pool.GetTotalObjectCount());
        Assert.All(Pool.AvailableElements, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void A_fractional_coin_count_spawns_coins_while_the_count_is_below_it()
    {
        var fx = Effect(coins: 7.5f);
        fx.DoAnimation();
        StepSeconds(1.0, Frame);
        // With 7 coins out, 7 is still below 7.5 and one more is spawned; at 8 the loop ends. A
        // batch is thus cut short when the count is reached: 5 coins, then 3.
        Assert.Equal(8, fx.SpawnedCoins);
        Assert.Equal(8, Pool.GetTotalObjectCount());
    }

    [Theory]
    [InlineData("no batch")]
    [InlineData("no template")]
    [InlineData("switched off")]
    public void An_animation_with_nothing_to_fly_still_completes_once(string setup)
    {
        var fx = Effect(batch: setup == "no batch" ? 0 : 5, template: setup != "no template");
        if (setup == "switched off")
        {
            fx.Enabled = false;
        }

        int completions = 0;
        // Subscribed before the start, so that a completion fired from within DoAnimation is
        // counted too.
        fx.Complete.Subscribe(_ => completions++);
        fx.DoAnimation();
        // Runs well past the length of a normal animation, to catch a second completion or a late
        // spawn.
        StepSeconds(2.0, Frame);

        Assert.Equal(1, completions);
        Assert.Equal(0, fx.SpawnedCoins);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, CoinsInFlight);
    }

    [Fact]
    public void Switching_the_effect_off_mid_flight_returns_every_coin_at_once_and_ends_the_animation()
    {
        var fx = Effect();
        int completions = 0;
        fx.Complete.Subscribe(_ => completions++);
        fx.DoAnimation();
        // Long enough for the batches at the start and at 0.1 s, too short for the third or for a
        // landing, hence 10 coins.
        StepSeconds(0.15, Frame);
        Assert.Equal(10, CoinsInFlight);

        // The checks follow without a step, so the coins must be returned and the completion fired
        // during the switch itself.
        fx.SceneObject.SetActive(false);
        Assert.Equal(0, CoinsInFlight);
        Assert.Equal(1, completions);

        // Switching the object on again must not resume the two batches left, nor complete a
        // second time.
        fx.SceneObject.SetActive(true);
        StepSeconds(1.0, Frame);
        Assert.Equal(10, fx.SpawnedCoins);
        Assert.Equal(0, CoinsInFlight);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_coin_reaches_a_destination_that_moves_during_its_flight()
    {
        var fx = Effect(coins: 1f, batch: 1);
        fx.DoAnimation();
        Step(1, Frame);
        var coin = Assert.Single(Pool.InUseElements);
        // Taken after the first step, when the coin has been placed at its start.
        var started = coin.Transform.Position;
        Step(10, Frame);
        // Still waiting out its fade-in at the start.
        Assert.Equal(started, coin.Transform.Position);

        StepSeconds(0.15, Frame);
        // Moved in mid-flight, about 0.26 s in: a coin that had stored its destination at the
        // start would land in the old place.
        _destination.Transform.Position += new Vector3(200f, -100f, 0f);
        StepSeconds(0.5, Frame);
        Assert.False(coin.SceneObject.ActiveSelf);
        // The coin is already back in the pool here; its object is switched off but keeps the
        // position where it landed.
        Assert.Equal(_destination.Transform.Position, coin.Transform.Position);
    }
}
