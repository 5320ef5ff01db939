using EditorExtensions.Attributes;
using Engine;
using Engine.Data;
using Services.Store;

namespace Data.Purchasing;

/// <summary>One store product: its id, optional ids in particular stores, its kind and its reference price.</summary>
public class ProductConfig : DataAsset
{
    public const string MenuPath = "Data/Purchasing/ProductConfig";
    public const string DefaultFileName = "ProductConfig";
    public const string GooglePlayStoreName = "GooglePlay";
    public const string AppleAppStoreName = "AppleAppStore";

    [Serialized] private string? _id;
    [Serialized, FoldOutStart("Store ID Overrides")] private string? _googlePlayId;
    [Serialized, FoldOutEnd] private string? _appStoreId;
    [Serialized] private ProductType _type;
    [Serialized] private double _priceInUSD;

    public string? Id => _id;

    public ProductType Type => _type;

    public double PriceInUSD => _priceInUSD;

    /// <summary>
    /// The store-specific ids: the Android id under "GooglePlay" when set, then the iOS id under "AppleAppStore"
    /// when set; empty when neither is, and the store then uses <see cref="Id"/>.
    /// </summary>
    public Dictionary<string, string> GetStoreIdOverrides()
    {
        var ids = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!string.IsNullOrEmpty(_googlePlayId))
        {
            ids[GooglePlayStoreName] = _googlePlayId;
        }

        if (!string.IsNullOrEmpty(_appStoreId))
        {
            ids[AppleAppStoreName] = _appStoreId;
        }

        return ids;
    }

    /// <summary>The product as the store registers it.</summary>
    public ProductDefinition ToDefinition() => new(_id ?? string.Empty, _type, GetStoreIdOverrides());

    protected override void Validate(List<string> errors)
    {
        if (string.IsNullOrWhiteSpace(_id))
        {
            errors.Add("a ProductConfig needs an \"_id\"");
        }

        if (!Enum.IsDefined(_type))
        {
            errors.Add($"_type {(int)_type} is not a product kind");
        }

        if (_priceInUSD < 0 || double.IsNaN(_priceInUSD) || double.IsInfinity(_priceInUSD))
        {
            errors.Add($"_priceInUSD must be a price of zero or more, not {_priceInUSD}");
        }
    }
}

public enum PayoutType
{
    SoftCurrency = 0,
    Skipits = 1,
    Skin = 2,
    Hand = 3,
    Pet = 4,
}

/// <summary>One thing a purchase pays out; <see cref="Id"/> names the skin, hand or pet and is empty for currencies.</summary>
[DataRecord]
public record struct PayoutData
{
    public PayoutType Type;
    public string Id;
    public int Amount;

    public PayoutData(PayoutType type, string id, int amount)
    {
        Type = type;
        Id = id;
        Amount = amount;
    }
}

/// <summary>An offer bought once: a product and what one purchase gives.</summary>
public class InstantOfferConfig : DataAsset
{
    public const string MenuPath = "Data/Purchasing/Instant Offer Config";
    public const string DefaultFileName = "InstantOfferConfig";

    [Serialized] private ProductConfig? _product;
    [Serialized] private List<PayoutData> _payouts = new();

    public ProductConfig? Product => _product;

    public IReadOnlyList<PayoutData> Payouts => _payouts;

    /// <summary>The sum of the amounts of the payouts of <paramref name="type"/>; 0 when there are none.</summary>
    public int GetPayoutAmountOfType(PayoutType type) => PayoutSums.Of(_payouts, type);

    protected override void Validate(List<string> errors)
    {
        if (_product is null)
        {
            errors.Add("an InstantOfferConfig needs a \"_product\"");
        }

        PayoutSums.Check(_payouts, "_payouts", errors);
    }
}

/// <summary>A subscription: its tiers (one product each, such as a week and a month) and what it pays.</summary>
public class SubscriptionOfferConfig : DataAsset
{
    public const string MenuPath = "Data/Purchasing/Subscription Offer Config";
    public const string DefaultFileName = "SubscriptionOfferConfig";

    [Serialized] private List<ProductConfig> _subscriptionTiers = new();
    [Serialized] private List<PayoutData> _instantPayouts = new();
    [Serialized] private List<PayoutData> _dailyPayouts = new();

    public IReadOnlyList<ProductConfig> SubscriptionTiers => _subscriptionTiers;

    /// <summary>Paid once when subscribing.</summary>
    public IReadOnlyList<PayoutData> InstantPayouts => _instantPayouts;

    /// <summary>Paid for each daily reward while subscribed.</summary>
    public IReadOnlyList<PayoutData> DailyPayouts => _dailyPayouts;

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

        PayoutSums.Check(_instantPayouts, "_instantPayouts", errors);
        PayoutSums.Check(_dailyPayouts, "_dailyPayouts", errors);
    }
}

internal static class PayoutSums
{
    // Summed in 64 bits and capped, so that large payouts cannot wrap around to a negative amount.
    public static int Of(List<PayoutData>? payouts, PayoutType type)
    {
        long sum = 0;
        if (payouts is null)
        {
            return 0;
        }

        foreach (var p in payouts)
        {
            if (p.Type == type)
            {
                sum += p.Amount;
            }
        }

        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }

    public static void Check(List<PayoutData>? payouts, string field, List<string> errors)
    {
        if (payouts is null)
        {
            return;
        }

        for (int i = 0; i < payouts.Count; i++)
        {
            var p = payouts[i];
            if (p.Amount < 0)
            {
                errors.Add($"{field}[{i}] pays a negative amount ({p.Amount})");
            }

            bool needsId = p.Type is PayoutType.Skin or PayoutType.Hand or PayoutType.Pet;
            if (needsId && string.IsNullOrWhiteSpace(p.Id))
            {
                errors.Add($"{field}[{i}] pays a {p.Type} and needs its \"Id\"");
            }
        }
    }
}
