using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Feeds the engine's input state from raylib before each frame: the mouse as pointer 0, touches, keys, the wheel.</summary>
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
        int height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        var position = new Vector2(mouse.X, height - mouse.Y);
        bool captured = ImGuiModule.CapturesMouse;
        bool down = !captured && Raylib.IsMouseButtonDown(MouseButton.Left);
        input.FeedMouse(position, down);
        int touches = Raylib.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
        {
            var t = Raylib.GetTouchPosition(i);

            // On desktop raylib echoes the held mouse as a touch; only real extra fingers count.
            if (down && Vector2.DistanceSquared(t, mouse) < 1f)
            {
                continue;
            }

            if (!captured)
            {
                input.FeedTouch(Raylib.GetTouchPointId(i) + 1, new Vector2(t.X, height - t.Y));
            }
        }

        if (!captured)
        {
            input.FeedWheel(Raylib.GetMouseWheelMove());
        }

        foreach (var key in s_keys)
        {
            input.FeedKey(key, Raylib.IsKeyDown((KeyboardKey)(int)key));
        }
    }

    public void Draw()
    {
    }

    public void Shutdown()
    {
    }
}
