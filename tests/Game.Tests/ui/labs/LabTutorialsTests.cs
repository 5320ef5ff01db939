/*
 * Plays the labs' walkthroughs and compares what the player sees and does with an expected log. Do
 * writes an action and runs it, while Watch steps frames and writes the text a state function
 * returns when it settles on something new; both share one list, so the order of lines is the
 * order of events. CraftState, LabState and a local function for the introduction turn pointers,
 * blockers and scroll flags into that text. Other tests check flags and targets without the log,
 * including what is left after a reboot.
 */
using Data;
using Data.Craft;
using Data.Hands;
using Engine;
using Engine.Data;
using Engine.Platform;
using Engine.Testing;
using Engine.Ui;
using Profile;
using SignalsFramework;
using Tutorials;
using UI;
using UI.CraftLabaratory;
using UI.Labaratory;

namespace Game.Tests.Ui.Labs;

/// <summary>
/// The labs' walkthroughs on the labs look-at scene, written as logs: each line is what the player sees (the
/// pointer and what it is over, the blocker, whether the screen takes touches) whenever that changes, and what
/// the player does.
/// </summary>
public sealed class LabTutorialsTests : LabScreensTest
{
    private const string CraftConfig = "configs/craft/HandsCraftConfig.asset.json";

    private readonly List<string> _log = new();
    /// <summary>
    /// Kept from one Watch to the next, so a state that an action didn't change isn't written
    /// again. Giving FireHand back, for instance, adds no line after the action's own.
    /// </summary>
    private string _last = string.Empty;

    /// <summary>
    /// The base constructor marks both walkthroughs as passed; this body runs after it and clears
    /// the flags, so the walkthroughs can start.
    /// </summary>
    public LabTutorialsTests()
    {
        PlayerProfile.LabTutorialPassed = false;
        PlayerProfile.CraftLabTutorialPassed = false;
    }

    /// <summary>
    /// Searched for on each read, so a test that reboots gets the screen that exists at that
    /// moment.
    /// </summary>
    private static CraftLabUI Craft => SceneObject.FindFirst<CraftLabUI>()!;

    private static LabUI Lab => SceneObject.FindFirst<LabUI>()!;

    private static HandTab Tab(HandType side) => Lab.Transform.Find($"Root/Safe Area/{side} Menu/Common")!.SceneObject.GetComponent<HandTab>()!;

    // ---------------------------------------------------------------- craft lab

    [Fact]
    public void The_craft_tutorial_points_at_both_tiles_then_the_free_merge_and_is_passed_by_the_merge()
    {
        Own("FireHand");
        // Set to used so that the walkthrough is seen to give the free merge back: the flag is
        // already false straight after the toggle, before any frame is stepped.
        PlayerProfile.FreeCombinationUsed = true;
        Hub.ToggleCraftLab.Fire(true);
        var tutorial = Craft.Tutorial!;
        Assert.False(PlayerProfile.FreeCombinationUsed);
        Watch(1.5, CraftState);
        // The player's own two hands make the first recipe they can make.
        Assert.Equal(("DarkEnergyHand", "RedHand"), (tutorial.Recipe.FirstHand?.Id, tutorial.Recipe.SecondHand?.Id));

        // A tile of another hand changes no step; given back, the first tile is still the one pointed at.
        Do("tap FireHand", () => Press(Craft.GetItemById("FireHand")!));
        // Nothing is expected in the log here, since the pointer stays on DarkEnergyHand while
        // another hand fills the slot.
        Watch(0.3, CraftState);
        Do("give FireHand back", () => Press(Craft.Transform.Find("Root/Safe Area/Elements/First Slot/Clone")!));
        Watch(0.3, CraftState);
        Do("tap DarkEnergyHand", () => Press(Craft.GetItemById("DarkEnergyHand")!));
        Watch(1.5, CraftState);
        Do("tap RedHand", () => Press(Craft.GetItemById("RedHand")!));
        Watch(1, CraftState);
        Do("tap Merge", () => Press(Craft.Transform.Find("Root/Safe Area/Buttons/Merge")!));
        Watch(0.2, CraftState);

        // Touches are held off while a pointer is being placed and allowed once it stands on its
        // target, so each step of the walkthrough gives a "still" line followed by a "touch" line.
        Assert.Equal([
            "item off, button off, still",
            "item on DarkEnergyHand, button off, touch",
            "tap FireHand",
            "give FireHand back",
            "tap DarkEnergyHand",
            "item off, button off, still",
            "item on RedHand, button off, touch",
            "tap RedHand",
            "item off, button off, still",
            "item off, button on Merge, touch",
            "tap Merge",
            "closed",
        ], _log);
        Assert.True(PlayerProfile.CraftLabTutorialPassed);
        Assert.Contains("DarkBlastHand", PlayerProfile.MergedHandsIds);
        Assert.False(tutorial.SceneObject.ActiveSelf);

        // Passed: the next opening is the plain lab, its list scrolls by hand and the next merge is paid.
        Hub.ToggleCraftLab.Fire(true);
        Step(10);
        Assert.False(tutorial.SceneObject.ActiveSelf);
        Assert.True(Craft.Transform.Find("Root/Safe Area/Items")!.SceneObject.GetComponent<Engine.Ui.ScrollRect>()!.Horizontal);
        // The merge used up the free combination, and a walkthrough that is passed doesn't hand
        // out another on the next opening.
        Assert.True(PlayerProfile.FreeCombinationUsed);
    }

