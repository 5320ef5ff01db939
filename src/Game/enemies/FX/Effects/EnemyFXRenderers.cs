using Engine.Rendering;

namespace Enemies.FX;

/// <summary>The shell renderers of a power effect: hidden at power 0, otherwise shown with one shared property block.</summary>
public static class EnemyFXRenderers
{
    public static void Hide(List<Renderer>? renderers)
    {
        foreach (var r in renderers ?? [])
        {
            if (r is { IsDestroyed: false } && r.SceneObject.ActiveSelf)
            {
                r.SceneObject.SetActive(false);
            }
        }
    }

    public static void Show(List<Renderer>? renderers, MaterialPropertyBlock block)
    {
        foreach (var r in renderers ?? [])
        {
            if (r is null || r.IsDestroyed)
            {
                continue;
            }

            if (!r.SceneObject.ActiveSelf)
            {
                r.SceneObject.SetActive(true);
            }

            r.SetPropertyBlock(block);
        }
    }

    /// <summary>
    /// A shell at <paramref name="power"/>: hidden at 0, otherwise shown with <paramref name="value"/> in the shader
    /// float <paramref name="shaderValue"/> (the block is made on first use). Returns whether it shows.
    /// </summary>
    public static bool SetShell(List<Renderer>? renderers, ref MaterialPropertyBlock? block, string shaderValue, float power, float value)
    {
        if (power <= 0f)
        {
            Hide(renderers);
            return false;
        }

        block ??= new MaterialPropertyBlock();
        block.SetFloat(shaderValue, value);
        Show(renderers, block);
        return true;
    }
}
