using Data;
using Data.Hands;
using Data.Hands.Specific;
using Enemies;
using Engine;
using Engine.Physics;
using R3;

namespace Hands.Powers;

/// <summary>
/// Throws an air blast through its volume when the force hand asks. Shards and armour take the blast first: a boss
/// loses its shards, any other enemy its shards and protection, and is not shaken in that blast.
/// </summary>
public sealed class ForceController : AreaPowerController
{
    [Serialized] private ForceHandConfig? _config;

    public ForceHandConfig? Config => _config;

    protected override AreaHandConfig? Settings => _config;

    protected override float ReloadDuration => _config?.ReloadDuration ?? 0f;

    /// <summary>The hub's air blast request.</summary>
    public void ThrowBlast() => Release();

    protected override void OnCreated() => Hub.ThrowAirBlast.Subscribe(_ => ThrowBlast()).AddTo(this);

    protected override void PushEnemy(Enemy enemy, AreaHandConfig config)
    {
        var body = enemy.Body;
        if (body is not null && enemy.IsBoss && body.HasUnbrokenShards())
        {
            body.BreakShards(false);
            body.PushShards(NormalForce, ForceMode.Impulse);
            return;
        }

        if (body is not null && !enemy.IsBoss && body.HasUnbrokenShardsOrProtection())
        {
            body.BreakShardsAndProtection(false);
            body.PushShards(NormalForce, ForceMode.Impulse);
            body.PushProtectionShards(NormalForce, ForceMode.Impulse);
            return;
        }

        ShakeBones(enemy, config);
    }
}
