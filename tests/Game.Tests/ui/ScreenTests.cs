/*
 * Tests the start cover, result screens, lobby, in-level screen and back key one at a time,
 * driving them with hub events instead of a real level. The constructor sets up pooling and
 * records the hub's outgoing signals in _published and _rateUs, which the tests compare with what
 * they expect. Result screens get a HeldStage in place of their prefab stages, so a test decides
 * when the stages end. Most tests spawn their screens, take one Step, and only then fire events.
 */
using System.Numerics;
using Data;
using Data.Levels;
using Data.RateUs;
using Engine;
using Engine.Data;
using Engine.Input;
using Engine.Platform;
using Engine.Testing;
using Engine.Ui;
using Profile;
using R3;
using SignalsFramework;
using UI.Buttons;
using UI.Screens;
using UI.Screens.Stages;

namespace Game.Tests.Ui;

/// <summary>A stage that stays until told to complete; counts its showings.</summary>
public sealed class HeldStage : ScreenStage
{
    public int Shows { get; private set; }

    /// <summary>
    /// Always true, so the stages player has no ground to skip it and Shows counts each time it is
    /// played.
    /// </summary>
    public override bool ShouldBeShown => true;

    public override void Show()
    {
        Shows++;
        base.Show();
    }
}

public sealed class ScreenTests : GameTest
{
    private const string Screens = "prefabs/ui/screens/";
    private readonly ScriptedInput _input;
    private readonly Pooling.AutoPooler _auto;
    /// <summary>
    /// Holds signals in the order they were fired, including those a test fires itself, so expected
    /// lists must count both.
    /// </summary>
    private readonly List<string> _published = new();
    private readonly List<RateUsRequest> _rateUs = new();
    private readonly CompositeDisposable _subs = new();

    public ScreenTests()
    {
        Screen.SetSize(1080, 1920);
        _input = new ScriptedInput();
        new SceneObject("Pooler").AddComponent<Pooling.GenericPooler>();
        var auto = new SceneObject("Auto Pooler");
        // The object stays inactive while the component is added, so the audio template is in
        // place before activation.
        auto.SetActive(false);
        _auto = auto.AddComponent<Pooling.AutoPooler>();
        _auto.AudioObjectTemplate = AssetDatabase.Load<Prefab>("prefabs/core/AudioObject.prefab.json").Root;
        auto.SetActive(true);
        Hub.ShowRateUs.Subscribe(r => _rateUs.Add(r)).AddTo(_subs);
        // These three signals carry nothing worth recording, so the name is enough; ToggleLab is
        // subscribed separately because its bool becomes part of the entry, as in "ToggleLab
        // True".
        foreach (var (name, subject) in new[] { ("RequestLevelStart", Hub.RequestLevelStart), ("LoadLevel", Hub.LoadLevel), ("ReloadLevel", Hub.ReloadLevel) })
        {
            subject.Subscribe(_ => _published.Add(name)).AddTo(_subs);
        }

        Hub.ToggleLab.Subscribe(v => _published.Add("ToggleLab " + v)).AddTo(_subs);
    }

    protected override void Dispose(bool disposing)
    {
        _subs.Dispose();
        base.Dispose(disposing);
    }

    /// <summary>
    /// Reads how many audio objects are in use from the template's own pool. Before the first sound
    /// there may be no such pool, which counts as 0.
    /// </summary>
    private int SoundsPlaying => _auto.PoolerLibrary.TryGetValue(_auto.AudioObjectTemplate!, out var pool) ? pool.InUseElements.Count : 0;

    private static T Spawn<T>(string prefab) where T : Component
    {
        var so = SceneObject.Instantiate(AssetDatabase.Load<Prefab>(Screens + prefab + ".prefab.json").Root);
        return so.GetComponent<T>()!;
    }

    /// <summary>Gives a result screen one stage that holds it until completed.</summary>
    private static HeldStage Hold(ResultScreen screen)
    {
        // The whole _stages list is replaced, so none of the prefab's own stages run. Inactive
        // children are searched because the screen's content may be hidden at this point.
        var player = screen.GetComponentInChildren<ScreenStagesPlayer>(includeInactive: true)!;
        var so = new SceneObject("Held", typeof(RectTransform));
        so.Transform.SetParent(player.Transform, false);
        var stage = so.AddComponent<HeldStage>();
        player.Set("_stages", new List<ScreenStage> { stage });
        return stage;
    }

    /// <summary>
    /// Stands in for a finished level load: no scene is loaded, only the event with its metadata is
    /// fired.
    /// </summary>
    private static void Loaded(bool special = false, int visualIndex = 0) =>
        Hub.LevelLoadingCompleted.Fire(new LevelMetaData { IsSpecial = special, VisualLevelIndex = visualIndex, Name = "Level_1" });

