using Services.Store;

namespace Purchasing;

/// <summary>Starts subscription purchases and changes of tier, billed with the configured proration mode.</summary>
public sealed class SubscriptionOfferService(IStoreController controller, ProrationMode prorationMode)
{
    public ProrationMode ProrationMode => prorationMode;

    public void Purchase(string productId) => controller.InitiatePurchase(productId);

    public void ChangeTier(string currentProductId, string newProductId)
        => controller.UpgradeDowngradeSubscription(currentProductId, newProductId, prorationMode);
}
