/*
 * Drives the craft lab screen the way a player would and checks the profile afterwards. A test
 * sets the flags and Skipit balance, opens the screen with the toggle signal, taps hand tiles by
 * id and presses one of the buttons below them. Which button is on offer depends on whether the
 * result is owned, whether the free combination is used up and how many Skipits are left, so those
 * values are set before the tiles are tapped. Tiles take time to fly into their slots, and the
 * tests step the clock between taps for that reason.
 */
using Data;
using Data.Craft;
using Engine.Data;
using Engine.Testing;
using Engine;
using Profile;
using SignalsFramework;
using UI.CraftLabaratory;

namespace Game.Tests.Ui.Labs;

public sealed class CraftLabTests : LabScreensTest
{
    // The new player's two hands make this one.
    private const string Result = "DarkBlastHand";

    private readonly CraftLabUI _lab;

    /// <summary>
    /// The base constructor has run by this point and loaded the scene, so the lookup finds the
    /// screen.
    /// </summary>
    public CraftLabTests() => _lab = SceneObject.FindFirst<CraftLabUI>()!;

    private void Open()
    {
        Hub.ToggleCraftLab.Fire(true);
        Step();
    }

    /// <summary>
    /// Fails at once if the tile is hidden or can't be pressed, because Press asserts both. The 0.2
    /// seconds let the tile land; a tap made while it is still flying would be dropped.
    /// </summary>
    private void Choose(string handId)
    {
        Press(_lab.GetItemById(handId)!);
        StepSeconds(0.2);
    }

    private Engine.Ui.Button Shown(string path) => ButtonAt(_lab, "Root/Safe Area/Buttons/" + path);

    /// <summary>
    /// Takes the parents into account, so a button inside Placement counts as shown just when
    /// Placement is active too.
    /// </summary>
    private bool IsShown(string path) => _lab.Transform.Find("Root/Safe Area/Buttons/" + path)!.SceneObject.ActiveInHierarchy;

    [Fact]
    public void The_first_merge_is_free_and_wears_the_new_hand_on_both_sides_and_starts_the_level()
    {
        var order = new List<string>();
        Log(order, Hub.HandMerged, "merged");
        Log(order, Hub.ToggleCraftLab, "toggle");
        Log(order, Hub.RequestLevelStart, "start");
        // A balance above zero shows that the free merge leaves it alone: it is still 2 at the
        // end.
        PlayerProfile.Skipits = 2;
        Open();
        Choose("DarkEnergyHand");
        Choose("RedHand");
        Assert.Equal(Result, _lab.ResultHand?.Id);
        Assert.Equal((true, false, false), (IsShown("Merge"), IsShown("Apply"), IsShown("Placement/Skipit")));

        Press(Shown("Merge"));

        Assert.Contains(Result, PlayerProfile.MergedHandsIds);
        Assert.DoesNotContain(Result, PlayerProfile.UnlockedHandIds);
        Assert.True(PlayerProfile.FreeCombinationUsed);
        Assert.Equal((Result, Result), (PlayerProfile.SelectedLeftHandId, PlayerProfile.SelectedRightHandId));
        Assert.Equal(2, PlayerProfile.Skipits);
        // The logs were attached before Open, so the first toggle is the opening itself; the
        // second is the lab closing between the merge and the level start.
        Assert.Equal(["toggle", "merged", "toggle", "start"], order);
        Assert.False(_lab.IsOpen);
    }

    [Theory]
    [InlineData(1, "Placement/Skipit")]
    [InlineData(0, "Placement/Ad")]
    public void A_later_new_merge_is_paid_with_a_skipit_or_a_video_before_it_is_made(long skipits, string button)
    {
        PlayerProfile.FreeCombinationUsed = true;
        PlayerProfile.Skipits = skipits;
        var videos = Record(Hub.ShowRewardedVideo);
        Open();
        Choose("DarkEnergyHand");
        Choose("RedHand");
        Assert.False(IsShown("Merge"));

        Press(Shown(button));
        // Without Skipits the press merely asks for a video. Time passes with nothing merged, and
        // the merge comes when the reward callback is called by hand.
        if (skipits == 0)
        {
            StepSeconds(0.1);
            Assert.DoesNotContain(Result, PlayerProfile.MergedHandsIds);
            Assert.Equal(Data.Analytics.RVShowReason.MergeHand, Assert.Single(videos).ShowReason);
            videos[0].OnAdRewarded!();
        }

        // Both rows end at zero: 1 - 1 with the Skipit button, and an untouched 0 with the video.
        Assert.Equal(0, PlayerProfile.Skipits);
        Assert.Contains(Result, PlayerProfile.MergedHandsIds);
        Assert.Equal((Result, Result), (PlayerProfile.SelectedLeftHandId, PlayerProfile.SelectedRightHandId));
        Assert.False(_lab.IsOpen);
    }

