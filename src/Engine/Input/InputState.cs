using System.Numerics;
using R3;

namespace Engine.Input;

/// <summary>One finger or the mouse as the platform reports it for a frame. Positions are screen pixels, origin bottom left.</summary>
public readonly record struct PointerSample(int Id, Vector2 Position, bool Down);

/// <summary>
/// The input of the current frame: pointers (the mouse is pointer 0 and its right button pointer -1, touches
/// follow from 1), keys and the mouse
/// wheel. A feed (the window backend, or <see cref="ScriptedInput"/> in tests) writes the next frame's raw state;
/// the first phase of the loop makes it current and works out what went down and up since the last frame.
/// A driver that plays by itself takes the pointers with <see cref="TakePointerFeed"/>; while it holds them the
/// window feeds only the keys. One per runtime.
/// </summary>
public sealed class InputState : IEngineSystem, IDisposable
{
    /// <summary>The mouse's pointer id: the left button, and the cursor even when no button is held.</summary>
    public const int MousePointerId = 0;

    /// <summary>
    /// The right mouse button's pointer id: a second finger at the cursor, present only while the button is held,
    /// so one mouse can hold two areas at once (press one, move, press the other).
    /// </summary>
    public const int RightMousePointerId = -1;

    private const int KeyCount = 512;
    private readonly bool[] _nextKeys = new bool[KeyCount];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _previousKeys = new bool[KeyCount];
    private readonly List<PointerSample> _nextPointers = new(4);
    private readonly List<PointerSample> _pointers = new(4);
    private readonly List<PointerSample> _previousPointers = new(4);
    private readonly List<Action> _backHandlers = new(4);
    private readonly Subject<Unit> _back = new();
    private float _nextWheel;
    private IDisposable? _hook;
    private bool _suppressed;
    private object? _pointerFeedOwner;

    public IReadOnlyList<PointerSample> Pointers => _pointers;

    /// <summary>The mouse position (or the last one known), in screen pixels from the bottom left.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Wheel movement this frame; positive scrolls up.</summary>
    public float WheelDelta { get; private set; }

    /// <summary>Esc was pressed this frame: the player asked to go back.</summary>
    public Observable<Unit> Back => _back;

    void IEngineSystem.Attach(EngineRuntime runtime) => _hook = runtime.Loop.AddHook(LoopPhase.Input, -1000, Commit);

    // ---- the feed ------------------------------------------------------------------------------------------

    /// <summary>
    /// A driver holds the pointer feed: the platform's own pointers (the window's mouse buttons, touches and wheel)
    /// are not fed, so only the driver's reach the game. Keys still come from the keyboard.
    /// </summary>
    public bool IsPointerFeedTaken => _pointerFeedOwner is not null;

    /// <summary>
    /// Takes the pointer feed for <paramref name="owner"/> until the result is disposed; the pointers of the next
    /// frame are cleared, so nothing the platform held stays down. Throws while another owner holds it.
    /// </summary>
    public IDisposable TakePointerFeed(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (_pointerFeedOwner is not null && !ReferenceEquals(_pointerFeedOwner, owner))
        {
            throw new InvalidOperationException("Another driver holds the pointer feed.");
        }

        _pointerFeedOwner = owner;
        _nextPointers.Clear();
        return Disposable.Create((this, owner), static s =>
        {
            if (ReferenceEquals(s.Item1._pointerFeedOwner, s.owner))
            {
                s.Item1._pointerFeedOwner = null;
                s.Item1._nextPointers.Clear();
            }
        });
    }

    /// <summary>Sets the raw state of a key for the next frame.</summary>
    public void FeedKey(Key key, bool down)
    {
        if ((uint)key < KeyCount)
        {
            _nextKeys[(int)key] = down;
        }
    }

    /// <summary>
    /// Replaces the pointers of the next frame with the mouse (pointer 0, down with the left button), the right
    /// button's finger while it is held (<see cref="RightMousePointerId"/>, at the same position) and no touches.
    /// </summary>
    public void FeedMouse(Vector2 position, bool leftDown, bool rightDown = false)
    {
        _nextPointers.Clear();
        _nextPointers.Add(new PointerSample(MousePointerId, position, leftDown));
        if (rightDown)
        {
            _nextPointers.Add(new PointerSample(RightMousePointerId, position, true));
        }
    }

