using System.Numerics;
using Autoplay;
using Data;
using Data.Debugging;
using Data.Hands;
using Engine;
using Engine.Data;
using Engine.Rendering;
using Engine.Ui;
using Engine.Input;
using Engine.Platform;
using Game.Tests.player;
using Profile;
using R3;
using Tutorials;
using UI.Screens;

namespace Game.Tests.e2e;

/// <summary>
/// The first level's hands tutorial in the main scene, played from the lobby: the left tip, the left area pressed,
/// the right tip 1.5 s later, the combine tip at a later stop and everything gone once the level is won; and a
/// restart in the middle of the level, after which the tutorial starts over and nothing is left showing; and the
/// knife chosen on the debug panel, pointed at from the first stop until the first tap.
/// </summary>
public sealed class LevelTipsTests : MainSceneTest
{
    private ScriptedInput _input = null!;
    private readonly List<IDisposable> _subscriptions = new();
    private int _started;
    private int _stages;
    private bool _won;

    public LevelTipsTests() => Listen();

    protected override void Dispose(bool disposing)
    {
        _subscriptions.ForEach(s => s.Dispose());
        base.Dispose(disposing);
    }

    [Fact]
    public void The_first_level_shows_left_then_right_then_both_and_a_won_level_leaves_no_tip()
    {
        var tips = StartFirstLevel();
        Assert.Equal("Left Tip", Showing(tips));
        Assert.True(SceneObject.FindFirst<InteractableObjectTip>() is { IsActive: true }, "the Town's first object has its tip up");

        PressLeftArea();
        Assert.Equal("", Showing(tips));
        StepSeconds(1.4, 1f / 60f);
        Assert.Equal("", Showing(tips));
        StepSeconds(0.2, 1f / 60f);
        Assert.Equal("Right Tip", Showing(tips));

        bool combineSeen = false;
        AutoplayDriver.Start();
        StepUntil(() =>
        {
            combineSeen |= Showing(tips) == "Combine Tip";
            return _won;
        }, TimeSpan.FromSeconds(90));
        Step(2);

        Assert.True(combineSeen, "the combine tip showed at a later stop");
        Assert.Equal("", Showing(tips));
        Assert.False(tips.IsListening);
        Assert.Equal(1, PlayerProfile.VisualLevelIndex);
        Assert.All(SceneObject.FindAll<EnemyPointerTutorial>(), t => Assert.False(t.IsShowing));

        // The saved progress holds after a restart: the second level hears nothing of the hands tutorial.
        PlayerProfile.FlushSaves();
        Reboot();
        Listen();
        Assert.Equal(1, PlayerProfile.VisualLevelIndex);
        Assert.False(SceneObject.FindFirst<HandsUsingTutorial>()!.IsListening);
    }

    [Fact]
    public void A_restart_in_the_middle_of_the_level_starts_the_tips_over_and_leaves_input_free()
    {
        var tips = StartFirstLevel();
        PressLeftArea();
        StepSeconds(1.6, 1f / 60f);
        Assert.Equal("Right Tip", Showing(tips));

        Reboot();
        Listen();
        tips = StartFirstLevel();
        Assert.Equal("Left Tip", Showing(tips));

        // The tip draws over the area but does not take the press: the left area still hears it.
        var left = SceneObject.FindFirst<UI.Control.FullScreenInput>()!;
        int clicks = 0;
        _subscriptions.Add(left.Click.Subscribe(_ => clicks++));
        PressLeftArea();
        Assert.Equal(1, clicks);
        Assert.Equal("", Showing(tips));
    }

    /// <summary>A fresh pointer and hub listeners for the world just booted.</summary>
    [Fact]
    public void The_knife_pointer_shows_over_the_nearest_head_until_the_first_tap_which_is_saved()
    {
        var cover = SceneObject.FindFirst<StartLoadingScreen>()!;
        var lobby = SceneObject.FindFirst<LobbyScreen>()!;
        StepUntil(() => lobby.IsShown && !cover.IsCovering, TimeSpan.FromSeconds(30));
        var hands = AssetDatabase.Load<HandConfigList>("configs/hands/_HandConfigList.asset.json").AllConfigs.Select(c => c!.Id).ToList();
        var lines = DebugPanel.Current.Categories.Single(c => c.Name == DebugOptions.HandsCategory).Options.ToDictionary(o => o.DisplayName);
        lines["Left Hand Index"].SetInt(hands.IndexOf("KnifeHand"));
        lines["Right Hand Index"].SetInt(hands.IndexOf("RedHand"));
        lines["Select Hands"].Invoke();

        StartFirstLevel();
        StepUntil(() => _stages > 0, TimeSpan.FromSeconds(30));
        Step(3);
        var knife = SceneObject.FindFirst<KnifeTutorial>()!;
        Assert.True(knife.IsShowing);
        Assert.False(SceneObject.FindFirst<LimbsRemovingTutorial>()!.IsShowing);

        // The marker stands over the head of the nearest living enemy, as the camera sees it.
        var enemy = knife.FindNearestEnemy();
        Assert.NotNull(enemy);
        var head = RectTransformUtility.WorldToScreenPoint(Camera.Main, enemy!.Body!.Head!.Position);
        var marker = knife.Transform.Find("Pointer/Marker")!;
        Assert.True(marker.SceneObject.ActiveInHierarchy);
        Assert.InRange(Vector2.Distance(head, new Vector2(marker.Position.X, marker.Position.Y)), 0f, 2f);

        PressLeftArea();
        Assert.False(knife.IsShowing);
        Assert.False(marker.SceneObject.ActiveInHierarchy);
        Assert.True(PlayerProfile.KnifeTurorialPassed);

        PlayerProfile.FlushSaves();
        Reboot();
        Listen();
        Assert.True(PlayerProfile.KnifeTurorialPassed);
        StartFirstLevel();
        StepUntil(() => _stages > 0, TimeSpan.FromSeconds(30));
        Step(3);
        Assert.False(SceneObject.FindFirst<KnifeTutorial>()!.IsShowing);
    }

    private void Listen()
    {
        _input = new ScriptedInput();
        _stages = 0;
        _subscriptions.Add(Hub.LevelStageStarted.Subscribe(_ => _stages++));
        _subscriptions.Add(Hub.LevelStarted.Subscribe(_ => _started++));
        _subscriptions.Add(Hub.LevelComplete.Subscribe(_ => _won = true));
    }

    private HandsUsingTutorial StartFirstLevel()
    {
        _started = 0;
        PressPlay(_input);
        StepUntil(() => _started > 0, TimeSpan.FromSeconds(30));
        Step();
        return SceneObject.FindFirst<HandsUsingTutorial>()!;
    }

    private void PressLeftArea()
    {
        _input.MouseDown(new Vector2(Screen.Width * 0.25f, Screen.Height * 0.3f));
        Step();
        _input.MouseUp();
        Step();
    }

    /// <summary>The names of the tips up now, joined by spaces.</summary>
    private static string Showing(HandsUsingTutorial tips) => string.Join(" ",
        new[] { "Left Tip", "Right Tip", "Combine Tip" }.Where(n => tips.Transform.Find(n)!.SceneObject.ActiveSelf));
}
