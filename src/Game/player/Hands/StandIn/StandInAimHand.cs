using System.Numerics;
using Data.Hands;
using Engine;

namespace Hands.StandIn;

/// <summary>
/// An aimed hand that only aims: while it is aimed a thin line in its element's colours runs from its tip to the
/// aim point. Its beam is the segment from the tip to the aim point.
/// </summary>
public sealed class StandInAimHand : AimHand
{
    [Serialized] private HandConfig? _config;
    [Serialized] private bool _isSyncCompatible;
    [Serialized] private Transform? _tip;
    [Serialized] private PointingLine? _pointingLine;

    public HandConfig? Config => _config;

    public override string? Id => _config?.Id;

    public override bool IsSyncCompatible => _isSyncCompatible;

    public PointingLine? PointingLine => _pointingLine;

    /// <summary>The world point the line and the beam start from.</summary>
    public Vector3 TipPosition => (_tip ?? Transform).Position;

    public override void StartAiming(Aim aim) => _pointingLine?.Show(TipPosition, aim.TargetPosition);

    public override void TakeAim(Aim aim, float deltaTime) => _pointingLine?.Show(TipPosition, aim.TargetPosition);

    public override void EndAiming(Aim aim) => _pointingLine?.Hide();

    public override void SimulateBeam(Aim aim, out Vector3 start, out Vector3 end)
    {
        start = TipPosition;
        end = aim.TargetPosition;
    }

    protected override void OnCreated() => _pointingLine?.SetElement(_config?.Element);
}
