namespace Autoplay;

/// <summary>What the driver may do in the lobby between two levels, as a player does now and then.</summary>
public enum AutoplayErrand
{
    /// <summary>Open the hand lab, wear another owned hand on one side, close it.</summary>
    ChooseHands,

    /// <summary>Open the pet shop, choose another pet (or buy one for a Skipit), close it.</summary>
    ChoosePet,

    /// <summary>Open the shop, buy the coin pack in the store's purchase dialog, close it.</summary>
    BuyCoinPack,

    /// <summary>Open the shop, watch the free gift's video to the end, close it.</summary>
    TakeFreeGift,
}
