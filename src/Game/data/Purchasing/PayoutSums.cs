/*
 * Totals and validates payout lists for the offer configs, which pass in their own lists and, when
 * validating, their own error list.
 */
using Engine;
using Engine.Data;
using Services.Store;

namespace Data.Purchasing;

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

        // Two payouts of 2,000,000,000 add up to 4,000,000,000 and come back as 2,147,483,647.
        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }

    public static void Check(List<PayoutData>? payouts, string field, List<string> errors)
    {
        // A null list adds no error, in line with Of, which counts it as 0.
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

            // Currencies may leave the id empty. One entry can add two errors, for its amount and
            // its id.
            bool needsId = p.Type is PayoutType.Skin or PayoutType.Hand or PayoutType.Pet;
            if (needsId && string.IsNullOrWhiteSpace(p.Id))
            {
                errors.Add($"{field}[{i}] pays a {p.Type} and needs its \"Id\"");
            }
        }
    }
}
