using System.Numerics;
using Audio.Events;
using Engine;
using Engine.Audio;
using Pooling;

namespace Audio;

/// <summary>Plays sound definitions on sound objects of the auto pooler's <see cref="AutoPooler.AudioObjectTemplate"/>.</summary>
public static class AudioEventExt
{
    /// <summary>Plays <paramref name="ae"/> where the pooled object happens to be; the result is the handle of a looping sound.</summary>
    public static AudioObject PoolPlay(this AudioEvent ae) => Play(AutoPoolAS(ae), ae, 0f, false, 0f, -1, out _);

    public static AudioObject PoolPlay(this AudioEvent ae, Vector3 position)
    {
        var ao = AutoPoolAS(ae);
        ao.SetPosition(position);
        return Play(ao, ae, 0f, false, 0f, -1, out _);
    }

    public static AudioObject PoolPlay(this AudioEvent ae, Vector3 position, Quaternion rotation)
    {
        var ao = AutoPoolAS(ae);
        ao.SetPositionRotation(position, rotation);
        return Play(ao, ae, 0f, false, 0f, -1, out _);
    }

    /// <summary>Plays <paramref name="ae"/> at <paramref name="parent"/>, attached to it while the sound object is out of its pool.</summary>
    public static AudioObject PoolPlay(this AudioEvent ae, Transform parent) => PoolPlay(ae, parent, parent.Position);

    public static AudioObject PoolPlay(this AudioEvent ae, Transform parent, Vector3 position)
    {
        var ao = AutoPoolAS(ae);
        ao.AttachTo(parent, position);
        return Play(ao, ae, 0f, false, 0f, -1, out _);
    }

    /// <summary>Plays <paramref name="ae"/> at the position and rotation of <paramref name="source"/>'s object.</summary>
    public static AudioObject PoolPlay(this AudioEvent ae, AudioSource source)
        => PoolPlay(ae, source.Transform.Position, source.Transform.Rotation);

    /// <summary>
    /// The full form: attached to <paramref name="parent"/> when given, with a looping time-out, optionally pitched to
    /// fit <paramref name="fitDuration"/> seconds, avoiding clip <paramref name="nonRepeatIndex"/>; tells the clip index chosen.
    /// </summary>
    public static AudioObject PoolPlay(this AudioEvent ae, Transform? parent, out int clipIndex, float loopingTimeout = 0f, bool fit = false, float fitDuration = 0f, int nonRepeatIndex = -1)
    {
        var ao = AutoPoolAS(ae);
        if (parent is not null)
        {
            ao.AttachTo(parent, parent.Position);
        }

        return Play(ao, ae, loopingTimeout, fit, fitDuration, nonRepeatIndex, out clipIndex);
    }

    /// <summary>Plays <paramref name="ae"/> on an object already at hand.</summary>
    public static void SetupAndPlay(this AudioObject ao, AudioEvent ae)
    {
        ae.Setup(ao, -1);
        ao.Initialize(ae, false, 0f);
    }

    /// <summary>A commissioned sound object from the auto pooler, left where the pool keeps it.</summary>
    public static AudioObject AutoPoolAS(AudioEvent ae)
    {
        _ = ae;
        var template = PoolingExt.AutoPooler?.AudioObjectTemplate
            ?? throw new InvalidOperationException("The auto pooler has no sound-object template (AudioObjectTemplate).");
        return PoolingExt.AutoPool<AudioObject>(template);
    }

    private static AudioObject Play(AudioObject ao, AudioEvent ae, float loopingTimeout, bool fit, float fitDuration, int nonRepeatIndex, out int clipIndex)
    {
        ao.LoopingDurationTimeLimit = loopingTimeout;
        clipIndex = ae.Setup(ao, nonRepeatIndex);
        ao.Initialize(ae, fit, fitDuration);
        return ao;
    }
}
