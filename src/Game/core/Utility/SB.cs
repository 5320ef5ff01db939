/*
 * Assembles text in one lazily created builder: AppendNew discards what was there and starts over,
 * Append continues, and GetString or ToStringClear reads the result. Every returned builder is
 * that same instance, so finish one text before starting another.
 */
using System.Globalization;
using System.Text;

namespace Utility;

/// <summary>One shared string builder for building label texts.</summary>
public static class SB
{
    private static StringBuilder? s_builder;

    private static StringBuilder Builder => s_builder ??= new StringBuilder(64);

    public static StringBuilder AppendNew(string text) => Builder.Clear().Append(text);

    public static StringBuilder AppendNew(float value) => Builder.Clear().Append(value.ToString(CultureInfo.InvariantCulture));

    public static StringBuilder Append(string text) => Builder.Append(text);

    public static StringBuilder Append(float value) => Builder.Append(value.ToString(CultureInfo.InvariantCulture));

    public static StringBuilder Append(uint value) => Builder.Append(value);

    public static void Clear() => Builder.Clear();

    public static string GetString() => Builder.ToString();

    public static string ToStringClear()
    {
        // Read before clearing, since the clear empties the shared builder.
        var s = Builder.ToString();
        Builder.Clear();
        return s;
    }
}
