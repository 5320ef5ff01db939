/*
 * Renders the UI draw list in two passes that share one lazily created shader. Draw handles the
 * screen batches once per call, while DrawWorld is called for one camera and takes just the
 * batches that reference it. Both hand each batch to DrawBatch, which flushes rlgl, sets the mask
 * and text uniforms, then queues triangles or glyph quads. The queued vertices reach the GPU only
 * at a flush, so render state has to be set before queuing and restored after flushing. Shutdown
 * releases the shader and the font atlases.
 */
using System.Numerics;
using Engine.Ui;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws the UI's draw list: screen-space batches over the 3D scene, clipped by scissor; world-space batches
/// inside their camera's 3D view (see <see cref="DrawWorld"/>) with depth. Triangles and glyph quads go through
/// rlgl with one shader that draws distance-field text (with outlines) and multiplies in alpha masks.
/// </summary>
internal sealed class UiModule : IWindowModule
{
    /// <summary>
    /// Static because the static DrawWorld uses it as well as Draw. It is null until something is
    /// first drawn and again after Shutdown, so a later draw would build a new one.
    /// </summary>
    private static UiShader? s_shader;

    public int Order => 100;

    public void Initialize(EngineHost host)
    {
    }

    public void BeforeFrame()
    {
    }

    public void Draw()
    {
        var list = EngineRuntime.Current.GetSystem<UiSystem>().DrawList;
        // Comes before the empty check, so it runs even on a frame with no batches, and before
        // DrawGlyphs looks up any glyph.
        UiFontAtlas.AddMissing();
        if (list.Batches.Count == 0)
        {
            return;
        }

        int height = Engine.Platform.Screen.Height;
        var shader = Shader();
        // Flushes whatever was queued earlier, so that geometry is still drawn with culling on and
        // its own shader.
        Rlgl.DrawRenderBatchActive();
        // Negating y (or z in the world pass) mirrors the triangles and reverses their winding, so
        // culling would drop faces meant to be seen.
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(shader.Shader);
        bool scissor = false;
        Rect current = default;
        foreach (ref readonly var b in list.Batches.AsSpan())
        {
            if (b.World)
            {
                continue;
            }

            // The scissor is touched only when the clip changes, so neighbouring batches with the
            // same clip share one.
            if (b.Clipped && (!scissor || b.Clip != current))
            {
                if (scissor)
                {
                    Raylib.EndScissorMode();
                }

                var c = b.Clip;
                // Clips have y up and the scissor has y down from the top, so YMax gives the top
                // edge. Rounding goes outward to keep partly covered pixels: with height 1000, X
                // 10.4 to 20.2 and Y 100.5 to 200.25 become x 10, y 799, width 11, height 101. An
                // inverted clip gets size 0.
                int x0 = (int)MathF.Floor(c.X);
                int y0 = (int)MathF.Floor(height - c.YMax);
                Raylib.BeginScissorMode(x0, y0, Math.Max(0, (int)MathF.Ceiling(c.XMax) - x0), Math.Max(0, (int)MathF.Ceiling(height - c.Y) - y0));
                scissor = true;
                current = c;
            }
            else if (!b.Clipped && scissor)
            {
                Raylib.EndScissorMode();
                scissor = false;
            }

            DrawBatch(list, b, shader, height);
        }

        if (scissor)
        {
            Raylib.EndScissorMode();
        }

        // The last batch is still queued here and must be drawn before the shader ends and culling
        // returns.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws the world-space canvases seen by <paramref name="camera"/>; called by the scene renderer inside that
    /// camera's 3D view, after its transparent surfaces, so nearer surfaces hide them.
    /// </summary>
    public static void DrawWorld(Rendering.Camera camera)
    {
        var list = EngineRuntime.Current.GetSystem<UiSystem>().DrawList;
        // Looks for a matching batch first, so a camera without a canvas costs no flush, state
        // change or shader creation.
        bool any = false;
        foreach (ref readonly var b in list.Batches.AsSpan())
        {
            any |= b.World && ReferenceEquals(b.Camera, camera);
        }

        if (!any)
        {
            return;
        }

        var shader = Shader();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        // Depth is tested but not written, so elements lying in the same plane don't reject each
        // other and simply layer in list order.
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(shader.Shader);
        foreach (ref readonly var b in list.Batches.AsSpan())
        {
            if (b.World && ReferenceEquals(b.Camera, camera))
            {
                // Height can be 0 because world batches use no mask and take the world branches,
                // which never read it.
                DrawBatch(list, b, shader, 0);
            }
        }

        // Has to come before the depth mask and culling are restored, since both apply when the
        // queue is flushed.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Built on first use because compiling needs a live graphics context, which drawing already
    /// implies.
    /// </summary>
    private static UiShader Shader() => s_shader ??= new UiShader();

    /// <summary>One batch: a fresh rlgl batch with its own texture, mode and shader settings.</summary>
    private static void DrawBatch(UiDrawList list, in UiBatch b, UiShader shader, int height)
    {
        // Each batch starts a fresh rlgl batch: a texture change inside one opens a draw call that keeps a stale
        // mode, and setting the mode after it resets the texture. After a flush both start clean.
        Rlgl.DrawRenderBatchActive();
        // A negative index means no mask. World batches go unmasked, as the mask is mapped from
        // screen pixels. Null must still be passed, to switch off the previous batch's mask.
        shader.SetMask(b.Mask >= 0 && !b.World ? list.Masks[b.Mask] : null, height);
        if (b.Kind == UiBatchKind.Triangles)
        {
            shader.SetText(false, default);
            // Start and Count index the vertex list here but the glyph list in the other branch,
            // depending on Kind.
            DrawTriangles(list.Vertices.AsSpan().Slice(b.Start, b.Count), b.Texture, b.World, height);
        }
        else
        {
            var atlas = UiFontAtlas.For(b.Font);
            shader.SetText(true, b.Style);
            DrawGlyphs(list.Glyphs.AsSpan().Slice(b.Start, b.Count), atlas, b.World, height);
        }
    }

    private static void DrawTriangles(ReadOnlySpan<UiVertex> vertices, Rendering.Texture? texture, bool world, int height)
    {
        var tex = texture is null ? default : RaylibResources.GetTexture(texture);
        // Without a texture, rlgl's default white pixel is used, so the vertex colour comes
        // through unchanged.
        uint id = texture is null ? Rlgl.GetTextureIdDefault() : tex.Id;
        if (texture is not null)
        {
            // Clamped while the UI draws it: with repeat wrapping a sprite's edge pixels blend with the opposite
            // edge's. Meshes may tile the same texture, so repeat comes back once the batch is drawn.
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        }

        // Image files are stored top row first; render targets bottom row first, as our v runs.
        bool flip = texture is not Rendering.RenderTexture;
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(id);
        // Three vertices make a triangle and an incomplete one at the end is ignored: 8 vertices
        // draw two triangles.
        for (int i = 0; i + 2 < vertices.Length; i += 3)
        {
            // Flushes beforehand if three more vertices would not fit, so a triangle is not split
            // between buffers.
            Rlgl.CheckRenderBatchLimit(3);
            for (int k = 0; k < 3; k++)
            {
                ref readonly var v = ref vertices[i + k];
                var (r, g, bl, a) = v.Color.ToBytes();
                Rlgl.Color4ub(r, g, bl, a);
                Rlgl.TexCoord2f(v.Uv.X, flip ? 1f - v.Uv.Y : v.Uv.Y);
                if (world)
                {
                    // The engine's z axis runs opposite to raylib's, hence the sign change here
                    // and in Corner.
                    Rlgl.Vertex3f(v.World.X, v.World.Y, -v.World.Z);
                }
                else
                {
                    Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
                }
            }
        }

        Rlgl.End();
        if (texture is not null)
        {
            // The queued triangles sample the texture at the flush, so they must be drawn before
            // the wrap mode changes back.
            Rlgl.DrawRenderBatchActive();
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        }
    }

    private static void DrawGlyphs(ReadOnlySpan<UiGlyph> glyphs, UiFontAtlas atlas, bool world, int height)
    {
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(atlas.Texture.Id);
        foreach (ref readonly var g in glyphs)
        {
            ref readonly var q = ref atlas.Get(g.Codepoint);
            Rlgl.CheckRenderBatchLimit(4);
            var (r, gr, b, a) = g.Color.ToBytes();
            Rlgl.Color4ub(r, gr, b, a);
            // Corners go around the quad from its top left: down, right, then up. Quads mode needs
            // this perimeter order; a crossed order would fold the glyph.
            Corner(g, q.X, q.Y, q.U, q.V, world, height);
            Corner(g, q.X, q.Y + q.Height, q.U, q.V + q.VHeight, world, height);
            Corner(g, q.X + q.Width, q.Y + q.Height, q.U + q.UWidth, q.V + q.VHeight, world, height);
            Corner(g, q.X + q.Width, q.Y, q.U + q.UWidth, q.V, world, height);
        }

        Rlgl.End();
    }

    private static void Corner(in UiGlyph g, float x, float y, float u, float v, bool world, int height)
    {
        // Right and Down carry the text's scale and rotation. With Origin (100, 50, 0), Right
        // (0.5, 0, 0) and Down (0, -0.5, 0), the offset x 10, y 20 lands at (105, 40, 0).
        var p = g.Origin + g.Right * x + g.Down * y;
        Rlgl.TexCoord2f(u, v);
        if (world)
        {
            Rlgl.Vertex3f(p.X, p.Y, -p.Z);
        }
        else
        {
            Rlgl.Vertex2f(p.X, height - p.Y);
        }
    }

    /// <summary>
    /// Must run while the graphics context still exists, as it frees GPU objects.
    /// </summary>
    public void Shutdown()
    {
        if (s_shader is { } s)
        {
            Raylib.UnloadShader(s.Shader);
            s_shader = null;
        }

        UiFontAtlas.UnloadAll();
    }

    /// <summary>The UI shader and its uniform locations.</summary>
    private sealed class UiShader
    {
        /// <summary>
        /// fragPosition is the position before mvp; in the screen pass that is pixels with y down,
        /// the space SetMask builds its rows in.
        /// </summary>
        private const string Vertex = """
            #version 330
            in vec3 vertexPosition;
            in vec2 vertexTexCoord;
            in vec4 vertexColor;
            uniform mat4 mvp;
            out vec2 fragTexCoord;
            out vec4 fragColor;
            out vec2 fragPosition;
            void main()
            {
                fragTexCoord = vertexTexCoord;
                fragColor = vertexColor;
                fragPosition = vertexPosition.xy;
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }
            """;

        /// <summary>
        /// In text mode a distance of 0.5 is the glyph's edge, and fwidth sizes the soft step to
        /// the on-screen scale. An outline moves the outer edge down: with outlineWidth 0.2 it sits
        /// at 0.3, so at d 0.4 and w 0.05 fill is 0 and outer is 1, giving pure outline colour. The
        /// mask zeroes alpha outside its unit square.
        /// </summary>
        private const string Fragment = """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            in vec2 fragPosition;
            uniform sampler2D texture0;
            uniform vec4 colDiffuse;
            uniform int textMode;
            uniform vec4 outlineColor;
            uniform float outlineWidth;
            uniform int maskOn;
            uniform sampler2D maskTexture;
            uniform vec4 maskUv;
            uniform vec3 maskRow0;
            uniform vec3 maskRow1;
            out vec4 finalColor;
            void main()
            {
                vec4 c;
                if (textMode == 1)
                {
                    float d = texture(texture0, fragTexCoord).a;
                    float w = max(fwidth(d) * 0.7, 0.004);
                    float fill = smoothstep(0.5 - w, 0.5 + w, d);
                    if (outlineWidth > 0.0)
                    {
                        float edge = 0.5 - outlineWidth;
                        float outer = smoothstep(edge - w, edge + w, d);
                        float k = fill / max(outer, 0.0001);
                        c = vec4(mix(outlineColor.rgb, fragColor.rgb, k), outer * mix(outlineColor.a, fragColor.a, k));
                    }
                    else
                    {
                        c = vec4(fragColor.rgb, fragColor.a * fill);
                    }
                }
                else
                {
                    c = texture(texture0, fragTexCoord) * fragColor;
                }

                if (maskOn == 1)
                {
                    vec3 p = vec3(fragPosition, 1.0);
                    vec2 u = vec2(dot(maskRow0, p), dot(maskRow1, p));
                    float inside = step(0.0, u.x) * step(u.x, 1.0) * step(0.0, u.y) * step(u.y, 1.0);
                    c.a *= inside * texture(maskTexture, maskUv.xy + u * maskUv.zw).a;
                }

                finalColor = c * colDiffuse;
            }
            """;

        private readonly int _textMode;
        private readonly int _outlineColor;
        private readonly int _outlineWidth;
        private readonly int _maskOn;
        private readonly int _maskTexture;
        private readonly int _maskUv;
        private readonly int _maskRow0;
        private readonly int _maskRow1;

        public UiShader()
        {
            Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
            // These names must match the uniforms declared in Fragment; rename them together.
            _textMode = Raylib.GetShaderLocation(Shader, "textMode");
            _outlineColor = Raylib.GetShaderLocation(Shader, "outlineColor");
            _outlineWidth = Raylib.GetShaderLocation(Shader, "outlineWidth");
            _maskOn = Raylib.GetShaderLocation(Shader, "maskOn");
            _maskTexture = Raylib.GetShaderLocation(Shader, "maskTexture");
            _maskUv = Raylib.GetShaderLocation(Shader, "maskUv");
            _maskRow0 = Raylib.GetShaderLocation(Shader, "maskRow0");
            _maskRow1 = Raylib.GetShaderLocation(Shader, "maskRow1");
        }

        public Raylib_cs.Shader Shader { get; }

        /// <summary>
        /// Uniforms keep their values between batches, so textMode is set each time. The outline
        /// values may stay stale for triangles, since the shader reads them only in text mode.
        /// </summary>
        public void SetText(bool text, UiTextStyle style)
        {
            Raylib.SetShaderValue(Shader, _textMode, text ? 1 : 0, ShaderUniformDataType.Int);
            if (!text)
            {
                return;
            }

            // The outline, a share of the font size, in the distance field's units (clamped to its reach).
            float width = Math.Clamp(style.OutlineWidth * UiFontAtlas.BaseSize * UiFontAtlas.DistancePerPixel, 0f, 0.45f);
            var c = style.OutlineColor;
            Raylib.SetShaderValue(Shader, _outlineColor, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, _outlineWidth, width, ShaderUniformDataType.Float);
        }

        /// <summary>Sets (or clears) the alpha mask; its screen parallelogram is mapped from rlgl's 2D coordinates (y down).</summary>
        public void SetMask(UiMask? mask, int height)
        {
            Raylib.SetShaderValue(Shader, _maskOn, mask is null ? 0 : 1, ShaderUniformDataType.Int);
            if (mask is not { Texture: { } texture } m)
            {
                return;
            }

            // Unit square (s, t) -> rlgl point: origin + s * ax + t * ay, with y flipped; inverted here.
            var o = new Vector2(m.Origin.X, height - m.Origin.Y);
            var ax = new Vector2(m.AxisX.X, -m.AxisX.Y);
            var ay = new Vector2(m.AxisY.X, -m.AxisY.Y);
            // Inverts the 2x2 matrix of the axes. With height 600, Origin (100, 200), AxisX (50,
            // 0) and AxisY (0, 80), det is -4000, r0 is (0.02, 0, -2) and r1 is (0, -0.0125, 5),
            // so the point (125, 360) maps to (0.5, 0.5), the middle of the mask.
            float det = ax.X * ay.Y - ax.Y * ay.X;
            // A parallelogram with almost no area would otherwise divide by zero.
            if (MathF.Abs(det) < 1e-6f)
            {
                det = 1e-6f;
            }

            var r0 = new Vector3(ay.Y / det, -ay.X / det, 0f);
            var r1 = new Vector3(-ax.Y / det, ax.X / det, 0f);
            r0.Z = -(r0.X * o.X + r0.Y * o.Y);
            r1.Z = -(r1.X * o.X + r1.Y * o.Y);

            // The mask's v runs up from its bottom; image files are stored top row first.
            bool flip = texture is not Rendering.RenderTexture;
            var uv = m.Uv;
            // Flipped, a region with Y 0.25 and height 0.5 starts at 0.75 and runs down to 0.25.
            var region = flip ? new Vector4(uv.X, 1f - uv.Y, uv.Width, -uv.Height) : new Vector4(uv.X, uv.Y, uv.Width, uv.Height);
            Raylib.SetShaderValue(Shader, _maskRow0, r0, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _maskRow1, r1, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _maskUv, region, ShaderUniformDataType.Vec4);
            // rlgl drops extra textures after a flush, so this has to follow the flush in
            // DrawBatch and precede the batch's vertices.
            Raylib.SetShaderValueTexture(Shader, _maskTexture, RaylibResources.GetTexture(texture));
        }
    }
}
