/*
 * Spreads one power value over the object's visibility, the air particles, the blend shapes, the
 * icon and the mask. Play and Stop toggle the object through the base and then call SetPower with
 * 1 or 0, which sets every part again from the given power, so calls can come in any order and
 * jump between values. Late updates only keep the particles at the pivot while they exist.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using FX;

namespace Enemies.FX;

/// <summary>
/// The enemy swells with air: its skinned renderers' blend shape grows with the power, air streams out while it is
/// filling, an icon slides along and a mask grows.
/// </summary>
public class PumpEnemyFX : EnemyFX, ILateUpdateCallback
{
    [Serialized] private List<SkinnedMeshRenderer>? _renderers;
    [Serialized] private int _blendShapeIndex = 1;
    [Serialized] private SceneObject? _particlesTemplate;
    [Serialized] private Transform? _pivot;
    [Serialized] private Vector3 _offset;
    [Serialized] private Transform? _icon;
    [Serialized] private Transform? _iconOrigin;
    [Serialized] private Transform? _iconDest;
    [Serialized] private Transform? _maskTrm;
    [Serialized] private float _maskStartScale = 1f;
    [Serialized] private Vector3 _maskStartLocalPos;
    [Serialized] private float _maskEndScale = 1.6f;
    [Serialized] private Vector3 _maskEndLocalPos;

    private ParticleFX? _particles;

    public ParticleFX? Particles => _particles;

    public override void Play()
    {
        base.Play();
        SetPower(1f);
    }

    public override void Stop()
    {
        base.Stop();
        SetPower(0f);
    }

    public override void SetPower(float power)
    {
        var active = power > 0f;
        if (SceneObject.ActiveSelf != active)
        {
            SceneObject.SetActive(active);
        }

        // Air streams only strictly between the ends: at 0 there is nothing to show, and at 1 the
        // enemy is full, so Play, which goes straight to 1, leaves no particles running.
        if (power > 0f && power < 1f)
        {
            EnemyFXParticles.Create(ref _particles, _particlesTemplate, FXScale);
            OnLateUpdate();
        }
        else
        {
            EnemyFXParticles.Remove(ref _particles);
        }

        foreach (var r in _renderers ?? [])
        {
            if (r is { IsDestroyed: false })
            {
                // Blend shape weights are in percent, so power 0.5 gives weight 50.
                r.SetBlendShapeWeight(_blendShapeIndex, power * 100f);
            }
        }

        // The icon and the mask use the clamped power and so stay between their end points. At 0.5
        // the icon is midway and the default mask scale is 1.3.
        float t = Math.Clamp(power, 0f, 1f);
        if (_icon is not null && _iconOrigin is not null && _iconDest is not null)
        {
            // Read from the two transforms on each call, so the icon's path follows them if they
            // move, but only when SetPower runs again.
            _icon.Position = Vector3.Lerp(_iconOrigin.Position, _iconDest.Position, t);
        }

        if (_maskTrm is not null)
        {
            _maskTrm.LocalScale = Vector3.One * float.Lerp(_maskStartScale, _maskEndScale, t);
            _maskTrm.LocalPosition = Vector3.Lerp(_maskStartLocalPos, _maskEndLocalPos, t);
        }
    }

    public void OnLateUpdate()
    {
        var pivot = _pivot ?? Transform;
        EnemyFXParticles.Follow(_particles, pivot, pivot.Position + _offset);
    }

    protected override void OnDisabled() => EnemyFXParticles.Remove(ref _particles);
}
