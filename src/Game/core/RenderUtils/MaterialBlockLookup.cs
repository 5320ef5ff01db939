using Engine;
using Engine.Rendering;
using R3;

namespace Utility.RenderUtils;

/// <summary>
/// Per-renderer shader properties without material copies: one property block per renderer, changed at once
/// and handed to its renderer once a frame however many properties changed. The blocks belong to one engine
/// runtime and are forgotten when a new one is made.
/// </summary>
public static class MaterialBlockLookup
{
    private static readonly Dictionary<Renderer, MaterialPropertyBlock> s_lookup = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<Renderer, MaterialPropertyBlock> s_insertQueue = new(ReferenceEqualityComparer.Instance);
    private static IDisposable? s_flush;

    static MaterialBlockLookup() => EngineRuntime.Created += _ => Reset();

    public static IReadOnlyDictionary<Renderer, MaterialPropertyBlock> Lookup => s_lookup;

    public static IReadOnlyDictionary<Renderer, MaterialPropertyBlock> InsertQueue => s_insertQueue;

    /// <summary>Starts the once-a-frame hand-over (again after a fresh engine runtime).</summary>
    [RunOnLoad(LoadStage.AfterFirstScene)]
    public static void Init()
    {
        s_flush?.Dispose();
        s_flush = Observable.EveryUpdate().Subscribe(_ => Flush());
    }

    /// <summary>The renderer's block, or a new empty one (kept only once a setter uses it).</summary>
    public static MaterialPropertyBlock FetchBlock(Renderer renderer)
        => s_lookup.TryGetValue(renderer, out var block) ? block : new MaterialPropertyBlock();

    public static void SetFloat(Renderer renderer, int shaderConst, float value)
    {
        var block = FetchBlock(renderer);
        block.SetFloat(shaderConst, value);
        Queue(renderer, block);
    }

    public static void SetFloat(IReadOnlyList<Renderer> renderers, int shaderConst, float value)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            SetFloat(renderers[i], shaderConst, value);
        }
    }

    public static void SetColor(Renderer renderer, int shaderConst, Color color)
    {
        var block = FetchBlock(renderer);
        block.SetColor(shaderConst, color);
        Queue(renderer, block);
    }

    public static void SetColor(IReadOnlyList<Renderer> renderers, int shaderConst, Color color)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            SetColor(renderers[i], shaderConst, color);
        }
    }

    public static void SetVector4(Renderer renderer, int shaderConst, System.Numerics.Vector4 vector)
    {
        var block = FetchBlock(renderer);
        block.SetVector(shaderConst, vector);
        Queue(renderer, block);
    }

    public static void SetVector4(IReadOnlyList<Renderer> renderers, int shaderConst, System.Numerics.Vector4 vector)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            SetVector4(renderers[i], shaderConst, vector);
        }
    }

    public static void SetTexture(Renderer renderer, int shaderConst, Texture? texture)
    {
        var block = FetchBlock(renderer);
        block.SetTexture(shaderConst, texture);
        Queue(renderer, block);
    }

    /// <summary>
    /// Takes the blocks off the renderers at once. Each block stays known, so the next setter for a renderer
    /// brings back every property set before, with the new one.
    /// </summary>
    public static void ResetBlock(IReadOnlyList<Renderer> renderers)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsDestroyed)
            {
                r.SetPropertyBlock(null);
            }
        }
    }

    /// <summary>Hands every changed block to its renderer; a renderer destroyed meanwhile has its block cleared.</summary>
    internal static void Flush()
    {
        if (s_insertQueue.Count == 0)
        {
            return;
        }

        foreach (var (renderer, block) in s_insertQueue)
        {
            if (!renderer.IsDestroyed)
            {
                renderer.SetPropertyBlock(block);
            }
            else
            {
                block.Clear();
            }
        }

        s_insertQueue.Clear();
    }

    private static void Reset()
    {
        s_lookup.Clear();
        s_insertQueue.Clear();
        s_flush?.Dispose();
        s_flush = null;
    }

    private static void Queue(Renderer renderer, MaterialPropertyBlock block)
    {
        s_insertQueue[renderer] = block;
        s_lookup[renderer] = block;
    }
}
