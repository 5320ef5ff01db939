using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using Engine.Data;

namespace Engine;

/// <summary>
/// One call wired in authored data: a method of a component, with a fixed argument or none (or, for a
/// <see cref="PersistentEvent{T}"/>, the value the event is raised with). The method is found and checked when the
/// file loads; the delegate is bound on the first call.
/// </summary>
public sealed class PersistentCall
{
    private Action? _bound;
    private Delegate? _boundWithValue;

    internal PersistentCall(Component target, MethodInfo method, object? argument)
    {
        Target = target;
        Method = method;
        Argument = argument;
        TakesEventValue = argument is null && method.GetParameters().Length == 1;
    }

    public Component Target { get; }

    public MethodInfo Method { get; }

    /// <summary>The fixed argument (a string, float, int or bool), or null when the call passes none of its own.</summary>
    public object? Argument { get; }

    /// <summary>Whether the method takes the value the event is raised with.</summary>
    public bool TakesEventValue { get; }

    internal PersistentCall WithTarget(Component target) => ReferenceEquals(target, Target) ? this : new PersistentCall(target, Method, Argument);

    internal void Invoke()
    {
        _bound ??= Bind();
        _bound();
    }

    internal void Invoke<T>(T value)
    {
        if (!TakesEventValue)
        {
            Invoke();
            return;
        }

        var bound = (Action<T>)(_boundWithValue ??= Method.CreateDelegate<Action<T>>(Target));
        bound(value);
    }

    private Action Bind()
    {
        if (Argument is null)
        {
            return Method.CreateDelegate<Action>(Target);
        }

        switch (Argument)
        {
            case string s:
                var withString = Method.CreateDelegate<Action<string>>(Target);
                return () => withString(s);
            case float f:
                var withFloat = Method.CreateDelegate<Action<float>>(Target);
                return () => withFloat(f);
            case int i:
                var withInt = Method.CreateDelegate<Action<int>>(Target);
                return () => withInt(i);
            default:
                bool b = (bool)Argument;
                var withBool = Method.CreateDelegate<Action<bool>>(Target);
                return () => withBool(b);
        }
    }
}

/// <summary>
/// An event that authored data wires to methods of components: a component declares
/// <c>[Serialized] private PersistentEvent _onClick = new();</c> and raises it with <see cref="Invoke"/>. In a file
/// the field is an array of calls, each <c>{"ref": path, "component": type, "method": name, "argument": value?}</c>;
/// a call whose component or method does not exist, or whose argument does not fit, refuses the file. A call that
/// throws is logged and the others still run; calls on destroyed components are skipped.
/// </summary>
public class PersistentEvent
{
    private PersistentCall[] _calls = [];

    public IReadOnlyList<PersistentCall> Calls => _calls;

    /// <summary>The type of value the event is raised with; null when it carries none.</summary>
    internal virtual Type? ValueType => null;

    public void Invoke()
    {
        foreach (var call in _calls)
        {
            if (call.Target.IsDestroyed)
            {
                continue;
            }

            try
            {
                call.Invoke();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Report(call, ex);
            }
        }
    }

    private protected void InvokeWith<T>(T value)
    {
        foreach (var call in _calls)
        {
            if (call.Target.IsDestroyed)
            {
                continue;
            }

            try
            {
                call.Invoke(value);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Report(call, ex);
            }
        }
    }

    private static void Report(PersistentCall call, Exception ex)
        => Log.Error($"[Event] {call.Target.GetType().Name}.{call.Method.Name} on '{call.Target.Name}' threw: {ex.Message} Stack: {ex.StackTrace}", call.Target);

    internal void SetCalls(PersistentCall[] calls) => _calls = calls;

    /// <summary>A copy whose calls point at the copies of their targets (those inside a cloned hierarchy).</summary>
    internal PersistentEvent CopyWith(Func<Component, Component> remap)
    {
        var copy = (PersistentEvent)Activator.CreateInstance(GetType())!;
        var calls = new PersistentCall[_calls.Length];
        for (int i = 0; i < calls.Length; i++)
        {
            calls[i] = _calls[i].WithTarget(remap(_calls[i].Target));
        }

        copy._calls = calls;
        return copy;
    }
}

/// <summary>A <see cref="PersistentEvent"/> raised with a value, which calls without a fixed argument may take.</summary>
public sealed class PersistentEvent<T> : PersistentEvent
{
    internal override Type? ValueType => typeof(T);

    public void Invoke(T value) => InvokeWith(value);
}

/// <summary>Reads the calls of a <see cref="PersistentEvent"/> field and checks each against its component.</summary>
internal static class PersistentCalls
{
    private static readonly ConcurrentDictionary<(Type Component, string Method, Type? Argument, Type? Value), MethodInfo?> s_methods = new();

