using System.Numerics;
using Engine.RaylibBackend;

namespace Engine.Tests.Window;

public sealed class PlayAreaTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // the play area's own shape: the whole window
    [InlineData(541, 961, 0, 0, 541, 961)]      // a pixel off is not worth a bar
    [InlineData(1280, 720, 437, 0, 405, 720)]   // landscape: bars left and right
    [InlineData(1920, 1080, 656, 0, 607, 1080)] // fullscreen
    [InlineData(540, 1200, 0, 120, 540, 960)]   // taller than the game: bars above and below
    [InlineData(1000, 1000, 219, 0, 562, 1000)]
    public void The_play_area_is_the_largest_centred_portrait_rectangle_in_the_window(int w, int h, int x, int y, int aw, int ah)
    {
        Assert.Equal(new PixelRect(x, y, aw, ah), PlayArea.Fit(w, h));
    }

    [Fact]
    public void Window_points_map_into_the_play_area_with_the_origin_at_its_bottom_left()
    {
        var area = PlayArea.Fit(1280, 720);
        Assert.Equal(new Vector2(0f, 720f), PlayArea.WindowToScreen(area, new Vector2(437f, 0f)));
        Assert.Equal(new Vector2(405f, 0f), PlayArea.WindowToScreen(area, new Vector2(842f, 720f)));
        Assert.Equal(new Vector2(203f, 170f), PlayArea.WindowToScreen(area, new Vector2(640f, 550f)));
        Assert.True(PlayArea.WindowToScreen(area, new Vector2(100f, 300f)).X < 0f, "a point on the left bar is left of the play area");
    }
}
