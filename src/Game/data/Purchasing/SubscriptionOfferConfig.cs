/*
 * Holds a subscription offer as an asset: its tier products, and separate payout lists for
 * subscribing and for each daily reward. Tier lookups go through GetTierProduct, and daily totals
 * come from PayoutSums. Validate adds every problem it finds to the given list instead of stopping
 * at the first, and leaves the payout rules to PayoutSums.Check.
 */
using Engine;
using Engine.Data;
using Services.Store;

namespace Data.Purchasing;

/// <summary>A subscription: its tiers (one product each, such as a week and a month) and what it pays.</summary>
public class SubscriptionOfferConfig : DataAsset
{
    public const string MenuPath = "Data/Purchasing/Subscription Offer Config";
    public const string DefaultFileName = "SubscriptionOfferConfig";

    [Serialized] private List<ProductConfig> _subscriptionTiers = new();
    [Serialized] private List<PayoutData> _instantPayouts = new();
    [Serialized] private List<PayoutData> _dailyPayouts = new();

    /// <summary>
    /// Exposes the same list under a read-only interface, not a copy, so later changes to the
    /// field's list show through.
    /// </summary>
    public IReadOnlyList<ProductConfig> SubscriptionTiers => _subscriptionTiers;

    /// <summary>Paid once when subscribing.</summary>
    public IReadOnlyList<PayoutData> InstantPayouts => _instantPayouts;

    /// <summary>Paid for each daily reward while subscribed.</summary>
    public IReadOnlyList<PayoutData> DailyPayouts => _dailyPayouts;

    /// <summary>
    /// Ids play no part in the total: daily payouts of 1 and 2 for two different skins give 3 for
    /// Skin.
    /// </summary>
    public int GetDailyPayoutAmountOfType(PayoutType type) => PayoutSums.Of(_dailyPayouts, type);

    public bool ContainTierProduct(string productId) => GetTierProduct(productId) is not null;

    /// <summary>The first tier product whose id is <paramref name="productId"/> (ordinal), or null.</summary>
    public ProductConfig? GetTierProduct(string productId)
    {
        if (_subscriptionTiers is null)
        {
            return null;
        }

        foreach (var tier in _subscriptionTiers)
        {
            // Empty slots are skipped, and case matters: "week" does not match "Week". If two
            // tiers share an id, the earlier one wins.
            if (tier is not null && string.Equals(tier.Id, productId, StringComparison.Ordinal))
            {
                return tier;
            }
        }

        return null;
    }

    protected override void Validate(List<string> errors)
    {
        if (_subscriptionTiers is null || _subscriptionTiers.Count == 0)
        {
            errors.Add("a SubscriptionOfferConfig needs at least one product in \"_subscriptionTiers\"");
        }
        else
        {
            for (int i = 0; i < _subscriptionTiers.Count; i++)
            {
                // The empty slot is handled first because the next branch reads the tier's type.
                if (_subscriptionTiers[i] is not { } tier)
                {
                    errors.Add($"_subscriptionTiers[{i}] is empty");
                }
                else if (tier.Type != ProductType.Subscription)
                {
                    errors.Add($"_subscriptionTiers[{i}] ({tier.AssetPath}) is a {tier.Type} product, not a subscription");
                }
            }
        }

        // The field name prefixes each message, as in "_dailyPayouts[2] pays a negative amount
        // (-5)".
        PayoutSums.Check(_instantPayouts, "_instantPayouts", errors);
        PayoutSums.Check(_dailyPayouts, "_dailyPayouts", errors);
    }
}
