/*
 * Tests the settings panel inside the lobby screen's prefab: its folding, its toggles and its
 * state after being hidden. Buttons are pressed directly and time is stepped to let the tweens
 * run. What the player would see is read from the background's height, the scale of the sound
 * toggle and the Off marks. The toggles are also checked against the profile flags, the audio
 * volume and the haptics switch.
 */
using System.Numerics;
using Data;
using Engine;
using Engine.Audio;
using Engine.Data;
using Engine.Platform;
using Engine.Ui;
using Profile;
using R3;
using SignalsFramework;
using UI;

namespace Game.Tests.Ui.RateUs;

/// <summary>The lobby's settings panel, from the lobby screen's prefab.</summary>
public sealed class SettingsPanelTests : GameTest
{
    private readonly SceneObject _lobby;
    private readonly SettingsPanel _panel;

    public SettingsPanelTests()
    {
        var prefab = AssetDatabase.Load<Prefab>("prefabs/ui/screens/LobbyScreen.prefab.json").Root;
        _lobby = SceneObject.Instantiate(prefab);
        // The root is switched on explicitly, so the panel under it is active before the first
        // step.
        _lobby.Transform.Find("Root")!.SceneObject.SetActive(true);
        _panel = _lobby.GetComponentInChildren<SettingsPanel>()!;
        Step();
    }

    private Transform Part(string path) => _panel.Transform.Find(path)!;

    private Button SettingsButton => Part("Button").SceneObject.GetComponent<Button>()!;

    private Button Toggle(string name) => Part("Panel/" + name).SceneObject.GetComponent<Button>()!;

    private bool ShownOff(string name) => Part($"Panel/{name}/Off").SceneObject.ActiveSelf;

    private float Height => ((RectTransform)Part("Panel/Background")).SizeDelta.Y;

    /// <summary>
    /// The sound toggle is the one measured for the folding: scale 0 when folded, 1 when open.
    /// </summary>
    private float ToggleScale => Part("Panel/Sound").LocalScale.X;

    [Fact]
    public void The_panel_unfolds_once_for_a_double_press_and_folds_on_the_next_press()
    {
        float folded = Height;
        Assert.Equal(0f, ToggleScale);
        Assert.False(Part("Panel/Restore").SceneObject.ActiveSelf);

        SettingsButton.Press();
        // A few steps in, the panel must still be moving, so that the second press lands in the
        // middle of the tween.
        Step(6);
        Assert.True(_panel.IsTweening);
        float moving = Height;
        SettingsButton.Press();
        // The second press must not move the panel, and after the wait below it must be open: the
        // press was ignored, not queued as a fold.
        Assert.Equal(moving, Height);
        Assert.NotEqual(folded, moving);
        StepSeconds(0.5, 1f / 60f);
        Assert.True(_panel.IsActive);
        Assert.False(_panel.IsTweening);
        Assert.Equal(1f, ToggleScale, 3);
        Assert.True(Height > folded + 200f);
        Assert.False(Part("Panel/Restore").SceneObject.ActiveSelf);

        SettingsButton.Press();
        StepSeconds(0.5, 1f / 60f);
        Assert.False(_panel.IsActive);
        Assert.Equal(folded, Height, 1);
        Assert.Equal(0f, ToggleScale, 3);
    }

    [Fact]
    public void The_toggles_flip_the_profile_flags_which_silence_the_audio_and_the_haptics_at_once()
    {
        SettingsButton.Press();
        StepSeconds(0.5, 1f / 60f);
        Assert.False(ShownOff("Sound"));

        Toggle("Sound").Press();
        Assert.True(PlayerProfile.SoundDisabled);
        // Read with no step after the press, so the volume has to change within the press itself.
        Assert.Equal(0f, AudioListener.Volume);
        Assert.True(ShownOff("Sound"));

        Toggle("Vibration").Press();
        Assert.True(PlayerProfile.VibroDisabled);
        Assert.True(Haptics.Disabled);
        Assert.True(ShownOff("Vibration"));

        Toggle("Sound").Press();
        Assert.False(PlayerProfile.SoundDisabled);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.False(ShownOff("Sound"));

        // A change made elsewhere shows on the button at once.
        PlayerProfile.VibroDisabled = false;
        Assert.False(ShownOff("Vibration"));
        // Fired on the hub without touching the profile, which shows that the Off mark follows the
        // signal.
        Hub.SoundDisabled.Fire(true);
        Assert.True(ShownOff("Sound"));
    }

    [Fact]
    public void A_panel_deactivated_while_open_is_folded_and_closed_when_shown_again()
    {
        float folded = Height;
        SettingsButton.Press();
        // Five steps leave the panel partly unfolded, since the first test finds it still tweening
        // after six. Hiding it now checks that an interrupted tween is not left half done.
        Step(5);
        _lobby.Transform.Find("Root")!.SceneObject.SetActive(false);
        Step();
        _lobby.Transform.Find("Root")!.SceneObject.SetActive(true);
        Step();

        Assert.False(_panel.IsActive);
        Assert.False(_panel.IsTweening);
        // The height must be back at its folded value after a single step, too soon for a folding
        // tween to have run.
        Assert.Equal(folded, Height, 1);
        Assert.Equal(0f, ToggleScale);

        // And it opens again with one press.
        SettingsButton.Press();
        StepSeconds(0.5, 1f / 60f);
        Assert.True(_panel.IsActive);
    }
}
