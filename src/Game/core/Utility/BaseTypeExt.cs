using System.Text.RegularExpressions;
using Engine;

namespace Utility;

/// <summary>Small text, number and list helpers.</summary>
public static class BaseTypeExt
{
    public const int s_UIntSize = 4;
    public const int s_ULongSize = 8;
    public const int s_ByteSize = 1;

    private static readonly TimeSpan s_regexTimeout = TimeSpan.FromMilliseconds(200);

    public static string? ToLowerFirstChar(this string? s)
        => string.IsNullOrEmpty(s) || !char.IsUpper(s[0]) ? s : char.ToLowerInvariant(s[0]) + s[1..];

    public static string? ToUpperFirstChar(this string? s)
        => string.IsNullOrEmpty(s) || !char.IsLower(s[0]) ? s : char.ToUpperInvariant(s[0]) + s[1..];

    public static string? Truncate(this string? s, int maxLength)
        => string.IsNullOrEmpty(s) || s.Length <= maxLength ? s : s[..Math.Max(0, maxLength)];

    /// <summary>Cuts (toward zero) to <paramref name="digits"/> decimals.</summary>
    public static float Truncate(this float value, int digits)
    {
        double p = Math.Pow(10, digits);
        return (float)(Math.Truncate(value * p) / p);
    }

    public static bool IsAllLetters(this string s)
    {
        foreach (char c in s)
        {
            if (!char.IsLetter(c))
            {
                return false;
            }
        }

        return true;
    }

    public static bool NullEmpty(this string? s) => string.IsNullOrEmpty(s);

    /// <summary>
    /// Replaces <paramref name="word"/> as a whole word, except inside sprite tags. The word is escaped, so it is
    /// matched literally; a match that runs too long gives the text back unchanged (with a warning).
    /// </summary>
    public static string ReplaceWholeWord(this string text, string word, string replacement, RegexOptions options = RegexOptions.None)
    {
        string pattern = string.Format(System.Globalization.CultureInfo.InvariantCulture, "(?<!<sprite>[^<]*)\\b{0}\\b(?![^<]*</sprite>)", Regex.Escape(word));
        try
        {
            return Regex.Replace(text, pattern, replacement.Replace("$", "$$", StringComparison.Ordinal), options, s_regexTimeout);
        }
        catch (RegexMatchTimeoutException)
        {
            Log.Warning($"ReplaceWholeWord gave up on '{word}': the match took too long.");
            return text;
        }
    }

    /// <summary>
    /// The part of a "/" path after the element <paramref name="startAfterPart"/> (skipping <paramref name="exclude"/>
    /// elements from it on), joined with the platform's separator; the last element (a file name) is left out unless
    /// the path ends with "/". Null when the element is not in the path.
    /// </summary>
    public static string? GetRightPartOfPath(this string path, string startAfterPart, int exclude)
    {
        var parts = path.Split('/');
        int a = Array.IndexOf(parts, startAfterPart);
        if (a < 0)
        {
            return null;
        }

        int end = path.EndsWith('/') ? parts.Length : parts.Length - 1;
        int start = a + exclude;
        if (start >= end)
        {
            return string.Empty;
        }

        return string.Join(Path.DirectorySeparatorChar, parts, start, end - start);
    }

    public static int FloorToTen(this int i) => (int)Math.Floor(i / 10.0) * 10;

    /// <summary>Two 32-bit values in one 64-bit word: <paramref name="b"/> high, <paramref name="a"/> low.</summary>
    public static long PackWith(this int a, int b) => ((long)b << 32) | (uint)a;

    public static void Unpack(this long value, out int a, out int b)
    {
        a = (int)(value & 0xFFFFFFFF);
        b = (int)(value >> 32);
    }

    public static double NextDouble(this System.Random random, double min, double max) => min + (max - min) * random.NextDouble();

    public static double NextDouble(this CRandom random, double min, double max) => min + (max - min) * random.NextDouble();

    /// <summary>Removes every null entry; true when any was removed.</summary>
    public static bool RemoveNullEntries<T>(this List<T?> list) where T : class => list.RemoveAll(x => x is null) > 0;

    /// <summary>
    /// Rebuilds the list from its distinct entries in first-seen order. With <paramref name="removeNullRefs"/>, entries
    /// that are not live engine objects are dropped; otherwise, while <paramref name="editorEditing"/>, a list that
    /// shrank and holds no null gets one empty entry at the end (a free slot for the designer).
    /// </summary>
    public static void RemoveDuplicates<T>(this List<T?> list, bool removeNullRefs, bool editorEditing) where T : class
    {
        int before = list.Count;
        var seen = new HashSet<T>(ReferenceEqualityComparer.Instance);
        var result = new List<T?>(list.Count);
        bool hasNull = false;
        foreach (var item in list)
        {
            if (removeNullRefs && (item is null || item is EngineObject { IsDestroyed: true }))
            {
                continue;
            }

            if (item is null)
            {
                if (!hasNull)
                {
                    hasNull = true;
                    result.Add(null);
                }
            }
            else if (seen.Add(item))
            {
                result.Add(item);
            }
        }

        list.Clear();
        list.AddRange(result);
        if (!removeNullRefs && editorEditing && list.Count < before && !list.Contains(null))
        {
            list.Add(null);
        }
    }
}
