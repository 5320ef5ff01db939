/*
 * Checks what masks cut off, which outlines take hits, and how labels fit their text into a box.
 * The mask and shape tests build a scene, call Step, and then inspect the draw list and Ui.Raycast
 * together, since what is hidden must not be clickable either. The text tests mostly read the
 * label's computed size, line count and visible text directly, and work out the expected values
 * from the same FontMetrics through the Width helper.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Tests.Ui;

public sealed class MaskAndTextFitTests : UiTest
{
    /// <summary>
    /// The ways to clip that must all agree on hits. The theory's switch turns each value into
    /// components on the same parent.
    /// </summary>
    public enum Clipper
    {
        RectMask,
        DisabledScrollView,
        SpriteMask,
        PlainMask,
    }

    /// <summary>A 400x200 clipping parent at the centre with a 1000x1000 child under it.</summary>
    [Theory]
    [InlineData(Clipper.RectMask)]
    [InlineData(Clipper.DisabledScrollView)]
    [InlineData(Clipper.SpriteMask)]
    [InlineData(Clipper.PlainMask)]
    public void What_a_mask_cuts_off_cannot_be_hit(Clipper clipper)
    {
        var parent = ImageBox("Clip", null, 0f, 0f, 400f, 200f);
        switch (clipper)
        {
            case Clipper.RectMask:
                parent.SceneObject.AddComponent<RectMask2D>();
                break;
            case Clipper.DisabledScrollView:
                // The component is disabled on purpose: a scroll view that no longer scrolls must
                // still clip its children.
                parent.SceneObject.AddComponent<ScrollRect>().Enabled = false;
                break;
            case Clipper.SpriteMask:
                parent.Sprite = new Sprite(new Texture("ui/hand.png", 64, 64));
                parent.SceneObject.AddComponent<Mask>();
                break;
            case Clipper.PlainMask:
                // Hiding the mask's own graphic must not stop it from clipping.
                parent.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
                break;
        }

        var tile = ImageBox("Tile", parent.Transform, 0f, 0f, 1000f, 1000f);
        Step();
        // The view reaches 200 across and 100 up from the centre, the tile 500 both ways. (150,
        // 80) lies in both; the next two points lie in the tile alone, one past the top edge and
        // one past the left.
        Assert.Same(tile, Ui.Raycast(At(150f, 80f)));
        Assert.Null(Ui.Raycast(At(0f, 300f)));
        Assert.Null(Ui.Raycast(At(-350f, 0f)));
    }

    [Fact]
    public void Graphics_wholly_clipped_away_are_not_drawn_but_text_running_into_view_is()
    {
        var view = ImageBox("View", null, 0f, 0f, 400f, 200f);
        view.SceneObject.AddComponent<RectMask2D>();
        ImageBox("Inside", view.Transform, 0f, 0f, 100f, 100f);
        ImageBox("Scrolled Away", view.Transform, 0f, 500f, 100f, 100f);
        // The label's 10x10 box lies wholly above the view, whose top is at 100, yet its 200 point
        // letters spill down into it. Culling by the box alone would lose visible text.
        var label = Box("Label", view.Transform, -200f, 150f, 10f, 10f).SceneObject.AddComponent<Label>();
        label.Text = "Ok";
        label.FontSize = 200f;
        Step();
        // Six vertices an image, so 12 stands for two images; the one at height 500 adds none.
        Assert.Equal(12, Ui.DrawList.Vertices.Count); // the view and the tile inside it
        // Letters are kept in a list of their own, one entry for each of "O" and "k", and do not
        // count as vertices.
        Assert.Equal(2, Ui.DrawList.Glyphs.Count);
    }

    [Fact]
    public void A_sprite_mask_adds_an_alpha_mask_to_its_childrens_batches_only()
    {
        var hand = ImageBox("Hand", null, 0f, 0f, 400f, 200f);
        hand.Sprite = new Sprite(new Texture("ui/hand.png", 64, 64));
        hand.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var skin = ImageBox("Skin", hand.Transform, 0f, 0f, 400f, 200f, Color.Red);
        skin.Sprite = new Sprite(new Texture("ui/skin.png", 64, 64));
        // A sibling and not a child of the hand, so it must end up in a batch without the mask.
        ImageBox("After", null, 0f, 0f, 10f, 10f);
        Step();
        var batches = Ui.DrawList.Batches.AsSpan();
        Assert.Equal(2, batches.Length); // the hidden hand draws nothing
        // Mask is an index into the draw list's Masks, and -1 means no mask.
        Assert.Equal(0, batches[0].Mask);
        Assert.Equal(-1, batches[1].Mask);
        var mask = Ui.DrawList.Masks[0];
        // The mask is stored as its bottom left corner and two edge vectors; corner plus both
        // edges gives the top right, At(200, 100).
        Assert.Equal(At(-200f, -100f), mask.Origin);
        Assert.Equal(new Vector2(400f, 0f), mask.AxisX);
        Assert.Equal(new Vector2(0f, 200f), mask.AxisY);
    }

    [Fact]
    public void A_world_space_bar_behind_the_camera_is_neither_drawn_nor_hit()
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        var bar = new SceneObject("Health Bar", typeof(RectTransform));
        bar.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)bar.Transform;
        rt.SizeDelta = new Vector2(2f, 0.25f);
        ImageBox("Fill", rt, 0f, 0f, 2f, 0.25f, Color.Red);
        // With the screen canvas off, only the world space bar can be drawn or hit, so the counts
        // below speak for it alone.
        Canvas.SceneObject.SetActive(false);

        rt.Position = new Vector3(0f, 0f, 5f);
        Step();
        // The camera keeps its default pose and sees along positive z, so z = 5 is in front. The
        // point is kept to be tested again once the bar is behind.
        var front = cam.WorldToScreenPoint(new Vector3(0f, 0f, 5f));
        Assert.NotNull(Ui.Raycast(new Vector2(front.X, front.Y)));
        Assert.True(Ui.DrawList.Batches[0].World);

        // Behind, the projection mirrors it onto the same spot of the screen.
        rt.Position = new Vector3(0f, 0f, -5f);
        Step();
        Assert.Equal(0, Ui.DrawList.Vertices.Count);
        Assert.Null(Ui.Raycast(new Vector2(front.X, front.Y)));
    }

    /// <summary>
    /// The box reaches 200 by 100 from its centre. With radius 50 the corner's arc is centred at
    /// (150, 50): (190, 90) is about 56.6 away from it and misses, while (190, 40) lies below the
    /// arc on the straight side and hits. With radius 100 the arc's centre is (100, 0), and (190,
    /// 90) is about 127 away.
    /// </summary>
    [Theory]
    [InlineData(ShapeKind.RoundedRectangle, 100f, 0f, 95f, true)]
    [InlineData(ShapeKind.RoundedRectangle, 100f, 190f, 90f, false)] // a pill: its box's corner is outside
    [InlineData(ShapeKind.RoundedRectangle, 50f, 190f, 90f, false)]
    [InlineData(ShapeKind.RoundedRectangle, 50f, 190f, 40f, true)]
    [InlineData(ShapeKind.RoundedRectangle, 0f, 198f, 98f, true)] // no radius: a rectangle to its corners
    [InlineData(ShapeKind.Circle, 0f, 0f, 95f, true)]
    [InlineData(ShapeKind.Circle, 0f, 150f, 0f, false)] // beyond the circle, inside the rectangle
    public void A_shape_is_hit_inside_its_outline_only(ShapeKind kind, float radius, float x, float y, bool hit)
    {
        var shape = Box("Shape", null, 0f, 0f, 400f, 200f).SceneObject.AddComponent<Shape>();
        shape.Kind = kind;
        shape.CornerRadius = radius;
        Step();
        Assert.Equal(hit ? shape : null, Ui.Raycast(At(x, y)));
    }

    [Theory]
    [InlineData("Hello", 1000f, 100f)] // the height decides
    [InlineData("Hello", 300f, 300f)] // the width decides
    [InlineData("Hello", 2000f, 2000f)] // the largest size fits
    [InlineData("Hello", 30f, 8f)] // never below the smallest
    public void Best_fit_picks_the_largest_size_that_fits(string text, float width, float height)
    {
        var label = Box("Label", null, 0f, 0f, width, height).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.BestFit = true;
        label.MinFontSize = 10f;
        label.MaxFontSize = 100f;
        var metrics = FontMetrics.For(null);
        // One line needs size * (1 + LineGap) of height and size * Width of width, so the tighter
        // of the two limits wins before clamping. For the 30x8 box the height allows less than 10,
        // and the minimum is used although the text overflows.
        float expected = Math.Clamp(Math.Min(height / (1f + metrics.LineGap), width / Width(metrics, text)), 10f, 100f);
        // Half a point of tolerance leaves room for a size that is searched for rather than solved
        // exactly.
        Assert.Equal(expected, label.EffectiveFontSize, 0.5f);
    }

    [Fact]
    public void Best_fit_wraps_long_text_onto_more_lines_before_shrinking_it()
    {
        var label = Box("Label", null, 0f, 0f, 600f, 300f).SceneObject.AddComponent<Label>();
        label.Text = "Collect three keys to open the chest";
        label.BestFit = true;
        label.MinFontSize = 10f;
        label.MaxFontSize = 200f;
        float size = label.EffectiveFontSize;
        Assert.True(label.LineCount > 1);
        Assert.True(label.PreferredHeight <= 300.01f);
        // 600 divided by the text's width at size 1 is the largest size that keeps it on one line;
        // wrapping must beat that.
        Assert.True(size > 600f / Width(FontMetrics.For(null), label.Text), "larger than one line would allow");

        // Equal limits pin the size to one point above the chosen one. If the text still fitted,
        // the size found would not have been the largest.
        label.MinFontSize = size + 1f;
        label.MaxFontSize = size + 1f;
        Assert.True(label.PreferredHeight > 300f, "a point larger does not fit");
    }

    [Theory]
    [InlineData("Skipits Legendary Bundle", "Skipits Legendary\u2026")]
    [InlineData("Skipits Legendary", "Skipits Legendary")]
    public void Ellipsis_cuts_a_line_that_does_not_fit(string text, string shown)
    {
        var metrics = FontMetrics.For(null);
        shown = System.Text.RegularExpressions.Regex.Unescape(shown);
        // The box is exactly as wide as the shortened text with its ellipsis at size 40, plus 1
        // for rounding. The longer text must be cut to that, without a space before the ellipsis;
        // the shorter one fits and stays whole.
        var label = Box("Label", null, 0f, 0f, Width(metrics, "Skipits Legendary\u2026") * 40f + 1f, 50f).SceneObject.AddComponent<Label>();
        label.FontSize = 40f;
        label.Wrap = false;
        label.Overflow = TextOverflow.Ellipsis;
        label.Text = text;
        Assert.Equal(shown, label.VisibleText);
        Step();
        // Spaces produce no glyphs while the ellipsis counts as one, so the two cases expect 17
        // and 16.
        Assert.Equal(shown.Replace(" ", string.Empty).Length, Ui.DrawList.Glyphs.Count);
    }

    [Fact]
    public void Ellipsis_ends_the_last_line_that_fits_in_the_height()
    {
        var metrics = FontMetrics.For(null);
        float lineHeight = 40f * (1f + metrics.LineGap);
        // Wide enough for "one two three" and tall enough for two and a half lines, so only two
        // whole lines can show.
        var label = Box("Label", null, 0f, 0f, Width(metrics, "one two three") * 40f + 1f, lineHeight * 2.5f).SceneObject.AddComponent<Label>();
        label.FontSize = 40f;
        label.Overflow = TextOverflow.Ellipsis;
        label.Text = "one two three four five six seven";
        // The count covers all wrapped lines, including "seven", which is not shown. The ellipsis
        // goes on the second line although that line was not too wide itself.
        Assert.Equal(3, label.LineCount);
        Assert.Equal("one two three\nfour five six\u2026", label.VisibleText);
    }

    /// <summary>
    /// Sums the advances at font size 1 on a single line; multiply by a font size to get units.
    /// Empty text gives 0.
    /// </summary>
    private static float Width(FontMetrics metrics, string text)
    {
        float w = 0f;
        foreach (char c in text)
        {
            w += metrics.Advance(c);
        }

        return w;
    }
}
