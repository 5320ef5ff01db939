/*
 * Keeps the UI pictures in the assets folder in step with the code that draws them. The first test
 * builds the kit in memory and compares it with the files in both directions, then compares the
 * README text; the second checks that the configured elements have badges in the palette. Nothing
 * is written here: a failure names the sprites and, where it helps, the command that regenerates
 * them.
 */
using Engine.Testing;
using UiKit;

namespace App.Tests.Ui;

public sealed class UiKitTests
{
    private static readonly string Folder = Path.Combine(Engine.Data.AssetDatabase.Root, "ui");

    [Fact]
    public void The_art_kit_in_the_assets_is_what_the_generator_draws_today()
    {
        var sprites = Kit.Build();
        var stale = new List<string>();
        // Collects the names of missing and differing sprites alike, so one failure lists them
        // together.
        foreach (var s in sprites)
        {
            var file = Path.Combine(Folder, s.Name + ".png");
            if (!File.Exists(file) || !SamePicture(PngImage.Load(file), s.Image))
            {
                stale.Add(s.Name);
            }
        }

        var extra = Directory.GetFiles(Folder, "*.png").Select(Path.GetFileNameWithoutExtension).Except(sprites.Select(s => s.Name)).ToList();
        const string Fix = "run: dotnet run --project tools/UiKit";
        Assert.True(stale.Count == 0, $"these sprites are out of date ({Fix}): {string.Join(", ", stale)}");
        Assert.True(extra.Count == 0, $"these pictures are not drawn by the kit any more: {string.Join(", ", extra)}");
        // The text must match exactly, line endings included.
        Assert.True(File.ReadAllText(Path.Combine(Folder, Manifest.FileName)) == Manifest.Write(sprites), $"the kit's README is out of date ({Fix})");
    }

    [Fact]
    public void Every_element_of_the_configurations_has_a_badge()
    {
        // Turns a file name such as Abc.asset.json into abc, because Except compares names with
        // case. The check runs one way: a badge without a configuration passes.
        var elements = Directory.GetFiles(Path.Combine(Engine.Data.AssetDatabase.Root, "configs", "elements"), "*.asset.json")
            .Select(f => Path.GetFileName(f).Replace(".asset.json", "", StringComparison.Ordinal).ToLowerInvariant());
        var badges = Palette.Elements.Select(e => e.Name);
        Assert.Empty(elements.Except(badges));
    }

    // Channels may differ by a step or two where the maths library rounds a sine differently.
    private static bool SamePicture(PngImage png, UiKit.Bitmap image)
    {
        // Comes first so that the loop below cannot index outside the smaller picture.
        if (png.Width != image.Width || png.Height != image.Height)
        {
            return false;
        }

        var rgba = image.ToRgba8();
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var p = png[x, y];
                // Four bytes per pixel, row after row: in a picture 10 wide, x 3 and y 2 give (20
                // + 3) * 4 = 92.
                int i = (y * image.Width + x) * 4;
                if (Math.Abs(p.R - rgba[i]) > 2 || Math.Abs(p.G - rgba[i + 1]) > 2 || Math.Abs(p.B - rgba[i + 2]) > 2 || Math.Abs(p.A - rgba[i + 3]) > 2)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
