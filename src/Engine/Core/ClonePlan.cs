using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace PicturePuzzle.Engine;

/// <summary>
/// What a copy of one type does with each of its fields, worked out once per type. Fields are read
/// and written through emitted accessors, so copying costs no reflection after a type's first copy.
/// <list type="bullet">
/// <item>A scene object, a component, or an owned plain object (<see cref="ICopiedWithComponent"/>,
/// copied once per tree) is re-pointed at its copy; anything else a component holds (sprites,
/// settings, entities, services, framework objects) stays shared.</item>
/// <item>A field declared as a <c>List</c>, one-dimensional array, <c>Dictionary</c>, <c>HashSet</c>,
/// <c>Stack</c> or <c>Queue</c> is copied: the copy gets a collection of its own, in the same order, its
/// items re-pointed. A read-only view (a collection interface of sprites, say) and a collection held in a
/// field of type object stay shared.</item>
/// <item>A struct (a tuple, say) that holds such references has them re-pointed, alone or inside a collection.</item>
/// <item>An event starts empty: the source's subscribers are not the copy's. Any other delegate that
/// is bound to an object of the copied tree is bound to that object's copy; a static one, or one
/// bound to something outside the tree (a closure included), stays shared.</item>
/// </list>
/// Any other collection kind (a linked list, a sorted or concurrent collection, a many-dimensional
/// array, a collection of collections, a collection interface of tree objects, a struct holding a collection) is
/// refused: building the plan throws, naming the type and the field, so a copy never shares it unnoticed.
/// Runtime state a copy must not carry is reset by the component in <see cref="Component.OnCloned"/>
/// (by a plain object in <see cref="ICopiedWithComponent.OnCopied"/>).
/// </summary>
public sealed class ClonePlan
{
    private static readonly ConcurrentDictionary<Type, ClonePlan> _plans = new();
    private static readonly object _buildLock = new();
    private static readonly Func<object, object> _memberwiseClone = (Func<object, object>)Delegate.CreateDelegate(
        typeof(Func<object, object>), typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!);

    private readonly Slot[] _slots;

    private ClonePlan(Type type, bool owned, Slot[] slots)
    {
        this.Type = type;
        this.Owned = owned;
        _slots = slots;
    }

    public Type Type { get; }

    /// <summary>A plain object of this type is copied with the component that holds it.</summary>
    public bool Owned { get; }

    /// <summary>The plan of a type; throws <see cref="NotSupportedException"/> for a field the copy cannot handle.</summary>
    public static ClonePlan For(Type type)
    {
        if (_plans.TryGetValue(type, out var plan)) return plan;
        lock (_buildLock) return Build(type);
    }

    internal static object ShallowCopy(object value) => _memberwiseClone(value);

    /// <summary>Re-points the copy's fields; <paramref name="source"/> tells which collections the copy still shares.</summary>
    internal void Apply(object? source, object copy, CloneMap map)
    {
        var slots = _slots;
        for (var i = 0; i < slots.Length; i++) slots[i].Apply(source, copy, map);
    }

    // Building ---------------------------------------------------------------------------------

