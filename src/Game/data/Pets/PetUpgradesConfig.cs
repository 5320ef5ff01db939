using EditorExtensions.Attributes;
using Engine;
using Engine.Data;

namespace Data.Pets;

/// <summary>A pet's base attack and health and the steps that raise them, one per level from 1 up.</summary>
public class PetUpgradesConfig : DataAsset
{
    public const string MenuPath = "Data/Pets/Pet Upgrades Config";
    public const string DefaultFileName = "PetUpgradesConfig";

    [Serialized] private float _baseAttack;
    [Serialized] private int _baseHealth;
    [Serialized] private List<StatUpgradeData> _attackUpgrades = new();
    [Serialized] private List<StatUpgradeData> _healthUpgrades = new();

    public float BaseAttack => _baseAttack;

    public int BaseHealth => _baseHealth;

    public IReadOnlyList<StatUpgradeData> AttackUpgrades => _attackUpgrades;

    public IReadOnlyList<StatUpgradeData> HealthUpgrades => _healthUpgrades;

    /// <summary>The first attack step of <paramref name="level"/>, or an all-zero step when there is none.</summary>
    public StatUpgradeData GetAttackUpgradeData(int level) => Find(_attackUpgrades, level);

    /// <summary>The first health step of <paramref name="level"/>, or an all-zero step when there is none.</summary>
    public StatUpgradeData GetHealthUpgradeData(int level) => Find(_healthUpgrades, level);

    private static StatUpgradeData Find(List<StatUpgradeData> steps, int level)
    {
        foreach (var step in steps)
        {
            if (step.Level == level)
            {
                return step;
            }
        }

        return default;
    }

    /// <summary>Each table counts its levels 1, 2, 3... without a gap or a repeat; costs and video shares are sane.</summary>
    protected override void Validate(List<string> errors)
    {
        CheckTable(_attackUpgrades, "_attackUpgrades", errors);
        CheckTable(_healthUpgrades, "_healthUpgrades", errors);
    }

    private static void CheckTable(List<StatUpgradeData> steps, string field, List<string> errors)
    {
        for (int i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            if (step.Level != i + 1)
            {
                errors.Add($"{field}[{i}] has Level {step.Level}; the levels must run 1, 2, 3... in order without gaps");
            }

            if (step.Cost < 0)
            {
                errors.Add($"{field}[{i}] cannot have a negative Cost ({step.Cost})");
            }

            if (step.PercentageCostForAd is < 0f or > 1f || float.IsNaN(step.PercentageCostForAd))
            {
                errors.Add($"{field}[{i}].PercentageCostForAd must be between 0 and 1, not {step.PercentageCostForAd}");
            }
        }
    }
}
