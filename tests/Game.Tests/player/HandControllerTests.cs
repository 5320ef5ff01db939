using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Input;
using Engine.Rendering;
using Engine.Testing;
using Game.Tests.Ui;
using Hands;
using Hands.StandIn;
using UI.Control;

namespace Game.Tests.Player;

/// <summary>
/// The three control schemes driven by fingers on the in-level screen's two hand areas (540 pixels wide each):
/// the left area is an aim hand's own input, the right one the shared override input, and both together are the
/// full-screen input of the tap and pointer hands. Aims stand 10 m ahead with a box of half-extents (4, 3, 0).
/// </summary>
public sealed class HandControllerTests : GameTest
{
    /// <summary>
    /// Centre of the left area, 540 / 2 = 270 across, so a sideways drag has 270 pixels before the
    /// area's edge.
    /// </summary>
    private static readonly Vector2 LeftPoint = new(270f, 960f);
    private static readonly Vector2 RightPoint = new(810f, 960f);
    /// <summary>
    /// Metres the aim point moves for a drag of one area width: 60 / 540 * 9 = 1 on x and 90 / 540
    /// * 6 = 1 on y. AimRig gives it to the shared aim, and the expected points of the own aim
    /// follow the same factors.
    /// </summary>
    private static readonly Vector2 Sensitivity = new(9f, 6f);

    private readonly HandInput _left;
    private readonly HandInput _right;
    private readonly FullScreenInput _full;
    private readonly ScriptedInput _input;
    private readonly Camera _camera;

