/*
 * Checks widgets that adapt to the screen or the camera: the safe area panel, the adaptive image,
 * the splash blocker, the tracking marker and the object that faces the camera. The tests change
 * the screen size, pass in areas directly or place a camera, step frames so that the widgets
 * react, and read anchors, sprites, positions or clicks. The fixture supplies the canvas and the
 * scripted input. Expected anchors are fractions of the 1080x1920 screen that the tests start
 * with.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.Testing;
using Engine.Ui;
using R3;
using UI;

namespace Game.Tests.Ui;

public sealed class LayoutWidgetTests : GameTest
{
    private readonly UiFixture _ui;

    public LayoutWidgetTests() => _ui = new UiFixture();

    private ClampedSafeArea SafeArea(Vector2 clampMax, bool conformY = true)
    {
        var panel = _ui.Rect("Safe", Vector2.Zero, Vector2.Zero, active: false);
        var fitter = panel.AddComponent<ClampedSafeArea>();
        // The limits are set before activation, so that they already hold for the first fit.
        fitter.Set("_clampedAnchorMax", clampMax).Set("_conformY", conformY);
        panel.SetActive(true);
        return fitter;
    }

    private static RectTransform Panel(ClampedSafeArea fitter) => (RectTransform)fitter.Transform;

    /// <summary>
    /// In the third row the NaN width is repaired to reach the right edge, and the top is (80 +
    /// 1800) / 1920. In the fourth the right edge is (40 + 1000) / 1080, while y keeps the full
    /// range from 0 to 1.
    /// </summary>
    [Theory]
    // A notch of 100 pixels at the top, then the same area with the limits, a repaired width and the y axis left alone.
    [InlineData(0f, 0f, 1080f, 1820f, 1f, 1f, true, 0f, 0f, 1f, 1820f / 1920f)]
    [InlineData(0f, 0f, 1080f, 1920f, 1f, 0.95f, true, 0f, 0f, 1f, 0.95f)]
    [InlineData(40f, 80f, float.NaN, 1800f, 1f, 1f, true, 40f / 1080f, 80f / 1920f, 1f, 1880f / 1920f)]
    [InlineData(40f, 80f, 1000f, 1800f, 1f, 1f, false, 40f / 1080f, 0f, 1040f / 1080f, 1f)]
    public void The_panel_takes_the_safe_area_as_anchors_within_its_limits(
        float x, float y, float w, float h, float clampX, float clampY, bool conformY,
        float minX, float minY, float maxX, float maxY)
    {
        var fitter = SafeArea(new Vector2(clampX, clampY), conformY);
        var area = new Rect(x, y, w, h);
        // Repair has to come before applying, since ApplySafeArea is not relied on to mend a size
        // that is not a number.
        ClampedSafeArea.FixInvalidSafeArea(ref area);
        fitter.ApplySafeArea(area);

        var panel = Panel(fitter);
        Assert.Equal(minX, panel.AnchorMin.X, 4);
        Assert.Equal(minY, panel.AnchorMin.Y, 4);
        Assert.Equal(maxX, panel.AnchorMax.X, 4);
        Assert.Equal(maxY, panel.AnchorMax.Y, 4);
    }

    [Fact]
    public void The_desktop_safe_area_is_the_whole_screen_and_an_area_without_a_size_keeps_the_last_layout()
    {
        var fitter = SafeArea(Vector2.One);
        Step();
        Assert.Equal(new Rect(0, 0, 1080, 1920), fitter.LastSafeArea);
        Assert.Equal(Vector2.Zero, Panel(fitter).AnchorMin);
        Assert.Equal(Vector2.One, Panel(fitter).AnchorMax);

        // A valid area first, then two without a usable size. Both must be ignored, so the anchors
        // and LastSafeArea still belong to the height of 1500.
        fitter.ApplySafeArea(new Rect(0, 0, 1080, 1500));
        fitter.ApplySafeArea(new Rect(0, 0, 0, 0));
        var nan = new Rect(0, 0, 1080, float.NaN);
        fitter.ApplySafeArea(nan);
        Assert.Equal(1500f / 1920f, Panel(fitter).AnchorMax.Y, 4);
        Assert.Equal(new Rect(0, 0, 1080, 1500), fitter.LastSafeArea);

        // A window resize refits it on the next frame.
        Screen.SetSize(540, 960);
        Step();
        Assert.Equal(new Rect(0, 0, 540, 960), fitter.LastSafeArea);
        // The whole of the new, smaller screen is safe, so the top anchor returns from 1500 / 1920
        // to 1.
        Assert.Equal(1f, Panel(fitter).AnchorMax.Y, 4);
    }

    [Fact]
    public void A_safe_area_fitter_without_a_rect_transform_says_so()
    {
        var plain = new SceneObject("Plain");
        plain.AddComponent<ClampedSafeArea>();
        // The error is expected as soon as the component is added, before a frame has run.
        Assert.Contains(Logged, e => e.Level == LogLevel.Error && e.Message == "Cannot apply safe area - no RectTransform found on Plain");
        // Stepping on shows that the fitter without a rect does not throw in a later frame.
        Step();
    }

    /// <summary>
    /// The ratios are width over height. 0.6 reaches 0.5 but not 0.75, and 0.9 reaches both and
    /// takes the wider. 0.4 gets the default sprite, so the entry with ratio 0 is passed over.
    /// </summary>
    [Theory]
    [InlineData(600, 1000, "half")]
    [InlineData(400, 1000, "default")]
    [InlineData(900, 1000, "three quarters")]
    public void An_adaptive_image_takes_the_widest_variant_the_screen_reaches(int width, int height, string expected)
    {
        Screen.SetSize(width, height);
        var sprites = new Dictionary<string, Sprite> { ["default"] = new(), ["half"] = new(), ["three quarters"] = new() };
        var so = _ui.Rect("Background", Vector2.Zero, Vector2.One * 100f, active: false);
        var image = so.AddComponent<Image>();
        so.AddComponent<AdaptiveImage>()
            .Set("_image", image)
            .Set("_defaultSprite", sprites["default"])
            .Set("_sprites", new List<SpriteVariant>
            {
                new() { AspectRatio = 0f, Sprite = new Sprite() },
                new() { AspectRatio = 0.5f, Sprite = sprites["half"] },
                new() { AspectRatio = 0.75f, Sprite = sprites["three quarters"] },
            });
        so.SetActive(true);
        Assert.Same(sprites[expected], image.Sprite);
    }

    [Fact]
    public void The_splash_blocker_swallows_presses_until_a_tenth_of_a_second_after_the_splash_then_goes()
    {
        var button = _ui.Button("Play", Vector2.Zero);
        int clicks = 0;
        button.OnClick.Subscribe(_ => clicks++);
        var blocker = _ui.Rect("Blocker", Vector2.Zero, Vector2.Zero);
        var rect = (RectTransform)blocker.Transform;
        // Anchors from corner to corner with no extra size stretch the blocker over the whole
        // canvas, the button included.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        // Fully transparent, yet still an image that receives the presses meant for the button
        // beneath.
        blocker.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        blocker.AddComponent<SplashScreenBlocker>();

        // The key is pressed and not released: hidden while the blocker is up, it must read as
        // held again at the end.
        _ui.Input.Key(Key.Space, true);
        _ui.Tap(Vector2.Zero);
        Assert.False(Input.GetKey(Key.Space));
        Assert.Equal(0, clicks);
        Assert.True(blocker.ActiveSelf);

        // The blocker outlasts these 0.06 s but not the next 0.06 s, which takes the total past a
        // tenth of a second.
        Step(3, 0.02f);
        Assert.True(blocker.ActiveSelf);
        Step(3, 0.02f);
        Assert.False(blocker.ActiveSelf);

        // Input is checked one frame after the blocker has gone.
        Step();
        Assert.True(Input.GetKey(Key.Space));
        _ui.Tap(Vector2.Zero);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_tracking_marker_sits_over_the_world_point_and_a_facing_object_turns_to_the_camera()
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 2f, -8f);
        var layer = _ui.Rect("Marker Layer", Vector2.Zero, Vector2.Zero);
        var rect = (RectTransform)layer.Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        var pointer = _ui.Rect("Pointer", Vector2.Zero, new Vector2(120f, 120f), layer);
        var tracker = Designer.Make<TrackTargetUI>("Tracker", ("_markerParent", rect), ("_targetMarker", pointer.Transform));
        Step();

        var target = new Vector3(1.5f, 1f, 2f);
        tracker.TrackPosition(target);
        Step();
        // The expected place is projected through the same camera, and the marker may be off by
        // less than half a pixel.
        var expected = RectTransformUtility.WorldToScreenPoint(Camera.Main, target);
        Assert.True(Vector2.Distance(expected, new Vector2(pointer.Transform.Position.X, pointer.Transform.Position.Y)) < 0.5f);

        tracker.Toggle(false);
        // Switching the tracker off deactivates the component's own object.
        Assert.False(tracker.SceneObject.ActiveSelf);

        var facing = new SceneObject("Label");
        facing.Transform.Position = new Vector3(3f, 2f, 0f);
        facing.AddComponent<LookAtCamera>();
        Step();
        // A dot product of two unit vectors near 1 means the object's forward axis points at the
        // camera.
        Assert.True(Vector3.Dot(facing.Transform.Forward, Vector3.Normalize(camera.Transform.Position - facing.Transform.Position)) > 0.9999f);
    }
}
