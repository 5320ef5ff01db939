using System.ComponentModel;
using System.Globalization;
using System.Reflection;
using Engine.Input;
using Engine.Platform;

namespace Engine.Ui;

public enum DebugOptionKind
{
    /// <summary>An editable int property.</summary>
    Int,

    /// <summary>An editable unsigned int property.</summary>
    UInt,

    /// <summary>A value shown as text, not editable (strings, and any other type).</summary>
    ReadOnly,

    /// <summary>A method without parameters or result, run by a button.</summary>
    Action,
}

/// <summary>One line of the debug panel: a public property or method of the target.</summary>
public sealed class DebugOption
{
    private readonly object _target;
    private readonly PropertyInfo? _property;
    private readonly MethodInfo? _method;

    internal DebugOption(object target, string category, string displayName, DebugOptionKind kind, PropertyInfo? property, MethodInfo? method)
    {
        _target = target;
        Category = category;
        DisplayName = displayName;
        Kind = kind;
        _property = property;
        _method = method;
    }

    public string Category { get; }

    /// <summary>The name shown: the member's display name, or its own name when it has none.</summary>
    public string DisplayName { get; }

    public DebugOptionKind Kind { get; }

    /// <summary>The member's name in code.</summary>
    public string MemberName => _property?.Name ?? _method!.Name;

    /// <summary>The current value as text (empty for actions).</summary>
    public string ValueText => _property?.GetValue(_target) is { } v ? Convert.ToString(v, CultureInfo.InvariantCulture) ?? string.Empty : string.Empty;

    public long IntValue => _property?.GetValue(_target) switch
    {
        int i => i,
        uint u => u,
        _ => 0,
    };

    /// <summary>Sets an int or uint property, clamped to its range.</summary>
    public void SetInt(long value)
    {
        switch (Kind)
        {
            case DebugOptionKind.Int:
                _property!.SetValue(_target, (int)Math.Clamp(value, int.MinValue, int.MaxValue));
                break;
            case DebugOptionKind.UInt:
                _property!.SetValue(_target, (uint)Math.Clamp(value, 0, uint.MaxValue));
                break;
            default:
                throw new InvalidOperationException($"{MemberName} is not an editable number.");
        }
    }

    /// <summary>Runs the method; an exception it throws is logged.</summary>
    public void Invoke()
    {
        if (_method is null)
        {
            throw new InvalidOperationException($"{MemberName} is not an action.");
        }

        try
        {
            _method.Invoke(_target, null);
        }
        catch (TargetInvocationException ex)
        {
            Log.Exception(ex.InnerException ?? ex);
        }
    }
}

/// <summary>A titled group of options, in the order the target declares them.</summary>
public sealed record DebugCategory(string Name, IReadOnlyList<DebugOption> Options);

/// <summary>
/// The in-game debug options panel: lists the public properties and methods of a target object under their
/// <see cref="CategoryAttribute"/> and <see cref="DisplayNameAttribute"/>, lets int and uint values be edited,
/// shows other values read-only and runs methods; below them, sections that code draws each frame with an
/// <see cref="IDebugGui"/> (see <see cref="AddSection"/>). F1 opens and closes it. It exists only in development builds
/// or when enabled by the environment variable <see cref="EnvironmentVariable"/>=1 or a file
/// <see cref="EnableFileName"/> in the data folder; a player's build has neither. The window backend draws it.
/// </summary>
public sealed class DebugPanel : IEngineSystem, IDisposable
{
    public static string EnvironmentVariable => Application.EnvironmentPrefix + "DEBUG_PANEL";
    public const string EnableFileName = "debug-panel.enabled";
    public const string DefaultCategory = "Default";

    private IDisposable? _hook;
    private object? _target;
    private IReadOnlyList<DebugCategory> _categories = Array.Empty<DebugCategory>();
    private readonly List<DebugSection> _sections = new();
    private readonly List<object> _inspected = new();

    public static DebugPanel Current => EngineRuntime.Current.GetSystem<DebugPanel>();

    /// <summary>Whether this build and these settings allow the panel.</summary>
    public bool IsAvailable { get; set; } = IsEnabledBy(IsDevelopmentBuild, Environment.GetEnvironmentVariable(EnvironmentVariable), Application.PersistentDataPath);

    public bool IsOpen { get; set; }

    public object? Target => _target;

    public IReadOnlyList<DebugCategory> Categories => _categories;

    /// <summary>The parts drawn by code below the target's options, in the order they were added.</summary>
    public IReadOnlyList<DebugSection> Sections => _sections;

    /// <summary>The scene object chosen on the panel (null: none); sections show what it carries.</summary>
    public object? Selected { get; set; }

    /// <summary>Further objects the panel inspects beside <see cref="Selected"/> (scene objects, components or assets).</summary>
    public IReadOnlyList<object> Inspected => _inspected;

