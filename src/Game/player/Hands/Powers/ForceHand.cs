using Data;
using Data.Hands.Specific;
using Engine;
using SignalsFramework;

namespace Hands.Powers;

/// <summary>A tapped hand that pushes the air ahead, riding or not.</summary>
public sealed class ForceHand : AreaPowerHand
{
    [Serialized] private ForceHandConfig? _config;

    public override string? Id => _config?.Id;

    public ForceHandConfig? Config => _config;

    protected override float ReloadDuration => _config?.ReloadDuration ?? 0f;

    /// <summary>The release frame of the push: the air blast is asked for.</summary>
    public void ThrowAirBlast()
    {
        MarkReleased();
        Hub.ThrowAirBlast.Fire();
    }

    protected override void Release() => ThrowAirBlast();
}
