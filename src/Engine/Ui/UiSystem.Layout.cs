/*
 * Lays out the canvases from the top down, after refreshing the list of roots that Collect also
 * reads. LayoutChildren and LayoutNode call each other down the tree, so a parent has arranged its
 * children before each child fits, refreshes and arranges its own.
 */
namespace Engine.Ui;

public sealed partial class UiSystem
{
    public void UpdateLayout()
    {
        GatherRoots();
        foreach (var canvas in _roots)
        {
            // Nested sorting canvases are in the list too, but are left to the walk from their
            // root canvas.
            if (canvas.RootCanvas != canvas)
            {
                continue;
            }

            canvas.FitToScreen();
            var t = canvas.Transform;
            if (t is RectTransform rt && canvas.RenderMode == RenderMode.WorldSpace)
            {
                rt.Refresh();
            }

            LayoutChildren(t);
        }
    }

    private static void LayoutNode(RectTransform rt)
    {
        var comps = rt.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ContentSizeFitter { IsActiveAndEnabled: true } f)
            {
                f.Fit();
            }
        }

        // Follows the fitters, so the refresh takes in the size they set.
        rt.Refresh();
        LayoutChildren(rt);
    }

    private static void LayoutChildren(Transform t)
    {
        var comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is LayoutGroup { IsActiveAndEnabled: true } g)
            {
                g.Arrange();
            }
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c is RectTransform crt && c.SceneObject.ActiveSelf)
            {
                LayoutNode(crt);
            }
        }
    }
}
