namespace Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel light along the object's forward axis (a sun).</summary>
    Directional,

    /// <summary>Light from the object's position in every direction, fading to nothing at <see cref="Light.Range"/>.</summary>
    Point,

    /// <summary>A point light limited to a cone of <see cref="Light.SpotAngle"/> degrees about the forward axis.</summary>
    Spot,
}

/// <summary>A light of the scene. The backend lights with the brightest directional light and the nearest point and spot lights.</summary>
public sealed class Light : Behaviour
{
    [Serialized] private LightType _type = LightType.Directional;
    [Serialized] private Color _color = Color.White;
    [Serialized] private float _intensity = 1f;
    [Serialized] private float _range = 10f;
    [Serialized] private float _spotAngle = 30f;

    public LightType Type
    {
        get => _type;
        set => _type = value;
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public float Intensity
    {
        get => _intensity;
        set => _intensity = Math.Max(0f, value);
    }

    public float Range
    {
        get => _range;
        set => _range = Math.Max(0f, value);
    }

    public float SpotAngle
    {
        get => _spotAngle;
        set => _spotAngle = Math.Clamp(value, 1f, 179f);
    }

    public static IReadOnlyList<Light> AllEnabled => ComponentSet<Light>.Current.Items;

    protected override void OnEnabled() => ComponentSet<Light>.Current.Add(this);

    protected override void OnDisabled() => ComponentSet<Light>.Current.Remove(this);
}

/// <summary>How fog thickens with distance.</summary>
public enum FogMode
{
    /// <summary>From none at <see cref="RenderSettings.FogStartDistance"/> to full at <see cref="RenderSettings.FogEndDistance"/>.</summary>
    Linear,

    /// <summary>1 - e^(-density * distance).</summary>
    Exponential,

    /// <summary>1 - e^(-(density * distance)^2).</summary>
    ExponentialSquared,
}

/// <summary>How the background of cameras that clear to the sky looks.</summary>
public enum SkyMode
{
    /// <summary>One colour (<see cref="RenderSettings.SkyColor"/>).</summary>
    Color,

    /// <summary>From <see cref="RenderSettings.SkyColor"/> overhead to <see cref="RenderSettings.SkyHorizonColor"/> at the horizon and <see cref="RenderSettings.GroundColor"/> below.</summary>
    Gradient,
}

/// <summary>The scene's environment (sky, ambient light, fog) for the current runtime.</summary>
internal sealed class RenderSettingsState
{
    public SkyMode SkyMode = SkyMode.Gradient;
    public Color SkyColor = new(0.32f, 0.5f, 0.78f);
    public Color SkyHorizonColor = new(0.78f, 0.86f, 0.93f);
    public Color GroundColor = new(0.42f, 0.4f, 0.38f);
    public Material? Skybox;
    public Color AmbientLight = new(0.38f, 0.4f, 0.45f);
    public bool Fog;
    public Color FogColor = new(0.6f, 0.66f, 0.72f);
    public float FogDensity = 0.01f;
    public float FogStartDistance;
    public float FogEndDistance = 300f;
    public FogMode FogMode = FogMode.ExponentialSquared;
}

/// <summary>
/// The scene's environment: sky as a colour or gradient (or a sky material), ambient light and fog. A
/// <see cref="RenderEnvironment"/> component in a scene sets these from authored data when it is enabled.
/// </summary>
public static class RenderSettings
{
    private static RenderSettingsState State => EngineRuntime.Current.GetSystem<RenderSettingsState>();

    public static SkyMode SkyMode
    {
        get => State.SkyMode;
        set => State.SkyMode = value;
    }

    /// <summary>The sky overhead (the whole sky in <see cref="SkyMode.Color"/>).</summary>
    public static Color SkyColor
    {
        get => State.SkyColor;
        set => State.SkyColor = value;
    }

    public static Color SkyHorizonColor
    {
        get => State.SkyHorizonColor;
        set => State.SkyHorizonColor = value;
    }

    /// <summary>The lower half of the sky gradient, below the horizon.</summary>
    public static Color GroundColor
    {
        get => State.GroundColor;
        set => State.GroundColor = value;
    }

