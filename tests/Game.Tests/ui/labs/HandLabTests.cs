/*
 * Checks how the hand lab lets a player wear a hand on the left or the right, and what that costs.
 * Tests prepare the profile, open the lab with its toggle signal, then read tile states and press
 * tiles, comparing the selected hands, the Skipit balance and the published signals. Tiles sit in
 * tabs found by side and index, 0 for common hands and 1 for super hands, and a tab has to be
 * turned on before its tiles can be pressed. A merged hand that isn't owned is paid for at each
 * side with a Skipit or a rewarded video.
 */
using Ads;
using Data;
using Engine;
using Profile;
using UI;
using SignalsFramework;
using UI.Labaratory;

namespace Game.Tests.Ui.Labs;

public sealed class HandLabTests : LabScreensTest
{
    // A super hand that the craft lab makes; merged, it may be worn without being owned.
    private const string Merged = "DarkBlastHand";

    /// <summary>
    /// Single throws unless the scene has exactly one menu for the side, so a duplicate or missing
    /// menu shows up here.
    /// </summary>
    private static HandTab Tab(HandType side, int index)
        => SceneObject.FindAll<HandMenu>().Single(m => m.Type == side).Tabs[index]!;

    /// <summary>
    /// Turning the tab on matters for Press, which refuses a tile that isn't active in the
    /// hierarchy.
    /// </summary>
    private static HandTab SuperTab(HandType side)
    {
        var tab = Tab(side, 1);
        tab.Toggle(true);
        return tab;
    }

    private static void OpenLab()
    {
        Hub.ToggleLab.Fire(true);
        Step();
    }

    /// <summary>
    /// Being worn comes first, then being owned, and the balance decides what remains: 2 Skipits
    /// give the Skipit state and 0 gives the video, although the hand is merged in all four rows.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0, UIItemState.Selected)]
    [InlineData(false, true, 0, UIItemState.Available)]
    [InlineData(false, false, 2, UIItemState.AvailableForSkipit)]
    [InlineData(false, false, 0, UIItemState.AvailableForAd)]
    public void A_merged_hands_tile_follows_what_is_worn_owned_and_the_skipits(bool worn, bool owned, long skipits, UIItemState expected)
    {
        PlayerProfile.MergedHandsIds.Add(Merged);
        if (owned)
        {
            Own(Merged);
        }

        if (worn)
        {
            PlayerProfile.SelectedRightHandId = Merged;
        }

        PlayerProfile.Skipits = skipits;
        OpenLab();
        Assert.Equal(expected, SuperTab(HandType.Right).GetItemById(Merged)!.State);
        // MeteorHand is neither merged nor owned here, so it stays locked whatever the row says
        // about the other hand.
        Assert.Equal(UIItemState.Locked, SuperTab(HandType.Right).GetItemById("MeteorHand")!.State);
    }

    [Fact]
    public void Skipits_running_out_while_the_lab_is_open_turn_the_merged_tile_to_a_video()
    {
        PlayerProfile.MergedHandsIds.Add(Merged);
        PlayerProfile.Skipits = 1;
        OpenLab();
        var tile = SuperTab(HandType.Left).GetItemById(Merged)!;
        Assert.Equal(UIItemState.AvailableForSkipit, tile.State);

        // No frame is stepped and the lab isn't reopened before the state is read, so the open
        // tile has to react to the balance changing.
        PlayerProfile.Skipits = 0;
        Assert.Equal(UIItemState.AvailableForAd, tile.State);
    }

    [Fact]
    public void Wearing_a_merged_hand_for_a_skipit_pays_one_and_wears_it_on_the_tabs_side()
    {
        PlayerProfile.MergedHandsIds.Add(Merged);
        PlayerProfile.Skipits = 3;
        var rightChanges = Record(Hub.RightHandChanged);
        OpenLab();
        var common = Tab(HandType.Right, 0);
        var formerTile = common.GetItemById("RedHand")!;
        Assert.Equal(UIItemState.Selected, formerTile.State);

        var tab = SuperTab(HandType.Right);
        Press(tab.GetItemById(Merged)!);

        // One Skipit is taken from three. The left hand keeps its value, and the right side's
        // signal is published once.
        Assert.Equal(2, PlayerProfile.Skipits);
        Assert.Equal(Merged, PlayerProfile.SelectedRightHandId);
        Assert.Equal("DarkEnergyHand", PlayerProfile.SelectedLeftHandId);
        Assert.Equal([Merged], rightChanges);
        Assert.Equal(UIItemState.Selected, tab.GetItemById(Merged)!.State);

        // Back on the common tab, the former hand is free to wear again, and wearing it takes no Skipit.
        common.Toggle(true);
        Assert.Equal(UIItemState.Available, formerTile.State);
        Press(formerTile);
        Assert.Equal(("RedHand", 2L), (PlayerProfile.SelectedRightHandId, PlayerProfile.Skipits));
    }

