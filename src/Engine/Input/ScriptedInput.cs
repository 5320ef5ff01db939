using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Drives <see cref="InputState"/> by hand, for tests and tools: hold the mouse buttons or fingers down, move them,
/// lift them, press keys; each change takes effect at the next frame.
/// </summary>
public sealed class ScriptedInput
{
    private readonly InputState _state;
    private readonly Dictionary<int, Vector2> _touches = new();
    private Vector2 _mouse;
    private bool _mouseDown;
    private bool _rightDown;

    public ScriptedInput(InputState? state = null)
    {
        _state = state ?? Input.State;
        Apply();
    }

    public ScriptedInput MoveMouse(Vector2 position)
    {
        _mouse = position;
        return Apply();
    }

    public ScriptedInput MouseDown(Vector2 position)
    {
        _mouse = position;
        _mouseDown = true;
        return Apply();
    }

    public ScriptedInput MouseUp()
    {
        _mouseDown = false;
        return Apply();
    }

    /// <summary>Holds the right mouse button at <paramref name="position"/> (the cursor moves there too).</summary>
    public ScriptedInput RightMouseDown(Vector2 position)
    {
        _mouse = position;
        _rightDown = true;
        return Apply();
    }

    public ScriptedInput RightMouseUp()
    {
        _rightDown = false;
        return Apply();
    }

    public ScriptedInput TouchDown(int id, Vector2 position)
    {
        if (id <= InputState.MousePointerId)
        {
            throw new ArgumentOutOfRangeException(nameof(id), "touch ids start at 1; 0 is the mouse");
        }

        _touches[id] = position;
        return Apply();
    }

    public ScriptedInput TouchMove(int id, Vector2 position) => TouchDown(id, position);

    public ScriptedInput TouchUp(int id)
    {
        _touches.Remove(id);
        return Apply();
    }

    public ScriptedInput Key(Key key, bool down)
    {
        _state.FeedKey(key, down);
        return this;
    }

    private ScriptedInput Apply()
    {
        _state.FeedMouse(_mouse, _mouseDown, _rightDown);
        foreach (var (id, pos) in _touches.OrderBy(t => t.Key))
        {
            _state.FeedTouch(id, pos);
        }

        return this;
    }
}
