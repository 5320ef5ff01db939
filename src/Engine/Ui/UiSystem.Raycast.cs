/*
 * Hit-tests the listed graphics from last to first, the reverse of draw order, so the first one
 * that passes the flag, bounds, clip, mask and shape tests is the topmost.
 */
using System.Numerics;

namespace Engine.Ui;

public sealed partial class UiSystem
{
    /// <summary>The topmost graphic under a screen point that takes pointer input, from the last listing.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (int i = _elements.Count - 1; i >= 0; i--)
        {
            var e = _elements[i];
            var g = e.Graphic;
            // Destroyed and enabled states are read live, since the list may predate a change to
            // the graphic.
            if (!e.Blocks || !g.RaycastTarget || g.IsDestroyed || !g.IsActiveAndEnabled)
            {
                continue;
            }

            if (!ContainsInclusive(e.Bounds, screenPoint) || (e.Clipped && !e.Clip.Contains(screenPoint)))
            {
                continue;
            }

            // The mask is tested in its own local space; a point that cannot be converted counts
            // as outside.
            if (e.Mask is { } mask && !(RectTransformUtility.ScreenPointToLocalPointInRectangle(mask.RectTransform, screenPoint, e.Camera, out var maskLocal) && mask.HitTest(maskLocal, mask.RectTransform.Rect)))
            {
                continue; // outside the shape that masks it
            }

            if (RectTransformUtility.ScreenPointToLocalPointInRectangle(e.Rect, screenPoint, e.Camera, out var local) && g.HitTest(local, e.Rect.Rect))
            {
                return g;
            }
        }

        return null;
    }
}
