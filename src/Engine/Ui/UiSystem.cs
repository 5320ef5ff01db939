using System.Numerics;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using R3;

namespace Engine.Ui;

/// <summary>
/// The runtime's UI: each frame it lays out every canvas (scalers, size fitters, anchors, layout groups),
/// lists the graphics in draw order into <see cref="DrawList"/>, and turns the pointers of <see cref="InputState"/>
/// into pointer events on the topmost graphic under them. Pointer events run at the start of the frame (before
/// updates) against the layout of the previous frame; drawing lists the layout of this one.
/// </summary>
public sealed class UiSystem : IEngineSystem, IDisposable
{
    private readonly List<Canvas> _roots = new();
    private readonly List<Element> _elements = new();
    private readonly List<RectTransform> _clipTargets = new();
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<int> _seen = new();
    private readonly UiMeshBuilder _mesh;
    private readonly List<IDisposable> _subscriptions = new();
    private EngineRuntime? _runtime;

    internal int CanvasSerial;

    public UiSystem() => _mesh = new UiMeshBuilder(DrawList);

    public static UiSystem Current => EngineRuntime.Current.GetSystem<UiSystem>();

    /// <summary>What the UI draws this frame, in screen pixels.</summary>
    public UiDrawList DrawList { get; } = new();

    /// <summary>How far (screen pixels) a pressed pointer must move before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Graphics listed in the last pass (drawn or hit-testable).</summary>
    public int ElementCount => _elements.Count;

    void IEngineSystem.Attach(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.GetSystem<InputState>();
        _subscriptions.Add(runtime.Loop.AddHook(LoopPhase.Input, 0, ProcessPointers));
        _subscriptions.Add(runtime.Loop.AddHook(LoopPhase.Draw, -100, Prepare));
        _subscriptions.Add(Application.FocusChanged.Subscribe(this, static (focus, s) =>
        {
            if (!focus)
            {
                s.ReleaseAllPointers();
            }
        }));
        _subscriptions.Add(Application.PauseChanged.Subscribe(this, static (paused, s) =>
        {
            if (paused)
            {
                s.ReleaseAllPointers();
            }
        }));
    }

    public void Dispose()
    {
        foreach (var s in _subscriptions)
        {
            s.Dispose();
        }

        _subscriptions.Clear();
    }

