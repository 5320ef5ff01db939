using Audio.Events;
using Data;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Player;
using R3;

namespace Envirnoment.Animations;

/// <summary>
/// The end scene of a whole world: played when the player finishes the world's last level, with the character in
/// the selected hands, the scene's animator from its start, its own camera, a win sound and particles. It has no
/// stop; leaving the world scene ends it.
/// </summary>
public class BaseFinalAnimation : Behaviour
{
    [Serialized] private Animator? _animator;
    [Serialized] private PlayerModel? _character;
    [Serialized] private VirtualCamera? _camera;
    [Serialized] private AudioEvent? _winSound;
    [Serialized] private float _particlesDelay;
    [Serialized] private List<ParticleSystem> _particles = new();

    public PlayerModel? Character => _character;

    public VirtualCamera? Camera => _camera;

    /// <summary>How many times the scene has been played.</summary>
    public int Plays { get; private set; }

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
        Plays++;
        StartRoutine(Celebration.After(_particlesDelay, _winSound, _particles));
    }

    /// <summary>Dresses the character in the selected hands and their skins.</summary>
    public void ConfigureCharacterModel() => CharacterDressing.Dress(_character);
}
