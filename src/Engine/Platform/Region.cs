/*
 * Looks up countries and regions by two-letter code and works out which one the device is set to.
 * Build turns the text table into a dictionary once, when the type is initialised, and lookups
 * then share those same Region objects. FromSystem passes the culture name, then a locale
 * variable, to RegionFromCultureName, which cuts out the region part and hands it to FromCode.
 * Text that leads to no known region gives null at each of these steps, not an exception.
 */
using System.Globalization;

namespace Engine.Platform;

/// <summary>
/// A country or region: its English name and its two-letter ISO 3166 code (upper case), as the platform's
/// region settings name them.
/// </summary>
public sealed record Region(string EnglishName, string TwoLetterCode)
{
    /// <summary>
    /// This initialiser can run Build although Table is declared further down, because Table is a
    /// constant. As a static field placed below this one it would still be null here.
    /// </summary>
    private static readonly Dictionary<string, Region> s_byCode = Build();

    /// <summary>Every known region, by code.</summary>
    public static IReadOnlyCollection<Region> All => s_byCode.Values;

    /// <summary>The region with this two-letter code (any case, surrounding blanks ignored), or null when the code is not a known one.</summary>
    public static Region? FromCode(string? code)
    {
        if (code is null)
        {
            return null;
        }

        var c = code.Trim();
        // Keys are upper case and compared ordinally, so the input is raised first: " de " is
        // trimmed to "de" and found as "DE". The invariant form matters because under a Turkish
        // culture "in" would become "İN" and miss India.
        return c.Length == 2 && s_byCode.TryGetValue(c.ToUpperInvariant(), out var r) ? r : null;
    }

