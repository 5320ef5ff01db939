using Data;
using Data.Debugging;
using Data.Hands;
using Engine;
using Engine.Data;
using Engine.Testing;
using Engine.Ui;
using Game.Tests.player;
using Levels;
using Profile;
using R3;
using SignalsFramework;
using UI.Screens;

namespace Game.Tests.e2e;

/// <summary>
/// Tests that play the first level of the first world round after round in one boot, each round with a hand worn on
/// both sides, chosen on the debug panel's hand lines as a tester does. Between rounds the game goes back to the first
/// level through the panel's level jump, and the same draw of enemies is made for every round.
/// </summary>
public abstract class FirstLevelRoundsTest : MainSceneTest
{
    /// <summary>The seed of every round's draw of enemies.</summary>
    protected const int DrawSeed = 12345;

    private readonly IDisposable _subscriptions;
    private int _loads;

    protected FirstLevelRoundsTest()
    {
        HandIds = AssetDatabase.Load<HandConfigList>("configs/hands/_HandConfigList.asset.json").AllConfigs.Select(c => c!.Id!).ToList();
        Lobby = SceneObject.FindFirst<LobbyScreen>()!;
        Cover = SceneObject.FindFirst<StartLoadingScreen>()!;
        _subscriptions = Disposable.Combine(
            Hub.LevelComplete.Subscribe(_ => Won = true),
            Hub.LevelLoadingCompleted.Subscribe(_ => _loads++));
    }

    /// <summary>Every hand's id, in the order of the panel's hand indices.</summary>
    protected List<string> HandIds { get; }

    protected LobbyScreen Lobby { get; }

    protected StartLoadingScreen Cover { get; }

    /// <summary>Whether the level of the running round was won.</summary>
    protected bool Won { get; private set; }

    /// <summary>The running level's current stop.</summary>
    protected static ControlPoint? CurrentStop => WorldLogic.Instance?.CurrentLevel?.GetCurrentControlPoint();

    /// <summary>
    /// Starts a round: waits for the lobby, goes back to the first level when the last round moved on, and wears
    /// <paramref name="hand"/> on both sides.
    /// </summary>
    protected void WearOnBothSides(string hand)
    {
        StepUntil(() => Lobby.IsShown && !Cover.IsCovering, TimeSpan.FromSeconds(60));
        var panel = DebugPanel.Current;
        if (PlayerProfile.VisualLevelIndex != 0)
        {
            var goTo = panel.Categories.Single(c => c.Name == DebugOptions.GoToCategory).Options.ToDictionary(o => o.DisplayName);
            int before = _loads;
            Rand.InitState(DrawSeed);
            goTo["Level To Go"].SetInt(1);
            goTo["Go To Level"].Invoke();
            StepUntil(() => _loads > before && Lobby.IsShown, TimeSpan.FromSeconds(60));
        }

        var lines = panel.Categories.Single(c => c.Name == DebugOptions.HandsCategory).Options.ToDictionary(o => o.DisplayName);
        lines["Left Hand Index"].SetInt(HandIds.IndexOf(hand));
        lines["Right Hand Index"].SetInt(HandIds.IndexOf(hand));
        lines["Select Hands"].Invoke();
        Assert.Equal((hand, hand), (PlayerProfile.SelectedLeftHandId, PlayerProfile.SelectedRightHandId));
        Won = false;
    }

    /// <summary>Ends a won round: the result stages go by (the driver, when on, continues them) and the lobby is back.</summary>
    protected void AwaitNextLobby()
    {
        StepUntil(() => !Lobby.IsShown, TimeSpan.FromSeconds(30));
        StepUntil(() => Lobby.IsShown && !Cover.IsCovering, TimeSpan.FromSeconds(60));
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _subscriptions.Dispose();
        }

        base.Dispose(disposing);
    }
}
