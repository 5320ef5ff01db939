/*
 * Flattens the canvas hierarchy into an ordered list of graphics for hit tests and, on request,
 * into draw commands. GatherRoots fills _roots in sorting order, and Collect then walks each of
 * those roots through Visit, so the roots must be gathered first. Visit goes depth-first, parent
 * before children, and hands inherited alpha, flags, clip and mask down in a NodeState passed by
 * value, so one branch cannot alter its sibling's state. The walk shares _elements, _clipTargets
 * and _mesh, which keep their contents from node to node.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Ui;

public sealed partial class UiSystem
{
    private void GatherRoots()
    {
        _roots.Clear();
        var all = ComponentSet<Canvas>.Current.Items;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsDestroyed && c.IsActiveAndEnabled && c.IsSortingRoot)
            {
                _roots.Add(c);
            }
        }

        // Insertion sort: stable, allocation-free, and the list is nearly sorted from frame to frame.
        for (int i = 1; i < _roots.Count; i++)
        {
            var x = _roots[i];
            int j = i - 1;
            // Only a strictly greater canvas moves up, so equal ones keep their order: sorting
            // orders 0, 5, 2 shift the 5 once and give 0, 2, 5.
            while (j >= 0 && Compare(_roots[j], x) > 0)
            {
                _roots[j + 1] = _roots[j];
                j--;
            }

            _roots[j + 1] = x;
        }

        static int Compare(Canvas a, Canvas b)
        {
            int c = a.SortingOrder.CompareTo(b.SortingOrder);
            // Equal sorting orders fall back to the enable serial, the lower one coming first,
            // which keeps the order steady between frames.
            return c != 0 ? c : a.EnableSerial.CompareTo(b.EnableSerial);
        }
    }

    private void Collect(bool populate)
    {
        _elements.Clear();
        // The element list is rebuilt on either kind of pass, but a hit-test pass leaves the draw
        // list as it was.
        if (populate)
        {
            DrawList.Clear();
        }

        foreach (var canvas in _roots)
        {
            // A nested sorting canvas is walked from here and not from its parent, so the effect
            // of the groups above it has to be looked up.
            var (alpha, interactable, blocks) = canvas.Transform.Parent is { } p ? CanvasGroup.Effective(p) : (1f, true, true);
            _clipTargets.Clear();
            // Clip and mask start out empty (mask index -1), so a canvas with its own sorting is
            // not cut by the masks of its ancestors.
            var state = new NodeState(alpha, interactable, blocks, false, default, canvas.EventCamera, -1, null);
            Visit(canvas.Transform, canvas, state, populate);
        }
    }

    /// <summary>
    /// What a node passes to its children: group alpha and flags, the clip rectangle, the camera of a world-space
    /// canvas, and the innermost alpha mask (its draw-list index and its graphic, for hit tests).
    /// </summary>
    private readonly record struct NodeState(float Alpha, bool Interactable, bool Blocks, bool Clipped, Rect Clip, Camera? Camera, int Mask, Graphic? MaskGraphic);

    /// <summary>
    /// Goes over the components twice: groups and masks must all be known before any graphic on the
    /// same object is listed, whatever the component order. The children come last and get the
    /// combined state.
    /// </summary>
    private void Visit(Transform t, Canvas sortingRoot, NodeState state, bool populate)
    {
        var so = t.SceneObject;
        var comps = so.Components;
        float alpha = state.Alpha;
        bool interactable = state.Interactable;
        bool blocks = state.Blocks;
        bool rectMask = false;
        Mask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas c when c != sortingRoot && c.IsActiveAndEnabled && c.OverrideSorting:
                    return; // drawn on its own, at its sorting order
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    // With 0.5 from the parents and 0.8 here the result is 0.4; ignoring the
                    // parents restarts from 1 and gives 0.8.
                    if (g.IgnoreParentGroups)
                    {
                        alpha = 1f;
                        interactable = true;
                        blocks = true;
                    }

                    alpha *= g.Alpha;
                    interactable &= g.Interactable;
                    blocks &= g.BlocksRaycasts;
                    break;
                case ScrollRect s:
                    // Clipped whatever the scroll view's state: a script may switch it off to scroll by itself.
                    _clipTargets.Add(s.Viewport);
                    break;
                case RectMask2D { IsActiveAndEnabled: true }:
                    rectMask = true;
                    break;
                case Mask { IsActiveAndEnabled: true } m:
                    mask = m;
                    break;
            }
        }

        int maskIndex = state.Mask;
        var maskGraphic = state.MaskGraphic;
        var shapeMask = mask is not null ? FindGraphic(comps) : null;
        // Only an Image with a texture can mask by shape. Any other graphic, or none at all, falls
        // back to the rectangle.
        if (mask is not null && shapeMask is not Image { Sprite.Texture: not null })
        {
            rectMask = true; // no shape to clip by: the rectangle clips
        }

        bool clipped = state.Clipped;
        var clip = state.Clip;
        // Worked out before the graphics are listed, so the clip also applies to this object's own
        // graphics. A viewport is recognised here because its scroll view was visited earlier or
        // sits on this same object.
        if (t is RectTransform rt && (rectMask || _clipTargets.Contains(rt)))
        {
            var r = ScreenRect(rt, state.Camera);
            clip = clipped ? Intersect(clip, r) : r;
            clipped = true;
        }

        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is Button { IsActiveAndEnabled: true } b)
            {
                // The flag combined from all groups is known only during the walk, so the button
                // receives it here, on hit-test passes too.
                b.RefreshLook(interactable);
            }
            else if (comp is Graphic { IsActiveAndEnabled: true } g && t is RectTransform grt)
            {
                var bounds = ScreenRect(grt, state.Camera, out bool inFront);
                if (!inFront)
                {
                    continue; // behind (or across) the camera of a world-space canvas: neither drawn nor hit
                }

                // The mask's own graphic is kept even outside the clip, since skipping it would
                // also skip recording the mask its children need. Graphics that draw beyond their
                // rectangle are kept because they may still reach into view.
                if (clipped && g.DrawsInsideRect && g != shapeMask && !Overlaps(bounds, clip))
                {
                    continue; // wholly clipped away (a tile scrolled out of its view): neither drawn nor hit
                }

                // Takes the mask from the parent's state, so a mask's graphic is tested against
                // the mask around it and not against itself. Listing does not depend on alpha: a
                // fully transparent graphic is still an element.
                _elements.Add(new Element(g, grt, blocks, clipped, clip, state.Camera, bounds, state.MaskGraphic));
                if (populate)
                {
                    var color = g.Color * g.Tint;
                    color = color with { A = color.A * alpha };
                    bool hidden = g == shapeMask && !mask!.ShowMaskGraphic;
                    if (color.A > 0.001f && !hidden)
                    {
                        _mesh.Begin(grt.LocalToWorld, state.Camera, clipped, clip, state.Mask);
                        g.Populate(_mesh, grt.Rect, color);
                    }

                    if (g == shapeMask && shapeMask is Image { Sprite.Texture: { } maskTexture } maskImage)
                    {
                        // Recorded even when the mask graphic is hidden or transparent, as the
                        // children are still cut by its shape. The new index goes only to the
                        // children; this object's graphics keep the outer mask.
                        _mesh.Begin(grt.LocalToWorld, state.Camera, clipped, clip);
                        maskIndex = _mesh.AddMask(maskTexture, maskImage.Sprite!.Uv, maskImage.DrawnRect(grt.Rect));
                    }
                }

                // Outside the populate branch, because hit tests need the mask graphic although no
                // mask index is made for them.
                if (g == shapeMask && shapeMask is Image { Sprite.Texture: not null })
                {
                    maskGraphic = g;
                }
            }
        }

        var next = new NodeState(alpha, interactable, blocks, clipped, clip, state.Camera, maskIndex, maskGraphic);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.SceneObject.ActiveInHierarchy)
            {
                Visit(c, sortingRoot, next, populate);
            }
        }
    }

    private static Rect ScreenRect(RectTransform rt, Camera? camera) => ScreenRect(rt, camera, out _);

    /// <summary>The screen bounding box of a rect transform; <paramref name="inFront"/> is false when a corner lies behind the camera's near plane.</summary>
    private static Rect ScreenRect(RectTransform rt, Camera? camera, out bool inFront)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        // Starting from the opposite extremes makes the first corner replace both values.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        inFront = true;
        for (int i = 0; i < 4; i++)
        {
            if (camera is not null)
            {
                var p = camera.WorldToScreenPoint(corners[i]);
                // One corner nearer than the near plane is enough to clear the flag, as its
                // projected position would spoil the box.
                inFront &= p.Z >= camera.NearClip;
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
                continue;
            }

            var s = RectTransformUtility.WorldToScreenPoint(camera, corners[i]);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }

        return Rect.MinMax(min, max);
    }

    /// <summary>
    /// Edges count: a rectangle ending at 100 overlaps one starting at 100.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.X <= b.XMax && b.X <= a.XMax && a.Y <= b.YMax && b.Y <= a.YMax;

    /// <summary>
    /// Takes the first enabled graphic in component order; Visit treats that one alone as the
    /// mask's shape.
    /// </summary>
    private static Graphic? FindGraphic(IReadOnlyList<Component> comps)
    {
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic { IsActiveAndEnabled: true } g)
            {
                return g;
            }
        }

        return null;
    }

    /// <summary>
    /// Allows half a unit on each side, so a span of 0 to 100 accepts -0.5 to 100.5.
    /// </summary>
    private static bool ContainsInclusive(Rect r, Vector2 p) => p.X >= r.X - 0.5f && p.X <= r.XMax + 0.5f && p.Y >= r.Y - 0.5f && p.Y <= r.YMax + 0.5f;

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        // Keeps the maximum from falling below the minimum: 0 to 10 against 20 to 30 gives an
        // empty span at 20, not a negative width.
        var max = Vector2.Max(Vector2.Min(a.Max, b.Max), min);
        return Rect.MinMax(min, max);
    }

    /// <summary>A listed graphic; <paramref name="Bounds"/> is its screen-space bounding box, for a quick reject.</summary>
    private readonly record struct Element(Graphic Graphic, RectTransform Rect, bool Blocks, bool Clipped, Rect Clip, Camera? Camera, Rect Bounds, Graphic? Mask);
}
