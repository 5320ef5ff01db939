/*
 * Checks how a PlayerHandsController reacts to Hub events and frame steps: which hand controllers
 * end up active, controllable, skinned, aimed and synchronized. Rig stores the hand ids in the
 * profile, fills the left and right lists with recording fakes, then has Designer build the
 * controller from them. A test publishes on Hub, calls Step where frames must pass, and reads what
 * the fakes recorded. The lists, the aims and the parent transform are fields that Rig fills, so
 * it has to run before a test reads them, and once per test, since it appends to the lists.
 */
using System.Numerics;
using Data;
using Data.Skins;
using Engine;
using Engine.Data;
using Engine.Testing;
using Engine.Tweening;
using Hands;
using Player;
using Profile;
using R3;
using Skins;

namespace Game.Tests.player;

/// <summary>A hand controller that records what the hands controller asks of it.</summary>
internal sealed class FakeHandController : HandController
{
    public string? Id;
    public bool SyncCompatible;
    public bool Working;
    public Vector3 BeamStart;
    public Vector3 BeamEnd;

    public bool ControlOn { get; private set; }

    public Aim? OverrideAim { get; private set; }

    public Vector2 OverrideSensitivity { get; private set; }

    public bool Synchronized { get; private set; }

    /// <summary>
    /// Keeps each config in arrival order, null included, so comparing the whole list catches a
    /// skin applied twice as well as a wrong one.
    /// </summary>
    public List<HandSkinConfig?> Skins { get; } = new();

    /// <summary>Shared by the controllers of one rig, so call order across them shows.</summary>
    public List<string>? Calls;

    public override string? HandId => Id;

    public override bool IsSyncCompatible => SyncCompatible;

    public override bool IsWorking => Working;

    public override void SetHandSkin(HandSkinConfig? config) => Skins.Add(config);

    public override void ToggleControl(bool state) => ControlOn = state;

    /// <summary>
    /// Logs the object's name because Id is the same on both sides: "LFire" and "RFire" both have
    /// the id "Fire". Nothing is logged while Calls is still null.
    /// </summary>
    public override void ResetAim() => Calls?.Add(SceneObject.Name);

    /// <summary>
    /// The flag holds only the latest of start and end; it does not show how often either was
    /// called.
    /// </summary>
    public override void StartSynchronization() => Synchronized = true;

    public override void EndSynchronization() => Synchronized = false;

    public override void SimulateBeam(out Vector3 start, out Vector3 end)
    {
        start = BeamStart;
        end = BeamEnd;
    }

    /// <summary>
    /// The point is dropped, as is the direction below, so joining shows here only through
    /// Synchronized.
    /// </summary>
    public override void SetSyncPoint(Vector3 point)
    {
    }

    public override void SetSyncDir(Vector3 direction)
    {
    }

    /// <summary>
    /// Each call overwrites the pair, so assertions see the aim and sensitivity handed out last.
    /// </summary>
    public override void SetOverrideAim(Aim? aim, Vector2 sensitivity)
    {
        OverrideAim = aim;
        OverrideSensitivity = sensitivity;
    }
}

public sealed class PlayerHandsControllerTests : GameTest
{
    /// <summary>
    /// The order fixes the list indexes: Fire is element 0 on both sides, which the level loading
    /// test relies on. "Unknown" must stay out of this array, because tests use it as an id that
    /// matches no controller.
    /// </summary>
    private static readonly string[] Kinds = ["Fire", "Ice", "Rock"];
    /// <summary>
    /// The two sensitivities differ, so an aim handed out with the other aim's sensitivity fails
    /// the test.
    /// </summary>
    private static readonly Vector2 CenterSensitivity = new(3, 2);
    private static readonly Vector2 SyncSensitivity = new(5, 4);

    private readonly TempAssets _assets;
    /// <summary>
    /// Holds the root objects for Dispose to destroy. Hand controllers and aim targets are children
    /// of these roots, so they are not listed themselves.
    /// </summary>
    private readonly List<SceneObject> _made = new();
    private readonly List<string> _calls = new();
    private readonly List<FakeHandController> _left = new();
    private readonly List<FakeHandController> _right = new();
    private Transform _handsParent = null!;
    private Aim _centerAim = null!;
    private Aim _syncAim = null!;

