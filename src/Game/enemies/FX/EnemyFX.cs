using System.Numerics;
using Engine;

namespace Enemies.FX;

/// <summary>
/// Base of the visuals that show an enemy's conditions and element powers. The base shows its own object on
/// <see cref="Play"/> and hides it on <see cref="Stop"/>; power effects take their power through <see cref="SetPower"/>.
/// </summary>
public class EnemyFX : Behaviour
{
    public Vector3 FXScale = Vector3.One;

    public virtual void Play() => SceneObject.SetActive(true);

    public virtual void Stop() => SceneObject.SetActive(false);

    public virtual void OnUpdate()
    {
    }

    /// <summary>The power (0..1) of the element power this effect shows; effects that show no power ignore it.</summary>
    public virtual void SetPower(float power)
    {
    }

    public static Vector3 ScaleByFX(Vector3 value, Vector3 fxScale) => value * fxScale;
}
