using System.Numerics;
using Engine.Input;

namespace Autoplay;

/// <summary>
/// The driver's fingers, fed to the engine's input each frame while the driver holds the pointer feed: the mouse
/// for taps on buttons and enemies, and one touch per hand area for the held, steered fingers. A tap goes down in
/// one frame and up in the next, so the UI sees a press and a release over the same spot however long the frames.
/// </summary>
public sealed class AutoplayPointers
{
    /// <summary>The touch id of the finger held on the left hand's area; the right one's is one more.</summary>
    public const int LeftFingerId = 1;

    public const int RightFingerId = 2;

    private readonly InputState _input;
    private readonly Vector2?[] _fingers = new Vector2?[2];
    private Vector2 _mouse;
    private bool _mouseDown;
    private bool _releaseNext;

    public AutoplayPointers(InputState input) => _input = input;

    /// <summary>A tap is under way (down, its release not yet fed).</summary>
    public bool IsTapping => _mouseDown;

    /// <summary>Whether the finger of <paramref name="side"/> (0 left, 1 right) is held.</summary>
    public bool IsHeld(int side) => _fingers[side] is not null;

    public Vector2? Finger(int side) => _fingers[side];

    /// <summary>Presses the mouse at <paramref name="position"/> (screen pixels); it lifts at the next <see cref="Feed"/>.</summary>
    public void Tap(Vector2 position)
    {
        _mouse = position;
        _mouseDown = true;
        _releaseNext = false;
    }

    /// <summary>Holds (or moves) the finger of <paramref name="side"/> at <paramref name="position"/>.</summary>
    public void Hold(int side, Vector2 position) => _fingers[side] = position;

    public void Lift(int side) => _fingers[side] = null;

    public void LiftAll()
    {
        _fingers[0] = null;
        _fingers[1] = null;
    }

    /// <summary>Writes the pointers of the next frame; call once a frame.</summary>
    public void Feed()
    {
        if (_mouseDown && _releaseNext)
        {
            _mouseDown = false;
            _releaseNext = false;
        }
        else if (_mouseDown)
        {
            _releaseNext = true;
        }

        _input.FeedMouse(_mouse, _mouseDown);
        for (int side = 0; side < _fingers.Length; side++)
        {
            if (_fingers[side] is { } p)
            {
                _input.FeedTouch(LeftFingerId + side, p);
            }
        }
    }
}
