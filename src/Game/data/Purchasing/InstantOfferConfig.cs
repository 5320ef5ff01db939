using Engine;
using Engine.Data;

namespace Data.Purchasing;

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
