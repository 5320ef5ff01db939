using System.Collections;
using Audio.Events;
using Engine;
using Engine.Audio;
using Engine.Data;
using Utility;

namespace Audio.Music;

/// <summary>
/// Plays each scene's track (from <see cref="MusicSettings"/>), surviving scene loads. A change fades the playing
/// track out over the settings' fade time, then fades the new one in over the same time; a scene without a track
/// fades the music out to silence; a scene whose track already plays changes nothing. A player placed in a scene
/// that is loaded while another one already plays removes itself, so the music never plays twice.
/// </summary>
public sealed class MusicPlayer : Singleton<MusicPlayer>, IUpdateCallback
{
    /// <summary>The settings' resource path (under configs/, as a data asset).</summary>
    public const string MusicSettingsPath = "MusicPlayer/MusicPlayerSettings";

    private readonly WaitSeconds _waitDelay = new(0.1f);
    private bool _switchingToNextTrack;
    private float _lerpStarted;
    private float _initialTrackVolume;
    private float _previousTrackVolume;
    private float _nextTrackVolume;
    private float _fadeOutTime = 1f;
    private AudioSource? _source;
    private bool _lerpToZero;
    private Routine? _waitRoutine;

    public AudioEvent? CurrentlyPlaying { get; private set; }

    public AudioEvent? NextTrack { get; private set; }

    public MusicSettings? MusicSettings { get; private set; }

    /// <summary>The asset file behind <see cref="MusicSettingsPath"/>.</summary>
    public static string MusicSettingsAsset => $"configs/{MusicSettingsPath}.asset.json";

    public AudioSource Source => _source!;

    public void OnUpdate()
    {
        var source = _source!;
        if (_lerpToZero)
        {
            float p = Progress();
            source.Volume = _initialTrackVolume * (1f - p);
            if (p < 1f)
            {
                return;
            }

            CurrentlyPlaying = NextTrack;
            _lerpToZero = false;
            _lerpStarted = Time.Elapsed;
            if (CurrentlyPlaying is not null)
            {
                CurrentlyPlaying.Setup(source, -1);
                source.Play();
            }
            else
            {
                source.Stop();
            }

            NextTrack = null;
        }
        else if (_switchingToNextTrack)
        {
            float p = Progress();
            source.Volume = _nextTrackVolume * p;
            if (p >= 1f)
            {
                _switchingToNextTrack = false;
            }
        }
    }

    /// <summary>Whether this player stood down for one that was already playing.</summary>
    public bool IsDuplicate { get; private set; }

    protected override void OnCreated()
    {
        foreach (var other in SceneObject.FindAll<MusicPlayer>(includeInactive: true))
        {
            if (!ReferenceEquals(other, this) && !other.IsDestroyed && !other.IsDuplicate)
            {
                IsDuplicate = true;
                Enabled = false;
                Destroy(SceneObject);
                return;
            }
        }

        SceneObject.DontDestroyOnLoad(SceneObject);
        MusicSettings = AssetDatabase.Load<MusicSettings>(MusicSettingsAsset);
        _fadeOutTime = MusicSettings.TrackFadeoutTime;
        SceneManager.SceneLoaded += OnSceneLoaded;
        _source = SceneObject.AddComponent<AudioSource>();
        _source.PlayOnAwake = false;
        _source.Volume = _previousTrackVolume;
    }

    protected override void OnDestroyed()
    {
        if (!IsDuplicate)
        {
            SceneManager.SceneLoaded -= OnSceneLoaded;
        }
    }

    private float Progress() => _fadeOutTime > 0f ? GameMath.Clamp01((Time.Elapsed - _lerpStarted) / _fadeOutTime) : 1f;

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        // A fade-out starts from what is heard now.
        _initialTrackVolume = _source!.Volume;
        var track = MusicSettings?.GetAudioForCurrentScene(scene.Name);
        StopWaiting();
        if (track is null)
        {
            NextTrack = null;
            _lerpToZero = true;
            _lerpStarted = Time.Elapsed;
            _switchingToNextTrack = false;
            return;
        }

        _waitRoutine = StartRoutine(WaitAndSwitch(track));
    }

    private void StopWaiting()
    {
        if (_waitRoutine is not null)
        {
            StopRoutine(_waitRoutine);
            _waitRoutine = null;
        }
    }

    private IEnumerator WaitAndSwitch(AudioEvent track)
    {
        while (_switchingToNextTrack || _lerpToZero)
        {
            yield return _waitDelay;
        }

        _waitRoutine = null;
        if (ReferenceEquals(track, CurrentlyPlaying))
        {
            yield break;
        }

        NextTrack = track;
        _initialTrackVolume = _source!.Volume;
        _lerpStarted = Time.Elapsed;
        _nextTrackVolume = track.SampleVolume();
        _switchingToNextTrack = true;
        _lerpToZero = true;
    }
}
