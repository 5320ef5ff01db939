using EditorExtensions.Attributes;
using Engine;
using Engine.Data;
using Engine.Ui;

namespace Data.Pets;

/// <summary>A pet to offer; whoever shows the offer calls <see cref="Callback"/> with the player's answer.</summary>
public readonly record struct PetOfferRequest(PetConfig PetConfig, Action<bool>? Callback);
