using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// The live record of one pointer (the mouse is pointer 0, touches count from 1). The event system keeps one
/// per pointer and updates it as the pointer moves, so a stored reference always shows the current position.
/// Positions are screen pixels from the bottom left.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The object under the pointer that entered last.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (and will get the release).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The graphic's object the press actually hit.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that takes drags of this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The object hit by the pointer this frame.</summary>
    public SceneObject? CurrentHit { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Still a click if released now: not turned into a drag.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Unscaled time of the press.</summary>
    public float PressTime { get; internal set; }

    /// <summary>The mouse wheel's movement this frame (y positive: up, away from the player), for scroll handlers.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>Set by a handler to stop further handling of this event; not used by the system itself.</summary>
    public bool Used { get; set; }

    /// <summary>Released by the system while still held (the game went to the background); ignored until lifted.</summary>
    internal bool Suppressed { get; set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    public override string ToString() => $"pointer {PointerId} at {Position} (pressed at {PressPosition}, delta {Delta})";
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>Told at the press that a drag may follow (the scroll view stops its glide here).</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>Takes the mouse wheel while the mouse is over the object (or one of its children).</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
