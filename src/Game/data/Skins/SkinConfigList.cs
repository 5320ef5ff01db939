using Engine;
using Engine.Data;
using Engine.Ui;

namespace Data.Skins;

/// <summary>The skins of one hand (the entity), the one it starts with, and the skin shop's random-unlock price.</summary>
public class SkinConfigList : DataAsset
{
    public const string MenuPath = "Data/Skins/SkinConfigList";
    public const string DefaultFileName = "SkinConfigList";

    [Serialized] private string? _entityId;
    [Serialized] private SkinConfig? _defaultSkinConfig;
    [Serialized] private List<SkinConfig> _skinConfigs = new();
    [Serialized] private int _startRandomUnlockPrice = 50;
    [Serialized] private float _randomUnlockPriceIncreaseMultiplier = 1f;

    /// <summary>The hand id.</summary>
    public string? EntityId => _entityId;

    public SkinConfig? DefaultSkin => _defaultSkinConfig;

    public IReadOnlyList<SkinConfig> AllSkins => _skinConfigs;

    public int StartRandomUnlockPrice => _startRandomUnlockPrice;

    /// <summary>The skin shop multiplies the price by this after each random unlock.</summary>
    public float RandomUnlockPriceIncreaseMultiplier => _randomUnlockPriceIncreaseMultiplier;

    /// <summary>The first skin with <paramref name="id"/>; the default skin when none has it.</summary>
    public SkinConfig? GetById(string? id)
    {
        foreach (var skin in _skinConfigs)
        {
            if (skin is not null && string.Equals(skin.Id, id, StringComparison.Ordinal))
            {
                return skin;
            }
        }

        return _defaultSkinConfig;
    }

    public bool Contains(string? id)
    {
        foreach (var skin in _skinConfigs)
        {
            if (skin is not null && string.Equals(skin.Id, id, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A list needs its hand, a default skin that is one of its skins, and skins of distinct ids.</summary>
    protected override void Validate(List<string> errors)
    {
        if (string.IsNullOrWhiteSpace(_entityId))
        {
            errors.Add("a skin list needs the \"_entityId\" of its hand");
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < _skinConfigs.Count; i++)
        {
            var skin = _skinConfigs[i];
            if (skin is null)
            {
                errors.Add($"_skinConfigs[{i}] is empty");
            }
            else if (skin.Id is not null && !seen.Add(skin.Id))
            {
                errors.Add($"skin id \"{skin.Id}\" is in the list twice");
            }
        }

        if (_defaultSkinConfig is null)
        {
            errors.Add("a skin list needs a \"_defaultSkinConfig\"");
        }
        else if (!_skinConfigs.Contains(_defaultSkinConfig))
        {
            errors.Add($"the default skin {_defaultSkinConfig.AssetPath} is not one of the list's skins");
        }

        if (_startRandomUnlockPrice < 0)
        {
            errors.Add($"_startRandomUnlockPrice cannot be negative ({_startRandomUnlockPrice})");
        }

        if (_randomUnlockPriceIncreaseMultiplier <= 0f || float.IsNaN(_randomUnlockPriceIncreaseMultiplier))
        {
            errors.Add($"_randomUnlockPriceIncreaseMultiplier must be above 0, not {_randomUnlockPriceIncreaseMultiplier}");
        }
    }
}