    public static PersistentEvent Read(Type type, JsonElement e, ReadContext ctx)
    {
        if (type.IsAbstract || type.ContainsGenericParameters)
        {
            throw ctx.Fail($"authored data cannot hold a {type.Name}");
        }

        if (e.ValueKind != JsonValueKind.Array)
        {
            throw ctx.Fail($"an event is an array of calls ({{\"ref\", \"component\", \"method\"}}), found {e.ValueKind}");
        }

        var ev = (PersistentEvent)Activator.CreateInstance(type)!;
        var calls = new PersistentCall[e.GetArrayLength()];
        var field = ctx.Field;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            ctx.Field = $"{field}[{i}]";
            calls[i++] = ReadCall(item, ev.ValueType, ctx);
        }

        ctx.Field = field;
        ev.SetCalls(calls);
        return ev;
    }

    private static PersistentCall ReadCall(JsonElement e, Type? valueType, ReadContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("ref", out _) || !e.TryGetProperty("component", out _))
        {
            throw ctx.Fail("a call needs \"ref\" (the object), \"component\" (its type) and \"method\"");
        }

        foreach (var p in e.EnumerateObject())
        {
            if (p.Name is not ("ref" or "component" or "method" or "argument"))
            {
                throw ctx.Fail($"unknown key '{p.Name}' of a call (allowed: ref, component, method, argument)");
            }
        }

        var target = (Component)ValueReader.Read(typeof(Component), e, ctx)!;
        var call = ctx.Field;
        ctx.Field = $"{call}.method";
        if (!e.TryGetProperty("method", out var methodNode) || methodNode.ValueKind != JsonValueKind.String || methodNode.GetString()!.Length == 0)
        {
            throw ctx.Fail("a call needs the name of a method");
        }

        string name = methodNode.GetString()!;
        var type = target.GetType();
        MethodInfo? method;
        object? argument = null;
        if (!e.TryGetProperty("argument", out var argNode))
        {
            method = FindMethod(type, name, null, valueType)
                ?? throw ctx.Fail(valueType is null
                    ? $"{type.Name} has no method '{name}' that takes nothing"
                    : $"{type.Name} has no method '{name}' that takes nothing or a {valueType.Name}");
        }
        else
        {
            ctx.Field = $"{call}.argument";
            (method, argument) = argNode.ValueKind switch
            {
                JsonValueKind.String => (FindMethod(type, name, typeof(string), null), argNode.GetString()),
                JsonValueKind.True or JsonValueKind.False => (FindMethod(type, name, typeof(bool), null), argNode.GetBoolean()),
                JsonValueKind.Number => FindForNumber(type, name, argNode),
                _ => throw ctx.Fail($"an argument is a string, number, true or false, found {argNode.ValueKind}"),
            };
            ctx.Field = $"{call}.method";
            if (method is null)
            {
                throw ctx.Fail($"{type.Name} has no method '{name}' that takes {DescribeArgument(argNode)}");
            }
        }

        ctx.Field = call;
        return new PersistentCall(target, method, argument);
    }

    private static MethodInfo? FindMethod(Type type, string name, Type? argument, Type? value)
        => s_methods.GetOrAdd((type, name, argument, value), static k => k.Argument is null
            ? Find(k.Component, k.Method, k.Value, allowNone: true)
            : Find(k.Component, k.Method, k.Argument, allowNone: false));

    /// <summary>A number fits an int parameter when it is whole, else a float one (when it is finite as a float).</summary>
    private static (MethodInfo? Method, object? Argument) FindForNumber(Type type, string name, JsonElement number)
    {
        if (number.TryGetInt32(out int whole) && FindMethod(type, name, typeof(int), null) is { } withInt)
        {
            return (withInt, whole);
        }

        float f = number.GetSingle();
        return float.IsFinite(f) ? (FindMethod(type, name, typeof(float), null), f) : (null, null);
    }

    private static string DescribeArgument(JsonElement argNode) => argNode.ValueKind switch
    {
        JsonValueKind.String => "one string",
        JsonValueKind.Number => "one int or float (of a finite value)",
        _ => "one bool",
    };

    /// <summary>
    /// A method of the component that takes one <paramref name="parameter"/>; or, when <paramref name="allowNone"/>, one
    /// taking nothing (preferred over one taking the parameter, which is then the event's value).
    /// </summary>
    private static MethodInfo? Find(Type type, string name, Type? parameter, bool allowNone)
        => ComponentMethods.Find(type, name, allowNone, p => parameter is not null
            && (p == parameter || (allowNone && !parameter.IsValueType && p.IsAssignableFrom(parameter))));
}
