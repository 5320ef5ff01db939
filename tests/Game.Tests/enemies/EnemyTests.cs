/*
 * Checks the enemy's own rules, such as dying, refusing, conditions, immobilisation, balance and
 * flight, without a real ragdoll. The logging body, the condition effects, the enemy's events and
 * the hub subscriptions all write lines into one list, _log, so a test can compare the order of
 * calls across them. Make builds the enemy and joins it to that log. Tests that compare the whole
 * log clear it after their setup and act afterwards, so setup lines do not count.
 */
using System.Numerics;
using Audio.Events;
using Data;
using Data.Elements;
using Enemies;
using Engine;
using Engine.Audio;
using Engine.Data;
using Engine.Testing;
using Pooling;
using R3;
using static Game.Tests.enemies.EnemyFixtures;

namespace Game.Tests.enemies;

public sealed class EnemyTests : GameTest
{
    private readonly List<string> _log = new();
    private readonly List<IDisposable> _subscriptions = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, so each starts with an empty log and its
    /// own hub subscriptions.
    /// </summary>
    public EnemyTests()
    {
        _subscriptions.Add(Hub.EnemyDied.Subscribe(_ => _log.Add("hub died")));
        _subscriptions.Add(Hub.BossDefeated.Subscribe(_ => _log.Add("hub boss defeated")));
        _subscriptions.Add(Hub.EnemyConditionAdded.Subscribe(m => _log.Add($"hub added {m.Condition.Element}")));
        _subscriptions.Add(Hub.EnemyConditionRemoved.Subscribe(m => _log.Add($"hub removed {m.Condition.Element}")));
    }

    /// <summary>
    /// Ends the hub subscriptions before the base class tears down, so nothing published from then
    /// on reaches this log.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        foreach (var s in _subscriptions)
        {
            s.Dispose();
        }

