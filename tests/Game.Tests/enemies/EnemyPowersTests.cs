/*
 * Checks the seven element powers an enemy can gather: how additions are reduced and clamped,
 * which powers kill, how they slow or hold the enemy, and when they fade. Add and Get map a
 * power's name to the enemy's method and property, so one theory can cover all seven. Enemies come
 * from MakeEnemy with a body that writes to _log and a controller that records the speeds and
 * statuses it is given.
 */
using Enemies;
using Engine.Testing;
using R3;
using static Game.Tests.enemies.EnemyFixtures;

namespace Game.Tests.enemies;

public sealed class EnemyPowersTests : GameTest
{
    /// <summary>
    /// Shared by the enemies a test makes, so entries from several of them would mix in call order.
    /// </summary>
    private readonly List<string> _log = new();

    /// <summary>
    /// The names must match those in Get and in the theories' data; an unknown one throws, so a
    /// misspelt row fails instead of testing nothing.
    /// </summary>
    private static void Add(Enemy e, string power, float amount)
    {
        switch (power)
        {
            case "metallic": e.AddMetallicPower(amount, Fire); break;
            case "glass": e.AddGlassPower(amount, Fire); break;
            case "ice": e.AddIcePower(amount, Fire); break;
            case "pump": e.AddPumpPower(amount, Fire); break;
            case "melt": e.AddMeltPower(amount, Fire); break;
            case "black hole": e.AddBlackHolePower(amount, Fire); break;
            case "vines": e.AddVinesPower(amount, Fire); break;
            default: throw new ArgumentException(power);
        }
    }

    private static float Get(Enemy e, string power) => power switch
    {
        "metallic" => e.MetallicPower,
        "glass" => e.GlassPower,
        "ice" => e.IcePower,
        "pump" => e.PumpPower,
        "melt" => e.MeltPower,
        "black hole" => e.BlackHolePower,
        "vines" => e.VinesPower,
        _ => throw new ArgumentException(power),
    };

    [Theory]
    [InlineData("metallic", "_metallicResistance")]
    [InlineData("glass", "_glassResistance")]
    [InlineData("ice", "_iceResistance")]
    [InlineData("pump", "_pumpResistance")]
    [InlineData("melt", "_meltResistance")]
    [InlineData("black hole", "_blackHoleResistance")]
    [InlineData("vines", "_vinesResistance")]
    public void Resistance_refuses_its_share_of_each_addition_and_powers_stay_within_0_and_1(string power, string resistanceField)
    {
        var (quarter, _, _) = MakeEnemy(_log, e => e.Set(resistanceField, 0.25f));
        var (full, _, _) = MakeEnemy(_log, e => e.Set(resistanceField, 1f));
        // Fatal values of 2 lie beyond the upper limit of 1, so this enemy survives to take the
        // second addition. Pump and black hole need no such change, as they do not kill even at 1.
        var (none, _, _) = MakeEnemy(_log, e => e.Set("_fatalMetallicPower", 2f).Set("_fatalGlassPower", 2f).Set("_fatalIcePower", 2f)
            .Set("_fatalMeltPower", 2f).Set("_fatalVinesPower", 2f));

        Add(quarter, power, 0.4f);
        Add(full, power, 0.4f);
        Add(none, power, 0.7f);
        Add(none, power, 0.7f);

        // A resistance of 0.25 lets three quarters through: 0.4 × 0.75 = 0.3. Full resistance lets
        // nothing through, and 0.7 + 0.7 = 1.4 is cut to 1.
        Assert.Equal(0.3f, Get(quarter, power), 5);
        Assert.Equal(0f, Get(full, power));
        Assert.Equal(1f, Get(none, power));
    }

