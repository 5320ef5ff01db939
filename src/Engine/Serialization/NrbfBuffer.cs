using System.Buffers.Binary;
using System.Text;

namespace Engine.Serialization;

/// <summary>
/// The growable byte buffer the writer fills, little-endian like the format, with strings as a 7-bit encoded
/// length and strict UTF-8 (a lone surrogate throws <see cref="EncoderFallbackException"/>). Kept and reused.
/// </summary>
internal sealed class NrbfBuffer
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private byte[] _bytes = new byte[4096];
    private int _length;

    public int Length => _length;

    public ReadOnlySpan<byte> Written => _bytes.AsSpan(0, _length);

    /// <summary>The buffer's own storage, for reuse decisions.</summary>
    public int Capacity => _bytes.Length;

    public void Clear() => _length = 0;

    public void Write(byte value) => Reserve(1)[0] = value;

    public void Write(sbyte value) => Reserve(1)[0] = (byte)value;

    public void Write(bool value) => Reserve(1)[0] = value ? (byte)1 : (byte)0;

    public void Write(short value) => BinaryPrimitives.WriteInt16LittleEndian(Reserve(2), value);

    public void Write(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);

    public void Write(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    public void Write(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);

    public void Write(long value) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);

    public void Write(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Reserve(8), value);

    public void Write(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    public void Write(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    public void Write(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    /// <summary>One char as its UTF-8 bytes.</summary>
    public void Write(char value)
    {
        ReadOnlySpan<char> one = [value];
        var span = Reserve(4);
        _length -= 4 - s_utf8.GetBytes(one, span);
    }

    /// <summary>A length-prefixed UTF-8 string, as the format writes every name and string value.</summary>
    public void Write(string value)
    {
        // Up to 42 chars take at most 126 bytes, so the length fits one byte and the text is encoded in one pass.
        if (value.Length <= 42)
        {
            var span = Reserve(1 + (3 * value.Length));
            int written = s_utf8.GetBytes(value, span[1..]);
            span[0] = (byte)written;
            _length -= (3 * value.Length) - written;
            return;
        }

        int count = s_utf8.GetByteCount(value);
        uint n = (uint)count;
        while (n >= 0x80)
        {
            Write((byte)(n | 0x80));
            n >>= 7;
        }

        Write((byte)n);
        s_utf8.GetBytes(value, Reserve(count));
    }

    /// <summary>Overwrites four bytes written earlier (a placeholder) with <paramref name="value"/>.</summary>
    public void PatchInt32(int at, int value) => BinaryPrimitives.WriteInt32LittleEndian(_bytes.AsSpan(at, 4), value);

    private Span<byte> Reserve(int count)
    {
        if (_length + count > _bytes.Length)
        {
            Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _length + count));
        }

        var span = _bytes.AsSpan(_length, count);
        _length += count;
        return span;
    }
}
