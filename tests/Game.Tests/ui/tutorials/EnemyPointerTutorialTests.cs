/*
 * Runs the knife and limbs-removing tutorials through the same scenarios, with a string key
 * choosing which of the two is made. The constructor builds a camera, a world holding the stub
 * level, and a canvas with the tracking pointer. Dummy puts enemies into the list the level
 * reports, and Make sets the profile before it creates the tutorial. Tests then fire Hub signals,
 * step a frame so the tutorial can react, and read the marker's position, the pointer's active
 * flag and the passed flags. The profile is static state, so the constructor initialises it again
 * for each test.
 */
using System.Numerics;
using Data;
using Data.Hands;
using Data.Levels;
using Enemies;
using Engine;
using Engine.Data;
using Engine.Input;
using Engine.Rendering;
using Engine.Ui;
using Game.Tests.data;
using Game.Tests.levels;
using Levels;
using Profile;
using SignalsFramework;
using Tutorials;
using UI;
using UI.Control;

namespace Game.Tests.Ui.Tutorials;

/// <summary>A level whose active enemies are whatever the test puts in <see cref="Enemies"/>.</summary>
public sealed class EnemiesLevel : StubLevel
{
    public List<Enemy> Enemies { get; } = new();

    /// <summary>
    /// The caller owns the buffer and may pass it in again, so it is emptied first; otherwise
    /// enemies from an earlier call would remain in it.
    /// </summary>
    public override void GetActiveEnemies(List<Enemy> buffer)
    {
        buffer.Clear();
        buffer.AddRange(Enemies);
    }
}

/// <summary>
/// The knife and limbs-removing pointers on a 1080x1920 canvas, over a world whose current level has two dummies
/// ahead of a camera at the origin: a far one on the right, listed first, and a near one on the left.
/// </summary>
public sealed class EnemyPointerTutorialTests : SceneTestBase
{
    private readonly ScriptedInput _input;
    private readonly FullScreenInput _full;
    private readonly EnemiesLevel _level;
    private readonly RectTransform _marker;
    private readonly TrackTargetUI _pointer;

