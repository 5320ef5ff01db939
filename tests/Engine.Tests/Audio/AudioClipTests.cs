/*
 * Checks the sound files that ship as assets and the reader of WAV headers. The first test loads
 * each file under sounds/ and holds it to one format, to length limits and to a shared size
 * budget. The others feed WavHeader.Read with streams built in memory by the Wav helper, whose
 * arguments can produce a valid file, an unsupported encoding or one with no data chunk.
 */
using System.Text;
using Engine.Audio;
using Engine.Data;

namespace Engine.Tests.Audio;

public class AudioClipTests : EngineTest
{
    [Fact]
    public void Every_sound_loads_as_a_mono_clip_of_a_fitting_length()
    {
        var files = AssetDatabase.AllFiles().Where(f => f.StartsWith("sounds/", StringComparison.Ordinal) && f.EndsWith(".wav", StringComparison.Ordinal)).ToList();
        // Without this, an empty list would skip the loop and let the format checks pass unseen.
        Assert.NotEmpty(files);
        long bytes = 0;
        foreach (var f in files)
        {
            var clip = AssetDatabase.Load<AudioClip>(f);
            Assert.Equal((1, 22050, 16), (clip.Channels, clip.Frequency, clip.BitsPerSample));
            // Effects are short and small together; a music loop runs for some bars.
            bool music = f.StartsWith("sounds/music_", StringComparison.Ordinal);
            Assert.InRange(clip.Length, 0.02f, music ? 30f : 10f);
            // Music is left out of the sum, so the budget below binds the effects alone.
            bytes += music ? 0 : new FileInfo(AssetDatabase.FullPath(f)).Length;
        }

        // At 22050 frames of two bytes per second, the budget allows about 45 s of effects in
        // total.
        Assert.True(bytes < 2_000_000, $"the effects take {bytes} bytes");
        Assert.Equal(1f, AssetDatabase.Load<AudioClip>("sounds/beam_loop.wav").Length, 4);
    }

    [Fact]
    public void The_header_reader_skips_other_chunks_and_reads_float_stereo()
    {
        // Format 3 is IEEE float. A frame takes 8 bytes here, so the reader must divide the data
        // size by channels and sample width to get 480.
        using var wav = Wav(format: 3, channels: 2, rate: 48000, bits: 32, frames: 480, extraChunk: true);
        var header = WavHeader.Read(wav, "test.wav");
        Assert.Equal((2, 48000, 32, 480), (header.Channels, header.Frequency, header.BitsPerSample, header.Frames));
    }

    [Theory]
    [InlineData("not a wav", "no RIFF/WAVE header")]
    [InlineData("adpcm", "encoding 2")]
    [InlineData("no data", "has no sample data")]
    public void A_file_that_is_not_a_readable_wav_is_refused_with_the_reason(string kind, string reason)
    {
        // Each kind fails at a different stage: no RIFF header, a format chunk with encoding 2,
        // and, through frames -1, a file that ends before any data chunk.
        using var stream = kind switch
        {
            "not a wav" => new MemoryStream(Encoding.ASCII.GetBytes("OggS and then some bytes")),
            "adpcm" => Wav(format: 2, channels: 1, rate: 22050, bits: 4, frames: 10, extraChunk: false),
            _ => Wav(format: 1, channels: 1, rate: 22050, bits: 16, frames: -1, extraChunk: false),
        };

        var ex = Assert.Throws<DataException>(() => WavHeader.Read(stream, "bad.wav"));
        Assert.Contains(reason, ex.Message, StringComparison.Ordinal);
        // The name given to Read must appear in the message, so that a bad asset can be found.
        Assert.Contains("bad.wav", ex.Message, StringComparison.Ordinal);
    }

    private static MemoryStream Wav(int format, int channels, int rate, int bits, int frames, bool extraChunk)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // Integer division gives 0 for one 4-bit channel, so the block size is raised to 1.
        int block = Math.Max(1, channels * bits / 8);
        w.Write("RIFF"u8);
        // The RIFF size stays 0, so these tests also require the reader not to depend on it.
        w.Write(0);
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            w.Write("LIST"u8);
            // The chunk declares 3 bytes but 4 follow, as RIFF pads odd chunks to an even length.
            // A reader that forgets the pad byte would look for the next chunk one byte too early.
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }

        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * block);
        w.Write((short)block);
        w.Write((short)bits);
        if (frames >= 0)
        {
            w.Write("data"u8);
            w.Write(frames * block);
            w.Write(new byte[frames * block]);
        }

        w.Flush();
        // Rewound so that the reader starts at the header; the caller disposes of the stream.
        ms.Position = 0;
        return ms;
    }
}
