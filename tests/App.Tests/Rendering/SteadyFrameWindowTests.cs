using System.Text.RegularExpressions;
using Engine.Testing;

namespace App.Tests.Rendering;

public sealed partial class SteadyFrameWindowTests : AppTest
{
    [GeneratedRegex(@"of (\d+) steady frames (\d+) allocated nothing \((\d+) in drawing\); (\d+) B each on average, drawing (\d+) B")]
    private static partial Regex Report();

    [SkippableFact]
    public void Steady_frames_of_the_demo_allocate_about_nothing_in_a_window()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        var dir = Directory.CreateTempSubdirectory("eh-steady-");
        try
        {
            var (code, output) = VirtualDisplay.RunApp("--frames 120", Path.Combine(dir.FullName, "data"));
            Assert.True(code == 0, output);
            var match = Report().Match(output);
            Assert.True(match.Success, $"the window should report what its steady frames allocated:\n{output}");

            // The demo draws lights, shadows, lines, particles with trails, a render texture and labels. A slow
            // frame can raise the particle count to a new peak, and the vertex buffer grows once for it.
            long Group(int i) => long.Parse(match.Groups[i].Value, System.Globalization.CultureInfo.InvariantCulture);
            long measured = Group(1), quiet = Group(2), quietDraws = Group(3);
            Assert.True(measured >= 20, match.Value);
            Assert.True(quiet >= measured - 3 && quietDraws >= measured - 3, match.Value);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
