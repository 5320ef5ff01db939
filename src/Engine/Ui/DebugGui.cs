namespace Engine.Ui;

/// <summary>The colours of a debug panel button: at rest, under the mouse and held down.</summary>
public readonly record struct DebugButtonColors(Color Normal, Color Hovered, Color Pressed);

/// <summary>How a debug panel label is written: its colour, and whether it is centred in the panel's width.</summary>
public sealed record DebugLabelStyle(Color Color, bool Centered = false);

/// <summary>
/// The immediate-mode drawing a debug panel section does while the panel draws it: each call lays out one element
/// below the previous one. The window draws it with Dear ImGui; tests give the panel a gui of their own.
/// </summary>
public interface IDebugGui
{
    /// <summary>
    /// A button offset by the rectangle's position from where the next element goes, of its size (a width of 0 or
    /// less fills the panel's width, a height of 0 or less is the text's height). True in the frame it is clicked.
    /// </summary>
    bool Button(string label, Rect rect, DebugButtonColors colors);

    void Label(string text, DebugLabelStyle style);

    /// <summary>A line of a list that can be chosen; true in the frame it is clicked.</summary>
    bool Selectable(string label, bool selected);
}

/// <summary>A titled part of the debug panel, below the target's options, drawn by code each frame the panel is open.</summary>
public sealed class DebugSection
{
    private readonly Action<IDebugGui> _draw;

    internal DebugSection(string title, Action<IDebugGui> draw)
    {
        Title = title;
        _draw = draw;
    }

    public string Title { get; }

    internal void Draw(IDebugGui gui) => _draw(gui);
}
