/*
 * Replays the hands tutorial frame by frame and compares a timed text log with the expected one.
 * Do and Press note an action before carrying it out, and Observe then compares the three tips
 * with their last known state and notes each change, so a cause stands before its effect in the
 * log. Do takes no time, while Press and Wait advance the clock through Tick. Make must run before
 * any of them, because it wires the tutorial and records the starting state of the tips.
 */
using System.Globalization;
using System.Numerics;
using Data;
using Engine;
using Engine.Input;
using Game.Tests.data;
using Profile;
using SignalsFramework;
using Tutorials;
using UI.Control;

namespace Game.Tests.Ui.Tutorials;

/// <summary>
/// The first-level hands tutorial over the two halves of a 1080x1920 canvas. Each step is written to a log of
/// what was done and which tips came or went, each with the time since the level started.
/// </summary>
public sealed class HandsUsingTutorialTests : SceneTestBase
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// The two points are the centres of the halves: a quarter and three quarters of the 1080
    /// width, at half the 1920 height.
    /// </summary>
    private static readonly Vector2 LeftPoint = new(270f, 960f);
    private static readonly Vector2 RightPoint = new(810f, 960f);

    private readonly ScriptedInput _input;
    private readonly List<string> _log = new();
    private readonly SceneObject _leftTip;
    private readonly SceneObject _rightTip;
    private readonly SceneObject _combineTip;
    private readonly HandInput _left;
    private readonly HandInput _right;
    /// <summary>
    /// Seconds added up by Tick alone. Make steps a frame without touching it, so each log starts
    /// at 0.00.
    /// </summary>
    private float _clock;
    /// <summary>
    /// Tip states at the last observation. They must be refreshed on each look, or one change would
    /// be logged again and again.
    /// </summary>
    private (bool Left, bool Right, bool Combine) _shown;

    public HandsUsingTutorialTests()
    {
        PlayerProfile.Init();
        _input = new ScriptedInput();
        (_left, _right, _) = TouchAreas.Halves();
        _leftTip = Tip("Left Tip");
        _rightTip = Tip("Right Tip");
        _combineTip = Tip("Combine Tip");
    }

    /// <summary>
    /// The left press shows its effect after one frame, at 0.02, and the right tip follows 1.5
    /// seconds later, at 1.52. The press takes two frames and the wait 120, so the right press
    /// falls at 2.03. After the second stage end the tutorial is finished: a new level start and a
    /// left press add no tip lines.
    /// </summary>
    [Fact]
    public void Left_then_right_after_the_delay_then_combine_at_the_next_stage_then_a_final_hide()
    {
        var tutorial = Make();
        Do("level started", Hub.LevelStarted.Fire);
        Press("left", LeftPoint);
        Wait(2.0);
        Press("right", RightPoint);
        Do("stage ended", Hub.LevelStageEnded.Fire);
        Wait(0.5);
        Do("stage started", Hub.LevelStageStarted.Fire);
        Do("stage ended", Hub.LevelStageEnded.Fire);
        Do("level started", Hub.LevelStarted.Fire);
        Press("left", LeftPoint);

        Assert.Equal(new[]
        {
            "0.00 level started", "0.00 left tip on",
            "0.00 left", "0.02 left tip off", "1.52 right tip on",
            "2.03 right", "2.05 right tip off",
            "2.07 stage ended",
            "2.57 stage started", "2.57 combine tip on",
            "2.57 stage ended", "2.57 combine tip off",
            "2.57 level started", "2.57 left",
        }, _log);
        Assert.False(tutorial.IsListening);
    }

    /// <summary>
    /// In the third row the right press at 1.03 comes before 1.52, when the right tip would appear,
    /// and so no right tip line follows.
    /// </summary>
    [Theory]
    // The right area first: the left tip stays up and no right tip comes back; pressing the left area later hides
    // it for good. Pressing the left area while the right tip is still waiting cancels nothing on the right.
    [InlineData("R w2", "0.00 right|2.03 end")]
    [InlineData("R w1 L w2", "0.00 right|1.03 left|1.05 left tip off|3.07 end")]
    [InlineData("L w1 R w2", "0.00 left|0.02 left tip off|1.03 right|3.07 end")]
    public void The_areas_pressed_in_either_order(string script, string expected)
    {
        Make();
        Hub.LevelStarted.Fire();
        // Observing first takes in the left tip coming on, and clearing the log then drops that
        // line, so the expected text covers the script alone. No frame has passed, so the clock
        // still reads 0.00.
        Observe();
        _log.Clear();
        foreach (var step in script.Split(' '))
        {
            switch (step[0])
            {
                case 'L': Press("left", LeftPoint); break;
                case 'R': Press("right", RightPoint); break;
                // Any other letter is a wait, and the rest of the word is its length in seconds:
                // "w2" waits 2.
                default: Wait(double.Parse(step[1..], CultureInfo.InvariantCulture)); break;
            }
        }

        Note("end");
        Assert.Equal(expected.Split('|'), _log);
    }

    /// <summary>
    /// Failing and completing differ here: after a fail the next start brings the left tip back,
    /// after a win it does not. Every time is 0.00 because Do runs no frames.
    /// </summary>
    [Fact]
    public void A_failed_level_hides_the_tip_and_it_returns_when_the_level_starts_again()
    {
        Make();
        Do("level started", Hub.LevelStarted.Fire);
        Do("level failed", Hub.LevelFailed.Fire);
        Do("load level", Hub.LoadLevel.Fire);
        Do("level started", Hub.LevelStarted.Fire);
        Do("level complete", Hub.LevelComplete.Fire);
        Do("level started", Hub.LevelStarted.Fire);

        Assert.Equal(new[]
        {
            "0.00 level started", "0.00 left tip on", "0.00 level failed", "0.00 left tip off", "0.00 load level",
            "0.00 level started", "0.00 left tip on", "0.00 level complete", "0.00 left tip off", "0.00 level started",
        }, _log);
    }

    /// <summary>
    /// The left press still counts after the fail, so the restart shows the right tip at once
    /// instead of the left one. The stage start that follows brings no combine tip, although a
    /// stage had ended before the fail.
    /// </summary>
    [Fact]
    public void A_fail_between_stops_drops_the_wait_for_the_combine_tip()
    {
        Make();
        Do("level started", Hub.LevelStarted.Fire);
        Press("left", LeftPoint);
        Do("stage ended", Hub.LevelStageEnded.Fire);
        Do("level failed", Hub.LevelFailed.Fire);
        Do("load level", Hub.LoadLevel.Fire);
        Do("level started", Hub.LevelStarted.Fire);
        Do("stage started", Hub.LevelStageStarted.Fire);

        Assert.Equal(new[]
        {
            "0.00 level started", "0.00 left tip on", "0.00 left", "0.02 left tip off", "0.03 stage ended",
            "0.03 level failed", "0.03 load level", "0.03 level started", "0.03 right tip on", "0.03 stage started",
        }, _log);
    }

    [Fact]
    public void On_another_level_it_shows_nothing_and_hears_nothing()
    {
        PlayerProfile.VisualLevelIndex = 1;
        // Counted before the tutorial exists, so subscribers from elsewhere do not affect the
        // comparison.
        int before = Hub.LevelStarted.SubscriberCount;
        var tutorial = Make();

        Assert.Equal(before, Hub.LevelStarted.SubscriberCount);
        Do("level started", Hub.LevelStarted.Fire);
        Press("left", LeftPoint);
        Wait(2.0);
        Do("stage started", Hub.LevelStageStarted.Fire);

        Assert.Equal(new[] { "0.00 level started", "0.00 left", "2.03 stage started" }, _log);
        Assert.False(tutorial.IsListening);
    }

    private HandsUsingTutorial Make()
    {
        var tutorial = Make<HandsUsingTutorial>("Hands Tutorial",
            ("_levelIndex", 0), ("_leftTip", _leftTip), ("_leftHandInput", _left), ("_rightTip", _rightTip),
            ("_rightHandInput", _right), ("_combineTip", _combineTip));
        // Step is called directly rather than through Tick, so this frame neither moves the clock
        // nor writes to the log.
        Step(1, Frame);
        // The baseline is taken after the tutorial has hidden its tips; taken earlier, the log
        // would open with three "off" lines.
        _shown = (_leftTip.ActiveSelf, _rightTip.ActiveSelf, _combineTip.ActiveSelf);
        return tutorial;
    }

    private static SceneObject Tip(string name)
    {
        var tip = new SceneObject(name);
        tip.SetActive(true); // the tutorial hides its tips when it is created
        return tip;
    }

    /// <summary>
    /// Looks at the tips straight after the action, with no frame between, so it catches what the
    /// signal's handlers change at once. Later changes are picked up by Tick.
    /// </summary>
    private void Do(string what, Action action)
    {
        Note(what);
        action();
        Observe();
    }

    /// <summary>A one-frame tap at <paramref name="point"/> (screen pixels), logged as <paramref name="what"/>.</summary>
    private void Press(string? what, Vector2 point)
    {
        if (what is not null)
        {
            Note(what);
        }

        // Press and release take a frame each, so a tap moves the clock on by 2/60 of a second,
        // about 0.03.
        _input.MouseDown(point);
        Tick();
        _input.MouseUp();
        Tick();
    }

    private void Wait(double seconds)
    {
        // The small margin keeps rounding in the running sum from adding a tick: a wait of 2.0 is
        // 120 frames.
        for (double t = 0; t < seconds - 1e-6; t += Frame)
        {
            Tick();
        }
    }

    private void Tick()
    {
        // The clock moves after the frame and before the look, so a change is stamped with the end
        // of its frame: the first one reads 0.02.
        Step(1, Frame);
        _clock += Frame;
        Observe();
    }

    private void Observe()
    {
        // Changes seen in the same look are logged in the fixed order left, right, combine.
        var now = (_leftTip.ActiveSelf, _rightTip.ActiveSelf, _combineTip.ActiveSelf);
        Change("left", _shown.Left, now.Item1);
        Change("right", _shown.Right, now.Item2);
        Change("combine", _shown.Combine, now.Item3);
        _shown = now;
    }

    private void Change(string tip, bool was, bool now)
    {
        if (was != now)
        {
            Note(tip + " tip " + (now ? "on" : "off"));
        }
    }

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the machine's locale, since the
    /// expected lines are plain text.
    /// </summary>
    private void Note(string what) => _log.Add(_clock.ToString("0.00", CultureInfo.InvariantCulture) + " " + what);
}