    /// <summary>The nearest enabled canvas on or above a transform.</summary>
    public static Canvas? FindCanvas(Transform t)
    {
        for (var x = t; x is not null; x = x.Parent)
        {
            var comps = x.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Canvas { IsActiveAndEnabled: true } c)
                {
                    return c;
                }
            }
        }

        return null;
    }

    /// <summary>The live record of a pointer, or null if it was never seen.</summary>
    public PointerEventData? GetPointer(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    /// <summary>Lays out the canvases and lists this frame's graphics and draw list.</summary>
    public void Prepare()
    {
        UpdateLayout();
        Collect(populate: true);
    }

    // ---- layout --------------------------------------------------------------------------------------------

    public void UpdateLayout()
    {
        GatherRoots();
        foreach (var canvas in _roots)
        {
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

    // ---- listing and drawing -------------------------------------------------------------------------------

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
            return c != 0 ? c : a.EnableSerial.CompareTo(b.EnableSerial);
        }
    }

    private void Collect(bool populate)
    {
        _elements.Clear();
        if (populate)
        {
            DrawList.Clear();
        }

        foreach (var canvas in _roots)
        {
            var (alpha, interactable, blocks) = canvas.Transform.Parent is { } p ? CanvasGroup.Effective(p) : (1f, true, true);
            _clipTargets.Clear();
            var state = new NodeState(alpha, interactable, blocks, false, default, canvas.EventCamera);
            Visit(canvas.Transform, canvas, state, populate);
        }
    }

    private readonly record struct NodeState(float Alpha, bool Interactable, bool Blocks, bool Clipped, Rect Clip, Camera? Camera);

    private void Visit(Transform t, Canvas sortingRoot, NodeState state, bool populate)
    {
        var so = t.SceneObject;
        var comps = so.Components;
        float alpha = state.Alpha;
        bool interactable = state.Interactable;
        bool blocks = state.Blocks;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas c when c != sortingRoot && c.IsActiveAndEnabled && c.OverrideSorting:
                    return; // drawn on its own, at its sorting order
                case CanvasGroup { IsActiveAndEnabled: true } g:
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
                case ScrollRect { IsActiveAndEnabled: true } s:
                    _clipTargets.Add(s.Viewport);
                    break;
            }
        }

        bool clipped = state.Clipped;
        var clip = state.Clip;
        if (t is RectTransform rt && _clipTargets.Contains(rt))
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
                b.RefreshLook(interactable);
            }
            else if (comp is Graphic { IsActiveAndEnabled: true } g && t is RectTransform grt)
            {
                _elements.Add(new Element(g, grt, blocks, clipped, clip, state.Camera, ScreenRect(grt, state.Camera)));
                if (populate)
                {
                    var color = g.Color * g.Tint;
                    color = color with { A = color.A * alpha };
                    if (color.A > 0.001f)
                    {
                        _mesh.Begin(grt.LocalToWorld, state.Camera, clipped, clip);
                        g.Populate(_mesh, grt.Rect, color);
                    }
                }
            }
        }

        var next = new NodeState(alpha, interactable, blocks, clipped, clip, state.Camera);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.SceneObject.ActiveInHierarchy)
            {
                Visit(c, sortingRoot, next, populate);
            }
        }
    }

    private static Rect ScreenRect(RectTransform rt, Camera? camera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var s = RectTransformUtility.WorldToScreenPoint(camera, corners[i]);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }

        return Rect.MinMax(min, max);
    }

    private static bool ContainsInclusive(Rect r, Vector2 p) => p.X >= r.X - 0.5f && p.X <= r.XMax + 0.5f && p.Y >= r.Y - 0.5f && p.Y <= r.YMax + 0.5f;

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(Vector2.Min(a.Max, b.Max), min);
        return Rect.MinMax(min, max);
    }

    /// <summary>A listed graphic; <paramref name="Bounds"/> is its screen-space bounding box, for a quick reject.</summary>
    private readonly record struct Element(Graphic Graphic, RectTransform Rect, bool Blocks, bool Clipped, Rect Clip, Camera? Camera, Rect Bounds);

    // ---- ray casts -----------------------------------------------------------------------------------------

    /// <summary>The topmost graphic under a screen point that takes pointer input, from the last listing.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (int i = _elements.Count - 1; i >= 0; i--)
        {
            var e = _elements[i];
            var g = e.Graphic;
            if (!e.Blocks || !g.RaycastTarget || g.IsDestroyed || !g.IsActiveAndEnabled)
            {
                continue;
            }

            if (!ContainsInclusive(e.Bounds, screenPoint) || (e.Clipped && !e.Clip.Contains(screenPoint)))
            {
                continue;
            }

            if (RectTransformUtility.ScreenPointToLocalPointInRectangle(e.Rect, screenPoint, e.Camera, out var local) && g.HitTest(local, e.Rect.Rect))
            {
                return g;
            }
        }

        return null;
    }

    // ---- pointer events ------------------------------------------------------------------------------------

    private void ProcessPointers()
    {
        var input = (_runtime ?? EngineRuntime.Current).GetSystem<InputState>();
        var pointers = input.Pointers;
        bool any = pointers.Count > 0 || _pointers.Count > 0;
        if (!any)
        {
            return;
        }

        UpdateLayout();
        Collect(populate: false);
        _seen.Clear();
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            _seen.Add(p.Id);
            Process(p.Id, p.Position, p.Down);
        }

        foreach (var (id, data) in _pointers)
        {
            if (!_seen.Contains(id) && (data.IsPressed || data.PointerEnter is not null || data.Suppressed))
            {
                // The pointer vanished (a finger lifted, or the mouse left): a release where it was last seen.
                Process(id, data.Position, false);
                SetEnter(data, null);
            }
        }
    }

    private void Process(int id, Vector2 position, bool down)
    {
        if (!_pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(id) { Position = position };
            _pointers[id] = data;
        }

        data.Delta = position - data.Position;
        data.Position = position;
        if (data.Suppressed)
        {
            // Held through a release forced by going to the background: ignored until really lifted.
            if (!down)
            {
                data.Suppressed = false;
            }

            return;
        }

        // A service overlay (an advertisement, the purchase dialog) over this point takes the pointer from the game.
        var overlays = OverlayRegistry.Current;
        var hit = overlays.Showing.Count > 0 && overlays.BlocksPointer(position.X / Screen.Width, position.Y / Screen.Height)
            ? null
            : Raycast(position)?.SceneObject;
        data.CurrentHit = hit;
        bool pressed = down && !data.IsPressed;
        bool released = !down && data.IsPressed;
        if (id == InputState.MousePointerId || down || released)
        {
            SetEnter(data, hit);
        }

        if (pressed)
        {
            Press(data, hit);
        }
        else if (down)
        {
            Drag(data);
        }

        if (released)
        {
            Release(data, hit, cancelled: false);
            if (id != InputState.MousePointerId)
            {
                SetEnter(data, null);
            }
        }
    }

    private void Press(PointerEventData data, SceneObject? hit)
    {
        data.IsPressed = true;
        data.PressPosition = data.Position;
        data.PressTime = Time.UnscaledElapsed;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.EligibleForClick = true;
        data.Used = false;
        data.RawPointerPress = hit;
        var down = Handler<IPointerDownHandler>(hit);
        if (down is not null)
        {
            Execute<IPointerDownHandler>(down, data, static (h, d) => h.OnPointerDown(d));
        }

        data.PointerPress = down ?? Handler<IPointerClickHandler>(hit);
        data.PointerDrag = Handler<IDragHandler>(hit);
        if (data.PointerDrag is { } drag)
        {
            Execute<IInitializePotentialDragHandler>(drag, data, static (h, d) => h.OnInitializePotentialDrag(d));
        }
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag is not { } drag)
        {
            return;
        }

        if (drag.IsDestroyed)
        {
            data.PointerDrag = null;
            return;
        }

        if (!data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
        {
            Execute<IBeginDragHandler>(drag, data, static (h, d) => h.OnBeginDrag(d));
            data.Dragging = true;
            if (data.PointerPress is { } press && press != drag)
            {
                // The drag wins: the pressed element is let go without a click.
                Execute<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }

        if (data.Dragging && data.Delta != Vector2.Zero)
        {
            Execute<IDragHandler>(drag, data, static (h, d) => h.OnDrag(d));
        }
    }

    private void Release(PointerEventData data, SceneObject? hit, bool cancelled)
    {
        var press = data.PointerPress;
        if (press is not null && !press.IsDestroyed)
        {
            Execute<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
            if (!cancelled && data.EligibleForClick && Handler<IPointerClickHandler>(hit) == press)
            {
                Execute<IPointerClickHandler>(press, data, static (h, d) => h.OnPointerClick(d));
            }
        }

        if (data.Dragging && data.PointerDrag is { IsDestroyed: false } drag)
        {
            Execute<IEndDragHandler>(drag, data, static (h, d) => h.OnEndDrag(d));
        }

        data.IsPressed = false;
        data.Dragging = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
    }

    /// <summary>Lets go of every held pointer without clicks (the game went to the background).</summary>
    public void ReleaseAllPointers()
    {
        foreach (var data in _pointers.Values)
        {
            if (data.IsPressed)
            {
                Release(data, null, cancelled: true);
                data.Suppressed = true;
            }
        }
    }

    private static void SetEnter(PointerEventData data, SceneObject? hit)
    {
        var old = data.PointerEnter;
        if (old == hit)
        {
            return;
        }

        var common = CommonAncestor(old, hit);
        for (var t = old?.Transform; t is not null && t.SceneObject != common; t = t.Parent)
        {
            if (!t.SceneObject.IsDestroyed)
            {
                Execute<IPointerExitHandler>(t.SceneObject, data, static (h, d) => h.OnPointerExit(d));
            }
        }

        data.PointerEnter = hit;
        for (var t = hit?.Transform; t is not null && t.SceneObject != common; t = t.Parent)
        {
            Execute<IPointerEnterHandler>(t.SceneObject, data, static (h, d) => h.OnPointerEnter(d));
        }
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null || a.IsDestroyed)
        {
            return null;
        }

        for (var x = a.Transform; x is not null; x = x.Parent)
        {
            if (b.Transform.IsChildOf(x))
            {
                return x.SceneObject;
            }
        }

        return null;
    }

    /// <summary>The first object from <paramref name="start"/> up its parents with an enabled handler of type T.</summary>
    private static SceneObject? Handler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].IsActiveAndEnabled)
                {
                    return t.SceneObject;
                }
            }
        }

        return null;
    }

    private static void Execute<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && comps[i].IsActiveAndEnabled)
            {
                try
                {
                    call(h, data);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, comps[i]);
                }
            }
        }
    }
}
