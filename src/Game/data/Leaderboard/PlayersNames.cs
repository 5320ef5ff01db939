using Engine;
using Engine.Data;

namespace Data.Leaderboard;

/// <summary>Names for the other players of the leaderboard.</summary>
public class PlayersNames : DataAsset
{
    public const string MenuPath = "Data/Leaderboard/PlayersNames";
    public const string DefaultFileName = "PlayersNames";

    private const string _defaultName = "Player";

    [Serialized] private List<string> _names = new();

    public IReadOnlyList<string> Names => _names;

    /// <summary>"Player" when there are no names, else a uniformly random one.</summary>
    public string GetRandomName()
        => _names is null || _names.Count == 0 ? _defaultName : _names[Rand.Range(0, _names.Count)];

    protected override void Validate(List<string> errors)
    {
        if (_names is null)
        {
            return;
        }

        for (int i = 0; i < _names.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(_names[i]))
            {
                errors.Add($"_names[{i}] is empty");
            }
        }
    }
}
