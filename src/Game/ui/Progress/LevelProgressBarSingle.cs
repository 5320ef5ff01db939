using Data;
using Engine;
using Engine.Ui;
using Profile;
using R3;
using UI.ProgressBar;
using Utility;

namespace UI.Progress;

/// <summary>
/// The in-level progress bar: the current and the next level number on either side of a bar that fills as the
/// level's progress is reported, emptied at once whenever a level has loaded.
/// </summary>
public sealed class LevelProgressBarSingle : Behaviour
{
    [Serialized] private ProgressBarUI? _progressBar;
    [Serialized] private Label? _currentLevelText;
    [Serialized] private Label? _nextLevelText;

    /// <summary>Shows <paramref name="currentLevel"/> (zero-based) as its number and the next one, and empties the bar.</summary>
    public void SetLevel(int currentLevel)
    {
        if (_currentLevelText is not null)
        {
            _currentLevelText.Text = StringCache.CachedString(currentLevel + 1);
        }

        if (_nextLevelText is not null)
        {
            _nextLevelText.Text = StringCache.CachedString(currentLevel + 2);
        }

        _progressBar?.ProgressChanged(0f, true);
    }

    public void SetProgress(float progress, bool isInstant) => _progressBar?.ProgressChanged(progress, isInstant);

    protected override void OnCreated()
    {
        SetLevel(PlayerProfile.VisualLevelIndex);
        Hub.LevelProgressChanged.Subscribe(progress => SetProgress(progress, false)).AddTo(this);
        Hub.LevelLoadingCompleted.Subscribe(meta => SetLevel(meta.VisualLevelIndex)).AddTo(this);
    }
}
