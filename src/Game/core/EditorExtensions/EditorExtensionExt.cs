using System.Reflection;
using Engine;
using Engine.Ui;

namespace EditorExtensions;

/// <summary>
/// Drawing helpers of the inspector on the debug panel: a button that calls a method by name on every inspected
/// object, and the lighter colours a button takes under the mouse and when pressed.
/// </summary>
public static class EditorExtensionExt
{
    /// <summary>How much lighter a button gets under the mouse (twice as much when pressed).</summary>
    public const float ButtonVariationFactor = 0.1f;

    private const BindingFlags InstanceMethods = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    /// <summary>The shared empty argument list of the methods the buttons call.</summary>
    public static readonly object[] NoParams = [];

    /// <summary>The shared style of the inspector's labels: the component names above their buttons.</summary>
    public static readonly DebugLabelStyle LabelStyle = new(new Color(0.85f, 0.85f, 0.9f), Centered: false);

    /// <summary>A button's colour at rest.</summary>
    public static readonly Color ButtonColor = new(0.22f, 0.32f, 0.48f);

    /// <summary>
    /// Draws a button labelled <paramref name="label"/> in <paramref name="rect"/> with the panel's section gui;
    /// when it is pressed, calls the method named <paramref name="methodName"/> (public or not, no arguments) of
    /// each of <paramref name="objects"/>. Only while the debug panel draws its sections.
    /// </summary>
    public static void DrawButton(string methodName, string label, Rect rect, IReadOnlyList<object> objects)
    {
        var gui = DebugPanel.Current.Gui ?? throw new InvalidOperationException("Buttons are drawn only while the debug panel draws its sections.");
        CreateVariations(ButtonColor, ButtonVariationFactor, out var highlight, out var selected);
        if (gui.Button(label, rect, new DebugButtonColors(ButtonColor, highlight, selected)))
        {
            CallMethod(methodName, objects);
        }
    }

    /// <summary>
    /// Calls the method named <paramref name="methodName"/> without arguments on each object; an object without
    /// one logs an error and the others are still called. An exception the method throws is logged.
    /// </summary>
    public static void CallMethod(string methodName, IReadOnlyList<object> objects)
    {
        foreach (var o in objects)
        {
            if (FindMethod(o.GetType(), methodName) is not { } method)
            {
                Log.Error("Object " + o + " doesn't contain " + methodName + " method", o);
                continue;
            }

            try
            {
                method.Invoke(o, NoParams);
            }
            catch (TargetInvocationException ex)
            {
                Log.Exception(ex.InnerException ?? ex, o);
            }
        }
    }

    /// <summary><paramref name="orig"/> lighter by <paramref name="factor"/> and by twice it on red, green and blue; alpha kept.</summary>
    public static void CreateVariations(Color orig, float factor, out Color highlight, out Color selected)
    {
        highlight = new Color(orig.R + factor, orig.G + factor, orig.B + factor, orig.A);
        selected = new Color(orig.R + factor * 2f, orig.G + factor * 2f, orig.B + factor * 2f, orig.A);
    }

    /// <summary>An instance method of that name without parameters, on the type or any base (private ones too).</summary>
    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.GetMethod(name, InstanceMethods, Type.EmptyTypes) is { } m)
            {
                return m;
            }
        }

        return null;
    }
}
