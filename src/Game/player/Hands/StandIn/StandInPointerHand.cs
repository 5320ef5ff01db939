using System.Numerics;
using Data.Hands;
using Engine;

namespace Hands.StandIn;

/// <summary>
/// A held hand that only points: while a finger holds it, it turns to the point under the finger and a thin line
/// runs from its tip there; a tap shows the line to the tapped point for a moment.
/// </summary>
public sealed class StandInPointerHand : PointerHand
{
    [Serialized] private HandConfig? _config;
    [Serialized] private bool _canBeDragged = true;
    [Serialized] private Transform? _tip;
    [Serialized] private PointingLine? _pointingLine;
    [Serialized] private float _range = 40f;
    [Serialized] private LayerMask _rayMask = new(Engine.Physics.Physics.DefaultRaycastLayers);

    public HandConfig? Config => _config;

    public override string? Id => _config?.Id;

    public override bool CanBeDragged => _canBeDragged;

    public PointingLine? PointingLine => _pointingLine;

    public override void PointerHeldStart(Ray ray) => PointAt(ray);

    public override void PointerHeld(Ray ray, float deltaTime) => PointAt(ray);

    public override void PointerHeldEnd(Ray ray) => _pointingLine?.Hide();

    public override void Tap(Ray ray) =>
        _pointingLine?.Flash(TipPosition, PointingLine.PointOf(ray, _range, _rayMask));

    protected override void OnCreated() => _pointingLine?.SetElement(_config?.Element);

    private Vector3 TipPosition => (_tip ?? Transform).Position;

    private void PointAt(Ray ray)
    {
        var point = PointingLine.PointOf(ray, _range, _rayMask);
        Transform.LookAt(point);
        _pointingLine?.Show(TipPosition, point);
    }
}
