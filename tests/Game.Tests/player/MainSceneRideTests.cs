using System.Numerics;
using Data;
using Engine;
using Engine.Input;
using Engine.Platform;
using Hands;
using Player;
using R3;

namespace Game.Tests.player;

/// <summary>
/// The main scene as a player meets it: the loading cover gives way to the lobby, PLAY starts the first level of the
/// first world, the player stands at its first stop facing the route, and each mouse button drags the hand of its
/// own half of the screen.
/// </summary>
public sealed class MainSceneRideTests : MainSceneTest
{
    private readonly ScriptedInput _input;
    private readonly IDisposable _subscription;
    private int _started;

    public MainSceneRideTests()
    {
        _input = new ScriptedInput();
        _subscription = Hub.LevelStarted.Subscribe(_ => _started++);
    }

    protected override void Dispose(bool disposing)
    {
        _subscription.Dispose();
        base.Dispose(disposing);
    }

    [Fact]
    public void Play_starts_the_first_level_and_each_mouse_button_aims_the_hand_of_its_side()
    {
        PressPlay(_input);
        StepUntil(() => _started > 0, TimeSpan.FromSeconds(10));
        var player = PlayerController.Instance!;
        StepUntil(() => !player.IsMoving && !player.IsCheckingDirection, TimeSpan.FromSeconds(20));

        var hands = SceneObject.FindFirst<PlayerHandsController>()!;
        var left = (AimHandController)hands.LeftHandController!;
        var right = (AimHandController)hands.RightHandController!;
        Assert.Equal("DarkEnergyHand", left.HandId);
        Assert.Equal("RedHand", right.HandId);
        Assert.True(left.SceneObject.ActiveInHierarchy && right.SceneObject.ActiveInHierarchy);
        var leftRest = left.Hand!.Transform.Forward;
        var rightRest = right.Hand!.Transform.Forward;

        // The left button drags up and to the left on the left half (screen pixels from the bottom left); the right
        // hand stays at rest.
        var w = Screen.Width;
        var h = Screen.Height;
        _input.MouseDown(new Vector2(w * 0.25f, h * 0.4f));
        Step();
        _input.MoveMouse(new Vector2(w * 0.1f, h * 0.55f));
        Step(3);
        var leftNow = left.Hand.Transform.Forward;
        Assert.True(left.IsWorking && !right.IsWorking);
        Assert.True(Vector3.Dot(leftNow - leftRest, player.Right) < -0.02f, $"left hand turned {leftRest} -> {leftNow}");
        Assert.True(leftNow.Y > leftRest.Y + 0.02f, $"left hand did not lift: {leftRest} -> {leftNow}");
        Assert.Equal(rightRest, right.Hand.Transform.Forward);

        // The right button, pressed on the right half while the left one is held, drags down and to the right.
        _input.RightMouseDown(new Vector2(w * 0.75f, h * 0.4f));
        Step();
        _input.MoveMouse(new Vector2(w * 0.9f, h * 0.3f));
        Step(3);
        var rightNow = right.Hand.Transform.Forward;
        Assert.True(left.IsWorking && right.IsWorking);
        Assert.True(Vector3.Dot(rightNow - rightRest, player.Right) > 0.02f, $"right hand turned {rightRest} -> {rightNow}");
        Assert.True(rightNow.Y < rightRest.Y - 0.02f, $"right hand did not drop: {rightRest} -> {rightNow}");

        _input.MouseUp().RightMouseUp();
        Step(2);
        Assert.False(left.IsWorking || right.IsWorking);
    }
}
