namespace App.Tests.Rendering;

/// <summary>
/// Draws the beams' look-at scene in a real window: each element's beam fills its own row of the picture in its own
/// colours, from fire at the top to physical at the bottom. The picture is 540 x 960.
/// </summary>
public sealed class BeamSceneWindowTests : AppTest
{
    [SkippableFact]
    public void The_scene_draws_each_element_beam_in_its_own_colour()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        using var run = AppScreenshot.Take("--scene scenes/tests/beams.scene.json --frames 90");
        var png = run.Picture;
        Assert.Equal((540, 960), (png.Width, png.Height));

        var beams = new (string What, int Y, Func<(byte R, byte G, byte B, byte A), bool> Colour)[]
        {
            ("the orange fire", 200, c => c.R > 200 && c.G is > 70 and < 200 && c.B < 110),
            ("the blue water", 270, c => c.B > 190 && c.B - c.R > 90),
            ("the pale air", 340, c => c.R > 140 && c.G > 160 && c.B > 180 && c.B >= c.R),
            ("the lime acid", 410, c => c.G > 170 && c.R > 110 && c.B < 110 && c.G > c.R),
            ("the green vines", 478, c => c.G > 110 && c.G - c.R > 30 && c.G - c.B > 60),
            ("the magenta energy", 548, c => c.R > 170 && c.B > 140 && c.G < 140),
            ("the warm light", 617, c => c.R > 230 && c.G > 210 && c.B > 140),
            ("the yellow bolt", 688, c => c.R > 200 && c.G > 170 && c.B < 130),
            ("the coral physical beam", 756, c => c.R > 170 && c.R - c.G > 70 && c.B < 150),
        };

        var counts = beams.Select(b => (b.What, Count: png.Count(110, b.Y - 25, 320, 50, b.Colour))).ToList();
        Assert.True(counts.TrueForAll(c => c.Count > 120), string.Join(", ", counts.Select(c => $"{c.What}: {c.Count}")));
    }
}
