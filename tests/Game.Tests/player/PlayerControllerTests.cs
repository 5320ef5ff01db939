/*
 * Rides a player rig along splines built in code, and along a loaded town level, to check stops,
 * damage, revival, the pet, the ride sound and placement. MakeRig wires the player to a body, a
 * follower and a death camera, and Route builds the spline and its control points. A ride needs
 * the spline controller on, then a spline, then ContinueMovement, after which stepped frames carry
 * the body on. Stops and spline ends come back through the player's observables, while attacks,
 * deaths and revivals travel through the static Hub, so subscriptions to it are kept and disposed
 * with the test.
 */
using System.Numerics;
using Data;
using Data.Contracts;
using Data.Hands;
using Data.Levels;
using Engine;
using Engine.Audio;
using Engine.Data;
using Engine.Physics;
using Engine.Rendering;
using Engine.Splines;
using Engine.Testing;
using Envirnoment;
using Game.Tests.levels;
using Game.Tests.levels.worlds;
using Levels;
using Levels.Spline;
using Player;
using Profile;
using R3;
using SignalsFramework;

namespace Game.Tests.player;

/// <summary>A pet owner whose pet the test stuns and frees; it records what the player asks of it.</summary>
public sealed class StandInPetSpawner : Behaviour, IPlayerPetSpawner
{
    /// <summary>
    /// Starts as spawned and free, so a ride is not held up unless a test stuns the pet.
    /// </summary>
    public bool PetIsSpawned { get; set; } = true;

    public bool PetIsStunned { get; set; }

    public ITargetable? SpawnedPet { get; set; }

    /// <summary>
    /// Calls in the order the player made them, so a test can check that a stop falls between two
    /// moves.
    /// </summary>
    public List<string> Calls { get; } = new();

    public void MoveCurrentPetToNextPoint() => Calls.Add("move");

    public void StopMovingCurrentPetToPoint() => Calls.Add("stop");
}

/// <summary>
/// Each test builds its own rig, and the player is a singleton: a second one made while the first
/// lives destroys itself.
/// </summary>
public sealed class PlayerControllerTests : GameTest
{
    private const float MaxHealth = 100f;

    private readonly List<IDisposable> _subscriptions = new();
    /// <summary>
    /// Raised by the Hub's death signal, so a death announced twice shows up as 2.
    /// </summary>
    private int _deaths;

    public PlayerControllerTests()
    {
        _subscriptions.Add(Hub.PlayerDied.Subscribe(_ => _deaths++));
    }

