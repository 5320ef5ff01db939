/*
 * On creation this finds its button and routes each click to PlayResponse, where the two
 * serialized switches decide between haptics and sound. PlayVibro and PlaySound do not look at
 * those switches, so a direct call bypasses them.
 */
using Audio;
using Audio.Events;
using Engine;
using Engine.Platform;
using Engine.Ui;
using R3;

namespace UI.Buttons;

/// <summary>Gives every click of its button a medium haptic tap and, when switched on, a click sound.</summary>
public sealed class ResponseBtn : Behaviour
{
    [Serialized] private Button? _button;
    [Serialized] private bool _enableVibro = true;
    [Serialized] private bool _enableSound;
    [Serialized] private AudioEvent? _sound;

    public void PlayResponse()
    {
        if (_enableVibro)
        {
            PlayVibro();
        }

        if (_enableSound)
        {
            PlaySound();
        }
    }

    public void PlayVibro() => Haptics.MediumTap();

    public void PlaySound() => _sound?.PoolPlay();

    protected override void OnCreated()
    {
        _button ??= SceneObject.GetComponent<Button>();
        if (_button is null)
        {
            // Without a button only the click link is missing; the public Play methods still work
            // when called.
            Log.Error($"The response button '{Name}' has no button on its object.", this);
            return;
        }

        _button.OnClick.Subscribe(_ => PlayResponse()).AddTo(this);
    }
}
