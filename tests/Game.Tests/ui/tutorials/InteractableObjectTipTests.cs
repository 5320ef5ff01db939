/*
 * Checks when the tip beside an interactive object comes up, goes away and stops listening. The
 * tip is given either a fixed target or a place whose current object can change, and the tests
 * drive it with Hub signals and by killing objects. The profile's level index has to be set before
 * the tip is made, because the tip decides then whether to subscribe.
 */
using Data;
using Engine;
using Envirnoment.Interactables;
using Game.Tests.data;
using Profile;
using SignalsFramework;
using Tutorials;

namespace Game.Tests.Ui.Tutorials;

/// <summary>An interactive object that does nothing when it goes off.</summary>
public sealed class QuietInteractable : InteractableObject
{
    protected override void Activate()
    {
    }
}

/// <summary>The tip beside an interactive object, on the second level, over either the object or its place.</summary>
public sealed class InteractableObjectTipTests : SceneTestBase
{
    public InteractableObjectTipTests() => PlayerProfile.Init();

    /// <summary>
    /// The tip's level number counts from one and the profile's index from zero, so a tip for level
    /// 2 matches index 1.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)] // an earlier level: it waits for its own
    [InlineData(1, true, true)] // its level
    [InlineData(2, false, false)] // a later level: it listens to nothing
    public void Shows_at_the_start_of_its_own_level_only(int visualLevelIndex, bool shown, bool listens)
    {
        PlayerProfile.VisualLevelIndex = visualLevelIndex;
        // Taken before the tip is created, so a rise in the count can come from the tip alone.
        int before = Hub.LevelStarted.SubscriberCount;
        var tip = Tip(Object());

        Assert.Equal(listens, Hub.LevelStarted.SubscriberCount > before);
        Hub.LevelStarted.Fire();
        Assert.Equal(shown, tip.IsActive);
        Assert.Equal(shown, tip.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Hides_when_its_object_goes_off_or_a_level_loads_and_comes_back_for_a_new_try()
    {
        PlayerProfile.VisualLevelIndex = 1;
        var target = Object();
        var tip = Tip(target);

        Hub.LevelStarted.Fire();
        target.Kill();
        Assert.False(tip.SceneObject.ActiveSelf);

        // The killed object is restored before the level starts again, so the tip has a live
        // target to return to.
        target.ResetToInitialState(); // the level is played again
        Hub.LevelStarted.Fire();
        Assert.True(tip.SceneObject.ActiveSelf);
        Hub.LoadLevel.Fire();
        Assert.False(tip.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// IsActive staying true is the evidence here: the load signal and the kill would each have
    /// hidden a tip that still listened, as the test above shows.
    /// </summary>
    [Fact]
    public void A_level_won_with_the_tip_up_ends_its_listening()
    {
        PlayerProfile.VisualLevelIndex = 1;
        var target = Object();
        var tip = Tip(target);

        Hub.LevelStarted.Fire();
        Hub.LevelComplete.Fire();
        Assert.True(tip.IsActive);
        Hub.LoadLevel.Fire();
        target.Kill();
        Assert.True(tip.IsActive);
    }

    [Fact]
    public void Follows_the_object_its_place_pools_later_and_hides_when_that_one_goes_off()
    {
        PlayerProfile.VisualLevelIndex = 1;
        // The place starts with no object, and the tip must still come up over the place itself.
        var place = new SceneObject("Place").AddComponent<DynamicInteractableObject>();
        var tip = Make<InteractableObjectTip>("Tip", ("_levelNumber", 2), ("_place", place));
        Step();

        Hub.LevelStarted.Fire();
        Step();
        Assert.True(tip.IsActive);

        var first = Object();
        place.CurrentObject = first;
        // A frame after each swap lets the tip move over to the new object. Without the second one
        // it could still be tied to the first, whose death must no longer matter.
        Step();
        var second = Object(); // a hand changed: the place swapped its object
        place.CurrentObject = second;
        Step();
        first.Kill();
        Assert.True(tip.IsActive);
        second.Kill();
        Assert.False(tip.IsActive);
    }

    private InteractableObjectTip Tip(InteractableObject target)
    {
        var tip = Make<InteractableObjectTip>("Tip", ("_levelNumber", 2), ("_target", target));
        Step();
        return tip;
    }

    private static QuietInteractable Object() => new SceneObject("Object").AddComponent<QuietInteractable>();
}
