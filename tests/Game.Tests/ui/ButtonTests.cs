/*
 * Checks what a click on two button components sets off: haptic taps and pooled sounds for one, an
 * overlay and a passed-on click for the other. The constructor sets up the generic pooler and the
 * audio pooler, through which a played sound becomes an element in use. The tests wire a button
 * while it is inactive, activate it, tap at canvas positions and read the haptics counter, the
 * pool or the overlay.
 */
using System.Numerics;
using Audio.Events;
using Engine;
using Engine.Audio;
using Engine.Data;
using Engine.Platform;
using Pooling;
using R3;
using UI.Buttons;

namespace Game.Tests.Ui;

public sealed class ButtonTests : GameTest
{
    private readonly UiFixture _ui;
    private readonly AutoPooler _auto;

    public ButtonTests()
    {
        _ui = new UiFixture();
        new SceneObject("pooler").AddComponent<GenericPooler>();
        var auto = new SceneObject("auto");
        // Kept inactive until the template is assigned, so that the pooler does not wake up
        // without it.
        auto.SetActive(false);
        _auto = auto.AddComponent<AutoPooler>();
        _auto.AudioObjectTemplate = AssetDatabase.Load<Prefab>("prefabs/core/AudioObject.prefab.json").Root;
        auto.SetActive(true);
    }

    /// <summary>
    /// A template that has no pool yet counts as no sound, which is the expected result when sound
    /// is off.
    /// </summary>
    private int SoundsPlaying => _auto.PoolerLibrary.TryGetValue(_auto.AudioObjectTemplate!, out var pool) ? pool.InUseElements.Count : 0;

    /// <summary>
    /// The last row asks for vibration while haptics are disabled globally: the tap count stays 0,
    /// yet the sound still plays.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, 1, 0)]
    [InlineData(false, false, false, 0, 0)]
    [InlineData(true, true, false, 1, 1)]
    [InlineData(false, true, false, 0, 1)]
    [InlineData(true, true, true, 0, 1)]
    public void A_click_gives_the_tap_and_the_sound_that_are_switched_on(bool vibro, bool sound, bool vibrationOff, int taps, int sounds)
    {
        // Haptics are static, so each row sets the switch explicitly and does not depend on the
        // case that ran before it.
        Haptics.Disabled = vibrationOff;
        var button = _ui.Button("Settings", new Vector2(0f, 300f), active: false);
        var clip = new SimpleAudioEvent();
        clip.Clips.Add(AudioClip.Create("click", 200, 1, 1000));
        button.SceneObject.AddComponent<ResponseBtn>()
            .Set("_button", button)
            .Set("_enableVibro", vibro)
            .Set("_enableSound", sound)
            .Set("_sound", clip);
        button.SceneObject.SetActive(true);

        _ui.Tap(new Vector2(0f, 300f));

        Assert.Equal(taps, Haptics.PlayedCount);
        // Read straight after the tap, because only audio objects still in use are counted.
        Assert.Equal(sounds, SoundsPlaying);

        // A press beside the button does nothing.
        _ui.Tap(new Vector2(0f, -300f));
        Assert.Equal(taps, Haptics.PlayedCount);
    }

    [Fact]
    public void The_off_overlay_shows_exactly_while_the_state_is_off_and_clicks_are_passed_on()
    {
        var button = _ui.Button("Sound", Vector2.Zero, active: false);
        var overlay = _ui.Rect("Off", Vector2.Zero, new Vector2(280f, 120f), button.SceneObject);
        var toggle = button.SceneObject.AddComponent<DisabledStateBtn>().Set("_offState", overlay).Set("_button", button);
        button.SceneObject.SetActive(true);
        int clicks = 0;
        // The first click makes the counter 1, which is odd, so the state turns off and the
        // overlay appears; the second makes it 2 and turns the state on again.
        toggle.OnClick.Subscribe(_ => toggle.SetState(++clicks % 2 == 0));

        _ui.Tap(Vector2.Zero);
        Assert.Equal(1, clicks);
        Assert.True(overlay.ActiveSelf);
        _ui.Tap(Vector2.Zero);
        Assert.False(overlay.ActiveSelf);
        // The overlay must also follow a state set from code, with no click involved.
        toggle.SetState(false);
        Assert.True(overlay.ActiveSelf);
    }
}
