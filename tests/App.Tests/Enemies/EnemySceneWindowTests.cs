namespace App.Tests.Enemies;

/// <summary>
/// Draws the enemies' test scene in a real window: each enemy shows in its own part of the picture in its own
/// colour. The camera looks down on two rows of three; the picture is 540 x 960.
/// </summary>
public sealed class EnemySceneWindowTests : AppTest
{
    [SkippableFact]
    public void The_scene_draws_each_enemy_in_its_own_colour()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        using var run = AppScreenshot.Take("--scene scenes/tests/enemies.scene.json --frames 10");
        var png = run.Picture;
        Assert.Equal((540, 960), (png.Width, png.Height));

        var enemies = new (string What, int X, int Y, int W, int H, Func<(byte R, byte G, byte B, byte A), bool> Colour)[]
        {
            ("the orange chaser", 30, 480, 110, 200, c => c.R > 180 && c.R - c.G > 80 && c.G > 40 && c.B < 70),
            ("the pink-eyed spider", 170, 540, 200, 170, c => c.R > 190 && c.B > 140 && c.G < 140),
            ("the green gunner", 410, 480, 110, 200, c => c.G > c.R + 70 && c.G > c.B + 70),
            ("the burlap dummy", 80, 340, 90, 170, c => c.R > 150 && c.R - c.B > 60 && c.R - c.G is > 15 and < 75 && c.G > c.B),
            ("the brute's glass shield", 210, 290, 180, 190, c => c.B > 200 && c.G > 150 && c.R < 170),
            ("the red boss behind its pink shield", 380, 280, 150, 220, c => c.R > 150 && c.R - c.G > 80 && c.G < 150 && c.B < 160),
        };

        foreach (var (what, x, y, w, h, colour) in enemies)
        {
            int count = png.Count(x, y, w, h, colour);
            Assert.True(count > 150, $"{what} should fill its place in the picture: {count} pixels of its colour");
        }
    }
}
