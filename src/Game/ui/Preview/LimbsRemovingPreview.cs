using Animations;
using Engine;
using Engine.Rendering;
using R3;
using SignalsFramework;

namespace Hands.Preview;

/// <summary>A preview hand whose animation raises the shoot event: each event plays the hand's effect particles.</summary>
public sealed class LimbsRemovingPreview : PreviewHand
{
    [Serialized] private ShootAnimationEvents? _shootEvents;
    [Serialized] private List<ParticleSystem?> _particles = new();

    protected override void OnCreated()
    {
        _shootEvents?.ShootEvent.Subscribe(this, static (_, preview) => preview.PlayParticles()).AddTo(this);
    }

    private void PlayParticles()
    {
        foreach (var particles in _particles)
        {
            if (particles is { IsDestroyed: false })
            {
                particles.Play();
            }
        }
    }
}
