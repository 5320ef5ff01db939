using Engine;
using Engine.Data;

namespace Data.Leaderboard;

/// <summary>The numbers of the locally generated leaderboard.</summary>
public class LeaderboardConfig : DataAsset
{
    public const string MenuPath = "Data/Leaderboard/LeaderboardConfig";
    public const string DefaultFileName = "LeaderboardConfig";

    [Serialized] private int _startPlayerPosition = 1500;
    [Serialized] private int _minPlayerBoost = 3;
    [Serialized] private int _maxPlayerBoost = 10;

    public int StartPlayerPosition => _startPlayerPosition;

    /// <summary>A new random number of places on every read, from the minimum (included) to the maximum (excluded).</summary>
    public int PlayerBoost => Rand.Range(_minPlayerBoost, _maxPlayerBoost);

    protected override void Validate(List<string> errors)
    {
        if (_startPlayerPosition < 1)
        {
            errors.Add($"_startPlayerPosition must be at least 1, not {_startPlayerPosition}");
        }

        if (_minPlayerBoost >= _maxPlayerBoost)
        {
            errors.Add($"_minPlayerBoost ({_minPlayerBoost}) must be below _maxPlayerBoost ({_maxPlayerBoost}), which is excluded");
        }
    }
}
