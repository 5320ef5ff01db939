using System.Numerics;
using Data;
using Engine;
using Player;
using Pooling;
using R3;

namespace Hands.Powers;

/// <summary>
/// The storm cloud at the player's side of the level. The thunder-cloud hand feeds it power (0..1); a cloud from
/// the pool stands ahead of and above the controller while there is power, sized by it, and starts striking once
/// the power reaches 1. The power decays all the time; at 0 the cloud goes at once. When the player moves on, the
/// cloud collapses (it shrinks away by itself) and the controller is left without one.
/// </summary>
public class ThunderCloudController : Behaviour, IUpdateCallback
{
    [Serialized] private SceneObject? _cloudTemplate;
    [Serialized] private float _offsetZ = 5f;
    [Serialized] private float _offsetY = 3f;
    [Serialized] private float _cloudReduceSpeed = 0.3f;
    [Serialized] private Behaviour? _petSpawner;

    private ThunderCloud? _cloud;
    private float _cloudPower;
    private bool _hasCloud;
    private float _powerAddTime;
    private float _powerReduceDelay;

    public float CloudPower => _cloudPower;

    public bool HasCloud => _hasCloud;

    /// <summary>The cloud the controller holds now; none once it collapsed or went.</summary>
    public ThunderCloud? Cloud => _cloud;

    private IPlayerPetSpawner? PetSpawner => _petSpawner is { IsDestroyed: false } spawner ? spawner as IPlayerPetSpawner : null;

    private static bool PlayerIsMoving => PlayerController.Instance is { } player && (player.IsMoving || player.IsCheckingDirection);

    /// <summary>Adds aiming power; nothing while the player rides or checks its direction at a point.</summary>
    public void AddCloudPower(float power)
    {
        if (PlayerIsMoving)
        {
            return;
        }

        _powerAddTime = Time.Elapsed;
        SetCloudPower(_cloudPower + power);
    }

    /// <summary>
    /// Stores the power clamped to 0..1, makes or removes the cloud, and sizes the cloud by the power as given (one
    /// addition past 1 shows for a frame); the cloud activates at 1.
    /// </summary>
    public void SetCloudPower(float power)
    {
        _cloudPower = GameMath.Clamp01(power);
        if (_cloudPower > 0f && !_hasCloud)
        {
            CreateCloud();
        }
        else if (_cloudPower <= 0f && _hasCloud)
        {
            var cloud = _cloud;
            ForgetCloud();
            cloud?.Decommission();
        }

        if (_hasCloud && _cloud is { } current)
        {
            current.SetSize(power);
            if (power >= 1f)
            {
                current.Activate();
            }
        }
    }

    public void ReduceCloudPower(float power) => SetCloudPower(_cloudPower - power);

    /// <summary>Lets the cloud shrink away by itself and starts again from no power.</summary>
    public void CollapseCloud()
    {
        var cloud = _cloud;
        ForgetCloud();
        cloud?.Collapse(true);
        SetCloudPower(0f);
    }

    /// <summary>One frame: a cloud collapses while the player moves, else its power decays.</summary>
    public void CheckCloudPower(float deltaTime)
    {
        if (!_hasCloud)
        {
            return;
        }

        // A cleanup may have returned the cloud already.
        if (_cloud is not { IsCommissioned: true })
        {
            ForgetCloud();
            _cloudPower = 0f;
            return;
        }

        if (PlayerIsMoving)
        {
            CollapseCloud();
        }
        else if (Time.Elapsed >= _powerAddTime + _powerReduceDelay)
        {
            SetCloudPower(_cloudPower - _cloudReduceSpeed * deltaTime);
        }
    }

    public void OnUpdate() => CheckCloudPower(Time.DeltaTime);

    protected override void OnCreated()
    {
        Hub.AddThunderCloudPower.Subscribe(AddCloudPower).AddTo(this);
        Hub.Cleanup.Subscribe(_ => OnCleanup()).AddTo(this);
    }

    private void OnCleanup()
    {
        var cloud = _cloud;
        ForgetCloud();
        _cloudPower = 0f;
        cloud?.Decommission();
    }

    private void CreateCloud()
    {
        if (_cloudTemplate is null)
        {
            return;
        }

        var cloud = PoolingExt.Pool<ThunderCloud>(_cloudTemplate);
        if (!cloud.IsCommissioned)
        {
            // Taken while a cleanup runs: it went straight back.
            return;
        }

        if (PetSpawner?.SpawnedPet is { } pet)
        {
            cloud.PlayerPet = pet;
        }

        var p = Transform.Position;
        var forward = Transform.Forward;
        cloud.Transform.Position = new Vector3(p.X + forward.X * _offsetZ, p.Y + _offsetY, p.Z + forward.Z * _offsetZ);
        cloud.Transform.Rotation = Quat.LookRotation(forward with { Y = 0f });
        _cloud = cloud;
        _hasCloud = true;
    }

    private void ForgetCloud()
    {
        _cloud = null;
        _hasCloud = false;
    }
}
