using System.Buffers;
using System.Collections.Concurrent;
using System.Text.Unicode;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Engine.Data;

/// <summary>
/// The names of JSON properties as strings made once: a file names the same few fields thousands of times, and
/// <see cref="JsonProperty.Name"/> makes a new string at every call.
/// </summary>
internal static class JsonNames
{
    private const int LongestKept = 128;

    private static readonly ConcurrentDictionary<string, string> s_names = new(StringComparer.Ordinal);

    public static string Of(JsonProperty property)
        => Kept(JsonMarshal.GetRawUtf8PropertyName(property)) ?? property.Name;

    /// <summary>A string value that data repeats (a type's name), kept like the names of properties.</summary>
    public static string KeptString(JsonElement text)
    {
        // The raw value of a string has its quotes.
        var raw = JsonMarshal.GetRawUtf8Value(text);
        return Kept(raw[1..^1]) ?? text.GetString()!;
    }

    /// <summary>The kept string of these bytes; null when they are escaped or long (the reader decodes those).</summary>
    private static string? Kept(ReadOnlySpan<byte> raw)
    {
        if (raw.Length > LongestKept || raw.IndexOf((byte)'\\') >= 0)
        {
            return null;
        }

        Span<char> chars = stackalloc char[LongestKept];
        if (Utf8.ToUtf16(raw, chars, out _, out int written, replaceInvalidSequences: false) != OperationStatus.Done)
        {
            return null;
        }

        var name = chars[..written];
        var lookup = s_names.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(name, out var kept))
        {
            return kept;
        }

        kept = name.ToString();
        return s_names.GetOrAdd(kept, kept);
    }
}
