using Data.Elements;
using Engine;
using Engine.Data;
using Engine.Rendering;

namespace Data.Hands;

/// <summary>One hand kind: identity, name, icons, material, element and how strongly it heals the pet.</summary>
public class HandConfig : DataAsset
{
    public const string MenuPath = "Data/Hands/Hand Config";
    public const string DefaultFileName = "HandConfig";

    [Serialized] private string? _id;
    [Serialized] private string? _name;
    [Serialized] private bool _isSuper;
    [Serialized] private Texture? _icon;
    [Serialized] private Texture? _powerIcon;
    [Serialized] private DataAsset? _defaultMaterial;
    [Serialized] private Symbol? _element;
    [Serialized] private float _petHealPower = 50f;

    /// <summary>The key used everywhere: saved ids, recipes, hand components.</summary>
    public string? Id => _id;

    /// <summary>The display name; the asset's file name stays readable through <see cref="DataAsset.Name"/>.</summary>
    public new string? Name => _name;

    public bool IsSuper => _isSuper;

    public Texture? Icon => _icon;

    public Texture? PowerIcon => _powerIcon;

    public DataAsset? DefaultMaterial => _defaultMaterial;

    public Symbol? Element => _element;

    public float PetHealPower => _petHealPower;

    /// <summary>Every element this hand refers to, with the field that names it; the hand's kinds add their conditions'.</summary>
    public virtual IEnumerable<(string Field, Symbol? Element)> ReferencedElements
    {
        get
        {
            yield return ("_element", _element);
        }
    }

    protected override void Validate(List<string> errors)
    {
        if (string.IsNullOrWhiteSpace(_id))
        {
            errors.Add("a hand configuration needs an \"_id\"");
        }

        if (_element is null)
        {
            errors.Add("a hand configuration needs an \"_element\"");
        }

        if (_petHealPower < 0f)
        {
            errors.Add($"_petHealPower cannot be negative ({_petHealPower})");
        }
    }

    private protected static void CheckCondition(in Condition condition, string field, List<string> errors)
    {
        if (condition.IsSet && condition.Element is null)
        {
            errors.Add($"{field} has a duration or damage but no Element");
        }

        if (condition.Duration < 0f || condition.DamagePerSecond < 0f)
        {
            errors.Add($"{field} cannot have a negative Duration or DamagePerSecond");
        }
    }

    private protected static void CheckShare(float value, string field, List<string> errors)
    {
        if (value is < 0f or > 1f || float.IsNaN(value))
        {
            errors.Add($"{field} must be between 0 and 1, not {value}");
        }
    }
}

/// <summary>All hand configurations; lookups go by id, first match in list order.</summary>
public class HandConfigList : DataAsset
{
    public const string MenuPath = "Data/Hands/Hand Config List";
    public const string DefaultFileName = "_HandConfigList";

    [Serialized] private List<HandConfig> _allConfigs = new();

    public IReadOnlyList<HandConfig> AllConfigs => _allConfigs;

    /// <summary>The first configuration whose id is <paramref name="id"/> (ordinal), or null.</summary>
    public HandConfig? GetConfigById(string? id)
    {
        if (_allConfigs is null)
        {
            return null;
        }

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
        if (_allConfigs is null)
        {
            return;
        }

        var seen = new Dictionary<string, HandConfig>(StringComparer.Ordinal);
        for (int i = 0; i < _allConfigs.Count; i++)
        {
            var config = _allConfigs[i];
            if (config is null)
            {
                errors.Add($"_allConfigs[{i}] is empty");
                continue;
            }

            if (config.Id is null)
            {
                continue;
            }

            if (seen.TryGetValue(config.Id, out var first))
            {
                errors.Add($"hand id \"{config.Id}\" is used by both {first.AssetPath} and {config.AssetPath}");
            }
            else
            {
                seen[config.Id] = config;
            }
        }
    }
}

/// <summary>Hands that shoot projectiles or throw knives.</summary>
public class ShootHandConfig : HandConfig
{
    public new const string MenuPath = "Data/Hands/Shoot Hand Config";
    public new const string DefaultFileName = "ShootHandConfig";

    [Serialized] private float _fireRate;
    [Serialized] private float _projectileLifetime;
    [Serialized] private float _projectileSpeed;
    [Serialized] private float _projectileDamage;
    [Serialized] private Condition _condition;
    [Serialized] private bool _applySecondCondition;
    [Serialized] private Condition _secondCondition;
    [Serialized] private float _puppetPushForce;

    public float FireRate => _fireRate;

    public float ProjectileLifetime => _projectileLifetime;

    public float ProjectileSpeed => _projectileSpeed;

    public float ProjectileDamage => _projectileDamage;

    public Condition Condition => _condition;

    public bool ApplySecondCondition => _applySecondCondition;

    public Condition SecondCondition => _secondCondition;

    public override IEnumerable<(string Field, Symbol? Element)> ReferencedElements
        => base.ReferencedElements.Append(("_condition.Element", _condition.Element)).Append(("_secondCondition.Element", _secondCondition.Element));

