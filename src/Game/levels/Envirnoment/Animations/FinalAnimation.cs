using Audio.Events;
using Engine;
using Engine.Rendering;
using Player;

namespace Envirnoment.Animations;

/// <summary>
/// The end scene of one level: a copy of the player's character in the selected hands, seen from the scene's own
/// camera, with a sound and particles a moment after it starts. The level plays it when won and stops it when the
/// next level becomes current.
/// </summary>
public class FinalAnimation : Behaviour
{
    [Serialized] private PlayerModel? _character;
    [Serialized] private VirtualCamera? _camera;
    [Serialized] private AudioEvent? _sound;
    [Serialized] private float _particlesDelay;
    [Serialized] private List<ParticleSystem> _particles = new();

    private Routine? _celebration;

    public PlayerModel? Character => _character;

    public VirtualCamera? Camera => _camera;

    /// <summary>Between <see cref="Play"/> and <see cref="Stop"/>.</summary>
    public bool IsPlaying { get; private set; }

    protected override void OnCreated()
    {
        _character?.Toggle(false);
        _camera?.SceneObject.SetActive(false);
    }

    public virtual void Play()
    {
        ConfigureCharacterModel();
        _character?.Toggle(true);
        _camera?.SceneObject.SetActive(true);
        IsPlaying = true;
        StopRoutine(_celebration);
        _celebration = StartRoutine(Celebration.After(_particlesDelay, _sound, _particles));
    }

    public virtual void Stop()
    {
        // A scene stopped before its celebration began stays quiet.
        StopRoutine(_celebration);
        _celebration = null;
        _character?.Toggle(false);
        _camera?.SceneObject.SetActive(false);
        IsPlaying = false;
    }

    /// <summary>Dresses the character in the selected hands and their skins.</summary>
    public void ConfigureCharacterModel() => CharacterDressing.Dress(_character);
}