    /// <summary>Adds a touch to the next frame (call after <see cref="FeedMouse"/>); ids from 1.</summary>
    public void FeedTouch(int id, Vector2 position)
    {
        _nextPointers.Add(new PointerSample(id, position, true));
    }

    public void FeedWheel(float delta) => _nextWheel += delta;

    // ---- queries -------------------------------------------------------------------------------------------

    public bool GetKey(Key key) => (uint)key < KeyCount && _keys[(int)key];

    public bool GetKeyDown(Key key) => (uint)key < KeyCount && _keys[(int)key] && !_previousKeys[(int)key];

    public bool GetKeyUp(Key key) => (uint)key < KeyCount && !_keys[(int)key] && _previousKeys[(int)key];

    /// <summary>Whether the pointer is down this frame.</summary>
    public bool IsPointerDown(int id) => TryGet(_pointers, id, out var p) && p.Down;

    /// <summary>Whether the pointer went down this frame.</summary>
    public bool WasPointerPressed(int id) => IsPointerDown(id) && !(TryGet(_previousPointers, id, out var p) && p.Down);

    /// <summary>Whether the pointer was lifted (or vanished) this frame.</summary>
    public bool WasPointerReleased(int id) => !IsPointerDown(id) && TryGet(_previousPointers, id, out var p) && p.Down;

    internal IReadOnlyList<PointerSample> PreviousPointers => _previousPointers;

    /// <summary>
    /// Runs <paramref name="onBack"/> when Esc is pressed, as long as it is the most recent handler still held
    /// (the top popup or panel closes, not the ones under it). Dispose the result to step down.
    /// </summary>
    public IDisposable PushBackHandler(Action onBack)
    {
        _backHandlers.Add(onBack);
        return Disposable.Create((this, onBack), static s => s.Item1._backHandlers.Remove(s.onBack));
    }

    /// <summary>Forgets the keys and pointers of this frame: nothing reads as down or pressed until the next one.</summary>
    public void Reset()
    {
        Array.Clear(_keys);
        Array.Clear(_previousKeys);
        _pointers.Clear();
        _previousPointers.Clear();
        WheelDelta = 0f;
        _suppressed = true;
    }

    internal void Commit()
    {
        Array.Copy(_keys, _previousKeys, KeyCount);
        Array.Copy(_nextKeys, _keys, KeyCount);
        _previousPointers.Clear();
        _previousPointers.AddRange(_pointers);
        _pointers.Clear();
        _pointers.AddRange(_nextPointers);
        WheelDelta = _nextWheel;
        _nextWheel = 0f;
        if (_suppressed)
        {
            // After a reset, keys held through it count as already down: no fresh presses.
            Array.Copy(_keys, _previousKeys, KeyCount);
            _previousPointers.Clear();
            _previousPointers.AddRange(_pointers);
            _suppressed = false;
        }

        if (TryGet(_pointers, MousePointerId, out var mouse))
        {
            MousePosition = mouse.Position;
        }

        if (GetKeyDown(Key.Escape))
        {
            if (_backHandlers.Count > 0)
            {
                var top = _backHandlers[^1];
                try
                {
                    top();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex);
                }
            }

            _back.OnNext(Unit.Default);
        }
    }

    private static bool TryGet(List<PointerSample> list, int id, out PointerSample sample)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Id == id)
            {
                sample = list[i];
                return true;
            }
        }

        sample = default;
        return false;
    }

    public void Dispose()
    {
        _hook?.Dispose();
        _back.Dispose();
    }
}

/// <summary>The current runtime's input, for game code.</summary>
public static class Input
{
    public static InputState State => EngineRuntime.Current.GetSystem<InputState>();

    public static Vector2 MousePosition => State.MousePosition;

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    /// <summary>Esc presses: the player asked to go back.</summary>
    public static Observable<Unit> Back => State.Back;

    /// <summary>See <see cref="InputState.PushBackHandler"/>.</summary>
    public static IDisposable PushBackHandler(Action onBack) => State.PushBackHandler(onBack);

    /// <summary>Forgets this frame's keys and pointers.</summary>
    public static void ResetInputAxes() => State.Reset();
}
