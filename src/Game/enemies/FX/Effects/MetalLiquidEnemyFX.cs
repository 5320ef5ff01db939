/*
 * Maps the clamped power through a curve and hands both to the shared shell code, which gets the
 * renderers and the cached property block. Play and Stop are SetPower at 1 and 0.
 */
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Enemies.FX;

/// <summary>Liquid metal spreading over the body: the shell's shader value follows <c>_powerToValue</c> at the power.</summary>
public class MetalLiquidEnemyFX : EnemyFX
{
    [Serialized] private List<Renderer>? _renderers;
    [Serialized] private string _shaderValueName = "_DissolveAmount";
    /// <summary>
    /// The default curve falls from 1 to 0, so power 0.25 gives the shader value 0.75.
    /// </summary>
    [Serialized] private AnimationCurve _powerToValue = AnimationCurve.Linear(0f, 1f, 1f, 0f);

    private float _power;
    private MaterialPropertyBlock? _properties;

    public float Power => _power;

    public override void Play() => SetPower(1f);

    public override void Stop() => SetPower(0f);

    public override void SetPower(float power)
    {
        _power = Math.Clamp(power, 0f, 1f);
        EnemyFXRenderers.SetShell(_renderers, ref _properties, _shaderValueName, _power, _powerToValue.Evaluate(_power));
    }
}
