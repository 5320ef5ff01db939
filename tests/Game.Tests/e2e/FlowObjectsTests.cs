using System.Numerics;
using Autoplay;
using Enemies;
using Engine;
using Engine.Input;
using Engine.Platform;
using Envirnoment.Interactables;
using Hands;
using Levels;
using Player;
using R3;
using Xunit.Abstractions;

namespace Game.Tests.e2e;

/// <summary>
/// The fan, the flamethrower and the hydrant met as a player meets them, in one boot: a hand that brings the object is
/// chosen on the debug panel's "Hands" lines and worn on both sides, the autoplay driver plays the first level up to
/// its third stop, where the object stands; there the pointer holds the right hand's aim on the object until it goes
/// off, its work is seen to reach the stop's enemies with no hand firing, and the driver finishes the level.
/// </summary>
public sealed class FlowObjectsTests(ITestOutputHelper output) : FirstLevelRoundsTest
{

    // The object, the hand that brings it, and what some enemy of the stop loses at least in the 2 s after it went
    // off with no hand firing: more than any condition of the hand could take meanwhile.
    private static readonly (string Kind, string Hand, float Loss)[] Kinds =
    [
        ("Fan", "AirHand", 10f),
        ("Flamethrower", "FlamerHand", 50f),
        ("Hydrant", "WaterHand", 20f),
    ];

    [Fact]
    public void Each_flow_object_is_shot_off_at_the_third_stop_hurts_its_enemies_and_the_level_is_won()
    {
        var input = new ScriptedInput();
        var driver = AutoplayDriver.Start();
        driver.Enabled = false;

        foreach (var (kind, hand, loss) in Kinds)
        {
            WearOnBothSides(hand);

            // The driver rides and fights up to the stop with the object, and hands the pointer over on arrival.
            DynamicInteractableObject? place = null;
            ControlPoint? stop = null;
            driver.Enabled = true;
            StepUntil(() => PlayerController.Instance is not null, TimeSpan.FromSeconds(30));
            using var arrivals = PlayerController.Instance!.ControlPointReached.Subscribe(point =>
            {
                if (place is null && point.SceneObject.GetComponentInChildren<DynamicInteractableObject>(true) is { } found)
                {
                    (place, stop) = (found, point);
                    driver.Enabled = false;
                }
            });
            StepUntil(() => place is not null || Won, TimeSpan.FromSeconds(120));
            Assert.NotNull(place);
            var player = PlayerController.Instance!;
            StepUntil(() => stop is { IsActivated: true } && !player.IsMoving && !player.IsCheckingDirection, TimeSpan.FromSeconds(20));
            // The driver's fingers are let go in the frames after it is stopped.
            Step(3);

            var target = place!.CurrentObject;
            Assert.NotNull(target);
            Assert.Equal(kind, target!.SceneObject.Name.Split(' ', '(')[0]);
            var enemies = stop!.ActiveEnemies.Where(e => e.IsAlive).ToList();
            Assert.NotEmpty(enemies);

            HoldOn(input, target);
            Assert.True(target.IsActivated, $"the {kind} went off");
            var health = enemies.ToDictionary(e => e, e => e.CurrentHealth);
            StepSeconds(2.0, 1f / 60f);
            var lost = enemies.Select(e => health[e] - MathF.Max(0f, e.CurrentHealth)).ToList();
            output.WriteLine($"{kind}: the stop's {enemies.Count} enemies lost {string.Join(", ", lost.Select(l => l.ToString("0")))}");
            Assert.Contains(lost, l => l >= loss);
            if (kind == "Fan")
            {
                Assert.All(enemies.Zip(lost), p => Assert.True(!p.First.IsAlive || p.Second >= loss, "the fan reaches every enemy of its stop"));
            }

            driver.Enabled = true;
            StepUntil(() => Won, TimeSpan.FromSeconds(150));
            AwaitNextLobby();
            driver.Enabled = false;
        }
    }

    /// <summary>
    /// Holds the right half and steers the right hand until its shot line or sweep runs through the object's middle,
    /// until the object goes off: the aim point is moved by how far the hand's own line passes from the object (a
    /// sweep leaves the hand a little above the line to the aim point).
    /// </summary>
    private static void HoldOn(ScriptedInput input, InteractableObject target)
    {
        var controller = (AimHandController)SceneObject.FindFirst<PlayerHandsController>()!.RightHandController!;
        var aim = controller.SceneObject.GetComponentInChildren<Aim>()!;
        var hand = controller.Hand!;
        var sweep = controller.SceneObject.GetComponentInChildren<Hands.Modules.AreaBeamModule>()?.Detector;
        var sensitivity = new Vector2(9f, 6f);
        var press = new Vector2(Screen.Width * 0.75f, Screen.Height * 0.4f);
        var reach = new Vector2(Screen.Width * 0.5f);
        var mouse = press;
        var middle = target.Transform.Position + new Vector3(0f, 0.7f, 0f);
        var aimAt = middle;
        input.MouseDown(mouse);
        Step();
        for (int frame = 0; frame < 60 * 10 && !target.IsActivated; frame++)
        {
            if (sweep is not null)
            {
                var passes = sweep.StartPosition + sweep.Direction * Vector3.Distance(sweep.StartPosition, middle);
                aimAt += (middle - passes) * 0.2f;
            }

            var from = aim.Transform.InverseTransformPoint(hand.Transform.Position);
            var to = aim.Transform.InverseTransformPoint(aimAt);
            var wanted = from + (to - from) * (-from.Z / (to.Z - from.Z));
            var now = aim.Transform.InverseTransformPoint(aim.TargetPosition);
            mouse += new Vector2(wanted.X - now.X, wanted.Y - now.Y) / sensitivity * (Screen.Width * 0.5f) * 0.6f;
            mouse = Vector2.Clamp(mouse, press - reach, press + reach);
            input.MoveMouse(mouse);
            Step();
        }

        input.MouseUp();
        Step();
    }
}
