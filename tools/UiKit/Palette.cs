/*
 * Holds the kit's shared colours as read-only values, parsed from hex strings once when the class
 * is first used. Related shades are kept together as tuples, so drawing code can take a whole
 * button, item or element scheme at a time. The hex strings here have six digits, which makes the
 * colours opaque; transparency is added where they are drawn. Because parsing happens in static
 * initialisers, one malformed string makes every use of the class fail with a
 * TypeInitializationException.
 */
namespace UiKit;

/// <summary>The game's one palette (docs/game/art-style.md writes the same values down).</summary>
public static class Palette
{
    // Backgrounds and panels.
    public static readonly Rgba BackgroundTop = Rgba.Hex("#3A2A86");
    /// <summary>
    /// The contact sheet runs its backdrop gradient from BackgroundTop at y 0 to this colour at the
    /// sheet's full height.
    /// </summary>
    public static readonly Rgba BackgroundBottom = Rgba.Hex("#160F38");
    public static readonly Rgba BackgroundGlow = Rgba.Hex("#7B5CFF");
    public static readonly Rgba Bar = Rgba.Hex("#0E0B1E");
    public static readonly Rgba PanelTop = Rgba.Hex("#4B3BA6");
    public static readonly Rgba PanelBottom = Rgba.Hex("#33277D");
    public static readonly Rgba PanelRim = Rgba.Hex("#8E7CFF");
    public static readonly Rgba LightPanelTop = Rgba.Hex("#FFF8EC");
    public static readonly Rgba LightPanelBottom = Rgba.Hex("#EBDDC6");
    public static readonly Rgba Well = Rgba.Hex("#1E1648");
    public static readonly Rgba TileTop = Rgba.Hex("#6A5AD0");
    public static readonly Rgba TileBottom = Rgba.Hex("#5243B4");

    // Lines and shadows.
    public static readonly Rgba Outline = Rgba.Hex("#1A1036");
    /// <summary>
    /// Opaque like the rest, so a see-through shadow needs an opacity passed to Fill or a colour
    /// from WithAlpha.
    /// </summary>
    public static readonly Rgba Shadow = Rgba.Hex("#0B0720");
    public static readonly Rgba White = Rgba.Hex("#FFFFFF");
    public static readonly Rgba Accent = Rgba.Hex("#FFC933");

    // Buttons: face top, face bottom, lip.
    public static readonly (Rgba Top, Rgba Bottom, Rgba Lip) Primary = (Rgba.Hex("#5FB8FF"), Rgba.Hex("#2F74E8"), Rgba.Hex("#1D4AA6"));
    /// <summary>
    /// The button schemes share one tuple type, so one can replace another, but the compiler won't
    /// notice colours given in the wrong order. In each scheme the lip is darker than the face
    /// bottom.
    /// </summary>
    public static readonly (Rgba Top, Rgba Bottom, Rgba Lip) Play = (Rgba.Hex("#8CEB5A"), Rgba.Hex("#37B83B"), Rgba.Hex("#21802A"));
    public static readonly (Rgba Top, Rgba Bottom, Rgba Lip) Secondary = (Rgba.Hex("#B69BFF"), Rgba.Hex("#7A5BE6"), Rgba.Hex("#4D36A8"));
    public static readonly (Rgba Top, Rgba Bottom, Rgba Lip) Gold = (Rgba.Hex("#FFE066"), Rgba.Hex("#FFA41F"), Rgba.Hex("#C4630F"));
    public static readonly (Rgba Top, Rgba Bottom, Rgba Lip) Danger = (Rgba.Hex("#FF7A7A"), Rgba.Hex("#E8383F"), Rgba.Hex("#A51E2B"));
    /// <summary>
    /// Red and green are equal and blue only slightly higher in all three shades, which gives a
    /// nearly neutral grey.
    /// </summary>
    public static readonly (Rgba Top, Rgba Bottom, Rgba Lip) Disabled = (Rgba.Hex("#C4C4D2"), Rgba.Hex("#8F8FA3"), Rgba.Hex("#5E5E72"));

    // Currencies and items: light, dark.
    public static readonly (Rgba Light, Rgba Dark) Coin = (Rgba.Hex("#FFE36B"), Rgba.Hex("#F29A12"));
    public static readonly (Rgba Light, Rgba Dark) Skipit = (Rgba.Hex("#FF8AD0"), Rgba.Hex("#D81B7E"));
    public static readonly (Rgba Light, Rgba Dark) Key = (Rgba.Hex("#B8F0FF"), Rgba.Hex("#3AA6DC"));
    public static readonly (Rgba Light, Rgba Dark) Hand = (Rgba.Hex("#FFD9BD"), Rgba.Hex("#F0A07A"));
    public static readonly (Rgba Light, Rgba Dark) Pet = (Rgba.Hex("#FFC078"), Rgba.Hex("#E8782A"));
    public static readonly (Rgba Light, Rgba Dark) Steel = (Rgba.Hex("#E6EBF5"), Rgba.Hex("#98A3BC"));
    public static readonly (Rgba Light, Rgba Dark) Glyph = (Rgba.Hex("#FFFFFF"), Rgba.Hex("#DCD6F5"));

    // Elements, as the element configurations name them: light, dark.
    public static readonly IReadOnlyList<(string Name, Rgba Light, Rgba Dark)> Elements =
    [
        ("fire", Rgba.Hex("#FFB347"), Rgba.Hex("#F0441C")),
        ("ice", Rgba.Hex("#C8F4FF"), Rgba.Hex("#4FB8F0")),
        ("acid", Rgba.Hex("#D4FF5C"), Rgba.Hex("#5CC21C")),
        ("glass", Rgba.Hex("#E8F8FF"), Rgba.Hex("#8DB8D8")),
        ("electricity", Rgba.Hex("#FFF27A"), Rgba.Hex("#F5B800")),
        ("earth", Rgba.Hex("#D9A46A"), Rgba.Hex("#8A5A2B")),
        ("air", Rgba.Hex("#E6FAFF"), Rgba.Hex("#8ED2E8")),
        ("water", Rgba.Hex("#6EC6FF"), Rgba.Hex("#1F6FE0")),
        ("nature", Rgba.Hex("#A6EB5A"), Rgba.Hex("#2E9E3A")),
        ("gravity", Rgba.Hex("#A58CFF"), Rgba.Hex("#3A1C9E")),
        ("dark", Rgba.Hex("#B06ADF"), Rgba.Hex("#4A1A7A")),
        ("light", Rgba.Hex("#FFF7C2"), Rgba.Hex("#FFC93A")),
        ("energy", Rgba.Hex("#FF9AF0"), Rgba.Hex("#C82BD6")),
        ("metal", Rgba.Hex("#E3E9F2"), Rgba.Hex("#7E8CA3")),
        ("physical", Rgba.Hex("#FF9C8A"), Rgba.Hex("#D0393A")),
    ];

    /// <summary>
    /// Scales red, green and blue by k and keeps alpha. With k 0.85, #2F74E8 (47, 116, 232) becomes
    /// about (40, 99, 197). Nothing is clamped here: a k above 1 brightens and can push a channel
    /// past 1, which is only cut back when the bitmap is turned into bytes.
    /// </summary>
    public static Rgba Darken(Rgba c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