    public PlayerHandsControllerTests()
    {
        _assets = UseTempAssets();
        PlayerProfile.Init();
        // Two skins and a list for the entity Fire that names both, with Fire_0 as the default.
        // The skin test selects Fire_1 first, so a hand that merely took the default would be
        // noticed.
        _assets.Asset("s/F0.asset.json", "HandSkinConfig", "\"_id\":\"Fire_0\"")
            .Asset("s/F1.asset.json", "HandSkinConfig", "\"_id\":\"Fire_1\"")
            .Asset("s/Fire.asset.json", "SkinConfigList", "\"_entityId\":\"Fire\",\"_defaultSkinConfig\":\"s/F0.asset.json\",\"_skinConfigs\":[\"s/F0.asset.json\",\"s/F1.asset.json\"]");
    }

    /// <summary>
    /// Loads on each access. The skin assertions compare configs reached through separate loads, so
    /// they need equal objects for the same path.
    /// </summary>
    private SkinConfigList FireSkins => _assets.Load<SkinConfigList>("s/Fire.asset.json");

    /// <summary>
    /// A rig with one controller per kind on each side (left at x = -1, right at x = 1, both 2 ahead), Fire and Ice
    /// able to join beams, Fire with a skin list; the hands controller is created with the profile's hands.
    /// </summary>
    private PlayerHandsController Rig(string? left = null, string? right = null)
    {
        // Both ids are written even when null, so a choice left in the static profile by an
        // earlier test cannot carry over.
        PlayerProfile.SelectedLeftHandId = left;
        PlayerProfile.SelectedRightHandId = right;

        var parent = Track(new SceneObject("Hands"));
        _handsParent = parent.Transform;
        foreach (var kind in Kinds)
        {
            _left.Add(Controller(parent, "L" + kind, kind, new Vector3(-1, 0, 2)));
            _right.Add(Controller(parent, "R" + kind, kind, new Vector3(1, 0, 2)));
        }

        _centerAim = MakeAim("CenterAim");
        _syncAim = MakeAim("SyncAim");
        // The fields take lists of the base type, so Cast and ToList build new lists around the
        // same fakes. What the controller does to them therefore shows through _left and _right.
        var hands = Designer.Make<PlayerHandsController>("Player",
            ("_handsParent", _handsParent),
            ("_finalHandsMove", new Vector3(0, -3, 0)),
            ("_centerAim", _centerAim),
            ("_centerAimSensitivity", CenterSensitivity),
            ("_syncAim", _syncAim),
            ("_syncAimSensitivity", SyncSensitivity),
            ("_leftHands", _left.Cast<HandController>().ToList()),
            ("_rightHands", _right.Cast<HandController>().ToList()));
        Track(hands.SceneObject);
        return hands;
    }

