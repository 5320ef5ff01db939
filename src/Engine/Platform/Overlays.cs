namespace Engine.Platform;

/// <summary>
/// A rectangle in fractions of the screen: origin at the bottom left, y up, (1, 1) the top right corner,
/// so an overlay keeps its layout whatever the window size.
/// </summary>
public readonly record struct OverlayRect(float X, float Y, float Width, float Height)
{
    public static readonly OverlayRect FullScreen = new(0f, 0f, 1f, 1f);

    public bool Contains(float x, float y) => x >= X && x <= X + Width && y >= Y && y <= Y + Height;
}

public enum OverlayElementKind
{
    /// <summary>A filled rectangle.</summary>
    Panel,

    /// <summary>Text centred in its rectangle.</summary>
    Label,

    /// <summary>A clickable rectangle with a centred label.</summary>
    Button,

    /// <summary>A bar filled from the left by <see cref="OverlayElement.Fill"/>.</summary>
    ProgressBar,
}

/// <summary>One drawn piece of an overlay. Services change its fields as their state moves on.</summary>
public sealed class OverlayElement
{
    public OverlayElement(OverlayElementKind kind, string id, OverlayRect rect)
    {
        Kind = kind;
        Id = id;
        Rect = rect;
    }

    public OverlayElementKind Kind { get; }

    /// <summary>The name the click callback receives for a button.</summary>
    public string Id { get; }

    public OverlayRect Rect { get; set; }

    public string Text { get; set; } = "";

    /// <summary>Text height in fractions of the screen height.</summary>
    public float TextSize { get; set; } = 0.03f;

    public Color Color { get; set; } = Color.White;

    public Color TextColor { get; set; } = Color.Black;

    /// <summary>0 to 1, for a progress bar.</summary>
    public float Fill { get; set; }

    public bool Visible { get; set; } = true;
}

/// <summary>
/// Something drawn over the game by a platform stand-in (an advertisement, a store dialog): a background, its
/// elements in drawing order, whether it takes all input away from the game, and a callback for its buttons.
/// </summary>
public sealed class Overlay
{
    private readonly List<OverlayElement> _elements = new();

    public Overlay(string name, OverlayRect area, Color background, bool blocksInput, int order = 0)
    {
        Name = name;
        Area = area;
        Background = background;
        BlocksInput = blocksInput;
        Order = order;
    }

    public string Name { get; }

    public OverlayRect Area { get; set; }

    public Color Background { get; set; }

    /// <summary>True: the game hears no pointer input anywhere while this shows; false: only inside <see cref="Area"/>.</summary>
    public bool BlocksInput { get; set; }

    /// <summary>Higher draws later (on top) and is asked first about clicks.</summary>
    public int Order { get; }

    public IReadOnlyList<OverlayElement> Elements => _elements;

    /// <summary>Called with the id of a pressed button, or "" for a press elsewhere on the overlay.</summary>
    public Action<string>? Clicked { get; set; }

    public OverlayElement Add(OverlayElementKind kind, string id, OverlayRect rect, string text = "")
    {
        var e = new OverlayElement(kind, id, rect) { Text = text };
        _elements.Add(e);
        return e;
    }

    public OverlayElement? Find(string id)
    {
        foreach (var e in _elements)
        {
            if (e.Id == id)
            {
                return e;
            }
        }

        return null;
    }

    /// <summary>Presses the visible button <paramref name="buttonId"/>; false when there is no such visible button.</summary>
    public bool Press(string buttonId)
    {
        if (Find(buttonId) is not { Kind: OverlayElementKind.Button, Visible: true })
        {
            return false;
        }

        Clicked?.Invoke(buttonId);
        return true;
    }
}

/// <summary>
/// The overlays showing now, per runtime. Stand-ins add and remove them; the window backend draws them over
/// everything; the UI system hands them the presses of the engine's pointers (the window's, or a driver's); input code asks <see cref="BlocksPointer"/> before it acts.
/// </summary>
public sealed class OverlayRegistry
{
    private readonly List<Overlay> _showing = new();

    public static OverlayRegistry Current => EngineRuntime.Current.GetSystem<OverlayRegistry>();

    /// <summary>The overlays in drawing order (lowest order first).</summary>
    public IReadOnlyList<Overlay> Showing => _showing;

    /// <summary>True while some showing overlay takes all input.</summary>
    public bool IsInputBlocked
    {
        get
        {
            foreach (var o in _showing)
            {
                if (o.BlocksInput)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public void Show(Overlay overlay)
    {
        if (_showing.Contains(overlay))
        {
            return;
        }

        int i = 0;
        while (i < _showing.Count && _showing[i].Order <= overlay.Order)
        {
            i++;
        }

        _showing.Insert(i, overlay);
    }

    public void Hide(Overlay overlay) => _showing.Remove(overlay);

    public bool IsShowing(Overlay overlay) => _showing.Contains(overlay);

    /// <summary>True when the game should ignore a pointer at (x, y) (screen fractions, y up).</summary>
    public bool BlocksPointer(float x, float y)
    {
        foreach (var o in _showing)
        {
            if (o.BlocksInput || o.Area.Contains(x, y))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A pointer press at (x, y) in screen fractions: the topmost overlay under it hears it (its button, or "" for
    /// its background). Returns true when an overlay took the press.
    /// </summary>
    public bool Click(float x, float y)
    {
        for (int i = _showing.Count - 1; i >= 0; i--)
        {
            var o = _showing[i];
            if (!o.Area.Contains(x, y))
            {
                if (o.BlocksInput)
                {
                    return true;
                }

                continue;
            }

            for (int k = o.Elements.Count - 1; k >= 0; k--)
            {
                var e = o.Elements[k];
                if (e is { Kind: OverlayElementKind.Button, Visible: true } && e.Rect.Contains(x, y))
                {
                    o.Clicked?.Invoke(e.Id);
                    return true;
                }
            }

            o.Clicked?.Invoke("");
            return true;
        }

        return false;
    }
}