    [Fact]
    public void An_owned_result_is_applied_at_once_without_merging_or_paying()
    {
        Own(Result);
        PlayerProfile.FreeCombinationUsed = true;
        Open();
        // Tapped in the opposite order to the other tests, so the pair must give the same result
        // either way round.
        Choose("RedHand");
        Choose("DarkEnergyHand");
        Assert.Equal((false, true, false, false), (IsShown("Merge"), IsShown("Apply"), IsShown("Placement/Skipit"), IsShown("Placement/Ad")));

        Press(Shown("Apply"));
        Assert.Empty(PlayerProfile.MergedHandsIds);
        Assert.Equal((Result, Result), (PlayerProfile.SelectedLeftHandId, PlayerProfile.SelectedRightHandId));
    }

    [Fact]
    public void One_chosen_hand_darkens_the_hands_it_has_no_recipe_with_and_a_filled_slot_gives_its_hand_back()
    {
        Own("FireHand", "EarthHand");
        Open();
        Assert.All(new[] { "RedHand", "FireHand", "EarthHand", "DarkEnergyHand" },
            id => Assert.True(_lab.GetItemById(id)!.SceneObject.ActiveSelf, id));

        Press(_lab.GetItemById("FireHand")!);
        // A tap while the tile flies is ignored.
        _lab.GetItemById("EarthHand")!.SceneObject.GetComponent<Engine.Ui.Button>()!.Press();
        StepSeconds(0.2);
        Assert.Equal(["FireHand"], _lab.Combination);
        Assert.False(_lab.GetItemById("FireHand")!.SceneObject.ActiveSelf);

        // Fire goes with Earth and with Red, not with Dark Energy; a dark tile's tap does nothing.
        Assert.Equal((false, false, true), (_lab.GetItemById("EarthHand")!.IsBlackedOut,
            _lab.GetItemById("RedHand")!.IsBlackedOut, _lab.GetItemById("DarkEnergyHand")!.IsBlackedOut));
        // Calls the button directly, because the Press helper would assert that the tile can be
        // pressed before the tap is tried.
        _lab.GetItemById("DarkEnergyHand")!.SceneObject.GetComponent<Engine.Ui.Button>()!.Press();
        StepSeconds(0.2);
        Assert.Equal(["FireHand"], _lab.Combination);

        var slot = _lab.Transform.Find("Root/Safe Area/Elements/First Slot/Clone")!.SceneObject;
        Press(slot.GetComponent<CraftLabUIItem>()!);
        Assert.Empty(_lab.Combination);
        Assert.False(slot.ActiveSelf);
        Assert.True(_lab.GetItemById("FireHand")!.SceneObject.ActiveSelf);
        Assert.False(_lab.GetItemById("DarkEnergyHand")!.IsBlackedOut);
    }

    [Fact]
    public void Closing_asks_for_an_interstitial_and_the_next_opening_starts_from_an_empty_combination()
    {
        var interstitials = Record(Hub.ShowInterstitial);
        Open();
        // Left in its slot on purpose, so that the next opening has a combination to clear and a
        // tile to bring back.
        Choose("RedHand");
        Press(ButtonAt(_lab, "Root/Safe Area/Close"));
        Assert.False(_lab.IsOpen);
        Assert.Single(interstitials);

        Open();
        Assert.Empty(_lab.Combination);
        Assert.True(_lab.GetItemById("RedHand")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Two_hands_without_a_recipe_show_the_message_and_offer_nothing_to_merge_or_pay()
    {
        var config = AssetDatabase.Load<HandsCraftConfig>("configs/craft/HandsCraftConfig.asset.json");
        // A copy of the list, kept to be put back into the same config object once the test has
        // emptied it.
        var recipes = config.AllRecipes.ToList();
        PlayerProfile.FreeCombinationUsed = true;
        PlayerProfile.Skipits = 1;
        Open();
        Choose("DarkEnergyHand");
        // Uses Press instead of Choose so that no time passes. The tap has to be made while the
        // recipe still exists, or the tile would already be darkened.
        Press(_lab.GetItemById("RedHand")!);
        try
        {
            // The recipes change while the second tile flies in.
            config.Set("_recipes", new List<HandCraftRecipe>());
            StepSeconds(0.2);
        }
        finally
        {
            // Runs even when stepping throws, so the config object isn't left without its recipes.
            config.Set("_recipes", recipes);
        }

        Assert.Equal(2, _lab.Combination.Count);
        Assert.Null(_lab.ResultHand);
        var name = _lab.Transform.Find("Root/Safe Area/Hand Name")!.SceneObject;
        Assert.True(name.ActiveInHierarchy);
        Assert.Equal(HandsCraftConfig.NoRecipeMessage, name.GetComponent<Engine.Ui.Label>()!.Text);
        // With the free combination used and one Skipit in hand, a valid new pair would offer the
        // Skipit button here, so its absence comes from the missing recipe.
        Assert.Equal((false, false, false, false), (IsShown("Merge"), IsShown("Apply"), IsShown("Placement/Skipit"), IsShown("Placement/Ad")));
        Assert.Empty(PlayerProfile.MergedHandsIds);
        Assert.Equal(1, PlayerProfile.Skipits);
    }
}