    private static ClonePlan Build(Type type)
    {
        if (_plans.TryGetValue(type, out var done)) return done;
        var owned = IsOwned(type);
        // Shared plain objects are never looked into.
        if (!owned && !typeof(Component).IsAssignableFrom(type)) return _plans[type] = new ClonePlan(type, false, []);
        var slots = new List<Slot>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            // The engine's own bookkeeping is set by the copy itself.
            if (t == typeof(Component) || t == typeof(Behaviour)) break;
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (SlotFor(field) is { } slot) slots.Add(slot);
        }
        return _plans[type] = new ClonePlan(type, owned, slots.ToArray());
    }

    private static bool IsOwned(Type t) =>
        typeof(ICopiedWithComponent).IsAssignableFrom(t) && !t.IsInterface && !t.IsAbstract && !typeof(Component).IsAssignableFrom(t);

    private static Slot? SlotFor(FieldInfo field)
    {
        var f = field.FieldType;
        if (f.IsPointer || f.IsByRef) return null;
        if (typeof(Delegate).IsAssignableFrom(f))
            return IsEventField(field) ? new EventSlot(field) : new DelegateSlot(field);
        if (f.IsValueType)
            return ItemNeeds(f, field) ? Make(typeof(StructSlot<>).MakeGenericType(f), field) : null;
        if (f.IsArray)
        {
            if (f.GetArrayRank() != 1) throw Refuse(field, "a many-dimensional array");
            var e = f.GetElementType()!;
            ItemNeeds(e, field);
            return Make(typeof(ArraySlot<>).MakeGenericType(e), field);
        }
        if (f.IsGenericType && KnownCollection(f.GetGenericTypeDefinition()) is { } slotType)
        {
            var args = f.GetGenericArguments();
            foreach (var a in args) ItemNeeds(a, field);
            return Make(slotType.MakeGenericType(args), field);
        }
        if (IsCollection(f) && IsOpaque(f))
        {
            // A framework container we cannot copy would be shared by every copy.
            if (!f.IsInterface && IsMutableContainer(f)) throw Refuse(field, "a collection kind the copy does not know");
            // A read-only view of shared things (sprites by name, say) may stay shared.
            if (f.IsInterface)
                foreach (var a in f.IsGenericType ? f.GetGenericArguments() : [typeof(object)])
                    if (ItemNeeds(a, field)) throw Refuse(field, "a collection interface over objects a copy must re-point");
            return null;
        }
        return ElementNeeds(f) ? new RefSlot(field) : null;
    }

    private static Type? KnownCollection(Type g) =>
        g == typeof(List<>) ? typeof(ListSlot<>)
        : g == typeof(Dictionary<,>) ? typeof(DictionarySlot<,>)
        : g == typeof(HashSet<>) ? typeof(HashSetSlot<>)
        : g == typeof(Stack<>) ? typeof(StackSlot<>)
        : g == typeof(Queue<>) ? typeof(QueueSlot<>)
        : null;

    private static bool IsCollection(Type t) => t != typeof(string) && typeof(IEnumerable).IsAssignableFrom(t);

    private static bool IsMutableContainer(Type t) =>
        t.IsArray || t.Namespace is "System.Collections" or "System.Collections.Generic" or "System.Collections.Concurrent"
            or "System.Collections.ObjectModel" or "System.Collections.Specialized";

    private static bool IsEventField(FieldInfo field) =>
        field.DeclaringType!.GetEvent(field.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic) is { } e
        && e.EventHandlerType == field.FieldType;

    /// <summary>
    /// Whether an item of a copied collection (or a struct field) can need re-pointing; refuses items
    /// that are themselves collections, since their copies would share them.
    /// </summary>
    private static bool ItemNeeds(Type t, FieldInfo field)
    {
        CheckItem(t, field);
        return t.IsValueType ? Remaps(t) : ElementNeeds(t);
    }

    private static void CheckItem(Type t, FieldInfo field)
    {
        if (!t.IsValueType)
        {
            if (t.IsArray || IsCollection(t) && IsMutableContainer(t)) throw Refuse(field, "a collection of collections");
            return;
        }
        if (!LooksInto(t)) return;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var ft = f.FieldType;
            if (ft.IsArray || IsCollection(ft) && IsMutableContainer(ft)) throw Refuse(field, "a struct " + Describe(t) + " that holds a collection");
            if (ft.IsValueType && ft != t) CheckItem(ft, field);
        }
    }

    /// <summary>Structs of our own and the framework's tuples and pairs can hold references; numbers and vectors cannot.</summary>
    private static bool LooksInto(Type valueType) =>
        !valueType.IsPrimitive && !valueType.IsEnum && (!IsOpaque(valueType) || valueType.IsGenericType);

    private static bool Remaps(Type valueType) =>
        typeof(Items<>).MakeGenericType(valueType).GetField(nameof(Items<int>.Remap))!.GetValue(null) != null;

    /// <summary>
    /// Whether a value of declared type <paramref name="t"/> can need re-pointing: a tree object, an
    /// owned plain object, or a type whose values are only known at run time (interfaces, object,
    /// classes that a subclass could make owned).
    /// </summary>
    private static bool ElementNeeds(Type t)
    {
        if (t.IsValueType || t == typeof(string) || typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t) || t == typeof(object)) return true;
        if (IsOpaque(t)) return false;
        return t.IsInterface || !t.IsSealed || IsOwned(t);
    }

    /// <summary>Framework types are never looked into: they are shared as they are.</summary>
    private static bool IsOpaque(Type t) =>
        t.Assembly == typeof(object).Assembly || t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));

    private static NotSupportedException Refuse(FieldInfo field, string what) =>
        new(field.DeclaringType!.FullName + "." + field.Name + " (" + Describe(field.FieldType) + "): " + what
            + ", so a copy would share it with the original. Use a List, a one-dimensional array, a Dictionary, a HashSet, a Stack or a Queue.");

    private static string Describe(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        var name = t.Name;
        var tick = name.IndexOf('`');
        return (tick < 0 ? name : name[..tick]) + "<" + string.Join(", ", t.GetGenericArguments().Select(Describe)) + ">";
    }

    private static Slot Make(Type slotType, FieldInfo field) => (Slot)Activator.CreateInstance(slotType, field)!;

    // Slots ------------------------------------------------------------------------------------

    internal abstract class Slot
    {
        public readonly FieldInfo Field;
        protected readonly Func<object, object?> Get;
        protected readonly Action<object, object?> Set;

        protected Slot(FieldInfo field)
        {
            this.Field = field;
            Get = Getter(field);
            Set = Setter(field);
        }

        public abstract void Apply(object? source, object copy, CloneMap map);

        /// <summary>Whether the copy still holds the very collection of its source.</summary>
        protected bool Shared(object? source, object value) => source != null && ReferenceEquals(Get(source), value);
    }

    private sealed class RefSlot(FieldInfo field) : Slot(field)
    {
        public override void Apply(object? source, object copy, CloneMap map)
        {
            var value = Get(copy);
            if (value == null) return;
            var remapped = map.RemapValue(value);
            if (!ReferenceEquals(remapped, value)) Set(copy, remapped);
        }
    }

    private sealed class EventSlot(FieldInfo field) : Slot(field)
    {
        public override void Apply(object? source, object copy, CloneMap map) => Set(copy, null);
    }

    private sealed class DelegateSlot(FieldInfo field) : Slot(field)
    {
        public override void Apply(object? source, object copy, CloneMap map)
        {
            if (Get(copy) is not Delegate value) return;
            Delegate? result = null;
            var changed = false;
            foreach (var d in value.GetInvocationList())
            {
                var target = d.Target;
                var remapped = target == null ? null : map.RemapValue(target);
                if (ReferenceEquals(remapped, target)) result = Delegate.Combine(result, d);
                else
                {
                    result = Delegate.Combine(result, Delegate.CreateDelegate(Field.FieldType, remapped, d.Method));
                    changed = true;
                }
            }
            if (changed) Set(copy, result);
        }
    }

    private sealed class StructSlot<T>(FieldInfo field) : Slot(field) where T : struct
    {
        public override void Apply(object? source, object copy, CloneMap map) => Set(copy, Items<T>.Remap!((T)Get(copy)!, map));
    }

    private sealed class ListSlot<T>(FieldInfo field) : Slot(field)
    {
        public override void Apply(object? source, object copy, CloneMap map)
        {
            if (Get(copy) is not List<T> list) return;
            if (Shared(source, list))
            {
                list = new List<T>(list);
                Set(copy, list);
            }
            if (Items<T>.Remap is not { } remap) return;
            for (var i = 0; i < list.Count; i++) list[i] = remap(list[i], map);
        }
    }

    private sealed class ArraySlot<T>(FieldInfo field) : Slot(field)
    {
        public override void Apply(object? source, object copy, CloneMap map)
        {
            if (Get(copy) is not T[] array) return;
            if (Shared(source, array))
            {
                array = (T[])array.Clone();
                Set(copy, array);
            }
            if (Items<T>.Remap is not { } remap) return;
            for (var i = 0; i < array.Length; i++) array[i] = remap(array[i], map);
        }
    }

    private sealed class DictionarySlot<TKey, TValue>(FieldInfo field) : Slot(field) where TKey : notnull
    {
        public override void Apply(object? source, object copy, CloneMap map)
        {
            if (Get(copy) is not Dictionary<TKey, TValue> dictionary) return;
            var keys = Items<TKey>.Remap;
            var values = Items<TValue>.Remap;
            var result = new Dictionary<TKey, TValue>(dictionary.Count, dictionary.Comparer);
            foreach (var (key, value) in dictionary)
                result[keys == null ? key : keys(key, map)] = values == null ? value : values(value, map);
            Set(copy, result);
        }
    }

    private sealed class HashSetSlot<T>(FieldInfo field) : Slot(field)
    {
        public override void Apply(object? source, object copy, CloneMap map)
        {
            if (Get(copy) is not HashSet<T> set0) return;
            var remap = Items<T>.Remap;
            var result = new HashSet<T>(set0.Count, set0.Comparer);
            foreach (var item in set0) result.Add(remap == null ? item : remap(item, map));
            Set(copy, result);
        }
    }

    private sealed class StackSlot<T>(FieldInfo field) : Slot(field)
    {
        public override void Apply(object? source, object copy, CloneMap map)
        {
            if (Get(copy) is not Stack<T> stack) return;
            var remap = Items<T>.Remap;
            // Top first: pushed back from the bottom up, the copy keeps the order.
            var items = stack.ToArray();
            var result = new Stack<T>(items.Length);
            for (var i = items.Length - 1; i >= 0; i--) result.Push(remap == null ? items[i] : remap(items[i], map));
            Set(copy, result);
        }
    }

    private sealed class QueueSlot<T>(FieldInfo field) : Slot(field)
    {
        public override void Apply(object? source, object copy, CloneMap map)
        {
            if (Get(copy) is not Queue<T> queue) return;
            var remap = Items<T>.Remap;
            var result = new Queue<T>(queue.Count);
            foreach (var item in queue) result.Enqueue(remap == null ? item : remap(item, map));
            Set(copy, result);
        }
    }

    /// <summary>How a copy re-points one item of type T; null when items of T never need it.</summary>
    private static class Items<T>
    {
        public static readonly Func<T, CloneMap, T>? Remap = Build();

        public static T Apply(T item, CloneMap map) => Remap!(item, map);

        private static Func<T, CloneMap, T>? Build()
        {
            var t = typeof(T);
            if (!t.IsValueType) return ElementNeeds(t) ? static (item, map) => (T)map.RemapValue(item)! : null;
            if (!LooksInto(t)) return null;
            var fields = new List<FieldInfo>();
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var ft = f.FieldType;
                if (typeof(Delegate).IsAssignableFrom(ft)) continue;
                if (ft.IsValueType ? Remaps(ft) : ElementNeeds(ft)) fields.Add(f);
            }
            return fields.Count == 0 ? null : Emit(t, fields);
        }

        // Re-points the struct's own copy field by field: T f(T value, CloneMap map).
        private static Func<T, CloneMap, T> Emit(Type t, List<FieldInfo> fields)
        {
            var remapValue = typeof(CloneMap).GetMethod(nameof(CloneMap.RemapValue), BindingFlags.Instance | BindingFlags.NonPublic)!;
            var method = new DynamicMethod("remap_" + t.Name, t, [t, typeof(CloneMap)], t.Module, true);
            var il = method.GetILGenerator();
            foreach (var f in fields)
            {
                il.Emit(OpCodes.Ldarga_S, (byte)0);
                if (f.FieldType.IsValueType)
                {
                    il.Emit(OpCodes.Ldarg_0);
                    il.Emit(OpCodes.Ldfld, f);
                    il.Emit(OpCodes.Ldarg_1);
                    il.Emit(OpCodes.Call, typeof(Items<>).MakeGenericType(f.FieldType).GetMethod(nameof(Apply))!);
                }
                else
                {
                    il.Emit(OpCodes.Ldarg_1);
                    il.Emit(OpCodes.Ldarg_0);
                    il.Emit(OpCodes.Ldfld, f);
                    il.Emit(OpCodes.Call, remapValue);
                    il.Emit(OpCodes.Castclass, f.FieldType);
                }
                il.Emit(OpCodes.Stfld, f);
            }
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ret);
            return method.CreateDelegate<Func<T, CloneMap, T>>();
        }
    }

    // Accessors --------------------------------------------------------------------------------

    private static Func<object, object?> Getter(FieldInfo field)
    {
        var method = new DynamicMethod("get_" + field.Name, typeof(object), [typeof(object)], field.DeclaringType!.Module, true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, field.DeclaringType!);
        il.Emit(OpCodes.Ldfld, field);
        if (field.FieldType.IsValueType) il.Emit(OpCodes.Box, field.FieldType);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<object, object?>>();
    }

    // Emitted so that read-only fields (a list made once in the constructor) can take the copy's own value.
    private static Action<object, object?> Setter(FieldInfo field)
    {
        var method = new DynamicMethod("set_" + field.Name, null, [typeof(object), typeof(object)], field.DeclaringType!.Module, true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, field.DeclaringType!);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(field.FieldType.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, field.FieldType);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object?>>();
    }
}
