/*
 * Runs the debug panel through Dear ImGui in two steps per frame. BeforeFrame decides whether the
 * panel is active and feeds input to ImGui; Draw then builds the widgets in BuildPanel and sends
 * the resulting triangles to rlgl in RenderDrawData. The context and font texture made in
 * Initialize serve both steps until Shutdown. Sections of the panel draw through the shared
 * ImGuiDebugGui, which turns their calls into widgets of the same window.
 */
using System.Numerics;
using Engine.Ui;
using ImGuiNET;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The debug options panel, drawn with Dear ImGui over everything else: our own glue feeds ImGui raylib's mouse,
/// keys and characters, and draws its triangle lists through rlgl with a scissor per command. Nothing runs while
/// the panel is closed or unavailable.
/// </summary>
internal sealed unsafe class ImGuiModule : IWindowModule
{
    /// <summary>
    /// Each pair maps a raylib key to its ImGui key. A key missing here is not reported to ImGui as
    /// a key; typed text arrives separately, through the character queue in BeforeFrame.
    /// </summary>
    private static readonly (KeyboardKey Raylib, ImGuiKey ImGui)[] s_keys =
    [
        (KeyboardKey.Tab, ImGuiKey.Tab), (KeyboardKey.Left, ImGuiKey.LeftArrow), (KeyboardKey.Right, ImGuiKey.RightArrow),
        (KeyboardKey.Up, ImGuiKey.UpArrow), (KeyboardKey.Down, ImGuiKey.DownArrow), (KeyboardKey.Home, ImGuiKey.Home),
        (KeyboardKey.End, ImGuiKey.End), (KeyboardKey.Delete, ImGuiKey.Delete), (KeyboardKey.Backspace, ImGuiKey.Backspace),
        (KeyboardKey.Enter, ImGuiKey.Enter), (KeyboardKey.KpEnter, ImGuiKey.KeypadEnter), (KeyboardKey.Escape, ImGuiKey.Escape),
        (KeyboardKey.LeftControl, ImGuiKey.LeftCtrl), (KeyboardKey.LeftShift, ImGuiKey.LeftShift), (KeyboardKey.A, ImGuiKey.A),
        (KeyboardKey.C, ImGuiKey.C), (KeyboardKey.V, ImGuiKey.V), (KeyboardKey.X, ImGuiKey.X),
    ];

    private static readonly ImGuiDebugGui s_gui = new();

    /// <summary>
    /// ImGui works on one current context, so BeforeFrame and Draw both select this one before
    /// using it.
    /// </summary>
    private IntPtr _context;
    private Texture2D _fontTexture;
    /// <summary>
    /// Set in BeforeFrame and read in Draw, so a panel opened during the engine's frame is first
    /// drawn in the next one, after its input has been fed.
    /// </summary>
    private bool _active;

    /// <summary>True while the open panel is under the mouse or taking clicks: the game then gets no pointer input.</summary>
    public static bool CapturesMouse { get; private set; }

    /// <summary>
    /// Higher than the audio module's 50, so it runs after that one; modules run from low to high,
    /// and later drawing lands on top.
    /// </summary>
    public int Order => 1000;

    public bool DrawsInPlayArea => false;