        base.Dispose(disposing);
    }

    /// <summary>
    /// Makes an enemy that ignores poison. The configure callback runs after that setting and can
    /// replace it. Died and Dissolved are joined to the log only once the enemy is built.
    /// </summary>
    private (Enemy Enemy, LoggingBody Body, LoggingController Controller) Make(Action<Enemy>? configure = null)
    {
        var made = MakeEnemy(_log, e =>
        {
            e.Set("_ignoredElements", new List<Symbol?> { Poison });
            configure?.Invoke(e);
        });
        made.Enemy.Died.Subscribe(_ => _log.Add("died"));
        made.Enemy.Dissolved.Subscribe(_ => _log.Add("dissolved"));
        return made;
    }

    /// <summary>
    /// The order is part of the contract: the body reacts first, then the controller, then the
    /// enemy's own Died event, and the hub last.
    /// </summary>
    private static readonly string[] s_death = ["body shards with force", "body dead look", "body limp", "controller death", "died", "hub died"];
    private static readonly string[] s_powersCleared =
        ["body black hole 0", "body glass 0", "body ice 0", "body melt 0", "body metallic 0", "body pump 0", "body vines 0"];

    /// <summary>
    /// Columns are the way of dying, boss, frozen and the expected log. A frozen or dissolving
    /// enemy does not go limp, so "body limp" is missing there. Dissolving first resets all seven
    /// powers and reports its own end after the death; crumbling tells the body before the usual
    /// sequence; a boss adds one hub message at the end.
    /// </summary>
    public static TheoryData<string, bool, bool, string[]> Deaths => new()
    {
        { "kill", false, false, s_death },
        { "kill", true, false, [.. s_death, "hub boss defeated"] },
        { "kill", false, true, ["body shards with force", "body dead look", "controller death", "died", "hub died"] },
        { "dissolve", false, false, [.. s_powersCleared, "body shards with force", "body dead look", "controller death", "died", "hub died", "body dissolve", "dissolved"] },
        { "crumble", false, false, ["body crumble", .. s_death] },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void An_enemy_dies_in_order_and_once(string how, bool boss, bool frozen, string[] expected)
    {
        var (enemy, body, _) = Make(e => e.Set("_isBoss", boss));
        body.Frozen = frozen;
        _log.Clear();

        switch (how)
        {
            case "kill": enemy.Kill(); break;
            case "dissolve": enemy.Dissolve(); break;
            case "crumble": enemy.Crumble(); break;
        }

        Assert.Equal(expected, _log);
        Assert.False(enemy.IsAlive);

        // Death is final: more damage, another kill and healing must leave no line in the log and
        // must not revive the enemy.
        _log.Clear();
        enemy.TakeDamage(10f);
        enemy.Kill();
        enemy.Heal(50f);
        Assert.Empty(_log);
        Assert.False(enemy.IsAlive);
    }

    [Fact]
    public void Damage_of_exactly_the_health_kills_and_healing_has_no_cap()
    {
        var (enemy, _, _) = Make();
        enemy.Heal(30f);
        Assert.Equal(130f, enemy.CurrentHealth);

        // 130 − 29.5 leaves 100.5, so the next hit equals the remaining health exactly and shows
        // that reaching zero is enough to die. These values are exact in binary, so rounding
        // cannot blur the limit.
        enemy.TakeDamage(29.5f, Fire);
        enemy.TakeDamage(100.5f);

        Assert.Equal(0f, enemy.CurrentHealth);
        Assert.False(enemy.IsAlive);
        Assert.Single(_log, "hub died");
    }

    /// <summary>
    /// True tests invulnerability, false the ignored element. Kill and crumble appear only with
    /// true, since they are called without an element.
    /// </summary>
    public static TheoryData<string, bool> Refusals => new()
    {
        { "damage", true }, { "kill", true }, { "condition", true }, { "ice power", true }, { "melt power", true },
        { "dissolve", true }, { "crumble", true },
        { "damage", false }, { "condition", false }, { "ice power", false }, { "black hole power", false }, { "dissolve", false },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void An_invulnerable_enemy_and_an_ignored_element_are_refused_silently(string what, bool invulnerable)
    {
        var (enemy, _, _) = Make();
        enemy.SetInvulnerability(invulnerable);
        // The enemy ignores poison; an invulnerable one is hit with fire.
        var element = invulnerable ? Fire : Poison;
        _log.Clear();

        switch (what)
        {
            // An invulnerable enemy is hit a second time without an element, as damage of that
            // kind must be refused too.
            case "damage": enemy.TakeDamage(50f, element); if (invulnerable) { enemy.TakeDamage(50f); } break;
            case "kill": enemy.Kill(); break;
            case "condition": enemy.ApplyCondition(new Condition(element, 2f, 10f, true)); break;
            case "ice power": enemy.AddIcePower(0.5f, element); break;
            case "melt power": enemy.AddMeltPower(0.5f, element); break;
            case "black hole power": enemy.AddBlackHolePower(0.5f, element); break;
            case "dissolve": enemy.Dissolve(element); break;
            case "crumble": enemy.Crumble(); break;
        }

        // Gives a delayed or per-frame effect the chance to show itself before the log is found
        // empty.
        Step(3);
        Assert.Empty(_log);
        Assert.Equal(100f, enemy.CurrentHealth);
        Assert.False(enemy.IsImmobilized);
        Assert.False(enemy.IsDissolved || enemy.IsCrumbled);
        Assert.Empty(enemy.ConditionsProcessor.Conditions);
    }

    [Fact]
    public void Hits_closer_than_the_interval_play_the_hit_sounds_once()
    {
        // The pooler stays inactive until its template is set, so it does not start without one.
        var pooler = new SceneObject("auto");
        pooler.SetActive(false);
        var auto = pooler.AddComponent<AutoPooler>();
        auto.AudioObjectTemplate = AssetDatabase.Load<Prefab>("prefabs/core/AudioObject.prefab.json").Root;
        pooler.SetActive(true);
        var (enemy, _, _) = Make(e => e.Set("_hitSound", Sound()).Set("_hitVoiceSound", Sound()));
        // Counts the audio objects in use, or zero while the pool for the template does not exist
        // yet.
        int Playing() => auto.PoolerLibrary.TryGetValue(auto.AudioObjectTemplate!, out var pool) ? pool.InUseElements.Count : 0;
        StepSeconds(1, 0.05f);

        enemy.TakeDamage(1f);
        StepSeconds(0.5, 0.05f);
        enemy.TakeDamage(1f, Fire);
        // A hit plays two sounds, the hit and the voice. The second hit comes 0.5 s after the
        // first and adds none, although its element differs.
        Assert.Equal(2, Playing());

        StepSeconds(0.2, 0.05f);
        enemy.TakeDamage(1f);
        // Now 0.7 s after the first hit, so both sounds play again and the count grows from 2 to
        // 4. The first pair must still be playing for this sum to hold.
        Assert.Equal(4, Playing());

        static SimpleAudioEvent Sound()
        {
            var e = new SimpleAudioEvent();
            // 2000 samples at 1000 per second last 2 s, longer than the time between the first hit
            // and the last count.
            e.Clips.Add(AudioClip.Create("hit", 2000, 1, 1000));
            return e;
        }
    }

    [Fact]
    public void Becoming_invulnerable_removes_every_condition_and_each_removal_is_published()
    {
        var (enemy, _, _) = Make();
        enemy.ApplyCondition(Burning());
        enemy.ApplyCondition(Held(Ice));
        _log.Clear();

        enemy.SetInvulnerability(true);
        enemy.SetInvulnerability(true);

        // Conditions leave in the reverse of the order they came, and each effect goes off before
        // the hub hears of it. The second call finds nothing to remove and adds no lines.
        Assert.Equal(["effect Ice off", "hub removed Ice", "effect Fire off", "hub removed Fire"], _log);
        Assert.False(enemy.IsImmobilized);
    }

    [Fact]
    public void Conditions_show_their_effect_reach_the_hub_and_burn_each_frame()
    {
        var (enemy, _, _) = Make(e => e.ConditionsProcessor.FatalCombinations.Add(new SymbolPair(Water, Electric)));
        _log.Clear();

        enemy.ApplyCondition(Burning(duration: 1f, dps: 10f));
        enemy.ApplyCondition(Burning(duration: 0.5f, dps: 20f));
        // A second condition of the same element joins the running one: the effect is updated, but
        // it is not switched on again and the hub gets no second message.
        Assert.Equal(["effect Fire on", "hub added Fire", "effect Fire update"], _log);

        StepSeconds(1.2, 0.1f);
        // The burn costs about 20 of the 100 health in all; the range leaves room for the 0.1 s
        // steps.
        Assert.InRange(enemy.CurrentHealth, 79f, 83f);
        Assert.Equal(["effect Fire off", "hub removed Fire"], _log[^2..]);

        // Both conditions deal zero damage, so only their fatal combination can cause the death.
        enemy.ApplyCondition(new Condition(Water, 5f, 0f, false));
        enemy.ApplyCondition(new Condition(Electric, 5f, 0f, false));
        Assert.False(enemy.IsAlive);
    }

    [Fact]
    public void A_delayed_kill_lands_after_its_delay_and_clears_the_dying_flag_when_refused()
    {
        var (first, _, _) = Make();
        var (second, _, _) = Make();

        first.KillWithDelay(0.5f);
        second.KillWithDelay(0.5f);
        // Set after the kill was scheduled, so the refusal happens when the delay runs out, not
        // when KillWithDelay is called.
        second.SetInvulnerability(true);
        Assert.True(first.IsDying && first.IsAlive);

        StepSeconds(0.7, 0.05f);

        Assert.False(first.IsAlive);
        // The flag stays set after a kill that lands and is cleared only for the enemy that
        // refused it.
        Assert.True(first.IsDying);
        Assert.True(second.IsAlive);
        Assert.False(second.IsDying);
    }

    // Steps: stun/unstun, fall/stand (balance lost, regained), hold/unhold (an immobilising condition),
    // melt/unmelt, vines/unvines, hole/unhole (the element powers that hold an enemy).
    [Theory]
    [InlineData("stun hold unhold", 1)]
    [InlineData("stun hold unhold unstun", 0)]
    [InlineData("fall hold unhold", 1)]
    [InlineData("fall hold unhold stand", 0)]
    [InlineData("hold melt unhold", 1)]
    [InlineData("hold melt unmelt", 1)]
    [InlineData("hold melt unmelt unhold", 0)]
    [InlineData("melt vines unmelt", 1)]
    [InlineData("melt vines hole unmelt unvines unhole", 0)]
    [InlineData("stun melt unmelt", 1)]
    [InlineData("stun stand", 1)]
    [InlineData("stun fall hold melt", 4)]
    [InlineData("stun fall unstun", 1)]
    [InlineData("stun fall unstun stand", 0)]
    [InlineData("stun stun unstun", 0)]
    public void The_enemy_moves_again_only_when_nothing_holds_it(string steps, int holding)
    {
        // Each separate cause adds one to ImmobilizeCount, and the enemy is free at zero. "stun
        // fall hold melt" gives 4, while "stun stun unstun" gives 0 because a repeated stun counts
        // once. "hold melt unmelt" leaves 1: ending the melt must not release the condition's
        // hold.
        var (enemy, body, controller) = Make();
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "stun": enemy.Stun(); break;
                case "unstun": enemy.BreakStun(); break;
                case "fall": body.Balanced = false; enemy.OnLoseBalance(); break;
                // The body has to report balance before the call, as OnRegainBalance has no effect
                // while it does not.
                case "stand": body.Balanced = true; enemy.OnRegainBalance(); break;
                case "hold": enemy.ApplyCondition(Held(Ice)); break;
                case "unhold": enemy.ConditionsProcessor.RemoveCondition(Ice); break;
                case "melt": enemy.AddMeltPower(0.5f, Fire); break;
                // Reducing by 1 exceeds the 0.5 that was added, so the power drops to zero and
                // lets go; the other element powers below work the same way.
                case "unmelt": enemy.ReduceMeltPower(1f); break;
                case "vines": enemy.AddVinesPower(0.5f, Fire); break;
                case "unvines": enemy.ReduceVinesPower(1f); break;
                case "hole": enemy.AddBlackHolePower(0.5f, Fire); break;
                case "unhole": enemy.ReduceBlackHolePower(1f); break;
            }
        }

        Assert.Equal(holding, enemy.ImmobilizeCount);
        Assert.Equal(holding > 0, enemy.IsImmobilized);
        // Every row holds the enemy at least once, so the controller has received a status and the
        // last one must match the final count.
        Assert.Equal(holding > 0, controller.Statuses[^1]);
    }

    [Fact]
    public void Balance_comes_back_once_the_body_stands_again()
    {
        var (enemy, body, _) = Make();
        body.Balanced = false;
        enemy.OnLoseBalance();
        // Refused, since the body still reports no balance; the enemy stays down through the next
        // steps.
        enemy.OnRegainBalance();
        Step(2);
        Assert.False(enemy.HasBalance);
        Assert.True(enemy.IsImmobilized);

        // No second call to OnRegainBalance follows: the enemy notices by itself during the steps
        // that its body stands again.
        body.Balanced = true;
        Step(2);

        Assert.True(enemy.HasBalance);
        Assert.False(enemy.IsImmobilized);
        Assert.Equal(["body shards with force"], _log.Where(l => l.StartsWith("body", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_flying_enemy_is_carried_and_spun_by_its_spine_and_cracks_a_bone_each_step_unless_grabbed()
    {
        var (enemy, body, _) = Make();
        enemy.AddMeltPower(0.5f, Fire);
        _log.Clear();

        enemy.Fly(new Vector3(0f, 5f, 1f), new Vector3(0f, 90f, 0f));
        enemy.AddMeltPower(0.5f, Fire);

        // Take-off clears the melt that was already there. The addition made during flight is
        // refused, which is why "body melt 0" is the sole melt line.
        Assert.Equal(["body melt 0", "body limp", "body protection", "body shards with force", "body gravity False"], _log);
        Assert.Equal(0f, enemy.MeltPower);
        Assert.True(enemy.IsFlying && enemy.IsStunned && enemy.IsImmobilized);

        _log.Clear();
        StepSeconds(0.2, 0.02f);
        Assert.Equal(new Vector3(0f, 5f, 1f), body.Bones[1].Velocity);
        // Bone 1 is the spine here. A spin of 90 degrees per second over 0.2 s turns it by about
        // 18.
        Assert.InRange(body.Bones[1].EulerAngles.Y, 17f, 19f);
        // 0.2 s in steps of 0.02 s makes ten steps with one crack each; the margin of one allows
        // for rounding of the step count.
        Assert.InRange(_log.Count, 9, 11);
        Assert.All(_log, l => Assert.Matches(@"^bone [0-2] crack 65 hit$", l));

        // A grab stops the cracks, though the enemy has not been told to land.
        enemy.GrabCount = 1;
        _log.Clear();
        StepSeconds(0.2, 0.02f);
        Assert.Empty(_log);
    }
}