    /// <summary>A sky material (shader Sky): when set, its colour and horizon colour make the gradient instead.</summary>
    public static Material? Skybox
    {
        get => State.Skybox;
        set => State.Skybox = value;
    }

    public static Color AmbientLight
    {
        get => State.AmbientLight;
        set => State.AmbientLight = value;
    }

    public static bool Fog
    {
        get => State.Fog;
        set => State.Fog = value;
    }

    public static Color FogColor
    {
        get => State.FogColor;
        set => State.FogColor = value;
    }

    public static float FogDensity
    {
        get => State.FogDensity;
        set => State.FogDensity = Math.Max(0f, value);
    }

    public static float FogStartDistance
    {
        get => State.FogStartDistance;
        set => State.FogStartDistance = value;
    }

    public static float FogEndDistance
    {
        get => State.FogEndDistance;
        set => State.FogEndDistance = value;
    }

    public static FogMode FogMode
    {
        get => State.FogMode;
        set => State.FogMode = value;
    }

    /// <summary>How much fog covers a surface at <paramref name="distance"/> (0 none, 1 all fog); 0 with fog off.</summary>
    public static float FogFactor(float distance)
    {
        var s = State;
        if (!s.Fog)
        {
            return 0f;
        }

        return s.FogMode switch
        {
            FogMode.Linear => GameMath.Clamp01((distance - s.FogStartDistance) / Math.Max(1e-4f, s.FogEndDistance - s.FogStartDistance)),
            FogMode.Exponential => 1f - MathF.Exp(-s.FogDensity * distance),
            _ => 1f - MathF.Exp(-(s.FogDensity * distance) * (s.FogDensity * distance)),
        };
    }

    /// <summary>The sky colour seen along a world direction.</summary>
    public static Color SkyColorAt(System.Numerics.Vector3 direction)
    {
        var s = State;
        var top = s.Skybox?.Color ?? s.SkyColor;
        if (s.Skybox is null && s.SkyMode == SkyMode.Color)
        {
            return top;
        }

        var horizon = s.Skybox?.HorizonColor ?? s.SkyHorizonColor;
        float y = direction.LengthSquared() > 0f ? System.Numerics.Vector3.Normalize(direction).Y : 0f;
        return y >= 0f ? Color.Lerp(horizon, top, MathF.Sqrt(y)) : Color.Lerp(horizon, s.GroundColor, MathF.Sqrt(-y));
    }
}

/// <summary>Sets <see cref="RenderSettings"/> from authored data when enabled: one per scene that wants its own sky and fog.</summary>
public sealed class RenderEnvironment : Behaviour
{
    [Serialized] private SkyMode _skyMode = SkyMode.Gradient;
    [Serialized] private Color _skyColor = new(0.32f, 0.5f, 0.78f);
    [Serialized] private Color _skyHorizonColor = new(0.78f, 0.86f, 0.93f);
    [Serialized] private Color _groundColor = new(0.42f, 0.4f, 0.38f);
    [Serialized] private Material? _skybox = null;
    [Serialized] private Color _ambientLight = new(0.38f, 0.4f, 0.45f);
    [Serialized] private bool _fog = false;
    [Serialized] private Color _fogColor = new(0.6f, 0.66f, 0.72f);
    [Serialized] private float _fogDensity = 0.01f;
    [Serialized] private float _fogStartDistance = 0f;
    [Serialized] private float _fogEndDistance = 300f;
    [Serialized] private FogMode _fogMode = FogMode.ExponentialSquared;

    protected override void OnEnabled()
    {
        RenderSettings.SkyMode = _skyMode;
        RenderSettings.SkyColor = _skyColor;
        RenderSettings.SkyHorizonColor = _skyHorizonColor;
        RenderSettings.GroundColor = _groundColor;
        RenderSettings.Skybox = _skybox;
        RenderSettings.AmbientLight = _ambientLight;
        RenderSettings.Fog = _fog;
        RenderSettings.FogColor = _fogColor;
        RenderSettings.FogDensity = _fogDensity;
        RenderSettings.FogStartDistance = _fogStartDistance;
        RenderSettings.FogEndDistance = _fogEndDistance;
        RenderSettings.FogMode = _fogMode;
    }
}
