using System.Numerics;
using Data;
using Data.Leaderboard;
using Engine;
using Engine.Tweening;
using Engine.Ui;
using Player;
using Profile;

namespace UI.Leaderboard;

/// <summary>
/// The leaderboard after a level, made up on the device: only the player's place is saved, the score is the
/// player's kills, and the other rows get random names and scores around it. Each showing moves the player up by a
/// small random boost (never more places than kills made in the level) and plays the overtaking.
/// </summary>
public sealed class LeaderboardUI : Behaviour
{
    public const string PlayerName = "Player";

    [Serialized] private LeaderboardConfig? _config;
    [Serialized] private PlayersNames? _playersNames;
    [Serialized] private RectTransform? _itemsParent;
    [Serialized] private int _itemsAmount = 25;
    [Serialized] private int _itemsBellowPlayer = 2;
    [Serialized] private LeaderboardItem? _itemTemplate;

    /// <summary>Where the lowest row stands; the rows are laid out from it up.</summary>
    [Serialized] private RectTransform? _bottomPoint;
    [Serialized] private float _spacing = 5f;
    [Serialized] private float _startDelay = 0.7f;
    [Serialized] private float _itemScale = 1.25f;
    [Serialized] private float _scaleDuration = 0.3f;
    [Serialized] private float _firstScrollDuration = 0.7f;
    [Serialized] private float _secondScrollDuration = 0.2f;

    private readonly List<LeaderboardItem> _items = new();
    private int _playerItemId;
    private int _currentPlayerBoost;
    private int _startPlace;
    private int _finalPlace;
    private int _startScore;
    private int _finalScore;
    private Sequence? _animSequence;

    /// <summary>Where the places and scores of the other rows are drawn; the engine's shared generator unless a test sets another.</summary>
    public IRandomDraws Random { get; set; } = EngineRandomDraws.Instance;

    /// <summary>The rows, the top one first.</summary>
    public IReadOnlyList<LeaderboardItem> Items => _items;

    public LeaderboardItem? PlayerItem => _playerItemId >= 0 && _playerItemId < _items.Count ? _items[_playerItemId] : null;

    public int StartPlace => _startPlace;

    public int FinalPlace => _finalPlace;

    public int CurrentPlayerBoost => _currentPlayerBoost;

    public bool IsClimbing => _animSequence is { IsActive: true };

    /// <summary>Builds and shows the table, saves the new place and plays the climb when kills were made.</summary>
    public void ShowScores()
    {
        CompleteAnimation();
        ComputePlayerData();
        CreateItems();
        if (_items.Count == 0)
        {
            return;
        }

        LayOut();
        FillScores();
        if (_startScore != _finalScore)
        {
            PlayClimb();
        }
    }

    /// <summary>Jumps a running climb to its end, running every step it had left.</summary>
    public void CompleteAnimation()
    {
        if (_animSequence is { IsActive: true } running)
        {
            running.Complete(withCallbacks: true);
        }

        _animSequence = null;
        foreach (var item in _items)
        {
            item.FinishAnimation();
        }
    }

    /// <summary><paramref name="value"/> within [min, max]; an empty range (min above max) gives min.</summary>
    public static int Clamp(int value, int min, int max) => Math.Max(min, Math.Min(value, max));

    protected override void OnDisabled() => CompleteAnimation();

    private void ComputePlayerData()
    {
        int place = PlayerProfile.PlaceInLeaderboard;
        if (place == 0)
        {
            place = _config?.StartPlayerPosition ?? 1500;
        }
        else if (place == 1)
        {
            place = Random.Range(_itemsAmount + 1, 100);
        }

        _finalScore = PlayerProfile.Killings;
        _startScore = StatsTracker.Instance is { IsDestroyed: false } stats ? stats.KillingsBeforeLevel : _finalScore;
        _startPlace = place;
        int boost = _config?.PlayerBoost ?? 0;
        boost = Clamp(boost, 0, _startPlace - 1);
        boost = Clamp(boost, 0, _finalScore - _startScore);
        _currentPlayerBoost = boost;
        _finalPlace = _startPlace - boost;
        PlayerProfile.PlaceInLeaderboard = _finalPlace;
    }

