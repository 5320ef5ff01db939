using Data;
using Data.Hands;
using Data.Hands.Specific;
using Enemies;
using Engine;
using R3;

namespace Hands.Powers;

/// <summary>Shakes the ground in its volume when the earthquake hand asks: every enemy is shaken and cracked, every target hurt.</summary>
public sealed class EarthquakeController : AreaPowerController
{
    [Serialized] private EarthquakeHandConfig? _config;

    public EarthquakeHandConfig? Config => _config;

    protected override AreaHandConfig? Settings => _config;

    protected override float ReloadDuration => _config?.ReloadDuration ?? 0f;

    /// <summary>The hub's earthquake request.</summary>
    public void MakeEarthquake() => Release();

    protected override void OnCreated() => Hub.MakeEarthquake.Subscribe(_ => MakeEarthquake()).AddTo(this);

    protected override void PushEnemy(Enemy enemy, AreaHandConfig config) => ShakeBones(enemy, config);
}
