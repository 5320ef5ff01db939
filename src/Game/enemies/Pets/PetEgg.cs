/*
 * Takes damage like other targets until its health runs out, then breaks the shell model, grows
 * the pet preview to its own scale and publishes the pet's config. Invulnerability starts off here
 * and is switched by callers through SetInvulnerabiltiy. Health at or below zero is final, since
 * both damage and healing are refused from then on. After the break a caller can use MovePetTo to
 * run the pet to its place; the tweens are tagged with the pet's object so they can be ended
 * together.
 */
using System.Numerics;
using Data;
using Data.Contracts;
using Data.Elements;
using Data.Pets;
using Engine;
using Engine.Tweening;
using Envirnoment.Obstacles;
using Levels;
using Pets.Preview;
using R3;

namespace Pets;

/// <summary>
/// The egg an egg stop puts on the route: the player shoots it open, the pet inside grows out of the shards and
/// the egg reports which pet was found. Until the stop plays, the egg is invulnerable.
/// </summary>
public class PetEgg : Behaviour, IDamagable, IHealth, ITargetable, ILevelPetEgg
{
    private const string IsRunningParameter = "IsRunning";

    [Serialized] private PetConfig? _petConfig;
    [Serialized] private float _maxHealth = 30f;
    [Serialized] private BreakableModel? _breakableModel;
    [Serialized] private PetPreview? _pet;
    [Serialized] private float _petScaleDuration = 0.5f;

    private readonly Subject<PetConfig> _broken = new();
    private float _currentHealth;

    public PetConfig? PetConfig => _petConfig;

    /// <summary>The egg broke, once; the payload is the pet found in it.</summary>
    public Observable<PetConfig> Broken => _broken;

    public bool IsInvulnerable { get; private set; }

    public bool IsAlive => _currentHealth > 0f;

    public float MaxHealth => _maxHealth;

    public float CurrentHealth => _currentHealth;

    public SceneObject Root => SceneObject;

    public IHealth HealthTarget => this;

    public IDamagable DamagableTarget => this;

    public Vector3 Position => Transform.Position;

    public TargetType Type => TargetType.Obstacle;

    public bool IsActive => SceneObject.ActiveInHierarchy;

    protected override void OnCreated()
    {
        _currentHealth = _maxHealth;
        // The pet stays hidden until Break or TogglePet shows it.
        _pet?.SceneObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (_pet is not null)
        {
            Tweens.Kill(_pet.SceneObject);
        }

        _broken.Dispose();
    }

    public void SetInvulnerabiltiy(bool state) => IsInvulnerable = state;

    public void TogglePet(bool state) => _pet?.SceneObject.SetActive(state);

    public void TakeDamage(float damage)
    {
        if (!IsAlive || IsInvulnerable)
        {
            return;
        }

        _currentHealth -= damage;
        // Health may end below zero: 5 left minus 8 damage gives -3, which still counts as dead.
        if (_currentHealth <= 0f)
        {
            Break();
        }
    }

    public void TakeDamage(float damage, Symbol? element) => TakeDamage(damage);

    /// <summary>
    /// Goes through TakeDamage, so an invulnerable or already broken egg ignores it.
    /// </summary>
    public void Kill() => TakeDamage(_maxHealth);

    public void Heal(float health)
    {
        // A broken egg cannot be healed; this keeps IsAlive false and so keeps Break from running
        // twice.
        if (IsAlive)
        {
            _currentHealth += health;
        }
    }

    public void ApplyCondition(Condition condition)
    {
    }

    /// <summary>Runs the found pet to <paramref name="point"/>, then turns it to look along <paramref name="forward"/>.</summary>
    public void MovePetTo(Vector3 point, Vector3 forward, float moveDuration, float rotateDuration)
    {
        if (_pet is not { } preview)
        {
            return;
        }

        var pet = preview.SceneObject;
        var animator = preview.Animator;
        var trm = pet.Transform;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        // A forward that points straight up or down leaves no horizontal direction, so the pet
        // keeps its present rotation.
        var look = flat.LengthSquared() > 1e-8f ? Quat.LookRotation(flat, Vector3.UnitY) : trm.Rotation;
        // Ends earlier tweens tagged with the pet before new ones move the same transform.
        Tweens.Kill(pet);
        Tweens.Sequence()
            .AppendCallback(() => animator?.SetBool(IsRunningParameter, true))
            .Append(trm.TweenPosition(point, moveDuration))
            .Append(trm.TweenRotation(look, rotateDuration))
            .AppendCallback(() => animator?.SetBool(IsRunningParameter, false))
            .SetTarget(pet);
    }

    private void Break()
    {
        _breakableModel?.Break();
        if (_pet?.SceneObject is { } pet)
        {
            var trm = pet.Transform;
            // Read before the scale is zeroed, because this is the size the tween grows back to.
            var scale = trm.LocalScale;
            pet.SetActive(true);
            trm.LocalScale = Vector3.Zero;
            trm.TweenScale(scale, _petScaleDuration).SetTarget(pet);
        }

        // Without a config the egg still breaks, but Broken publishes nothing.
        if (_petConfig is not null)
        {
            _broken.OnNext(_petConfig);
        }
    }
}
