/*
 * Holds a row's place, name and score and mirrors them into optional labels through the property
 * setters. Animate stores the range and start time and registers for system updates; each update
 * turns elapsed time into a fraction that Count writes through Place and Score. Reaching the end,
 * disabling or destroying the row unregisters it.
 */
using System.Globalization;
using Engine;
using Engine.Ui;
using UpdateSys;

namespace UI.Leaderboard;

/// <summary>One row of the leaderboard: place, name and score, highlighted for the player, counting when told to.</summary>
public sealed class LeaderboardItem : Behaviour, IUpdatable
{
    [Serialized] private Label? _placeText;
    [Serialized] private Label? _nameText;
    [Serialized] private Label? _scoreText;
    [Serialized] private SceneObject? _normalState;
    [Serialized] private SceneObject? _highlightState;
    [Serialized] private RectTransform? _rectTransform;

    private int _place = 9999;
    private string _nickname = "player";
    private int _score = 999;

    private float _startAnimTime;
    private float _duration;
    private float _startPlace;
    private float _endPlace;
    private float _startScore;
    private float _endScore;
    private bool _counting;

    public RectTransform RectTransform => _rectTransform ?? (RectTransform)Transform;

    public int Place
    {
        get => _place;
        set
        {
            _place = value;
            if (_placeText is not null)
            {
                _placeText.Text = value.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    public int Score
    {
        get => _score;
        set
        {
            _score = value;
            if (_scoreText is not null)
            {
                _scoreText.Text = value.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    public string Nickname
    {
        // The label's text wins over the stored name; the field answers only when there is no
        // label or its text is null.
        get => _nameText?.Text ?? _nickname;
        set
        {
            _nickname = value;
            if (_nameText is not null)
            {
                _nameText.Text = value;
            }
        }
    }

    public bool IsCounting => _counting;

    /// <summary>Counts the place and the score from their start to their end values over <paramref name="duration"/> seconds.</summary>
    public void Animate(int startPlace, int endPlace, int startScore, int endScore, float duration)
    {
        _startPlace = startPlace;
        _endPlace = endPlace;
        _startScore = startScore;
        _endScore = endScore;
        _duration = duration;
        // Progress is measured from this total time, not by summing frame deltas. The row keeps
        // its old numbers until the first update or FinishAnimation.
        _startAnimTime = UpdateSystem.TimeTotal;
        _counting = true;
        this.StartUpdate();
    }

    /// <summary>Jumps a running count to its end.</summary>
    public void FinishAnimation()
    {
        if (_counting)
        {
            Count(1f);
        }
    }

    public void ToggleHighlight(bool highlighted)
    {
        _highlightState?.SetActive(highlighted);
        _normalState?.SetActive(!highlighted);
    }

    public void OnSystemUpdate(float deltaTime)
    {
        // A zero or negative duration gives 1, so the count ends on its first update without a
        // division by zero.
        float t = _duration > 0f ? (UpdateSystem.TimeTotal - _startAnimTime) / _duration : 1f;
        Count(t);
    }

    /// <summary>
    /// Stops where the count stands; a later FinishAnimation then does nothing, so finish first if
    /// the end values are needed.
    /// </summary>
    protected override void OnDisabled() => Stop();

    protected override void OnDestroyed() => Stop();

    private void Count(float t)
    {
        float clamped = Math.Clamp(t, 0f, 1f);
        // The cast drops the fraction: from place 120 to 115 at t = 0.5 the value 117.5 shows as
        // 117.
        Place = (int)(_startPlace + (_endPlace - _startPlace) * clamped);
        Score = (int)(_startScore + (_endScore - _startScore) * clamped);
        // Tested after the values are written, so the last step shows the end values before
        // updates stop.
        if (t >= 1f)
        {
            Stop();
        }
    }

    private void Stop()
    {
        _counting = false;
        this.StopUpdate();
    }
}
