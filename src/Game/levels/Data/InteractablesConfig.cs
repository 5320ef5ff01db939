using Engine;
using Engine.Data;

namespace Data.Levels;

/// <summary>Which interactive object a level places, chosen to suit the selected pair of hands.</summary>
public class InteractablesConfig : DataAsset
{
    public const string MenuPath = "Data/Levels/InteractablesConfig";
    public const string DefaultFileName = "InteractablesConfig";

    [Serialized] private List<InteractableData> _interactables = new();

    private readonly List<SceneObject?> _scratch = new();

    public IReadOnlyList<InteractableData> Interactables => _interactables;

    /// <summary>
    /// A template chosen uniformly among the entries allowed for the two hands, or among all entries when none is;
    /// null when the config is empty.
    /// </summary>
    public SceneObject? GetInteractableTemplateFor(string? firstHandId, string? secondHandId)
    {
        _scratch.Clear();
        foreach (var entry in _interactables)
        {
            if (entry.AllowedForHands(firstHandId, secondHandId))
            {
                _scratch.Add(entry.ObjectTemplate);
            }
        }

        if (_scratch.Count == 0)
        {
            foreach (var entry in _interactables)
            {
                _scratch.Add(entry.ObjectTemplate);
            }
        }

        if (_scratch.Count == 0)
        {
            return null;
        }

        var chosen = _scratch[Rand.Range(0, _scratch.Count)];
        _scratch.Clear();
        return chosen;
    }

    protected override void Validate(List<string> errors)
    {
        for (int i = 0; i < _interactables.Count; i++)
        {
            if (_interactables[i] is null || _interactables[i].ObjectTemplate is null)
            {
                errors.Add($"_interactables[{i}] needs an ObjectTemplate");
            }
        }
    }
}
