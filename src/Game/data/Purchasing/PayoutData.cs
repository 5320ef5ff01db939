using Engine;
using Services.Store;

namespace Data.Purchasing;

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
