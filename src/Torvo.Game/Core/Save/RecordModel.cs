using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Torvo.Game.Core;

/// <summary>
/// Which classes the save stores member by member, and which of their fields: the public instance fields of a
/// [Serializable] class, base class first, each class in declaration order, leaving out [NotStored]
/// fields. Everything here is computed once per type.
/// </summary>
internal static class RecordModel
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    static readonly ConcurrentDictionary<Type, Func<object>> FactoryCache = new();
    static readonly ConcurrentDictionary<Type, Func<SaveEntries, object>?> EntriesFactoryCache = new();

    public static bool IsEntriesType(Type t) => t.IsClass && typeof(ISaveEntries).IsAssignableFrom(t);

    /// <summary>
    /// True for a type a stored record name may bind to: a [Serializable] class, or an interface or abstract class
    /// (element types of lists), of the program's own code. Framework types never bind, so a file cannot choose
    /// what the reader builds.
    /// </summary>
    public static bool IsBindable(Type t)
    {
        if (t.ContainsGenericParameters || t.IsArray || t.IsValueType || t == typeof(string)) return false;
        if (typeof(Delegate).IsAssignableFrom(t)) return false;
        if (!t.IsInterface && !t.IsAbstract && !t.IsDefined(typeof(SerializableAttribute), false)) return false;
        var asm = t.Assembly;
        if (asm == typeof(object).Assembly) return false;
        string name = asm.GetName().Name ?? "";
        return !name.StartsWith("System", StringComparison.Ordinal) && !name.StartsWith("Microsoft", StringComparison.Ordinal);
    }

    public static bool IsCreatable(Type t) => t.IsClass && !t.IsAbstract && IsBindable(t);

    static readonly ConcurrentDictionary<Type, Dictionary<string, MemberSlot>> SlotCache = new();

    /// <summary>The stored members of a record type by name, with compiled setters.</summary>
    public static Dictionary<string, MemberSlot> Slots(Type t) => SlotCache.GetOrAdd(t, static t =>
        StoredFields(t).ToDictionary(f => f.Name, f => new MemberSlot(f), StringComparer.Ordinal));

    public static FieldInfo[] StoredFields(Type t) => FieldCache.GetOrAdd(t, BuildFields);

    static FieldInfo[] BuildFields(Type t)
    {
        var chain = new List<Type>();
        for (var c = t; c != null && c != typeof(object); c = c.BaseType) chain.Add(c);
        chain.Reverse();
        var result = new List<FieldInfo>();
        foreach (var c in chain)
        {
            var own = c.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsDefined(typeof(NotStoredAttribute), false))
                .OrderBy(f => f.MetadataToken);
            foreach (var f in own)
            {
                if (f.IsInitOnly)
                    throw new NotSupportedException($"{t.FullName}.{f.Name} is read-only and cannot be restored from a save; mark it [NotStored]");
                CheckStorable(f.FieldType, $"{t.FullName}.{f.Name}");
                result.Add(f);
            }
        }
        return result.ToArray();
    }

    /// <summary>Rejects field types the format has no encoding for, naming the field, when the type is first saved.</summary>
    static void CheckStorable(Type ft, string where)
    {
        if (Primitives.TryGetCode(ft, out _) || ft == typeof(string) || ft == typeof(object)) return;
        if (ft.IsValueType)
            throw new NotSupportedException($"{where}: values of type {ft.FullName} cannot be saved; mark the field [NotStored]");
        if (ft.IsArray)
        {
            if (!ft.IsSZArray) throw new NotSupportedException($"{where}: only one-dimensional arrays can be saved");
            CheckStorable(ft.GetElementType()!, where);
            return;
        }
        if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
        {
            CheckStorable(ft.GetGenericArguments()[0], where);
            return;
        }
        if (IsBindable(ft)) return;
        throw new NotSupportedException($"{where}: {ft.FullName} is not a save record ([Serializable]); mark the field [NotStored]");
    }

    /// <summary>Makes an empty instance: the parameterless constructor when there is one, so members a file lacks keep their defaults.</summary>
    public static Func<object> Factory(Type t) => FactoryCache.GetOrAdd(t, static t =>
    {
        var ctor = t.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes);
        if (ctor == null) return () => RuntimeHelpers.GetUninitializedObject(t);
        return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile();
    });

    /// <summary>The reading constructor of an entries record, or null when it has none.</summary>
    public static Func<SaveEntries, object>? EntriesFactory(Type t) => EntriesFactoryCache.GetOrAdd(t, static t =>
    {
        var ctor = t.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, new[] { typeof(SaveEntries) });
        if (ctor == null) return null;
        var p = Expression.Parameter(typeof(SaveEntries));
        return Expression.Lambda<Func<SaveEntries, object>>(Expression.Convert(Expression.New(ctor, p), typeof(object)), p).Compile();
    });

    /// <summary>A compiled setter taking the value unboxed; enums take their underlying integer.</summary>
    public static Action<object, T> TypedSetter<T>(FieldInfo f)
    {
        var o = Expression.Parameter(typeof(object));
        var v = Expression.Parameter(typeof(T));
        Expression value = f.FieldType == typeof(T) ? v : Expression.Convert(v, f.FieldType);
        var assign = Expression.Assign(Expression.Field(Expression.Convert(o, f.DeclaringType!), f), value);
        return Expression.Lambda<Action<object, T>>(assign, o, v).Compile();
    }

    /// <summary>A compiled setter that assigns an already converted value.</summary>
    public static Action<object, object?> Setter(FieldInfo f)
    {
        var o = Expression.Parameter(typeof(object));
        var v = Expression.Parameter(typeof(object));
        var assign = Expression.Assign(
            Expression.Field(Expression.Convert(o, f.DeclaringType!), f),
            Expression.Convert(v, f.FieldType));
        return Expression.Lambda<Action<object, object?>>(assign, o, v).Compile();
    }
}

internal sealed class MemberSlot
{
    public MemberSlot(FieldInfo field)
    {
        Field = field;
        Set = RecordModel.Setter(field);
        var ft = field.FieldType;
        var numeric = ft.IsEnum ? Enum.GetUnderlyingType(ft) : ft;
        if (ft == typeof(string)) (Direct, TypedSet) = (DirectKind.String, RecordModel.TypedSetter<string?>(field));
        else if (numeric == typeof(int)) (Direct, TypedSet) = (DirectKind.Int32, RecordModel.TypedSetter<int>(field));
        else if (ft == typeof(bool)) (Direct, TypedSet) = (DirectKind.Boolean, RecordModel.TypedSetter<bool>(field));
        else if (ft == typeof(float)) (Direct, TypedSet) = (DirectKind.Single, RecordModel.TypedSetter<float>(field));
        else if (numeric == typeof(long)) (Direct, TypedSet) = (DirectKind.Int64, RecordModel.TypedSetter<long>(field));
        else if (ft == typeof(DateTime)) (Direct, TypedSet) = (DirectKind.DateTime, RecordModel.TypedSetter<DateTime>(field));
    }

    public FieldInfo Field { get; }
    public Type FieldType => Field.FieldType;
    public Action<object, object?> Set { get; }
    /// <summary>The common member types are read straight into the field, without boxing.</summary>
    public DirectKind Direct { get; }
    /// <summary>An Action&lt;object, T&gt; for <see cref="Direct"/>.</summary>
    public Delegate? TypedSet { get; }
}

internal enum DirectKind : byte
{
    None,
    Int32,
    Boolean,
    Single,
    Int64,
    DateTime,
    String,
}
