using Engine.Platform;

namespace Veskel.OrrinSDK.Internal.GDPR;

/// <summary>Whether the player's region is one where data processing needs the player's consent.</summary>
public static class CheckGDPRCountry
{
    /// <summary>The consent regions by English name, with their telephone calling codes (only the names are used).</summary>
    public static readonly IReadOnlyDictionary<string, int> countryCodesMapping = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["Austria"] = 43, ["Belgium"] = 32, ["Bulgaria"] = 359, ["Croatia"] = 385, ["Cyprus"] = 357,
        ["Czechia"] = 420, ["Denmark"] = 45, ["Estonia"] = 372, ["Finland"] = 358, ["France"] = 33,
        ["Germany"] = 49, ["Greece"] = 30, ["Hungary"] = 36, ["Ireland"] = 353, ["Italy"] = 39,
        ["Latvia"] = 371, ["Lithuania"] = 370, ["Luxembourg"] = 352, ["Malta"] = 356, ["Netherlands"] = 31,
        ["Poland"] = 48, ["Portugal"] = 351, ["Romania"] = 40, ["Slovakia"] = 421, ["Slovenia"] = 386,
        ["Spain"] = 34, ["Sweden"] = 46, ["United Kingdom"] = 44,
    };

    /// <summary>
    /// Whether the current region is a consent region. With no region known yet the United States is stored and
    /// used, which is not one.
    /// </summary>
    public static bool CheckCountryForGDPR()
    {
        var region = RegionIdentifier.region;
        if (region is null)
        {
            region = Region.FromCode("US")!;
            RegionIdentifier.region = region;
        }

        return countryCodesMapping.ContainsKey(region.EnglishName);
    }
}
