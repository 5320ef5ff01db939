using Engine;
using Engine.Animation;
using Engine.Tweening;
using Pets;
using Pets.Preview;

namespace Envirnoment.Animations;

/// <summary>
/// An animated end scene: the scene's animator plays from its start on every play, and when a pet is out a new
/// preview of it runs to the jump point and leaps onto the jump destination, riding it from then on.
/// </summary>
public class DroneFinalAnimation : FinalAnimation
{
    public const string ResetParameter = "Reset";

    [Serialized] private Animator? _animator;
    [Serialized] private PetPreviewSpawner? _petPreviewSpawner;
    [Serialized] private Transform? _petJumpPoint;
    [Serialized] private Transform? _petJumpDest;
    [Serialized] private float _petMoveDuration = 0.2f;
    [Serialized] private float _petJumpDuration = 0.3f;

    private PetPreview? _pet;
    private Sequence? _petSequence;

    /// <summary>The preview the last play with a pet made.</summary>
    public PetPreview? Pet => _pet;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (_animator is not null)
        {
            _animator.Enabled = false;
        }
    }

    public override void Play()
    {
        base.Play();
        if (_animator is not null)
        {
            _animator.Enabled = true;
            _animator.SetTrigger(ResetParameter);
        }

        if (PetSpawner.Instance is { IsDestroyed: false, PetIsSpawned: true } pets)
        {
            PlayPet(pets.SpawnedPetId);
        }
    }

    private void PlayPet(string? petId)
    {
        _petSequence?.Kill();
        // The pet of an earlier play rides where the scene's start would show it again.
        if (_pet is { IsDestroyed: false } earlier)
        {
            Destroy(earlier.SceneObject);
        }

        _pet = _petPreviewSpawner?.Spawn(petId);
        if (_pet is null)
        {
            return;
        }

        var t = _pet.Transform;
        var animator = _pet.Animator;
        animator?.SetBool(DancingFinalAnimation.IsRunningParameter, true);
        var sequence = Tweens.Sequence();
        if (_petJumpPoint is not null)
        {
            sequence.Append(t.TweenPosition(_petJumpPoint.Position, _petMoveDuration));
        }

        if (_petJumpDest is not null)
        {
            sequence.Append(t.TweenPosition(_petJumpDest.Position, _petJumpDuration));
        }

        var dest = _petJumpDest;
        _petSequence = sequence
            .AppendCallback(() => animator?.SetBool(DancingFinalAnimation.IsRunningParameter, false))
            .AppendCallback(() =>
            {
                if (dest is { IsDestroyed: false } && !t.IsDestroyed)
                {
                    t.SetParent(dest, worldPositionStays: true);
                }
            });
    }
}
