/*
 * Drives UnlockFeatureStage and UnlockPowerStage with the hand and feature configs loaded from the
 * game's assets. Each test calls MakeManagers before it builds a stage or uses HandsManager. A
 * stage is put together on an inactive object, given its fields, switched on and hidden, and only
 * then shown by the test. Outcomes are read from labels, visible objects and HandsManager, and
 * _completions counts how often a stage reported Completed.
 */
using System.Numerics;
using Data;
using Data.Features;
using Data.Hands;
using Engine;
using Engine.Data;
using Engine.Testing;
using Engine.Ui;
using Features;
using Game.Tests.data;
using Hands.Preview;
using Profile;
using R3;
using UI;
using UI.Screens.Stages;

namespace Game.Tests.Ui.Results;

public sealed class UnlockStagesTests : ResultsTest
{
    private int _completions;
    private HandConfigList _hands = null!;

    /// <summary>
    /// Both hand defaults come from the same loaded list that is kept in _hands, so the preview
    /// test can give its models the very configs the manager uses.
    /// </summary>
    private void MakeManagers()
    {
        _hands = AssetDatabase.Load<HandConfigList>("configs/hands/_HandConfigList.asset.json");
        Make<HandsManager>(("_handsList", _hands), ("_defaultLeftHand", _hands.GetConfigById("LightHand")), ("_defaultRightHand", _hands.GetConfigById("WaterHand")));
        Make<FeaturesManager>(("_featureConfig", AssetDatabase.Load<UnlockFeatureConfig>("configs/features/UnlockFeatureConfig.asset.json")));
    }

    /// <summary>
    /// Groups the stage with the parts a test reads or presses, so one call to MakeFeatureStage
    /// returns them all by name.
    /// </summary>
    private sealed record FeatureView(UnlockFeatureStage Stage, UnlockFeatureUI View, Label Percent, Image Fill, Button Skipit, Button NoThanks, Button Continue, Button TryHand);

    private FeatureView MakeFeatureStage(bool firstFeature)
    {
        // Built inactive and switched on only after the fields are set, so the components first
        // become active with their references in place.
        var so = Ui.Rect("Feature", Vector2.Zero, new Vector2(1080f, 1920f), active: false);
        var viewSo = Ui.Rect("View", new Vector2(0f, 300f), new Vector2(800f, 400f), so);
        var fill = Ui.Rect("Fill", Vector2.Zero, new Vector2(200f, 200f), viewSo).AddComponent<Image>();
        var percent = Ui.Rect("Percent", new Vector2(0f, -150f), new Vector2(200f, 80f), viewSo).AddComponent<Label>();
        var view = viewSo.AddComponent<UnlockFeatureUI>().Set("_firstProgressImage", fill).Set("_progressText", percent);
        var (placement, _, skipit) = Placement(-200f, so);
        var noThanks = Button("NoThanks", new Vector2(0f, -400f), so);
        var next = Button("Continue", new Vector2(0f, -550f), so);
        var tryHand = Button("TryHand", new Vector2(0f, -700f), so);
        var stage = so.AddComponent<UnlockFeatureStage>()
            .Set("_unlockFeatureUI", view).Set("_unlockPlacement", placement).Set("_noThanksBtn", noThanks)
            .Set("_continueBtn", next).Set("_tryHandBtn", tryHand).Set("_isFirstFeature", firstFeature);
        so.SetActive(true);
        stage.Hide();
        // Subscribed after the first Hide, so nothing that call might emit is counted as a
        // completion.
        stage.Completed.Subscribe(_ => _completions++);
        return new FeatureView(stage, view, percent, fill, skipit, noThanks, next, tryHand);
    }

