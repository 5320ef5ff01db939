/*
 * Checks offers against the other assets, while each offer's Validate looks at its own fields.
 * Check first gathers the products and the hand ids, then walks the instant offers and the
 * subscription offers, handing those two sets to the helpers. Each helper reports a problem
 * against the offer and the field that holds it, and the walk then goes on, so one run can report
 * several.
 */
using Engine.Data;

namespace Data.Purchasing;

/// <summary>Product ids are unique, every offer sells products of the configuration folder, and every hand it pays exists.</summary>
internal sealed class PurchasingCheck : IAssetCheck
{
    public void Check(AssetCheckContext context)
    {
        var products = context.CheckUnique(context.All<ProductConfig>(), p => p.Id, "product id");
        // Compared by reference: a product object outside this set is reported even if its id
        // equals that of a known product.
        var known = new HashSet<ProductConfig>(products, ReferenceEqualityComparer.Instance);
        var handIds = context.HandIds();
        foreach (var offer in context.All<InstantOfferConfig>())
        {
            CheckProduct(context, offer, offer.Product, "_product", known);
            CheckHandPayouts(context, offer, offer.Payouts, "_payouts", handIds);
        }

        foreach (var offer in context.All<SubscriptionOfferConfig>())
        {
            for (int i = 0; i < offer.SubscriptionTiers.Count; i++)
            {
                CheckProduct(context, offer, offer.SubscriptionTiers[i], $"_subscriptionTiers[{i}]", known);
            }

            CheckHandPayouts(context, offer, offer.InstantPayouts, "_instantPayouts", handIds);
            CheckHandPayouts(context, offer, offer.DailyPayouts, "_dailyPayouts", handIds);
        }
    }

    private static void CheckProduct(AssetCheckContext context, DataAsset offer, ProductConfig? product, string field, HashSet<ProductConfig> known)
    {
        // A missing product is passed over here because the offers' own Validate methods report
        // it.
        if (product is not null && !known.Contains(product))
        {
            context.Report(offer, $"{field} refers to {product.AssetPath}, which is outside the configuration folder");
        }
    }

    private static void CheckHandPayouts(AssetCheckContext context, DataAsset offer, IReadOnlyList<PayoutData> payouts, string field, HashSet<string> handIds)
    {
        for (int i = 0; i < payouts.Count; i++)
        {
            // Id is null in a default PayoutData, so it is looked up as an empty string. Payouts
            // of other types are not looked up.
            if (payouts[i].Type == PayoutType.Hand && !handIds.Contains(payouts[i].Id ?? string.Empty))
            {
                context.Report(offer, $"{field}[{i}] pays hand \"{payouts[i].Id}\", which no hand configuration has");
            }
        }
    }
}
