/*
 * Plays one clip out of a list with rolled volume and pitch. Setup prepares a source with a random
 * clip and returns the index drawn, which the caller can pass back as nonRepeatIndex to avoid an
 * immediate repeat; PlayExact takes a given index and starts playback itself. Both go through
 * SetupSource, so pitch is rolled anew on each call.
 */
using EditorExtensions.Data;
using Engine;
using Engine.Audio;

namespace Audio.Events;

/// <summary>A list of clips, one drawn at random (never the one to avoid), with a random volume and pitch.</summary>
public sealed class SimpleAudioEvent : AudioEvent
{
    [Serialized] public List<AudioClip?> Clips = new();
    [Serialized] public RangedFloat Volume = new(0.95f, 1f);
    [Serialized] public RangedFloat Pitch = new(1f, 1f);
    /// <summary>
    /// Scratch list of candidate indices, refilled by each draw so that no new list is needed.
    /// </summary>
    private readonly List<int> _nonRepeatingBuffer = new();

    /// <summary>The sum of the lengths of the clips that are set.</summary>
    public override float TotalLength
    {
        get
        {
            float total = 0f;
            foreach (var clip in Clips)
            {
                // An unset slot counts as 0 seconds.
                total += clip?.Length ?? 0f;
            }

            return total;
        }
    }

    public override int Setup(AudioSource source, int nonRepeatIndex)
    {
        // With no clips the source is cleared and left otherwise unconfigured; -1 reports that
        // nothing was drawn.
        if (Clips.Count == 0)
        {
            source.Clip = null;
            return -1;
        }

        SetupSource(source);
        int index;
        int chosen;
        if (Clips.Count == 1)
        {
            index = 0;
            // A lone clip must be allowed to repeat, so -1 is returned and excludes nothing next
            // time.
            chosen = -1;
        }
        else
        {
            _nonRepeatingBuffer.Clear();
            for (int i = 0; i < Clips.Count; i++)
            {
                if (i != nonRepeatIndex)
                {
                    _nonRepeatingBuffer.Add(i);
                }
            }

            // With two or more clips at least one candidate remains: for 3 clips and
            // nonRepeatIndex 1 the buffer holds 0 and 2. An index of -1 leaves all in.
            index = _nonRepeatingBuffer[Rand.Range(0, _nonRepeatingBuffer.Count)];
            chosen = index;
        }

        var clip = Clips[index];
        source.Clip = clip;
        source.TimeSamples = RandomSampleTime && clip is not null ? Rand.Range(0, clip.Samples) : 0;
        return chosen;
    }

    public override void PlayExact(AudioSource source, int index)
    {
        SetupSource(source);
        if (Clips.Count == 0)
        {
            source.Clip = null;
            return;
        }

        // An index outside the list falls back to the first clip.
        source.Clip = Clips[index < 0 || index >= Clips.Count ? 0 : index];
        source.TimeSamples = 0;
        source.Play();
    }

    public override float SampleVolume() => Volume.Roll;

    protected override void SetupSource(AudioSource source)
    {
        base.SetupSource(source);
        source.Pitch = Pitch.Roll;
    }
}
