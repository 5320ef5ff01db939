using Engine;

namespace Hands;

/// <summary>A hand held, dragged and tapped anywhere on the screen.</summary>
public abstract class PointerHand : Hand
{
    /// <summary>Whether a hold also drags the hand itself after the pointer.</summary>
    public abstract bool CanBeDragged { get; }

    public abstract void PointerHeldStart(Ray ray);

    public abstract void PointerHeld(Ray ray, float deltaTime);

    public abstract void PointerHeldEnd(Ray ray);

    public abstract void Tap(Ray ray);
}