    [Fact]
    public void Without_a_recipe_of_two_owned_hands_neither_the_introduction_nor_the_craft_tutorial_shows()
    {
        // Leaves DarkEnergyHand as the sole owned hand, so no pair can be made.
        PlayerProfile.UnlockedHandIds.Remove("RedHand");
        PlayerProfile.FreeCombinationUsed = true;
        // Well past the unlocking index of 5, so the level can't be the reason the introduction
        // stays hidden.
        PlayerProfile.VisualLevelIndex = 20;
        var intro = Introduction(out _, out _);
        Assert.False(intro.CanBeShown);

        Hub.ToggleCraftLab.Fire(true);
        Step(10);
        Assert.False(Craft.Tutorial!.SceneObject.ActiveSelf);
        Assert.True(PlayerProfile.FreeCombinationUsed);
    }

    [Fact]
    public void A_restart_in_the_middle_of_the_craft_tutorial_leaves_the_lab_free_and_plays_it_again_from_the_start()
    {
        Hub.ToggleCraftLab.Fire(true);
        Step(10);
        StepSeconds(0.5);
        Press(Craft.GetItemById("DarkEnergyHand")!);
        Step();
        // The quit notice goes out before the reboot, in the order of a real restart, and the
        // walkthrough is caught between its first and second tap.
        Application.NotifyQuit();
        RebootLabs();

        Assert.False(PlayerProfile.CraftLabTutorialPassed);
        Assert.False(Craft.Tutorial!.SceneObject.ActiveSelf);
        Hub.ToggleCraftLab.Fire(true);
        Watch(1.5, CraftState);
        // Nothing was watched before the reboot, so the log holds just the second run, which
        // begins again at the first tile.
        Assert.Equal(["item off, button off, still", "item on DarkEnergyHand, button off, touch"], _log);
    }

    // ---------------------------------------------------------------- introduction

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void The_introduction_shows_from_the_level_that_unlocks_the_craft_lab(int levelIndex, bool shown)
    {
        // 4 is the last index without the introduction and 5 the first with it. The starting hands
        // already make a recipe, so the level alone decides.
        PlayerProfile.VisualLevelIndex = levelIndex;
        Assert.Equal(shown, Introduction(out _, out _).CanBeShown);
    }

