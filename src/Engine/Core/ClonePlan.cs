using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace PicturePuzzle.Engine;

/// <summary>
/// What a copy of one type must re-point, worked out once per type: every field that can hold an
/// object of the copied tree (a scene object, a component, a list, array or dictionary of them,
/// or a plain object that holds one). Fields are read and written through emitted accessors, so
/// copying costs no reflection after a type's first copy.
/// A plain object is copied with its component when its type says it is owned
/// (<see cref="ICopiedWithComponent"/>); anything else a component holds stays shared.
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
        this.type = type;
        this.owned = owned;
        _slots = slots;
    }

    public Type type { get; }

    /// <summary>A plain object of this type is copied with the component that holds it.</summary>
    public bool owned { get; }

    /// <summary>Names of the fields a copy re-points, for diagnostics and tests.</summary>
    public IEnumerable<string> fieldNames => _slots.Select(s => s.field.DeclaringType!.Name + "." + s.field.Name);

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
        if (f.IsValueType || f.IsPointer || f.IsByRef) return null;
        if (f.IsArray)
        {
            var e = f.GetElementType()!;
            if (f.GetArrayRank() != 1 || !ElementNeeds(e)) return null;
            return Make(typeof(ArraySlot<>).MakeGenericType(e), field);
        }
        if (f.IsGenericType)
        {
            var g = f.GetGenericTypeDefinition();
            var args = f.GetGenericArguments();
            if (g == typeof(List<>))
                return ElementNeeds(args[0]) ? Make(typeof(ListSlot<>).MakeGenericType(args[0]), field) : null;
            if (g == typeof(Dictionary<,>))
                return ElementNeeds(args[0]) || ElementNeeds(args[1]) ? Make(typeof(DictionarySlot<,>).MakeGenericType(args), field) : null;
        }
        return ElementNeeds(f) ? new RefSlot(field) : null;
    }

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

    private static Slot Make(Type slotType, FieldInfo field) => (Slot)Activator.CreateInstance(slotType, field)!;

    // Slots ------------------------------------------------------------------------------------

    internal abstract class Slot
    {
        public readonly FieldInfo field;
        protected readonly Func<object, object?> get;
        protected readonly Action<object, object?> set;

        protected Slot(FieldInfo field)
        {
            this.field = field;
            get = Getter(field);
            set = Setter(field);
        }

        public abstract void Apply(object? source, object copy, CloneMap map);

        /// <summary>Whether the copy still holds the very collection of its source.</summary>
        protected bool Shared(object? source, object value) => source != null && ReferenceEquals(get(source), value);
    }

    private sealed class RefSlot(FieldInfo field) : Slot(field)
    {
        public override void Apply(object? source, object copy, CloneMap map)
        {
            var value = get(copy);
            if (value == null) return;
            var remapped = map.RemapValue(value);
            if (!ReferenceEquals(remapped, value)) set(copy, remapped);
        }
    }

    private sealed class ListSlot<T>(FieldInfo field) : Slot(field)
    {
        public override void Apply(object? source, object copy, CloneMap map)
        {
            if (get(copy) is not List<T> list) return;
            if (Shared(source, list))
            {
                list = new List<T>(list);
                set(copy, list);
            }
            for (var i = 0; i < list.Count; i++)
            {
                var item = (object?)list[i];
                var remapped = map.RemapValue(item);
                if (!ReferenceEquals(item, remapped)) list[i] = (T)remapped!;
            }
        }
    }

    private sealed class ArraySlot<T>(FieldInfo field) : Slot(field)
    {
        public override void Apply(object? source, object copy, CloneMap map)
        {
            if (get(copy) is not T[] array) return;
            if (Shared(source, array))
            {
                array = (T[])array.Clone();
                set(copy, array);
            }
            for (var i = 0; i < array.Length; i++)
            {
                var item = (object?)array[i];
                var remapped = map.RemapValue(item);
                if (!ReferenceEquals(item, remapped)) array[i] = (T)remapped!;
            }
        }
    }

    private sealed class DictionarySlot<TKey, TValue>(FieldInfo field) : Slot(field) where TKey : notnull
    {
        public override void Apply(object? source, object copy, CloneMap map)
        {
            if (get(copy) is not Dictionary<TKey, TValue> dictionary) return;
            var result = new Dictionary<TKey, TValue>(dictionary.Count, dictionary.Comparer);
            foreach (var (key, value) in dictionary)
                result[(TKey)map.RemapValue(key)!] = (TValue)map.RemapValue(value)!;
            set(copy, result);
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
        il.Emit(OpCodes.Castclass, field.FieldType);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object?>>();
    }
}
