namespace Game;

/// <summary>Names this assembly for the engine's type registry.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
