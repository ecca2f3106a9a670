/*
 * Decides how values of each runtime type go into a save and keeps that decision in a shared
 * cache. Get is the way in: a cache miss runs Build, which sorts the type into a kind and, for
 * arrays, lists and records, prepares delegates taking a GraphWriter and the object. Record
 * writers are compiled from expression trees, one per stored field; item writers are bound to the
 * generic helpers at the bottom. A type that fits no kind throws, and nothing is cached for it.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Torvo.Game.Core;

/// <summary>How the writer stores one runtime type; built once per type, so a save costs no reflection.</summary>
internal sealed class WriteShape
{
    static readonly ConcurrentDictionary<Type, WriteShape> Cache = new();

    WriteShape(Type type, ShapeKind kind)
    {
        Type = type;
        Kind = kind;
    }

    public Type Type { get; }
    public ShapeKind Kind { get; }
    public PrimitiveCode Primitive { get; private init; }
    public WriteShape? Element { get; private init; }
    public string AssemblyName { get; private init; } = "";
    public string TypeName { get; private init; } = "";
    /// <summary>
    /// Shares its index with MemberWriters: both are projected from one field list, so entry i of
    /// each belongs to the same field.
    /// </summary>
    public string[] MemberNames { get; private init; } = Array.Empty<string>();
    public Action<GraphWriter, object>[] MemberWriters { get; private init; } = Array.Empty<Action<GraphWriter, object>>();
    /// <summary>Arrays and lists: writes the count and the elements.</summary>
    public Action<GraphWriter, object>? WriteItems { get; private init; }

    /// <summary>
    /// GetOrAdd runs Build outside its locks, so Build may call Get again for an element type. Two
    /// threads may both build a shape, but one copy is kept and both receive it.
    /// </summary>
    public static WriteShape Get(Type t) => Cache.TryGetValue(t, out var s) ? s : Cache.GetOrAdd(t, Build);

    static WriteShape Build(Type t)
    {
        if (Primitives.TryGetCode(t, out var code)) return new WriteShape(t, ShapeKind.Primitive) { Primitive = code };
        if (t == typeof(string)) return new WriteShape(t, ShapeKind.String);
        if (t == typeof(object)) return new WriteShape(t, ShapeKind.Any);
        if (t.IsArray)
        {
            if (!t.IsSZArray) throw new NotSupportedException($"{t}: only one-dimensional arrays can be saved");
            var e = t.GetElementType()!;
            return new WriteShape(t, ShapeKind.Array) { Element = Get(e), WriteItems = ItemsWriter(e, isList: false) };
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var e = t.GetGenericArguments()[0];
            // The element shape comes first, so an element type that cannot be saved throws here.
            // With an empty cache, List<List<string>> builds string, then List<string>, then
            // itself.
            return new WriteShape(t, ShapeKind.List) { Element = Get(e), WriteItems = ItemsWriter(e, isList: true) };
        }
        if (t.IsValueType) throw new NotSupportedException($"values of type {t.FullName} cannot be saved");
        if (RecordModel.IsEntriesType(t))
            return new WriteShape(t, ShapeKind.Entries) { AssemblyName = t.Assembly.FullName ?? "", TypeName = t.FullName ?? t.Name };
        if (!RecordModel.IsBindable(t))
            throw new NotSupportedException($"{t.FullName} is not a save record ([Serializable])");
        // Field types are not resolved to shapes here, so a record that refers to its own type
        // does not make Build recurse.
        var fields = RecordModel.StoredFields(t);
        return new WriteShape(t, ShapeKind.Record)
        {
            AssemblyName = t.Assembly.FullName ?? "",
            TypeName = t.FullName ?? t.Name,
            MemberNames = fields.Select(f => f.Name).ToArray(),
            MemberWriters = fields.Select(MemberWriter).ToArray(),
        };
    }

    static Action<GraphWriter, object> MemberWriter(FieldInfo f)
    {
        var w = Expression.Parameter(typeof(GraphWriter), "w");
        var o = Expression.Parameter(typeof(object), "o");
        Expression value = Expression.Field(Expression.Convert(o, f.DeclaringType!), f);
        var ft = f.FieldType;
        MethodInfo method;
        if (ft.IsEnum)
        {
            // Expression.Call inserts no numeric or enum conversion, so the value must already
            // have the parameter's type: an enum over int is cast to int and goes to the scalar
            // method for int.
            var u = Enum.GetUnderlyingType(ft);
            value = Expression.Convert(value, u);
            method = GraphWriter.ScalarMethod(u);
        }
        else if (Primitives.TryGetCode(ft, out _)) method = GraphWriter.ScalarMethod(ft);
        else if (ft == typeof(string)) method = typeof(GraphWriter).GetMethod(nameof(GraphWriter.WriteString))!;
        else
        {
            value = Expression.Convert(value, typeof(object));
            // Found by name alone, so a second public overload would make GetMethod throw.
            method = typeof(GraphWriter).GetMethod(nameof(GraphWriter.WriteObject))!;
        }
        return Expression.Lambda<Action<GraphWriter, object>>(Expression.Call(w, method, value), w, o).Compile();
    }

    static Action<GraphWriter, object> ItemsWriter(Type element, bool isList)
    {
        Type helper;
        if (Primitives.TryGetCode(element, out _)) helper = typeof(PackedItems<>).MakeGenericType(element);
        else if (element.IsValueType) throw new NotSupportedException($"values of type {element.FullName} cannot be saved");
        else helper = typeof(TaggedItems<>).MakeGenericType(element);
        // These strings must match the helpers' method names; a rename compiles but fails when the
        // first such shape is built.
        var m = helper.GetMethod(isList ? "List" : "Array", BindingFlags.Public | BindingFlags.Static)!;
        return m.CreateDelegate<Action<GraphWriter, object>>();
    }

    static class PackedItems<T> where T : struct
    {
        /// <summary>
        /// Worked out once per T. ItemsWriter picks this helper only after TryGetCode accepted the
        /// type, so the fallback 0 is not reached.
        /// </summary>
        static readonly PrimitiveCode Code = Primitives.TryGetCode(typeof(T), out var c) ? c : 0;

        public static void Array(GraphWriter w, object o)
        {
            var a = (T[])o;
            w.WriteCount(a.Length);
            w.WritePacked<T>(a, Code);
        }

        public static void List(GraphWriter w, object o)
        {
            var l = (List<T>)o;
            w.WriteCount(l.Count);
            // The span covers the Count live items, not the spare capacity, and must not outlive a
            // resize of the list.
            w.WritePacked<T>(CollectionsMarshal.AsSpan(l), Code);
        }
    }

    static class TaggedItems<T> where T : class
    {
        public static void Array(GraphWriter w, object o)
        {
            var a = (T[])o;
            w.WriteCount(a.Length);
            foreach (var item in a) w.WriteObject(item);
        }

        public static void List(GraphWriter w, object o)
        {
            var l = (List<T>)o;
            w.WriteCount(l.Count);
            // A span has no version check, so unlike the list's own enumerator it would not throw
            // if items were added or removed during the loop.
            foreach (var item in CollectionsMarshal.AsSpan(l)) w.WriteObject(item);
        }
    }
}
