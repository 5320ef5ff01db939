using System.Numerics;
using Autoplay;
using Data;
using Data.Debugging;
using Data.Levels;
using Data.RateUs;
using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.Platform;
using Engine.Ui;
using Game.Tests.player;
using Profile;
using R3;
using UI;
using UI.RateUs;
using UI.Screens;

namespace Game.Tests.e2e;

/// <summary>
/// The rate-us screen and the settings panel reached from the first scene as a player does, pressed through the
/// pointer, and the answers found again after a restart.
/// </summary>
public sealed class RateUsAndSettingsTests : MainSceneTest
{
    private readonly List<LevelMetaData> _ready = new();
    private readonly List<IDisposable> _subscriptions = new();

    public RateUsAndSettingsTests()
    {
        _subscriptions.Add(Hub.LevelLoadingCompleted.Subscribe(_ready.Add));
    }

    protected override void Dispose(bool disposing)
    {
        _subscriptions.ForEach(s => s.Dispose());
        base.Dispose(disposing);
    }

    [Fact]
    public void A_win_that_makes_the_prompt_due_shows_it_four_stars_open_the_store_the_next_level_loads_and_it_is_never_asked_again()
    {
        // A player who said "not now" once and has played nine levels since: the next win makes the prompt due.
        PlayerProfile.RateUsData = new RateUsData { RateUsFirstCancel = true, RateUsLevels = 9 };
        PlayerProfile.SaveData();
        PlayerProfile.FlushSaves();
        Reboot();
        _ready.Clear();

        // The driver wins the level and hands over as soon as the rate-us screen shows.
        var driver = AutoplayDriver.Start();
        _subscriptions.Add(Hub.RateUsScreenShown.Subscribe(_ => driver.Enabled = false));
        var rateUs = SceneObject.FindFirst<RateUsScreen>()!;
        StepUntil(() => rateUs.IsShown, TimeSpan.FromSeconds(90));
        Assert.Equal((1, 10), (PlayerProfile.VisualLevelIndex, PlayerProfile.RateUsData.RateUsLevels));
        Assert.Single(_ready);

        var input = new ScriptedInput();
        StepSeconds(1.2);
        var stars = rateUs.Transform.Find("Root/Window/Panel/Normal View")!;
        Tap(input, stars.Find("Star 4")!);
        StepSeconds(0.7);
        Assert.Equal([true, true, true, true, false], Enumerable.Range(1, 5).Select(n => stars.Find($"Star {n}/Filled")!.SceneObject.ActiveSelf));
        Assert.Single(Application.OpenedUrls, u => u.StartsWith("market://details", StringComparison.Ordinal)
            && u.EndsWith("?id=" + Application.Identifier, StringComparison.Ordinal));
        StepUntil(() => _ready.Count == 2, TimeSpan.FromSeconds(30));
        Assert.False(rateUs.IsShown);
        Assert.Equal(1, _ready[1].VisualLevelIndex);

        PlayerProfile.FlushSaves();
        Reboot();
        Assert.Equal(new RateUsData { RateUsFirstCancel = true, RateUsDeniedCompletely = true, RateUsLevels = 10 }, PlayerProfile.RateUsData with { RateUsSessionsPlayed = 0 });
    }

    [Fact]
    public void The_sound_turned_off_in_the_settings_panel_stays_off_and_silent_after_a_restart()
    {
        var lobby = SceneObject.FindFirst<LobbyScreen>()!;
        var cover = SceneObject.FindFirst<StartLoadingScreen>()!;
        StepUntil(() => lobby.IsShown && !cover.IsCovering, TimeSpan.FromSeconds(10));
        var panel = lobby.SceneObject.GetComponentInChildren<SettingsPanel>()!;
        var input = new ScriptedInput();
        Assert.Equal(1f, AudioListener.Volume);

        Tap(input, panel.Transform.Find("Button")!);
        StepSeconds(0.6);
        Assert.True(panel.IsActive);
        Tap(input, panel.Transform.Find("Panel/Sound")!);
        Assert.True(PlayerProfile.SoundDisabled);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.False(PlayerProfile.VibroDisabled);

        PlayerProfile.FlushSaves();
        Reboot();
        Assert.True(PlayerProfile.SoundDisabled);
        Assert.Equal(0f, AudioListener.Volume);
        lobby = SceneObject.FindFirst<LobbyScreen>()!;
        StepUntil(() => lobby.IsShown, TimeSpan.FromSeconds(10));
        panel = lobby.SceneObject.GetComponentInChildren<SettingsPanel>()!;
        Assert.True(panel.Transform.Find("Panel/Sound/Off")!.SceneObject.ActiveSelf);
        Assert.False(panel.Transform.Find("Panel/Vibration/Off")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_jump_from_the_debug_options_counts_the_skipped_levels_towards_the_prompt()
    {
        var lobby = SceneObject.FindFirst<LobbyScreen>()!;
        StepUntil(() => lobby.IsShown, TimeSpan.FromSeconds(10));

        new DebugOptions { LevelToGo = 5 }.GoToLevel();
        StepUntil(() => _ready.Count == 2, TimeSpan.FromSeconds(30));

        // Four levels skipped while the prompt was not due: counted, no cancel.
        Assert.Equal((4, new RateUsData { RateUsLevels = 4 }), (PlayerProfile.VisualLevelIndex, PlayerProfile.RateUsData with { RateUsSessionsPlayed = 0 }));

        // From here the prompt is due: the next jump also steps the cancels for each skipped level.
        new DebugOptions { LevelToGo = 7 }.GoToLevel();
        Assert.Equal(new RateUsData { RateUsFirstCancel = true, RateUsSecondCancel = true, RateUsLevels = 6 },
            PlayerProfile.RateUsData with { RateUsSessionsPlayed = 0 });
    }
}