    public float PuppetPushForce => _puppetPushForce;

    protected override void Validate(List<string> errors)
    {
        base.Validate(errors);
        CheckCondition(_condition, "_condition", errors);
        CheckCondition(_secondCondition, "_secondCondition", errors);
    }
}

/// <summary>Hands that hold a continuous beam on a target.</summary>
public class BeamHandConfig : HandConfig
{
    public new const string MenuPath = "Data/Hands/Beam Hand Config";
    public new const string DefaultFileName = "BeamHandConfig";

    [Serialized] private float _creatureDamage;
    [Serialized] private float _bossDamage;
    [Serialized] private float _protectionDamage;
    [Serialized] private float _obstacleDamage;
    [Serialized] private Condition _condition;
    [Serialized] private bool _applySecondCondition;
    [Serialized] private Condition _secondCondition;
    [Serialized] private Condition _syncCondition;
    [Serialized] private float _pushForce = 25f;
    [Serialized] private float _puppetPushForce = 1500f;
    [Serialized] private bool _crumble;
    [Serialized] private float _healthToCrumble = 0.2f;

    public float CreatureDamage => _creatureDamage;

    public float BossDamage => _bossDamage;

    public float ProtectionDamage => _protectionDamage;

    public float ObstacleDamage => _obstacleDamage;

    public Condition Condition => _condition;

    public bool ApplySecondCondition => _applySecondCondition;

    public Condition SecondCondition => _secondCondition;

    /// <summary>Applied while two beams are joined.</summary>
    public Condition SyncCondition => _syncCondition;

    public override IEnumerable<(string Field, Symbol? Element)> ReferencedElements
        => base.ReferencedElements.Append(("_condition.Element", _condition.Element)).Append(("_secondCondition.Element", _secondCondition.Element))
            .Append(("_syncCondition.Element", _syncCondition.Element));

    public float PushForce => _pushForce;

    public float PuppetPushForce => _puppetPushForce;

    public bool Crumble => _crumble;

    /// <summary>Share of health (0 to 1) below which a killed enemy crumbles.</summary>
    public float HealthToCrumble => _healthToCrumble;

    protected override void Validate(List<string> errors)
    {
        base.Validate(errors);
        CheckCondition(_condition, "_condition", errors);
        CheckCondition(_secondCondition, "_secondCondition", errors);
        CheckCondition(_syncCondition, "_syncCondition", errors);
        CheckShare(_healthToCrumble, "_healthToCrumble", errors);
    }
}

/// <summary>Hands that act on an area in front of them.</summary>
public class AreaHandConfig : HandConfig
{
    public new const string MenuPath = "Data/Hands/Area Hand Config";
    public new const string DefaultFileName = "AreaHandConfig";

    [Serialized] private float _creatureDamage;
    [Serialized] private float _bossDamage;
    [Serialized] private float _protectionDamage;
    [Serialized] private float _obstacleDamage;
    [Serialized] private float _crackImpulse;
    [Serialized] private Condition _condition;
    [Serialized] private bool _applySecondCondition;
    [Serialized] private Condition _secondCondition;
    [Serialized] private Condition _syncCondition;
    [Serialized] private float _pushForce = 25f;
    [Serialized] private float _flyForce;
    [Serialized] private float _torque;
    [Serialized] private float _puppetPushForce;
    [Serialized] private float _puppetFlyForce;
    [Serialized] private bool _crumble;
    [Serialized] private float _healthToCrumble = 0.2f;

    public float CreatureDamage => _creatureDamage;

    public float BossDamage => _bossDamage;

    public float ProtectionDamage => _protectionDamage;

    public float ObstacleDamage => _obstacleDamage;

    /// <summary>Impulse that cracks what the area hits.</summary>
    public float CrackImpulse => _crackImpulse;

    public Condition Condition => _condition;

    public bool ApplySecondCondition => _applySecondCondition;

    public Condition SecondCondition => _secondCondition;

    public Condition SyncCondition => _syncCondition;

    public override IEnumerable<(string Field, Symbol? Element)> ReferencedElements
        => base.ReferencedElements.Append(("_condition.Element", _condition.Element)).Append(("_secondCondition.Element", _secondCondition.Element))
            .Append(("_syncCondition.Element", _syncCondition.Element));

    public float PushForce => _pushForce;

    /// <summary>Upward force.</summary>
    public float FlyForce => _flyForce;

    public float Torque => _torque;

    public float PuppetPushForce => _puppetPushForce;

    public float PuppetFlyForce => _puppetFlyForce;

    public bool Crumble => _crumble;

    public float HealthToCrumble => _healthToCrumble;

    protected override void Validate(List<string> errors)
    {
        base.Validate(errors);
        CheckCondition(_condition, "_condition", errors);
        CheckCondition(_secondCondition, "_secondCondition", errors);
        CheckCondition(_syncCondition, "_syncCondition", errors);
        CheckShare(_healthToCrumble, "_healthToCrumble", errors);
    }
}
