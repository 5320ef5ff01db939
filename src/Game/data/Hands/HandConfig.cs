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
