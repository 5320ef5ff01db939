using Data.Hands;
using Engine;

namespace Hands.StandIn;

/// <summary>A tapped hand that only shows where it is tapped: a thin line from its tip to the tapped point, for a moment.</summary>
public sealed class StandInTapHand : TapHand
{
    [Serialized] private HandConfig? _config;
    [Serialized] private Transform? _tip;
    [Serialized] private PointingLine? _pointingLine;
    [Serialized] private float _range = 40f;
    [Serialized] private LayerMask _rayMask = new(Engine.Physics.Physics.DefaultRaycastLayers);

    public HandConfig? Config => _config;

    public override string? Id => _config?.Id;

    public PointingLine? PointingLine => _pointingLine;

    public override void Tap(Ray ray) =>
        _pointingLine?.Flash((_tip ?? Transform).Position, PointingLine.PointOf(ray, _range, _rayMask));

    protected override void OnCreated() => _pointingLine?.SetElement(_config?.Element);
}