    /// <summary>The gui a section is drawing with, while the panel draws its sections; null otherwise.</summary>
    public IDebugGui? Gui { get; private set; }

    public static bool IsDevelopmentBuild
    {
        get
        {
#if DEBUG
            return true;
#else
            return false;
#endif
        }
    }

    /// <summary>The rule for <see cref="IsAvailable"/>.</summary>
    public static bool IsEnabledBy(bool developmentBuild, string? environmentValue, string dataFolder)
        => developmentBuild || environmentValue == "1" || File.Exists(Path.Combine(dataFolder, EnableFileName));

    /// <summary>Shows the options of <paramref name="target"/> (null: none).</summary>
    public void SetTarget(object? target)
    {
        _target = target;
        _categories = target is null ? Array.Empty<DebugCategory>() : Describe(target);
    }

    /// <summary>Inspects <paramref name="objects"/> (replacing those inspected before; none clears the list).</summary>
    public void Inspect(params object[] objects)
    {
        _inspected.Clear();
        foreach (var o in objects)
        {
            if (o is not null)
            {
                _inspected.Add(o);
            }
        }
    }

    /// <summary>Adds a section drawn by <paramref name="draw"/> each frame the panel is open; disposing removes it.</summary>
    public IDisposable AddSection(string title, Action<IDebugGui> draw)
    {
        var section = new DebugSection(title, draw);
        _sections.Add(section);
        return new Removal(this, section);
    }

    /// <summary>Draws one section with <paramref name="gui"/>; an exception it throws is logged.</summary>
    public void DrawSection(DebugSection section, IDebugGui gui)
    {
        var previous = Gui;
        Gui = gui;
        try
        {
            section.Draw(gui);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
        finally
        {
            Gui = previous;
        }
    }

    /// <summary>Draws every section with <paramref name="gui"/>, as the window does each frame the panel is open.</summary>
    public void DrawSections(IDebugGui gui)
    {
        foreach (var section in _sections.ToArray())
        {
            DrawSection(section, gui);
        }
    }

    void IEngineSystem.Attach(EngineRuntime runtime) => _hook = runtime.Loop.AddHook(LoopPhase.Input, -500, () =>
    {
        if (IsAvailable && runtime.GetSystem<InputState>().GetKeyDown(Key.F1))
        {
            IsOpen = !IsOpen;
        }
    });

    public void Dispose() => _hook?.Dispose();

    /// <summary>The options of an object, grouped by category in order of first appearance.</summary>
    public static IReadOnlyList<DebugCategory> Describe(object target)
    {
        var type = target.GetType();
        var order = new List<string>();
        var groups = new Dictionary<string, List<DebugOption>>(StringComparer.Ordinal);
        const BindingFlags Flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            chain.Insert(0, t);
        }

        foreach (var t in chain)
        {
            foreach (var p in t.GetProperties(Flags).OrderBy(p => p.MetadataToken))
            {
                if (p.GetMethod is not { IsPublic: true } || p.GetIndexParameters().Length > 0 || !Browsable(p))
                {
                    continue;
                }

                bool settable = p.SetMethod is { IsPublic: true };
                var kind = p.PropertyType == typeof(int) && settable ? DebugOptionKind.Int
                    : p.PropertyType == typeof(uint) && settable ? DebugOptionKind.UInt
                    : DebugOptionKind.ReadOnly;
                Add(new DebugOption(target, CategoryOf(p), NameOf(p, p.Name), kind, p, null));
            }
        }

        foreach (var t in chain)
        {
            foreach (var m in t.GetMethods(Flags).OrderBy(m => m.MetadataToken))
            {
                if (m.IsSpecialName || m.ReturnType != typeof(void) || m.GetParameters().Length > 0 || m.IsGenericMethodDefinition || !Browsable(m))
                {
                    continue;
                }

                Add(new DebugOption(target, CategoryOf(m), NameOf(m, m.Name), DebugOptionKind.Action, null, m));
            }
        }

        return order.Select(c => new DebugCategory(c, groups[c])).ToArray();

        void Add(DebugOption option)
        {
            if (!groups.TryGetValue(option.Category, out var list))
            {
                groups[option.Category] = list = new List<DebugOption>();
                order.Add(option.Category);
            }

            list.Add(option);
        }
    }

    private sealed class Removal(DebugPanel panel, DebugSection section) : IDisposable
    {
        public void Dispose() => panel._sections.Remove(section);
    }

    private static bool Browsable(MemberInfo m) => m.GetCustomAttribute<BrowsableAttribute>() is not { Browsable: false };

    private static string CategoryOf(MemberInfo m) => m.GetCustomAttribute<CategoryAttribute>()?.Category is { Length: > 0 } c ? c : DefaultCategory;

    private static string NameOf(MemberInfo m, string fallback) => m.GetCustomAttribute<DisplayNameAttribute>()?.DisplayName is { Length: > 0 } n ? n : fallback;
}
