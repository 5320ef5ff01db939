/*
 * Checks how pointer input turns into events on UI elements: presses, clicks, hover, drags,
 * scrolling, overlays and loss of focus. Recorder components append the events they receive to a
 * list, and a test compares that list, order included, with the expected sequence. Input is fed
 * through the inherited Input helper and handled when Step runs, so a Step between two inputs
 * makes them separate moments for the event system. The scrolling tests share a scene built by
 * ScrollList.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Ui;
using R3;

namespace Engine.Tests.Ui;

/// <summary>Records the pointer events an object receives, as "name:event".</summary>
public sealed class EventRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Set after the component is added; until then events are dropped. Several recorders can share
    /// one list, which is what makes the order between elements visible.
    /// </summary>
    public List<string>? Log { get; set; }

    public void OnPointerDown(PointerEventData eventData) => Log?.Add($"{Name}:down");

    public void OnPointerUp(PointerEventData eventData) => Log?.Add($"{Name}:up");

    public void OnPointerClick(PointerEventData eventData) => Log?.Add($"{Name}:click");

    public void OnPointerEnter(PointerEventData eventData) => Log?.Add($"{Name}:enter");

    public void OnPointerExit(PointerEventData eventData) => Log?.Add($"{Name}:exit");
}

/// <summary>
/// Writes drag events as text at the moment they arrive, so the log keeps the values of that moment
/// even if the event object changes later.
/// </summary>
public sealed class DragRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Log { get; } = new();

    /// <summary>
    /// Holds references to the event objects themselves, not copies, so a test can see whether they
    /// go on changing after the drag began.
    /// </summary>
    public List<PointerEventData> Seen { get; } = new();

    public void OnBeginDrag(PointerEventData eventData)
    {
        Log.Add($"begin {eventData.PressPosition.X}");
        Seen.Add(eventData);
    }

    public void OnDrag(PointerEventData eventData) => Log.Add($"drag {eventData.Delta.X}");

    public void OnEndDrag(PointerEventData eventData) => Log.Add("end");
}

public sealed class PointerEventTests : UiTest
{
    /// <summary>
    /// The shared log. xUnit creates a new instance of the class for each test case, so it starts
    /// out empty.
    /// </summary>
    private readonly List<string> _log = new();

    /// <summary>
    /// Adds a recorder to the component's object and connects it to the shared log, which has to
    /// happen before the first input of interest.
    /// </summary>
    private EventRecorder Record(Component on)
    {
        var r = on.SceneObject.AddComponent<EventRecorder>();
        r.Log = _log;
        return r;
    }

    [Fact]
    public void A_tap_presses_releases_then_clicks_the_element_and_a_press_bubbles_to_the_first_handler_above()
    {
        var panel = Box("Panel", null, 0f, 0f, 600f, 600f);
        // The panel is a bare box without a graphic, so the pointer can only hit the icon;
        // whatever the panel logs has bubbled up to it.
        Record(panel);
        var icon = ImageBox("Icon", panel, 0f, 0f, 100f, 100f);
        Input.MoveMouse(At(0f, 0f));
        Step();
        Assert.Equal(["Panel:enter"], _log);
        _log.Clear();

        Tap(At(0f, 0f));

        // The icon has no handlers: the panel above it takes the press, the release, then the click.
        Assert.Equal(["Panel:down", "Panel:up", "Panel:click"], _log);
        var p = Ui.GetPointer(0)!;
        Assert.Equal(At(0f, 0f), p.PressPosition);
        // CurrentHit names the graphic under the pointer, not the ancestor that handled the event.
        Assert.Same(icon.SceneObject, p.CurrentHit);
    }

    [Fact]
    public void A_service_overlay_over_the_point_takes_the_press_from_the_game()
    {
        var panel = ImageBox("Panel", null, 0f, 0f, 600f, 600f);
        Record(panel);
        // Overlays live in a registry outside the canvas. A full screen one that blocks input must
        // win over any UI element below it.
        var ad = new Engine.Platform.Overlay("ad", Engine.Platform.OverlayRect.FullScreen, Color.Black, blocksInput: true);
        Engine.Platform.OverlayRegistry.Current.Show(ad);
        Input.MoveMouse(At(0f, 0f));
        Step();

        Tap(At(0f, 0f));
        Assert.DoesNotContain("Panel:click", _log);

        Engine.Platform.OverlayRegistry.Current.Hide(ad);
        // The same tap in the same place now clicks, which shows that the overlay alone had
        // stopped it.
        Tap(At(0f, 0f));
        Assert.Contains("Panel:click", _log);
    }

    [Fact]
    public void A_press_on_an_overlay_button_reaches_the_overlay_and_never_the_game_under_it_even_when_it_closes()
    {
        var panel = ImageBox("Panel", null, 0f, 0f, 1080f, 1920f);
        Record(panel);
        var registry = Engine.Platform.OverlayRegistry.Current;
        var ad = new Engine.Platform.Overlay("ad", Engine.Platform.OverlayRect.FullScreen, Color.Black, blocksInput: true);
        // The rectangle is given in fractions of the screen: its centre is 0.8 + 0.15 / 2 = 0.875
        // across and 0.9 + 0.06 / 2 = 0.93 up, which the tap below turns into pixels.
        ad.Add(Engine.Platform.OverlayElementKind.Button, "close", new Engine.Platform.OverlayRect(0.8f, 0.9f, 0.15f, 0.06f), "Close");
        var clicked = new List<string>();
        ad.Clicked = id =>
        {
            clicked.Add(id);
            // Hiding the overlay while its own tap is being handled is the hard case: the panel is
            // uncovered at once, yet must get no part of that tap.
            registry.Hide(ad);
        };
        registry.Show(ad);
        Input.MoveMouse(At(0f, 0f));
        Step();
        // Drops anything logged while the mouse was being placed, so that only the taps count.
        _log.Clear();

        // The close button's centre, in screen pixels (the screen is 1080x1920 here).
        Tap(new Vector2(0.875f * 1080f, 0.93f * 1920f));
        Assert.Equal(["close"], clicked);
        Assert.False(registry.IsShowing(ad));
        Assert.DoesNotContain("Panel:down", _log);
        Assert.DoesNotContain("Panel:click", _log);

        // Once lifted, the pointer reaches the game again.
        Tap(At(0f, 0f));
        Assert.Contains("Panel:click", _log);
    }

    [Fact]
    public void Release_goes_to_the_pressed_element_and_clicks_only_over_it()
    {
        var a = ImageBox("A", null, -200f, 0f, 100f, 100f);
        var b = ImageBox("B", null, 200f, 0f, 100f, 100f);
        Record(a);
        Record(b);
        Input.MouseDown(At(-200f, 0f));
        Step();
        Input.MoveMouse(At(200f, 0f));
        Step();
        Input.MouseUp();
        Step();
        // The press belongs to A until release, so A gets the up even though the pointer is over
        // B. B sees only the hover, and nobody gets a click because press and release were on
        // different elements.
        Assert.Equal(["A:enter", "A:down", "A:exit", "B:enter", "A:up"], _log);
    }

    [Fact]
    public void Touches_are_separate_pointers_with_their_own_press_and_release()
    {
        var a = ImageBox("A", null, -200f, 0f, 100f, 100f);
        var b = ImageBox("B", null, 200f, 0f, 100f, 100f);
        Record(a);
        Record(b);
        Input.TouchDown(1, At(-200f, 0f));
        Step();
        Input.TouchDown(2, At(200f, 0f));
        Step();
        Input.TouchUp(1);
        Step();
        Input.TouchUp(2);
        Step();
        // A touch has no hover once lifted, so each release ends with an exit, after the click.
        // Lifting the first finger leaves the second one's press alone.
        Assert.Equal(["A:enter", "A:down", "B:enter", "B:down", "A:up", "A:click", "A:exit", "B:up", "B:click", "B:exit"], _log);
        // The pointer is looked up by touch id and can still be read after the finger has gone.
        Assert.Equal(2, Ui.GetPointer(2)!.PointerId);
    }

    [Fact]
    public void A_drag_past_the_threshold_begins_drags_and_ends_with_live_event_data()
    {
        var area = ImageBox("Area", null, 0f, 0f, 800f, 800f);
        var drag = area.SceneObject.AddComponent<DragRecorder>();
        Input.MouseDown(At(0f, 0f));
        Step();
        Input.MoveMouse(At(5f, 0f));
        Step();
        Assert.Empty(drag.Log); // within the threshold
        Input.MoveMouse(At(30f, 0f));
        Step();
        Input.MoveMouse(At(50f, 0f));
        Step();
        Input.MouseUp();
        Step();
        // The drag begins with the press position, x = 540, not with the place where the threshold
        // was passed. Deltas are measured from the previous step: 30 - 5 = 25, then 50 - 30 = 20.
        Assert.Equal(["begin 540", "drag 25", "drag 20", "end"], drag.Log);
        Assert.Equal(At(50f, 0f), drag.Seen[0].Position); // the record kept moving after the drag began
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_a_scroll_view_scrolls_and_does_not_click()
    {
        var (scroll, content, button) = ScrollList();
        int clicks = 0;
        button.OnClick.Subscribe(_ => clicks++);
        // Recording on the button's own object shows the press it really gets while the scroll
        // view above it takes over the drag.
        Record(button);

        Input.MouseDown(At(0f, 0f));
        Step();
        Assert.Equal(button.PressedColor, button.TargetGraphic!.Tint);
        Input.MoveMouse(At(0f, 40f));
        Step();
        Input.MoveMouse(At(0f, 120f));
        Step();
        Input.MouseUp();
        Step();

        Assert.Equal(0, clicks);
        // Only the first three entries are compared, as hover events may follow depending on where
        // the content ends up.
        Assert.Equal(["Button:enter", "Button:down", "Button:up"], _log.Take(3));
        Assert.DoesNotContain("Button:click", _log);
        // The pointer rises by 120 in all. The bound is looser than that, so the test does not
        // depend on how much the threshold uses up.
        Assert.True(content.AnchoredPosition.Y > 60f, $"content moved to {content.AnchoredPosition}");
        Assert.NotEqual(button.PressedColor, button.TargetGraphic.Tint);

        // A tap that stays within the threshold still clicks the button in the list.
        scroll.StopMovement();
        content.AnchoredPosition = Vector2.Zero;
        Step();
        Input.MouseDown(At(0f, 0f));
        Step();
        Input.MoveMouse(At(0f, 4f));
        Step();
        Input.MouseUp();
        Step();
        // One in total: the drag above added nothing, and 4 units of movement still count as a
        // tap.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_scroll_view_glides_after_release_stops_at_the_end_and_clips_hits_to_its_viewport()
    {
        var (scroll, content, button) = ScrollList();
        // Clamped keeps the content from passing its ends, so the resting place can be checked
        // exactly.
        scroll.MovementType = MovementType.Clamped;
        Input.MouseDown(At(0f, -200f));
        Step();
        // Six moves of 100, one a step, give the content speed to glide with. The pointer ends at
        // 400, outside the view's upper edge at 250, and the drag goes on regardless.
        for (int i = 1; i <= 6; i++)
        {
            Input.MoveMouse(At(0f, -200f + i * 100f));
            Step();
        }

        Input.MouseUp();
        Step();
        float released = content.AnchoredPosition.Y;
        Step(10);
        Assert.True(content.AnchoredPosition.Y > released, "inertia keeps the content moving");
        Step(300);
        // Content 2000 tall in a 500 tall view: it stops where its bottom meets the view's bottom.
        Assert.Equal(1500f, content.AnchoredPosition.Y, 1);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // The normalized position runs from 1 at the top to 0 at the bottom.
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 2);

        // The button scrolled far above the viewport: nothing there is hit outside the view.
        Assert.Null(Ui.Raycast(At(0f, 1500f)));
        scroll.VerticalNormalizedPosition = 1f;
        Step();
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        Assert.Same(button.SceneObject, Ui.Raycast(At(0f, 0f))?.SceneObject);
    }

    [Fact]
    public void A_disabled_scroll_view_does_not_scroll()
    {
        var (scroll, content, _) = ScrollList();
        scroll.Enabled = false;
        Input.MouseDown(At(0f, 0f));
        Step();
        Input.MoveMouse(At(0f, 200f));
        Step();
        Input.MouseUp();
        Step();
        // Compared exactly, since a disabled view must not react to the 200 unit drag at all.
        Assert.Equal(0f, content.AnchoredPosition.Y);
    }

    [Fact]
    public void Going_to_the_background_releases_held_pointers_without_a_click_and_ignores_their_later_release()
    {
        var a = ImageBox("A", null, 0f, 0f, 200f, 200f);
        Record(a);
        Input.MouseDown(At(0f, 0f));
        Step();
        // Losing focus must end the press with an up but no click, as the user never lifted the
        // button on purpose.
        Application.NotifyFocus(false);
        Step();
        Application.NotifyFocus(true);
        Step();
        // The real release arrives late; the press is already over, so it must add nothing to the
        // log.
        Input.MouseUp();
        Step();
        Assert.Equal(["A:enter", "A:down", "A:up"], _log);
        Tap(At(0f, 0f));
        // The second tap has no enter before it because the pointer stayed over A the whole time.
        Assert.Equal(["A:enter", "A:down", "A:up", "A:down", "A:up", "A:click"], _log);
    }

    [Theory]
    [InlineData(-2f, true, 200f)] // wheel down: the list moves up by 100 units a notch
    [InlineData(1f, true, 0f)] // wheel up at the top: it stays at its edge
    [InlineData(-2f, false, 0f)] // a disabled scroll view does not move
    public void The_mouse_wheel_scrolls_the_scroll_view_under_the_mouse(float notches, bool enabled, float expectedY)
    {
        // The button from the scene is not needed here, only the view and its content.
        var (scroll, content, _) = ScrollList();
        scroll.Enabled = enabled;
        Input.MoveMouse(At(0f, 0f));
        Step();
        Engine.Input.Input.State.FeedWheel(notches);
        Step();
        // Two notches down at 100 units each give 200. Upwards from the top, the content is held
        // at 0.
        Assert.Equal(expectedY, content.AnchoredPosition.Y, 2);

        // The mouse outside the view: the wheel leaves it alone.
        Input.MoveMouse(At(0f, 700f));
        Step();
        Engine.Input.Input.State.FeedWheel(-1f);
        Step();
        // An unchanged value also shows that wheel scrolling leaves no glide behind that would go
        // on during these steps.
        Assert.Equal(expectedY, content.AnchoredPosition.Y, 2);
    }

    /// <summary>A 600x500 viewport at the centre; content 2000 tall anchored to its top; a button at the content's top.</summary>
    private (ScrollRect Scroll, RectTransform Content, Button Button) ScrollList()
    {
        var view = ImageBox("View", null, 0f, 0f, 600f, 500f, new Color(0.1f, 0.1f, 0.1f));
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = Box("Content", view.Transform, 0f, 0f, 0f, 2000f);
        // The anchors span the full top edge, so a width of 0 means as wide as the view, here 600.
        // With the pivot at the top, AnchoredPosition.Y is simply the distance scrolled.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        // Set after the anchors and pivot, because the offset is measured from them; zero is the
        // unscrolled position.
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        var img = ImageBox("Button", content, 0f, -250f, 400f, 120f);
        img.RectTransform.AnchorMin = img.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        // The content's top is 250 above the centre of the view, so 250 below that top puts the
        // button on the centre, where the tests press.
        img.RectTransform.AnchoredPosition = new Vector2(0f, -250f + 0f);
        var button = img.SceneObject.AddComponent<Button>();
        Step();
        // Checks the starting point every caller relies on: the button, not the view, is what a
        // press at the centre hits.
        Assert.Same(img, Ui.Raycast(At(0f, 0f)));
        return (scroll, content, button);
    }
}
