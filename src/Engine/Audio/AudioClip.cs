using System.Buffers.Binary;
using Engine.Data;

namespace Engine.Audio;

/// <summary>
/// A sound read from a .wav file under assets/ (PCM or float samples): its length, sample frames, channels and
/// rate come from the file's header, so clips load headless; the window backend reads the samples to play them.
/// </summary>
public sealed class AudioClip : IAsset
{
    private AudioClip(string assetPath, string name, int samples, int channels, int frequency, int bitsPerSample)
    {
        AssetPath = assetPath;
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        BitsPerSample = bitsPerSample;
    }

    /// <summary>The file's path under assets/; empty for a clip made in code.</summary>
    public string AssetPath { get; }

    public string Name { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Samples { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    public int BitsPerSample { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => Frequency > 0 ? Samples / (float)Frequency : 0f;

    /// <summary>A clip with no file behind it (silent everywhere; it still times like a real one).</summary>
    public static AudioClip Create(string name, int samples, int channels, int frequency)
    {
        if (samples < 0 || channels <= 0 || frequency <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(samples), "a clip needs a non-negative length, channels and a positive rate");
        }

        return new AudioClip(string.Empty, name, samples, channels, frequency, 16);
    }

    /// <summary>Reads a clip's format from a WAV file's header.</summary>
    public static AudioClip ReadWav(string fullPath, string assetPath)
    {
        var info = WavHeader.Read(fullPath);
        return new AudioClip(assetPath, Path.GetFileNameWithoutExtension(fullPath), info.Frames, info.Channels, info.Frequency, info.BitsPerSample);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";

    /// <summary>Registers the loader for .wav files (the asset database does it when it starts).</summary>
    internal static void RegisterLoader() => AssetDatabase.RegisterLoader(".wav", r => ReadWav(r.FullPath, r.AssetPath));
}

/// <summary>The format of a RIFF/WAVE file, read from its chunks.</summary>
internal readonly record struct WavHeader(int Channels, int Frequency, int BitsPerSample, int Frames, long DataOffset)
{
    public static WavHeader Read(string path)
    {
        using var f = File.OpenRead(path);
        return Read(f, path);
    }

    public static WavHeader Read(Stream f, string name)
    {
        Span<byte> head = stackalloc byte[12];
        if (f.ReadAtLeast(head, 12, throwOnEndOfStream: false) != 12
            || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
        {
            throw new DataException(name, null, null, "is not a WAV file (no RIFF/WAVE header)");
        }

        int channels = 0;
        int frequency = 0;
        int bits = 0;
        int blockAlign = 0;
        bool haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (f.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || f.ReadAtLeast(fmt, 16, throwOnEndOfStream: false) != 16)
                {
                    throw new DataException(name, null, null, "has a broken format chunk");
                }

                int format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                frequency = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format is not (1 or 3 or 0xFFFE))
                {
                    throw new DataException(name, null, null, $"uses WAV encoding {format}; only PCM and float samples are read");
                }

                if (channels <= 0 || frequency <= 0 || blockAlign <= 0)
                {
                    throw new DataException(name, null, null, "has a format chunk with no channels, rate or frame size");
                }

                haveFormat = true;
                Skip(f, size - 16 + (size & 1));
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw new DataException(name, null, null, "has sample data before its format chunk");
                }

                long available = f.CanSeek ? f.Length - f.Position : size;
                long bytes = Math.Min(size, available);
                return new WavHeader(channels, frequency, bits, (int)(bytes / blockAlign), f.CanSeek ? f.Position : 0);
            }
            else
            {
                Skip(f, size + (size & 1));
            }
        }

        throw new DataException(name, null, null, haveFormat ? "has no sample data" : "has no format chunk");
    }

    private static void Skip(Stream f, long bytes)
    {
        if (f.CanSeek)
        {
            f.Seek(bytes, SeekOrigin.Current);
            return;
        }

        Span<byte> sink = stackalloc byte[256];
        while (bytes > 0)
        {
            int n = f.Read(sink[..(int)Math.Min(bytes, sink.Length)]);
            if (n <= 0)
            {
                return;
            }

            bytes -= n;
        }
    }
}

/// <summary>A volume group sources play through ("$type": "AudioMixerGroup"); groups nest, and their volumes multiply.</summary>
public sealed class AudioMixerGroup : DataAsset
{
    [Serialized] private float _volume = 1f;
    [Serialized] private bool _mute;
    [Serialized] private AudioMixerGroup? _parent;

    public float Volume
    {
        get => _volume;
        set => _volume = GameMath.Clamp(value, 0f, 1f);
    }

    public bool Mute
    {
        get => _mute;
        set => _mute = value;
    }

    public AudioMixerGroup? Parent
    {
        get => _parent;
        set => _parent = ReferenceEquals(value, this) ? null : value;
    }

    /// <summary>This group's volume times every enclosing group's; 0 when any of them is muted.</summary>
    public float EffectiveVolume
    {
        get
        {
            float v = 1f;
            int depth = 0;
            for (var g = this; g is not null && depth < 16; g = g._parent, depth++)
            {
                if (g._mute)
                {
                    return 0f;
                }

                v *= g._volume;
            }

            return v;
        }
    }

    protected internal override void Validate(List<string> errors)
    {
        if (_volume is < 0f or > 1f)
        {
            errors.Add($"_volume {_volume} is outside 0..1");
        }

        for (var g = _parent; g is not null; g = g._parent)
        {
            if (ReferenceEquals(g, this))
            {
                errors.Add("_parent leads back to this group");
                break;
            }
        }
    }
}
