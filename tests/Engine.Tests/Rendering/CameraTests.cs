/*
 * Checks the camera's projection between world, viewport and screen, the choice of Camera.Main,
 * and how virtual cameras drive the main camera. Projection tests fix the screen size first,
 * because aspect and pixel coordinates follow from it. Virtual camera tests activate or deactivate
 * scene objects and then Step, since the pose changes as frames advance; the step count times 0.1
 * s is compared with the blend time.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraTests : EngineTest
{
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        var go = new SceneObject("Camera") { Tag = Tags.MainCamera };
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    [Fact]
    public void Looking_along_z_a_point_at_plus_x_is_right_and_plus_y_is_up()
    {
        Screen.SetSize(1080, 1920);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);

        var right = cam.WorldToViewportPoint(new Vector3(1f, 0f, 5f));
        var up = cam.WorldToViewportPoint(new Vector3(0f, 1f, 5f));
        var centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 5f));

        Assert.True(right.X > 0.5f && MathF.Abs(right.Y - 0.5f) < 1e-5f, $"{right}");
        Assert.True(up.Y > 0.5f && MathF.Abs(up.X - 0.5f) < 1e-5f, $"{up}");
        // The screen centre is half of 1080 by 1920, and z carries the distance in front of the
        // camera, not a normalised depth.
        Assert.Equal(new Vector3(540f, 960f, 5f), centre);
        Assert.Same(cam, Camera.Main);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 2f, 7f)]
    [InlineData(20f, -35f, 5f, -3f, 0.5f, 4f)]
    [InlineData(-10f, 170f, 0f, 2f, -1f, -6f)]
    public void World_to_screen_and_back_returns_the_point(float pitch, float yaw, float roll, float x, float y, float z)
    {
        Screen.SetSize(540, 960);
        var cam = MakeCamera(new Vector3(0.5f, 1f, -2f), new Vector3(pitch, yaw, roll), 50f);
        // The point is given in camera space, and Math.Abs keeps it in front: the row with z = -6
        // is tested at 6.
        var world = cam.Transform.TransformPoint(new Vector3(x, y, Math.Abs(z)));

        var screen = cam.WorldToScreenPoint(world);
        var back = cam.ScreenToWorldPoint(screen);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Measuring from the ray's own origin makes this hold wherever the ray starts, provided
        // its direction has unit length.
        var onRay = ray.GetPoint(Vector3.Distance(ray.Origin, world));

        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} -> {screen} -> {back}");
        Assert.True(Vector3.Distance(world, onRay) < 1e-3f, $"the ray through {screen} misses {world}");
    }

    [Fact]
    public void A_camera_with_a_target_texture_is_never_main_and_uses_the_texture_aspect()
    {
        Screen.SetSize(540, 960);
        var preview = MakeCamera(Vector3.Zero, Vector3.Zero);
        preview.TargetTexture = new RenderTexture(200, 100);
        var main = MakeCamera(Vector3.Zero, Vector3.Zero);
        // Main loses its tag while the preview keeps it, so the target texture has to outweigh the
        // tag for this camera to be chosen.
        main.SceneObject.Tag = Tags.Untagged;

        Assert.Same(main, Camera.Main);
        Assert.Equal(2f, preview.Aspect);
        // The centre is that of the 200 by 100 texture, not of the screen.
        Assert.Equal(new Vector3(100f, 50f, 3f), preview.WorldToScreenPoint(new Vector3(0f, 0f, 3f)));
    }

    [Fact]
    public void The_highest_priority_active_virtual_camera_drives_the_main_camera_with_a_blend()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var wide = new SceneObject("Wide");
        wide.Transform.Position = new Vector3(0f, 10f, 0f);
        wide.AddComponent<VirtualCamera>().Priority = 10;
        var close = new SceneObject("Close");
        close.Transform.Position = new Vector3(4f, 10f, 0f);
        var closeCam = close.AddComponent<VirtualCamera>();
        closeCam.Priority = 20;
        closeCam.BlendTime = 1f;
        closeCam.FieldOfView = 30f;
        close.SetActive(false);

        Step(1, 0.1f);
        Assert.Equal(new Vector3(0f, 10f, 0f), cam.Transform.Position);

        close.SetActive(true);
        // Half of the 1 s blend has passed, so x should be near 2 on the way from 0 to 4; the
        // range leaves room for easing and for a frame of offset.
        Step(5, 0.1f);
        float halfway = cam.Transform.Position.X;
        Assert.InRange(halfway, 1.5f, 2.5f);
        // Brings the total to 1.1 s, just past the end of the blend.
        Step(6, 0.1f);
        Assert.Equal(4f, cam.Transform.Position.X, 3);
        Assert.Equal(30f, cam.FieldOfView, 3);
        Assert.True(closeCam.IsLive);

        close.SetActive(false);
        // Wide takes over again with a BlendTime the test never set, so the 2 s have to cover its
        // default.
        Step(20, 0.1f);
        Assert.Equal(0f, cam.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void With_no_virtual_camera_live_the_main_camera_returns_to_its_own_pose(float blendTime)
    {
        // The camera sits on a rig that moves meanwhile: its own pose is the one relative to the rig.
        var rig = new SceneObject("Rig");
        var cam = MakeCamera(new Vector3(0f, 2f, -5f), new Vector3(10f, 0f, 0f), fov: 50f);
        cam.Transform.SetParent(rig.Transform, true);
        var shot = new SceneObject("Shot");
        shot.Transform.Position = new Vector3(6f, 8f, 1f);
        shot.Transform.EulerAngles = new Vector3(60f, 30f, 0f);
        var virtualCamera = shot.AddComponent<VirtualCamera>();
        virtualCamera.FieldOfView = 30f;
        virtualCamera.BlendTime = blendTime;

        Step(3, 0.1f);
        // Only 0.3 s have passed, yet even with a 0.5 s blend the camera is already at the shot,
        // so the first shot is a cut.
        Assert.Equal(6f, cam.Transform.Position.X, 3);

        rig.Transform.Position = new Vector3(1f, 0f, 0f);
        shot.SetActive(false);
        Step(1, 0.1f);
        if (blendTime > 0f)
        {
            Assert.InRange(cam.Transform.Position.X, 1.5f, 6.9f); // on its way from the shot (carried +1 by the rig) toward home
        }

        // With the step before, this makes 0.7 s, past the longer blend of 0.5 s. Home is the old
        // pose (0, 2, -5) moved by the rig's 1 on x.
        Step(6, 0.1f);
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, -5f), cam.Transform.Position) < 1e-3f, $"back home: {cam.Transform.Position}");
        Assert.True(Quat.Angle(Quat.Euler(10f, 0f, 0f), cam.Transform.Rotation) < 0.01f);
        Assert.Equal(50f, cam.FieldOfView, 3);

        // Home again, the camera is the game's: nothing pulls it back.
        cam.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        Step(2, 0.1f);
        // The rig's x of 1 is added to the new local position, and two more frames must leave it
        // alone.
        Assert.Equal(new Vector3(1f, 3f, 0f), cam.Transform.Position);
    }
}
