using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Engine.Data;

/// <summary>
/// Compiled field accessors: a getter (boxing a value), a setter (unboxing one) and a copier (field to field, of two
/// objects of the field's type, with no boxing). A field of a struct is reached inside its box, as reflection does.
/// </summary>
internal static class MemberAccessors
{
    private static readonly ConcurrentDictionary<Type, ListMakers> s_lists = new();

    /// <summary>How lists of a type (a <see cref="List{T}"/>) are made and copied, compiled once per type.</summary>
    public static ListMakers ListsOf(Type listType) => s_lists.GetOrAdd(listType, static t => new ListMakers(t));
    public static Func<object, object?> Getter(FieldInfo field)
    {
        var method = New(field, "get_", typeof(object), [typeof(object)]);
        var il = method.GetILGenerator();
        LoadTarget(il, OpCodes.Ldarg_0, field.DeclaringType!);
        il.Emit(OpCodes.Ldfld, field);
        if (field.FieldType.IsValueType)
        {
            il.Emit(OpCodes.Box, field.FieldType);
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<object, object?>>();
    }

    public static Action<object, object?> Setter(FieldInfo field)
    {
        var method = New(field, "set_", null, [typeof(object), typeof(object)]);
        var il = method.GetILGenerator();
        LoadTarget(il, OpCodes.Ldarg_0, field.DeclaringType!);
        il.Emit(OpCodes.Ldarg_1);
        if (field.FieldType.IsValueType)
        {
            // A missing value is the type's default, as reflection sets it.
            var value = il.DeclareLocal(field.FieldType);
            var present = il.DefineLabel();
            var store = il.DefineLabel();
            il.Emit(OpCodes.Dup);
            il.Emit(OpCodes.Brtrue_S, present);
            il.Emit(OpCodes.Pop);
            il.Emit(OpCodes.Ldloca_S, value);
            il.Emit(OpCodes.Initobj, field.FieldType);
            il.Emit(OpCodes.Ldloc, value);
            il.Emit(OpCodes.Br_S, store);
            il.MarkLabel(present);
            il.Emit(OpCodes.Unbox_Any, field.FieldType);
            il.MarkLabel(store);
        }
        else
        {
            il.Emit(OpCodes.Castclass, field.FieldType);
        }

        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object?>>();
    }

    public static Action<object, object> Copier(FieldInfo field)
    {
        var method = New(field, "copy_", null, [typeof(object), typeof(object)]);
        var il = method.GetILGenerator();
        LoadTarget(il, OpCodes.Ldarg_1, field.DeclaringType!);
        LoadTarget(il, OpCodes.Ldarg_0, field.DeclaringType!);
        il.Emit(OpCodes.Ldfld, field);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    }

    private static DynamicMethod New(FieldInfo field, string prefix, Type? returns, Type[] parameters)
        => new($"{prefix}{field.DeclaringType!.Name}.{field.Name}", returns, parameters, field.DeclaringType!.Module, skipVisibility: true);

    /// <summary>Pushes the object (a class instance, or a reference into a struct's box) whose field is reached.</summary>
    private static void LoadTarget(ILGenerator il, OpCode argument, Type declaring)
    {
        il.Emit(argument);
        il.Emit(declaring.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, declaring);
    }
}

/// <summary>Makers of one type of list: an empty one with room for a count, and a copy of one (its items as they are).</summary>
internal sealed class ListMakers
{
    public ListMakers(Type listType)
    {
        ItemType = listType.GetGenericArguments()[0];
        PlainItems = DataMembers.IsPlain(ItemType);
        Make = Of(nameof(MakeList)).CreateDelegate<Func<int, IList>>();
        Copy = Of(nameof(CopyList)).CreateDelegate<Func<object, IList>>();
    }

    public Type ItemType { get; }

    /// <summary>Whether the items are plain values (<see cref="DataMembers.IsPlain"/>): a copy holds the same items.</summary>
    public bool PlainItems { get; }

    public Func<int, IList> Make { get; }

    /// <summary>new List&lt;T&gt;(source): the items copied in one go, not one by one through object.</summary>
    public Func<object, IList> Copy { get; }

    private static IList MakeList<T>(int count) => new List<T>(count);

    private static IList CopyList<T>(object source) => new List<T>((List<T>)source);

    private MethodInfo Of(string name) => typeof(ListMakers).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(ItemType);
}
