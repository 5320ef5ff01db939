/*
 * Checks how ScreenStagesPlayer walks through its list of stages, using ScriptedStage, whose rule
 * a test can swap between steps. MakePlayer builds the player and sends both its background
 * changes and its completion into the shared _log, so a single list shows the order in which they
 * came. xUnit makes a new instance of the class for each test, so the log starts empty; a test
 * that plays twice clears it in between.
 */
using Engine;
using Engine.Testing;
using R3;
using UI.Screens.Stages;

namespace Game.Tests.Ui.Results;

/// <summary>A stage whose rule the test sets; it ends when the test says so.</summary>
public sealed class ScriptedStage : ScreenStage
{
    public Func<bool> Rule { get; set; } = () => true;

    public int Shows { get; private set; }

    public override bool ShouldBeShown => Rule();

    public override void Show()
    {
        Shows++;
        base.Show();
    }
}

public sealed class StagesPlayerTests : ResultsTest
{
    private readonly List<string> _log = new();

    /// <summary>
    /// Makes one stage per flag: MakePlayer(false, true) gives Stage0 without a background of its
    /// own and Stage1 with one. The subscriptions are made before Play, so nothing it emits is
    /// missed.
    /// </summary>
    private (ScreenStagesPlayer Player, ScriptedStage[] Stages) MakePlayer(params bool[] ownBackground)
    {
        var stages = new ScriptedStage[ownBackground.Length];
        for (int i = 0; i < stages.Length; i++)
        {
            stages[i] = Make<ScriptedStage>("Stage" + i, ("_hasOwnBackground", ownBackground[i]));
        }

        var player = Make<ScreenStagesPlayer>(("_stages", stages.Cast<ScreenStage?>().ToList()));
        player.Complete.Subscribe(_ => _log.Add("complete"));
        player.ChangeBackgroundState.Subscribe(on => _log.Add(on ? "background on" : "background off"));
        return (player, stages);
    }

    [Fact]
    public void A_list_with_nothing_to_show_completes_at_once_and_hides_every_stage()
    {
        var (player, stages) = MakePlayer(false, true);
        foreach (var stage in stages)
        {
            stage.Rule = () => false;
        }

        player.Play();

        Assert.Equal(["complete"], _log);
        Assert.All(stages, s => Assert.False(s.SceneObject.ActiveSelf));

        _log.Clear();
        // This player is given no _stages at all, and Play has to return without throwing.
        Make<ScreenStagesPlayer>().Play();
        Assert.Empty(_log);
    }

    [Fact]
    public void Stages_play_in_order_each_rule_asked_when_its_stage_is_reached_and_a_double_complete_goes_on_once()
    {
        var (player, stages) = MakePlayer(false, true, false);

        // The middle stage shows only if the first one did its work.
        bool firstDone = false;
        stages[1].Rule = () => firstDone;
        player.Play();
        Assert.Equal(["background on"], _log);
        Assert.True(stages[0].SceneObject.ActiveSelf);
        Assert.Same(stages[0], player.CurrentStage);

        firstDone = true;
        stages[0].Complete();
        // The repeated call comes when the player has already moved on. If it advanced the player
        // again, CurrentStage below would be stages[2].
        stages[0].Complete();
        Assert.False(stages[0].SceneObject.ActiveSelf);
        Assert.Same(stages[1], player.CurrentStage);
        // Stage 0 has no background of its own, so the shared one went on; stage 1 brings its own,
        // so it went off.
        Assert.Equal(["background on", "background off"], _log);

        stages[1].Complete();
        stages[2].Complete();
        stages[2].Complete();
        Assert.Equal(["background on", "background off", "background on", "complete"], _log);
        Assert.Equal([1, 1, 1], stages.Select(s => s.Shows));

        // Playing again starts from the first stage; a rule that now says no skips its stage.
        _log.Clear();
        // Turns the middle rule back to false, so the second run goes from stage 0 to stage 2 and
        // the counts become 2, 1, 2.
        firstDone = false;
        player.Play();
        stages[0].Complete();
        Assert.Same(stages[2], player.CurrentStage);
        Assert.Equal([2, 1, 2], stages.Select(s => s.Shows));
    }
}
