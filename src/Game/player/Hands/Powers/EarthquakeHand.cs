using Data;
using Data.Hands.Specific;
using Engine;
using Engine.Rendering;
using Player;
using SignalsFramework;

namespace Hands.Powers;

/// <summary>A tapped hand that slams the ground; it cannot while the player rides between two stops.</summary>
public sealed class EarthquakeHand : AreaPowerHand
{
    [Serialized] private EarthquakeHandConfig? _config;
    [Serialized] private ParticleSystem? _particles;

    public override string? Id => _config?.Id;

    public EarthquakeHandConfig? Config => _config;

    protected override float ReloadDuration => _config?.ReloadDuration ?? 0f;

    protected override bool CanAttack => PlayerController.Instance is not { IsMoving: true };

    /// <summary>The release frame of the slam: the hand's dust bursts and the earthquake is asked for.</summary>
    public void MakeEarthquake()
    {
        MarkReleased();
        _particles?.Play();
        Hub.MakeEarthquake.Fire();
    }

    protected override void Release() => MakeEarthquake();
}
