using System.Globalization;
using Data;
using Data.Pets;
using Engine;
using Engine.Ui;
using Profile;
using R3;
using SignalsFramework;

namespace UI.Pets.Upgrades;

/// <summary>
/// One stat of the chosen pet: its current and next level and the next level's price, with an upgrade button when
/// the coins cover it, an offer of part of the price for a rewarded video or a Skipit when they do not, or the
/// maximum-level panel.
/// </summary>
public abstract class PetStatUpgradePanel : Behaviour
{
    [Serialized] private Button? _upgradeBtn;
    [Serialized] private RewardPlacement? _getCurrencyPlacement;
    [Serialized] private Label? _currentLevelText;
    [Serialized] private Label? _nextLevelText;
    [Serialized] private Label? _upgradeCostText;
    [Serialized] private Label? _currencyForAdText;
    [Serialized] private Label? _currencyForSkipitText;
    [Serialized] private PetUpgradeTag? _tag;
    [Serialized] private SceneObject? _maxPanel;

    private PetConfig? _petConfig;

    protected PetConfig? PetConfig => _petConfig;

    public Button? UpgradeButton => _upgradeBtn;

    public RewardPlacement? GetCurrencyPlacement => _getCurrencyPlacement;

    /// <summary>Raises the stat's saved level by one.</summary>
    public abstract void UpgradeStat();

    public abstract int GetCurrentStatLevel();

    /// <summary>The next level's price.</summary>
    public abstract int GetUpgradeCost();

    /// <summary>The coins a rewarded video gives: the next level's price times its video share, rounded up.</summary>
    public abstract int GetAdCost();

    /// <summary>No step of the table lies above the current level.</summary>
    public abstract bool IsMaxStatLevel();

    public void Setup(PetConfig? config)
    {
        _petConfig = config;
        UpdateView();
    }

    public void UpdateView()
    {
        if (_petConfig is null)
        {
            return;
        }

        int level = GetCurrentStatLevel();
        int cost = GetUpgradeCost();
        SetText(_currentLevelText, string.Format(CultureInfo.InvariantCulture, "LVL {0}", level));
        SetText(_nextLevelText, string.Format(CultureInfo.InvariantCulture, "LVL {0}", level + 1));
        SetText(_upgradeCostText, cost.ToString(CultureInfo.InvariantCulture));
        string adCost = GetAdCost().ToString(CultureInfo.InvariantCulture);
        SetText(_currencyForAdText, adCost);
        SetText(_currencyForSkipitText, adCost);

        if (IsMaxStatLevel())
        {
            ShowView(upgrade: false, placement: false, tag: false, max: true);
        }
        else if (PlayerProfile.SoftCurrency < cost)
        {
            ShowView(upgrade: false, placement: true, tag: true, max: false);
            _tag?.SetState(false);
            _tag?.SetCost(cost);
        }
        else
        {
            ShowView(upgrade: true, placement: false, tag: false, max: false);
        }
    }

    /// <summary>The ad share of <paramref name="step"/>'s price, rounded up (150 at 0.33 gives 50).</summary>
    protected static int AdCostOf(StatUpgradeData step) => (int)MathF.Ceiling(step.Cost * step.PercentageCostForAd);

    /// <summary>The step whose level is the one after <paramref name="level"/>; an all-zero step when the table has none.</summary>
    protected static StatUpgradeData NextStep(IReadOnlyList<StatUpgradeData>? table, int level)
    {
        if (table is not null)
        {
            foreach (var step in table)
            {
                if (step.Level == level + 1)
                {
                    return step;
                }
            }
        }

        return default;
    }

    protected static bool IsMax(IReadOnlyList<StatUpgradeData>? table, int level)
    {
        if (table is not null)
        {
            foreach (var step in table)
            {
                if (step.Level > level)
                {
                    return false;
                }
            }
        }

        return true;
    }

    protected PetUpgradesData ReadRecord() => PetsManager.GetPetUpgradesData(_petConfig?.Id ?? string.Empty);

    protected override void OnCreated()
    {
        _upgradeBtn?.OnClick.Subscribe(_ => OnUpgrade()).AddTo(this);
        _getCurrencyPlacement?.ReceiveReward.Subscribe(_ => OnCurrencyReward()).AddTo(this);
    }

    /// <summary>The price is taken first and only when the coins cover it; then the level rises once.</summary>
    private void OnUpgrade()
    {
        if (_petConfig is null || IsMaxStatLevel())
        {
            return;
        }

        int cost = GetUpgradeCost();
        if (PlayerProfile.SoftCurrency < cost)
        {
            UpdateView();
            return;
        }

        PlayerProfile.SoftCurrency -= cost;
        Hub.ForceRefreshSoftCurrency.Fire();
        UpgradeStat();
        UpdateView();
    }

    private void OnCurrencyReward()
    {
        if (_petConfig is null)
        {
            return;
        }

        PlayerProfile.SoftCurrency += GetAdCost();
        Hub.ForceRefreshSoftCurrency.Fire();
        UpdateView();
    }

    private void ShowView(bool upgrade, bool placement, bool tag, bool max)
    {
        _upgradeBtn?.SceneObject.SetActive(upgrade);
        if (placement)
        {
            _getCurrencyPlacement?.Show();
        }
        else
        {
            _getCurrencyPlacement?.Hide();
        }

        _getCurrencyPlacement?.SceneObject.SetActive(placement);
        _tag?.SceneObject.SetActive(tag);
        _maxPanel?.SetActive(max);
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
