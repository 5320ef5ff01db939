using Engine;

namespace UI;

/// <summary>
/// Drives the shop look-at scene: every <c>_framesPerScreen</c> frames the next view comes up (the offers shop, the
/// VIP daily-reward popup), then the round starts again. Frames rather than seconds, so a screenshot after a given
/// number of frames always shows the same view. Starts the scene's store, presses nothing.
/// </summary>
public sealed class ShopShowcase : Behaviour, IUpdateCallback
{
    [Serialized] private int _framesPerScreen = 90;

    private int _frame;
    private int _shown = -1;

    public void OnUpdate()
    {
        if (_frame == 0)
        {
            Purchasing.StorePurchasingManager.Instance?.InitializePurchasing();
        }

        int view = _frame++ / Math.Max(1, _framesPerScreen) % 2;
        if (view == _shown)
        {
            return;
        }

        _shown = view;
        var shop = SceneObject.FindFirst<OffersShop>();
        var popup = SceneObject.FindFirst<DailyRewardsPopup>();
        if (view == 0)
        {
            popup?.Hide();
            shop?.Open();
        }
        else
        {
            shop?.Close();
            popup?.Show();
        }
    }
}
