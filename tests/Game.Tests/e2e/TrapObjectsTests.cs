using System.Diagnostics;
using System.Numerics;
using Autoplay;
using Enemies;
using Engine;
using Engine.Ui;
using Engine.Input;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;
using Envirnoment.Interactables;
using Hands;
using Levels;
using Levels.Spline;
using Player;
using Xunit.Abstractions;

namespace Game.Tests.e2e;

/// <summary>
/// The black hole, the patrol saw and the spring trap met as a player meets them, in one boot: for each hand that
/// brings one of them, the hand is chosen on the debug panel's "Hands" lines and worn on both sides, the first level
/// is played by the autoplay driver up to the stop with the object's place, there the object is shot through the
/// pointer until it goes off, its work is seen on the stop's enemies, and the driver wins the level.
/// </summary>
public sealed class TrapObjectsTests(ITestOutputHelper output) : FirstLevelRoundsTest
{

    // Hands that bring the objects, shooting and beam hands. Left out: the whip chain, which takes up the enemies its
    // sweep meets on the way and works on them first; the earthquake, which shakes the stop's enemies along with the
    // trap; and the earth hand, whose boulder flies only when the finger lets go.
    private static readonly (string Kind, Type Type, string Hand)[] Hands =
    [
        ("BlackHole", typeof(InteractableBlackHole), "DarkBlastHand"),
        ("BlackHole", typeof(InteractableBlackHole), "BlackHoleHand"),
        ("BlackHole", typeof(InteractableBlackHole), "DarkEnergyHand"),
        ("BlackHole", typeof(InteractableBlackHole), "AvadaKedavraHand"),
        ("PatrolSaw", typeof(PatrolSaw), "KnifeHand"),
        ("PatrolSaw", typeof(PatrolSaw), "GlassHand"),
        ("PatrolSaw", typeof(PatrolSaw), "MetalLiquidHand"),
        ("PatrolSaw", typeof(PatrolSaw), "LimbsRemovingHand"),
        ("SpringTrap", typeof(SpringTrap), "WreckingHand"),
    ];

    // Spots tried across a collider, as fractions of its half size: the middle first, then outward, the top first.
    private static readonly float[] Offsets = [0f, 0.3f, -0.3f, 0.6f, -0.6f, 0.85f, -0.85f];

    // How far from an enemy the line to a spot stays.
    private const float ShotRoom = 0.45f;

    // Made once the world is booted, so that it feeds the booted world's input.
    private ScriptedInput _input = null!;

    [Fact]
    public void Each_object_shot_off_at_its_stop_works_on_the_stops_enemies_and_the_level_is_won()
    {
        _input = new ScriptedInput();
        var driver = AutoplayDriver.Start();
        driver.Enabled = false;
        var clock = Stopwatch.StartNew();

        foreach (var (kind, type, hand) in Hands)
        {
            WearOnBothSides(hand);

            // The driver fights its way to the stop with the place; there the player takes over.
            driver.Enabled = true;
            var level = WorldLogic.Instance!;
            StepUntil(() => level.CurrentLevel?.GetCurrentControlPoint() is BaseControlPoint { IsActivated: true, DynamicInteractables.Count: > 0 },
                TimeSpan.FromSeconds(120));
            driver.Enabled = false;
            LiftDriverFingers();
            var player = PlayerController.Instance!;
            StepUntil(() => !player.IsMoving && !player.IsCheckingDirection, TimeSpan.FromSeconds(30));
            var point = (BaseControlPoint)level.CurrentLevel!.GetCurrentControlPoint()!;
            var placed = point.DynamicInteractables[0].CurrentObject!;
            Assert.IsType(type, placed);
            var enemies = point.ActiveEnemies.Where(e => e.IsAlive).ToList();
            Assert.NotEmpty(enemies);
            var standing = enemies.ToDictionary(e => e, Hips);

            // Shots at the object may splash an enemy beside it that the driver's fight has worn down; a little more
            // health keeps each enemy up to meet what the object does.
            foreach (var enemy in enemies)
            {
                enemy.Heal(100f);
            }

            ShootUntilActivated(placed, hand);
            Assert.True(placed.IsActivated, $"{kind} was not set off by {hand} ({placed.CurrentHealth} health left)");
            var health = enemies.ToDictionary(e => e, e => e.CurrentHealth);

            switch (placed)
            {
                case InteractableBlackHole hole:
                    var swallowed = hole.TargetEnemies.ToList();
                    Assert.NotEmpty(swallowed);
                    Assert.True(Within(8f, () => swallowed.All(e => !e.IsAlive)), "the hole swallowed its enemies");
                    break;
                case PatrolSaw:
                    Assert.True(Within(16f, () => enemies.Any(e => e.CurrentHealth < health[e])), "the saw cut an enemy");
                    break;
                case SpringTrap:
                    Assert.True(Within(5f, () => enemies.Any(e => Hips(e) > standing[e] + 0.5f)),
                        $"the trap threw none of its enemies up: {string.Join("; ", enemies.Select(e => $"{e.SceneObject.Name} at {e.Position} {Hips(e) - standing[e]:0.00} m up, alive {e.IsAlive}, shown {e.SceneObject.ActiveInHierarchy}"))}");
                    break;
            }

            driver.Enabled = true;
            var until = Time.Elapsed + 150f;
            StepUntil(() => Won || Time.Elapsed > until, TimeSpan.FromSeconds(160));
            Assert.True(Won, $"the level with the {kind} was not won");
            AwaitNextLobby();
            driver.Enabled = false;
            output.WriteLine($"{kind} with {hand}: set off, worked, level won ({clock.Elapsed.TotalSeconds:0} s so far)");
        }
    }

