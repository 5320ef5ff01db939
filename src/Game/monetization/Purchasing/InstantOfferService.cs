using Data.Purchasing;
using Services.Store;

namespace Purchasing;

/// <summary>Starts the store's purchase of an instant offer's product.</summary>
public sealed class InstantOfferService(IStoreController controller)
{
    public void Purchase(InstantOfferConfig offer)
    {
        if (offer.Product?.Id is { Length: > 0 } id)
        {
            controller.InitiatePurchase(id);
        }
    }
}
