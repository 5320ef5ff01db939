using System.Reflection;
using EditorExtensions.Attributes;
using Engine;
using Engine.Data;
using Engine.Ui;

namespace EditorExtensions;

/// <summary>
/// The "Buttons" section of the debug panel: the scene objects whose components carry <see cref="AddButtonAttribute"/>
/// buttons, one line each to select it, and below them the buttons of the selected object's components and of the
/// objects the panel inspects. A button calls its method on every inspected object of that type at once.
/// </summary>
public sealed class AddButtonInspector
{
    public const string SectionTitle = "Buttons";
    public const string RefreshLabel = "Refresh";

    private static readonly Dictionary<Type, AddButtonAttribute[]> s_buttons = new();
    private static readonly Rect ButtonRect = new(0f, 0f, 0f, 0f);

    private readonly DebugPanel _panel;
    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _scratch = new();
    private readonly List<Type> _types = new();
    private readonly Dictionary<Type, List<object>> _byType = new();
    private bool _listed;

    public AddButtonInspector(DebugPanel panel) => _panel = panel;

    /// <summary>The scene objects listed to choose from, as of the last refresh.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Adds the section to the runtime's debug panel when the panel is available.</summary>
    [RunOnLoad(LoadStage.AfterFirstScene)]
    public static void Install() => Install(DebugPanel.Current);

    /// <summary>Adds a new inspector's section to <paramref name="panel"/> when it is available; returns it, or null.</summary>
    public static AddButtonInspector? Install(DebugPanel panel)
    {
        if (!panel.IsAvailable)
        {
            return null;
        }

        var inspector = new AddButtonInspector(panel);
        panel.AddSection(SectionTitle, inspector.Draw);
        return inspector;
    }

    /// <summary>The buttons of a type: those on the type itself, then those on its fields, base types first.</summary>
    public static IReadOnlyList<AddButtonAttribute> ButtonsOf(Type type)
    {
        lock (s_buttons)
        {
            if (!s_buttons.TryGetValue(type, out var buttons))
            {
                var list = new List<AddButtonAttribute>(type.GetCustomAttributes<AddButtonAttribute>(inherit: true));
                var chain = new List<Type>();
                for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                {
                    chain.Insert(0, t);
                }

                const BindingFlags Fields = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;
                foreach (var t in chain)
                {
                    foreach (var f in t.GetFields(Fields).OrderBy(f => f.MetadataToken))
                    {
                        list.AddRange(f.GetCustomAttributes<AddButtonAttribute>());
                    }
                }

                s_buttons[type] = buttons = list.ToArray();
            }

            return buttons;
        }
    }

    /// <summary>Lists again the scene objects (active or not) that carry buttons.</summary>
    public void Refresh()
    {
        _listed = true;
        _objects.Clear();
        SceneObject.FindAll(_scratch, includeInactive: true);
        foreach (var c in _scratch)
        {
            if (ButtonsOf(c.GetType()).Count > 0 && !_objects.Contains(c.SceneObject))
            {
                _objects.Add(c.SceneObject);
            }
        }

        _scratch.Clear();
    }

    /// <summary>Draws the section: the list to choose from, then the buttons of what is inspected.</summary>
    public void Draw(IDebugGui gui)
    {
        if (!_listed)
        {
            Refresh();
        }

        EditorExtensionExt.CreateVariations(EditorExtensionExt.ButtonColor, EditorExtensionExt.ButtonVariationFactor, out var h, out var s);
        if (gui.Button(RefreshLabel, ButtonRect, new DebugButtonColors(EditorExtensionExt.ButtonColor, h, s)))
        {
            Refresh();
        }

        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && gui.Selectable(o.Name, ReferenceEquals(_panel.Selected, o)))
            {
                _panel.Selected = ReferenceEquals(_panel.Selected, o) ? null : o;
            }
        }

        Gather();
        foreach (var type in _types)
        {
            gui.Label(type.Name, EditorExtensionExt.LabelStyle);
            var targets = _byType[type];
            foreach (var button in ButtonsOf(type))
            {
                EditorExtensionExt.DrawButton(button.MethodName, button.Label, ButtonRect, targets);
            }
        }
    }

    /// <summary>Groups what is inspected by type, in order of first appearance: the selected object, then the rest.</summary>
    private void Gather()
    {
        _types.Clear();
        foreach (var list in _byType.Values)
        {
            list.Clear();
        }

        AddTarget(_panel.Selected);
        foreach (var o in _panel.Inspected)
        {
            AddTarget(o);
        }
    }

    private void AddTarget(object? target)
    {
        switch (target)
        {
            case null:
            case EngineObject { IsDestroyed: true }:
                return;
            case SceneObject so:
                so.GetComponents(_scratch);
                foreach (var c in _scratch)
                {
                    AddTarget(c);
                }

                _scratch.Clear();
                return;
        }

        var type = target.GetType();
        if (ButtonsOf(type).Count == 0)
        {
            return;
        }

        if (!_byType.TryGetValue(type, out var list))
        {
            _byType[type] = list = new List<object>();
        }

        if (list.Count == 0)
        {
            _types.Add(type);
        }

        if (!list.Contains(target))
        {
            list.Add(target);
        }
    }
}