    /// <summary>
    /// Goes through the pointer, so the button must be visible and uncovered to react, unlike a
    /// direct Press(). Down and up get a frame each so that both are seen.
    /// </summary>
    private void Tap(Button button)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)button.Transform).GetWorldCorners(corners);
        var centre = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        _input.MouseDown(centre);
        Step();
        _input.MouseUp();
        Step();
    }

    private static Button LobbyButton(LobbyScreen lobby, string path) =>
        lobby.Transform.Find("Root/Safe Area/Bottom/" + path)!.SceneObject.GetComponent<Button>()!;

    /// <summary>
    /// The cover lifts at the later of two seconds and world generation: a world ready at 0 or 1
    /// gives 2, one ready at 5 gives 5.
    /// </summary>
    [Theory]
    [InlineData(0.0, 2.0)]
    [InlineData(1.0, 2.0)]
    [InlineData(5.0, 5.0)]
    public void The_start_cover_stays_two_seconds_and_until_the_world_is_generated(double worldAt, double uncoverAt)
    {
        var cover = Spawn<StartLoadingScreen>("StartLoadingScreen");
        var coverObject = cover.Transform.Find("Cover")!.SceneObject;
        Step();
        Assert.True(coverObject.ActiveSelf);

        StepSeconds(worldAt);
        Hub.WorldGenerationCompleted.Fire();
        // Stops 0.15 s short of the expected moment: with the world at 1, 1 + 0.85 = 1.85 s, still
        // covered. With the world at 5 the value is -0.15, so the check falls right at the signal.
        StepSeconds(uncoverAt - worldAt - 0.15);
        Assert.True(cover.IsCovering);

        // Crosses the expected moment by about 0.15 s, which pins the uncovering to a window of
        // 0.3 s.
        StepSeconds(0.3);
        Assert.False(cover.IsCovering);
        StepSeconds(1.0);
        Assert.False(coverObject.ActiveSelf);

        // Later loads never bring it back.
        Hub.LevelLoadingStarted.Fire(default);
        Hub.WorldGenerationCompleted.Fire();
        StepSeconds(3.0);
        Assert.False(coverObject.ActiveSelf);
    }

    /// <summary>
    /// A death reloads directly, except on a special level that was not skipped, where the reload
    /// goes through the rate-us request. Each win goes through the rate-us request, special or not.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, "ReloadLevel")]
    [InlineData(true, false, true, "rate-us reload")]
    [InlineData(true, true, true, "ReloadLevel")]
    [InlineData(false, false, false, "rate-us load")]
    [InlineData(true, false, false, "rate-us load")]
    [InlineData(true, true, false, "rate-us load")]
    public void One_screen_of_each_pair_answers_after_its_delay_and_says_what_comes_next(bool special, bool skipped, bool died, string expected)
    {
        var screens = new ResultScreen[]
        {
            Spawn<FailScreen>("FailScreen"), Spawn<SpecialFailScreen>("SpecialFailScreen"),
            Spawn<WinScreen>("WinScreen"), Spawn<SpecialWinScreen>("SpecialWinScreen"),
        };
        // ToArray runs Hold on each screen now, before any event, and keeps stages in the same
        // order as screens; the index lookup further down relies on that.
        var stages = screens.Select(Hold).ToArray();
        if (skipped)
        {
            // Index 4 is the visual index given to Loaded below; the two must match for the level
            // to count as skipped.
            PlayerProfile.SkippedLevelIndices.Add(4);
        }

        Step();
        Loaded(special, visualIndex: 4);
        (died ? Hub.PlayerDied : Hub.LevelComplete).Fire();
        // Brackets the delay of the result screens: none is up at 1.8 s, and exactly one is at 1.8
        // + 0.4 = 2.2 s.
        StepSeconds(1.8);
        Assert.All(screens, s => Assert.False(s.IsShown));

        StepSeconds(0.4);
        var shown = Assert.Single(screens, s => s.IsShown);
        // A special level that has been skipped is answered by the ordinary fail and win screens.
        bool bonus = special && !skipped;
        Assert.IsType(died ? bonus ? typeof(SpecialFailScreen) : typeof(FailScreen) : bonus ? typeof(SpecialWinScreen) : typeof(WinScreen), shown);
        Assert.Empty(_published);

        // Completing the only stage ends the screen, and only then may the next step be announced.
        stages[Array.IndexOf(screens, shown)].Complete();
        Assert.False(shown.IsShown);
        switch (expected)
        {
            case "ReloadLevel":
                Assert.Equal(new[] { "ReloadLevel" }, _published);
                Assert.Empty(_rateUs);
                break;
            case "rate-us reload":
                Assert.Empty(_published);
                // The first flag goes with loading the next level and the second with reloading
                // this one; the third asks for an interstitial and stays false here.
                Assert.Equal(new RateUsRequest(false, true, false), Assert.Single(_rateUs));
                break;
            default:
                Assert.Empty(_published);
                Assert.Equal(new RateUsRequest(true, false, false), Assert.Single(_rateUs));
                break;
        }
    }

    [Fact]
    public void The_end_request_asks_for_an_interstitial_when_the_rate_us_screen_is_due_for_the_first_time()
    {
        var win = Spawn<WinScreen>("WinScreen");
        var stage = Hold(win);
        Step();
        var data = PlayerProfile.RateUsData;
        data.RateUsLevels = 100;
        // Assigned back after the change, so the test does not depend on whether the property
        // hands out the stored object or a copy.
        PlayerProfile.RateUsData = data;
        Loaded();
        // Shows the screen directly, which skips the two-second wait that follows LevelComplete.
        win.Toggle(true);
        stage.Complete();
        Assert.Equal(new RateUsRequest(true, false, true), Assert.Single(_rateUs));
    }

    [Fact]
    public void A_revive_hides_the_fail_screen_and_a_second_death_plays_the_stages_again_from_the_first()
    {
        var hud = Spawn<GameScreen>("GameScreen");
        var fail = Spawn<FailScreen>("FailScreen");
        var stage = Hold(fail);
        Step();
        Loaded();
        Hub.LevelStarted.Fire();
        Hub.PlayerDied.Fire();
        // The in-level screen goes at once on death, while the fail screen waits out its delay.
        Assert.False(hud.IsShown);
        StepSeconds(2.2);
        Assert.True(fail.IsShown);
        Assert.Equal(1, stage.Shows);
        // One showing takes one audio object from the pool.
        Assert.Equal(1, SoundsPlaying);

        Hub.RevivePlayer.Fire();
        Assert.False(fail.IsShown);
        // The stage was never completed, so the revive itself has to put it away; otherwise it
        // would still be active when the screen next opens.
        Assert.False(stage.SceneObject.ActiveSelf);
        Assert.True(hud.IsShown);

        Hub.PlayerDied.Fire();
        // The delay starts afresh at the second death: still hidden after 1.5 s, shown by 1.5 +
        // 0.7 = 2.2 s.
        StepSeconds(1.5);
        Assert.False(fail.IsShown);
        StepSeconds(0.7);
        Assert.True(fail.IsShown);
        Assert.Equal(2, stage.Shows);
        Assert.True(stage.SceneObject.ActiveSelf);
    }

    [Fact]
    public void After_a_hand_try_the_win_screen_loads_at_once_and_asks_for_rate_us_only_when_the_lab_closes()
    {
        var win = Spawn<WinScreen>("WinScreen");
        var stage = Hold(win);
        Step();
        Loaded();
        win.Toggle(true);
        // Fired while the win screen is up, this changes its ending: LoadLevel is fired directly
        // and the rate-us request is held back.
        Hub.TryHand.Fire();
        stage.Complete();
        Assert.Equal(new[] { "LoadLevel" }, _published);
        Assert.Empty(_rateUs);

        Hub.ToggleLab.Fire(true);
        Assert.Empty(_rateUs);
        // Only closing the lab releases the held request. Its flags are all false because the
        // level load has already been asked for, and a second close must not repeat it.
        Hub.ToggleLab.Fire(false);
        Assert.Equal(new RateUsRequest(false, false, false), Assert.Single(_rateUs));
        Hub.ToggleLab.Fire(false);
        Assert.Single(_rateUs);

        // The try is forgotten at the next showing.
        _published.Clear();
        _rateUs.Clear();
        // Without a new TryHand the ending is the usual one again: no direct load, and a request
        // with its first flag set.
        win.Toggle(true);
        stage.Complete();
        Assert.Empty(_published);
        Assert.Equal(new RateUsRequest(true, false, false), Assert.Single(_rateUs));
    }

    [Fact]
    public void The_lobby_shows_the_level_and_its_buttons_work_only_while_it_is_shown()
    {
        var lobby = Spawn<LobbyScreen>("LobbyScreen");
        var play = LobbyButton(lobby, "Play");
        var lab = LobbyButton(lobby, "Nav Bar/Lab");
        Step();
        Assert.False(lobby.IsShown);

        PlayerProfile.VisualLevelIndex = 6;
        // Makes the lobby appear; the caption counts from one, so visual index 6 reads "LEVEL 7".
        Loaded(visualIndex: 6);
        Step();
        Assert.True(lobby.IsShown);
        Assert.Equal("LEVEL 7", lobby.Transform.Find("Root/Safe Area/Level/Caption")!.SceneObject.GetComponent<Label>()!.Text);

        // While the rate-us screen is up the play button is gone.
        Hub.RateUsScreenShown.Fire();
        Assert.False(play.SceneObject.ActiveSelf);
        Hub.RateUsScreenClosed.Fire();
        Assert.True(play.SceneObject.ActiveSelf);

        Tap(lab);
        Assert.Equal(new[] { "ToggleLab True" }, _published);
        Assert.False(lobby.IsShown);
        // Press() calls the button directly although the lobby is hidden, so the lobby itself must
        // ignore it; the record stays as it was.
        play.Press();
        Assert.Equal(new[] { "ToggleLab True" }, _published);

        Hub.ToggleLab.Fire(false);
        Assert.True(lobby.IsShown);
        Tap(play);
        // Contains is used because the record also holds the lab signals from earlier in the test.
        Assert.Contains("RequestLevelStart", _published);
        Assert.False(lobby.IsShown);
    }

    [Fact]
    public void A_hand_try_heard_while_the_lobby_is_hidden_opens_the_lab_once_at_its_next_showing()
    {
        var lobby = Spawn<LobbyScreen>("LobbyScreen");
        Step();
        // Nobody can see the lobby yet, so the try is only remembered and nothing is published.
        Hub.TryHand.Fire();
        Assert.Empty(_published);

        Loaded();
        // The load would show the lobby, but the remembered try opens the lab in the same call,
        // which hides it again.
        Assert.Equal(new[] { "ToggleLab True" }, _published);
        Assert.False(lobby.IsShown);

        Hub.ToggleLab.Fire(false);
        Hub.RequestLevelStart.Fire();
        Loaded();
        Assert.True(lobby.IsShown);
        // The middle and last entries are the test's own signals. A second "ToggleLab True" is
        // missing because the remembered try was used up by the first showing.
        Assert.Equal(new[] { "ToggleLab True", "ToggleLab False", "RequestLevelStart" }, _published);

        // Shown, it opens the lab at once.
        Hub.TryHand.Fire();
        Assert.Equal("ToggleLab True", _published[^1]);
    }

    /// <summary>
    /// One second after the win the ordinary level's root is already off while the special level's
    /// is still on; after two seconds both are off.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_hud_of_a_special_level_stays_its_hide_delay_after_the_win(bool special, bool stillShownAfterOneSecond)
    {
        var hud = Spawn<GameScreen>("GameScreen");
        var root = hud.Transform.Find("Root")!.SceneObject;
        Step();
        Loaded(special);
        Hub.LevelStarted.Fire();
        StepSeconds(0.5);
        Assert.True(root.ActiveSelf);

        Hub.LevelComplete.Fire();
        StepSeconds(1.0);
        Assert.Equal(stillShownAfterOneSecond, root.ActiveSelf);
        StepSeconds(1.0);
        Assert.False(root.ActiveSelf);
    }

    [Fact]
    public void Esc_presses_the_back_button_of_the_top_screen_only()
    {
        // The fixture brings its own ScriptedInput, made after the one in the constructor, so the
        // key presses below go through ui.Input.
        var ui = new UiFixture();
        var under = ui.Button("Close Shop", new Vector2(0f, 300f), active: false);
        under.SceneObject.AddComponent<BackKeyBtn>();
        under.SceneObject.SetActive(true);
        // Comes second both under the canvas and in activation, which makes it the top one. Both
        // buttons are inactive while BackKeyBtn is added.
        var top = ui.Button("Close Popup", new Vector2(0f, -300f), active: false);
        top.SceneObject.AddComponent<BackKeyBtn>();
        top.SceneObject.SetActive(true);
        int underClicks = 0, topClicks = 0;
        under.OnClick.Subscribe(_ => underClicks++);
        top.OnClick.Subscribe(_ => topClicks++);

        // Key down and key up get a frame each, so every call counts as a new press.
        void Esc()
        {
            ui.Input.Key(Key.Escape, true);
            Step();
            ui.Input.Key(Key.Escape, false);
            Step();
        }

        Esc();
        Assert.Equal((0, 1), (underClicks, topClicks));

        // A top button that cannot be pressed still holds the key: the press is lost and does not
        // fall through to the button underneath.
        top.Interactable = false;
        Esc();
        Assert.Equal((0, 1), (underClicks, topClicks));

        // Once the top button is inactive it no longer holds the key, and the one underneath
        // answers.
        top.SceneObject.SetActive(false);
        Esc();
        Assert.Equal((1, 1), (underClicks, topClicks));
    }
}
