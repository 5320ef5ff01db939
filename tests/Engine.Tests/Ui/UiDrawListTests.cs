using System.Numerics;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Tests.Ui;

public sealed class UiDrawListTests : UiTest
{
    [Theory]
    [InlineData(200f, 120f, 1f, 16f)]
    [InlineData(600f, 300f, 1f, 16f)]
    [InlineData(600f, 300f, 0.5f, 32f)] // half a sprite pixel per unit: corners twice as big
    [InlineData(20f, 300f, 1f, 10f)] // narrower than two borders: corners shrink evenly
    public void A_sliced_image_keeps_its_corners_at_the_border_size(float width, float height, float pixelsPerUnit, float corner)
    {
        var image = ImageBox("Panel", null, 0f, 0f, width, height);
        image.Sprite = new Sprite(new Texture("ui/panel.png", 64, 64), null, new Vector4(16f));
        image.Type = ImageType.Sliced;
        image.PixelsPerUnitMultiplier = pixelsPerUnit;
        Step();
        var v = Ui.DrawList.Vertices.AsSpan();
        Assert.Equal((width < 32f ? 6 : 9) * 6, v.Length); // squeezed to nothing, the middle column is left out

        // The first quad is the bottom left corner: its size on screen, and a quarter of the texture.
        var min = Vector2.Min(v[0].Position, v[2].Position);
        var max = Vector2.Max(v[0].Position, v[2].Position);
        Assert.Equal(At(-width / 2f, -height / 2f), min);
        Assert.Equal(corner, max.X - min.X, 3);
        Assert.Equal(Math.Min(16f / pixelsPerUnit, height / 2f), max.Y - min.Y, 3);
        Assert.Equal(new Vector2(0.25f), Vector2.Max(v[0].Uv, v[2].Uv));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 1f, 1f)] // the whole texture: no inset
    [InlineData(0f, 64f, 32f, 32f, 0.5f / 128f, 64.5f / 128f, 31f / 128f, 31f / 128f)] // a region: half a texel in
    public void Sprite_regions_are_inset_by_half_a_texel(float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        var sprite = new Sprite(new Texture("ui/atlas.png", 128, 128), w > 0f ? new Rect(x, y, w, h) : null);
        Assert.Equal(new Rect(u, v, uw, vh), sprite.Uv);
    }

    [Fact]
    public void A_turned_and_stretched_label_turns_and_stretches_its_glyphs()
    {
        var label = Box("Label", null, 0f, 0f, 400f, 100f).SceneObject.AddComponent<Label>();
        label.Text = "Hi";
        label.FontSize = 40f;
        label.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        label.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        Step();
        var g = Ui.DrawList.Glyphs[0];

        // Turned a quarter anticlockwise: across the text runs up the screen, down the text runs right, twice as long.
        Assert.Equal(0f, g.Right.X, 3);
        Assert.Equal(40f, g.Right.Y, 3);
        Assert.Equal(80f, g.Down.X, 3);
        Assert.Equal(0f, g.Down.Y, 3);
        var h2 = Ui.DrawList.Glyphs[1];
        Assert.True(h2.Origin.Y > g.Origin.Y, "the second letter sits above the first");
    }
}
