using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// A depth map of the shadow casters as the main directional light sees them, over a square of the world around
/// what the camera looks at. The lit shader compares against it to darken what lies in shadow.
/// </summary>
internal sealed class RaylibShadows
{
    public const int Size = 2048;
    public const int TextureSlot = 10;
    private const float Extent = 24f;
    private RenderTexture2D _target;

    public bool Ready => _target.Id != 0;

    /// <summary>The depth texture's id.</summary>
    public uint DepthId => _target.Depth.Id;

    /// <summary>World (raylib frame) to the light's clip space, as the shader takes it.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    public void Load()
    {
        // No colour buffer; the texture's size is what texture mode sets the viewport from.
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer(), Texture = new Texture2D { Width = Size, Height = Size } };
        if (target.Id == 0)
        {
            Log.Warning("[Rendering] no framebuffer for shadows; drawing without them.");
            return;
        }

        Rlgl.EnableFramebuffer(target.Id);
        target.Depth = new Texture2D
        {
            Id = Rlgl.LoadTextureDepth(Size, Size, false),
            Width = Size,
            Height = Size,
            Format = (PixelFormat)19,
            Mipmaps = 1,
        };
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Log.Warning("[Rendering] the shadow framebuffer is incomplete; drawing without shadows.");
            Rlgl.UnloadFramebuffer(target.Id);
            return;
        }

        _target = target;
    }

    public void Unload()
    {
        if (_target.Id != 0)
        {
            Rlgl.UnloadTexture(_target.Depth.Id);
            Rlgl.UnloadFramebuffer(_target.Id);
            _target = default;
        }
    }

    /// <summary>Renders the casters' depth from the light; <paramref name="drawCasters"/> submits them.</summary>
    public void Render(Vector3 focus, Vector3 lightDirection, Action drawCasters)
    {
        var dir = Vector3.Normalize(RaylibConvert.Direction(lightDirection));
        var centre = RaylibConvert.Point(focus);
        var up = MathF.Abs(dir.Y) > 0.95f ? new Vector3(0f, 0f, 1f) : Vector3.UnitY;
        var lightCam = new Camera3D
        {
            Position = centre - dir * 60f,
            Target = centre,
            Up = up,
            FovY = Extent * 2f,
            Projection = CameraProjection.Orthographic,
        };

        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new Raylib_cs.Color(255, 255, 255, 255));
        Rlgl.SetClipPlanes(1f, 150f);
        Raylib.BeginMode3D(lightCam);
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        drawCasters();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }
}
