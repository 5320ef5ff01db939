/*
 * Turns one power value into two visuals: the shell's shader value and, above a threshold, a
 * pooled block of ice. Play and Stop are just the two ends of SetPower, which decides on each call
 * whether the rock should exist and how big it is. OnLateUpdate then keeps the rock at its pivot,
 * and RemoveRock hands it back when the power drops or the effect is disabled.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Envirnoment;
using Pooling;

namespace Enemies.FX;

/// <summary>
/// An ice shell that closes as the power grows (shader value 1 - power); from <c>_startPowerForRock</c> a block of
/// ice grows round the enemy, reaching full size at <c>_endPowerForRock</c>.
/// </summary>
public class IceEnemyFX : EnemyFX, ILateUpdateCallback
{
    [Serialized] private string _shaderValueName = "_DissolveValue";
    [Serialized] private List<Renderer>? _renderers;
    [Serialized] private float _startPowerForRock = 0.8f;
    [Serialized] private float _endPowerForRock = 0.95f;
    [Serialized] private SceneObject? _iceRockTemplate;
    [Serialized] private Transform? _iceRockPivot;
    [Serialized] private Vector3 _iceRockOffset;

    private float _power;
    private MaterialPropertyBlock? _properties;
    private BaseDynamicObject? _iceRock;

    public float Power => _power;

    public BaseDynamicObject? IceRock => _iceRock;

    public override void Play() => SetPower(1f);

    public override void Stop() => SetPower(0f);

    public override void SetPower(float power)
    {
        _power = Math.Clamp(power, 0f, 1f);
        bool shown = EnemyFXRenderers.SetShell(_renderers, ref _properties, _shaderValueName, _power, 1f - _power);
        // The rock depends on the shell: when SetShell reports it as not shown, the rock goes too,
        // whatever the power.
        if (!shown || _power < _startPowerForRock)
        {
            RemoveRock();
            return;
        }

        if (_iceRock is null && _iceRockTemplate is not null)
        {
            _iceRock = PoolingExt.Pool<BaseDynamicObject>(_iceRockTemplate);
            _iceRock.LocalScale = ScaleByFX(_iceRock.LocalScale, FXScale);
            // Places the new rock at once instead of leaving it where the pool handed it out until
            // the next late update.
            OnLateUpdate();
        }

        if (_iceRock is not null)
        {
            float span = _endPowerForRock - _startPowerForRock;
            // With the defaults, power 0.875 is halfway from 0.8 to 0.95, so the rock has half of
            // FXScale. A span of zero or less would break the division, so the rock is then full
            // size at once.
            float grown = span > 0f ? Math.Clamp((_power - _startPowerForRock) / span, 0f, 1f) : 1f;
            _iceRock.LocalScale = FXScale * grown;
        }
    }

    public void OnLateUpdate()
    {
        if (_iceRock is null || _iceRock.IsDestroyed)
        {
            return;
        }

        var pivot = _iceRockPivot ?? Transform;
        _iceRock.Transform.Up = pivot.Up;
        _iceRock.Transform.Position = pivot.Position + _iceRockOffset;
    }

    protected override void OnDisabled() => RemoveRock();

    private void RemoveRock()
    {
        var rock = _iceRock;
        // The field is cleared before the rock is decommissioned, so a nested call finds nothing
        // to remove twice.
        _iceRock = null;
        if (rock is { IsDestroyed: false })
        {
            rock.Decommission();
        }
    }
}
