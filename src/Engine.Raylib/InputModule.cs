using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Feeds the engine's input state from raylib before each frame: the left mouse button as pointer 0, the right
/// one as a second finger at the cursor, touches, keys and the wheel; positions are mapped into the play area.
/// While a driver holds the pointer feed (<see cref="InputState.IsPointerFeedTaken"/>) only the keys are fed.
/// </summary>
internal sealed class InputModule : IWindowModule
{
    private static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    public int Order => -100;

    public void Initialize(EngineHost host)
    {
    }

    public void BeforeFrame()
    {
        var input = EngineRuntime.Current.GetSystem<InputState>();
        if (!input.IsPointerFeedTaken)
        {
            FeedPointers(input);
        }

        foreach (var key in s_keys)
        {
            input.FeedKey(key, Raylib.IsKeyDown((KeyboardKey)(int)key));
        }
    }

    private static void FeedPointers(InputState input)
    {
        var area = PlayArea.Area;
        var mouse = Raylib.GetMousePosition();
        bool captured = ImGuiModule.CapturesMouse;
        bool left = !captured && Raylib.IsMouseButtonDown(MouseButton.Left);
        bool right = !captured && Raylib.IsMouseButtonDown(MouseButton.Right);
        input.FeedMouse(PlayArea.WindowToScreen(area, mouse), left, right);
        int touches = Raylib.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
        {
            var t = Raylib.GetTouchPosition(i);

            // On desktop raylib echoes a held mouse button as a touch; only real extra fingers count.
            if ((left || right) && Vector2.DistanceSquared(t, mouse) < 1f)
            {
                continue;
            }

            if (!captured)
            {
                input.FeedTouch(Raylib.GetTouchPointId(i) + 1, PlayArea.WindowToScreen(area, t));
            }
        }

        if (!captured)
        {
            input.FeedWheel(Raylib.GetMouseWheelMove());
        }
    }

    public void Draw()
    {
    }

    public void Shutdown()
    {
    }
}
