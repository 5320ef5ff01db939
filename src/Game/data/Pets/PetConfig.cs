using Data.Elements;
using EditorExtensions.Attributes;
using Engine;
using Engine.Data;
using Engine.Rendering;

namespace Data.Pets;

/// <summary>One pet kind: its id, when it can be offered, its icon and the condition its attacks apply.</summary>
public class PetConfig : DataAsset
{
    public const string MenuPath = "Data/Pets/Pet Config";
    public const string DefaultFileName = "PetConfig";

    [Serialized, AddButton("Generate Random Id (8 symbols)", nameof(GenerateId))] private string? _id;
    [Serialized] private int _levelToUnlock;
    [Serialized] private Texture? _icon;
    [Serialized] private Condition _condition;

    public string? Id => _id;

    public int LevelToUnlock => _levelToUnlock;

    public Texture? Icon => _icon;

    public Condition Condition => _condition;

    private void GenerateId() => _id = Utility.RandomIdGenerator.Generate(8);
}

/// <summary>A pet to offer; whoever shows the offer calls <see cref="Callback"/> with the player's answer.</summary>
public readonly record struct PetOfferRequest(PetConfig PetConfig, Action<bool>? Callback);
