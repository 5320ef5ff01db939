using System.Numerics;
using Data.Skins;
using Engine;
using UI.Control;
using UpdateSys;

namespace Hands;

/// <summary>
/// Aims its hand by dragging on one hand area: while the area's finger is held the aim point moves from where it
/// was when the hold began by the drag since the press (inside the aim's box), the hand slides a little towards it
/// and turns to it. While the shared override input is held (when this side uses it) the shared aim is steered
/// instead and the own aim follows it.
/// </summary>
public sealed class AimHandController : HandController, ISecondUpdatable
{
    [Serialized] private AimHand? _hand;
    [Serialized] private HandInput? _handInput;
    [Serialized] private Aim? _aim;
    [Serialized] private Vector2 _aimSensitivity = new(9f, 6f);
    [Serialized] private bool _useOverrideControl;
    [Serialized] private HandInput? _overrideHandInput;
    [Serialized] private Aim? _overrideAim;
    [Serialized] private Vector2 _overrideAimSensitivity = new(9f, 6f);
    [Serialized] private Vector3 _positiveMoveLimit = new(0.2f, 0.2f, 0f);
    [Serialized] private Vector3 _negativeMoveLimit = new(0.15f, 0.2f, 0f);

    private bool _isWorking;
    private bool _takesAim;
    private bool _controlEnabled;

    public AimHand? Hand => _hand;

    public Aim? Aim => _aim;

    /// <summary>The touch area whose held finger steers this hand.</summary>
    public HandInput? HandInput => _handInput;

    /// <summary>How far the aim moves for a drag of the area's whole width.</summary>
    public Vector2 AimSensitivity => _aimSensitivity;

    public Aim? OverrideAim => _overrideAim;

    public bool ControlEnabled => _controlEnabled;

    public override string? HandId => _hand?.Id;

    public override bool IsSyncCompatible => _hand is { IsSyncCompatible: true };

    public override bool IsWorking => _isWorking;

    public override void SetHandSkin(HandSkinConfig? config) => _hand?.SetSkin(config);

    public override void ToggleControl(bool state)
    {
        if (state == _controlEnabled)
        {
            return;
        }

        _controlEnabled = state;
        if (state)
        {
            if (IsActiveAndEnabled)
            {
                this.StartSecondUpdate();
            }

            return;
        }

        this.StopSecondUpdate();
        _takesAim = false;
        if (_hand is not null && _aim is not null)
        {
            _hand.ResetControl(_aim);
        }

        _isWorking = false;
    }

    public override void ResetAim()
    {
        if (_hand is null)
        {
            return;
        }

        _hand.ResetToInitialState();
        _aim?.SetWorldPosition(_hand.Transform.Position);
    }

    public override void StartSynchronization() => _hand?.StartSynchronization();

    public override void EndSynchronization() => _hand?.EndSynchronization();

    /// <summary>The hand's beam with the own aim (never the override aim).</summary>
    public override void SimulateBeam(out Vector3 start, out Vector3 end)
    {
        if (_hand is null || _aim is null)
        {
            start = end = Transform.Position;
            return;
        }

        _hand.SimulateBeam(_aim, out start, out end);
    }

    public override void SetSyncPoint(Vector3 point)
    {
        if (_hand is not null)
        {
            _hand.SyncPoint = point;
        }
    }

    public override void SetSyncDir(Vector3 direction)
    {
        if (_hand is not null)
        {
            _hand.SyncDirection = direction;
        }
    }

    public override void SetOverrideAim(Aim? aim, Vector2 sensitivity)
    {
        _overrideAim = aim;
        _overrideAimSensitivity = sensitivity;
    }

    /// <summary>Ends the aim with <paramref name="aim"/>: the hand stops aiming and is no longer in use.</summary>
    public void StopAiming(Aim aim)
    {
        _takesAim = false;
        _hand?.EndAiming(aim);
        _isWorking = false;
    }

    public void OnSystemSecondUpdate(float deltaTime)
    {
        if (!_controlEnabled || _hand is null || _aim is null)
        {
            return;
        }

        if (_useOverrideControl && _overrideAim is not null && _overrideHandInput is { IsPointerHeld: true })
        {
            TakeAim(_overrideAim, _overrideHandInput, _overrideAimSensitivity, deltaTime);
            _aim.SetWorldPosition(_overrideAim.TargetPosition);
            return;
        }

        if (_handInput is { IsPointerHeld: true })
        {
            TakeAim(_aim, _handInput, _aimSensitivity, deltaTime);
        }
        else if (_takesAim)
        {
            StopAiming(_aim);
        }
    }

    protected override void OnCreated() => ResetAim();

    protected override void OnEnabled()
    {
        if (_controlEnabled)
        {
            this.StartSecondUpdate();
        }
    }

    protected override void OnDisabled() => this.StopSecondUpdate();

    private void TakeAim(Aim aim, HandInput input, Vector2 sensitivity, float deltaTime)
    {
        var hand = _hand!;
        if (!_takesAim)
        {
            _takesAim = true;
            aim.SaveLocalPos();
            hand.StartAiming(aim);
            _isWorking = true;
        }

        var delta = input.NormalizedDelta;
        aim.TranslateFromSavedPos(new Vector3(sensitivity.X * delta.X, sensitivity.Y * delta.Y, 0f));

        var n = aim.GetNormalizedTargetPosition();
        hand.Transform.LocalPosition = HandOffset.Within(n.X, n.Y, _positiveMoveLimit, _negativeMoveLimit);
        hand.Transform.Forward = aim.TargetPosition - hand.Transform.Position;
        hand.TakeAim(aim, deltaTime);
    }
}
