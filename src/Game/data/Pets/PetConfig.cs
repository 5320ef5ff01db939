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
