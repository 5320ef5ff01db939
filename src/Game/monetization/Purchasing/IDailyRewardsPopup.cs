using R3;

namespace Purchasing;

/// <summary>What the daily rewards manager needs of the popup that hands out the VIP daily reward.</summary>
public interface IDailyRewardsPopup
{
    /// <summary>Raised when the player takes the reward.</summary>
    Observable<Unit> GetRewards { get; }

    void Show();
}
