using System.Collections;
using Audio;
using Audio.Events;
using Engine;
using Engine.Rendering;
using Pooling;

namespace Envirnoment.Animations;

/// <summary>The end scenes' celebration: after a pause, the sound and every particle system.</summary>
public static class Celebration
{
    public static IEnumerator After(float delay, AudioEvent? sound, IReadOnlyList<ParticleSystem> particles)
    {
        yield return new WaitSeconds(delay);
        // A world without the sound pool (a scene opened on its own) celebrates quietly.
        if (sound is not null && PoolingExt.AutoPooler is { IsDestroyed: false, AudioObjectTemplate: { IsDestroyed: false } })
        {
            sound.PoolPlay();
        }

        foreach (var system in particles)
        {
            system?.Play();
        }
    }
}
