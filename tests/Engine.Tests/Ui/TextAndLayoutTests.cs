/*
 * Checks text measuring, wrapping, alignment and links, the layout groups and size fitters, and
 * culture-independent number formats. Expected widths are summed from the glyph advances in
 * FontMetrics rather than written as constants, and positions are worked out from the 1080x1920
 * canvas, whose centre is (540, 960) with y pointing up. Text measurements are read at once, while
 * glyphs, link hits and layout results are read after a Step.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Tests.Ui;

public sealed class TextAndLayoutTests : UiTest
{
    [Fact]
    public void Font_metrics_come_from_the_shipped_font()
    {
        // Metrics are fractions of ascender plus descender, 1901 + 483 = 2384, not of the 2048
        // units per em. At font size 40 an 'M' is therefore 1767 / 2384 * 40, about 29.6 units
        // wide.
        var m = FontMetrics.For(null);
        // DejaVu Sans: ascender 1901, descender -483, units per em 2048; 'M' advances 1767, 'i' 569, space 651.
        Assert.Equal(1901f / 2384f, m.Ascent, 4);
        Assert.Equal(1767f / 2384f, m.Advance('M'), 4);
        Assert.Equal(569f / 2384f, m.Advance('i'), 4);
        Assert.Equal(651f / 2384f, m.Advance(' '), 4);
        Assert.True(m.Advance('M') > m.Advance('i'));
    }

    [Fact]
    public void Labels_measure_wrap_break_lines_and_align()
    {
        var label = Box("Label", null, 0f, 0f, 1000f, 400f).SceneObject.AddComponent<Label>();
        label.FontSize = 40f;
        label.Text = "Hello";
        var m = FontMetrics.For(null);
        // The width is the plain sum of the advances times the font size, with no kerning between
        // pairs.
        float hello = (m.Advance('H') + m.Advance('e') + 2 * m.Advance('l') + m.Advance('o')) * 40f;
        Assert.Equal(hello, label.PreferredWidth, 3);
        Assert.Equal(1, label.LineCount);

        label.Text = "Hello\nHello";
        // The preferred width is that of the widest line, so a second equal line leaves it
        // unchanged.
        Assert.Equal(hello, label.PreferredWidth, 3);
        Assert.Equal(2, label.LineCount);

        label.Text = "Hello Hello Hello";
        // At 2.2 times the word's width, three words and their spaces do not fit on one line but
        // need only two.
        label.RectTransform.SizeDelta = new Vector2(hello * 2.2f, 400f);
        Assert.Equal(2, label.LineCount);
        // Without wrapping only explicit line breaks start a new line, so the same text in the
        // same narrow box counts as one.
        label.Wrap = false;
        Assert.Equal(1, label.LineCount);

        // Centred: the glyphs of "Hello" sit symmetrically about the rectangle's centre.
        label.Text = "Hello";
        label.Alignment = TextAnchor.MiddleCenter;
        Step();
        var glyphs = Ui.DrawList.Glyphs.AsSpan();
        Assert.Equal(5, glyphs.Length);
        Assert.Equal(540f - hello / 2f, glyphs[0].Position.X, 2);
        Assert.Equal('H', glyphs[0].Codepoint);
        Assert.Equal(40f, glyphs[0].Size, 3);
        float lineHeight = 40f * (1f + m.LineGap);
        // A glyph's position is the top left of its line box, so the single centred line starts
        // half a line height above the centre at 960.
        Assert.Equal(960f + lineHeight / 2f, glyphs[0].Position.Y, 2);
    }

    [Fact]
    public void Links_in_a_label_are_found_under_the_pointer()
    {
        var label = Box("Label", null, 0f, 0f, 1000f, 100f).SceneObject.AddComponent<Label>();
        label.FontSize = 40f;
        label.Text = "Read the <link=\"https://example.com/privacy\">policy</link> now";
        Assert.Equal("Read the policy now", label.ShownText);
        // The link's start and length count characters of the shown text, with the tags removed:
        // "Read the " is 9 long and "policy" is 6.
        Assert.Equal([new TextLink("https://example.com/privacy", 9, 6)], label.Links);
        Step();
        var m = FontMetrics.For(null);
        float before = 0f;
        foreach (var c in "Read the ")
        {
            before += m.Advance(c) * 40f;
        }

        // The label is 100 high around y = 960, so its top is at 1010; its left edge is at 540 -
        // 500 = 40.
        float top = 960f + 50f;
        // Five units into the link and 20 below the top is inside the first line. The next two
        // points miss: one lies on the word "Read", the other 80 below the top, still inside the
        // label but under its only line.
        Assert.Equal("https://example.com/privacy", label.FindLinkId(new Vector2(40f + before + 5f, top - 20f), null));
        Assert.Null(label.FindLinkId(new Vector2(40f + 5f, top - 20f), null));
        Assert.Null(label.FindLinkId(new Vector2(40f + before + 5f, top - 80f), null));
    }

    [Fact]
    public void A_vertical_list_with_a_size_fitter_stacks_children_and_grows_to_fit()
    {
        var content = Box("Content", null, 0f, 0f, 600f, 0f);
        // A pivot at the top edge keeps the top at y = 960 while the fitter changes the height, so
        // the list grows downwards from a height of zero.
        content.Pivot = new Vector2(0.5f, 1f);
        var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(10f, 10f, 20f, 20f);
        group.Spacing = 5f;
        // Controlling and expanding the width replaces the items' own 50 units with 600 less the
        // 10 of padding on each side, 580. Height is not controlled, so the items keep their 100.
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var items = new List<RectTransform>();
        for (int i = 0; i < 3; i++)
        {
            items.Add(Box($"Item {i}", content, 0f, 0f, 50f, 100f));
        }

        // Inactive children take no room: counting this one would add 105 and make the content 455
        // high instead of 350.
        var hidden = Box("Hidden", content, 0f, 0f, 50f, 100f);
        hidden.SceneObject.SetActive(false);
        Step();

        Assert.Equal(20f + 3 * 100f + 2 * 5f + 20f, content.Rect.Height, 3);
        Span<Vector3> c = stackalloc Vector3[4];
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(580f, items[i].Rect.Width, 3);

            // Item tops, from the content's top: 20, 125, 230.
            items[i].GetWorldCorners(c);
            // Each item starts 105 below the one before, its height of 100 plus the spacing of 5.
            // Corner 1 is the top left.
            Assert.Equal(960f - 20f - i * 105f, c[1].Y, 2);
            Assert.Equal(540f - 300f + 10f, c[1].X, 2);
        }
    }

    [Fact]
    public void Horizontal_and_grid_groups_place_children_and_a_fitter_sizes_to_a_label()
    {
        var row = Box("Row", null, 0f, 0f, 500f, 100f);
        var h = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 10f;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        var a = Box("A", row, 0f, 0f, 100f, 50f);
        var b = Box("B", row, 0f, 0f, 100f, 50f);
        var grid = Box("Grid", null, 0f, -500f, 330f, 400f);
        var g = grid.SceneObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100f, 100f);
        g.Spacing = new Vector2(10f, 10f);
        // The cells start at 1x1, so the size of 100x100 checked below can only come from the
        // grid.
        var cells = Enumerable.Range(0, 5).Select(i => Box($"Cell {i}", grid, 0f, 0f, 1f, 1f)).ToList();
        var tag = Box("Tag", null, 0f, 500f, 10f, 10f);
        var label = tag.SceneObject.AddComponent<Label>();
        label.Text = "Some words";
        label.Wrap = false;
        tag.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        Step();

        // Row: 210 wide, centred in 500 -> starts 145 from the left edge, and centred vertically.
        Assert.Equal(new Vector2(-250f + 145f + 50f, 0f), Center(a, row));
        Assert.Equal(new Vector2(-250f + 145f + 160f, 0f), Center(b, row));

        // Grid: three columns fit 330; five cells make two rows.
        Assert.Equal(320f, g.GetPreferredSize(Axis.Horizontal));
        Assert.Equal(new Vector2(-165f + 50f, 200f - 50f), Center(cells[0], grid));
        Assert.Equal(new Vector2(-165f + 270f, 200f - 50f), Center(cells[2], grid));
        // The fourth cell opens the second row, its centre 100 + 10 + 50 = 160 below the grid's
        // top edge at 200.
        Assert.Equal(new Vector2(-165f + 50f, 200f - 160f), Center(cells[3], grid));
        Assert.Equal(new Vector2(100f, 100f), cells[4].Rect.Size);

        Assert.Equal(label.PreferredWidth, tag.Rect.Width, 3);
    }

    [Fact]
    public void Number_formats_are_invariant()
    {
        Assert.Equal("12,345", TextFormat.N0(12345));
        Assert.Equal("-1,000", TextFormat.N0(-1000L));
        Assert.Equal("1.5", TextFormat.UpTo2Decimals(1.5));
        Assert.Equal("2", TextFormat.UpTo2Decimals(2.0));
        // 0.125 is exact in binary, so this pins rounding a half away from zero; rounding to even
        // would give 0.12.
        Assert.Equal("0.13", TextFormat.UpTo2Decimals(0.125));
        Assert.Equal("07", TextFormat.D2(7));
        Assert.Equal("03:09", TextFormat.Format("{0:D2}:{1:D2}", 3, 9));
        Assert.Equal("LEVEL 12", TextFormat.Invariant($"LEVEL {12}"));
    }

    private static Vector2 Center(RectTransform child, RectTransform parent)
    {
        // Going through world space from the child's rectangle centre makes the result independent
        // of the child's pivot and anchors.
        var p = parent.InverseTransformPoint(child.TransformPoint(new Vector3(child.Rect.Center, 0f)));
        // Rounding to two decimals lets the tests compare vectors exactly in spite of float error
        // from the two transforms.
        return new Vector2(MathF.Round(p.X, 2), MathF.Round(p.Y, 2));
    }
}
