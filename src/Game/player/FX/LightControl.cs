using Engine;
using Engine.Rendering;

/// <summary>Makes the light on its object flicker: a new intensity between 4 and 5 every frame.</summary>
public class LightControl : Behaviour, IUpdateCallback
{
    private float nRand;

    public float Intensity => nRand;

    public void OnUpdate()
    {
        nRand = Rand.Range(4f, 5f);
        if (GetComponent<Light>() is { } light)
        {
            light.Intensity = nRand;
        }
    }
}
