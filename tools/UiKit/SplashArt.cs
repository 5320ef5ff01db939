using static UiKit.Sdf;
using static UiKit.Style;

namespace UiKit;

/// <summary>
/// The start-up splash: the cards that stack up behind the logo (one per element of the logo), the game's logo (an
/// open palm with an eye, ringed by four element badges on a gold-rimmed disc), the eyelid that blinks over its eye,
/// and the studio's mark.
/// </summary>
public static partial class Kit
{
    /// <summary>The elements of the splash cards, back to front; the first four also ring the logo.</summary>
    public static readonly string[] SplashElements = ["fire", "ice", "electricity", "nature", "gravity"];

    private const float LogoCentre = 256f;

    /// <summary>Where the eye of the logo sits in its picture (pixels from the top left).</summary>
    public static readonly (float X, float Y) LogoEye = (LogoCentre + 6f, LogoCentre + 46f);

    private static void AddSplash(Action<string, int, int, int[]?, Action<Bitmap>> add)
    {
        foreach (var name in SplashElements)
        {
            var (_, light, dark) = Palette.Elements.First(e => e.Name == name);
            add($"splash-card-{name}", 192, 192, [64, 64, 64, 64], b => SplashCard(b, light, dark));
        }

        add("splash-logo", 512, 512, null, SplashLogo);
        add("splash-eyelid", 128, 64, null, Eyelid);
        add("studio-logo", 160, 160, null, StudioLogo);
    }

    private static void SplashCard(Bitmap b, Rgba light, Rgba dark)
    {
        var s = Box(12f, 10f, b.Width - 12f, b.Height - 16f, 48f);
        b.Fill(s.Move(0f, 8f), Palette.Shadow, 0.45f, softness: 6f);
        b.Fill(s.Grow(5f), Palette.Outline);
        b.Fill(s, Vertical(light, dark, 10f, b.Height - 16f));
        b.Fill(s.TopRim(5f), Palette.White, 0.6f);
        b.Fill(s.BottomRim(6f), Palette.Darken(dark, 0.78f), 0.85f);
        b.Fill(s.Grow(-14f).InnerEdge(3f), Palette.White, 0.2f);
    }

    private static void SplashLogo(Bitmap b)
    {
        const float c = LogoCentre;

        // A gold-rimmed violet disc.
        Sticker(b, Circle(c, c, 206f), Palette.Coin.Light, Palette.Coin.Dark, outline: 8f, shadow: 10f);
        var inner = Circle(c, c + 2f, 182f);
        b.Fill(inner.Grow(4f), Palette.Darken(Palette.Coin.Dark, 0.7f), 0.8f);
        b.Fill(inner, Vertical(Palette.TileTop, Rgba.Hex("#2E2660"), c - 182f, c + 182f));
        b.Fill(Circle(c, c - 60f, 120f), Palette.BackgroundGlow, 0.35f, softness: 70f);
        Gloss(b, inner, c - 182f, c + 182f, 0.18f);

        // The open palm.
        const float k = 3.1f;
        var hand = HandShape().Scale(k, C, C).Move(c - C, c - C);
        Sticker(b, hand, Palette.Hand.Light, Palette.Hand.Dark, outline: 9f, shadow: 9f);

        // The eye in the palm: an almond of white with a violet iris.
        var (ex, ey) = LogoEye;
        var almond = Almond(ex, ey, 1f);
        b.Fill(almond.Grow(6f), Palette.Outline);
        b.Fill(almond, Vertical(Palette.White, Rgba.Hex("#E4DEF8"), ey - 20f, ey + 20f));
        var (_, irisLight, irisDark) = Palette.Elements.First(e => e.Name == "gravity");
        b.Fill(Circle(ex, ey, 17f).Intersect(almond), Vertical(irisLight, irisDark, ey - 17f, ey + 17f));
        b.Fill(Circle(ex, ey, 7f), Palette.Outline);
        b.Fill(Circle(ex - 6f, ey - 6f, 4f), Palette.White, 0.9f);

        // Four element badges round the rim: top left, top right, bottom left, bottom right.
        float[] angles = [-135f, -45f, 135f, 45f];
        for (int i = 0; i < 4; i++)
        {
            var (_, light, dark) = Palette.Elements.First(e => e.Name == SplashElements[i]);
            float angle = angles[i] * MathF.PI / 180f;
            float px = c + MathF.Cos(angle) * 178f, py = c + MathF.Sin(angle) * 178f;
            Sticker(b, Circle(px, py, 50f), light, dark, outline: 6f, shadow: 6f);
            b.Fill(Circle(px, py + 2f, 38f), Palette.Darken(dark, 0.85f), 0.35f, softness: 6f);
            Glyph(b, ElementGlyph(SplashElements[i]).Scale(0.85f, C, C).Move(px - C, py - C), dark);
        }
    }

    /// <summary>The eye's outline: two circles' overlap, about 88 by 36 pixels at scale 1.</summary>
    private static Shape Almond(float cx, float cy, float scale)
        => Circle(cx, cy - 44f * scale, 62f * scale).Intersect(Circle(cx, cy + 44f * scale, 62f * scale));

    /// <summary>The lid that closes over the logo's eye, in the palm's colours, as big as the eye and its outline.</summary>
    private static void Eyelid(Bitmap b)
    {
        float cx = b.Width / 2f, cy = b.Height / 2f;
        var almond = Almond(cx, cy, 1f);
        b.Fill(almond.Grow(6f), Palette.Outline);
        b.Fill(almond, Vertical(Palette.Hand.Light, Palette.Hand.Dark, cy - 20f, cy + 20f));
        b.Fill(Capsule(cx - 40f, cy + 2f, cx + 40f, cy + 2f, 2.5f).Intersect(almond.Grow(-3f)), Palette.Outline, 0.8f);
    }

    /// <summary>The studio's mark: a steel hexagon with a gold star.</summary>
    private static void StudioLogo(Bitmap b)
    {
        float c = b.Width / 2f;
        var gem = Regular(c, c + 2f, 6, 62f, 30f).Grow(-6f).Grow(6f);
        Sticker(b, gem, Palette.Steel.Light, Palette.Steel.Dark);
        var star = Star(c, c + 4f, 5, 40f, 17f).Grow(-2f).Grow(2f);
        b.Fill(star.Grow(4f), Palette.Outline);
        b.Fill(star, Vertical(Palette.Coin.Light, Palette.Coin.Dark, c - 36f, c + 36f));
        b.Fill(star.TopRim(3f), Palette.White, 0.55f);
    }
}
