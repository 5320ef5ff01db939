using System.Diagnostics;
using System.Numerics;
using Autoplay;
using Data;
using Data.Debugging;
using Data.Hands;
using Enemies;
using Engine;
using Engine.Data;
using Engine.Input;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Testing;
using Engine.Ui;
using Envirnoment.Interactables;
using Game.Tests.player;
using Hands;
using Levels;
using Levels.Spline;
using Player;
using Profile;
using R3;
using UI.Screens;
using Xunit.Abstractions;

namespace Game.Tests.e2e;

/// <summary>
/// The black hole, the patrol saw and the spring trap met as a player meets them, in one boot: for each, a hand that
/// brings it is chosen on the debug panel's "Hands" lines and worn on both sides, the first level is played by the
/// autoplay driver up to the stop with the object's place, there the object is shot with the pointer until it goes
/// off, its work is seen on the stop's enemies, and the driver wins the level.
/// </summary>
public sealed class TrapObjectsTests(ITestOutputHelper output) : MainSceneTest
{
    private const int DrawSeed = 12345;

    // Spots tried across a collider, as fractions of its half size: the middle first, then outward, the top first.
    private static readonly float[] Offsets = [0f, 0.3f, -0.3f, 0.6f, -0.6f, 0.85f, -0.85f];

    // Made once the world is booted, so that it feeds the booted world's input.
    private ScriptedInput _input = null!;

    [Fact]
    public void Each_object_shot_off_at_its_stop_works_on_the_stops_enemies_and_the_level_is_won()
    {
        _input = new ScriptedInput();
        var ids = AssetDatabase.Load<HandConfigList>("configs/hands/_HandConfigList.asset.json").AllConfigs.Select(c => c!.Id).ToList();
        var panel = DebugPanel.Current;
        var lines = panel.Categories.Single(c => c.Name == DebugOptions.HandsCategory).Options.ToDictionary(o => o.DisplayName);
        var goTo = panel.Categories.Single(c => c.Name == DebugOptions.GoToCategory).Options.ToDictionary(o => o.DisplayName);
        var lobby = SceneObject.FindFirst<LobbyScreen>()!;
        var cover = SceneObject.FindFirst<StartLoadingScreen>()!;
        bool won = false;
        int loads = 0;
        using var a = Hub.LevelComplete.Subscribe(_ => won = true);
        using var b = Hub.LevelLoadingCompleted.Subscribe(_ => loads++);
        var driver = AutoplayDriver.Start();
        driver.Enabled = false;
        var clock = Stopwatch.StartNew();

        foreach (var (kind, type, hand) in new[]
                 {
                     ("BlackHole", typeof(InteractableBlackHole), "DarkBlastHand"),
                     ("PatrolSaw", typeof(PatrolSaw), "KnifeHand"),
                     ("SpringTrap", typeof(SpringTrap), "WreckingHand"),
                 })
        {
            StepUntil(() => lobby.IsShown && !cover.IsCovering, TimeSpan.FromSeconds(60));
            if (PlayerProfile.VisualLevelIndex != 0)
            {
                int before = loads;
                Rand.InitState(DrawSeed);
                goTo["Level To Go"].SetInt(1);
                goTo["Go To Level"].Invoke();
                StepUntil(() => loads > before && lobby.IsShown, TimeSpan.FromSeconds(30));
            }

            lines["Left Hand Index"].SetInt(ids.IndexOf(hand));
            lines["Right Hand Index"].SetInt(ids.IndexOf(hand));
            lines["Select Hands"].Invoke();

            // The driver fights its way to the stop with the place; there the player takes over.
            won = false;
            driver.Enabled = true;
            var level = WorldLogic.Instance!;
            StepUntil(() => level.CurrentLevel?.GetCurrentControlPoint() is BaseControlPoint { IsActivated: true, DynamicInteractables.Count: > 0 },
                TimeSpan.FromSeconds(120));
            driver.Enabled = false;
            var player = PlayerController.Instance!;
            StepUntil(() => !player.IsMoving && !player.IsCheckingDirection, TimeSpan.FromSeconds(10));
            var point = (BaseControlPoint)level.CurrentLevel!.GetCurrentControlPoint()!;
            var placed = point.DynamicInteractables[0].CurrentObject!;
            Assert.IsType(type, placed);
            var enemies = point.ActiveEnemies.Where(e => e.IsAlive).ToList();
            Assert.NotEmpty(enemies);
            var health = enemies.ToDictionary(e => e, e => e.CurrentHealth);
            var standing = enemies.ToDictionary(e => e, Hips);

            ShootUntilActivated(placed, hand);
            Assert.True(placed.IsActivated, $"{kind} was not set off by {hand}");
            Assert.All(enemies, e => Assert.Equal(health[e], e.CurrentHealth));

            switch (placed)
            {
                case InteractableBlackHole hole:
                    var swallowed = hole.TargetEnemies.ToList();
                    Assert.Equal(enemies.Count, swallowed.Count);
                    StepUntil(() => swallowed.All(e => !e.IsAlive), TimeSpan.FromSeconds(20));
                    break;
                case PatrolSaw:
                    StepUntil(() => enemies.Any(e => e.CurrentHealth < health[e]), TimeSpan.FromSeconds(20));
                    break;
                case SpringTrap:
                    StepUntil(() => enemies.Any(e => Hips(e) > standing[e] + 0.5f), TimeSpan.FromSeconds(20));
                    break;
            }

            driver.Enabled = true;
            var until = Time.Elapsed + 150f;
            StepUntil(() => won || Time.Elapsed > until, TimeSpan.FromSeconds(160));
            Assert.True(won, $"the level with the {kind} was not won");
            StepUntil(() => !lobby.IsShown, TimeSpan.FromSeconds(30));
            StepUntil(() => lobby.IsShown && !cover.IsCovering, TimeSpan.FromSeconds(60));
            driver.Enabled = false;
            output.WriteLine($"{kind} with {hand}: set off, worked, level won ({clock.Elapsed.TotalSeconds:0} s so far)");
        }
    }

    private static float Hips(Enemy enemy) => enemy.Body?.RootBone?.Transform.Position.Y ?? enemy.Position.Y;

    /// <summary>Aims or taps, as the right hand wants, at a spot of the object that no enemy hides, until it goes off.</summary>
    private void ShootUntilActivated(InteractableObject target, string hand)
    {
        var right = SceneObject.FindFirst<PlayerHandsController>()!.RightHandController!;
        Assert.Equal(hand, right.HandId);
        var camera = Camera.Main!;
        if (right is AimHandController { Aim: { } aim, Hand: { } aimHand } aimed)
        {
            var mouse = new Vector2(Screen.Width * 0.75f, Screen.Height * 0.4f);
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
                    mouse += new Vector2(wanted.X - now.X, wanted.Y - now.Y) / aimed.AimSensitivity * (Screen.Width * 0.5f) * 0.6f;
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
                    if (Physics.Raycast(from, Vector3.Normalize(dir), out var hit, dir.Length() + 1f, shotLayers)
                        && Utility.ReferencingUtility.GetPhysRef<InteractableObject>(hit.Collider) == target)
                    {
                        return hit.Point;
                    }
                }
            }
        }

        return null;
    }
}
