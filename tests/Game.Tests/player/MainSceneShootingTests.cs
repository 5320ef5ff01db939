using System.Numerics;
using Data;
using Enemies;
using Engine;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Hands;
using Levels;
using Player;
using R3;

namespace Game.Tests.player;

/// <summary>
/// The main scene fought as a player fights it: with a shooting hand or the knife on the right, the enemies of the
/// first stop are shot down with the mouse (a drag held on the enemy for an aimed hand, clicks on it for a tapped
/// one), the stop is passed and the player rides on to the next one.
/// </summary>
public sealed class MainSceneShootingTests : MainSceneTest
{
    private readonly ScriptedInput _input;
    private readonly List<ControlPoint> _reached = new();
    private readonly List<IDisposable> _subscriptions = new();
    private int _started;

    public MainSceneShootingTests()
    {
        _input = new ScriptedInput();
        _subscriptions.Add(Hub.LevelStarted.Subscribe(_ => _started++));
    }

    protected override void Dispose(bool disposing)
    {
        _subscriptions.ForEach(s => s.Dispose());
        base.Dispose(disposing);
    }

    [Theory]
    [InlineData("RedHand", "RedHand")]
    [InlineData("LightEnergyHand", "GreenShotHand")]
    [InlineData("DarkEnergyHand", "RedBlastHand")]
    [InlineData("DarkEnergyHand", "WreckingHand")]
    [InlineData("DarkEnergyHand", "KnifeHand")]
    public void The_right_hand_kills_the_enemies_of_the_first_stop_and_the_player_rides_on(string leftHand, string rightHand)
    {
        // Hands the player owns and wears, as chosen in the lab.
        HandsManager.UnlockHand(leftHand);
        HandsManager.UnlockHand(rightHand);
        HandsManager.SelectLeftHand(leftHand);
        HandsManager.SelectRightHand(rightHand);
        PressPlay(_input);
        StepUntil(() => _started > 0, TimeSpan.FromSeconds(10));
        var player = PlayerController.Instance!;
        _subscriptions.Add(player.ControlPointReached.Subscribe(_reached.Add));
        var level = SceneObject.FindFirst<WorldLogic>()!.CurrentLevel!;
        StepUntil(() => level.GetCurrentControlPoint() is { IsActivated: true } && !player.IsMoving && !player.IsCheckingDirection,
            TimeSpan.FromSeconds(20));

        var point = level.GetCurrentControlPoint()!;
        Assert.Same(level.GetFirstControlPoint(), point);
        var enemies = point.ActiveEnemies.ToList();
        Assert.NotEmpty(enemies);
        Assert.All(enemies, e => Assert.True(e.IsAlive));
        var right = SceneObject.FindFirst<PlayerHandsController>()!.RightHandController!;
        Assert.Equal(rightHand, right.HandId);

        if (right is AimHandController aimed)
        {
            HoldOnEnemies(aimed, enemies, point);
        }
        else
        {
            ClickOnEnemies(enemies, point);
        }

        Assert.All(enemies, e => Assert.False(e.IsAlive));
        StepUntil(() => point.IsPassed && player.IsMoving, TimeSpan.FromSeconds(5));
        StepUntil(() => _reached.Count > 0, TimeSpan.FromSeconds(10));
        Assert.NotSame(point, _reached[0]);
        Assert.True(player.IsAlive);
    }

    private static Enemy? Nearest(List<Enemy> enemies)
        => enemies.Where(e => e.IsAlive).OrderBy(e => Vector3.DistanceSquared(e.Position, PlayerController.Instance!.Position)).FirstOrDefault();

    /// <summary>
    /// Presses the right half and keeps the finger moving so that the hand's aim point lies on the line from the
    /// hand to the nearest living enemy's chest, until the stop's enemies are down.
    /// </summary>
    private void HoldOnEnemies(AimHandController controller, List<Enemy> enemies, ControlPoint point)
    {
        var aim = controller.SceneObject.GetComponentInChildren<Aim>()!;
        var hand = controller.Hand!;
        var sensitivity = new Vector2(9f, 6f);
        var mouse = new Vector2(Screen.Width * 0.75f, Screen.Height * 0.4f);
        _input.MouseDown(mouse);
        Step();
        for (int frame = 0; frame < 60 * 10 && Nearest(enemies) is { } enemy; frame++)
        {
            // Where the line from the hand to the chest crosses the aim's plane, in the aim's own space.
            var from = aim.Transform.InverseTransformPoint(hand.Transform.Position);
            var to = aim.Transform.InverseTransformPoint(((ILevelEnemy)enemy).MiddleSpinePosition);
            var wanted = from + (to - from) * (-from.Z / (to.Z - from.Z));
            var now = aim.Transform.InverseTransformPoint(aim.TargetPosition);
            var error = new Vector2(wanted.X - now.X, wanted.Y - now.Y);
            mouse += error / sensitivity * (Screen.Width * 0.5f) * 0.6f;
            _input.MoveMouse(mouse);
            Step();
        }

        Assert.True(controller.IsWorking);
        _input.MouseUp();
        Step();
        Assert.False(point.IsPassed && enemies.Any(e => e.IsAlive));
    }

    /// <summary>Clicks on the nearest living enemy's chest, a few times a second, until the stop's enemies are down.</summary>
    private void ClickOnEnemies(List<Enemy> enemies, ControlPoint point)
    {
        var camera = Camera.Main!;
        for (int click = 0; click < 40 && Nearest(enemies) is { } enemy; click++)
        {
            var screen = camera.WorldToScreenPoint(((ILevelEnemy)enemy).MiddleSpinePosition);
            _input.MouseDown(new Vector2(screen.X, screen.Y));
            Step();
            _input.MouseUp();
            Step(14);
        }

        Assert.False(point.IsPassed && enemies.Any(e => e.IsAlive));
    }
}