    /// <summary>
    /// Hub signals are static and outlive the test; a subscription left behind would keep counting
    /// into later tests.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        _subscriptions.ForEach(s => s.Dispose());
        base.Dispose(disposing);
    }

    /// <summary>
    /// Handles to the parts a test reads directly. Body is what travels and faces the route, and
    /// Camera is the object the death animation switches on and turns.
    /// </summary>
    private sealed record Rig(PlayerController Player, SplineFollower Follower, Transform Body, PlayerDeathAnimation Death, SceneObject Camera);

    /// <summary>The player rig as a scene holds it: a body, a turning follower, the death camera, full health.</summary>
    private static Rig MakeRig(Behaviour? petSpawner = null, float rotationDamping = 3f)
    {
        var root = new SceneObject("Player");
        // Kept inactive until the private fields are set, so the components first run with their
        // references in place.
        root.SetActive(false);
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var controller = new SceneObject("Spline Controller");
        controller.Transform.SetParent(root.Transform, false);
        var follower = controller.AddComponent<SplineFollower>();
        // Damping makes the follower's turn lag behind the route, which gives a sharp bend its
        // wait at the stop.
        follower.RotationDamping = rotationDamping;
        var camera = new SceneObject("Death Camera");
        camera.Transform.SetParent(root.Transform, false);
        camera.AddComponent<VirtualCamera>().Priority = 20;
        // Off until a death turns it on, which the tests read from ActiveSelf.
        camera.SetActive(false);
        var death = root.AddComponent<PlayerDeathAnimation>().Set("_virtualCamera", camera);
        var player = root.AddComponent<PlayerController>()
            .Set("_maxHealth", MaxHealth)
            .Set("_body", body.Transform)
            .Set("_splineController", follower)
            .Set("_deathAnimation", death)
            .Set("_petSpawner", petSpawner);
        root.SetActive(true);
        // Brings health to the maximum, so tests start from 100.
        player.ResetToInitialState();
        return new Rig(player, follower, body.Transform, death, camera);
    }

    /// <summary>A route through <paramref name="positions"/>; each point gets the control point <paramref name="points"/> says ("" none).</summary>
    private static Spline Route(Vector3[] positions, params string[] points)
    {
        var route = new SceneObject("Route");
        var spline = route.AddComponent<Spline>();
        // Needs at least one entry in points for each position, since both are read at the same
        // index; a shorter list throws.
        for (int i = 0; i < positions.Length; i++)
        {
            var pointObject = new SceneObject($"P{i}");
            pointObject.Transform.SetParent(route.Transform, false);
            pointObject.Transform.LocalPosition = positions[i];
            pointObject.AddComponent<SplinePoint>();
            // Only "passed" and "skipped" set a flag. Other non-empty words, such as "stop" and
            // "end", give a plain control point with work left and serve as labels for the reader.
            if (points[i] != "")
            {
                var control = pointObject.AddComponent<BaseControlPoint>();
                control.IsPassed = points[i] == "passed";
                control.ShoudBeSkipped = points[i] == "skipped";
            }
        }

        // Called once the points are in place, so that the spline is worked out from all of them.
        spline.Refresh();
        return spline;
    }

    private static float Degrees(Quaternion a, Quaternion b) => Quat.Angle(a, b);

    /// <summary>Degrees between the body's forward and the route's heading on the ground at relative position <paramref name="at"/>.</summary>
    private static float BodyOffRoute(Transform body, Spline spline, float at)
    {
        // Height is dropped from both directions so that a slope does not count as a wrong
        // heading. A direction pointing straight up or down would leave nothing to normalize.
        var route = Quat.Forward(spline.GetRotation(at)) with { Y = 0f };
        var facing = body.Forward with { Y = 0f };
        float cos = Vector3.Dot(Vector3.Normalize(route), Vector3.Normalize(facing));
        // Rounding can push the cosine of two equal directions just above 1, where Acos gives NaN;
        // the clamp turns that into 0 degrees.
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>
    /// At the bend the body arrives before the follower has turned, so the player first stands and
    /// checks its direction, and announces the stop once the angle is within the tolerance. The end
    /// of the spline skips that wait.
    /// </summary>
    [Fact]
    public void A_stop_waits_for_the_turn_and_the_end_of_the_spline_is_announced_at_once()
    {
        var pet = new SceneObject("Pet Owner").AddComponent<StandInPetSpawner>();
        var rig = MakeRig(pet);
        // A sharp bend at the first stop; the first spline point is not a stop.
        var route = Route([new(0f, 0f, 0f), new(0f, 0f, 10f), new(10f, 0f, 12f), new(20f, 0f, 12f)], "", "stop", "", "end");
        var stop = route.Points[1].SceneObject.GetComponent<ControlPoint>()!;
        var end = route.Points[3].SceneObject.GetComponent<ControlPoint>()!;
        var announced = new List<(ControlPoint Point, float Angle, bool Checking, bool Moving)>();
        var finished = new List<Spline>();
        // Angle and state are captured inside the callback, because they may have changed by the
        // time the frame is over.
        rig.Player.ControlPointReached.Subscribe(p => announced.Add(
            (p, Degrees(rig.Follower.Transform.Rotation, route.GetRotation(route.GetRelativePosition(p.SceneObject.GetComponent<SplinePoint>()!))),
                rig.Player.IsCheckingDirection, rig.Player.IsMoving)));
        rig.Player.SplineFinished.Subscribe(s =>
        {
            finished.Add(s);
            // The end point must already be announced when the spline finishes, so listeners see
            // the stop before the finish.
            Assert.Contains(announced, a => a.Point == end);
        });

        rig.Player.ToggleSplineController(true);
        rig.Player.SetSpline(route, true, true);
        rig.Player.ContinueMovement();
        Assert.True(rig.Player.IsMoving);
        Assert.Equal(["move"], pet.Calls);

        StepUntil(() => rig.Player.IsCheckingDirection, TimeSpan.FromSeconds(5));
        Assert.False(rig.Player.IsMoving);
        Assert.Empty(announced);
        // The body is already on the point while the turn is still too far off, which shows that
        // the turn alone delays the announcement.
        Assert.True(Degrees(rig.Follower.Transform.Rotation, route.GetRotation(route.GetRelativePosition(1))) > PlayerController.DirectionTolerance);
        Assert.True(Vector3.Distance(route.Points[1].Transform.Position, rig.Body.Position) < 1e-3f);

        Step(5);
        Assert.Empty(announced);
        StepUntil(() => announced.Count == 1, TimeSpan.FromSeconds(5));
        Assert.Equal(stop, announced[0].Point);
        Assert.InRange(announced[0].Angle, 0f, PlayerController.DirectionTolerance);
        Assert.False(rig.Player.IsCheckingDirection);
        Assert.Equal(["move", "stop"], pet.Calls);
        Assert.Empty(finished);

        rig.Player.ContinueMovement();
        StepUntil(() => announced.Count == 2, TimeSpan.FromSeconds(5));
        Assert.Equal(end, announced[1].Point);
        // The end is announced while the direction check is still on, unlike a stop that waits for
        // it. The check is off again by the end of the same frame.
        Assert.True(announced[1].Checking);
        Assert.False(rig.Player.IsCheckingDirection);
        Assert.False(rig.Player.IsMoving);
        Assert.Equal([route], finished);
        // The end of the spline does not stop the pet.
        Assert.Equal(["move", "stop", "move"], pet.Calls);
    }

    /// <summary>
    /// With an empty kind the route has no control points at all; with the other two each point has
    /// one that needs no stop. The ride must look the same from outside.
    /// </summary>
    [Theory]
    [InlineData("passed")]
    [InlineData("skipped")]
    [InlineData("")]
    public void Points_with_no_work_left_are_ridden_through_to_the_end(string kind)
    {
        var rig = MakeRig();
        var route = Route([new(0f, 0f, 0f), new(0f, 0f, 10f), new(5f, 0f, 20f), new(5f, 0f, 30f)], kind, kind, kind, kind);
        var announced = new List<ControlPoint>();
        var finished = new List<Spline>();
        rig.Player.ControlPointReached.Subscribe(announced.Add);
        rig.Player.SplineFinished.Subscribe(finished.Add);
        bool everChecked = false;

        rig.Player.ToggleSplineController(true);
        rig.Player.SetSpline(route, true, true);
        rig.Player.ContinueMovement();
        StepUntil(() =>
        {
            // Sampled on every poll, since a direction check could begin and end before the ride
            // is over and be missed by a single look afterwards.
            everChecked |= rig.Player.IsCheckingDirection;
            return finished.Count > 0;
        }, TimeSpan.FromSeconds(5));

        Assert.Empty(announced);
        Assert.False(everChecked);
        Assert.Equal([route], finished);
        Assert.Equal(1f, rig.Follower.RelativePosition);
        // Waiting at relative position 1 must not announce the finish again.
        Step(10);
        Assert.Single(finished);
    }

    /// <summary>
    /// Death comes 1.1 s after the first attack. The second attack at 0.5 s must not restart the
    /// delay: the player lives at 1.0 s and is dead at 1.2 s, where a restarted delay would end at
    /// 1.6 s.
    /// </summary>
    [Fact]
    public void An_enemy_attack_kills_the_player_after_the_delay_once_and_a_dead_player_takes_no_more()
    {
        var rig = MakeRig();
        rig.Player.TakeDamage(30f);
        rig.Player.Heal(50f);
        // 100 - 30 + 50 = 120: healing may pass the maximum of 100.
        Assert.Equal(120f, rig.Player.CurrentHealth);

        Hub.EnemyAttack.Fire();
        StepSeconds(0.5, 1f / 60f);
        Hub.EnemyAttack.Fire();
        StepSeconds(0.5, 1f / 60f);
        Assert.True(rig.Player.IsAlive);
        Assert.Equal(0, _deaths);

        StepSeconds(0.2, 1f / 60f);
        Assert.False(rig.Player.IsAlive);
        Assert.Equal(1, _deaths);
        Assert.True(rig.Death.IsPlaying);
        Assert.True(rig.Camera.ActiveSelf);

        // Runs to 2.2 s, past the 1.6 s at which the second attack would strike, so a second death
        // would be counted by now.
        StepSeconds(1.0, 1f / 60f);
        rig.Player.TakeDamage(10f);
        rig.Player.Kill();
        rig.Player.Heal(10f);
        Assert.Equal(1, _deaths);
        Assert.Equal(0f, rig.Player.CurrentHealth);
    }

    /// <summary>
    /// The revival at 0.5 s falls inside the 1.1 s delay. The 2 s that follow run well past the
    /// moment of the cancelled death.
    /// </summary>
    [Fact]
    public void A_revive_cancels_a_pending_death()
    {
        var rig = MakeRig();
        Hub.EnemyAttack.Fire();
        StepSeconds(0.5, 1f / 60f);
        Hub.RevivePlayer.Fire();
        StepSeconds(2.0, 1f / 60f);

        Assert.True(rig.Player.IsAlive);
        Assert.Equal(MaxHealth, rig.Player.CurrentHealth);
        Assert.Equal(0, _deaths);
        Assert.False(rig.Death.IsPlaying);
    }

    [Fact]
    public void A_revive_in_the_middle_of_the_camera_swing_stops_it_and_puts_the_camera_back()
    {
        var rig = MakeRig();
        // A turned starting pose, so that a camera reset to no rotation would fail the check for a
        // return to its own pose.
        var start = Quat.Euler(10f, 30f, 0f);
        rig.Camera.Transform.LocalRotation = start;
        Hub.EnemyAttack.Fire();
        // The death at 1.1 s, the swing after 0.8 s more, a quarter of it in.
        StepSeconds(1.1 + 0.8 + 0.15, 1f / 60f);
        Assert.Equal(1, _deaths);
        Assert.True(Quat.Angle(start, rig.Camera.Transform.LocalRotation) > 1f);

        Hub.RevivePlayer.Fire();
        // No frame is stepped after the signal, so the revival must switch the camera off and turn
        // it back at once.
        Assert.False(rig.Camera.ActiveSelf);
        Assert.True(Quat.Angle(start, rig.Camera.Transform.LocalRotation) < 0.01f);
        // A quarter of the swing takes 0.15 s, so 0.45 s remained; one second more shows that the
        // rest does not play on.
        StepSeconds(1.0, 1f / 60f);
        Assert.True(Quat.Angle(start, rig.Camera.Transform.LocalRotation) < 0.01f);
        Assert.False(rig.Camera.ActiveSelf);
        Assert.True(rig.Player.IsAlive);
    }

    /// <summary>
    /// ContinueMovement is remembered while the pet is stunned: once the pet is free the ride
    /// begins without a second call, and the pet is told to move then and not before.
    /// </summary>
    [Fact]
    public void The_ride_waits_for_a_stunned_pet_and_without_a_pet_goes_at_once()
    {
        var pet = new SceneObject("Pet Owner").AddComponent<StandInPetSpawner>();
        pet.PetIsStunned = true;
        var rig = MakeRig(pet);
        var route = Route([new(0f, 0f, 0f), new(0f, 0f, 50f)], "", "");
        rig.Player.ToggleSplineController(true);
        rig.Player.SetSpline(route, true, true);

        rig.Player.ContinueMovement();
        Step(20);
        Assert.False(rig.Player.IsMoving);
        Assert.Equal(Vector3.Zero, rig.Body.Position);
        Assert.Empty(pet.Calls);

        pet.PetIsStunned = false;
        Step(2);
        Assert.True(rig.Player.IsMoving);
        Assert.Equal(["move"], pet.Calls);

        rig.Player.PauseMovement();
        // The stun flag stays set on purpose. Without a spawned pet it must be ignored, so the
        // ride starts inside the call with no frame stepped.
        pet.PetIsSpawned = false;
        pet.PetIsStunned = true;
        rig.Player.ContinueMovement();
        Assert.True(rig.Player.IsMoving);
    }

    /// <summary>
    /// The box is centred at z = 10 with a length of 20, so ground lies from z = 0 to 20, and its
    /// top is at -0.5 + 0.5 = 0, level with the route.
    /// </summary>
    [Fact]
    public void The_ride_sound_plays_over_ground_and_stops_off_it_and_when_the_ride_pauses()
    {
        const int groundLayer = 13;
        var ground = new SceneObject("Ground") { Layer = groundLayer };
        ground.Transform.Position = new Vector3(0f, -0.5f, 10f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 20f);
        var rig = MakeRig();
        var sound = rig.Player.SceneObject.AddComponent<AudioSource>();
        sound.Clip = AudioClip.Create("Steps", 8000, 1, 8000);
        // The mask holds one bit, that of the ground's layer, so the box is the ground the player
        // finds.
        rig.Player.Set("_movementSound", sound).Set("_groundLayers", new LayerMask(1 << groundLayer));
        var route = Route([new(0f, 0f, 0f), new(0f, 0f, 60f)], "", "");
        rig.Player.ToggleSplineController(true);
        rig.Player.SetSpline(route, true, true);

        rig.Player.ContinueMovement();
        Step(10);
        Assert.True(sound.IsPlaying);
        rig.Player.PauseMovement();
        // Checked without a frame in between: pausing silences the sound itself, even over ground.
        Assert.False(sound.IsPlaying);

        rig.Player.ContinueMovement();
        // Past z = 20 there is no ground, and the player is still moving, so the silence comes
        // from the missing ground.
        StepUntil(() => rig.Body.Position.Z > 25f, TimeSpan.FromSeconds(5));
        Assert.True(rig.Player.IsMoving);
        Assert.False(sound.IsPlaying);
    }

    /// <summary>
    /// With the controller off the body takes the given direction as it is, pitch included. With it
    /// on, the direction is flattened: (0, 1, 1) becomes (0, 0, 1).
    /// </summary>
    [Fact]
    public void With_the_controller_off_the_body_is_placed_directly_and_a_second_player_removes_itself()
    {
        var rig = MakeRig();
        rig.Player.ToggleSplineController(false);
        Assert.False(rig.Follower.SceneObject.ActiveSelf);
        var up = Vector3.Normalize(new Vector3(0f, 1f, 1f));
        rig.Player.SetPosition(new Vector3(1f, 2f, 3f));
        rig.Player.SetForward(up);
        Step();
        Assert.Equal(new Vector3(1f, 2f, 3f), rig.Body.Position);
        Assert.True(Vector3.Distance(up, rig.Body.Forward) < 1e-4f);

        rig.Player.ToggleSplineController(true);
        rig.Player.SetForward(up);
        Assert.True(Vector3.Distance(Vector3.UnitZ, rig.Body.Forward) < 1e-4f, $"{rig.Body.Forward} is not flat");

        var second = MakeRig();
        // The second player's removal is checked after a frame, and the first one must still be
        // the instance.
        Step();
        Assert.True(second.Player.SceneObject.IsDestroyed);
        Assert.Same(rig.Player, PlayerController.Instance);
    }

    /// <summary>
    /// The route opens with a spline point that has no control point, so the level's first stop is
    /// its second spline point. Both ways of starting must bring the player there.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_route_whose_first_spline_point_is_no_stop_plays_its_first_stop_after_the_entrance_or_on_a_reload(bool isReload)
    {
        PlayerProfile.Init();
        MakeRig(rotationDamping: 4f);
        var levelObject = new SceneObject("Level");
        levelObject.SetActive(false);
        var primary = LevelBuilder.Route("Primary", levelObject.Transform, 1, 1);
        foreach (var point in primary.Points)
        {
            // Moves the built points 10 m on, which leaves the origin free for the bare point in
            // front of them.
            point.Transform.LocalPosition += new Vector3(0f, 0f, 10f);
        }

        var bare = new SceneObject("Bare");
        bare.Transform.SetParent(primary.Transform, false);
        bare.AddComponent<SplinePoint>();
        // Points follow the order of the children, so the bare one must be the first sibling
        // before the refresh.
        bare.Transform.SetAsFirstSibling();
        primary.Refresh();
        var entrance = LevelBuilder.Route("Entrance", levelObject.Transform, 0, 0);
        var level = levelObject.AddComponent<SplineLevelLogic>().Set("_primaryRoute", primary).Set("_entranceRoute", entrance);
        levelObject.SetActive(true);
        var world = Designer.Make<WorldLogic>("World", ("_levels", new List<LevelLogic> { level }));
        world.Initialize(null);
        // The level is chosen once the world reports itself loaded.
        StepUntil(() => WorldLogic.IsWorldLoaded);
        var stops = new List<ControlPoint>();
        level.GetControlPoints(stops);

        world.ChooseLevel(0, isReload);
        Hub.RequestLevelStart.Fire();
        StepSeconds(2.0, 1f / 60f);
        Hub.LevelStarted.Fire();
        StepSeconds(3.0, 1f / 60f);

        Assert.Same(stops[0], level.GetCurrentControlPoint());
        Assert.True(stops[0].IsActivated);
        // Within a centimetre of the stop, so the ride has ended there and not at the bare point
        // 10 m before it.
        Assert.True(Vector3.Distance(stops[0].Transform.Position, PlayerController.Instance!.Position) < 0.01f);
    }

    /// <summary>
    /// Loads the first level from the location order and rides it to completion. The spawners get
    /// enemies that fall by themselves, so stops are passed without a fight and the ride can be
    /// checked from stop to stop.
    /// </summary>
    [Fact]
    public void The_first_level_of_the_town_is_ridden_by_the_player_rig_facing_the_route_at_every_stop()
    {
        // The count is static and may hold falls from another test, so it starts from zero here.
        FallingEnemy.Fallen = 0;
        var template = new SceneObject("Falling Enemy");
        template.AddComponent<FallingEnemy>();
        var hand = new HandConfig().Set("_id", "StandInHand");
        var enemies = new DynamicEnemyConfig().Set("_enemies", new List<DynamicEnemyData> { new() { Hand = hand, EnemyTemplate = template } });
        void GiveSpawnersEnemies(Scene scene, LoadSceneMode mode)
        {
            // Inactive spawners are included, since a level may keep some switched off until they
            // are needed.
            foreach (var spawner in SceneObject.FindAll<DynamicEnemySpawner>(includeInactive: true))
            {
                spawner.Set("_dynamicEnemyConfig", enemies);
            }
        }

        // Must be subscribed before the spawner is made below, because that is what leads to the
        // scene load.
        SceneManager.SceneLoaded += GiveSpawnersEnemies;
        try
        {
            PlayerProfile.ActualLocationIndex = 0;
            PlayerProfile.LocationLevelIndex = 0;
            PlayerProfile.VisualLevelIndex = 0;
            bool complete = false;
            _subscriptions.Add(Hub.LevelComplete.Subscribe(_ => complete = true));
            // Counts loads in order to wait for the first one; the subscription comes before the
            // objects that start loading.
            int loaded = 0;
            _subscriptions.Add(Hub.LevelLoadingCompleted.Subscribe(_ => loaded++));
            var order = AssetDatabase.Load<LocationOrderConfig>("configs/levels/LocationOrderConfig.asset.json");
            var rig = MakeRig(rotationDamping: 4f);
            var stops = new List<string>();
            rig.Player.ControlPointReached.Subscribe(point =>
            {
                var splinePoint = point.SceneObject.GetComponent<SplinePoint>()!;
                stops.Add($"{splinePoint.Spline!.SceneObject.Name}/{point.SceneObject.Name}");
                // Measured at the moment of the announcement, when the turn must already be within
                // the tolerance.
                float off = BodyOffRoute(rig.Body, splinePoint.Spline, splinePoint.RelativePosition);
                Assert.True(off <= PlayerController.DirectionTolerance, $"{point.SceneObject.Name}: the body is {off} degrees off the route");
            });
            new SceneObject("Pooler").AddComponent<Pooling.GenericPooler>();
            Designer.Make<LevelProgressHandler>("progress", ("_locationOrderConfig", order));
            Designer.Make<LevelSpawner>("spawner", ("_locationOrderConfig", order));

            StepUntil(() => loaded == 1, TimeSpan.FromSeconds(5));
            Assert.Equal(MaxHealth, rig.Player.CurrentHealth);
            Hub.RequestLevelStart.Fire();
            StepUntil(() => complete, TimeSpan.FromSeconds(30));

            Assert.Equal(["Primary Route/Point 2", "Primary Route/Point 3", "Primary Route/Point 4"], stops);
            Assert.Equal(6, FallingEnemy.Fallen);
            // A level that rides to its end can still have logged trouble on the way, so a warning
            // or worse fails the test too.
            Assert.DoesNotContain(Logged, l => l.Level >= LogLevel.Warning);
        }
        finally
        {
            // The event is static, so a handler left on it would change the spawners of scenes
            // that later tests load, even after a failure here.
            SceneManager.SceneLoaded -= GiveSpawnersEnemies;
        }
    }
}
