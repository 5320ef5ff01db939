/*
 * Pins down how elements are compared and how damage multipliers are looked up by element. Symbols
 * are equal when their ids are, whichever instance holds them, and DamageSettings relies on that
 * equality to find an entry. The shared symbols cover a copy with the same id, an id differing
 * only in case, and symbols with no id.
 */
using Data;
using Data.Elements;

namespace Game.Tests.data;

public sealed class CombatContractsTests : GameTest
{
    private static readonly Symbol s_fire = new("Fire");
    private static readonly Symbol s_fireCopy = new("Fire");
    private static readonly Symbol s_ice = new("Ice");
    private static readonly Symbol s_lowerFire = new("fire");
    /// <summary>
    /// Two separate instances without an id count as equal, since their missing ids match.
    /// </summary>
    private static readonly Symbol s_noId = new();
    private static readonly Symbol s_otherNoId = new();

    public static TheoryData<string, Symbol?, Symbol?, bool> Pairs => new()
    {
        { "the same asset", s_fire, s_fire, true },
        { "two assets with one id", s_fire, s_fireCopy, true },
        { "different ids", s_fire, s_ice, false },
        { "ids compared by case", s_fire, s_lowerFire, false },
        { "a symbol and a missing one", s_fire, null, false },
        { "a missing one and a symbol", null, s_fire, false },
        { "two missing symbols", null, null, true },
        { "two assets without ids", s_noId, s_otherNoId, true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Symbol_equality(string name, Symbol? a, Symbol? b, bool equal)
    {
        // The name only labels the case in the test results.
        _ = name;
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
        // The operators accept null on the left, but an instance method cannot be called on it, so
        // Equals is checked only when a exists.
        if (a is not null)
        {
            Assert.Equal(equal, a.Equals(b));
            Assert.Equal(equal, a.Equals((object?)b));
            // Equal symbols must share a hash code or they would be lost in sets and dictionaries.
            // Unequal ones may collide, so nothing is asked of them.
            if (equal)
            {
                Assert.Equal(a.GetHashCode(), b!.GetHashCode());
            }
        }
    }

    [Fact]
    public void A_symbol_is_unequal_to_anything_else()
    {
        Assert.False(s_fire.Equals("Fire"));
        Assert.False(s_fire.Equals(new object()));
    }

    [Fact]
    public void Default_damage_settings_scale_every_element_by_one()
    {
        var settings = new DamageSettings();
        Assert.Equal(1f, settings.GetMultiplier(s_fire));
        Assert.Equal(1f, settings.GetMultiplier(null));
    }

    [Fact]
    public void The_first_matching_multiplier_wins_and_matches_by_id()
    {
        // Fire is listed twice, with 2 and then 4, and the earlier entry decides. The lower-case
        // id matches no entry and falls back to the default of 0.5.
        var settings = new DamageSettings
        {
            DefaultMultiplier = 0.5f,
            DamageMultipliers = { new(s_ice, 3f), new(s_fire, 2f), new(s_fireCopy, 4f) },
        };

        Assert.Equal(2f, settings.GetMultiplier(s_fire));
        Assert.Equal(2f, settings.GetMultiplier(s_fireCopy));
        Assert.Equal(3f, settings.GetMultiplier(s_ice));
        Assert.Equal(0.5f, settings.GetMultiplier(s_lowerFire));
    }

    [Fact]
    public void A_missing_element_matches_only_an_entry_without_one()
    {
        var settings = new DamageSettings { DamageMultipliers = { new(s_fire, 2f) } };
        Assert.Equal(1f, settings.GetMultiplier(null));

        // An entry without an element serves lookups without one, and the fire entry keeps its own
        // value. Before it was added, null got the default of 1.
        settings.DamageMultipliers.Add(new(null, 0.25f));
        Assert.Equal(0.25f, settings.GetMultiplier(null));
        Assert.Equal(2f, settings.GetMultiplier(s_fire));
    }
}
