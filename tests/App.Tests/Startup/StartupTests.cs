/*
 * Runs the App as a separate process over small asset folders written for each test, or over the
 * shipped assets, and judges it by exit code and printed text. Broken data must give exit code 1
 * and a message naming the file and the place in it. The headless cases go through AppProcess,
 * while the window case uses VirtualDisplay and reads the error screen's pixels from a screenshot.
 */
using Engine.Testing;
using Engine.Testing;

namespace App.Tests.Startup;

/// <summary>The App over broken data: the asset check names every problem, and a start that cannot load says why.</summary>
public sealed class StartupTests : AppTest
{
    [Fact]
    public void The_asset_check_prints_every_broken_file_with_object_and_field_and_exits_1()
    {
        using var assets = new TempAssets("Main");
        // The bad value sits in a child object, so the report has to give the path from the root,
        // 'Hud/Bar', and not just 'Bar'.
        assets.Write("scenes/Main.scene.json", """{ "version": 1, "objects": [ { "name": "Hud", "children": [ { "name": "Bar", "position": [0, "up", 0] } ] } ] }""");
        assets.Write("prefabs/Enemy.prefab.json", """{ "version": 1, "root": { "name": "Enemy", "layer": "Nowhere" } }""");
        assets.Write("prefabs/Fine.prefab.json", """{ "version": 1, "root": { "name": "Fine" } }""");
        assets.Write("meshes/Broken.obj", "v 0 0 0\nf 1 2 3\n");

        var (code, output) = AppProcess.Run(assets.Root, DataFolder, "--check-assets");

        Assert.True(code == 1, output);
        Assert.Contains("prefabs/Enemy.prefab.json, object 'Enemy', field 'layer'", output, StringComparison.Ordinal);
        Assert.Contains("scenes/Main.scene.json, object 'Hud/Bar', field 'position'", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Fine", output, StringComparison.Ordinal);
        Assert.Contains("meshes/Broken.obj: line 2", output, StringComparison.Ordinal);
        // One problem for each of the three broken files; the valid Fine prefab adds none.
        Assert.Contains("3 problems", output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_asset_check_passes_on_the_shipped_assets()
    {
        var (code, output) = AppProcess.Run(AssetsRoot, DataFolder, "--check-assets");
        Assert.True(code == 0, output);
    }

    /// <summary>
    /// Each row pairs a damaged scene with the place its error must name. In the first the name
    /// itself is bad, so only the field can be given. In the second, 1e39 is valid JSON but beyond
    /// the float range, which ends near 3.4e38.
    /// </summary>
    public static TheoryData<string, string> DamagedScenes => new()
    {
        { """{ "version": 1, "objects": [ { "name": 5 } ] }""", "field 'name'" },
        { """{ "version": 1, "objects": [ { "name": "A", "position": [0, 1e39, 0] } ] }""", "object 'A', field 'position'" },
        { """{ "version": 1, "objects": [ { "name": "A", "components": [ { "$type": "Camera", "_fieldOfView": {} } ] } ] }""", "object 'A', field '_fieldOfView'" },
        { """{ "version": 1, "objects": [ { "name": "A", "components": [ 7 ] } ] }""", "object 'A', field 'components[0]'" },
    };

    [Theory]
    [MemberData(nameof(DamagedScenes))]
    public void A_damaged_first_scene_is_reported_with_file_and_field_and_a_non_zero_exit(string scene, string where)
    {
        using var assets = new TempAssets("Main");
        assets.Write("scenes/Main.scene.json", scene);

        // The frame limit makes the App stop by itself if it wrongly accepts the scene, so the
        // test fails on the exit code and not on a timeout.
        var (code, output) = AppProcess.Run(assets.Root, DataFolder, "--headless", "--frames", "3");

        Assert.True(code == 1, output);
        Assert.Contains("The game could not start: scenes/Main.scene.json", output, StringComparison.Ordinal);
        Assert.Contains(where, output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
        Assert.True(File.ReadAllText(Path.Combine(DataFolder, "logs", "game.log")).Contains("scenes/Main.scene.json", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void With_a_window_the_error_is_shown_on_screen()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        using var assets = new TempAssets("Main");
        assets.Write("scenes/Main.scene.json", """{ "version": 1, "objects": [ { "name": 5 } ] }""");
        var shot = Path.Combine(DataFolder, "error.png");

        var (code, output) = VirtualDisplay.RunApp($"--frames 5 --screenshot {shot}", Path.Combine(DataFolder, "data"));

        Assert.True(code == 1, output);
        var png = PngImage.Load(shot);
        // A pixel near the corner, away from the text, shows the error screen's background colour.
        Assert.Equal((32, 24, 28), (png[4, 4].R, png[4, 4].G, png[4, 4].B));

        // The heading is drawn in its own red, the message in light grey.
        bool heading = false, text = false;
        for (int y = 0; y < 200; y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                var p = png[x, y];
                // The two tests cannot both match one pixel: the heading needs green below 160,
                // the message green above 200. The background matches neither, so both flags need
                // drawn text.
                heading |= p.R > 200 && p.G < 160;
                text |= p.R > 200 && p.G > 200 && p.B > 200;
            }
        }

        Assert.True(heading && text, "the error screen shows no heading or no message");
    }
}
