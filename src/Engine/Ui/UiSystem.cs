using System.Numerics;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using R3;

namespace Engine.Ui;

/// <summary>
/// The runtime's UI: each frame it lays out every canvas (scalers, size fitters, anchors, layout groups),
/// lists the graphics in draw order into <see cref="DrawList"/>, and turns the pointers of <see cref="InputState"/>
/// into pointer events on the topmost graphic under them. Pointer events run at the start of the frame (before
/// updates) against the layout of the previous frame; drawing lists the layout of this one.
/// </summary>
public sealed partial class UiSystem : IEngineSystem, IDisposable
{
    private readonly List<Canvas> _roots = new();
    private readonly List<Element> _elements = new();
    private readonly List<RectTransform> _clipTargets = new();
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<int> _seen = new();
    private readonly UiMeshBuilder _mesh;
    private readonly List<IDisposable> _subscriptions = new();
    private EngineRuntime? _runtime;

    internal int CanvasSerial;

    public UiSystem() => _mesh = new UiMeshBuilder(DrawList);

    public static UiSystem Current => EngineRuntime.Current.GetSystem<UiSystem>();

    /// <summary>What the UI draws this frame, in screen pixels.</summary>
    public UiDrawList DrawList { get; } = new();

    /// <summary>How far (screen pixels) a pressed pointer must move before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Graphics listed in the last pass (drawn or hit-testable).</summary>
    public int ElementCount => _elements.Count;

    void IEngineSystem.Attach(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.GetSystem<InputState>();
        _subscriptions.Add(runtime.Loop.AddHook(LoopPhase.Input, 0, ProcessPointers));
        _subscriptions.Add(runtime.Loop.AddHook(LoopPhase.Draw, -100, Prepare));
        _subscriptions.Add(Application.FocusChanged.Subscribe(this, static (focus, s) =>
        {
            if (!focus)
            {
                s.ReleaseAllPointers();
            }
        }));
        _subscriptions.Add(Application.PauseChanged.Subscribe(this, static (paused, s) =>
        {
            if (paused)
            {
                s.ReleaseAllPointers();
            }
        }));
    }

    public void Dispose()
    {
        foreach (var s in _subscriptions)
        {
            s.Dispose();
        }

        _subscriptions.Clear();
    }

    /// <summary>The nearest enabled canvas on or above a transform.</summary>
    public static Canvas? FindCanvas(Transform t)
    {
        for (var x = t; x is not null; x = x.Parent)
        {
            var comps = x.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Canvas { IsActiveAndEnabled: true } c)
                {
                    return c;
                }
            }
        }

        return null;
    }

    /// <summary>The live record of a pointer, or null if it was never seen.</summary>
    public PointerEventData? GetPointer(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    /// <summary>Lays out the canvases and lists this frame's graphics and draw list.</summary>
    public void Prepare()
    {
        UpdateLayout();
        Collect(populate: true);
    }
}
