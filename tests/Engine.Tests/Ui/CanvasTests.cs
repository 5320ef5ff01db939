/*
 * Checks how the UI canvas lays out, tints, fills and projects its graphics, by building small
 * scenes and reading back what would be drawn. A test places boxes with the helpers inherited from
 * UiTest, calls Step to advance the engine, then compares the vertices and batches in Ui.DrawList,
 * or the element returned by Ui.Raycast, with values worked out by hand. A change to a property
 * shows in the draw list only after a Step, so the order is change, Step, assert. Unless a test
 * resizes it, the window is 1080x1920, which makes (540, 960) its centre.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Ui;
using R3;

namespace Engine.Tests.Ui;

public sealed class CanvasTests : UiTest
{
    /// <summary>
    /// With match 0 the width alone sets the scale: 720 / 1080 = 0.667, so the canvas is 1920 /
    /// 0.667 = 2880 units tall. With match 1 the height does: 1920 / 1920 = 1. At 0.5 the two
    /// ratios blend as a geometric mean: 1920 / 1080 times 1080 / 1920 is 1, where a plain average
    /// would give about 1.17.
    /// </summary>
    [Theory]
    // window size, match -> scale factor and the canvas size in reference units
    [InlineData(1080, 1920, 0f, 1f, 1080f, 1920f)]
    [InlineData(540, 960, 0f, 0.5f, 1080f, 1920f)]
    [InlineData(720, 1920, 0f, 0.6666667f, 1080f, 2880f)]
    [InlineData(720, 1920, 1f, 1f, 720f, 1920f)]
    [InlineData(1920, 1080, 0.5f, 0.9999999f, 1920f, 1080f)]
    public void The_scaler_fits_the_reference_resolution_to_the_window(int w, int h, float match, float scale, float cw, float ch)
    {
        Screen.SetSize(w, h);
        Canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
        Step();
        Assert.Equal(scale, Canvas.ScaleFactor, 4);
        Assert.Equal(cw, CanvasRect.Rect.Width, 1);
        Assert.Equal(ch, CanvasRect.Rect.Height, 1);

        // A 100x100 box in the top right corner lands in the window's top right corner, scaled.
        var box = ImageBox("Corner", null, 0f, 0f, 100f, 100f);
        // Anchors and pivot all at (1, 1) tie the box's own top right corner to the canvas's, so a
        // zero offset puts the two together.
        box.RectTransform.AnchorMin = box.RectTransform.AnchorMax = box.RectTransform.Pivot = Vector2.One;
        box.RectTransform.AnchoredPosition = Vector2.Zero;
        Step();
        Span<Vector3> c = stackalloc Vector3[4];
        box.RectTransform.GetWorldCorners(c);
        // Corner 2 is the top right and corner 0 the bottom left. World corners are in window
        // pixels, hence the 100 unit box spans 100 * scale of them: 50 pixels in the 540x960 case.
        Assert.Equal(w, c[2].X, 2);
        Assert.Equal(h, c[2].Y, 2);
        Assert.Equal(w - 100f * scale, c[0].X, 2);
        Assert.Same(box, Ui.Raycast(new Vector2(w - 1f, h - 1f)));
        // The window size is set through a static call, so it is put back for tests that count on
        // 1080x1920.
        Screen.SetSize(1080, 1920);
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_and_lock_or_pass_pointer_input_for_everything_below()
    {
        var outer = Box("Outer", null, 0f, 0f, 800f, 800f);
        var outerGroup = outer.SceneObject.AddComponent<CanvasGroup>();
        var inner = Box("Inner", outer, 0f, 0f, 800f, 800f);
        var innerGroup = inner.SceneObject.AddComponent<CanvasGroup>();
        var back = ImageBox("Back", null, 0f, 0f, 1000f, 1000f);
        // Later siblings draw on top and are hit first. Left last, this larger box would cover the
        // button and take its taps, and the last vertex drawn would no longer be the button's.
        back.Transform.SetAsFirstSibling();
        var img = ImageBox("Button", inner, 0f, 0f, 200f, 200f, new Color(1f, 0f, 0f, 0.8f));
        var button = img.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.Subscribe(_ => clicks++);

        outerGroup.Alpha = 0.5f;
        innerGroup.Alpha = 0.5f;
        Step();
        // The groups multiply with each other and with the image's own alpha: 0.5 * 0.5 * 0.8 =
        // 0.2.
        Assert.Equal(0.8f * 0.25f, LastVertexColour().A, 4);

        // The lock sits two levels above the button, so this shows that it is inherited and that
        // it also switches the button to its disabled tint.
        outerGroup.Interactable = false;
        Tap(At(0f, 0f));
        Assert.Equal(0, clicks);
        Assert.False(button.IsInteractable());
        Assert.Equal(button.DisabledColor, img.Tint);

        // Ignoring parents cuts off the outer lock and the outer alpha together: the tap now
        // counts, and the alpha becomes 0.8 * 0.5 = 0.4.
        innerGroup.IgnoreParentGroups = true;
        Tap(At(0f, 0f));
        Assert.Equal(1, clicks);
        Step();
        Assert.Equal(0.8f * 0.5f, LastVertexColour().A, 4);
        innerGroup.IgnoreParentGroups = false;

        outerGroup.Interactable = true;
        // Unlike Interactable, which keeps the button in the way of the pointer, this lets the hit
        // fall through to the box behind.
        outerGroup.BlocksRaycasts = false;
        Step();
        Assert.Same(back, Ui.Raycast(At(0f, 0f)));
        outerGroup.BlocksRaycasts = true;
        // The same fall-through, now from the graphic's own flag with both groups blocking again.
        // The group boxes carry no graphic, so they catch nothing themselves.
        img.RaycastTarget = false;
        Step();
        Assert.Same(back, Ui.Raycast(At(0f, 0f)));
    }

    [Fact]
    public void Button_tints_follow_hover_press_and_interactable()
    {
        var img = ImageBox("B", null, 0f, 0f, 200f, 200f);
        var button = img.SceneObject.AddComponent<Button>();
        Step();
        Assert.Equal(button.NormalColor, img.Tint);
        // Each state is driven by real pointer input followed by steps, because the tint changes
        // as the engine runs and not at the moment of the input.
        Input.MoveMouse(At(0f, 0f));
        Step(2);
        Assert.Equal(button.HighlightedColor, img.Tint);
        Input.MouseDown(At(0f, 0f));
        Step(2);
        Assert.Equal(button.PressedColor, img.Tint);
        // The press is released first, so that the disabled tint is not tested on a held button.
        Input.MouseUp();
        button.Interactable = false;
        Step(2);
        Assert.Equal(button.DisabledColor, img.Tint);
        Assert.Equal(Color.White, img.Color); // the image's own colour is untouched
    }

    [Fact]
    public void Filled_images_cover_their_share()
    {
        // Centred in the window, the 400x40 bar spans x 340 to 740 and y 940 to 980; the expected
        // edges below are cuts of that box.
        var bar = ImageBox("Bar", null, 0f, 0f, 400f, 40f, Color.Green);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.25f;
        Step();
        var (min, max) = Extent();
        // A quarter of 400 is 100, measured from the left edge: 340 to 440.
        Assert.Equal(340f, min.X, 2);
        Assert.Equal(440f, max.X, 2);

        // FillOrigin is a plain int whose meaning depends on FillMethod, so the origin must be
        // cast from the enum that belongs to the method in use.
        bar.FillOrigin = (int)OriginHorizontal.Right;
        Step();
        (min, max) = Extent();
        Assert.Equal(640f, min.X, 2);
        Assert.Equal(740f, max.X, 2);

        bar.FillMethod = FillMethod.Vertical;
        bar.FillOrigin = (int)OriginVertical.Bottom;
        bar.FillAmount = 0.5f;
        Step();
        (min, max) = Extent();
        // Half of the 40 unit height, from the bottom: 940 to 960.
        Assert.Equal(940f, min.Y, 2);
        Assert.Equal(960f, max.Y, 2);

        bar.FillMethod = FillMethod.Radial360;
        bar.RectTransform.SizeDelta = new Vector2(200f, 200f);
        bar.FillOrigin = (int)Origin360.Top;
        bar.FillAmount = 0.5f;
        Step();
        (min, max) = Extent();
        // Half a turn clockwise from the top: the right half.
        Assert.Equal(540f, min.X, 1);
        Assert.Equal(640f, max.X, 1);
        // An empty fill adds no vertices at all, rather than a shape without area.
        bar.FillAmount = 0f;
        Step();
        Assert.Equal(0, Ui.DrawList.Vertices.Count);
    }

    [Fact]
    public void Preserve_aspect_and_native_size_follow_the_sprite()
    {
        var texture = new Texture("ui/test.png", 200, 100);
        var img = ImageBox("Pic", null, 0f, 0f, 400f, 400f);
        img.Sprite = new Sprite(texture);
        img.PreserveAspect = true;
        Step();
        var (min, max) = Extent();
        // The 200x100 sprite grows by min(400 / 200, 400 / 100) = 2, giving 400x200 inside the
        // square box.
        Assert.Equal(new Vector2(400f, 200f), max - min);
        img.SetNativeSize();
        // The native size is written to the rect at once; the batch checked next still comes from
        // the Step above.
        Assert.Equal(new Vector2(200f, 100f), img.RectTransform.SizeDelta);
        Assert.Same(texture, Ui.DrawList.Batches[0].Texture);
    }

    [Fact]
    public void A_raw_image_shows_a_render_texture()
    {
        var rt = new RenderTexture(64, 64);
        var raw = Box("Preview", null, 0f, 0f, 128f, 128f).SceneObject.AddComponent<RawImage>();
        raw.Texture = rt;
        Step();
        Assert.Same(rt, Ui.DrawList.Batches[0].Texture);
    }

    [Fact]
    public void A_screen_canvas_under_a_moved_scene_object_still_covers_the_screen()
    {
        // A 3D preview stage far below the world keeps the canvas that shows its picture among its children.
        var stage = new SceneObject("Stage");
        // If the stage's position leaked into the canvas, the corners below would be off by 3
        // across and 600 down.
        stage.Transform.Position = new Vector3(3f, -600f, 0f);
        var display = new SceneObject("Display", typeof(RectTransform));
        display.Transform.SetParent(stage.Transform, false);
        display.AddComponent<Canvas>();
        display.AddComponent<CanvasScaler>();
        var picture = ImageBox("Picture", (RectTransform)display.Transform, 0f, 180f, 1080f, 675f);
        Step();
        Span<Vector3> c = stackalloc Vector3[4];
        picture.RectTransform.GetWorldCorners(c);
        // The picture's centre is 180 above the middle of the screen and its half height is 337.5,
        // so it runs from 802.5 to 1477.5.
        Assert.Equal(new Vector2(0f, 960f + 180f - 337.5f), new Vector2(c[0].X, c[0].Y));
        Assert.Equal(new Vector2(1080f, 960f + 180f + 337.5f), new Vector2(c[2].X, c[2].Y));
    }

    [Fact]
    public void A_world_space_canvas_projects_through_the_main_camera()
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var enemy = new SceneObject("Enemy");
        enemy.Transform.Position = new Vector3(0f, 2f, 0f);
        var barRoot = new SceneObject("Health Bar", typeof(RectTransform));
        // Passing false keeps the local position, so the bar sits on the enemy at (0, 2, 0) and
        // moves with it.
        barRoot.Transform.SetParent(enemy.Transform, false);
        var canvas = barRoot.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)barRoot.Transform;
        rt.SizeDelta = new Vector2(2f, 0.25f);
        var fill = ImageBox("Fill", rt, 0f, 0f, 2f, 0.25f, Color.Red);
        Step();
        var expected = cam.WorldToScreenPoint(new Vector3(0f, 2f, 0f));
        var (min, max) = Extent();
        // The bar faces the camera and is symmetric about its root, so the middle of its drawn
        // extent must match the root's projected point.
        Assert.Equal(expected.X, (min.X + max.X) * 0.5f, 1);
        Assert.Equal(expected.Y, (min.Y + max.Y) * 0.5f, 1);
        Assert.Same(fill, Ui.Raycast(new Vector2(expected.X, expected.Y)));
        // The test assigns no event camera, so this one was found by the canvas itself.
        Assert.Equal(cam, canvas.EventCamera);
    }

    [Fact]
    public void Ui_values_tween_to_their_targets()
    {
        var img = ImageBox("Panel", null, 0f, 0f, 100f, 100f);
        var group = img.SceneObject.AddComponent<CanvasGroup>();
        img.RectTransform.TweenAnchoredPosition(new Vector2(0f, 500f), 0.5f);
        group.TweenAlpha(0f, 0.5f);
        img.TweenColor(Color.Red, 0.5f);
        // Forty steps must cover the 0.5 second tweens, so a step has to last at least 12.5 ms.
        // The values are then compared exactly, which requires a tween to end on its target and
        // not just near it.
        Step(40);
        Assert.Equal(new Vector2(0f, 500f), img.RectTransform.AnchoredPosition);
        Assert.Equal(new Vector3(0f, 500f, 0f), img.Transform.LocalPosition);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(Color.Red, img.Color);
        Assert.Equal(0, Ui.DrawList.Vertices.Count); // fully faded out
    }

    /// <summary>
    /// Gives the colour of the topmost graphic, since vertices are stored in drawing order.
    /// Something must have been drawn: an empty list makes the index throw.
    /// </summary>
    private static Color LastVertexColour() => Ui.DrawList.Vertices.AsSpan()[^1].Color;

    /// <summary>
    /// Bounds of everything in the draw list, so a caller must have only the graphic it measures on
    /// screen. With nothing drawn, the starting values come back and Min is larger than Max.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Extent()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in Ui.DrawList.Vertices.AsSpan())
        {
            min = Vector2.Min(min, v.Position);
            max = Vector2.Max(max, v.Position);
        }

        return (min, max);
    }
}
