/*
 * Runs a coin from Commission, which turns it to the camera, starts its tweens and subscribes to
 * updates, to Decommission, called when the countdown in OnSystemUpdate runs out. The countdown
 * and the tween sequence are independent, so the lifetime has to cover the whole sequence for the
 * coin to be seen shrinking away.
 */
using System.Numerics;
using Audio;
using Audio.Events;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Pooling;
using UpdateSys;

namespace Envirnoment;

/// <summary>
/// A pooled coin that pops up where soft currency is earned, spins, shrinks away and returns itself after its
/// lifetime. Coins share one frame stamp, so a burst of them plays a single sound per frame.
/// </summary>
public sealed class LootObject : Behaviour, IGenericPoolElement, IUpdatable
{
    /// <summary>
    /// Starts below any frame number, so the first coin is heard.
    /// </summary>
    private static int s_lastSoundPlayFrame = -1;

    [Serialized] private float _lifetime = 2f;
    [Serialized] private Vector3 _startPos;
    [Serialized] private Vector3 _upPos;
    [Serialized] private float _upScale = 0.7f;
    [Serialized] private float _upDuration = 0.4f;
    [Serialized] private bool _rotate = true;
    [Serialized] private float _rotateDuration = 0.36f;
    [Serialized] private float _waitDuration;
    [Serialized] private float _collapseDuration = 0.4f;
    [Serialized] private Transform? _model;
    [Serialized] private AudioEvent? _sound;

    private float _timer;
    private Transform? _mainCameraTrm;
    private Sequence? _animation;

    public int PoolRef { get; set; }

    public bool IsAvailable => true;

    public bool IsCommissioned { get; set; }

    public bool UsesAutoPool { get; set; }

    public void Commission()
    {
        DynamicObjectsHandler.Instance?.Track(this);
        SceneObject.SetActive(true);
        FaceCamera();
        _timer = _lifetime;
        PlayAnimation();
        this.StartUpdate();
    }

    public void Decommission()
    {
        if (!IsCommissioned)
        {
            return;
        }

        DynamicObjectsHandler.Instance?.StopTracking(this);
        // Deactivating also ends the countdown, because OnDisabled stops the update.
        SceneObject.SetActive(false);
        PoolingExt.ReturnToPool(this);
    }

    public void OnSystemUpdate(float deltaTime)
    {
        // Tested before subtracting, so the coin goes back on the update after the one that used
        // up its time.
        if (_timer <= 0f)
        {
            Decommission();
        }
        else
        {
            _timer -= deltaTime;
        }
    }

    /// <summary>Forgets the shared sound stamp (a fresh world starts with none).</summary>
    [RunOnLoad(LoadStage.BeforeFirstScene)]
    internal static void ResetSoundStamp() => s_lastSoundPlayFrame = -1;

    protected override void OnCreated() => _mainCameraTrm = Camera.Main?.Transform;

    protected override void OnDisabled() => this.StopUpdate();

    protected override void OnDestroyed()
    {
        _animation?.Kill();
        this.StopUpdate();
        PoolingExt.RemoveFromPool(this);
    }

    private void FaceCamera()
    {
        if (_mainCameraTrm is not { IsDestroyed: false } cam)
        {
            return;
        }

        var forward = cam.Position - Transform.Position;
        // Height is dropped so the coin turns only about the vertical and stays upright. With the
        // camera straight above or below nothing is left to look along, and the rotation stays as
        // it was.
        forward.Y = 0f;
        if (forward.LengthSquared() > 1e-8f)
        {
            Transform.Rotation = Quat.LookRotation(forward);
        }
    }

    private void PlayAnimation()
    {
        if (_sound is not null && s_lastSoundPlayFrame < Time.FrameCount)
        {
            s_lastSoundPlayFrame = Time.FrameCount;
            _sound.PoolPlay(Transform.Position);
        }

        if (_model is null)
        {
            return;
        }

        // A reused coin may still hold the sequence of its last use, which would fight the new one
        // over the same model.
        _animation?.Kill();
        _model.LocalPosition = _startPos;
        _model.LocalScale = Vector3.Zero;
        var sequence = Tweens.Sequence()
            .Append(_model.TweenLocalPosition(_upPos, _upDuration))
            .Join(_model.TweenScale(_upScale, _upDuration));
        if (_rotate)
        {
            // The turn is split into two equal halves, 0 to 180 and 180 to 360 degrees, 0.18 s
            // each by default, and ends facing as at zero.
            sequence
                .Append(_model.TweenLocalRotation(new Vector3(0f, 180f, 0f), _rotateDuration * 0.5f, RotateMode.FastBeyond360))
                .Append(_model.TweenLocalRotation(new Vector3(0f, 360f, 0f), _rotateDuration * 0.5f, RotateMode.FastBeyond360));
        }

        if (_waitDuration > 0f)
        {
            sequence.AppendInterval(_waitDuration);
        }

        // With the defaults the sequence lasts 0.4 + 0.36 + 0.4 = 1.16 s, inside the 2 s lifetime.
        _animation = sequence.Append(_model.TweenScale(0f, _collapseDuration));
    }
}
