using Data;
using Engine;
using Engine.Input;
using Engine.Ui;
using Game.Tests.player;
using Player;
using R3;
using UI.Buttons;
using UI.Screens;
using UI.Screens.Stages;

namespace Game.Tests.ui;

/// <summary>Esc on the main scene's fail screen: it refuses the revive and goes on as the buttons would.</summary>
public sealed class BackKeyFlowTests : MainSceneTest
{
    private readonly ScriptedInput _input;
    private readonly List<string> _events = new();
    private readonly CompositeDisposable _subscriptions = new();

    public BackKeyFlowTests()
    {
        // The revive stage shows when a rewarded video is there to watch.
        StartPublisherLayer();
        _input = new ScriptedInput();
        Hub.LevelStarted.Subscribe(_ => _events.Add("LevelStarted")).AddTo(_subscriptions);
        Hub.PlayerDied.Subscribe(_ => _events.Add("PlayerDied")).AddTo(_subscriptions);
        Hub.RevivePlayer.Subscribe(_ => _events.Add("RevivePlayer")).AddTo(_subscriptions);
        Hub.ReloadLevel.Subscribe(_ => _events.Add("ReloadLevel")).AddTo(_subscriptions);
        Hub.LevelLoadingCompleted.Subscribe(_ => _events.Add("LevelLoadingCompleted")).AddTo(_subscriptions);
    }

    protected override void Dispose(bool disposing)
    {
        _subscriptions.Dispose();
        base.Dispose(disposing);
    }

    [Fact]
    public void Esc_refuses_the_revive_then_continues_to_the_reload()
    {
        PressPlay(_input);
        StepUntil(() => _events.Contains("LevelStarted"), TimeSpan.FromSeconds(10));
        var fail = SceneObject.FindFirst<FailScreen>()!;
        var revive = fail.GetComponentInChildren<ReviveStage>(includeInactive: true)!;
        var proceed = fail.GetComponentInChildren<ContinueStage>(includeInactive: true)!;
        var noThanks = revive.SceneObject.GetComponentsInChildren<BackKeyBtn>(includeInactive: true)
            .Single().GetComponent<Button>()!;

        PlayerController.Instance!.Kill();
        StepUntil(() => fail.IsShown && revive.SceneObject.ActiveInHierarchy, TimeSpan.FromSeconds(5));

        // "No thanks" is still hidden: Esc has no back button to press yet, and the offer stays.
        PressEsc();
        Assert.True(revive.SceneObject.ActiveInHierarchy);
        Assert.False(noThanks.SceneObject.ActiveInHierarchy);

        StepUntil(() => noThanks.SceneObject.ActiveInHierarchy, TimeSpan.FromSeconds(5));
        PressEsc();
        Assert.False(revive.SceneObject.ActiveInHierarchy);
        Assert.True(proceed.SceneObject.ActiveInHierarchy && fail.IsShown);
        Assert.DoesNotContain("RevivePlayer", _events);

        // The next Esc is the continue stage's: the fail screen closes and the level is loaded again.
        PressEsc();
        StepUntil(() => _events.Contains("ReloadLevel") && _events.LastIndexOf("LevelLoadingCompleted") > _events.IndexOf("ReloadLevel"),
            TimeSpan.FromSeconds(10));
        Assert.False(fail.IsShown);
        Assert.Equal(["LevelStarted", "PlayerDied", "ReloadLevel"], _events.Where(e => e != "LevelLoadingCompleted"));
    }

    private void PressEsc()
    {
        _input.Key(Key.Escape, true);
        Step();
        _input.Key(Key.Escape, false);
        Step();
    }
}