    [Theory]
    [InlineData("metallic", 0.95f, true)]
    [InlineData("glass", 0.95f, true)]
    [InlineData("ice", 0.95f, true)]
    [InlineData("melt", 0.95f, true)]
    [InlineData("vines", 0.95f, true)]
    [InlineData("ice", 0.94f, false)]
    [InlineData("pump", 1f, false)]
    [InlineData("black hole", 1f, false)]
    public void A_power_kills_in_the_call_that_reaches_its_fatal_value(string power, float amount, bool kills)
    {
        var (enemy, body, _) = MakeEnemy(_log);

        Add(enemy, power, amount);

        // No step runs between the addition and this check, so death has to happen inside the
        // call. The limit is inclusive: 0.95 kills, 0.94 does not.
        Assert.Equal(!kills, enemy.IsAlive);
        if (kills)
        {
            // The body hears of the power before the enemy dies of it.
            Assert.Equal($"body {power} {amount:0.##}", _log[0]);
            Assert.Equal("body shards with force", _log[1]);
        }
    }

    [Fact]
    public void Metal_glass_and_ice_slow_the_enemy_to_their_lowest_and_it_never_speeds_up()
    {
        var (enemy, _, controller) = MakeEnemy(_log);

        enemy.AddGlassPower(0.4f, Fire);
        enemy.AddMetallicPower(0.2f, Fire);
        enemy.AddIcePower(0.5f, Fire);
        enemy.AddPumpPower(0.9f, Fire);

        // Each slowing power allows a speed of one minus itself, and the lowest wins: glass 0.6,
        // metal 0.8, ice 0.5. The controller hears of a speed only when it drops, so metal's 0.8
        // after glass's 0.6 is not sent, and pump does not count at all.
        Assert.Equal(0.5f, enemy.SpeedModifier, 5);
        Assert.Equal([0.6f, 0.5f], controller.Speeds.Select(s => MathF.Round(s, 5)));
    }

    [Fact]
    public void Melt_fades_from_a_moment_after_the_last_addition_and_then_sets_the_enemy_free()
    {
        var (enemy, _, controller) = MakeEnemy(_log);
        enemy.AddMeltPower(0.5f, Fire);
        Assert.True(enemy.IsImmobilized);

        StepSeconds(0.25, 0.05f);
        // Still within the 0.3 s pause after the addition, so nothing has faded yet.
        Assert.Equal(0.5f, enemy.MeltPower, 5);

        // 0.5 per second from 0.3 s on.
        StepSeconds(0.3, 0.05f);
        // At 0.55 s the fade has run for about 0.25 s, which takes 0.125 from 0.5 and leaves about
        // 0.375; the range allows for whole steps of 0.05 s.
        Assert.InRange(enemy.MeltPower, 0.33f, 0.4f);

        StepSeconds(1, 0.05f);
        Assert.Equal(0f, enemy.MeltPower);
        Assert.False(enemy.IsImmobilized);
        // One status for being held and one for release: the steps of the fade in between send
        // nothing.
        Assert.Equal([true, false], controller.Statuses);
    }

    [Fact]
    public void An_enemy_in_a_black_hole_keeps_its_black_hole_power_and_takes_no_more()
    {
        var (enemy, _, _) = MakeEnemy(_log);
        var pulled = new List<Enemy>();
        enemy.PulledByBlackHole.Subscribe(pulled.Add);
        enemy.AddBlackHolePower(0.5f, Fire);

        enemy.IsInBlackHole = true;
        // Refused because the enemy is already inside; the second that follows shows that the
        // stored 0.5 does not fade there either.
        enemy.AddBlackHolePower(0.3f, Fire);
        StepSeconds(1, 0.05f);

        Assert.Equal(0.5f, enemy.BlackHolePower);
        Assert.Equal([enemy], pulled);
        Assert.True(enemy.IsImmobilized);
    }

    [Fact]
    public void A_dead_enemy_keeps_its_powers()
    {
        var (enemy, _, _) = MakeEnemy(_log);
        enemy.AddVinesPower(0.5f, Fire);
        enemy.Kill();

        // Long enough for a living enemy's power to start fading, so an unchanged value shows that
        // death stops the fade.
        StepSeconds(1, 0.05f);

        Assert.Equal(0.5f, enemy.VinesPower);
    }
}
