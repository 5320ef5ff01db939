using Engine;
using Engine.Data;

namespace FX;

/// <summary>
/// Effect data that would divide by zero is refused with the file's name: a text animation without frames and a
/// spiral with a step of 0, in every prefab and scene.
/// </summary>
internal sealed class EffectsDataCheck : IAssetCheck
{
    public void Check(AssetCheckContext context)
    {
        foreach (var path in AssetDatabase.AllFiles().Order(StringComparer.Ordinal))
        {
            IReadOnlyList<SceneObject> roots;
            try
            {
                if (path.EndsWith(".prefab.json", StringComparison.OrdinalIgnoreCase))
                {
                    roots = [AssetDatabase.Load<Prefab>(path).Root];
                }
                else if (path.EndsWith(".scene.json", StringComparison.OrdinalIgnoreCase))
                {
                    roots = context.SceneRoots(path);
                }
                else
                {
                    continue;
                }
            }
            catch (DataException)
            {
                // A file that does not load is reported by the checks that read it.
                continue;
            }

            foreach (var root in roots)
            {
                foreach (var problem in Problems(root))
                {
                    context.Report($"{path}: {problem}");
                }
            }
        }
    }

    /// <summary>What is unusable in the effects of this hierarchy, each naming the object.</summary>
    public static IEnumerable<string> Problems(SceneObject root)
    {
        foreach (var text in root.GetComponentsInChildren<TextAnimation>(includeInactive: true))
        {
            if (text.FrameCount == 0)
            {
                yield return $"'{PathOf(text.SceneObject)}': TextAnimation._frames is empty; a text animation needs at least one frame";
            }
        }

        foreach (var spiral in root.GetComponentsInChildren<SpiralLineDrawer>(includeInactive: true))
        {
            if (spiral.Step == 0f)
            {
                yield return $"'{PathOf(spiral.SceneObject)}': SpiralLineDrawer._step is 0; a spiral needs a step along its axis";
            }
        }
    }

    private static string PathOf(SceneObject obj)
    {
        var path = obj.Name;
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            path = t.SceneObject.Name + "/" + path;
        }

        return path;
    }
}
