using Data.Pets;
using Engine;
using Engine.Animation;

namespace Pets.Preview;

/// <summary>A pet model laid out for showing: which pet it is, and the animator that plays it.</summary>
public sealed class PetPreview : Behaviour
{
    [Serialized] private PetConfig? _petConfig;
    [Serialized] private Animator? _animator;

    /// <summary>The shown pet's id; null while no configuration is set.</summary>
    public string? PetId => _petConfig?.Id;

    public Animator? Animator => _animator;
}
