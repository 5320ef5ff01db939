using Engine;
using Engine.Ui;
using Profile;
using R3;

namespace UI;

/// <summary>
/// Drives the advertisements test scene: its reward placement's reward pays <c>_reward</c> coins into the profile
/// (the counter follows the profile) and shows the granted panel with the new balance. Unlike the other showcases
/// it writes to the profile, because the reward landing in the saved currency is what the scene shows.
/// </summary>
public sealed class AdsShowcase : Behaviour
{
    [Serialized] private RewardPlacement? _placement;
    [Serialized] private long _reward = 100;
    [Serialized] private SceneObject? _granted;
    [Serialized] private Label? _grantedText;

    public int RewardsGranted { get; private set; }

    protected override void OnCreated()
    {
        _granted?.SetActive(false);
        _placement?.ReceiveReward.Subscribe(_ => Grant()).AddTo(this);
    }

    private void Grant()
    {
        RewardsGranted++;
        PlayerProfile.SoftCurrency += _reward;
        if (_grantedText is not null)
        {
            _grantedText.Text = $"+{_reward} COINS!\nBALANCE {PlayerProfile.SoftCurrency}";
        }

        _granted?.SetActive(true);
        Log.Info($"[Ads] The rewarded video paid {_reward} coins; the balance is {PlayerProfile.SoftCurrency}.", this);
    }
}
