using R3;

namespace Engine.Ui;

public enum Transition
{
    None,
    ColorTint,
}

/// <summary>
/// A clickable control. A click runs the calls wired in data to its "_onClick" field, then <see cref="OnClick"/>
/// fires. A click happens when a press that started on the button is released over it
/// (not when the press turned into a drag). While not <see cref="Interactable"/> (itself or through a canvas group)
/// it ignores the pointer and its target graphic takes the disabled colour; otherwise the target graphic is tinted
/// for the normal, highlighted (pointer over) and pressed states.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    [Serialized] private bool _interactable = true;
    [Serialized] private Graphic? _targetGraphic;
    [Serialized] private Transition _transition = Transition.ColorTint;
    [Serialized] private Color _normalColor = Color.White;
    [Serialized] private Color _highlightedColor = new(0.96f, 0.96f, 0.96f);
    [Serialized] private Color _pressedColor = new(0.78f, 0.78f, 0.78f);
    [Serialized] private Color _disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    [Serialized] private PersistentEvent _onClick = new();

    private readonly Subject<Unit> _clicked = new();
    private bool _hovered;
    private bool _pressed;

    /// <summary>Fires on every click, after the calls wired in data.</summary>
    public Observable<Unit> OnClick => _clicked;

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>The graphic tinted by the transitions; the graphic on the button's own object when empty.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ?? GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    public Transition Transition
    {
        get => _transition;
        set => _transition = value;
    }

    public Color NormalColor
    {
        get => _normalColor;
        set => _normalColor = value;
    }

    public Color HighlightedColor
    {
        get => _highlightedColor;
        set => _highlightedColor = value;
    }

    public Color PressedColor
    {
        get => _pressedColor;
        set => _pressedColor = value;
    }

    public Color DisabledColor
    {
        get => _disabledColor;
        set => _disabledColor = value;
    }

    /// <summary>Interactable itself, enabled, and not locked by a canvas group above it.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.Effective(Transform).Interactable;

    /// <summary>Clicks the button from code, as a player would (nothing while not interactable).</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            _onClick.Invoke();
            _clicked.OnNext(Unit.Default);
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            _pressed = true;
        }
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => _pressed = false;

    void IPointerEnterHandler.OnPointerEnter(PointerEventData eventData) => _hovered = true;

    void IPointerExitHandler.OnPointerExit(PointerEventData eventData) => _hovered = false;

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>The look for this frame; <paramref name="groupInteractable"/> is the canvas groups' verdict.</summary>
    internal void RefreshLook(bool groupInteractable)
    {
        var target = TargetGraphic;
        if (target is null)
        {
            return;
        }

        if (_transition == Transition.None)
        {
            target.Tint = Color.White;
            return;
        }

        bool interactable = _interactable && groupInteractable;
        if (!interactable)
        {
            _pressed = false;
        }

        target.Tint = !interactable ? _disabledColor : _pressed ? _pressedColor : _hovered ? _highlightedColor : _normalColor;
    }

    protected override void OnDisabled()
    {
        _pressed = false;
        _hovered = false;
        if (TargetGraphic is { } g)
        {
            g.Tint = Color.White;
        }
    }

    protected override void OnDestroyed() => _clicked.Dispose();
}
