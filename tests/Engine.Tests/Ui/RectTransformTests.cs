/*
 * Checks how anchors, pivot, offsets and size become a rectangle, a local position and screen
 * points, and how sibling order and canvas sorting decide what is drawn and hit on top. Tests
 * build boxes with Box or ImageBox under the 1080x1920 canvas of UiTest, where a box starts with
 * both anchors at its parent's centre, and then change the properties under test. Rectangles and
 * anchored positions are read back straight after they are set, while draw lists and raycasts are
 * read after a Step.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public sealed class RectTransformTests : UiTest
{
    // Parent: 400x200, centred on the canvas. Child values -> its local rect and its local position in the parent.
    [Theory]
    //         anchorMin   anchorMax   pivot       anchoredPos  sizeDelta    rect (x, y, w, h)        local pos
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 0f, 0f, 100f, 50f, -50f, -25f, 100f, 50f, 0f, 0f)]
    [InlineData(.5f, .5f, .5f, .5f, 0f, 0f, 10f, 20f, 100f, 50f, 0f, 0f, 100f, 50f, 10f, 20f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 10f, 100f, 50f, 0f, 0f, 100f, 50f, -190f, -90f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 0f, 0f, 100f, 50f, -100f, -50f, 100f, 50f, 200f, 100f)]
    [InlineData(0f, 0f, 1f, 1f, .5f, .5f, 0f, 0f, 0f, 0f, -200f, -100f, 400f, 200f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, .5f, .5f, 0f, 0f, -20f, -40f, -190f, -80f, 380f, 160f, 0f, 0f)]
    [InlineData(0f, 1f, 1f, 1f, .5f, 1f, 0f, -10f, 0f, 60f, -200f, -60f, 400f, 60f, 0f, 90f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, .5f, 5f, 0f, 80f, 0f, 0f, -100f, 80f, 200f, -195f, 0f)]
    public void Anchors_pivot_and_offsets_place_the_rectangle(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY, float posX, float posY, float sdX, float sdY,
        float rX, float rY, float rW, float rH, float lX, float lY)
    {
        // The parent's local rectangle runs from (-200, -100) to (200, 100), so an anchor of (1,
        // 1) stands for the local point (200, 100).
        var parent = Box("Parent", null, 0f, 0f, 400f, 200f);
        var child = Box("Child", parent, 0f, 0f, 0f, 0f);
        child.AnchorMin = new Vector2(aMinX, aMinY);
        child.AnchorMax = new Vector2(aMaxX, aMaxY);
        child.Pivot = new Vector2(pX, pY);
        child.AnchoredPosition = new Vector2(posX, posY);
        // Size is the anchors' span of the parent plus SizeDelta. In the row with anchors (0, 1)
        // to (1, 1) the span is 400x0, so (0, 60) gives 400x60. Its pivot (0.5, 1) puts the
        // rectangle's corner at (-200, -60), and the anchor point (0, 100) plus the offset (0,
        // -10) gives the local position (0, 90).
        child.SizeDelta = new Vector2(sdX, sdY);

        Assert.Equal(new Rect(rX, rY, rW, rH), child.Rect);
        Assert.Equal(new Vector2(lX, lY), new Vector2(child.LocalPosition.X, child.LocalPosition.Y));
    }

    [Fact]
    public void Offsets_size_with_anchors_corners_and_screen_points_agree()
    {
        var parent = Box("Parent", null, 100f, 0f, 400f, 200f);
        var child = Box("Child", parent, 0f, 0f, 0f, 0f);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        // Offsets run from each anchor corner to the matching corner of the rectangle. The left
        // edge is -200 + 10 = -190 and the right edge 200 - 30 = 170, so the width is 360.
        // SizeDelta is OffsetMax minus OffsetMin, here (-40, -60).
        child.OffsetMin = new Vector2(10f, 20f);
        child.OffsetMax = new Vector2(-30f, -40f);
        Assert.Equal(new Rect(-180f, -70f, 360f, 140f), child.Rect);
        Assert.Equal(new Vector2(-40f, -60f), child.SizeDelta);
        Assert.Equal(new Vector2(10f, 20f), child.OffsetMin);

        // The anchors still span the parent's 400 units, so a width of 100 has to be stored as a
        // SizeDelta of 100 - 400 = -300.
        child.SetSizeWithCurrentAnchors(Axis.Horizontal, 100f);
        Assert.Equal(100f, child.Rect.Width, 3);
        Assert.Equal(-300f, child.SizeDelta.X, 3);

        Step();
        // Corner 0 is the bottom left and corner 2 the top right.
        Span<Vector3> corners = stackalloc Vector3[4];
        parent.GetWorldCorners(corners);
        // The canvas's world is the screen: the parent is 400x200 around (640, 960).
        Assert.Equal(new Vector3(440f, 860f, 0f), corners[0]);
        Assert.Equal(new Vector3(840f, 1060f, 0f), corners[2]);
        // The null camera goes with a screen-space canvas: the screen point is only taken relative
        // to the parent's pivot, 650 - 640 = 10.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, new Vector2(650f, 970f), null, out var local));
        Assert.Equal(new Vector2(10f, 10f), local);
        Assert.Equal(new Vector2(640f, 960f), RectTransformUtility.WorldToScreenPoint(null, parent.Position));
        // The parent ends at x = 840 and y = 1060, so these two points lie one pixel inside and
        // one pixel outside its right edge.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(parent, new Vector2(839f, 1059f)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(parent, new Vector2(841f, 960f)));
    }

    [Fact]
    public void A_stretched_child_follows_its_parent_and_a_moved_position_is_taken_up()
    {
        var parent = Box("Parent", null, 0f, 0f, 400f, 200f);
        var child = Box("Child", parent, 0f, 0f, 0f, 0f);
        child.AnchorMin = new Vector2(1f, 1f);
        child.AnchorMax = new Vector2(1f, 1f);
        child.AnchoredPosition = new Vector2(-10f, -10f);
        // Resizing the parent moves its top right corner from (200, 100) to (300, 150). The child,
        // anchored there, must land at (300 - 10, 150 - 10) without being touched itself.
        parent.SizeDelta = new Vector2(600f, 300f);
        Step();
        Assert.Equal(new Vector3(290f, 140f, 0f), child.LocalPosition);

        // A tween moving the local position directly: the anchored position follows.
        child.LocalPosition = new Vector3(0f, 0f, 0f);
        // The anchor point is at (300, 150), so a local position of zero reads back as an anchored
        // position of (-300, -150).
        Assert.Equal(new Vector2(-300f, -150f), child.AnchoredPosition);
        // Another frame must keep the moved position; if the old anchored position were still in
        // force, the child would jump back to (290, 140).
        Step();
        Assert.Equal(Vector3.Zero, child.LocalPosition);
    }

    [Fact]
    public void Siblings_draw_in_order_and_set_as_last_sibling_brings_one_on_top()
    {
        var a = ImageBox("A", null, 0f, 0f, 100f, 100f, Color.Red);
        var b = ImageBox("B", null, 0f, 0f, 100f, 100f, Color.Blue);
        Step();
        // Both images cover the same square, so the hit goes to the later sibling, which is drawn
        // over the earlier one.
        Assert.Same(b, Ui.Raycast(At(0f, 0f)));
        a.Transform.SetAsLastSibling();
        Step();
        Assert.Same(a, Ui.Raycast(At(0f, 0f)));
        var verts = Ui.DrawList.Vertices.AsSpan();
        // Vertices are listed in drawing order, so the last one belongs to the topmost image.
        Assert.Equal(Color.Red, verts[^1].Color);
    }

    [Fact]
    public void A_popup_canvas_with_a_higher_sort_order_draws_and_hits_on_top()
    {
        var popupRoot = Box("Popup", null, 0f, 0f, 300f, 300f);
        var popupCanvas = popupRoot.SceneObject.AddComponent<Canvas>();
        // With its own sorting the nested canvas leaves the hierarchy order: at 10 its green child
        // beats the red image, although that is a later sibling of the popup. At -1 the whole
        // popup falls behind the root canvas.
        popupCanvas.OverrideSorting = true;
        popupCanvas.SortingOrder = 10;
        var under = ImageBox("Under Popup", popupRoot, 0f, 0f, 100f, 100f, Color.Green);
        var later = ImageBox("Later Sibling", null, 0f, 0f, 100f, 100f, Color.Red);
        Step();
        Assert.Same(under, Ui.Raycast(At(0f, 0f)));
        popupCanvas.SortingOrder = -1;
        Step();
        Assert.Same(later, Ui.Raycast(At(0f, 0f)));
    }

    [Fact]
    public void Clones_copy_the_ui_state()
    {
        var img = ImageBox("Bar", null, 30f, 40f, 200f, 20f, Color.Green);
        img.Type = ImageType.Filled;
        img.FillAmount = 0.25f;
        // The pivot is changed from its default so that a clone built with fresh defaults could
        // not pass by chance.
        var rt = img.RectTransform;
        rt.Pivot = new Vector2(0f, 0.5f);
        var copy = SceneObject.Instantiate(img.SceneObject, CanvasRect.Transform);
        var crt = (RectTransform)copy.Transform;
        var cimg = copy.GetComponent<Image>()!;
        Assert.Equal((rt.AnchoredPosition, rt.SizeDelta, rt.Pivot), (crt.AnchoredPosition, crt.SizeDelta, crt.Pivot));
        Assert.Equal((ImageType.Filled, 0.25f, Color.Green), (cimg.Type, cimg.FillAmount, cimg.Color));
    }
}
