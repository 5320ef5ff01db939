/*
 * Maps layer names to bit positions 0 to 31, packs sets of layers into an int, and keeps the set
 * of known tags. The name table and the tag set are static, so the whole process shares them.
 * LayerMask.GetMask looks names up when called, so a mask built before Layers.Configure keeps the
 * bits of the earlier names.
 */
namespace Engine;

/// <summary>The 32 named layers of the project (assets/project.json).</summary>
public static class Layers
{
    public const int Default = 0;
    private static readonly string[] s_names = new string[32];

    static Layers() => Reset();

    internal static void Reset()
    {
        Array.Fill(s_names, string.Empty);
        s_names[0] = "Default";
        s_names[1] = "TransparentFX";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
    }

    internal static void Configure(IReadOnlyList<string> names)
    {
        // Drops the built-in names too: a slot the list doesn't fill ends up unnamed, and entries
        // past the 32nd are ignored.
        Array.Fill(s_names, string.Empty);
        for (int i = 0; i < names.Count && i < 32; i++)
        {
            s_names[i] = names[i] ?? string.Empty;
        }
    }

    /// <summary>The index of the named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        // Unnamed slots hold an empty string, so an empty name would otherwise match the first of
        // them.
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        for (int i = 0; i < 32; i++)
        {
            if (string.Equals(s_names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    public static string LayerToName(int layer) => (uint)layer < 32 ? s_names[layer] : string.Empty;
}

/// <summary>A set of layers, one bit each.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    /// <summary>
    /// The cast makes a negative layer fail the range test. Shift counts wrap at 32, so without the
    /// test layer 32 would read bit 0.
    /// </summary>
    public bool Contains(int layer) => (uint)layer < 32 && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; unknown names are left out.</summary>
    public static LayerMask GetMask(params string[] names)
    {
        int v = 0;
        foreach (var n in names)
        {
            int l = Layers.NameToLayer(n);
            if (l >= 0)
            {
                // With the built-in names, "Water" (4) and "UI" (5) give 16 | 32 = 48.
                v |= 1 << l;
            }
        }

        return new LayerMask(v);
    }

    public static implicit operator int(LayerMask m) => m.Value;

    public static implicit operator LayerMask(int v) => new(v);
}

/// <summary>The project's tags.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
    public const string Player = "Player";
    private static readonly HashSet<string> s_known = new(StringComparer.Ordinal) { Untagged, MainCamera, Player, "Respawn", "Finish", "EditorOnly", "GameController" };

    internal static void Configure(IEnumerable<string> tags)
    {
        // Adds to the tags already known; repeats have no effect.
        foreach (var t in tags)
        {
            s_known.Add(t);
        }
    }

    public static bool IsKnown(string tag) => s_known.Contains(tag);
}
