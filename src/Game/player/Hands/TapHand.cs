using Engine;

namespace Hands;

/// <summary>A hand used by tapping anywhere on the screen.</summary>
public abstract class TapHand : Hand
{
    /// <summary>A tap; <paramref name="ray"/> is the camera ray through the tapped point.</summary>
    public abstract void Tap(Ray ray);
}
