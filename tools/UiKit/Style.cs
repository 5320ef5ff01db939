using static UiKit.Sdf;

namespace UiKit;

/// <summary>The kit's drawing rules: dark outline, soft drop shadow, vertical gradient, bevel rims and a gloss.</summary>
public static class Style
{
    public static Paint Vertical(Rgba top, Rgba bottom, float y0, float y1)
        => (_, y) => Rgba.Lerp(top, bottom, (y - y0) / Math.Max(1f, y1 - y0));

    /// <summary>The rows a shape covers in a picture of this size.</summary>
    public static (float Y0, float Y1) Rows(Shape s, int width, int height)
    {
        float y0 = height, y1 = 0f;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                if (s(x + 0.5f, y + 0.5f) < 0f)
                {
                    y0 = MathF.Min(y0, y);
                    y1 = MathF.Max(y1, y + 1);
                    break;
                }
            }
        }

        return y0 <= y1 ? (y0, y1) : (0f, height);
    }

    /// <summary>
    /// An icon or badge body: a soft shadow below, a dark outline, a vertical gradient from light to dark, a
    /// darker rim along the bottom, a light rim along the top and a gloss over the upper part.
    /// </summary>
    public static void Sticker(Bitmap b, Shape s, Rgba light, Rgba dark, float outline = 5f, float shadow = 5f)
    {
        var (y0, y1) = Rows(s, b.Width, b.Height);
        b.Fill(s.Grow(outline).Move(0f, shadow), Palette.Shadow, 0.45f, softness: 3f);
        b.Fill(s.Grow(outline), Palette.Outline);
        b.Fill(s, Vertical(light, dark, y0, y1));
        b.Fill(s.BottomRim(outline * 0.9f), Palette.Darken(dark, 0.78f), 0.85f);
        b.Fill(s.TopRim(outline * 0.6f), Palette.White, 0.6f);
        Gloss(b, s, y0, y1, 0.28f);
    }

    /// <summary>A highlight fading down the upper half of the shape.</summary>
    public static void Gloss(Bitmap b, Shape s, float y0, float y1, float strength)
    {
        float mid = y0 + (y1 - y0) * 0.5f;
        var band = s.Grow(-2.5f).Intersect(HalfPlaneAbove(mid));
        b.Fill(band, (_, y) => Palette.White.WithAlpha(strength * Math.Clamp(1f - (y - y0) / (mid - y0), 0f, 1f)));
    }

    /// <summary>A white glyph on a badge, with a short shadow of the badge's dark colour.</summary>
    public static void Glyph(Bitmap b, Shape g, Rgba shade)
    {
        b.Fill(g.Move(0f, 3f), Palette.Darken(shade, 0.7f), 0.55f, softness: 1.5f);
        var (y0, y1) = Rows(g, b.Width, b.Height);
        b.Fill(g, Vertical(Palette.White, Rgba.Hex("#F1ECFF"), y0, y1));
    }

    /// <summary>
    /// A sliceable button: shadow, a lip of <paramref name="lip"/> pixels in the lip colour under the face, the
    /// outline round both, the face's gradient, a light top rim and a gloss band.
    /// </summary>
    public static void Button(Bitmap b, (Rgba Top, Rgba Bottom, Rgba Lip) c, float radius, float lip = 12f, float outline = 4f, float pad = 10f)
    {
        float x0 = pad, x1 = b.Width - pad, y0 = pad, y1 = b.Height - pad - 4f;
        var body = Box(x0, y0, x1, y1, radius);
        var face = Box(x0, y0, x1, y1 - lip, radius);
        b.Fill(body.Move(0f, 6f), Palette.Shadow, 0.4f, softness: 4f);
        b.Fill(body.Grow(outline), Palette.Outline);
        b.Fill(body, c.Lip);
        b.Fill(face, Vertical(c.Top, c.Bottom, y0, y1 - lip));
        b.Fill(face.TopRim(4f), Palette.White, 0.45f);
        b.Fill(face.BottomRim(3f), Palette.Darken(c.Bottom, 0.85f), 0.7f);
        var gloss = Box(x0 + 8f, y0 + 7f, x1 - 8f, y0 + (y1 - lip - y0) * 0.42f, radius * 0.7f);
        b.Fill(gloss, (_, y) => Palette.White.WithAlpha(0.22f * Math.Clamp(1f - (y - y0) / ((y1 - lip - y0) * 0.45f), 0.25f, 1f)));
    }
}
