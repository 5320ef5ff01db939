using Engine;
using Engine.Rendering;

namespace Enemies.FX;

/// <summary>A glass shell over the body that closes as the power grows (shader value 1 - power).</summary>
public class GlassEnemyFX : EnemyFX
{
    [Serialized] private string _shaderValueName = "_DissolveAmount";
    [Serialized] private List<Renderer>? _renderers;

    private float _power;
    private MaterialPropertyBlock? _properties;

    public float Power => _power;

    public override void Play() => SetPower(1f);

    public override void Stop() => SetPower(0f);

    public override void SetPower(float power)
    {
        _power = Math.Clamp(power, 0f, 1f);
        EnemyFXRenderers.SetShell(_renderers, ref _properties, _shaderValueName, _power, 1f - _power);
    }
}
