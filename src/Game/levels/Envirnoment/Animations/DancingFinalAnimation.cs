using System.Numerics;
using Data;
using Engine;
using Engine.Animation;
using Engine.Tweening;
using Pets;
using Pets.Preview;

namespace Envirnoment.Animations;

/// <summary>
/// The character walks from its start to its dance spot, turns and dances one of its dances, drawn at random;
/// when a pet is out, the pet runs in beside it and cheers. The pet's preview is made on the first play with a pet
/// and kept for later plays.
/// </summary>
public class DancingFinalAnimation : FinalAnimation
{
    public const string DanceNumberParameter = "DanceNumber";
    public const string IsMovingParameter = "IsMoving";
    public const string IsDancingParameter = "IsDancing";
    public const string IsRunningParameter = "IsRunning";
    public const string VictoryParameter = "Victory";

    [Serialized] private Animator? _player;
    [Serialized] private Vector3 _startPos;
    [Serialized] private Vector3 _startAngles;
    [Serialized] private Vector3 _dancePos = new(0f, 0f, 5f);
    [Serialized] private Vector3 _danceAngles = new(0f, 180f, 0f);
    [Serialized] private float _moveDuration = 1.5f;
    [Serialized] private float _rotateDuration = 0.35f;
    [Serialized] private int _animationsCount = 6;
    [Serialized] private PetPreviewSpawner? _petPreviewSpawner;
    [Serialized] private Vector3 _petDancePos = new(0f, 0f, 5f);
    [Serialized] private Vector3 _petDanceAngles = new(0f, 180f, 0f);
    [Serialized] private float _petMoveDuration = 1.5f;
    [Serialized] private float _petRotateDuration = 0.35f;

    private PetPreview? _pet;
    private Sequence? _characterSequence;
    private Sequence? _petSequence;

    /// <summary>Where the dance is drawn from; tests hand in their own.</summary>
    public IRandomDraws Random { get; set; } = EngineRandomDraws.Instance;

    /// <summary>The pet's preview, once a play with a pet has made it.</summary>
    public PetPreview? Pet => _pet;

    public override void Play()
    {
        base.Play();
        PlayCharacter();
        if (PetSpawner.Instance is { IsDestroyed: false, PetIsSpawned: true } pets)
        {
            PlayPet(pets.SpawnedPetId);
        }
    }

    public override void Stop()
    {
        base.Stop();
        _characterSequence?.Kill();
        _petSequence?.Kill();
        if (_pet is { IsDestroyed: false })
        {
            _pet.SceneObject.SetActive(false);
        }
    }

    private void PlayCharacter()
    {
        _characterSequence?.Kill();
        if (Character is not { } character)
        {
            return;
        }

        var t = character.Transform;
        t.LocalPosition = _startPos;
        t.LocalRotation = Quat.Euler(_startAngles);
        _player?.SetInteger(DanceNumberParameter, Random.Range(1, _animationsCount + 1));
        _player?.SetBool(IsMovingParameter, true);
        _characterSequence = Tweens.Sequence()
            .Append(t.TweenLocalPosition(_dancePos, _moveDuration).SetEase(Ease.Linear))
            .AppendCallback(() => _player?.SetBool(IsMovingParameter, false))
            .Append(t.TweenLocalRotation(_danceAngles, _rotateDuration))
            .AppendCallback(() => _player?.SetBool(IsDancingParameter, true));
    }

    private void PlayPet(string? petId)
    {
        _petSequence?.Kill();
        if (_pet is null or { IsDestroyed: true })
        {
            _pet = _petPreviewSpawner?.Spawn(petId);
            if (_pet is null)
            {
                return;
            }
        }

        // A stop hid the kept preview; every end scene shows the pet.
        _pet.SceneObject.SetActive(true);
        var t = _pet.Transform;
        t.LocalPosition = Vector3.Zero;
        t.Rotation = Quat.LookRotation(Transform.Forward);
        var animator = _pet.Animator;
        animator?.SetBool(IsRunningParameter, true);
        _petSequence = Tweens.Sequence()
            .Append(t.TweenLocalPosition(_petDancePos, _petMoveDuration).SetEase(Ease.Linear))
            .Append(t.TweenLocalRotation(_petDanceAngles, _petRotateDuration))
            .AppendCallback(() =>
            {
                animator?.SetBool(IsRunningParameter, false);
                if (animator is not null && animator.HasParameter(VictoryParameter))
                {
                    animator.SetTrigger(VictoryParameter);
                }
            });
    }
}