    /// <summary>
    /// The areas still follow the fingers the driver held when it let go of the pointers: each finger is put down
    /// and lifted once more, so that its area sees it go up.
    /// </summary>
    private void LiftDriverFingers()
    {
        foreach (int id in new[] { AutoplayPointers.LeftFingerId, AutoplayPointers.RightFingerId })
        {
            _input.TouchDown(id, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.3f));
            Step();
            _input.TouchUp(id);
            Step();
        }
    }

    /// <summary>Steps frames until the condition holds or <paramref name="seconds"/> of game time have passed.</summary>
    private static bool Within(float seconds, Func<bool> condition)
    {
        for (float t = 0f; t < seconds; t += 1f / 60f)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    private static float Hips(Enemy enemy) => enemy.Body?.RootBone?.Transform.Position.Y ?? enemy.Position.Y;

    /// <summary>Aims or taps, as the right hand wants, at a spot of the object that no enemy hides, until it goes off.</summary>
    private void ShootUntilActivated(InteractableObject target, string hand)
    {
        var right = SceneObject.FindFirst<PlayerHandsController>()!.RightHandController!;
        Assert.Equal(hand, right.HandId);
        var camera = Camera.Main!;
        if (right is AimHandController { Aim: { } aim, Hand: { } aimHand, HandInput: { } area } aimed)
        {
            // The finger goes down in the middle of the hand's area and is steered from there, as the driver steers.
            Span<Vector3> corners = stackalloc Vector3[4];
            ((RectTransform)area.Transform).GetWorldCorners(corners);
            var mouse = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
            float width = corners[2].X - corners[0].X;
            _input.MouseDown(mouse);
            Step();
            for (int frame = 0; frame < 60 * 20 && !target.IsActivated; frame++)
            {
                if (ClearSpot(target, aimHand.Transform.Position) is { } spot)
                {
                    var from = aim.Transform.InverseTransformPoint(aimHand.Transform.Position);
                    var to = aim.Transform.InverseTransformPoint(spot);
                    var wanted = from + (to - from) * (-from.Z / (to.Z - from.Z));
                    var now = aim.Transform.InverseTransformPoint(aim.TargetPosition);
                    var error = new Vector2(wanted.X - now.X, wanted.Y - now.Y);
                    mouse += error / aimed.AimSensitivity * width * 0.6f;
                    _input.MoveMouse(mouse);
                }

                Step();
            }

            _input.MouseUp();
            Step();
            return;
        }

        for (int click = 0; click < 60 && !target.IsActivated; click++)
        {
            if (ClearSpot(target, camera.Transform.Position) is { } spot)
            {
                var screen = camera.WorldToScreenPoint(spot);
                _input.MouseDown(new Vector2(screen.X, screen.Y));
                Step();
                _input.MouseUp();
            }

            Step(14);
        }
    }

    /// <summary>A point of the object's solid colliders that a shot from <paramref name="from"/> reaches first, if any.</summary>
    private static Vector3? ClearSpot(InteractableObject target, Vector3 from)
    {
        int shotLayers = LayerMask.GetMask("Enemy", "Ragdoll", "Obstacle", "Ground").Value;
        int enemyLayers = LayerMask.GetMask("Enemy", "Ragdoll").Value;
        var colliders = new List<Collider>();
        target.SceneObject.GetComponentsInChildren(colliders);
        foreach (var collider in colliders.Where(c => c.Enabled && !c.IsTrigger && c.SceneObject.Layer == Layers.NameToLayer("Obstacle")))
        {
            var bounds = collider.Bounds;
            foreach (float fy in Offsets)
            {
                foreach (float fx in Offsets)
                {
                    var p = bounds.Center + new Vector3(fx * bounds.Extents.X, fy * bounds.Extents.Y, 0f);
                    var dir = p - from;
                    // A ray for the spot, and a fat cast for the room round the line: a big shot passing an enemy
                    // close by would hit it on the way.
                    if (Physics.Raycast(from, Vector3.Normalize(dir), out var hit, dir.Length() + 1f, shotLayers)
                        && Utility.ReferencingUtility.GetPhysRef<InteractableObject>(hit.Collider) == target
                        && (!Physics.SphereCast(from, ShotRoom, Vector3.Normalize(dir), out var near, dir.Length() - ShotRoom, enemyLayers)
                            || Utility.ReferencingUtility.GetPhysRef<InteractableObject>(near.Collider) == target))
                    {
                        return hit.Point;
                    }
                }
            }
        }

        return null;
    }
}
