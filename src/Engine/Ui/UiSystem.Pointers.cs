/*
 * Turns raw pointer input into enter, exit, press, drag, click and scroll calls on scene objects.
 * ProcessPointers brings the layout and element list up to date, then runs Process for each
 * pointer, which finds the object hit and passes it to SetEnter, Press, Drag and Release. State
 * lasting from frame to frame lives in one PointerEventData per pointer id in _pointers. Handler
 * picks the receiving object by climbing the parents, and Execute makes the call on its
 * components.
 */
using System.Numerics;
using Engine.Input;
using Engine.Platform;

namespace Engine.Ui;

public sealed partial class UiSystem
{
    private void ProcessPointers()
    {
        var input = (_runtime ?? EngineRuntime.Current).GetSystem<InputState>();
        var pointers = input.Pointers;
        // Known pointers count as well, so one that has just vanished still gets its release.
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

        // Runs after the pointers are processed, so CurrentHit belongs to this frame; a mouse that
        // was not reported this time does not scroll.
        if (input.WheelDelta != 0f && _pointers.TryGetValue(InputState.MousePointerId, out var mouse) && _seen.Contains(InputState.MousePointerId))
        {
            // The wheel scrolls the first scroll handler under the mouse.
            mouse.ScrollDelta = new Vector2(0f, input.WheelDelta);
            if (Handler<IScrollHandler>(mouse.CurrentHit) is { } scroller)
            {
                Execute<IScrollHandler>(scroller, mouse, static (h, d) => h.OnScroll(d));
            }

            // The same data object serves later events, which must not carry this scroll.
            mouse.ScrollDelta = Vector2.Zero;
        }

        // The ids come from the dictionary itself, so Process finds each one and adds no key
        // during the enumeration.
        foreach (var (id, data) in _pointers)
        {
            if (!_seen.Contains(id) && (data.IsPressed || data.PointerEnter is not null || data.Suppressed))
            {
                // The pointer vanished (a finger lifted, or the mouse left): a release where it was last seen.
                Process(id, data.Position, false);
                // Process may have set the mouse hovering again at its last position, so the hover
                // is cleared afterwards.
                SetEnter(data, null);
            }
        }
    }

    private void Process(int id, Vector2 position, bool down)
    {
        if (!_pointers.TryGetValue(id, out var data))
        {
            // Starting at the current position makes the first delta zero.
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
        // Asked only on a new press, so a drag begun in the game is not taken over midway.
        // Positions are passed as fractions of the screen: x 960 on a width of 1920 is 0.5.
        if (down && !data.IsPressed && overlays.Showing.Count > 0 && overlays.Click(position.X / Screen.Width, position.Y / Screen.Height))
        {
            // The overlay heard the press (its button or its background); the game hears nothing of this pointer
            // until it lifts, even if the overlay closed.
            data.Suppressed = true;
            SetEnter(data, null);
            return;
        }

        // A blocked point counts as hitting nothing, which ends any hover and keeps a release
        // there from clicking.
        var hit = overlays.Showing.Count > 0 && overlays.BlocksPointer(position.X / Screen.Width, position.Y / Screen.Height)
            ? null
            : Raycast(position)?.SceneObject;
        data.CurrentHit = hit;
        // Both are read before Press or Release changes IsPressed. They cannot both be true, since
        // one needs the pointer down and the other up.
        bool pressed = down && !data.IsPressed;
        bool released = !down && data.IsPressed;
        // The mouse hovers without being pressed; other pointers hover only while down, and on the
        // release itself.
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
                // Comes after Release, so up and click arrive while the object is still entered.
                SetEnter(data, null);
            }
        }
    }

    private void Press(PointerEventData data, SceneObject? hit)
    {
        data.IsPressed = true;
        data.PressPosition = data.Position;
        data.PressTime = Time.UnscaledElapsed;
        // The jump from the last known position to the press is not a movement.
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

        // Release clicks only if the click handler found under the pointer is this same object. A
        // child with just a down handler inside a clickable parent therefore takes the press, and
        // the parent gets no click.
        data.PointerPress = down ?? Handler<IPointerClickHandler>(hit);
        data.PointerDrag = Handler<IDragHandler>(hit);
        // Tells the drag target of the press at once, before the threshold decides whether a drag
        // begins.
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

        // Measured from the press and not from the last frame, so slow movement adds up: from (0,
        // 0) to (6, 8) is 10. Once begun, the drag goes on even if the pointer returns.
        if (!data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
        {
            Execute<IBeginDragHandler>(drag, data, static (h, d) => h.OnBeginDrag(d));
            data.Dragging = true;
            // An object that handles both press and drag keeps its press, so letting go over it
            // still clicks after a drag.
            if (data.PointerPress is { } press && press != drag)
            {
                // The drag wins: the pressed element is let go without a click.
                Execute<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }

        // A pointer held still sends no drag calls. On the frame the threshold is passed, OnDrag
        // follows OnBeginDrag.
        if (data.Dragging && data.Delta != Vector2.Zero)
        {
            Execute<IDragHandler>(drag, data, static (h, d) => h.OnDrag(d));
        }
    }

    /// <summary>
    /// Calls up, then click, then end of drag, and resets the press state only afterwards, so the
    /// handlers can still read it. Cancelling drops just the click.
    /// </summary>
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
                // The pointer may still be physically down; without this its next report would
                // count as a new press.
                data.Suppressed = true;
            }
        }
    }

    /// <summary>
    /// Objects above both the old and the new target hear nothing. Moving from one button to
    /// another in the same panel exits the first and enters the second, while the panel stays
    /// entered.
    /// </summary>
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

        // Changed between the two walks: exit handlers still see the old target, enter handlers
        // the new one.
        data.PointerEnter = hit;
        for (var t = hit?.Transform; t is not null && t.SceneObject != common; t = t.Parent)
        {
            Execute<IPointerEnterHandler>(t.SceneObject, data, static (h, d) => h.OnPointerEnter(d));
        }
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        // No common ancestor means both chains are walked to the top, as when the pointer comes
        // from or goes to empty space.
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
                // The object is returned and not the component, so Execute then reaches every
                // enabled handler of that type on it.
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
                // Caught for each component, so one failing handler neither silences the others
                // nor leaves the pointer's state half updated.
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