    /// <summary>
    /// Fills in the fake after AddComponent but before Rig makes the hands controller, which thus
    /// finds ids, flags and skin list already set.
    /// </summary>
    private FakeHandController Controller(SceneObject parent, string name, string kind, Vector3 position)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent.Transform);
        go.Transform.Position = position;
        var c = go.AddComponent<FakeHandController>();
        c.Id = kind;
        c.SyncCompatible = kind != "Rock";
        c.Calls = _calls;
        // Ice and Rock get no skin list, which is why the skin test expects their recorded skins
        // to stay empty.
        if (kind == "Fire")
        {
            c.Set("_skinList", FireSkins);
        }

        return c;
    }

    private Aim MakeAim(string name)
    {
        var go = Track(new SceneObject(name));
        var target = new SceneObject("Target");
        target.Transform.SetParent(go.Transform);
        return go.AddComponent<Aim>().Set("_target", target.Transform).Set("_radius", new Vector3(10, 10, 10));
    }

    private SceneObject Track(SceneObject go)
    {
        _made.Add(go);
        return go;
    }

    /// <summary>
    /// First throws when no controller has the id, so callers must check for an unknown kind
    /// beforehand.
    /// </summary>
    private static FakeHandController Of(List<FakeHandController> side, string kind) => side.First(c => c.Id == kind);

    /// <summary>
    /// Passing null asserts that the whole side is off, since no fake has a null id. Active state
    /// and control must agree for each controller.
    /// </summary>
    private static void AssertOnlyActive(List<FakeHandController> side, string? kind)
    {
        foreach (var c in side)
        {
            Assert.Equal(c.Id == kind, c.SceneObject.ActiveSelf);
            Assert.Equal(c.Id == kind, c.ControlOn);
        }
    }

    /// <summary>
    /// The sync aim is expected only when both sides have a compatible hand. Rock on either side
    /// gives the center aim, and so does a right side that never had a controller.
    /// </summary>
    public static TheoryData<string, string, string> Choices => new()
    {
        { "Fire", "Ice", "sync" },
        { "Fire", "Rock", "center" },
        { "Rock", "Ice", "center" },
        { "Ice", "Unknown", "center" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void A_hand_change_leaves_one_active_controller_per_side_and_hands_out_the_shared_aim(
        string left, string right, string aim)
    {
        var hands = Rig();
        Assert.Null(hands.LeftHandController);
        Assert.Null(hands.RightHandController);

        Hub.LeftHandChanged.OnNext(left);
        Hub.RightHandChanged.OnNext(right);

        bool rightKnown = Kinds.Contains(right);
        AssertOnlyActive(_left, left);
        AssertOnlyActive(_right, rightKnown ? right : null);
        Assert.Same(Of(_left, left), hands.LeftHandController);
        Assert.Same(rightKnown ? Of(_right, right) : null, hands.RightHandController);

        var (expectedAim, expectedSensitivity) = aim == "sync" ? (_syncAim, SyncSensitivity) : (_centerAim, CenterSensitivity);
        // For Ice and Unknown this holds just the left Ice, which must have the center aim with
        // sensitivity (3, 2).
        var active = rightKnown ? new[] { Of(_left, left), Of(_right, right) } : [Of(_left, left)];
        foreach (var c in active)
        {
            Assert.Same(expectedAim, c.OverrideAim);
            Assert.Equal(expectedSensitivity, c.OverrideSensitivity);
        }
    }

    /// <summary>
    /// Unlike the Unknown row above, the right side had Ice before. Its object goes inactive but
    /// stays the side's controller, so Fire still counts as paired and keeps the sync aim.
    /// </summary>
    [Fact]
    public void An_unknown_id_switches_the_side_off_but_keeps_its_former_controller_for_the_shared_aims()
    {
        var hands = Rig("Fire", "Ice");

        Hub.RightHandChanged.OnNext("Unknown");

        AssertOnlyActive(_right, null);
        Assert.Same(Of(_right, "Ice"), hands.RightHandController);
        Assert.Same(_syncAim, Of(_left, "Fire").OverrideAim);
    }

    [Fact]
    public void The_active_pair_joins_crossing_beams_each_frame()
    {
        Rig("Fire", "Ice");
        var fire = Of(_left, "Fire");
        // Fire's beam runs along x at z = 1 and Ice's along z at x = 1, both at height 0, so they
        // cross at (1, 0, 1).
        var ice = Of(_right, "Ice");
        (fire.BeamStart, fire.BeamEnd, fire.Working) = (new(0, 0, 1), new(2, 0, 1), true);
        (ice.BeamStart, ice.BeamEnd, ice.Working) = (new(1, 0, 0), new(1, 0, 2), true);

        Step();
        Assert.True(fire.Synchronized && ice.Synchronized);

        // One hand that stops working must end synchronization for both on the next step.
        ice.Working = false;
        Step();
        Assert.False(fire.Synchronized || ice.Synchronized);
    }

    [Fact]
    public void Play_stopping_turns_every_control_off_and_a_hand_chosen_while_hidden_is_controllable_at_once()
    {
        Rig("Fire", "Ice");

        Hub.PlayerDied.OnNext(Unit.Default);
        Assert.All(_left.Concat(_right), c => Assert.False(c.ControlOn));

        // Only the side that changed regains control; Ice on the right stays off until the hands
        // are shown again.
        Hub.LeftHandChanged.OnNext("Rock");
        AssertOnlyActive(_left, "Rock");
        Assert.False(Of(_right, "Ice").ControlOn);
    }

    [Fact]
    public void Showing_during_the_hide_move_completes_the_parents_tweens_and_puts_it_back_at_zero()
    {
        Rig("Fire", "Ice");
        bool otherCompleted = false;
        // A second, much longer tween on the same transform. Thirty steps later it must be
        // completed along with the move, which shows that showing the hands finishes the parent's
        // other tweens too.
        _handsParent.TweenScale(2f, 10f).OnComplete(() => otherCompleted = true);

        Hub.EnemyAttack.OnNext(Unit.Default);
        Step(30);
        var midway = _handsParent.LocalPosition;
        // The move runs from 0 to -3 in height. The range leaves out both ends, so the tween must
        // have begun and not yet finished.
        Assert.InRange(midway.Y, -2.99f, -0.01f);

        // The asserts follow without a Step, so the position must be reset inside the event
        // itself.
        Hub.LevelStarted.OnNext(Unit.Default);
        Assert.Equal(Vector3.Zero, _handsParent.LocalPosition);
        Assert.True(otherCompleted);
        Assert.False(Tweens.IsTweening(_handsParent));
        AssertOnlyActive(_left, "Fire");
        AssertOnlyActive(_right, "Ice");

        // Further steps would reveal a leftover tween still pulling the parent down.
        Step(30);
        Assert.Equal(Vector3.Zero, _handsParent.LocalPosition);
    }

    [Fact]
    public void Hands_wear_their_selected_skins_and_a_skin_change_reaches_both_sides_but_not_a_hand_without_skins()
    {
        var skins = Designer.Make<SkinsManager>("Skins", ("_skinConfigLists", new List<SkinConfigList> { FireSkins }));
        Track(skins.SceneObject);
        skins.ApplySkinSelectionData(new SkinSelectionData("Fire", "Fire_1"));
        Rig("Fire", "Ice");
        Step();

        var fire1 = FireSkins.GetById("Fire_1");
        // Right Fire is checked although Ice is the selected right hand: inactive controllers must
        // be skinned as well, and exactly once.
        Assert.Equal([fire1], Of(_left, "Fire").Skins);
        Assert.Equal([fire1], Of(_right, "Fire").Skins);

        Hub.SelectedSkinChanged.OnNext(new SkinSelectionData("Fire", "Fire_0"));
        // This change names Rock, which has no skin list. It must add nothing to Rock, nor a third
        // entry to the Fire controllers, whose id does not match.
        Hub.SelectedSkinChanged.OnNext(new SkinSelectionData("Rock", "Fire_0"));

        var fire0 = FireSkins.GetById("Fire_0");
        Assert.Equal([fire1, fire0], Of(_left, "Fire").Skins);
        Assert.Equal([fire1, fire0], Of(_right, "Fire").Skins);
        Assert.All(_left.Concat(_right).Where(c => c.Id != "Fire"), c => Assert.Empty(c.Skins));
    }

    [Fact]
    public void Loading_a_level_resets_every_controller_right_first_and_both_shared_aims_to_the_first_controllers_midpoint()
    {
        Rig("Fire", "Ice");
        // The controllers move after the rig is built, so the midpoint must come from their
        // positions at load time.
        _left[0].Transform.Position = new Vector3(-2, 1, 3);
        _right[0].Transform.Position = new Vector3(4, 3, 1);
        // Drops any resets logged while the rig was created, leaving just those the level load
        // causes.
        _calls.Clear();

        Hub.LoadLevel.OnNext(Unit.Default);

        Assert.Equal(_right.Concat(_left).Select(c => c.SceneObject.Name), _calls);
        // Halfway between (-2, 1, 3) and (4, 3, 1). The right controller used is Fire at index 0,
        // not the selected Ice at (1, 0, 2), which would give (-0.5, 0.5, 2.5).
        var midpoint = new Vector3(1, 2, 2);
        Assert.True(Vector3.Distance(midpoint, _centerAim.TargetPosition) < 1e-5f);
        Assert.True(Vector3.Distance(midpoint, _syncAim.TargetPosition) < 1e-5f);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // The filter runs lazily, so IsDestroyed is read just before each object's turn. The
            // Step afterwards lets teardown that waits for a frame happen before the base class is
            // disposed.
            foreach (var go in _made.Where(g => !g.IsDestroyed))
            {
                EngineObject.Destroy(go);
            }

            Step();
        }

        base.Dispose(disposing);
    }
}
