using Data.Elements;
using EditorExtensions.Attributes;
using Engine;
using Engine.Data;
using Engine.Ui;

namespace Data.Pets;

/// <summary>One pet kind: its id, when it can be offered, its icon, its upgrade steps and the condition its attacks apply.</summary>
public class PetConfig : DataAsset
{
    public const string MenuPath = "Data/Pets/Pet Config";
    public const string DefaultFileName = "PetConfig";

    [Serialized, AddButton("Generate Random Id (8 symbols)", nameof(GenerateId))] private string? _id;
    [Serialized] private int _levelToUnlock;
    [Serialized] private Sprite? _icon;
    [Serialized] private PetUpgradesConfig? _upgradesConfig;
    [Serialized] private Condition _condition;

    public string? Id => _id;

    /// <summary>The pet can be offered once the visual level index + 1 is above this.</summary>
    public int LevelToUnlock => _levelToUnlock;

    public Sprite? Icon => _icon;

    public PetUpgradesConfig? UpgradesConfig => _upgradesConfig;

    public Condition Condition => _condition;

    private void GenerateId() => _id = Utility.RandomIdGenerator.Generate(8);

    protected override void Validate(List<string> errors)
    {
        if (string.IsNullOrWhiteSpace(_id))
        {
            errors.Add("a pet configuration needs an \"_id\"");
        }

        if (_levelToUnlock < 0)
        {
            errors.Add($"_levelToUnlock cannot be negative ({_levelToUnlock})");
        }

        if (_condition.IsSet && _condition.Element is null)
        {
            errors.Add("_condition has a duration or damage but no Element");
        }
    }
}

/// <summary>All pet configurations; lookups go by id, first match in list order.</summary>
public class PetConfigList : DataAsset
{
    public const string MenuPath = "Data/Pets/Pet Config List";
    public const string DefaultFileName = "_PetConfigList";

    [Serialized] private List<PetConfig> _allConfigs = new();

    public IReadOnlyList<PetConfig> AllConfigs => _allConfigs;

    /// <summary>The first configuration whose id is <paramref name="id"/> (ordinal), or null.</summary>
    public PetConfig? GetConfigById(string? id)
    {
        foreach (var config in _allConfigs)
        {
            if (config is not null && string.Equals(config.Id, id, StringComparison.Ordinal))
            {
                return config;
            }
        }

        return null;
    }

    protected override void Validate(List<string> errors)
    {
        var seen = new Dictionary<string, PetConfig>(StringComparer.Ordinal);
        for (int i = 0; i < _allConfigs.Count; i++)
        {
            var config = _allConfigs[i];
            if (config is null)
            {
                errors.Add($"_allConfigs[{i}] is empty");
            }
            else if (config.Id is not null && !seen.TryAdd(config.Id, config))
            {
                errors.Add($"pet id \"{config.Id}\" is used by both {seen[config.Id].AssetPath} and {config.AssetPath}");
            }
        }
    }
}

/// <summary>One upgrade step of a pet's stat: what it gives, its price in coins, and the share of the price a video stands for.</summary>
[DataRecord]
public record struct StatUpgradeData
{
    public int Level;
    public float Value;
    public int Cost;

    /// <summary>0 to 1.</summary>
    public float PercentageCostForAd;
}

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

/// <summary>A pet to offer; whoever shows the offer calls <see cref="Callback"/> with the player's answer.</summary>
public readonly record struct PetOfferRequest(PetConfig PetConfig, Action<bool>? Callback);
