using System.Collections.Concurrent;

namespace Engine.Rendering;

/// <summary>
/// Names of material properties as integer ids. An id stays the same for the whole process (it is a name table,
/// not engine state), so code may keep ids in static fields.
/// </summary>
public static class Shader
{
    private static readonly ConcurrentDictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> s_names = new();
    private static int s_next;

    /// <summary>The surface colour ("_Color").</summary>
    public static readonly int ColorId = PropertyToID("_Color");

    /// <summary>The main texture ("_MainTex").</summary>
    public static readonly int MainTexId = PropertyToID("_MainTex");

    /// <summary>The main texture's tiling in x, y and offset in z, w ("_MainTex_ST").</summary>
    public static readonly int MainTexStId = PropertyToID("_MainTex_ST");

    /// <summary>The emitted colour added to the lit surface ("_EmissionColor").</summary>
    public static readonly int EmissionColorId = PropertyToID("_EmissionColor");

    /// <summary>The default dissolve amount ("_DissolveAmount"): 0 whole, 1 gone.</summary>
    public static readonly int DissolveAmountId = PropertyToID("_DissolveAmount");

    /// <summary>The default metal amount ("_Metallic"): 0 plain, 1 mirror-like metal.</summary>
    public static readonly int MetallicId = PropertyToID("_Metallic");

    /// <summary>The id of a property name; the same name always gives the same id.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return s_ids.GetOrAdd(name, static n =>
        {
            int id = Interlocked.Increment(ref s_next);
            s_names[id] = n;
            return id;
        });
    }

    /// <summary>The name behind an id, or null for an id no name was given.</summary>
    public static string? NameOf(int id) => s_names.TryGetValue(id, out var n) ? n : null;
}