    public EnemyPointerTutorialTests()
    {
        PlayerProfile.Init();
        _input = new ScriptedInput();
        (_, _, _full) = TouchAreas.Halves();

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();

        var world = new SceneObject("World");
        // The world stays inactive until _levels is set, so WorldLogic does not become active
        // without its level list. ChooseLevel(0) below then makes the stub level the current one.
        world.SetActive(false);
        _level = new SceneObject("Level").AddComponent<EnemiesLevel>();
        world.AddComponent<WorldLogic>().Set("_levels", new List<LevelLogic> { _level });
        world.SetActive(true);
        WorldLogic.Instance!.ChooseLevel(0, false);

        var canvas = new SceneObject("Tips", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var pointerObject = new SceneObject("Pointer", typeof(RectTransform));
        var area = (RectTransform)pointerObject.Transform;
        area.SetParent(canvas.Transform, false);
        // Anchors at the two corners with a zero size delta stretch the area over the whole
        // canvas. The tests rely on this when they read the sign of the marker's X as the left or
        // right side of the screen.
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        area.SizeDelta = Vector2.Zero;
        var markerObject = new SceneObject("Finger", typeof(RectTransform));
        _marker = (RectTransform)markerObject.Transform;
        _marker.SetParent(area, false);
        _pointer = pointerObject.AddComponent<TrackTargetUI>().Set("_markerParent", area).Set("_targetMarker", _marker);
    }

    public static TheoryData<string> Hands => new() { "Knife", "LimbsRemoving" };

    [Theory]
    [MemberData(nameof(Hands))]
    public void Points_at_the_nearest_living_head_until_the_first_tap(string hand)
    {
        // The far dummy is added first, so taking the first enemy in the list would give the wrong
        // side. From the origin it is about 12.2 units away (2 across, 12 ahead) and the near one
        // about 6.3 (2 across, 6 ahead).
        var far = Dummy(new Vector3(2f, 0f, 12f));
        var near = Dummy(new Vector3(-2f, 0f, 6f));
        var tutorial = Make(hand, unlocked: true, worn: true);

        Hub.LevelStageStarted.Fire();
        Step();
        Assert.True(Shown);
        Assert.True(_marker.AnchoredPosition.X < 0f, "over the near dummy on the left");

        near.Kill();
        Step();
        Assert.True(Shown);
        Assert.True(_marker.AnchoredPosition.X > 0f, "over the far dummy on the right");

        // With no living enemy the pointer hides, yet the tutorial stays open: the tap ends it,
        // not the last kill.
        far.Kill();
        Step();
        Assert.False(Shown);
        Assert.True(tutorial.IsShowing, "still waiting for the tap with no enemy left");

        Tap();
        Assert.False(tutorial.IsShowing);
        Assert.True(Passed(hand));

        // Once passed, another stage start must not open the tutorial again.
        Hub.LevelStageStarted.Fire();
        Step();
        Assert.False(tutorial.IsShowing);
    }

    /// <summary>
    /// Each row breaks one condition and keeps the other two: the hand is locked, then not worn,
    /// then already passed.
    /// </summary>
    [Theory]
    [InlineData("Knife", false, true, false)]
    [InlineData("Knife", true, false, false)]
    [InlineData("Knife", true, true, true)]
    [InlineData("LimbsRemoving", false, true, false)]
    [InlineData("LimbsRemoving", true, false, false)]
    [InlineData("LimbsRemoving", true, true, true)]
    public void Does_nothing_while_the_hand_is_locked_not_worn_or_passed(string hand, bool unlocked, bool worn, bool passed)
    {
        Dummy(new Vector3(0f, 0f, 6f));
        SetPassed(hand, passed);
        var tutorial = Make(hand, unlocked, worn);

        Hub.LevelStageStarted.Fire();
        Step();
        Tap();

        Assert.False(tutorial.IsShowing);
        Assert.False(Shown);
        // The tap must leave the flag as it was, so a locked or unworn hand is not marked as
        // passed by accident.
        Assert.Equal(passed, Passed(hand));
    }

    [Fact]
    public void The_end_of_a_level_hides_the_pointer_and_leaves_the_tutorial_to_come_back()
    {
        Dummy(new Vector3(0f, 0f, 6f));
        var tutorial = Make("Knife", unlocked: true, worn: true);

        // All three endings run on one tutorial. Each pass starts a stage again, so the first
        // assertion in the second and third passes also proves that the tutorial came back after
        // the previous ending.
        foreach (var end in new Action[] { Hub.LevelFailed.Fire, Hub.LevelComplete.Fire, () => Hub.LevelLoadingStarted.Fire(new LevelMetaData()) })
        {
            Hub.LevelStageStarted.Fire();
            Step();
            Assert.True(Shown);
            end();
            Step();
            Assert.False(Shown);
            Assert.False(tutorial.IsShowing);
        }

        // A tap made while the tutorial is hidden must not count as passing it.
        Tap();
        Assert.False(PlayerProfile.KnifeTurorialPassed);
    }

    /// <summary>
    /// This is the pointer's own object, which can be hidden while the tutorial's IsShowing is
    /// still true.
    /// </summary>
    private bool Shown => _pointer.SceneObject.ActiveSelf;

    private EnemyPointerTutorial Make(string hand, bool unlocked, bool worn)
    {
        // The key gives both the profile id and the config path, so "Knife" becomes "KnifeHand" in
        // each.
        var id = hand + "Hand";
        var config = AssetDatabase.Load<HandConfig>($"configs/hands/{id}.asset.json");
        if (unlocked)
        {
            PlayerProfile.UnlockedHandIds.Add(id);
        }

        // The right hand is the same in both cases, so the left one alone decides whether the
        // tutorial's hand is worn.
        PlayerProfile.SelectedLeftHandId = worn ? id : "RedHand";
        PlayerProfile.SelectedRightHandId = "DarkEnergyHand";
        EnemyPointerTutorial tutorial = hand == "Knife"
            ? Make<KnifeTutorial>("Knife Tutorial", ("_trackTargetUI", _pointer), ("_input", _full), ("_knifeHandConfig", config))
            : Make<LimbsRemovingTutorial>("Limbs Tutorial", ("_trackTargetUI", _pointer), ("_input", _full), ("_limbsRemovingHandConfig", config));
        // The new tutorial gets one frame before the test fires any signal.
        Step();
        return tutorial;
    }

    private Enemy Dummy(Vector3 position)
    {
        var enemy = SceneObject.Instantiate(AssetDatabase.Load<Prefab>("prefabs/enemies/Dummy.prefab.json").Root).GetComponent<Enemy>()!;
        // The half turn about the vertical axis points the dummy back towards the camera.
        enemy.Transform.SetPositionAndRotation(position, Quat.Euler(0f, 180f, 0f));
        _level.Enemies.Add(enemy);
        return enemy;
    }

    private void Tap()
    {
        // Press and release get a frame each, so the input area sees both changes. The point is in
        // the left half, which the full-screen area also covers.
        _input.MouseDown(new Vector2(270f, 960f));
        Step();
        _input.MouseUp();
        Step();
    }

    private static bool Passed(string hand) =>
        hand == "Knife" ? PlayerProfile.KnifeTurorialPassed : PlayerProfile.LimbsRemovingTutorialPassed;

    private static void SetPassed(string hand, bool passed)
    {
        if (hand == "Knife")
        {
            PlayerProfile.KnifeTurorialPassed = passed;
        }
        else
        {
            PlayerProfile.LimbsRemovingTutorialPassed = passed;
        }
    }
}