    /// <summary>
    /// The device's region from the operating system's culture settings (the culture name, else the POSIX
    /// locale variables LC_ALL, LC_MESSAGES and LANG), or null when none names a known region.
    /// </summary>
    public static Region? FromSystem()
    {
        // The invariant culture has an empty name and a language-only culture such as "de" has no
        // region part; both give null here and let the locale variables decide.
        if (RegionFromCultureName(CultureInfo.CurrentCulture.Name) is { } fromCulture)
        {
            return fromCulture;
        }

        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            // An unset or empty variable passes the question on to the next, but one with a value
            // ends the search even if it names no region: with LC_ALL set to "C" and LANG to
            // "de_DE.UTF-8" the result is null.
            var value = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrEmpty(value))
            {
                // The first variable that is set decides, as the C library does.
                return RegionFromCultureName(value);
            }
        }

        return null;
    }

    /// <summary>The region part of a culture or locale name such as "en-US", "de_DE.UTF-8" or "sr_RS@latin".</summary>
    internal static Region? RegionFromCultureName(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        // The encoding and modifier are cut off first, so that "de_DE.UTF-8" is split as "de_DE"
        // into "de" and "DE" and the hyphen in "UTF-8" adds no part.
        int end = name.IndexOfAny(['.', '@']);
        var parts = (end >= 0 ? name[..end] : name).Split('-', '_');
        // Parts are tried from the last one back, so trailing variants are passed over:
        // "ca-ES-valencia" skips "valencia" and gives ES. The loop stops before index 0 because
        // that is the language, and many language codes are also region codes; a plain "de" must
        // not turn into Germany.
        for (int i = parts.Length - 1; i >= 1; i--)
        {
            if (parts[i].Length == 2 && FromCode(parts[i]) is { } r)
            {
                return r;
            }
        }

        return null;
    }

    /// <summary>
    /// Cuts each entry by position, not by searching for the colon: "AD:Andorra" gives the code
    /// from its first two characters and the name from index 3 on. An entry shorter than three
    /// characters would throw and make the whole type unusable, since this runs during type
    /// initialisation.
    /// </summary>
    private static Dictionary<string, Region> Build()
    {
        var map = new Dictionary<string, Region>(StringComparer.Ordinal);
        foreach (var entry in Table.Split('|'))
        {
            var code = entry[..2];
            // The indexer lets a later entry with the same code replace an earlier one without an
            // error, so a duplicate in the table would go unnoticed.
            map[code] = new Region(entry[3..], code);
        }

        return map;
    }

    /// <summary>
    /// Entries are "code:name" joined by "|". Codes must be two upper-case letters, or FromCode
    /// cannot find them, and a name must not contain "|". Each line but the last ends with the
    /// separator and the last has none, because a trailing one would give Build an empty entry to
    /// slice.
    /// </summary>
    private const string Table =
        "AD:Andorra|AE:United Arab Emirates|AF:Afghanistan|AG:Antigua & Barbuda|AI:Anguilla|AL:Albania|AM:Armenia|" +
        "AO:Angola|AQ:Antarctica|AR:Argentina|AS:American Samoa|AT:Austria|AU:Australia|AW:Aruba|AX:Åland Islands|" +
        "AZ:Azerbaijan|BA:Bosnia & Herzegovina|BB:Barbados|BD:Bangladesh|BE:Belgium|BF:Burkina Faso|BG:Bulgaria|" +
        "BH:Bahrain|BI:Burundi|BJ:Benin|BL:St. Barthélemy|BM:Bermuda|BN:Brunei|BO:Bolivia|BQ:Caribbean Netherlands|" +
        "BR:Brazil|BS:Bahamas|BT:Bhutan|BV:Bouvet Island|BW:Botswana|BY:Belarus|BZ:Belize|CA:Canada|" +
        "CC:Cocos (Keeling) Islands|CD:Congo - Kinshasa|CF:Central African Republic|CG:Congo - Brazzaville|CH:Switzerland|" +
        "CI:Côte d’Ivoire|CK:Cook Islands|CL:Chile|CM:Cameroon|CN:China|CO:Colombia|CR:Costa Rica|CU:Cuba|" +
        "CV:Cape Verde|CW:Curaçao|CX:Christmas Island|CY:Cyprus|CZ:Czechia|DE:Germany|DJ:Djibouti|DK:Denmark|" +
        "DM:Dominica|DO:Dominican Republic|DZ:Algeria|EC:Ecuador|EE:Estonia|EG:Egypt|EH:Western Sahara|ER:Eritrea|" +
        "ES:Spain|ET:Ethiopia|FI:Finland|FJ:Fiji|FK:Falkland Islands|FM:Micronesia|FO:Faroe Islands|FR:France|" +
        "GA:Gabon|GB:United Kingdom|GD:Grenada|GE:Georgia|GF:French Guiana|GG:Guernsey|GH:Ghana|GI:Gibraltar|" +
        "GL:Greenland|GM:Gambia|GN:Guinea|GP:Guadeloupe|GQ:Equatorial Guinea|GR:Greece|" +
        "GS:South Georgia & South Sandwich Islands|GT:Guatemala|GU:Guam|GW:Guinea-Bissau|GY:Guyana|" +
        "HK:Hong Kong SAR China|HM:Heard & McDonald Islands|HN:Honduras|HR:Croatia|HT:Haiti|HU:Hungary|ID:Indonesia|" +
        "IE:Ireland|IL:Israel|IM:Isle of Man|IN:India|IO:British Indian Ocean Territory|IQ:Iraq|IR:Iran|" +
        "IS:Iceland|IT:Italy|JE:Jersey|JM:Jamaica|JO:Jordan|JP:Japan|KE:Kenya|KG:Kyrgyzstan|KH:Cambodia|" +
        "KI:Kiribati|KM:Comoros|KN:St. Kitts & Nevis|KP:North Korea|KR:South Korea|KW:Kuwait|KY:Cayman Islands|" +
        "KZ:Kazakhstan|LA:Laos|LB:Lebanon|LC:St. Lucia|LI:Liechtenstein|LK:Sri Lanka|LR:Liberia|LS:Lesotho|" +
        "LT:Lithuania|LU:Luxembourg|LV:Latvia|LY:Libya|MA:Morocco|MC:Monaco|MD:Moldova|ME:Montenegro|" +
        "MF:St. Martin|MG:Madagascar|MH:Marshall Islands|MK:North Macedonia|ML:Mali|MM:Myanmar (Burma)|MN:Mongolia|" +
        "MO:Macao SAR China|MP:Northern Mariana Islands|MQ:Martinique|MR:Mauritania|MS:Montserrat|MT:Malta|" +
        "MU:Mauritius|MV:Maldives|MW:Malawi|MX:Mexico|MY:Malaysia|MZ:Mozambique|NA:Namibia|NC:New Caledonia|" +
        "NE:Niger|NF:Norfolk Island|NG:Nigeria|NI:Nicaragua|NL:Netherlands|NO:Norway|NP:Nepal|NR:Nauru|NU:Niue|" +
        "NZ:New Zealand|OM:Oman|PA:Panama|PE:Peru|PF:French Polynesia|PG:Papua New Guinea|PH:Philippines|" +
        "PK:Pakistan|PL:Poland|PM:St. Pierre & Miquelon|PN:Pitcairn Islands|PR:Puerto Rico|PS:Palestinian Territories|" +
        "PT:Portugal|PW:Palau|PY:Paraguay|QA:Qatar|RE:Réunion|RO:Romania|RS:Serbia|RU:Russia|RW:Rwanda|" +
        "SA:Saudi Arabia|SB:Solomon Islands|SC:Seychelles|SD:Sudan|SE:Sweden|SG:Singapore|SH:St. Helena|" +
        "SI:Slovenia|SJ:Svalbard & Jan Mayen|SK:Slovakia|SL:Sierra Leone|SM:San Marino|SN:Senegal|SO:Somalia|" +
        "SR:Suriname|SS:South Sudan|ST:São Tomé & Príncipe|SV:El Salvador|SX:Sint Maarten|SY:Syria|SZ:Eswatini|" +
        "TC:Turks & Caicos Islands|TD:Chad|TF:French Southern Territories|TG:Togo|TH:Thailand|TJ:Tajikistan|" +
        "TK:Tokelau|TL:Timor-Leste|TM:Turkmenistan|TN:Tunisia|TO:Tonga|TR:Türkiye|TT:Trinidad & Tobago|" +
        "TV:Tuvalu|TW:Taiwan|TZ:Tanzania|UA:Ukraine|UG:Uganda|UM:U.S. Outlying Islands|US:United States|" +
        "UY:Uruguay|UZ:Uzbekistan|VA:Vatican City|VC:St. Vincent & Grenadines|VE:Venezuela|" +
        "VG:British Virgin Islands|VI:U.S. Virgin Islands|VN:Vietnam|VU:Vanuatu|WF:Wallis & Futuna|WS:Samoa|" +
        "XK:Kosovo|YE:Yemen|YT:Mayotte|ZA:South Africa|ZM:Zambia|ZW:Zimbabwe";
}
