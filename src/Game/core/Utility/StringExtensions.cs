using Engine;

namespace Utility;

/// <summary>Splitting text into a reused buffer.</summary>
public static class StringExtensions
{
    /// <summary>
    /// Clears <paramref name="buffer"/> and fills it with the parts of <paramref name="value"/> between separators
    /// (empty parts included). A null value leaves the buffer as it is; a null buffer throws.
    /// </summary>
    public static void BufferSplit(this string? value, char separator, List<string> buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (value is null)
        {
            return;
        }

        buffer.Clear();
        int start = 0;
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] == separator)
            {
                buffer.Add(value[start..i]);
                start = i + 1;
            }
        }

        buffer.Add(value[start..]);
    }
}
