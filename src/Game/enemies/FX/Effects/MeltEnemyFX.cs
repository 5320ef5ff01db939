/*
 * Drives the body's shadow, a pooled puddle and the object's own visibility from one power value.
 * SetPower does all the work: above 0 it takes a puddle from the pool and scales it, and at 0 it
 * lets go of it. While the puddle is held, system updates keep it at the pivot, until the enemy
 * counts as melted and physics takes the puddle over. From then on this effect no longer places or
 * decommissions it.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Envirnoment;
using Pooling;
using UpdateSys;

namespace Enemies.FX;

/// <summary>
/// The enemy melts into a puddle that widens and flattens with the power; a fully melted enemy's puddle turns
/// physical and carries what is left of the enemy with it. Near the end the body stops casting its shadow.
/// </summary>
public class MeltEnemyFX : EnemyFX, IUpdatable
{
    /// <summary>The puddle is never flatter than this.</summary>
    public const float MinPoolHeight = 0.05f;

    [Serialized] private Enemy? _enemy;
    [Serialized] private Renderer? _mainRenderer;
    [Serialized] private float _shadowOffPower = 0.85f;
    [Serialized] private SceneObject? _poolTemplate;
    [Serialized] private Transform? _poolPivot;
    [Serialized] private Vector3 _poolOffset;

    /// <summary>
    /// Mirrors the state last set on the renderer, so its shadow mode is written only when the
    /// power crosses the threshold.
    /// </summary>
    private bool _shadowsEnabled = true;
    private Vector3 _poolScale = Vector3.One;
    private MeltPool? _pool;
    /// <summary>
    /// Marks that the puddle has been handed to physics; the branches that decommission a puddle
    /// check it first.
    /// </summary>
    private bool _meltingCompleted;

    public MeltPool? Pool => _pool;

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
        if (power >= _shadowOffPower && _shadowsEnabled)
        {
            _shadowsEnabled = false;
            SetShadows(false);
        }
        else if (power < _shadowOffPower && !_shadowsEnabled)
        {
            _shadowsEnabled = true;
            SetShadows(true);
        }

        if (power > 0f)
        {
            if (_pool is null && _poolTemplate is not null)
            {
                _pool = PoolingExt.Pool<MeltPool>(_poolTemplate);
                // Updates run only while there is a puddle to follow; Place covers the time until
                // the first one.
                this.StartUpdate();
                Place();
            }

            // Width follows the power and height its remainder: 0.3 gives (0.3, 0.7, 0.3), while 1
            // gives (1, 0.05, 1), as the height stops at MinPoolHeight.
            _poolScale = new Vector3(power, Math.Clamp(1f - power, MinPoolHeight, 1f), power);
            if (_pool is not null)
            {
                _pool.LocalScale = _poolScale;
                if (!_meltingCompleted && _enemy is { IsMelted: true } enemy)
                {
                    _meltingCompleted = true;
                    _pool.TogglePhysics(true);
                    _pool.DragTarget(enemy.Transform);
                    // Placing must end here, or each update would pull the puddle back to the
                    // pivot against its own physics.
                    this.StopUpdate();
                }
            }
        }
        else
        {
            // A puddle that is already carrying the dead enemy stays until the level's clean-up.
            if (_pool is not null && !_meltingCompleted)
            {
                _pool.Decommission();
            }

            _pool = null;
            this.StopUpdate();
        }

        var active = power > 0f;
        // Compared first, so repeated calls with a power above 0 do not set the active state
        // again.
        if (SceneObject.ActiveSelf != active)
        {
            SceneObject.SetActive(active);
        }
    }

    public void OnSystemUpdate(float deltaTime) => Place();

    protected override void OnDisabled()
    {
        // A puddle that SetPower has already let go of is null here, so it is not decommissioned a
        // second time.
        if (_pool is not null && !_meltingCompleted)
        {
            _pool.Decommission();
            _pool = null;
            this.StopUpdate();
        }
    }

    protected override void OnDestroyed() => this.StopUpdate();

    private void Place()
    {
        if (_pool is null || _pool.IsDestroyed)
        {
            return;
        }

        var pivot = _poolPivot ?? Transform;
        _pool.Transform.Up = pivot.Up;
        _pool.Transform.Position = pivot.Position + _poolOffset;
    }

    private void SetShadows(bool on)
    {
        if (_mainRenderer is { IsDestroyed: false })
        {
            _mainRenderer.ShadowCastingMode = on ? ShadowCastingMode.On : ShadowCastingMode.Off;
        }
    }
}
