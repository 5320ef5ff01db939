namespace Services;

/// <summary>Names this assembly for the engine's type registry.</summary>
public static class ServicesAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(ServicesAssembly).Assembly;
}