    [Fact]
    public void A_level_fills_its_share_within_a_second_then_the_player_may_fill_the_pair_for_a_Skipit_and_try_it()
    {
        MakeManagers();
        // One Skipit is enough for the single paid fill further down.
        PlayerProfile.Skipits = 1;
        var tries = Record(Hub.TryHand);
        var v = MakeFeatureStage(firstFeature: true);
        Assert.True(v.Stage.ShouldBeShown);

        v.Stage.Show();
        Assert.Equal("0%", v.Percent.Text);
        Assert.False(v.Skipit.SceneObject.ActiveSelf);
        StepSeconds(0.5);
        // The level's share is 50, so halfway through the one-second fill the value is near 25;
        // the range leaves room for the size of a frame.
        Assert.InRange(v.View.Progress, 20f, 30f);
        StepSeconds(0.6);
        Assert.Equal("50%", v.Percent.Text);
        Assert.Equal(0.5f, v.Fill.FillAmount, 3);
        Assert.False(v.View.NewFeatureUnlocked);
        Assert.True(v.Skipit.SceneObject.ActiveSelf);
        Assert.False(v.NoThanks.SceneObject.ActiveSelf);
        // No thanks was still hidden 1.1 seconds after Show, and this step brings the time to 3.7
        // seconds, by when the button must have appeared.
        StepSeconds(2.6);
        Assert.True(v.NoThanks.SceneObject.ActiveSelf);

        // Pays the Skipit for the missing half: 50 + 50 makes 100, which completes the pair and
        // unlocks both of its hands.
        Press(v.Skipit);
        Assert.False(v.NoThanks.SceneObject.ActiveSelf);
        StepSeconds(1.1);
        Assert.Equal("100%", v.Percent.Text);
        Assert.True(v.View.NewFeatureUnlocked);
        Assert.True(HandsManager.IsUnlockedHand("FireHand") && HandsManager.IsUnlockedHand("KnifeHand"));
        Assert.True(v.TryHand.SceneObject.ActiveSelf);
        Assert.False(v.Continue.SceneObject.ActiveSelf);

        Press(v.TryHand);
        // A second press must neither fire TryHand again nor complete the stage again; the two
        // checks below would then see two.
        v.TryHand.Press();
        Assert.Single(tries);
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void A_pair_completed_by_the_level_after_the_first_feature_offers_only_continue()
    {
        MakeManagers();
        // Starts halfway, so the level's own share of 50 brings the pair to 100 and there is
        // nothing left to buy with a Skipit.
        PlayerProfile.UnlockingFeatureData = PlayerProfile.UnlockingFeatureData with { Progress = 50 };
        var v = MakeFeatureStage(firstFeature: false);
        v.Stage.Show();
        StepSeconds(1.1);
        Assert.True(v.View.NewFeatureUnlocked);
        Assert.True(v.Continue.SceneObject.ActiveSelf);
        // With _isFirstFeature false the finished pair leads to Continue, where the first feature
        // led to TryHand.
        Assert.False(v.TryHand.SceneObject.ActiveSelf || v.Skipit.SceneObject.ActiveSelf || v.NoThanks.SceneObject.ActiveSelf);
        Press(v.Continue);
        Assert.Equal(1, _completions);
    }

    /// <summary>
    /// In the first two rows one hand is already unlocked, so the other is offered. In the last two
    /// both are locked and the draw decides: 42 gives the left hand, 7 the right.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0, "right")]
    [InlineData(false, true, 0, "left")]
    [InlineData(false, false, 42, "left")]
    [InlineData(false, false, 7, "right")]
    public void The_power_stage_offers_the_hand_on_trial_and_keeps_it_for_a_Skipit(bool leftUnlocked, bool rightUnlocked, int draw, string offered)
    {
        MakeManagers();
        // The hands are selected while still locked, which is what puts them on trial; the flags
        // then unlock one of them or neither.
        HandsManager.SelectLeftHand("FireHand");
        HandsManager.SelectRightHand("IceHand");
        if (leftUnlocked)
        {
            HandsManager.UnlockHand("FireHand");
        }

        if (rightUnlocked)
        {
            HandsManager.UnlockHand("IceHand");
        }

        PlayerProfile.Skipits = 1;
        var so = Ui.Rect("Power", Vector2.Zero, new Vector2(1080f, 1920f), active: false);
        var (placement, _, skipit) = Placement(-200f, so);
        var reject = Button("Reject", new Vector2(0f, -500f), so);
        var icon = Ui.Rect("Hand", new Vector2(0f, 300f), new Vector2(300f, 300f), so).AddComponent<Image>();
        var stage = so.AddComponent<UnlockPowerStage>().Set("_acceptPlacement", placement).Set("_rejectBtn", reject).Set("_handIcon", icon);
        so.SetActive(true);
        stage.Hide();
        stage.Completed.Subscribe(_ => _completions++);
        // Replaces the stage's random source so that the choice is repeatable. It has to be set
        // before Show picks the hand.
        stage.Random = new FixedDraws(draw);
        Assert.True(stage.ShouldBeShown);

        stage.Show();
        string id = offered == "left" ? "FireHand" : "IceHand";
        Assert.Equal(id, stage.UnlockingHandId);
        // No _twoHandsPreview is set here, so the icon shows the hand; the next test sets both and
        // expects the icon to stay off.
        Assert.True(icon.SceneObject.ActiveSelf);
        Assert.False(reject.SceneObject.ActiveSelf);
        Press(skipit);
        Assert.True(HandsManager.IsUnlockedHand(id));
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void The_power_stage_shows_the_offered_hand_on_both_sides_of_the_hand_stage()
    {
        MakeManagers();
        HandsManager.SelectLeftHand("FireHand");
        HandsManager.SelectRightHand("IceHand");
        // Leaves FireHand as the only selected hand that is still locked, and so the one to offer.
        HandsManager.UnlockHand("IceHand");
        var stageRoot = new SceneObject("Root");
        var sides = new List<PreviewHandChooser>();
        // Each side gets a model of both hands, named by hand id, so the check below can tell by
        // name which model is switched on.
        foreach (var side in new[] { "Left", "Right" })
        {
            var chooser = new SceneObject(side).AddComponent<PreviewHandChooser>();
            chooser.Transform.SetParent(stageRoot.Transform, false);
            var hands = new List<PreviewHand?>();
            foreach (var id in new[] { "FireHand", "IceHand" })
            {
                var model = new SceneObject(id).AddComponent<PreviewHand>().Set("_config", _hands.GetConfigById(id));
                model.Transform.SetParent(chooser.Transform, false);
                hands.Add(model);
            }

            sides.Add(chooser.Set("_hands", hands));
        }

        var preview = new SceneObject("Hands Stage").AddComponent<TwoHandsPreview>()
            .Set("_root", stageRoot).Set("_leftHandChooser", sides[0]).Set("_rightHandChooser", sides[1]);
        var so = Ui.Rect("Power", Vector2.Zero, new Vector2(1080f, 1920f), active: false);
        var icon = Ui.Rect("Hand", new Vector2(0f, 300f), new Vector2(300f, 300f), so).AddComponent<Image>();
        // The placement and the reject button are left unset, so Show and Hide have to work
        // without them.
        var stage = so.AddComponent<UnlockPowerStage>().Set("_handIcon", icon).Set("_twoHandsPreview", preview);
        so.SetActive(true);
        stage.Hide();

        stage.Show();
        Assert.Equal("FireHand", stage.UnlockingHandId);
        Assert.True(stageRoot.ActiveSelf);
        Assert.False(icon.SceneObject.ActiveSelf);
        foreach (var chooser in sides)
        {
            // Lists the active models under one side. The right side must show FireHand too,
            // although IceHand is the hand selected there.
            var shown = Enumerable.Range(0, chooser.Transform.ChildCount).Select(chooser.Transform.GetChild).Where(c => c.SceneObject.ActiveSelf);
            Assert.Equal(["FireHand"], shown.Select(c => c.SceneObject.Name));
        }

        stage.Hide();
        Assert.False(stageRoot.ActiveSelf);
    }
}
