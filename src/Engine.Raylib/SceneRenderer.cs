/*
 * Turns the enabled cameras into raylib draw calls once per call to Draw. For each camera,
 * RenderFrameBuilder fills the shared frame, the shadow map is rendered from it, and the same
 * frame is then drawn into the camera's texture or the play area. All meshes share one material
 * and the lit shader, whose uniforms are rewritten before each mesh, while quad batches use the
 * strip shader. GPU objects are made on the first Draw and again on the next Draw after an unload.
 * Raylib and OpenGL state is global, so each step puts back what it switched.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RCamera = Engine.Rendering.Camera;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws what every enabled camera sees: cameras with a target texture first (into their textures), then the
/// screen cameras by depth. Per camera: the sky (or a solid colour), opaque meshes, then transparent meshes,
/// lines and particles farthest first, world-space canvases (with depth), then world-space labels. Lighting, fog, metal, emission and dissolve are
/// done in shaders. <see cref="LastDrawCount"/> is the number of draws submitted in the last frame.
/// </summary>
internal sealed unsafe class SceneRenderer
{
    /// <summary>
    /// Holds one camera's draw lists at a time. DrawCamera refills it, so nothing read from it may
    /// be kept for the next camera.
    /// </summary>
    private readonly RenderFrame _frame = new();
    /// <summary>
    /// A working copy, reused between frames, so that sorting does not reorder RCamera.AllEnabled.
    /// </summary>
    private readonly List<RCamera> _cameras = new();
    private readonly RaylibShadows _shadows = new();

    // Made once: a method group handed over each frame would be a new delegate each frame.
    private readonly Action _drawCasters;
    private Raylib_cs.Shader _lit;
    private Raylib_cs.Shader _strip;
    private Raylib_cs.Material _material;
    /// <summary>
    /// A single white texel used where a surface has no texture: multiplying by white leaves the
    /// surface colour unchanged, so the shaders need no untextured case.
    /// </summary>
    private Texture2D _white;
    /// <summary>
    /// A round spot fading to transparent, used by batches that ask for a soft dot and bring no
    /// texture.
    /// </summary>
    private Texture2D _dot;
    /// <summary>
    /// Cleared by the unload callback, which makes the next Draw load everything again.
    /// </summary>
    private bool _ready;
    private Locations _litLoc;
    private Locations _stripLoc;

    /// <summary>
    /// Does no GPU work, so the renderer can be constructed before the resources it needs can be
    /// loaded.
    /// </summary>
    public SceneRenderer() => _drawCasters = DrawCasters;

    public int LastDrawCount { get; private set; }

    public void Draw()
    {
        EnsureReady();
        int count = 0;
        _cameras.Clear();
        var enabled = RCamera.AllEnabled;
        for (int i = 0; i < enabled.Count; i++)
        {
            if (!enabled[i].IsDestroyed)
            {
                _cameras.Add(enabled[i]);
            }
        }

        // Lower depths draw first, so higher ones end up on top. List.Sort is not stable: cameras
        // whose layering matters need different depths.
        _cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        // Texture cameras go first so that a screen camera showing one of these textures gets this
        // frame's picture.
        foreach (var c in _cameras)
        {
            if (c.TargetTexture is { } target)
            {
                count += DrawCamera(c, target.Width, target.Height);
            }
        }

        bool any = false;
        foreach (var c in _cameras)
        {
            if (c.TargetTexture is null)
            {
                count += DrawCamera(c, PlayArea.Area.Width, PlayArea.Area.Height);
                any = true;
            }
        }

        // With no screen camera nothing else would clear the play area, so it is painted black
        // here.
        if (!any)
        {
            PlayArea.Begin();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            PlayArea.End();
        }

        LastDrawCount = count;
        var stats = RenderStats.Current;
        stats.DrawCount = count;
        stats.CameraCount = _cameras.Count;
    }

    /// <summary>
    /// Draws one camera from start to finish and returns the frame's own draw count; the sky bands
    /// and shadow casters drawn here are not added to it.
    /// </summary>
    private int DrawCamera(RCamera camera, int width, int height)
    {
        // Must come before RenderShadows, which reads the main light and the opaque list from the
        // frame.
        RenderFrameBuilder.Build(camera, _frame);

        // The shadow map is drawn first: switching render targets must not happen inside the camera's own.
        bool shadows = RenderShadows(camera);
        if (camera.TargetTexture is { } target)
        {
            Raylib.BeginTextureMode(RaylibResources.GetRenderTarget(target));
        }
        else
        {
            PlayArea.Begin();
        }

        var t = camera.Transform;
        var cam = new Camera3D
        {
            Position = RaylibConvert.Point(t.Position),
            Target = RaylibConvert.Point(t.Position + t.Forward),
            Up = RaylibConvert.Direction(t.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };

        // Clearing also empties the depth buffer, which the sky bands alone would leave as the last frame had it.
        Raylib.ClearBackground(RaylibConvert.Color(camera.Background));
        if (camera.ClearMode == CameraClearMode.Sky)
        {
            DrawSky(camera, width, height);
        }

        // BeginMode3D builds its projection from the current clip planes, so they have to be set
        // before it.
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(cam);
        SetSceneUniforms(cam.Position);
        // Set for each camera, since DrawCasters leaves the flag at 0 and the previous camera may
        // have had a different answer.
        Raylib.SetShaderValue(_lit, _litLoc.ShadowOn, shadows ? 1 : 0, ShaderUniformDataType.Int);
        if (shadows)
        {
            // The depth texture is bound to a slot of its own and the sampler is given that slot's
            // number. Slot 0 is made active again because later texture binds act on whichever
            // slot is active.
            Raylib.SetShaderValueMatrix(_lit, _litLoc.LightVP, _shadows.LightViewProjection);
            Rlgl.ActiveTextureSlot(RaylibShadows.TextureSlot);
            Rlgl.EnableTexture(_shadows.DepthId);
            Rlgl.ActiveTextureSlot(0);
            Raylib.SetShaderValue(_lit, _litLoc.ShadowMap, RaylibShadows.TextureSlot, ShaderUniformDataType.Int);
        }

        foreach (var d in _frame.Opaque)
        {
            DrawMesh(d);
        }

        // Transparent surfaces are still tested against the opaque depth but do not write their
        // own, so a near one cannot cut holes in another. The mask is restored before the world
        // canvases are drawn.
        Rlgl.DisableDepthMask();
        // Meshes and batches share one sorted order; isBatch tells which of the two lists the
        // index points into.
        foreach (var (isBatch, index, _) in _frame.TransparentOrder)
        {
            if (isBatch)
            {
                DrawBatch(_frame.Batches[index]);
            }
            else
            {
                var d = _frame.TransparentMeshes[index];
                Raylib.BeginBlendMode(d.Surface.Mode == Rendering.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
                DrawMesh(d);
                Raylib.EndBlendMode();
            }
        }

        Rlgl.EnableDepthMask();
        UiModule.DrawWorld(camera);
        Raylib.EndMode3D();

        // Labels are drawn in pixels after the 3D mode has ended, so scene geometry does not hide
        // them.
        foreach (var label in _frame.Labels)
        {
            DrawLabel(label, camera, cam, width, height);
        }

        if (camera.TargetTexture is not null)
        {
            Raylib.EndTextureMode();
        }
        else
        {
            PlayArea.End();
        }

        return _frame.DrawCount;
    }

    /// <summary>Renders the shadow map for this camera's view when a directional light and casters exist.</summary>
    private bool RenderShadows(RCamera camera)
    {
        // Without a loaded shadow map or a main light the answer is false, and the caller then
        // turns the shadow lookup off in the shader.
        if (!_shadows.Ready || _frame.MainLight is not { } light)
        {
            return false;
        }

        // Only opaque draws can cast. If none does, the whole shadow pass is skipped.
        bool any = false;
        foreach (var d in _frame.Opaque)
        {
            any |= d.CastShadows;
        }

        if (!any)
        {
            return false;
        }

        var t = camera.Transform;
        // The shadow map is aimed 10 units ahead of the camera rather than at it: from (0, 5, 0)
        // looking along (0, 0, 1), the focus is (0, 5, 10).
        var focus = t.Position + t.Forward * 10f;
        _shadows.Render(focus, light.Direction, _drawCasters);
        return true;
    }

    /// <summary>
    /// Called back by RaylibShadows.Render. The shadow lookup is switched off first so that the
    /// shader does not sample the depth map being written. Casters use the ordinary DrawMesh, so
    /// the parts a dissolve discards leave gaps in the shadow too.
    /// </summary>
    private void DrawCasters()
    {
        Raylib.SetShaderValue(_lit, _litLoc.ShadowOn, 0, ShaderUniformDataType.Int);
        foreach (var d in _frame.Opaque)
        {
            if (d.CastShadows)
            {
                DrawMesh(d);
            }
        }
    }

    private static void DrawSky(RCamera camera, int width, int height)
    {
        // Bands down the picture, each a gradient between the sky colours seen along the view at its edges, so
        // the horizon lands where the camera's pitch puts it.
        const int Bands = 24;
        var t = camera.Transform;
        // Half the height of the view one unit ahead of the camera, about 0.577 for a 60 degree
        // field of view.
        float tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * GameMath.Deg2Rad);
        // Row 0 looks along Forward + Up * tanHalf, the middle row straight ahead, and row height
        // along Forward - Up * tanHalf.
        Raylib_cs.Color At(int row) => RaylibConvert.Color(RenderSettings.SkyColorAt(t.Forward + t.Up * (tanHalf * (1f - 2f * row / (float)height))));
        int y0 = 0;
        var c0 = At(0);
        for (int b = 1; b <= Bands; b++)
        {
            // Multiplying before dividing spreads the rounding: a height of 100 gives edges 4, 8,
            // 12, 16, 20, 25 and so on up to exactly 100, with no gap between bands.
            int y1 = height * b / Bands;
            var c1 = At(y1);
            Raylib.DrawRectangleGradientV(0, y0, width, y1 - y0, c0, c1);
            y0 = y1;
            c0 = c1;
        }

        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Uploads what stays the same for all draws of one camera, to both shaders. viewPos must
    /// already be in raylib's space, like the positions it is compared with.
    /// </summary>
    private void SetSceneUniforms(Vector3 viewPos)
    {
        var sky = RenderSettings.Skybox;
        // A skybox material takes precedence over the plain sky colours of the settings. The
        // shader uses the two colours for metal reflections.
        var skyTop = sky?.Color ?? RenderSettings.SkyColor;
        var skyHorizon = sky?.HorizonColor ?? RenderSettings.SkyHorizonColor;
        var light = _frame.MainLight;
        // With no main light the colour is black, so it adds nothing, but the direction stays
        // non-zero because the shader normalizes it.
        var lightDir = light is { } l ? RaylibConvert.Direction(l.Direction) : new Vector3(0f, -1f, 0f);
        var lightColor = light is { } l2 ? Rgb(l2.Color) : Vector3.Zero;

        SetVec3(_lit, _litLoc.ViewPos, viewPos);
        SetVec3(_lit, _litLoc.LightDir, lightDir);
        SetVec3(_lit, _litLoc.LightColor, lightColor);
        SetVec3(_lit, _litLoc.Ambient, Rgb(RenderSettings.AmbientLight));
        SetVec3(_lit, _litLoc.SkyTop, Rgb(skyTop));
        SetVec3(_lit, _litLoc.SkyHorizon, Rgb(skyHorizon));
        // The buffers below hold MaxPointLights entries, so the frame must not carry more lights
        // than that; a further one would throw on the first write.
        int n = _frame.PointLights.Count;
        Span<Vector3> pos = stackalloc Vector3[RenderFrame.MaxPointLights];
        Span<Vector3> col = stackalloc Vector3[RenderFrame.MaxPointLights];
        Span<float> range = stackalloc float[RenderFrame.MaxPointLights];
        Span<Vector3> dir = stackalloc Vector3[RenderFrame.MaxPointLights];
        Span<float> spot = stackalloc float[RenderFrame.MaxPointLights];
        for (int i = 0; i < n; i++)
        {
            var p = _frame.PointLights[i];
            pos[i] = RaylibConvert.Point(p.Position);
            col[i] = Rgb(p.Color);
            range[i] = p.Range;
            dir[i] = RaylibConvert.Direction(p.Direction);
            // A cosine is never below -1, so -2 marks a light without a cone: the shader applies
            // the spot falloff only to values above -1.
            spot[i] = p.Type == LightType.Spot ? p.SpotCos : -2f;
        }

        Raylib.SetShaderValue(_lit, _litLoc.PointCount, n, ShaderUniformDataType.Int);
        // The whole arrays are sent whatever n is; the shader's loop stops at pointCount and does
        // not read the rest.
        Raylib.SetShaderValueV(_lit, _litLoc.PointPos, pos, ShaderUniformDataType.Vec3, RenderFrame.MaxPointLights);
        Raylib.SetShaderValueV(_lit, _litLoc.PointColor, col, ShaderUniformDataType.Vec3, RenderFrame.MaxPointLights);
        Raylib.SetShaderValueV(_lit, _litLoc.PointRange, range, ShaderUniformDataType.Float, RenderFrame.MaxPointLights);
        Raylib.SetShaderValueV(_lit, _litLoc.PointDir, dir, ShaderUniformDataType.Vec3, RenderFrame.MaxPointLights);
        Raylib.SetShaderValueV(_lit, _litLoc.PointSpotCos, spot, ShaderUniformDataType.Float, RenderFrame.MaxPointLights);
        SetFog(_lit, _litLoc);
        SetVec3(_strip, _stripLoc.ViewPos, viewPos);
        SetFog(_strip, _stripLoc);
    }

    /// <summary>
    /// The enum's number goes straight to the shader, which takes 0 as linear, 1 as exponential and
    /// others as squared exponential. Density, start and end travel as x, y and z of one vector.
    /// </summary>
    private static void SetFog(Raylib_cs.Shader shader, Locations loc)
    {
        Raylib.SetShaderValue(shader, loc.FogOn, RenderSettings.Fog ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, loc.FogMode, (int)RenderSettings.FogMode, ShaderUniformDataType.Int);
        SetVec3(shader, loc.FogColor, Rgb(RenderSettings.FogColor));
        SetVec3(shader, loc.FogParams, new Vector3(RenderSettings.FogDensity, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance));
    }

    /// <summary>
    /// Writes every per-surface value before drawing, because the material and shader are shared
    /// and would otherwise keep those of the previous mesh.
    /// </summary>
    private void DrawMesh(in MeshDraw d)
    {
        var s = d.Surface;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = s.Texture is null ? _white : RaylibResources.GetTexture(s.Texture);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.Color(s.Color);
        Raylib.SetShaderValue(_lit, _litLoc.ST, s.TextureST, ShaderUniformDataType.Vec4);
        SetVec3(_lit, _litLoc.Emission, Rgb(s.Emission));
        Raylib.SetShaderValue(_lit, _litLoc.Dissolve, s.Dissolve, ShaderUniformDataType.Float);
        SetVec3(_lit, _litLoc.DissolveEdge, Rgb(s.DissolveEdge));
        // The shader blends with this value, so anything outside 0 to 1 would push shininess and
        // base colour past their intended ends.
        Raylib.SetShaderValue(_lit, _litLoc.Metallic, Math.Clamp(s.Metallic, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _litLoc.Unlit, s.Shader == MaterialShader.Lit ? 0 : 1, ShaderUniformDataType.Int);

        if (d.Mesh is { } file && RaylibMeshes.Model(file) is { } model)
        {
            var world = RaylibConvert.Matrix(d.World);
            // Part picks one mesh of the model, and LastSlot extends it to all that follow. In a
            // model of three meshes, Part 1 draws mesh 1 alone, or meshes 1 and 2 with LastSlot.
            int last = d.LastSlot ? model.MeshCount - 1 : d.Part;
            for (int i = Math.Min(d.Part, model.MeshCount - 1); i <= last; i++)
            {
                // The model's own transform is applied first, then the object's world matrix.
                Raylib.DrawMesh(model.Meshes[i], _material, Raymath.MatrixMultiply(model.Transform, world));
            }

            return;
        }

        // A mesh file for which no model is available is drawn as a cube, so the object still
        // shows.
        var shape = d.Mesh is null ? d.Shape : PrimitiveShape.Cube;
        var (mesh, pre) = RaylibMeshes.Primitive(shape);
        // Quads and planes have no thickness, so culling is off while they draw; otherwise they
        // would vanish from behind.
        bool twoSided = shape is PrimitiveShape.Quad or PrimitiveShape.Plane;
        if (twoSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        // pre adapts the shared primitive mesh and takes effect before the world matrix.
        Raylib.DrawMesh(mesh, _material, RaylibConvert.Matrix(pre * d.World));
        if (twoSided)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>
    /// Draws a run of the frame's vertices, four to a quad, as one textured and tinted batch with
    /// the strip shader.
    /// </summary>
    private void DrawBatch(in QuadBatch b)
    {
        var vertices = _frame.Vertices.Slice(b.FirstVertex, b.VertexCount);
        var texture = b.Surface.Texture is { } tx ? RaylibResources.GetTexture(tx) : b.SoftDot ? _dot : _white;
        Raylib.BeginBlendMode(b.Surface.Mode == Rendering.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        Raylib.BeginShaderMode(_strip);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < vertices.Length; i++)
        {
            // Reserve space in chunks so a long strip never splits a quad across two batches.
            if ((i & 3) == 0 && Rlgl.CheckRenderBatchLimit(4))
            {
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.SetTexture(texture.Id);
            }

            ref readonly var v = ref vertices[i];
            var (r, g, bl, a) = v.Color.ToBytes();
            // Colour and texture coordinate come before the position because Vertex3f stores the
            // vertex with whatever values are current.
            Rlgl.Color4ub(r, g, bl, a);
            Rlgl.TexCoord2f(v.UV.X, v.UV.Y);
            // Z is negated to go from the engine's space to raylib's.
            Rlgl.Vertex3f(v.Position.X, v.Position.Y, -v.Position.Z);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        // The quads are only queued until now. They are sent while culling is still off, since
        // that switch acts at once and would otherwise apply to them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
    }

    private static void DrawLabel(in LabelDraw label, RCamera camera, Camera3D cam, int width, int height)
    {
        var t = camera.Transform;
        // Distance along the view direction, not straight to the label, since that is what
        // perspective divides by.
        float depth = Vector3.Dot(label.Position - t.Position, t.Forward);
        if (depth <= camera.NearClip)
        {
            return;
        }

        float tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * GameMath.Deg2Rad);
        // World size to pixels: size 0.5 at depth 10 with a 60 degree view is 0.5 / 11.55 of the
        // height, about 47 pixels of 1080. Labels under 2 pixels are skipped as unreadable.
        float px = label.Size / (2f * depth * tanHalf) * height;
        if (px < 2f)
        {
            return;
        }

        // Fonts are requested in whole pixel sizes up to 128, which bounds how many sizes can be
        // loaded. The text is still drawn at px, so at 200 pixels the 128 font is scaled up.
        var font = RaylibResources.GetFont(label.Font, (int)MathF.Min(128f, MathF.Ceiling(px)));
        // Takes the size of the picture being drawn, not the window's, so labels also land
        // correctly in a target texture.
        var screen = Raylib.GetWorldToScreenEx(RaylibConvert.Point(label.Position), cam, width, height);
        var size = Raylib.MeasureTextEx(font, label.Text, px, 0f);
        // For text 80 wide at X 400, the left edge is 400, 320 or 360 for left, right and centred.
        // Vertically the text is centred on the point.
        float x = label.Alignment switch
        {
            TextAlignment.Left => screen.X,
            TextAlignment.Right => screen.X - size.X,
            _ => screen.X - size.X * 0.5f,
        };
        Raylib.DrawTextEx(font, label.Text, new Vector2(x, screen.Y - size.Y * 0.5f), px, 0f, RaylibConvert.Color(label.Color));
    }

    private void EnsureReady()
    {
        if (_ready)
        {
            return;
        }

        _lit = Raylib.LoadShaderFromMemory(RenderShaders.LitVertex, RenderShaders.LitFragment);
        _strip = Raylib.LoadShaderFromMemory(RenderShaders.StripVertex, RenderShaders.StripFragment);
        _litLoc = new Locations(_lit);
        _stripLoc = new Locations(_strip);
        // Raylib's DrawMesh uploads the model and normal matrices through these entries; the lit
        // shader needs both for its world positions and normals.
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_lit, "matModel");
        _lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_lit, "matNormal");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
        var white = Raylib.GenImageColor(1, 1, new Raylib_cs.Color(255, 255, 255, 255));
        _white = Raylib.LoadTextureFromImage(white);
        // The texture has its own copy on the GPU, so the image in main memory can go.
        Raylib.UnloadImage(white);
        var dot = Raylib.GenImageGradientRadial(64, 64, 0.1f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
        _shadows.Load();
        // Registered with each load, so what was loaded is released together with the other
        // resources.
        RaylibResources.OnUnload(() =>
        {
            _shadows.Unload();
            Raylib.UnloadShader(_lit);
            Raylib.UnloadShader(_strip);
            Raylib.UnloadTexture(_white);
            Raylib.UnloadTexture(_dot);
            RaylibMeshes.UnloadAll();
            _ready = false;
        });
        _ready = true;
    }

    private static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);

    private static void SetVec3(Raylib_cs.Shader shader, int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Uniform locations looked up once per shader instead of at each draw. One struct serves both
    /// programs: a uniform the shader lacks gets -1, as the strip shader does for the light fields,
    /// and only fields the shader has are used with it.
    /// </summary>
    private readonly struct Locations
    {
        /// <summary>
        /// The strings must match the GLSL names exactly, since a misspelt one gives -1 and no
        /// error. For an array the plain name gives the location of its first element.
        /// </summary>
        public Locations(Raylib_cs.Shader s)
        {
            ViewPos = Raylib.GetShaderLocation(s, "viewPos");
            LightDir = Raylib.GetShaderLocation(s, "lightDir");
            LightColor = Raylib.GetShaderLocation(s, "lightColor");
            Ambient = Raylib.GetShaderLocation(s, "ambient");
            PointCount = Raylib.GetShaderLocation(s, "pointCount");
            PointPos = Raylib.GetShaderLocation(s, "pointPos");
            PointColor = Raylib.GetShaderLocation(s, "pointColor");
            PointRange = Raylib.GetShaderLocation(s, "pointRange");
            PointDir = Raylib.GetShaderLocation(s, "pointDir");
            PointSpotCos = Raylib.GetShaderLocation(s, "pointSpotCos");
            ST = Raylib.GetShaderLocation(s, "uST");
            Emission = Raylib.GetShaderLocation(s, "emission");
            Dissolve = Raylib.GetShaderLocation(s, "dissolve");
            DissolveEdge = Raylib.GetShaderLocation(s, "dissolveEdge");
            Metallic = Raylib.GetShaderLocation(s, "metallic");
            Unlit = Raylib.GetShaderLocation(s, "unlit");
            SkyTop = Raylib.GetShaderLocation(s, "skyTop");
            SkyHorizon = Raylib.GetShaderLocation(s, "skyHorizon");
            FogOn = Raylib.GetShaderLocation(s, "fogOn");
            FogMode = Raylib.GetShaderLocation(s, "fogMode");
            FogColor = Raylib.GetShaderLocation(s, "fogColor");
            FogParams = Raylib.GetShaderLocation(s, "fogParams");
            ShadowOn = Raylib.GetShaderLocation(s, "shadowOn");
            LightVP = Raylib.GetShaderLocation(s, "lightVP");
            ShadowMap = Raylib.GetShaderLocation(s, "shadowMap");
        }

        public int ViewPos { get; }

        public int LightDir { get; }

        public int LightColor { get; }

        public int Ambient { get; }

        public int PointCount { get; }

        public int PointPos { get; }

        public int PointColor { get; }

        public int PointRange { get; }

        public int PointDir { get; }

        public int PointSpotCos { get; }

        public int ST { get; }

        public int Emission { get; }

        public int Dissolve { get; }

        public int DissolveEdge { get; }

        public int Metallic { get; }

        public int Unlit { get; }

        public int SkyTop { get; }

        public int SkyHorizon { get; }

        public int FogOn { get; }

        public int FogMode { get; }

        public int FogColor { get; }

        public int FogParams { get; }

        public int ShadowOn { get; }

        public int LightVP { get; }

        /// <summary>
        /// This sampler uniform receives a texture slot number, not a texture id.
        /// </summary>
        public int ShadowMap { get; }
    }
}
