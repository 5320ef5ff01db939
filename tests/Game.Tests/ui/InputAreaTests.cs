/*
 * Checks how touches and mouse buttons turn into pointer events on two hand areas and on the input
 * that listens to both. The constructor creates the areas and records their events as text, in the
 * order they fire, in one log per input. A test scripts presses, moves and releases; these reach
 * the areas only when a frame is stepped, so each action is followed by a step. The logs are then
 * compared with expected sequences, and the held state and normalized drag are read directly.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Platform;
using Engine.Testing;
using Engine.Ui;
using R3;
using UI.Control;

namespace Game.Tests.Ui;

/// <summary>
/// The in-level screen's two hand areas, the left and right halves of a 1080x1920 canvas (1 canvas unit = 1 pixel),
/// heard together by one full-screen input.
/// </summary>
public sealed class InputAreaTests : GameTest
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The centres of the two halves: a quarter and three quarters of the 1080 width, at half the
    /// height.
    /// </summary>
    private static readonly Vector2 LeftPoint = new(270f, 960f);
    private static readonly Vector2 RightPoint = new(810f, 960f);

    private readonly HandInput _left;
    private readonly HandInput _right;
    private readonly FullScreenInput _full;
    private readonly ScriptedInput _input;
    private readonly List<string> _leftLog = new();
    private readonly List<string> _rightLog = new();
    private readonly List<string> _fullLog = new();

    public InputAreaTests()
    {
        (_left, _right, _full) = TouchAreas.Halves();
        _input = new ScriptedInput();

        // Subscribed before any input is scripted, so that the logs hold the events from the first
        // press on.
        Record(_left.PointerDown, _left.PointerUp, _left.PointerHoldStart, _left.PointerHoldEnd, _left.Click, _leftLog);
        Record(_right.PointerDown, _right.PointerUp, _right.PointerHoldStart, _right.PointerHoldEnd, _right.Click, _rightLog);
        Record(_full.PointerDown, _full.PointerUp, _full.PointerHoldStart, _full.PointerHoldEnd, _full.Click, _fullLog);
    }

    /// <summary>
    /// A tap ends with holdEnd although no hold started, and only a tap gives a click. A hold and a
    /// drag raise the same events and differ only in the delta.
    /// </summary>
    [Theory]
    [InlineData("tap", "hold", "down up holdEnd click", "down holdStart up holdEnd")]
    [InlineData("hold", "drag", "down holdStart up holdEnd", "down holdStart up holdEnd")]
    [InlineData("drag", "tap", "down holdStart up holdEnd", "down up holdEnd click")]
    [InlineData("tap", "tap", "down up holdEnd click", "down up holdEnd click")]
    public void Two_fingers_tap_hold_and_drag_on_their_own_areas(string leftGesture, string rightGesture, string leftEvents, string rightEvents)
    {
        // Finger 1 on the left half and finger 2 on the right, both down in the same frame: a tap lifts after one
        // frame, a hold stays still for 0.3 s, a drag moves after two frames and lifts at 0.3 s.
        var fingers = new[] { (Id: 1, Start: LeftPoint, Gesture: leftGesture), (Id: 2, Start: RightPoint, Gesture: rightGesture) };
        foreach (var f in fingers)
        {
            _input.TouchDown(f.Id, f.Start);
        }

        // This step delivers both presses, so frame 1 of the loop is the first one after the touch
        // went down.
        Step();
        // Runs two frames past the lift at frame 18, so late or doubled events would still reach
        // the logs.
        for (int frame = 1; frame <= 20; frame++)
        {
            foreach (var f in fingers)
            {
                switch (f.Gesture)
                {
                    case "tap" when frame == 1:
                    case "hold" or "drag" when frame == 18:
                        _input.TouchUp(f.Id);
                        break;
                    case "drag" when frame == 2:
                        // 270 across and 1080 up on a 540-wide area: half the width, and clamped to 1 upwards.
                        _input.TouchMove(f.Id, f.Start + new Vector2(270f, 1080f));
                        break;
                }
            }

            Step();
        }

        Assert.Equal(Events(leftEvents, 1), _leftLog);
        Assert.Equal(Events(rightEvents, 2), _rightLog);
        // Read after the fingers have lifted: an area keeps the delta of its last drag. A tap or a
        // still hold leaves it at zero.
        Assert.Equal(leftGesture == "drag" ? new Vector2(0.5f, 1f) : Vector2.Zero, _left.NormalizedDelta);
        Assert.Equal(rightGesture == "drag" ? new Vector2(0.5f, 1f) : Vector2.Zero, _right.NormalizedDelta);
        Assert.False(_left.IsPointerDown || _right.IsPointerDown);
    }

    [Fact]
    public void Hold_starts_after_the_click_time_and_only_from_the_next_frame()
    {
        _input.TouchDown(1, LeftPoint);
        Step(1, Frame);
        // After this 0.1 s the press is still too short for a hold; another 0.1 s step takes it
        // over the limit.
        Step(1, 0.1f);
        Assert.True(_left.IsPointerDown);
        Assert.False(_left.IsPointerHeld);
        Assert.Equal(Events("down", 1), _leftLog);

        Step(1, 0.1f);
        Assert.True(_left.IsPointerHeld);
        Assert.Equal(Events("down holdStart", 1), _leftLog);

        // A second finger on the same area is ignored, and so is its release.
        _input.TouchDown(2, LeftPoint + new Vector2(50f, 0f));
        Step();
        _input.TouchUp(2);
        Step();
        Assert.Equal(Events("down holdStart", 1), _leftLog);
        Assert.True(_left.IsPointerHeld);
    }

    [Fact]
    public void Both_mouse_buttons_hold_both_areas_and_the_full_screen_input_follows_the_first_hold()
    {
        _input.MouseDown(LeftPoint);
        Step();
        // The left button stays down while the cursor crosses to the other half, dragging the left
        // area by 540, its full width. The right button can then be pressed where the cursor
        // already is.
        _input.MoveMouse(RightPoint);
        Step();
        _input.RightMouseDown(RightPoint);
        // Twenty frames are more than the hold time, so the right area is held too.
        Step(20);

        Assert.True(_left.IsPointerHeld && _right.IsPointerHeld);
        Assert.Equal(new Vector2(1f, 0f), _left.NormalizedDelta);
        Assert.Equal(Vector2.Zero, _right.NormalizedDelta);
        // The same 540 pixels are half of the 1080-wide screen, so the full input reads 0.5 where
        // the left area reads 1.
        Assert.Equal(new Vector2(0.5f, 0f), _full.GetNormalizedPointerPosition());

        _input.MouseUp();
        Step();
        _input.RightMouseUp();
        Step();

        int m = InputState.MousePointerId, r = InputState.RightMousePointerId;
        Assert.Equal([$"down {m}", $"holdStart {m}", $"up {m}", $"holdEnd {m}"], _leftLog);
        Assert.Equal([$"down {r}", $"holdStart {r}", $"up {r}", $"holdEnd {r}"], _rightLog);
        // The right button's hold started during the left one's: neither its start nor its end is passed on.
        Assert.Equal([$"down {m}", $"holdStart {m}", $"down {r}", $"up {m}", $"holdEnd {m}", $"up {r}"], _fullLog);
        // Unlike the areas, which keep their last delta, the full input falls back to zero once
        // its hold is over.
        Assert.Equal(Vector2.Zero, _full.GetNormalizedPointerPosition());
    }

    [Theory]
    [InlineData("focus")]
    [InlineData("pause")]
    [InlineData("disable")]
    public void A_forced_release_during_a_hold_ends_it_once_and_the_real_release_is_ignored(string cause)
    {
        _input.MouseDown(LeftPoint);
        Step(1, Frame);
        StepSeconds(0.3);
        // Makes sure that the cause below really interrupts a hold and not merely a press.
        Assert.True(_left.IsPointerHeld);

        switch (cause)
        {
            case "focus":
                Application.NotifyFocus(false);
                break;
            case "pause":
                Application.NotifyPause(true);
                break;
            default:
                _left.Enabled = false;
                break;
        }

        // The button is still physically down in this frame; up and holdEnd come from the forced
        // release alone.
        Step();
        int m = InputState.MousePointerId;
        Assert.Equal([$"down {m}", $"holdStart {m}", $"up {m}", $"holdEnd {m}"], _leftLog);
        Assert.False(_left.IsPointerDown);

        // Undoes the three causes, whichever one was used, because focus and pause are
        // application-wide.
        Application.NotifyFocus(true);
        Application.NotifyPause(false);
        _left.Enabled = true;
        Step();
        // The late physical release must add nothing: the log stays at its four entries.
        _input.MouseUp();
        Step();
        Assert.Equal(4, _leftLog.Count);

        // A fresh press must register again, which shows that the forced release left no pointer
        // behind.
        _input.MouseDown(LeftPoint);
        Step();
        Assert.Equal($"down {m}", _leftLog[^1]);
    }

    /// <summary>
    /// Writes entries as name and pointer id into one shared list, so the order across the five
    /// event streams can be checked too.
    /// </summary>
    private static void Record(
        Subject<PointerEventData> down, Subject<PointerEventData> up, Subject<PointerEventData> holdStart,
        Subject<PointerEventData> holdEnd, Subject<PointerEventData> click, List<string> log)
    {
        down.Subscribe(p => log.Add($"down {p.PointerId}"));
        up.Subscribe(p => log.Add($"up {p.PointerId}"));
        holdStart.Subscribe(p => log.Add($"holdStart {p.PointerId}"));
        holdEnd.Subscribe(p => log.Add($"holdEnd {p.PointerId}"));
        click.Subscribe(p => log.Add($"click {p.PointerId}"));
    }

    /// <summary>
    /// Turns "down up" with id 1 into "down 1" and "up 1", the form in which Record writes its log.
    /// </summary>
    private static List<string> Events(string names, int pointerId) =>
        names.Split(' ').Select(n => $"{n} {pointerId}").ToList();
}
