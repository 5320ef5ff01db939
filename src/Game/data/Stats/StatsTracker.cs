using Data;
using Data.Levels;
using Engine;
using Profile;

namespace Player;

/// <summary>
/// A few numbers about the level being played and the last level passed, and the count of every enemy killed
/// (kept in the profile, in a level or not). A bonus level (a special level the player did not decline) counts
/// as passed also when it is lost.
/// </summary>
public class StatsTracker : Behaviour
{
    private LevelMetaData _levelMetaData;
    private bool _levelIsPlaying;
    private long _softCurrencyBeforeLevel;

    private static readonly SceneInstance<StatsTracker> s_instance = new();

    public static StatsTracker? Instance => s_instance.Value;

    /// <summary>The profile's kill count when the current level started.</summary>
    public int KillingsBeforeLevel { get; private set; }

    /// <summary>Coins gained since the level started (negative when more were spent); frozen when it ends.</summary>
    public long CollectedSoftCurrency { get; private set; }

    /// <summary>The last level that counts as passed; the all-zero record before any.</summary>
    public LevelMetaData PassedLevelMetaData { get; private set; }

    /// <summary>True for a special level whose visual index is not among the skipped (declined) ones.</summary>
    public static bool IsBonusLevel(in LevelMetaData level)
        => level.IsSpecial && !PlayerProfile.SkippedLevelIndices.Contains(level.VisualLevelIndex);

    protected override void OnCreated()
    {
        if (!s_instance.Claim(this))
        {
            return;
        }

        KillingsBeforeLevel = PlayerProfile.Killings;

        Listen(Hub.LevelLoadingCompleted, meta => _levelMetaData = meta);
        Listen(Hub.LevelStarted, _ =>
        {
            _levelIsPlaying = true;
            _softCurrencyBeforeLevel = PlayerProfile.SoftCurrency;
            KillingsBeforeLevel = PlayerProfile.Killings;
            CollectedSoftCurrency = 0;
        });
        Listen(Hub.LevelComplete, _ =>
        {
            _levelIsPlaying = false;
            PassedLevelMetaData = _levelMetaData;
        });
        Listen(Hub.LevelFailed, _ =>
        {
            _levelIsPlaying = false;
            if (IsBonusLevel(_levelMetaData))
            {
                PassedLevelMetaData = _levelMetaData;
            }
        });
        Listen(Hub.EnemyDied, _ => PlayerProfile.Killings++);
        Listen(Hub.SoftCurrencyChanged, value =>
        {
            if (_levelIsPlaying)
            {
                CollectedSoftCurrency = value - _softCurrencyBeforeLevel;
            }
        });
    }

    protected override void OnDestroyed()
    {
        s_instance.Release(this);
    }

    // Bound to the tracker's life; a tracker whose object is already gone ignores what it still hears.
    private void Listen<T>(HubSubject<T> subject, Action<T> handler)
        => subject.Subscribe(value =>
        {
            if (!IsDestroyed)
            {
                handler(value);
            }
        }).AddTo(this);
}
