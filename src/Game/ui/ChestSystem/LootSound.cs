using Audio;
using Audio.Events;
using Engine;

namespace UI.ChestSystem;

/// <summary>Plays the chest screens' sounds; a scene without a sound pool stays silent (logged) and the screens go on.</summary>
internal static class LootSound
{
    public static void Play(AudioEvent? sound, Behaviour owner)
    {
        if (sound is null)
        {
            return;
        }

        try
        {
            sound.PoolPlay();
        }
        catch (InvalidOperationException ex)
        {
            Log.Exception($"[{owner.GetType().Name}] sound", ex, owner);
        }
    }
}
