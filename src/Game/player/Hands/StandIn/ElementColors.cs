using Engine;

namespace Hands.StandIn;

/// <summary>The colours of each element's badge (light, dark), by element id; a stand-in hand's line takes them.</summary>
public static class ElementColors
{
    private static readonly (Color Light, Color Dark) s_unknown = (Hex("#FFFFFF"), Hex("#98A3BC"));

    private static readonly Dictionary<string, (Color Light, Color Dark)> s_byId = new(StringComparer.Ordinal)
    {
        ["Fire"] = (Hex("#FFB347"), Hex("#F0441C")),
        ["Ice"] = (Hex("#C8F4FF"), Hex("#4FB8F0")),
        ["Acid"] = (Hex("#D4FF5C"), Hex("#5CC21C")),
        ["Glass"] = (Hex("#E8F8FF"), Hex("#8DB8D8")),
        ["Electricity"] = (Hex("#FFF27A"), Hex("#F5B800")),
        ["Earth"] = (Hex("#D9A46A"), Hex("#8A5A2B")),
        ["Air"] = (Hex("#E6FAFF"), Hex("#8ED2E8")),
        ["Water"] = (Hex("#6EC6FF"), Hex("#1F6FE0")),
        ["Nature"] = (Hex("#A6EB5A"), Hex("#2E9E3A")),
        ["Gravity"] = (Hex("#A58CFF"), Hex("#3A1C9E")),
        ["Dark"] = (Hex("#B06ADF"), Hex("#4A1A7A")),
        ["Light"] = (Hex("#FFF7C2"), Hex("#FFC93A")),
        ["Energy"] = (Hex("#FF9AF0"), Hex("#C82BD6")),
        ["Metal"] = (Hex("#E3E9F2"), Hex("#7E8CA3")),
        ["Physical"] = (Hex("#FF9C8A"), Hex("#D0393A")),
    };

    /// <summary>The element's light and dark colour; white and steel grey for an element without its own.</summary>
    public static (Color Light, Color Dark) For(string? elementId) =>
        elementId is not null && s_byId.TryGetValue(elementId, out var colors) ? colors : s_unknown;

    private static Color Hex(string text) => Color.TryParseHex(text, out var color) ? color : Color.White;
}
