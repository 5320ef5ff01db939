/*
 * Checks the country rule in CheckGDPRCountry and then GDPR.Ask, which weighs that rule together
 * with the saved agreement and the settings switch. The region and the settings are static state
 * read at the call, so each case sets them first.
 */
using Engine;
using Engine.Platform;
using Veskel.OrrinSDK.Internal;
using Veskel.OrrinSDK.Internal.GDPR;

namespace Game.Tests.monetization;

/// <summary>Who is asked for consent: the consent regions, and the popup's own test.</summary>
public sealed class ConsentTests : GameTest
{
    [Theory]
    [InlineData("FR", true)]
    [InlineData("DE", true)]
    [InlineData("CZ", true)]
    [InlineData("GB", true)]
    [InlineData("US", false)]
    [InlineData("CH", false)]
    [InlineData("NO", false)]
    public void The_consent_regions_are_the_28_countries_by_their_english_names(string code, bool consent)
    {
        RegionIdentifier.region = Region.FromCode(code);
        Assert.Equal(consent, CheckGDPRCountry.CheckCountryForGDPR());
        Assert.Equal(28, CheckGDPRCountry.countryCodesMapping.Count);
    }

    [Fact]
    public void With_no_region_known_the_united_states_are_stored_and_used()
    {
        // The device region is a consent country, yet the answer is false: the check falls back to
        // US, not to the device.
        Application.DeviceRegion = Region.FromCode("FR");
        Assert.False(CheckGDPRCountry.CheckCountryForGDPR());
        Assert.Equal("US", RegionIdentifier.region!.TwoLetterCode);
    }

    /// <summary>
    /// Only the first row is due for the popup; each other row changes one input, which is enough
    /// to stop it.
    /// </summary>
    [Theory]
    [InlineData(false, true, "FR", true)]
    [InlineData(true, true, "FR", false)]
    [InlineData(false, false, "FR", false)]
    [InlineData(false, true, "US", false)]
    public void Asking_shows_the_popup_only_when_it_is_due_and_otherwise_lets_it_go(bool agreed, bool consentSwitch, string code, bool shown)
    {
        if (agreed)
        {
            Preferences.SetInt(GDPR.SaveName, 1);
        }

        OrrinSDKSettings.Replace(new OrrinSDKSettings { GDPR = consentSwitch });
        RegionIdentifier.region = Region.FromCode(code);
        var obj = new SceneObject("Consent");
        // Starting inactive means that an active object afterwards can only be the work of Ask.
        obj.SetActive(false);
        var popup = obj.AddComponent<GDPR>();

        popup.Ask();
        // Gives the destruction of a popup that is not due a frame to take effect.
        Step();

        Assert.Equal(shown, obj.ActiveSelf);
        Assert.Equal(!shown, popup.IsDestroyed);
    }
}
