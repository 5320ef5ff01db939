/*
 * Turns a list of payouts into changes of the profile's balances and into unlocks by the skin,
 * hand and pet managers. StorePurchasingManager calls Process for a new transaction and saves the
 * profile afterwards; Process itself does not save. A payout that throws is logged and passed
 * over, and the caller is not told.
 */
using Data;
using Data.Purchasing;
using Engine;
using Profile;
using SignalsFramework;
using Skins;

namespace Purchasing;

/// <summary>Applies what a purchase pays, in list order, to the profile and the managers.</summary>
public static class PayoutProcessor
{
    public static void Process(IReadOnlyList<PayoutData> payouts)
    {
        foreach (var payout in payouts)
        {
            try
            {
                Apply(payout);
            }
            catch (Exception ex)
            {
                // One payout that cannot be given must not keep the others from the player.
                Log.Exception($"[Purchasing] A {payout.Type} payout failed", ex);
            }
        }
    }

    private static void Apply(PayoutData payout)
    {
        // A new payout type needs its own case: a value without one pays nothing and logs nothing.
        switch (payout.Type)
        {
            case PayoutType.SoftCurrency:
                PlayerProfile.SoftCurrency += payout.Amount;
                // Fired after the balance has changed, so a handler that reads the profile sees
                // the new amount.
                Hub.ForceRefreshSoftCurrency.Fire();
                break;
            case PayoutType.Skipits:
                PlayerProfile.Skipits += payout.Amount;
                Hub.ForceRefreshSkipits.Fire();
                break;
            case PayoutType.Skin:
                if (SkinsManager.Instance is { } skins)
                {
                    skins.UnlockSkin(payout.Id);
                }
                else
                {
                    Log.Warning($"[Purchasing] No skins manager to unlock the skin \"{payout.Id}\".");
                }

                break;
            case PayoutType.Hand:
                HandsManager.UnlockHand(payout.Id);
                break;
            case PayoutType.Pet:
                PetsManager.UnlockPet(payout.Id);
                break;
        }
    }
}
