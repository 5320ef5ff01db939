using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;
using R3;

namespace UI.Control;

/// <summary>
/// One touch area of the in-level screen that follows one finger at a time: it reports the press, the release,
/// the start and end of a hold and a short click, and keeps the held finger's drag offset from its press point,
/// normalised by the area's width.
/// </summary>
public sealed class HandInput : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IUpdateCallback, IApplicationFocusHandler, IApplicationPauseHandler
{
    [Serialized] private RectTransform? _rectTransform;

    private PointerEventData? _pointer;
    private Vector2 _pressPos;
    private float _pressTime;
    [Serialized] private float _maxClickDuration = 0.15f;

    public Subject<PointerEventData> PointerDown { get; } = new();

    public Subject<PointerEventData> PointerUp { get; } = new();

    public Subject<PointerEventData> PointerHoldStart { get; } = new();

    public Subject<PointerEventData> PointerHoldEnd { get; } = new();

    public Subject<PointerEventData> Click { get; } = new();

    /// <summary>Drag offset of the held finger from its press point, each component in [-1, 1].</summary>
    public Vector2 NormalizedDelta { get; private set; }

    /// <summary>A finger is being followed.</summary>
    public bool IsPointerDown => _pointer is not null;

    /// <summary>A finger is followed and has either stayed past the click time or moved.</summary>
    public bool IsPointerHeld => _pointer is not null && (IsClickTimedOut || IsPointerDragged);

    /// <summary>The followed finger is away from where it went down.</summary>
    public bool IsPointerDragged =>
        _pointer is not null && Vector2.DistanceSquared(_pointer.Position, _pointer.PressPosition) >= 1e-10f;

    public bool IsClickTimedOut => Time.Elapsed > _pressTime + _maxClickDuration;

    private RectTransform Area => _rectTransform ?? (RectTransform)Transform;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_pointer is not null)
        {
            return;
        }

        _pointer = eventData;
        _pressTime = Time.Elapsed;
        _pressPos = ToLocal(eventData.Position);
        PointerDown.OnNext(eventData);
        StartRoutine(HoldCheck());
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_pointer is null || _pointer.PointerId != eventData.PointerId)
        {
            return;
        }

        Release();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsClickTimedOut)
        {
            return;
        }

        Click.OnNext(eventData);
    }

    public void OnUpdate()
    {
        if (!IsPointerHeld)
        {
            return;
        }

        var offset = (ToLocal(_pointer!.Position) - _pressPos) / Area.Rect.Width;
        NormalizedDelta = Vector2.Clamp(offset, -Vector2.One, Vector2.One);
    }

    public void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            ForceRelease();
        }
    }

    public void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            ForceRelease();
        }
    }

    protected override void OnDisabled() => ForceRelease();

    private void ForceRelease()
    {
        if (_pointer is not null)
        {
            Release();
        }
    }

    private void Release()
    {
        var pointer = _pointer!;
        StopAllRoutines();
        PointerUp.OnNext(pointer);
        PointerHoldEnd.OnNext(pointer);
        _pointer = null;
    }

    private IEnumerator HoldCheck()
    {
        yield return null;
        while (_pointer is not null)
        {
            if (IsPointerHeld)
            {
                PointerHoldStart.OnNext(_pointer);
                yield break;
            }

            yield return null;
        }
    }

    private Vector2 ToLocal(Vector2 screenPoint)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(Area, screenPoint, null, out var local);
        return local;
    }
}
