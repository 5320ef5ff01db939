/*
 * Runs the app for 120 frames on a virtual display and parses the allocation report from its
 * output, failing if drawing allocated anything or a steady frame took more than 16 bytes.
 */
using System.Text.RegularExpressions;
using Engine.Tests.Window;

namespace Engine.Tests.Rendering;

public sealed partial class SteadyFrameWindowTests : EngineTest
{
    /// <summary>
    /// Has to match the app's report word for word. Group 1 is the bytes per frame and group 2 the
    /// part spent drawing; the frame count is matched but not read.
    /// </summary>
    [GeneratedRegex(@"steady frames allocated (\d+) B each, drawing (\d+) B, over (\d+) frames")]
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

            // The demo draws lights, shadows, lines, particles with trails, a render texture and labels.
            long frame = long.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            long drawing = long.Parse(match.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(drawing == 0 && frame <= 16, $"steady frames allocated {frame} B each, {drawing} B of it drawing");
        }
        finally
        {
            // In a finally block so that a failed assertion also removes the directory.
            dir.Delete(recursive: true);
        }
    }
}
