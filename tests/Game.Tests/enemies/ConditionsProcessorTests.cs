/*
 * Checks how ConditionsProcessor merges, expires, excludes and announces conditions. Each test
 * gets its processor from Make, which subscribes one text log to the processor's streams and, when
 * there is a target, hands the same list to a RecordingTarget. Damage, kills and announcements
 * therefore land in one sequence, and comparing that list checks their order as well as their
 * content. Where the set-up itself would write entries, a test may clear the log before the step
 * it is about.
 */
using Data;
using Data.Elements;
using Enemies;
using R3;
using static Game.Tests.enemies.EnemyFixtures;

namespace Game.Tests.enemies;

public sealed class ConditionsProcessorTests
{
    private readonly List<string> _log = new();

    private ConditionsProcessor Make(bool withTarget = true, SymbolPair[]? fatal = null, SymbolPair[]? incompatible = null)
    {
        var p = withTarget ? new ConditionsProcessor(new RecordingTarget(_log)) : new ConditionsProcessor();
        p.FatalCombinations.AddRange(fatal ?? []);
        p.IncompatibleCombinations.AddRange(incompatible ?? []);
        p.ConditionAdded.Subscribe(c => _log.Add($"added {c.Element}"));
        // Written out as text at once, so a later change to the condition cannot alter the entry.
        p.ConditionUpdated.Subscribe(c => _log.Add($"updated {c.Element} {c.Duration} {c.DamagePerSecond} {(c.IsImmobilizing ? "held" : "free")}"));
        p.ConditionRemoved.Subscribe(c => _log.Add($"removed {c.Element}"));
        p.ImmobilizationState.Subscribe(s => _log.Add($"immobilized {s}"));
        // A reactive property hands its current value to a new subscriber, so the subscription
        // above has already logged a state; the tests start from an empty log.
        _log.Clear();
        return p;
    }

    /// <summary>
    /// In all four rows the result equals presentHolds, so the newcomer's flag has no say in either
    /// direction.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    public void A_condition_applied_again_merges_and_keeps_the_flag_of_the_one_present(bool presentHolds, bool newHolds, bool held)
    {
        var p = Make();
        p.ApplyCondition(new Condition(Fire, 3f, 5f, presentHolds));
        _log.Clear();

        // A separately made symbol must count as the same element. The merge keeps the larger of
        // each number: duration 3 over 1, damage 8 over 5.
        p.ApplyCondition(new Condition(new Symbol("Fire"), 1f, 8f, newHolds));

        Assert.Equal([$"updated Fire 3 8 {(held ? "held" : "free")}"], _log);
        Assert.Equal(held, p.ImmobilizationState.CurrentValue);
        Assert.Single(p.Conditions);
    }

    [Fact]
    public void Immobilisation_lasts_until_the_last_immobilising_condition_leaves()
    {
        var p = Make();
        p.ApplyCondition(Held(Ice, duration: 0.5f));
        p.ApplyCondition(Held(Electric, duration: 1.5f));
        p.ApplyCondition(Burning(duration: 5f, dps: 0f));

        // Ice (0.5 s) runs out here while electric has 0.5 s left and still holds; the second step
        // ends electric, and fire stays with 3 s.
        p.ProcessConditions(1f);
        Assert.True(p.ImmobilizationState.CurrentValue);
        p.ProcessConditions(1f);
        Assert.False(p.ImmobilizationState.CurrentValue);

        Assert.Equal(["immobilized True", "added Ice", "added Electric", "added Fire", "removed Ice", "immobilized False", "removed Electric"], _log);
    }

    [Fact]
    public void Durations_run_down_before_damage_so_an_expiring_condition_deals_nothing()
    {
        var p = Make();
        p.ApplyCondition(new Condition(Poison, 0.05f, 100f, false));
        p.ApplyCondition(Burning(duration: 2f, dps: 10f));
        p.ApplyCondition(new Condition(Water, 2f, 0f, false));
        _log.Clear();

        // Poison's 0.05 s is gone before its 100 per second could count. Fire deals 10 × 0.1 = 1,
        // and water, with no damage, logs nothing.
        p.ProcessConditions(0.1f);

        Assert.Equal(["removed Poison", "damage 1 Fire"], _log);
        Assert.Equal(1.9f, p.Conditions[0].Duration, 5);
    }

    [Fact]
    public void An_incompatible_condition_is_removed_before_the_new_one_is_announced()
    {
        // Below, the newcomer is the first element of one pair and the second of the other, so a
        // pair must work both ways round.
        var p = Make(incompatible: [new SymbolPair(Water, Fire), new SymbolPair(Ice, Electric)]);
        p.ApplyCondition(Burning());
        p.ApplyCondition(Held(Ice));
        _log.Clear();

        p.ApplyCondition(new Condition(Water, 1f, 0f, false));
        p.ApplyCondition(Held(Electric));

        // No "immobilized" entry appears: the state must not drop to False between ice leaving and
        // electric arriving.
        Assert.Equal(["removed Fire", "added Water", "removed Ice", "added Electric"], _log);
        Assert.Equal([Water, Electric], p.Conditions.Select(c => c.Element));
        // The ice's removal took its own count only: electric holds the target now.
        Assert.True(p.ImmobilizationState.CurrentValue);
    }

    [Fact]
    public void The_second_element_of_a_fatal_pair_kills_at_once_and_is_still_added()
    {
        var p = Make(fatal: [new SymbolPair(Fire, Fire), new SymbolPair(Water, Electric)]);
        p.ApplyCondition(new Condition(Water, 1f, 0f, false));
        // One fire does not complete the Fire and Fire pair, and water with fire is no fatal pair.
        p.ApplyCondition(Burning());
        Assert.DoesNotContain("kill", _log);

        p.ApplyCondition(new Condition(Electric, 1f, 0f, false));

        Assert.Equal(["added Water", "added Fire", "kill", "added Electric"], _log);
        Assert.True(p.HasCondition(Electric));
    }

    [Fact]
    public void Without_a_target_durations_run_but_nothing_is_damaged_or_killed()
    {
        var p = Make(withTarget: false, fatal: [new SymbolPair(Water, Fire)]);
        p.ApplyCondition(new Condition(Water, 1f, 0f, false));
        p.ApplyCondition(Burning(duration: 1.5f));
        p.ProcessConditions(1f);

        // Water reaches exactly zero and counts as expired; fire keeps 0.5 s. The fatal pair was
        // met, yet no kill is logged.
        Assert.Equal(["added Water", "added Fire", "removed Water"], _log);
    }

    [Fact]
    public void Removing_one_or_all_publishes_each_removal_and_nothing_for_an_absent_element()
    {
        var p = Make();
        p.RemoveCondition(Fire);
        Assert.Empty(_log);

        p.ApplyCondition(Burning());
        p.ApplyCondition(Held(Ice));
        p.ApplyCondition(Held(Electric));
        p.RemoveCondition(Ice);
        p.RemoveAllConditions();

        // Removing all goes from the newest to the oldest, and the state turns False just before
        // the last holding condition is announced as removed.
        Assert.Equal(["added Fire", "immobilized True", "added Ice", "added Electric", "removed Ice", "immobilized False", "removed Electric", "removed Fire"], _log);
        Assert.Empty(p.Conditions);
    }
}