    private void CreateItems()
    {
        if (_itemTemplate is null)
        {
            return;
        }

        while (_items.Count < _itemsAmount)
        {
            var item = SceneObject.Instantiate(_itemTemplate, _itemsParent ?? Transform);
            item.SceneObject.SetActive(true);
            _items.Add(item);
        }
    }

    private float RowHeight => (_itemTemplate is null ? 0f : _itemTemplate.RectTransform.Rect.Height) + _spacing;

    private void LayOut()
    {
        var bottom = _bottomPoint?.AnchoredPosition ?? Vector2.Zero;
        float y = bottom.Y;
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            _items[i].Transform.LocalScale = Vector3.One;
            _items[i].RectTransform.AnchoredPosition = new Vector2(bottom.X, y);
            y += RowHeight;
        }
    }

    private void FillScores()
    {
        _playerItemId = Clamp(_items.Count - _itemsBellowPlayer - 1, 0, _items.Count - 1);
        var player = _items[_playerItemId];
        player.Transform.SetAsLastSibling();
        player.ToggleHighlight(true);
        player.Place = _startPlace;
        player.Nickname = PlayerName;
        player.Score = _startScore;

        int place = _startPlace;
        int score = _startScore - 1;
        for (int i = _playerItemId + 1; i < _items.Count; i++)
        {
            Fill(_items[i], place++, Math.Max(0, score));
            score -= Random.Range(1, 4);
        }

        int boost = _currentPlayerBoost;
        place = _startPlace - 1;
        int row = _playerItemId - 1;
        for (int k = 0; k < boost && row >= 0; k++, row--)
        {
            float share = (float)k / boost;
            Fill(_items[row], place--, (int)(_startScore + 1 + share * (_finalScore - 1 - (_startScore + 1))));
        }

        score = _finalScore + Random.Range(1, 4);
        for (; row >= 0; row--)
        {
            Fill(_items[row], place--, score);
            score += Random.Range(1, 4);
        }

        foreach (var item in _items)
        {
            item.SceneObject.SetActive(item.Place > 0);
        }
    }

    private void Fill(LeaderboardItem item, int place, int score)
    {
        item.ToggleHighlight(false);
        item.Place = place;
        item.Nickname = _playersNames?.GetRandomName() ?? PlayerName;
        item.Score = score;
    }

    /// <summary>
    /// The climb: the player's row grows, counts up to its new place and score while the rows move down by the
    /// boost, the overtaken rows drop in under it and are renumbered, and the player's row shrinks back.
    /// </summary>
    private void PlayClimb()
    {
        var player = _items[_playerItemId];
        float h = RowHeight;
        float b = _currentPlayerBoost * h;
        float scaledAt = _startDelay + _scaleDuration;
        float countAt = scaledAt + 0.5f;
        float secondAt = countAt + _firstScrollDuration + 0.5f;
        int first = Math.Max(0, _playerItemId - _currentPlayerBoost);

        var sequence = Tweens.Sequence();
        sequence.Insert(_startDelay, player.Transform.TweenScale(_itemScale, _scaleDuration));
        sequence.InsertCallback(countAt, () => player.Animate(_startPlace, _finalPlace, _startScore, _finalScore, _firstScrollDuration));
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item == player || !item.SceneObject.ActiveSelf)
            {
                continue;
            }

            float before = item.RectTransform.AnchoredPosition.Y;
            sequence.Insert(countAt, item.RectTransform.TweenAnchoredPositionY(before - b, _firstScrollDuration));
            if (i >= first)
            {
                sequence.Insert(secondAt, item.RectTransform.TweenAnchoredPositionY(before - b - h, _secondScrollDuration));
            }
        }

        sequence.InsertCallback(secondAt + 0.15f, () =>
        {
            for (int i = first; i < _items.Count; i++)
            {
                if (_items[i] != player)
                {
                    _items[i].Place++;
                }
            }
        });
        sequence.Insert(secondAt + _secondScrollDuration, player.Transform.TweenScale(1f, _scaleDuration));
        _animSequence = sequence;
    }
}
