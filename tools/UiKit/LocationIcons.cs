/*
 * Paints a round badge for a named location in back-to-front layers: a sticker disc, a soft darker
 * disc within it, then the location's sign. The table pairs each name with two colours, and the
 * name alone selects the sign. LocationGlyph builds that sign by uniting simple shapes and, for
 * some, cutting others out.
 */
using static UiKit.Sdf;
using static UiKit.Style;

namespace UiKit;

/// <summary>The location badges of the location bar: one round badge per world with a white sign of its place.</summary>
public static partial class Kit
{
    /// <summary>
    /// Names are matched exactly, case included, so a new row needs its own arm in LocationGlyph.
    /// </summary>
    private static readonly (string Name, Rgba Light, Rgba Dark)[] Locations =
    [
        ("town", Rgba.Hex("#9CDBFF"), Rgba.Hex("#2F74E8")),
        ("canyon", Rgba.Hex("#FFC078"), Rgba.Hex("#C8603A")),
        ("harbour", Rgba.Hex("#8E9CFF"), Rgba.Hex("#2E3C7A")),
    ];

    /// <summary>
    /// The sign is looked up last, so an unknown name throws with both discs already painted on the
    /// bitmap.
    /// </summary>
    private static void Location(Bitmap b, string name, Rgba light, Rgba dark)
    {
        Sticker(b, Circle(C, C, 54f), light, dark);
        // Softness 6 fades the edge from radius 36 to 48, still inside the sticker's 54.
        b.Fill(Circle(C, C + 2f, 42f), Palette.Darken(dark, 0.85f), 0.35f, softness: 6f);
        Glyph(b, LocationGlyph(name), dark);
    }

    /// <summary>The white sign on a location's badge: a house, a mesa under the sun, a lighthouse.</summary>
    public static Shape LocationGlyph(string name) => name switch
    {
        "town" => Union(
                Polygon((C - 34f, C - 2f), (C, C - 32f), (C + 34f, C - 2f)).Grow(-2f).Grow(2f),
                Box(C - 24f, C - 6f, C + 24f, C + 30f, 3f),
                Box(C + 12f, C - 30f, C + 22f, C - 12f, 1f))
            .Minus(Box(C - 7f, C + 8f, C + 7f, C + 31f, 2f))
            .Minus(Box(C - 20f, C + 2f, C - 11f, C + 11f, 1f)),
        "canyon" => Union(
            Polygon((C - 36f, C + 30f), (C - 26f, C - 4f), (C - 6f, C - 4f), (C + 2f, C + 12f), (C + 18f, C + 12f), (C + 26f, C + 30f)).Grow(-2f).Grow(2f),
            Circle(C + 18f, C - 20f, 11f)),
        "harbour" => Union(
            Polygon((C - 12f, C + 28f), (C - 7f, C - 14f), (C + 7f, C - 14f), (C + 12f, C + 28f)),
            Box(C - 10f, C - 26f, C + 10f, C - 16f, 2f),
            Polygon((C - 12f, C - 26f), (C, C - 36f), (C + 12f, C - 26f)),
            Capsule(C - 36f, C + 30f, C + 36f, C + 30f, 3.5f),
            Capsule(C + 16f, C - 22f, C + 32f, C - 28f, 2.5f), Capsule(C - 16f, C - 22f, C - 32f, C - 28f, 2.5f))
            .Minus(Box(C - 8f, C + 2f, C + 8f, C + 8f, 0f)),
        _ => throw new ArgumentException($"no sign for the location {name}", nameof(name)),
    };
}