    public void Initialize(EngineHost host)
    {
        _context = ImGui.CreateContext();
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        // Without a file name ImGui neither reads nor writes its settings file, so window
        // positions are not carried over between runs.
        io.NativePtr->IniFilename = null;
        var fontPath = Data.AssetDatabase.FullPath(Rendering.Font.DefaultPath);
        if (File.Exists(fontPath))
        {
            io.Fonts.AddFontFromFileTTF(fontPath, 16f);
        }
        else
        {
            io.Fonts.AddFontDefault();
        }

        // The pixels belong to the font atlas, and the image only wraps the pointer. Once the
        // texture is uploaded, ClearTexData frees them, so the image must not be unloaded through
        // raylib. The texture id set on the atlas comes back in the draw commands and tells
        // RenderDrawData what to bind.
        io.Fonts.GetTexDataAsRGBA32(out byte* pixels, out int width, out int height, out _);
        var image = new Raylib_cs.Image
        {
            Data = pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        _fontTexture = Raylib.LoadTextureFromImage(image);
        io.Fonts.SetTexID((IntPtr)_fontTexture.Id);
        io.Fonts.ClearTexData();
    }

    public void BeforeFrame()
    {
        var panel = EngineRuntime.Current.GetSystem<DebugPanel>();
        _active = panel.IsAvailable && panel.IsOpen;
        if (!_active)
        {
            // Without this reset, a panel closed under the mouse would go on keeping pointer input
            // from the game.
            CapturesMouse = false;
            return;
        }

        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        io.DisplaySize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // ImGui requires a time step above zero, and raylib can report zero, for instance on the
        // first frame.
        io.DeltaTime = Math.Max(Raylib.GetFrameTime(), 1e-4f);
        var mouse = Raylib.GetMousePosition();
        io.AddMousePosEvent(mouse.X, mouse.Y);
        io.AddMouseButtonEvent(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        io.AddMouseButtonEvent(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        io.AddMouseWheelEvent(0f, Raylib.GetMouseWheelMove());
        foreach (var (r, k) in s_keys)
        {
            io.AddKeyEvent(k, Raylib.IsKeyDown(r));
        }

        // Several characters can be typed within one frame, so the queue is read until it returns
        // 0.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            io.AddInputCharacter((uint)c);
        }

        // ImGui works this out in NewFrame, which runs later in Draw, so the value reflects the
        // last panel frame drawn.
        CapturesMouse = io.WantCaptureMouse;
    }

    public void Draw()
    {
        if (!_active)
        {
            return;
        }

        ImGui.SetCurrentContext(_context);
        ImGui.NewFrame();
        BuildPanel(EngineRuntime.Current.GetSystem<DebugPanel>());
        ImGui.Render();
        RenderDrawData(ImGui.GetDrawData());
    }

    public void Shutdown()
    {
        if (_context != IntPtr.Zero)
        {
            ImGui.DestroyContext(_context);
            _context = IntPtr.Zero;
        }

        // The texture belongs to raylib, not to the ImGui context, so it is freed on its own; an
        // id of 0 means none was made.
        if (_fontTexture.Id != 0)
        {
            Raylib.UnloadTexture(_fontTexture);
        }
    }

    private static void BuildPanel(DebugPanel panel)
    {
        bool open = true;
        // FirstUseEver places the window only on its first appearance, after which the user's
        // moves and resizes hold. The size shrinks to fit small windows: at 400 pixels wide it is
        // 380 instead of 420.
        ImGui.SetNextWindowPos(new Vector2(10f, 10f), ImGuiCond.FirstUseEver);
        ImGui.SetNextWindowSize(new Vector2(Math.Min(420f, Raylib.GetScreenWidth() - 20f), Math.Min(560f, Raylib.GetScreenHeight() - 20f)), ImGuiCond.FirstUseEver);
        if (ImGui.Begin("Debug options (F1)", ref open))
        {
            if (panel.Categories.Count == 0)
            {
                ImGui.TextUnformatted("No options registered.");
            }

            int id = 0;
            foreach (var category in panel.Categories)
            {
                if (!ImGui.CollapsingHeader(category.Name, ImGuiTreeNodeFlags.DefaultOpen))
                {
                    // A collapsed category still uses up its ids, so the options after it keep
                    // theirs. With categories of 3 and 2 options, the second has ids 3 and 4
                    // whether or not the first is open.
                    id += category.Options.Count;
                    continue;
                }

                foreach (var option in category.Options)
                {
                    // The pushed number becomes part of the widget's identity, so options with the
                    // same display name do not clash.
                    ImGui.PushID(id++);
                    switch (option.Kind)
                    {
                        case DebugOptionKind.Int:
                        case DebugOptionKind.UInt:
                        {
                            // InputInt edits a 32-bit int, so a larger value is shown at the
                            // limit: 3000000000 appears as 2147483647. The option is written only
                            // when the user edits the field.
                            int v = (int)Math.Clamp(option.IntValue, int.MinValue, int.MaxValue);
                            if (ImGui.InputInt(option.DisplayName, ref v))
                            {
                                option.SetInt(v);
                            }

                            break;
                        }

                        case DebugOptionKind.ReadOnly:
                            ImGui.LabelText(option.DisplayName, option.ValueText);
                            break;
                        case DebugOptionKind.Action:
                            if (ImGui.Button(option.DisplayName))
                            {
                                option.Invoke();
                            }

                            break;
                    }

                    ImGui.PopID();
                }
            }

            s_gui.BeginFrame();
            foreach (var section in panel.Sections)
            {
                ImGui.PushID(id++);
                if (ImGui.CollapsingHeader(section.Title, ImGuiTreeNodeFlags.DefaultOpen))
                {
                    panel.DrawSection(section, s_gui);
                }

                ImGui.PopID();
            }
        }

        // End must be called even when Begin returned false, as it does for a collapsed window.
        ImGui.End();
        // Begin clears this flag when the window's close button is clicked; the next BeforeFrame
        // then finds the panel closed.
        if (!open)
        {
            panel.IsOpen = false;
        }
    }

    /// <summary>
    /// The draw lists. Dear ImGui keeps them in a vector (size, capacity, data); older bindings describe the field as a
    /// bare pointer, so the layout is recognised by its size matching the list count.
    /// </summary>
    private static ImDrawList** CmdLists(ImDrawDataPtr data)
    {
        // In the vector layout the size is at byte 0, the capacity at 4 and the data pointer at 8.
        // With 3 lists, a first int of 3 and a second of at least 3 mean a vector; anything else
        // is read as the bare pointer.
        byte* field = (byte*)&data.NativePtr->CmdLists;
        if (*(int*)field == data.CmdListsCount && *(int*)(field + 4) >= data.CmdListsCount)
        {
            return *(ImDrawList***)(field + 8);
        }

        return data.NativePtr->CmdLists;
    }

    private static void RenderDrawData(ImDrawDataPtr data)
    {
        // Flushes what raylib has batched so far, so that the scissors set below do not clip it.
        // Culling is off because ImGui's triangles need not wind the way rlgl expects.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int n = 0; n < data.CmdListsCount; n++)
        {
            var list = new ImDrawListPtr(CmdLists(data)[n]);
            var vertices = (ImDrawVert*)list.VtxBuffer.Data;
            var indices = (ushort*)list.IdxBuffer.Data;
            for (int c = 0; c < list.CmdBuffer.Size; c++)
            {
                var cmd = list.CmdBuffer[c];
                if (cmd.UserCallback != IntPtr.Zero || cmd.ElemCount == 0)
                {
                    continue;
                }

                // The rectangle holds left, top, right and bottom, while the scissor wants a size:
                // (10, 20, 110, 70) becomes 100 by 50 at (10, 20). Empty ones are skipped.
                var clip = cmd.ClipRect;
                int x = (int)clip.X;
                int y = (int)clip.Y;
                int w = (int)(clip.Z - clip.X);
                int h = (int)(clip.W - clip.Y);
                if (w <= 0 || h <= 0)
                {
                    continue;
                }

                Raylib.BeginScissorMode(x, y, w, h);
                uint texture = (uint)cmd.TextureId;
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.SetTexture(texture);
                for (uint i = 0; i + 2 < cmd.ElemCount; i += 3)
                {
                    // Checked between triangles, so a full batch is never flushed in the middle of
                    // one; after a flush the mode and texture are set again.
                    if (Rlgl.CheckRenderBatchLimit(3))
                    {
                        Rlgl.Begin(DrawMode.Triangles);
                        Rlgl.SetTexture(texture);
                    }

                    for (uint k = 0; k < 3; k++)
                    {
                        // Indices are relative to the command's vertex offset: with an offset of
                        // 100, index 7 means vertex 107.
                        var v = vertices[cmd.VtxOffset + indices[cmd.IdxOffset + i + k]];
                        // The colour is packed with red in the lowest byte and alpha in the
                        // highest.
                        Rlgl.Color4ub((byte)v.col, (byte)(v.col >> 8), (byte)(v.col >> 16), (byte)(v.col >> 24));
                        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                        Rlgl.Vertex2f(v.pos.X, v.pos.Y);
                    }
                }

                Rlgl.End();
                // The scissor acts when the batch is drawn, not when vertices are queued, so the
                // flush must come before the scissor ends.
                Rlgl.DrawRenderBatchActive();
                Raylib.EndScissorMode();
            }
        }

        // Puts back the default texture and culling for whatever draws next.
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The sections' drawing calls, as Dear ImGui widgets in the panel's window.</summary>
    private sealed class ImGuiDebugGui : IDebugGui
    {
        private int _id;

        /// <summary>Numbers the widgets from the start again, so each keeps its id from frame to frame.</summary>
        public void BeginFrame() => _id = 0;

        public bool Button(string label, Rect rect, DebugButtonColors colors)
        {
            ImGui.PushID(_id++);
            ImGui.PushStyleColor(ImGuiCol.Button, colors.Normal.ToVector4());
            ImGui.PushStyleColor(ImGuiCol.ButtonHovered, colors.Hovered.ToVector4());
            ImGui.PushStyleColor(ImGuiCol.ButtonActive, colors.Pressed.ToVector4());
            // The rectangle's position is an offset from the current cursor, not a place in the
            // window. A width of zero or less becomes -1, which stretches the button to the right
            // edge, and a height of 0 lets ImGui fit the label.
            ImGui.SetCursorPos(ImGui.GetCursorPos() + new Vector2(rect.X, rect.Y));
            bool pressed = ImGui.Button(label, new Vector2(rect.Width > 0f ? rect.Width : -1f, Math.Max(0f, rect.Height)));
            ImGui.PopStyleColor(3);
            ImGui.PopID();
            return pressed;
        }

        public void Label(string text, DebugLabelStyle style)
        {
            if (style.Centered)
            {
                // Half the free width goes to the left: 300 available and 100 of text shift it by
                // 100. Text wider than the region is not shifted.
                float free = ImGui.GetContentRegionAvail().X - ImGui.CalcTextSize(text).X;
                ImGui.SetCursorPosX(ImGui.GetCursorPosX() + Math.Max(0f, free * 0.5f));
            }

            ImGui.PushStyleColor(ImGuiCol.Text, style.Color.ToVector4());
            ImGui.TextUnformatted(text);
            ImGui.PopStyleColor();
        }

        /// <summary>
        /// Returns only whether it was clicked this frame; the caller keeps the selection and
        /// passes it in again.
        /// </summary>
        public bool Selectable(string label, bool selected)
        {
            ImGui.PushID(_id++);
            bool clicked = ImGui.Selectable(label, selected);
            ImGui.PopID();
            return clicked;
        }
    }
}
