using Engine;
using Engine.Data;
using Profile;

namespace Data.Levels;

/// <summary>Which enemy a control point's dynamic spawners create, chosen to suit the selected pair of hands.</summary>
public class DynamicEnemyConfig : DataAsset
{
    public const string MenuPath = "Data/Levels/Dynamic Enemy Config";
    public const string DefaultFileName = "DynamicEnemyConfig";

    [Serialized] private List<DynamicEnemyData> _enemies = new();

    private readonly List<DynamicEnemyData> _scratch = new();
    private readonly List<string?> _handIds = new();

    public IReadOnlyList<DynamicEnemyData> Enemies => _enemies;

    /// <summary>The template of the first entry tied to <paramref name="handId"/>, or null.</summary>
    public SceneObject? GetEnemyFor(string? handId)
    {
        foreach (var entry in _enemies)
        {
            if (string.Equals(entry.HandId, handId, StringComparison.Ordinal))
            {
                return entry.EnemyTemplate;
            }
        }

        return null;
    }

    /// <summary>The template of an entry chosen uniformly among all entries.</summary>
    public SceneObject? GetRandomEnemy() => _enemies.Count == 0 ? null : _enemies[Rand.Range(0, _enemies.Count)].EnemyTemplate;

    /// <summary>The template of an entry chosen uniformly among those not tied to <paramref name="handId"/>.</summary>
    public SceneObject? GetRandomEnemyExcluding(string? handId)
    {
        _scratch.Clear();
        foreach (var entry in _enemies)
        {
            if (!string.Equals(entry.HandId, handId, StringComparison.Ordinal))
            {
                _scratch.Add(entry);
            }
        }

        if (_scratch.Count == 0)
        {
            // Every entry is tied to the hand (or there are none): nothing suits, and the point spawns nothing.
            return null;
        }

        var chosen = _scratch[Rand.Range(0, _scratch.Count)];
        _scratch.Clear();
        return chosen.EnemyTemplate;
    }

    /// <summary>True when no entry is tied to either hand.</summary>
    public bool DoesntHasEnemyFor(string? leftHandId, string? rightHandId)
    {
        foreach (var entry in _enemies)
        {
            if (string.Equals(entry.HandId, leftHandId, StringComparison.Ordinal) || string.Equals(entry.HandId, rightHandId, StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Whether <paramref name="enemyTemplate"/> suits the selected hands: with one hand on both sides, a template
    /// tied to it does not; with two hands, a template tied to exactly one of them does, and otherwise only when
    /// neither hand has an entry at all.
    /// </summary>
    public bool IsCompatibleWithSelectedHands(SceneObject? enemyTemplate)
    {
        if (enemyTemplate is null)
        {
            return false;
        }

        _handIds.Clear();
        foreach (var entry in _enemies)
        {
            if (ReferenceEquals(entry.EnemyTemplate, enemyTemplate))
            {
                _handIds.Add(entry.HandId);
            }
        }

        string? left = PlayerProfile.SelectedLeftHandId;
        string? right = PlayerProfile.SelectedRightHandId;
        bool a = _handIds.Contains(left, StringComparer.Ordinal);
        bool b = _handIds.Contains(right, StringComparer.Ordinal);
        _handIds.Clear();

        if (string.Equals(left, right, StringComparison.Ordinal))
        {
            return !a;
        }

        if (a != b)
        {
            return true;
        }

        return DoesntHasEnemyFor(left, right);
    }

    /// <summary>An enemy template suited to the selected pair of hands.</summary>
    public SceneObject? GetCompatibleEnemy()
    {
        string? left = PlayerProfile.SelectedLeftHandId;
        string? right = PlayerProfile.SelectedRightHandId;
        if (string.Equals(left, right, StringComparison.Ordinal))
        {
            return GetRandomEnemyExcluding(left);
        }

        var forLeft = GetEnemyFor(left);
        var forRight = GetEnemyFor(right);
        if (forLeft is null && forRight is null)
        {
            return GetRandomEnemy();
        }

        if (forLeft is not null && forRight is not null)
        {
            return Rand.Range(0, 100) % 2 == 0 ? forLeft : forRight;
        }

        return forLeft ?? forRight;
    }

    protected override void Validate(List<string> errors)
    {
        for (int i = 0; i < _enemies.Count; i++)
        {
            if (_enemies[i] is null || _enemies[i].EnemyTemplate is null)
            {
                errors.Add($"_enemies[{i}] needs an EnemyTemplate");
            }
        }
    }
}
