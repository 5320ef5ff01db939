/*
 * Kinds of payout; PayoutSums.Check demands an id for Skin, Hand and Pet.
 */
using Engine;
using Engine.Data;
using Services.Store;

namespace Data.Purchasing;

public enum PayoutType
{
    SoftCurrency = 0,
    Skipits = 1,
    Skin = 2,
    Hand = 3,
    Pet = 4,
}
