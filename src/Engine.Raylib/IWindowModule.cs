namespace Engine.RaylibBackend;

/// <summary>
/// A part of the desktop backend (the 3D renderer, the canvas, audio, the debug panel). The window finds every
/// concrete module of this assembly, makes one of each once the window is open, and calls them in order.
/// </summary>
internal interface IWindowModule
{
    /// <summary>Lower runs first: in initialisation, before each frame and when drawing.</summary>
    int Order { get; }

    /// <summary>Called once, after the window opens.</summary>
    void Initialize(EngineHost host);

    /// <summary>Called at the start of each frame, before the engine's frame runs (read input here).</summary>
    void BeforeFrame();

    /// <summary>Called in the engine's drawing phase while the window is not minimised.</summary>
    void Draw();

    /// <summary>Whether <see cref="Draw"/> draws into the game's play area (else over the whole window, afterwards).</summary>
    bool DrawsInPlayArea => true;

    /// <summary>Called once when the window closes.</summary>
    void Shutdown();
}