    public HandControllerTests()
    {
        (_left, _right, _full) = TouchAreas.Halves();
        _input = new ScriptedInput();
        // No test hands a camera to a controller, so the tag is what lets it be found; the
        // expected rays are computed from this same camera.
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0f, 1f, -1f);
        _camera = cameraObject.AddComponent<Camera>();
    }

    /// <summary>
    /// The hand moves by the share of the half-extent that the aim point has reached, times the
    /// limit of that side: x = -2 gives -2 / 4 * 0.15 = -0.075. A drag of 270 pixels asks for 270 /
    /// 540 * 9 = 4.5, which is cut to 4, so the hand stops at 0.2.
    /// </summary>
    [Theory]
    // drag in pixels (x, y) -> aim point in the aim's box, hand position (limits +0.2/-0.15 on x, 0.2 both ways on y)
    [InlineData(60f, 0f, 1f, 0f, 0.05f, 0f)]
    [InlineData(-120f, 90f, -2f, 1f, -0.075f, 0.2f / 3f)]
    [InlineData(270f, 90f, 4f, 1f, 0.2f, 0.2f / 3f)] // beyond the box on x only: x stops at the edge, y moves on
    [InlineData(-60f, -540f, -1f, -3f, -0.0375f, -0.2f)] // beyond it on y only
    [InlineData(-270f, 400f, -4f, 3f, -0.15f, 0.2f)] // beyond it on both axes
    public void A_drag_moves_the_aim_point_inside_its_box_and_the_hand_by_the_limit_of_its_side(
        float dragX, float dragY, float aimX, float aimY, float handX, float handY)
    {
        var rig = AimRig();

        Drag(1, LeftPoint, new Vector2(dragX, dragY));

        AssertNear(new Vector3(aimX, aimY, 0f), rig.Own.Target!.LocalPosition);
        AssertNear(new Vector3(handX, handY, 0f), rig.Hand.Transform.LocalPosition);
        // Measured from the hand's shifted position in world space, because the shift itself
        // changes the line to an aim 10 m ahead.
        var towardsAim = Vector3.Normalize(rig.Own.TargetPosition - rig.Hand.Transform.Position);
        AssertNear(towardsAim, rig.Hand.Transform.Forward);
        Assert.Equal(["start Aim"], rig.Hand.Log);
        Assert.Same(rig.Own, rig.Hand.LastTaken);
        Assert.True(rig.Controller.IsWorking);
    }

    /// <summary>
    /// Finger 1 keeps the own aim at x = 1 while finger 2 switches the hand to the shared aim. The
    /// single start in the log shows that the switch continues one aim, which ends when the last
    /// finger is lifted.
    /// </summary>
    [Fact]
    public void The_override_input_takes_over_the_aim_and_releasing_it_goes_back_to_the_own_aim_without_a_new_start()
    {
        var rig = AimRig();
        Drag(1, LeftPoint, new Vector2(60f, 0f));
        AssertNear(new Vector3(1f, 0f, 0f), rig.Own.Target!.LocalPosition);

        // The shared input's finger is held without moving: the shared aim is steered from its own saved point,
        // and the own aim jumps to it.
        _input.TouchDown(2, RightPoint);
        StepSeconds(0.3, 1f / 60f);
        Assert.Same(rig.Shared, rig.Hand.LastTaken);
        // Both aims stand at (0, 0, 10) in the world, so equal world points mean equal local ones.
        // The shared target was never moved, hence the zero expected next.
        AssertNear(rig.Shared.TargetPosition, rig.Own.TargetPosition);
        AssertNear(Vector3.Zero, rig.Own.Target.LocalPosition);

        _input.TouchUp(2);
        Step();
        Assert.Same(rig.Own, rig.Hand.LastTaken);
        // Finger 1 was never lifted, so the own aim returns to its dragged point and does not keep
        // the one it copied.
        AssertNear(new Vector3(1f, 0f, 0f), rig.Own.Target.LocalPosition);
        Assert.True(rig.Controller.IsWorking);
        Assert.Equal(["start Aim"], rig.Hand.Log);

        _input.TouchUp(1);
        Step();
        Assert.Equal(["start Aim", "end Aim"], rig.Hand.Log);
        Assert.False(rig.Controller.IsWorking);
    }

    /// <summary>
    /// No frame is stepped between turning control off and the checks, so the reset and the end
    /// must both happen inside the ToggleControl call, in that order.
    /// </summary>
    [Fact]
    public void Turning_control_off_mid_aim_ends_it_through_reset_control_at_once_and_on_again_starts_a_new_aim()
    {
        var rig = AimRig();
        Drag(1, LeftPoint, new Vector2(60f, 0f));
        Assert.True(rig.Controller.IsWorking);

        rig.Controller.ToggleControl(false);
        Assert.False(rig.Controller.IsWorking);
        Assert.Equal(["start Aim", "reset control Aim", "end Aim"], rig.Hand.Log);

        // Finger 1 is still down, so an unchanged count over five frames shows that a held finger
        // is ignored while control is off.
        int takes = rig.Hand.Takes;
        Step(5);
        Assert.Equal(takes, rig.Hand.Takes);

        // There is no new press here: the finger that stayed down begins the second aim on the
        // next frame.
        rig.Controller.ToggleControl(true);
        Step();
        Assert.Equal(["start Aim", "reset control Aim", "end Aim", "start Aim"], rig.Hand.Log);
        Assert.True(rig.Controller.IsWorking);
    }

    /// <summary>
    /// Control starts off, so the first tap must leave the list empty. Rays are compared exactly,
    /// which works because the camera stands still and both sides use the same screen point.
    /// </summary>
    [Fact]
    public void A_tap_hand_taps_along_the_camera_ray_through_each_click_only_while_control_is_on()
    {
        var hand = Child<RecordingTapHand>(out var root);
        var controller = root.AddComponent<TapHandController>().Set("_hand", hand).Set("_input", _full);
        root.SetActive(true);

        Tap(1, LeftPoint);
        Assert.Empty(hand.Taps);

        controller.ToggleControl(true);
        Tap(2, RightPoint);
        Assert.Equal([_camera.ScreenPointToRay(RightPoint)], hand.Taps);

        controller.ToggleControl(false);
        Tap(1, LeftPoint);
        Assert.Single(hand.Taps);
    }

    /// <summary>
    /// The hand's goal is the finger's offset from the screen centre (540, 960) as a share of half
    /// the screen, times the limit of that side. (810, 1440) is 270 / 540 and 480 / 960 away, so
    /// 0.5 on both axes.
    /// </summary>
    [Fact]
    public void A_pointer_hand_follows_a_held_finger_slides_after_it_and_taps_on_a_click()
    {
        var hand = Child<RecordingPointerHand>(out var root);
        var controller = root.AddComponent<PointerHandController>().Set("_hand", hand).Set("_input", _full);
        root.SetActive(true);
        controller.ToggleControl(true);

        // Held at half-way to the top right corner: the hand slides half its way each frame to (0.5 * 0.2, 0.5 * 0.2).
        var topRight = new Vector2(810f, 1440f);
        _input.TouchDown(1, topRight);
        StepSeconds(0.5, 1f / 60f);
        Assert.Equal(["start"], hand.Log);
        Assert.True(controller.IsWorking);
        Assert.Equal(_camera.ScreenPointToRay(topRight), hand.LastHeld);
        AssertNear(new Vector3(0.1f, 0.1f, 0f), hand.Transform.LocalPosition);

        // Dragged to half-way to the bottom left: the negative limits (0.15 on x, 0.2 on y) apply.
        var bottomLeft = new Vector2(270f, 480f);
        _input.TouchMove(1, bottomLeft);
        Step();
        // One frame closes half the gap from the old goal to the new one: x is (0.1 - 0.075) / 2 =
        // 0.0125 and y is (0.1 - 0.1) / 2 = 0. Thirty more halvings leave a gap far below the
        // tolerance.
        AssertNear(new Vector3(0.0125f, 0f, 0f), hand.Transform.LocalPosition);
        Step(30);
        AssertNear(new Vector3(-0.075f, -0.1f, 0f), hand.Transform.LocalPosition);
        Assert.Equal(_camera.ScreenPointToRay(bottomLeft), hand.LastHeld);

        _input.TouchUp(1);
        Step();
        Assert.Equal(["start", "end"], hand.Log);
        Assert.False(controller.IsWorking);

        Tap(2, LeftPoint);
        Assert.Equal(["start", "end", "tap"], hand.Log);
        Assert.Equal(_camera.ScreenPointToRay(LeftPoint), hand.LastTap);
    }

    /// <summary>
    /// A second finger's click must not reach the hand while the first one holds, so no tap appears
    /// in the log.
    /// </summary>
    [Fact]
    public void A_pointer_hand_ignores_clicks_during_a_hold_and_turning_control_off_ends_the_hold()
    {
        var hand = Child<RecordingPointerHand>(out var root);
        var controller = root.AddComponent<PointerHandController>().Set("_hand", hand).Set("_input", _full);
        root.SetActive(true);
        controller.ToggleControl(true);

        _input.TouchDown(1, LeftPoint);
        StepSeconds(0.3, 1f / 60f);
        Tap(2, RightPoint);
        Assert.Equal(["start"], hand.Log);

        controller.ToggleControl(false);
        Assert.Equal(["start", "end"], hand.Log);
        Assert.False(controller.IsWorking);
        // Finger 1 is still down after control goes off: neither the frames that follow nor its
        // late release may add a held frame or a second end.
        int held = hand.Held;
        Step(5);
        _input.TouchUp(1);
        Step();
        Assert.Equal(held, hand.Held);
        Assert.Equal(["start", "end"], hand.Log);
    }

    [Fact]
    public void The_aim_prefab_stand_in_shows_its_line_while_aimed_and_takes_a_skin_colour()
    {
        var controller = SceneObject.Instantiate(AssetDatabase.Load<Prefab>("prefabs/player/hands/AimHandController.prefab.json").Root)
            .GetComponent<AimHandController>()!;
        // The instantiated controller is pointed at this test's left area so that Drag's finger
        // drives it.
        controller.Set("_handInput", _left);
        var hand = (StandInAimHand)controller.Hand!;
        var line = hand.PointingLine!.Line!;
        Assert.Equal("FireHand", controller.HandId);
        Assert.False(controller.IsSyncCompatible);
        Assert.False(line.Enabled);

        controller.ToggleControl(true);
        Drag(1, LeftPoint, new Vector2(60f, 30f));
        Assert.True(line.Enabled);
        AssertNear(hand.TipPosition, line.GetWorldPosition(0));
        AssertNear(controller.Aim!.TargetPosition, line.GetWorldPosition(1));
        // The simulated beam must give exactly the two points the line was drawn between, from the
        // tip to the aim's target.
        controller.SimulateBeam(out var start, out var end);
        Assert.Equal((hand.TipPosition, controller.Aim.TargetPosition), (start, end));

        _input.TouchUp(1);
        Step();
        Assert.False(line.Enabled);

        controller.SetHandSkin("FireHand_Azure");
        // The colour is read back from the renderer's property block after one frame, so it is
        // checked per renderer and not on a material.
        Step();
        var block = new MaterialPropertyBlock();
        hand.Renderer!.GetPropertyBlock(block);
        Assert.True(Color.TryParseHex("#3A86FF", out var azure));
        Assert.Equal(azure, block.GetColor(Shader.ColorId));
    }

    [Fact]
    public void The_tap_prefab_stand_in_shows_a_line_towards_the_tapped_point_for_a_moment()
    {
        var controller = SceneObject.Instantiate(AssetDatabase.Load<Prefab>("prefabs/player/hands/TapHandController.prefab.json").Root)
            .GetComponent<TapHandController>()!;
        controller.Set("_input", _full);
        controller.ToggleControl(true);
        var line = ((StandInTapHand)controller.Hand!).PointingLine!.Line!;

        Tap(1, RightPoint);
        Assert.True(line.Enabled);
        // The far end of the line lies 40 m along the camera ray, whatever the ray may meet on its
        // way.
        AssertNear(_camera.ScreenPointToRay(RightPoint).GetPoint(40f), line.GetWorldPosition(1));

        StepSeconds(0.4, 1f / 60f);
        Assert.False(line.Enabled);
    }

    /// <summary>
    /// Builds an aim hand with its own and a shared aim, already under control. The override aim
    /// and control are set after activation, and callers can drag at once.
    /// </summary>
    private (AimHandController Controller, RecordingAimHand Hand, Aim Own, Aim Shared) AimRig()
    {
        var hand = Child<RecordingAimHand>(out var root);
        var own = MakeAim("Aim", root.Transform);
        var shared = MakeAim("Shared aim", null);
        var controller = root.AddComponent<AimHandController>()
            .Set("_hand", hand).Set("_handInput", _left).Set("_aim", own)
            .Set("_useOverrideControl", true).Set("_overrideHandInput", _right);
        root.SetActive(true);
        controller.SetOverrideAim(shared, Sensitivity);
        controller.ToggleControl(true);
        return (controller, hand, own, shared);
    }

    /// <summary>
    /// Under a root at the origin, or with no parent, the aim stands 10 m ahead. The zero z
    /// half-extent keeps the target in the aim's plane.
    /// </summary>
    private static Aim MakeAim(string name, Transform? parent)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(parent, false);
        so.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        var target = new SceneObject("Target");
        target.Transform.SetParent(so.Transform, false);
        return so.AddComponent<Aim>().Set("_target", target.Transform).Set("_radius", new Vector3(4f, 3f, 0f));
    }

    /// <summary>An inactive controller object with a hand of type <typeparamref name="T"/> on its child.</summary>
    private static T Child<T>(out SceneObject root) where T : Component, new()
    {
        root = new SceneObject("Controller");
        // Inactive so that the caller can set private fields before the controller runs; the
        // caller must activate the root afterwards.
        root.SetActive(false);
        var child = new SceneObject("Hand");
        child.Transform.SetParent(root.Transform, false);
        return child.AddComponent<T>();
    }

    /// <summary>Finger <paramref name="id"/> goes down, moves by <paramref name="by"/> and stays held.</summary>
    private void Drag(int id, Vector2 from, Vector2 by)
    {
        // The press gets a frame of its own before the move, so the finger's start point is
        // registered and the move counts as a drag from it.
        _input.TouchDown(id, from);
        Step();
        _input.TouchMove(id, from + by);
        Step(2);
    }

    /// <summary>
    /// Down for a single frame and without moving, so the touch counts as a click and not as a
    /// hold.
    /// </summary>
    private void Tap(int id, Vector2 at)
    {
        _input.TouchDown(id, at);
        Step();
        _input.TouchUp(id);
        Step();
    }

    /// <summary>
    /// Allows an error of one millimetre for float rounding and for eased movement that has not
    /// fully arrived.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    public sealed class RecordingAimHand : AimHand
    {
        public List<string> Log { get; } = new();

        public Aim? LastTaken { get; private set; }

        public int Takes { get; private set; }

        public override string? Id => "Recording";

        public override bool IsSyncCompatible => false;

        public override void StartAiming(Aim aim) => Log.Add($"start {aim.Name}");

        public override void EndAiming(Aim aim) => Log.Add($"end {aim.Name}");

        public override void ResetControl(Aim aim)
        {
            // Logged before the base call, so an end raised inside that call comes after this
            // entry.
            Log.Add($"reset control {aim.Name}");
            base.ResetControl(aim);
        }

        /// <summary>
        /// Only records: the hand is not turned here, so the forward direction the drag test checks
        /// is set elsewhere.
        /// </summary>
        public override void TakeAim(Aim aim, float deltaTime)
        {
            LastTaken = aim;
            Takes++;
        }

        public override void SimulateBeam(Aim aim, out Vector3 start, out Vector3 end) => (start, end) = (Transform.Position, aim.TargetPosition);
    }

    public sealed class RecordingTapHand : TapHand
    {
        public List<Ray> Taps { get; } = new();

        public override string? Id => "Recording";

        public override void Tap(Ray ray) => Taps.Add(ray);
    }

    public sealed class RecordingPointerHand : PointerHand
    {
        public List<string> Log { get; } = new();

        public Ray LastHeld { get; private set; }

        public Ray LastTap { get; private set; }

        public int Held { get; private set; }

        public override string? Id => "Recording";

        public override bool CanBeDragged => true;

        public override void PointerHeldStart(Ray ray) => Log.Add("start");

        /// <summary>
        /// Counted instead of logged, so the log does not depend on how many frames a hold lasts.
        /// </summary>
        public override void PointerHeld(Ray ray, float deltaTime)
        {
            LastHeld = ray;
            Held++;
        }

        public override void PointerHeldEnd(Ray ray) => Log.Add("end");

        public override void Tap(Ray ray)
        {
            LastTap = ray;
            Log.Add("tap");
        }
    }
}
