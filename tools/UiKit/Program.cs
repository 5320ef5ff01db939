using System.Text;

namespace UiKit;

/// <summary>
/// Writes the UI art kit into assets/ui: one PNG per sprite and README.md (each sprite's file, size and nine-slice
/// border). Run from the repository root: dotnet run --project tools/UiKit [-- output-folder] [--sheet file.png]
/// (--sheet also draws every sprite on one picture, to look the kit over).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? sheet = null;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--sheet" && i + 1 < args.Length)
            {
                sheet = args[++i];
            }
            else
            {
                rest.Add(args[i]);
            }
        }

        var folder = rest.Count > 0 ? rest[0] : Path.Combine("assets", "ui");
        Directory.CreateDirectory(folder);
        var sprites = Kit.Build();
        foreach (var s in sprites)
        {
            File.WriteAllBytes(Path.Combine(folder, s.Name + ".png"), Png.Encode(s.Image.Width, s.Image.Height, s.Image.ToRgba8()));
        }

        File.WriteAllText(Path.Combine(folder, Manifest.FileName), Manifest.Write(sprites));
        if (sheet is not null)
        {
            var b = ContactSheet(sprites);
            File.WriteAllBytes(sheet, Png.Encode(b.Width, b.Height, b.ToRgba8()));
        }

        Console.WriteLine($"{sprites.Count} sprites written to {Path.GetFullPath(folder)}");
        return 0;
    }

    private static Bitmap ContactSheet(IReadOnlyList<KitSprite> sprites)
    {
        const int Width = 1400, Gap = 12;
        var places = new List<(KitSprite S, int X, int Y)>();
        int x = Gap, y = Gap, row = 0;
        foreach (var s in sprites)
        {
            if (x + s.Image.Width > Width)
            {
                x = Gap;
                y += row + Gap;
                row = 0;
            }

            places.Add((s, x, y));
            x += s.Image.Width + Gap;
            row = Math.Max(row, s.Image.Height);
        }

        var sheet = new Bitmap(Width, y + row + Gap);
        sheet.Fill((_, _) => -1f, Style.Vertical(Palette.BackgroundTop, Palette.BackgroundBottom, 0f, sheet.Height));
        foreach (var (s, px, py) in places)
        {
            sheet.Draw(s.Image, px, py);
        }

        return sheet;
    }
}

/// <summary>
/// The kit's description, a page beside the pictures: every sprite's texture, size and nine-slice border, as a
/// scene's sprite spells them.
/// </summary>
public static class Manifest
{
    public const string FileName = "README.md";

    public static string Write(IReadOnlyList<KitSprite> sprites)
    {
        var sb = new StringBuilder();
        sb.Append("# UI art kit\n\n");
        sb.Append("Drawn by `dotnet run --project tools/UiKit` from the repository root; do not edit the pictures by hand.\n");
        sb.Append("Sizes are in pixels at the 1080x1920 reference canvas. A sliced sprite is used as\n");
        sb.Append("`{ \"$type\": \"Image\", \"_type\": \"Sliced\", \"_sprite\": { \"texture\": \"ui/panel.png\", \"border\": [88, 88, 88, 88] } }`;\n");
        sb.Append("the border is left, bottom, right, top. Palette and style: docs/game/art-style.md.\n\n");
        sb.Append("| sprite | texture | size | border |\n|---|---|---|---|\n");
        foreach (var s in sprites)
        {
            var border = s.Border is { } b ? $"[{b[0]}, {b[1]}, {b[2]}, {b[3]}]" : "";
            sb.Append($"| {s.Name} | ui/{s.Name}.png | {s.Image.Width}x{s.Image.Height} | {border} |\n");
        }

        return sb.ToString();
    }
}
