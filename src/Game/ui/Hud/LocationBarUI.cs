/*
 * Rebuilds the lobby's level strip from the player's profile on enabling and after each level
 * load. UpdateState first gathers the locations, the level indices and the three index sets into
 * fields, and UpdateCells then reads those fields to size, colour and mark the cells, so the
 * gathering has to come first. Cells are pooled: missing ones are instantiated and surplus ones
 * only hidden.
 */
using Data;
using Features;
using Data.Levels;
using Engine;
using Engine.Ui;
using Profile;
using R3;

namespace UI;

/// <summary>
/// The lobby's strip of the current location's levels: one cell per level, coloured by done, current and to come,
/// and marked where a special level, a hand unlock or a skipped level lies; the current and the next location's
/// icons at its ends.
/// </summary>
public sealed class LocationBarUI : Behaviour
{
    [Serialized] private LocationOrderConfig? _locationOrder;
    [Serialized] private Image? _currentLocationIcon;
    [Serialized] private Image? _nextLocationIcon;
    [Serialized] private Sprite? _checkmarkSprite;
    [Serialized] private Sprite? _handSprite;
    [Serialized] private Sprite? _specialLevelSprite;
    [Serialized] private Sprite? _failSprite;
    [Serialized] private RectTransform? _cellsParent;
    [Serialized] private LocationBarCell? _cellTemplate;
    [Serialized] private List<LocationBarCell> _cells = new();
    [Serialized] private Color _completeColor = new(0f, 1f, 0f, 1f);
    [Serialized] private Color _currentColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    [Serialized] private Color _nextColor = new(1f, 1f, 1f, 1f);
    [Serialized] private float _normalWidth = 35f;
    [Serialized] private float _normalCount = 15f;
    [Serialized] private float _smallWidth = 25f;

    private LocationConfig? _currentLocation;
    private LocationConfig? _nextLocation;
    private int _locationLevelIndex;
    private int _visualLevelIndex;
    /// <summary>
    /// Both hand sets are looked up by visual level index, while the special set below holds
    /// indices within the location; mixing the two would misplace marks.
    /// </summary>
    private readonly HashSet<int> _passedHandLevelsIndices = new();
    private readonly HashSet<int> _nextHandLevelsIndices = new();
    private readonly HashSet<int> _specialLevelIndices = new();

    public IReadOnlyList<LocationBarCell> Cells => _cells;

    public void UpdateState()
    {
        if (_locationOrder is not { LocationsCount: > 0 } order)
        {
            return;
        }

        int index = Math.Clamp(PlayerProfile.ActualLocationIndex, 0, order.LocationsCount - 1);
        _currentLocation = order.GetLocation(index);
        // The last location wraps round to the first, so with a single location both icons show
        // the same one.
        _nextLocation = order.GetLocation(index + 1 < order.LocationsCount ? index + 1 : 0);
        _locationLevelIndex = PlayerProfile.LocationLevelIndex;
        _visualLevelIndex = PlayerProfile.VisualLevelIndex;

        _passedHandLevelsIndices.Clear();
        _nextHandLevelsIndices.Clear();
        if (FeaturesManager.Instance is { } features)
        {
            features.GetPassedFeatureLevels(_passedHandLevelsIndices);
            features.GetNextFeatureLevels(_nextHandLevelsIndices);
        }

        _specialLevelIndices.Clear();
        for (int i = 0; i < _currentLocation.LevelsCount; i++)
        {
            if (_currentLocation.IsSpecialLevel(i))
            {
                _specialLevelIndices.Add(i);
            }
        }

        SetIcon(_currentLocationIcon, _currentLocation);
        SetIcon(_nextLocationIcon, _nextLocation);
        UpdateCells(_currentLocation.LevelsCount);
    }

    protected override void OnCreated()
        => Hub.LevelLoadingCompleted.Subscribe(_ =>
        {
            // The subscription lasts from creation, so it also fires while the bar is inactive;
            // that refresh is skipped because OnEnabled does one anyway.
            if (IsActiveAndEnabled)
            {
                UpdateState();
            }
        }).AddTo(this);

    protected override void OnEnabled() => UpdateState();

    private static void SetIcon(Image? image, LocationConfig location)
    {
        // The reference check avoids creating a new Sprite on each refresh when the texture is
        // unchanged. A location without an icon leaves the previous picture in place.
        if (image is not null && location.Icon is { } icon && !ReferenceEquals(image.Sprite?.texture, icon))
        {
            image.Sprite = new Sprite(icon);
        }
    }

    private void UpdateCells(int levelsCount)
    {
        if (_cellsParent is null)
        {
            return;
        }

        // Without a template the strip shows only the cells already in the list.
        while (_cells.Count < levelsCount && _cellTemplate is not null)
        {
            var cell = SceneObject.Instantiate(_cellTemplate, _cellsParent);
            cell.SceneObject.SetActive(true);
            _cells.Add(cell);
        }

        // With the default values, 15 levels get 35-wide cells (525 in total), while 16 levels
        // switch to 25-wide ones (400 in total).
        float width = _normalCount >= levelsCount ? _normalWidth : _smallWidth;
        // Only the width varies; the first cell's current height is applied to the whole row.
        float height = _cells.Count > 0 ? _cells[0].RectTransform.SizeDelta.Y : 0f;
        var skipped = PlayerProfile.SkippedLevelIndices;
        for (int i = 0; i < _cells.Count; i++)
        {
            var cell = _cells[i];
            if (i >= levelsCount)
            {
                cell.SceneObject.SetActive(false);
                continue;
            }

            cell.SceneObject.SetActive(true);
            cell.RectTransform.SizeDelta = new(width, height);
            cell.SetColor(i < _locationLevelIndex ? _completeColor : i == _locationLevelIndex ? _currentColor : _nextColor);
            // Shifts a location index to a visual one: at location level 2 and visual level 17,
            // cell 0 is visual level 15 and cell 4 is 19.
            int visual = _visualLevelIndex + i - _locationLevelIndex;
            bool special = _specialLevelIndices.Contains(i);
            Sprite? mark;
            if (i < _locationLevelIndex)
            {
                bool wasSkipped = skipped.Contains(visual);
                // Among completed levels, a passed hand level gets the checkmark even if it was
                // skipped, whereas a skipped special level without one gets the fail sprite.
                mark = (special && !wasSkipped) || _passedHandLevelsIndices.Contains(visual) ? _checkmarkSprite
                    : wasSkipped ? _failSprite
                    : null;
            }
            else
            {
                // For the current and coming levels, the special sprite wins over the hand sprite
                // when both apply.
                mark = special ? _specialLevelSprite : _nextHandLevelsIndices.Contains(visual) ? _handSprite : null;
            }

            if (mark is null)
            {
                cell.DisableMark();
            }
            else
            {
                cell.SetMark(mark);
            }
        }

        _cellsParent.SizeDelta = new(width * levelsCount, _cellsParent.SizeDelta.Y);
    }
}