    [Fact]
    public void A_videos_reward_wears_the_hand_whose_tile_asked_for_it_whatever_was_chosen_meanwhile()
    {
        const string other = "MeteorHand";
        PlayerProfile.MergedHandsIds.Add(Merged);
        PlayerProfile.MergedHandsIds.Add(other);
        PlayerProfile.Skipits = 0;
        var requests = Record(Hub.ShowRewardedVideo);
        OpenLab();
        var tab = SuperTab(HandType.Left);

        Press(tab.GetItemById(Merged)!);
        StepSeconds(0.1);
        // Both videos are asked for before either is rewarded. Each request must carry its own
        // hand, since the first reward has to wear the first tile's hand although another was
        // tapped later.
        Press(tab.GetItemById(other)!);
        StepSeconds(0.1);
        Assert.Equal(2, requests.Count);
        Assert.All(requests, r => Assert.Equal(Data.Analytics.RVShowReason.UseSuperHand, r.ShowReason));
        // Asking for a video changes nothing worn; that waits for the reward.
        Assert.Equal("DarkEnergyHand", PlayerProfile.SelectedLeftHandId);

        requests[0].OnAdRewarded!();
        Assert.Equal(Merged, PlayerProfile.SelectedLeftHandId);
        requests[1].OnAdRewarded!();
        Assert.Equal(other, PlayerProfile.SelectedLeftHandId);
        Assert.Equal("RedHand", PlayerProfile.SelectedRightHandId);
    }

    [Fact]
    public void Selected_and_locked_tiles_ignore_taps()
    {
        OpenLab();
        var tab = Tab(HandType.Left, 0);
        var worn = tab.GetItemById("DarkEnergyHand")!;
        var locked = tab.GetItemById("FireHand")!;
        Assert.Equal((UIItemState.Selected, UIItemState.Locked), (worn.State, locked.State));
        // Recorded after the opening, so anything the lab publishes while it opens doesn't count.
        var changes = Record(Hub.LeftHandChanged);
        // Pressed directly, as the Press helper would first assert that the button is
        // interactable.
        worn.SceneObject.GetComponent<Engine.Ui.Button>()!.Press();
        locked.SceneObject.GetComponent<Engine.Ui.Button>()!.Press();
        Assert.Empty(changes);
        Assert.Equal("DarkEnergyHand", PlayerProfile.SelectedLeftHandId);
    }

    [Fact]
    public void The_lab_opens_once_on_its_first_tabs_with_the_worn_hands_shown_and_closing_it_asks_for_an_interstitial()
    {
        var lab = SceneObject.FindFirst<LabUI>()!;
        var order = new List<string>();
        Log(order, Hub.ToggleLab, "toggle");
        Log(order, Hub.ShowInterstitial, "interstitial");
        OpenLab();
        Assert.True(lab.IsActive);
        SuperTab(HandType.Left);
        // A second open signal while the lab is already open must not take the player back to the
        // first tab.
        Hub.ToggleLab.Fire(true);
        Assert.True(Tab(HandType.Left, 1).SceneObject.ActiveSelf);

        var preview = SceneObject.Find("Previews")!.Transform.Find("Hands Preview Stage/Root/Left/DarkEnergyHand")!.SceneObject;
        Assert.True(preview.ActiveInHierarchy);

        Press(lab.CloseButton!);
        Assert.False(lab.IsActive);
        // Three toggles are the opening, the repeated opening and the close button; the
        // interstitial is asked for after the last.
        Assert.Equal(["toggle", "toggle", "toggle", "interstitial"], order);
        Assert.False(preview.ActiveInHierarchy);

        OpenLab();
        Assert.True(Tab(HandType.Left, 0).SceneObject.ActiveSelf);
        Assert.False(Tab(HandType.Left, 1).SceneObject.ActiveSelf);
    }

    [Fact]
    public void Scrolling_to_a_tile_brings_it_to_the_scroll_centre_without_dragging_and_then_calls_back_once()
    {
        OpenLab();
        var tab = SuperTab(HandType.Left);
        var tile = tab.Items[10]!;
        var view = tab.Transform.Find("Scroll")!.SceneObject.GetComponent<Engine.Ui.ScrollRect>()!;
        var centre = tab.Transform.Find("Scroll/Scroll Center")!;
        int calls = 0;

        var content = (Engine.Ui.RectTransform)tab.Transform.Find("Scroll/Content")!;

        // Laid out first: the tab was just turned on.
        Step();
        tab.ScrollToItem(tile.HandId, 0.2f, () => calls++);
        Step();
        // The scroll view is off while the list moves by itself, so a drag can't pull against it,
        // and is on again at the end.
        Assert.False(view.Enabled);
        // Longer than the 0.2 seconds asked for, which leaves room for the callback and would
        // expose a second call.
        StepSeconds(0.3);

        Assert.Equal(1, calls);
        Assert.True(view.Enabled);
        Assert.Equal(centre.Position.Y, tile.Transform.Position.Y, 1f);
        // The list moves vertically, so centring a tile must not shift it sideways.
        Assert.Equal(0f, content.AnchoredPosition.X);
    }
}
