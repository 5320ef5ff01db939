using Audio.Events;
using Data;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Pets;
using Pets.Preview;
using Player;
using R3;

namespace Envirnoment.Animations;

/// <summary>
/// The end scene of a whole world: played when the player finishes the world's last level, with the character in
/// the selected hands, the pet beside it when one is out, the scene's animator from its start, its own camera, a win
/// sound and particles. It has no stop; leaving the world scene ends it.
/// </summary>
public class BaseFinalAnimation : Behaviour
{
    [Serialized] private Animator? _animator;
    [Serialized] private PlayerModel? _character;
    [Serialized] private VirtualCamera? _camera;
    [Serialized] private AudioEvent? _winSound;
    [Serialized] private float _particlesDelay;
    [Serialized] private List<ParticleSystem> _particles = new();
    [Serialized] private PetPreviewSpawner? _petPreviewSpawner;

    private PetPreview? _pet;

    public PlayerModel? Character => _character;

    public VirtualCamera? Camera => _camera;

    /// <summary>How many times the scene has been played.</summary>
    public int Plays { get; private set; }

    /// <summary>The pet's preview, once a play with a pet has made it.</summary>
    public PetPreview? Pet => _pet;

    protected override void OnCreated()
    {
        Hub.PlayFinishAnimation.Subscribe(_ => Play()).AddTo(this);
        if (_animator is not null)
        {
            _animator.Enabled = false;
        }

        _character?.Toggle(false);
        _camera?.SceneObject.SetActive(false);
    }

    public void Play()
    {
        ConfigureCharacterModel();
        _character?.Toggle(true);
        if (_animator is not null)
        {
            _animator.Enabled = true;
            _animator.SetTrigger(DroneFinalAnimation.ResetParameter);
        }

        _camera?.SceneObject.SetActive(true);
        ShowPet();
        Plays++;
        StartRoutine(Celebration.After(_particlesDelay, _winSound, _particles));
    }

    private void ShowPet()
    {
        if (PetSpawner.Instance is not { IsDestroyed: false, PetIsSpawned: true } pets)
        {
            _pet?.SceneObject.SetActive(false);
            return;
        }

        if (_pet is null or { IsDestroyed: true } || _pet.PetId != pets.SpawnedPetId)
        {
            if (_pet is { IsDestroyed: false } other)
            {
                Destroy(other.SceneObject);
            }

            _pet = _petPreviewSpawner?.Spawn(pets.SpawnedPetId);
            if (_pet is null)
            {
                return;
            }
        }

        _pet.SceneObject.SetActive(true);
        if (_pet.Animator is { } animator && animator.HasParameter(DancingFinalAnimation.VictoryParameter))
        {
            animator.SetTrigger(DancingFinalAnimation.VictoryParameter);
        }
    }

    /// <summary>Dresses the character in the selected hands and their skins.</summary>
    public void ConfigureCharacterModel() => CharacterDressing.Dress(_character);
}
