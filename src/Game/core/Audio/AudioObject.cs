using System.Numerics;
using Audio.Events;
using Engine;
using Engine.Audio;
using Pooling;
using UpdateSys;

namespace Audio;

/// <summary>
/// A pooled sound player: its source plays one <see cref="AudioEvent"/> (through
/// <see cref="AudioEventExt.PoolPlay(AudioEvent)"/>), silently held at pitch 0 through the event's delay, and goes
/// back to the auto pooler once it has finished. A looping sound is the handle of its caller, who releases it with
/// <see cref="DelayedDecommission"/> (a fade over the event's fade-out duration, then back to the pool).
/// </summary>
public sealed class AudioObject : Behaviour, IUpdatable, IDelayedDespawnElement
{
    /// <summary>Limit of how long this object stays unavailable to its pool while it plays a looping source (0: no limit).</summary>
    [Serialized] public float LoopingDurationTimeLimit;
    [Serialized] public bool IgnoreTimeScale;
    [Serialized] private AudioSource? _mimicSource;

    private AudioEvent? _ae;
    private float _volumeModifier = 1f;
    private float _startTime;
    private float _pitch;
    private float _decommissionTimeStart;
    private float _delayBeforePlaying;
    private bool _looping;
    private float _initialVolume;
    private bool _shouldDecommission;
    private float _lerpStartVolume;
    private bool _shouldResetTimer;
    private bool _hasAE;

    /// <summary>The pitch factor of every sound object that does not ignore it.</summary>
    public static float TimeScale { get; set; } = 1f;

    public int PoolRef { get; set; }

    public bool IsCommissioned { get; set; }

    public bool UsesAutoPool { get; set; }

    /// <summary>Whether the object is registered for its per-frame step.</summary>
    public bool UpdateRunning { get; private set; }

    public AudioEvent? AudioEvent => _ae;

    public AudioSource MimicSource => _mimicSource ??= SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();

    /// <summary>
    /// A looping sound whose step runs is available only past its <see cref="LoopingDurationTimeLimit"/> (never
    /// with 0); any other is available once its source has stopped and its step no longer runs.
    /// </summary>
    public bool IsAvailable
    {
        get
        {
            if (_looping && UpdateRunning)
            {
                return LoopingDurationTimeLimit > 0f && UpdateSystem.TimeTotal - _startTime > LoopingDurationTimeLimit;
            }

            return !MimicSource.IsPlaying && !UpdateRunning;
        }
    }

    public float VolumeModifier
    {
        get => _volumeModifier;
        set
        {
            _volumeModifier = value;
            if (_hasAE)
            {
                MimicSource.Volume = _initialVolume * _ae!.VolumeModifier * value;
            }
        }
    }

    /// <summary>Starts playing <paramref name="ae"/> on the source that its <c>Setup</c> prepared.</summary>
    public void Initialize(AudioEvent ae, bool fit, float fitDuration)
    {
        _ae = ae;
        _hasAE = ae is not null;
        _startTime = UpdateSystem.TimeTotal;
        var source = MimicSource;
        _pitch = fit ? ae!.TotalLength / (source.Pitch * fitDuration) : source.Pitch;
        _looping = ae!.IsLooping;
        _initialVolume = ae.SampleVolume();
        StartupUpdate();
    }

    /// <summary>Registers the step (with the event's delay) if it does not run, plays the source and takes one step.</summary>
    public void StartupUpdate()
    {
        if (!UpdateRunning)
        {
            _delayBeforePlaying = _ae?.DelayBeforePlaying ?? 0f;
            this.StartUpdate();
            UpdateRunning = true;
        }

        // The source plays before the first step, which keeps the step only while the source plays.
        MimicSource.Play();
        DoUpdate(Time.DeltaTime);
    }

    public void AddPitchModifier(float pitch) => _pitch += pitch;

    public void AttachTo(Transform parent, Vector3 position)
    {
        if (IsCommissioned)
        {
            Transform.SetParent(parent, true);
            Transform.Position = position;
        }
    }

    public void AttachTo(Transform parent, Vector3 position, Quaternion rotation)
    {
        if (IsCommissioned)
        {
            Transform.SetParent(parent, true);
            Transform.SetPositionAndRotation(position, rotation);
        }
    }

    public void SetPosition(Vector3 position) => Transform.Position = position;

    public void SetPositionRotation(Vector3 position, Quaternion rotation) => Transform.SetPositionAndRotation(position, rotation);

    /// <summary>Stops the source and the step.</summary>
    public void Stop()
    {
        MimicSource.Stop();
        InterruptUpdate();
    }

    /// <summary>Stops the step; the source goes on as it is.</summary>
    public void InterruptUpdate()
    {
        UpdateRunning = false;
        this.StopUpdate();
    }

    public void Detach()
    {
        if (IsCommissioned)
        {
            Transform.SetParent(null, true);
        }
    }

    /// <summary>Fades the sound out over the event's fade-out duration of game clock, then returns it to its pool.</summary>
    public void DelayedDecommission()
    {
        if (!IsCommissioned)
        {
            return;
        }

        if (!MimicSource.IsPlaying)
        {
            // Nothing sounds: nothing to fade.
            Decommission();
            return;
        }

        _shouldDecommission = true;
        _lerpStartVolume = _initialVolume;
        _decommissionTimeStart = UpdateSystem.TimeTotal;
        if (!UpdateRunning)
        {
            this.StartUpdate();
            UpdateRunning = true;
        }
    }

    public void Commission()
    {
        _shouldResetTimer = false;
        VolumeModifier = 1f;
        SceneObject.SetActive(true);
    }

    public void Decommission()
    {
        if (!IsCommissioned)
        {
            return;
        }

        MimicSource.Stop();
        InterruptUpdate();
        _shouldDecommission = false;
        SceneObject.SetActive(false);
        Transform.SetParent(null, true);
        PoolingExt.ReturnToPool(this);
    }

    public void OnSystemUpdate(float deltaTime) => DoUpdate(deltaTime);

    protected override void OnDestroyed()
    {
        this.StopUpdate();
        PoolingExt.RemoveFromPool(this);
    }

    private void DoUpdate(float dt)
    {
        if (!PerformUpdateLogic(dt))
        {
            InterruptUpdate();
        }
    }

    /// <summary>One step: the fade-out, the volume, the delay at pitch 0, then the pitch while the source plays. False stops the step.</summary>
    private bool PerformUpdateLogic(float dt)
    {
        if (_ae is null)
        {
            return true;
        }

        var source = MimicSource;
        if (_shouldDecommission)
        {
            float duration = _ae.FadeOutDuration;
            float p = duration > 0f ? (UpdateSystem.TimeTotal - _decommissionTimeStart) / duration : 1f;
            if (p >= 1f)
            {
                source.Volume = 0f;
                InterruptUpdate();
                Decommission();
                return true;
            }

            _initialVolume = _lerpStartVolume * (1f - GameMath.Clamp01(p));
        }

        source.Volume = _initialVolume * _ae.VolumeModifier * _volumeModifier;
        if (_delayBeforePlaying > 0f)
        {
            source.Pitch = 0f;
            _delayBeforePlaying -= dt;
            return true;
        }

        if (source.IsPlaying)
        {
            source.Pitch = _pitch * (IgnoreTimeScale ? 1f : TimeScale);
            return true;
        }

        return false;
    }

    internal bool ShouldResetTimer => _shouldResetTimer;
}
