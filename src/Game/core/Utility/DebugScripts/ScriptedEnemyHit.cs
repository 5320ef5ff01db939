using System.Numerics;
using Data;
using Data.Elements;
using Enemies;
using Engine;

namespace Utility.DebugScripts;

/// <summary>
/// One scripted hit for test scenes: <c>_delay</c> seconds (scaled time, at most 0.05 s counted per frame) after it starts, it hits its enemy once,
/// through <c>_bone</c> when one is set (so armour on that bone takes it), with <c>_amount</c> of the element: damage,
/// a condition of <c>_duration</c> seconds dealing <c>_amount</c> a second, a crack impulse, a push of the bone along
/// <c>_direction</c>, a stun, a kill, an element power added, a dissolve or a crumble.
/// </summary>
public sealed class ScriptedEnemyHit : Behaviour, IUpdateCallback
{
    [Serialized] private float _delay;
    [Serialized] private Enemy? _enemy;
    [Serialized] private EnemyBone? _bone;
    [Serialized] private ScriptedHitKind _hit;
    [Serialized] private Symbol? _element;
    [Serialized] private float _amount;
    [Serialized] private float _duration = 1f;
    [Serialized] private bool _immobilizing;
    [Serialized] private Vector3 _direction = Vector3.UnitZ;

    private const float MaxFrameTime = 0.05f;

    private float _elapsed;
    private bool _done;

    public void OnUpdate()
    {
        if (_done || _enemy is null)
        {
            return;
        }

        // A slow first frame (loading, a window opening) counts as one short frame, so the script keeps its pace.
        _elapsed += MathF.Min(Time.DeltaTime, MaxFrameTime);
        if (_elapsed < _delay)
        {
            return;
        }

        _done = true;
        Hit(_enemy);
    }

    private void Hit(Enemy enemy)
    {
        var bone = _bone is { IsDestroyed: false } b ? b : null;
        switch (_hit)
        {
            case ScriptedHitKind.Damage when bone is not null:
                bone.TakeDamage(_amount, _element);
                break;
            case ScriptedHitKind.Damage:
                enemy.TakeDamage(_amount, _element);
                break;
            case ScriptedHitKind.Condition:
                var condition = new Condition(_element, _duration, _amount, _immobilizing);
                if (bone is not null)
                {
                    bone.ApplyCondition(condition);
                }
                else
                {
                    enemy.ApplyCondition(condition);
                }

                break;
            case ScriptedHitKind.Crack:
                bone?.Crack(_amount, _element);
                break;
            case ScriptedHitKind.Push:
                bone?.HitMuscle(Vector3.Normalize(_direction) * _amount, _element);
                break;
            case ScriptedHitKind.Stun:
                enemy.Stun();
                break;
            case ScriptedHitKind.Kill:
                enemy.Kill();
                break;
            case ScriptedHitKind.MetallicPower:
                enemy.AddMetallicPower(_amount, _element);
                break;
            case ScriptedHitKind.GlassPower:
                enemy.AddGlassPower(_amount, _element);
                break;
            case ScriptedHitKind.IcePower:
                enemy.AddIcePower(_amount, _element);
                break;
            case ScriptedHitKind.PumpPower:
                enemy.AddPumpPower(_amount, _element);
                break;
            case ScriptedHitKind.MeltPower:
                enemy.AddMeltPower(_amount, _element);
                break;
            case ScriptedHitKind.Dissolve:
                enemy.Dissolve(_element);
                break;
            case ScriptedHitKind.Crumble:
                enemy.Crumble();
                break;
        }
    }
}