    [Fact]
    public void The_introduction_blocks_touches_while_the_lobby_lays_out_then_points_until_the_craft_lab_is_toggled()
    {
        var intro = Introduction(out var pointer, out var blocker);
        // The blocker has no parent, so its own active flag tells the whole story.
        string State() => (blocker.ActiveSelf ? "blocked" : "free") + ", pointer " + (pointer.SceneObject.ActiveSelf ? "on" : "off");

        intro.Play();
        Watch(0.2, State);
        Do("craft lab", () => Hub.ToggleCraftLab.Fire(true));
        Watch(0.1, State);
        Do("craft lab closed", () => Hub.ToggleCraftLab.Fire(false));
        // Closing the craft lab must not bring the pointer back; the state is still "free, pointer
        // off", so the log gets no new line.
        Watch(0.1, State);
        Do("play again", intro.Play);
        Watch(0.2, State);
        Do("hide", intro.Hide);
        Watch(0.1, State);

        Assert.Equal([
            "blocked, pointer off", "free, pointer on",
            "craft lab", "free, pointer off",
            "craft lab closed",
            "play again", "blocked, pointer off", "free, pointer on",
            "hide", "free, pointer off",
        ], _log);
    }

    // ---------------------------------------------------------------- hand lab

    [Fact]
    public void The_lab_tutorial_points_at_a_left_then_another_right_hand_and_is_passed_at_the_left_choice()
    {
        // Both hands must be owned, since the lab opens without its walkthrough while a target
        // hand is locked.
        Own("WaterHand", "FireHand");
        Hub.ToggleLab.Fire(true);
        Watch(1.5, LabState);
        Do("tap left WaterHand", () => Press(Tab(HandType.Left).GetItemById("WaterHand")!));
        // Checked before the right hand is tapped: the left choice is what passes the walkthrough,
        // though its right-hand step still follows.
        Assert.True(PlayerProfile.LabTutorialPassed);
        Watch(1.5, LabState);
        Do("tap right FireHand", () => Press(Tab(HandType.Right).GetItemById("FireHand")!));
        Watch(0.1, LabState);

        // The list stays fixed through both steps and scrolls again once the right hand is chosen.
        Assert.Equal([
            "blocked, pointer off, fixed",
            "free, pointer on Left WaterHand, fixed",
            "tap left WaterHand",
            "blocked, pointer off, fixed",
            "free, pointer on Right FireHand, fixed",
            "tap right FireHand",
            "free, pointer off, scrolls",
        ], _log);
        Assert.Equal(("WaterHand", "FireHand"), (PlayerProfile.SelectedLeftHandId, PlayerProfile.SelectedRightHandId));

        Hub.ToggleLab.Fire(false);
        Hub.ToggleLab.Fire(true);
        Step(10);
        Assert.False(Lab.Tutorial!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_lab_tutorial_skips_worn_hands_and_gives_the_right_side_another_target()
    {
        Own("WaterHand", "FireHand", "EarthHand");
        HandsManager.SelectRightHand("WaterHand");
        var tutorial = Lab.Tutorial!;
        // WaterHand is worn on the right, so the left side is sent to FireHand. Once FireHand is
        // worn on the left, the first target that neither side wears is EarthHand, which the right
        // side gets.
        tutorial.Set("_targetHands", new List<HandConfig?> { Hand("WaterHand"), Hand("FireHand"), Hand("EarthHand") });
        Hub.ToggleLab.Fire(true);
        StepSeconds(1);
        Assert.Equal("FireHand", tutorial.LeftTargetHandId);

        Press(Tab(HandType.Left).GetItemById("FireHand")!);
        StepSeconds(1);
        Assert.Equal("EarthHand", tutorial.RightTargetHandId);
    }

    [Fact]
    public void The_lab_opens_without_the_tutorial_while_a_target_hand_is_locked()
    {
        Own("WaterHand");
        Hub.ToggleLab.Fire(true);
        Step(10);
        Assert.False(Lab.Tutorial!.SceneObject.ActiveSelf);
        // The list must also be free to scroll, as the walkthrough would have fixed it.
        Assert.True(Tab(HandType.Left).Transform.Find("Scroll")!.SceneObject.GetComponent<Engine.Ui.ScrollRect>()!.Vertical);
    }

    [Fact]
    public void Closing_the_lab_before_a_choice_leaves_the_tutorial_unpassed_and_the_next_opening_starts_it_afresh()
    {
        Own("WaterHand", "FireHand");
        Hub.ToggleLab.Fire(true);
        // Steps without watching, so the first showing leaves no lines and the log begins with the
        // closing.
        StepSeconds(1);
        Do("close", () => Press(Lab.CloseButton!));
        Watch(0.1, LabState);
        Assert.False(PlayerProfile.LabTutorialPassed);

        Do("open", () => Hub.ToggleLab.Fire(true));
        Watch(1.5, LabState);
        Assert.Equal(["close", "free, pointer off, scrolls", "open", "blocked, pointer off, fixed", "free, pointer on Left WaterHand, fixed"], _log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_restart_in_the_middle_of_the_lab_tutorial_leaves_no_input_blocked(bool afterLeftChoice)
    {
        Own("WaterHand", "FireHand");
        // Written out before the lab opens, so the save already holds the two owned hands when the
        // restart comes.
        PlayerProfile.SaveData();
        Hub.ToggleLab.Fire(true);
        Step(3);
        // One row stops a few frames after opening, before any choice; the other waits for the
        // pointer, taps the left target and stops two frames into the right-hand step.
        if (afterLeftChoice)
        {
            StepSeconds(1);
            Press(Tab(HandType.Left).GetItemById("WaterHand")!);
            Step(2);
        }

        Application.NotifyQuit();
        RebootLabs();

        Assert.Equal(afterLeftChoice, PlayerProfile.LabTutorialPassed);
        Hub.ToggleLab.Fire(true);
        Watch(1.5, LabState);
        // Left half-way after the first choice the tutorial is over; before it, it starts again.
        Assert.Equal(afterLeftChoice
            ? ["free, pointer off, scrolls"]
            : ["blocked, pointer off, fixed", "free, pointer on Left WaterHand, fixed"], _log);
    }

    // ---------------------------------------------------------------- helpers

    private void RebootLabs()
    {
        // The scene comes up again with its showcase running, which would drive the screens
        // alongside the test, so it has to be switched off a second time. The walkthrough flags
        // are left as the restart made them, because the tests check them.
        Reboot();
        SceneObject.Find("Showcase")!.SetActive(false);
    }

    private static HandConfig Hand(string id) => AssetDatabase.Load<HandConfig>("configs/hands/" + id + ".asset.json");

    /// <summary>An introduction on a small fixture: a pointer and a blocker of its own.</summary>
    private static CraftLabIntroduction Introduction(out TrackTargetUI pointer, out SceneObject blocker)
    {
        // The pointer goes under the craft lab's transform to stand inside an existing UI tree;
        // passing false to SetParent keeps its local placement.
        var canvas = SceneObject.FindFirst<CraftLabUI>()!.Transform;
        var parent = new SceneObject("Pointer Parent", typeof(RectTransform));
        parent.Transform.SetParent(canvas, false);
        var marker = new SceneObject("Marker", typeof(RectTransform));
        marker.Transform.SetParent(parent.Transform, false);
        // The private fields are filled by name, so renaming one in the component means changing
        // the string here too.
        pointer = parent.AddComponent<TrackTargetUI>().Set("_markerParent", parent.Transform).Set("_targetMarker", marker.Transform);
        blocker = new SceneObject("Blocker");
        // Loads the craft config from the game's own asset path, so whether the introduction can
        // be shown depends on the real recipes and the hands the profile owns.
        return Designer.Make<CraftLabIntroduction>("Introduction", ("_craftConfig", AssetDatabase.Load<HandsCraftConfig>(CraftConfig)),
            ("_buttonTrackUI", pointer), ("_inputBlocker", blocker));
    }

    /// <summary>
    /// The action is written before it runs, so the changes it causes land below it in the log.
    /// </summary>
    private void Do(string what, Action action)
    {
        _log.Add(what);
        action();
    }

    /// <summary>
    /// Steps <paramref name="seconds"/> a frame at a time, logging <paramref name="state"/> whenever it changes and
    /// holds for two frames (a pointer catches up with a tile the layout moved one frame later).
    /// </summary>
    private void Watch(double seconds, Func<string> state)
    {
        // Starting from null means the first frame can't match, so a state needs two equal frames
        // within this call before it is written.
        string? previous = null;
        for (double t = 0; t < seconds; t += 1.0 / 60)
        {
            Step();
            var now = state();
            // A one-frame flicker is dropped. In the run A, A, B, A, A, the first A is written on
            // the second frame, B is not repeated, and the last A equals the line already written.
            if (now == previous && now != _last)
            {
                _log.Add(now);
                _last = now;
            }

            previous = now;
        }
    }

    private static string CraftState()
    {
        var craft = Craft;
        // Answers first, since pointers and buttons under a closed screen say nothing the player
        // can see.
        if (!craft.IsOpen)
        {
            return "closed";
        }

        var tutorial = craft.Tutorial!.Transform;
        // Gives "off" for a hidden pointer, and otherwise names the target under its marker.
        string Pointer(string name, IEnumerable<(string, Transform)> targets)
        {
            var p = tutorial.Find(name)!.SceneObject;
            return p.ActiveInHierarchy ? "on " + Over(p.Transform.Find("Marker")!, targets) : "off";
        }

        // Empty entries in the list are passed over, and a tile without a hand id is named "?".
        var tiles = craft.Items.Where(i => i is not null).Select(i => (i!.HandId ?? "?", i.Transform));
        var buttons = new[] { "Merge", "Apply" }.Select(b => (b, craft.Transform.Find("Root/Safe Area/Buttons/" + b)!));
        // The canvas group on Root covers the screen's content, so its flag tells whether taps get
        // through.
        bool touch = craft.Transform.Find("Root")!.SceneObject.GetComponent<Engine.Ui.CanvasGroup>()!.Interactable;
        return $"item {Pointer("Item Pointer", tiles)}, button {Pointer("Button Pointer", buttons)}, {(touch ? "touch" : "still")}";
    }

    private static string LabState()
    {
        var tutorial = Lab.Tutorial!.Transform;
        var blocked = tutorial.Find("Input Blocker")!.SceneObject.ActiveInHierarchy;
        var pointer = tutorial.Find("Pointer")!.SceneObject;
        // The side goes into the name because both menus can hold the same hand: "Left WaterHand"
        // and "Right WaterHand" are different tiles.
        var tiles = new[] { HandType.Left, HandType.Right }.SelectMany(side =>
            Tab(side).Items.Where(i => i is not null).Select(i => (side + " " + i!.HandId, i.Transform)));
        // The left tab's flag is read for the whole lab; the right tab's own flag isn't looked at.
        var scrolls = Tab(HandType.Left).Transform.Find("Scroll")!.SceneObject.GetComponent<Engine.Ui.ScrollRect>()!.Vertical;
        return $"{(blocked ? "blocked" : "free")}, pointer {(pointer.ActiveInHierarchy ? "on " + Over(pointer.Transform.Find("Marker")!, tiles) : "off")}, {(scrolls ? "scrolls" : "fixed")}";
    }

    /// <summary>The target the marker stands on (within two pixels), or "?".</summary>
    private static string Over(Transform marker, IEnumerable<(string Name, Transform Target)> targets)
    {
        foreach (var (name, target) in targets)
        {
            var d = marker.Position - target.Position;
            // Both axes must be strictly within two, so an offset of (1.5, -1.9) matches and (2,
            // 0) doesn't. Hidden targets are passed over, so a button that is switched off can't
            // be named by its position.
            if (MathF.Abs(d.X) < 2 && MathF.Abs(d.Y) < 2 && target.SceneObject.ActiveInHierarchy)
            {
                return name;
            }
        }

        // A visible pointer that stands on nothing listed still gives text, so the mismatch
        // appears in the compared log.
        return "?";
    }
}
