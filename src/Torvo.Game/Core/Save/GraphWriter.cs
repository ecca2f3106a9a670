/*
 * Encodes an object graph into a growing buffer, in the layout GraphReader expects. WriteFile
 * leaves room for the header, lets WriteObject walk the graph recursively, then writes the header
 * over the finished payload and returns a copy. WriteObject picks the encoding by the object's
 * WriteShape, whose delegates call back into the public Write methods and WritePacked. Objects and
 * strings draw ids from one counter and types from another, in the order in which the reader
 * registers them, so a change to that order must be made on both sides.
 */
using System.Buffers.Binary;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Torvo.Game.Core;

/// <summary>
/// Writes one object graph as a save image (header + payload). Objects reached twice are written once and
/// referenced by id after that; equal strings are written once. One instance is reused per thread, so a
/// save allocates little more than the image it returns.
/// </summary>
internal sealed class GraphWriter
{
    const int MaxDepth = 200;

    /// <summary>
    /// Kept between saves at the largest size reached, so later saves seldom have to grow it.
    /// </summary>
    byte[] _buf = new byte[16 * 1024];
    int _pos;
    /// <summary>
    /// Shared by objects and strings, because the reader keeps both in a single table.
    /// </summary>
    int _nextId;
    int _depth;
    /// <summary>
    /// Compares by reference, so two equal but separate objects stay two objects after loading.
    /// </summary>
    readonly Dictionary<object, int> _objects = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, int> _strings = new(StringComparer.Ordinal);
    readonly Dictionary<WriteShape, int> _types = new(ReferenceEqualityComparer.Instance);

    public byte[] WriteFile(object root)
    {
        ArgumentNullException.ThrowIfNull(root);
        _pos = SaveFileHeader.Size;
        _nextId = 0;
        // Needed because a save that threw halfway leaves the depth above zero.
        _depth = 0;
        try
        {
            WriteObject(root);
            // Written last, because it is computed from the complete payload.
            SaveFileHeader.Write(_buf, _buf.AsSpan(SaveFileHeader.Size, _pos - SaveFileHeader.Size));
            // A copy, since the next save on this thread overwrites the buffer.
            return _buf.AsSpan(0, _pos).ToArray();
        }
        finally
        {
            // Don't keep the game's objects alive through the cached writer.
            _objects.Clear();
            _strings.Clear();
            _types.Clear();
        }
    }

    /// <summary>
    /// Finds the tagged write method for a scalar type through reflection, so that a writer can be
    /// bound to it.
    /// </summary>
    internal static MethodInfo ScalarMethod(Type t)
    {
        string name = Type.GetTypeCode(t) switch
        {
            TypeCode.Boolean => nameof(WriteBoolean),
            TypeCode.Byte => nameof(WriteByte),
            TypeCode.SByte => nameof(WriteSByte),
            TypeCode.Int16 => nameof(WriteInt16),
            TypeCode.UInt16 => nameof(WriteUInt16),
            TypeCode.Int32 => nameof(WriteInt32),
            TypeCode.UInt32 => nameof(WriteUInt32),
            TypeCode.Int64 => nameof(WriteInt64),
            TypeCode.UInt64 => nameof(WriteUInt64),
            TypeCode.Char => nameof(WriteChar),
            TypeCode.Single => nameof(WriteSingle),
            TypeCode.Double => nameof(WriteDouble),
            TypeCode.DateTime => nameof(WriteDateTime),
            _ when t == typeof(TimeSpan) => nameof(WriteTimeSpan),
            _ => throw new NotSupportedException(t.FullName),
        };
        // This overload of GetMethod sees public methods only, so the scalar Write methods have to
        // stay public and keep a single parameter of exactly that type.
        return typeof(GraphWriter).GetMethod(name, new[] { t })!;
    }

    // ---- tagged scalars (members of records) ----
    public void WriteBoolean(bool v) => Byte(v ? (byte)WireTag.True : (byte)WireTag.False);
    /// <summary>
    /// One capacity check covers both the tag and the value.
    /// </summary>
    public void WriteByte(byte v) { Ensure(2); _buf[_pos++] = (byte)WireTag.Byte; _buf[_pos++] = v; }
    public void WriteSByte(sbyte v) { Ensure(2); _buf[_pos++] = (byte)WireTag.SByte; _buf[_pos++] = (byte)v; }
    /// <summary>
    /// Zigzag keeps small negative numbers short: -1 becomes 1 and takes one byte, where its plain
    /// 64-bit pattern would take ten.
    /// </summary>
    public void WriteInt16(short v) { Byte((byte)WireTag.Int16); VarUInt(ZigZag(v)); }
    public void WriteUInt16(ushort v) { Byte((byte)WireTag.UInt16); VarUInt(v); }
    public void WriteInt32(int v) { Byte((byte)WireTag.Int32); VarUInt(ZigZag(v)); }
    public void WriteUInt32(uint v) { Byte((byte)WireTag.UInt32); VarUInt(v); }
    public void WriteInt64(long v) { Byte((byte)WireTag.Int64); VarUInt(ZigZag(v)); }
    public void WriteUInt64(ulong v) { Byte((byte)WireTag.UInt64); VarUInt(v); }
    public void WriteChar(char v) { Byte((byte)WireTag.Char); VarUInt(v); }
    public void WriteSingle(float v) { Byte((byte)WireTag.Single); RawSingle(v); }
    public void WriteDouble(double v) { Byte((byte)WireTag.Double); RawDouble(v); }
    public void WriteDateTime(DateTime v) { Byte((byte)WireTag.DateTime); RawUInt64(Primitives.PackDateTime(v)); }
    public void WriteTimeSpan(TimeSpan v) { Byte((byte)WireTag.TimeSpan); VarUInt(ZigZag(v.Ticks)); }

    public void WriteString(string? s)
    {
        if (s is null) { Byte((byte)WireTag.Null); return; }
        // Matches by content, so equal strings from different instances share one id and come back
        // as one instance.
        if (_strings.TryGetValue(s, out int id))
        {
            Byte((byte)WireTag.Ref);
            VarUInt((uint)id);
            return;
        }
        // Takes the next id from the shared counter; the reader adds the string to its table at
        // the same point.
        _strings.Add(s, _nextId++);
        Byte((byte)WireTag.String);
        RawString(s);
    }

    public void WriteObject(object? o)
    {
        if (o is null) { Byte((byte)WireTag.Null); return; }
        // Strings must not reach the identity table below, or equal ones would be written again.
        if (o is string s) { WriteString(s); return; }
        var shape = WriteShape.Get(o.GetType());
        // Scalars leave before the id lookup, because the reader gives them no id.
        if (shape.Kind == ShapeKind.Primitive) { WriteBoxed(shape.Primitive, o); return; }
        if (_objects.TryGetValue(o, out int id))
        {
            Byte((byte)WireTag.Ref);
            VarUInt((uint)id);
            return;
        }
        // Registered before the contents are written, so a cycle ends in a Ref instead of endless
        // recursion, and the parent's id precedes those of its children.
        _objects.Add(o, _nextId++);
        if (++_depth > MaxDepth) throw new InvalidOperationException("the object graph is nested too deeply to be saved");
        switch (shape.Kind)
        {
            case ShapeKind.Record:
                Byte((byte)WireTag.Record);
                TypeRef(shape);
                // Values carry no names; the reader pairs them by position, so the writers must
                // run in the order of MemberNames.
                foreach (var member in shape.MemberWriters) member(this, o);
                break;
            case ShapeKind.Entries:
                Byte((byte)WireTag.Entries);
                TypeRef(shape);
                // Collected first, because the count has to precede the entries in the stream.
                var entries = new SaveEntries();
                ((ISaveEntries)o).WriteEntries(entries);
                WriteCount(entries.Count);
                foreach (var (key, value) in entries)
                {
                    // Keys are written raw, without tag or id, and so are not shared like string
                    // values.
                    RawString(key);
                    WriteObject(value);
                }
                break;
            case ShapeKind.Array:
                Byte((byte)WireTag.Array);
                // Only the element type is written; the tag already says whether the container is
                // an array or a list.
                TypeRef(shape.Element!);
                shape.WriteItems!(this, o);
                break;
            case ShapeKind.List:
                Byte((byte)WireTag.List);
                TypeRef(shape.Element!);
                shape.WriteItems!(this, o);
                break;
            default:
                throw new NotSupportedException($"{o.GetType()} cannot be saved");
        }
        _depth--;
    }

    void WriteBoxed(PrimitiveCode code, object o)
    {
        // The integer cases use Convert because it also accepts a boxed enum, which is then stored
        // as its underlying number.
        switch (code)
        {
            case PrimitiveCode.Boolean: WriteBoolean((bool)o); break;
            case PrimitiveCode.Byte: WriteByte(Convert.ToByte(o, null)); break;
            case PrimitiveCode.SByte: WriteSByte(Convert.ToSByte(o, null)); break;
            case PrimitiveCode.Int16: WriteInt16(Convert.ToInt16(o, null)); break;
            case PrimitiveCode.UInt16: WriteUInt16(Convert.ToUInt16(o, null)); break;
            case PrimitiveCode.Int32: WriteInt32(Convert.ToInt32(o, null)); break;
            case PrimitiveCode.UInt32: WriteUInt32(Convert.ToUInt32(o, null)); break;
            case PrimitiveCode.Int64: WriteInt64(Convert.ToInt64(o, null)); break;
            case PrimitiveCode.UInt64: WriteUInt64(Convert.ToUInt64(o, null)); break;
            case PrimitiveCode.Char: WriteChar((char)o); break;
            case PrimitiveCode.Single: WriteSingle((float)o); break;
            case PrimitiveCode.Double: WriteDouble((double)o); break;
            case PrimitiveCode.DateTime: WriteDateTime((DateTime)o); break;
            case PrimitiveCode.TimeSpan: WriteTimeSpan((TimeSpan)o); break;
        }
    }

    // Elements of a primitive type go without tags. Enums share the layout of their underlying type.
    internal void WritePacked<T>(ReadOnlySpan<T> items, PrimitiveCode code) where T : struct
    {
        // The code must match the layout of T, since Cast reinterprets memory and would yield a
        // different number of items if the sizes differed. No count is written here, though the
        // reader expects one before the elements.
        switch (code)
        {
            case PrimitiveCode.Boolean:
                Ensure(items.Length);
                // Writes exactly 0 or 1, as the reader rejects any other boolean byte.
                foreach (bool b in MemoryMarshal.Cast<T, bool>(items)) _buf[_pos++] = b ? (byte)1 : (byte)0;
                break;
            case PrimitiveCode.Byte:
            case PrimitiveCode.SByte:
                Ensure(items.Length);
                // Single bytes need no conversion, so they are copied as one block; the reader
                // restores the sign of an sbyte with a cast.
                MemoryMarshal.Cast<T, byte>(items).CopyTo(_buf.AsSpan(_pos));
                _pos += items.Length;
                break;
            case PrimitiveCode.Int16: foreach (short v in MemoryMarshal.Cast<T, short>(items)) VarUInt(ZigZag(v)); break;
            case PrimitiveCode.UInt16: foreach (ushort v in MemoryMarshal.Cast<T, ushort>(items)) VarUInt(v); break;
            case PrimitiveCode.Char: foreach (char v in MemoryMarshal.Cast<T, char>(items)) VarUInt(v); break;
            case PrimitiveCode.Int32: foreach (int v in MemoryMarshal.Cast<T, int>(items)) VarUInt(ZigZag(v)); break;
            case PrimitiveCode.UInt32: foreach (uint v in MemoryMarshal.Cast<T, uint>(items)) VarUInt(v); break;
            case PrimitiveCode.Int64: foreach (long v in MemoryMarshal.Cast<T, long>(items)) VarUInt(ZigZag(v)); break;
            case PrimitiveCode.UInt64: foreach (ulong v in MemoryMarshal.Cast<T, ulong>(items)) VarUInt(v); break;
            case PrimitiveCode.Single: foreach (float v in MemoryMarshal.Cast<T, float>(items)) RawSingle(v); break;
            case PrimitiveCode.Double: foreach (double v in MemoryMarshal.Cast<T, double>(items)) RawDouble(v); break;
            case PrimitiveCode.DateTime: foreach (DateTime v in MemoryMarshal.Cast<T, DateTime>(items)) RawUInt64(Primitives.PackDateTime(v)); break;
            case PrimitiveCode.TimeSpan: foreach (TimeSpan v in MemoryMarshal.Cast<T, TimeSpan>(items)) VarUInt(ZigZag(v.Ticks)); break;
            default: throw new NotSupportedException(typeof(T).FullName);
        }
    }

    /// <summary>
    /// Expects a count of zero or more; the cast would turn a negative one into a huge number.
    /// </summary>
    internal void WriteCount(int n) => VarUInt((uint)n);

    void TypeRef(WriteShape shape)
    {
        if (_types.TryGetValue(shape, out int id))
        {
            // Shifted by one because 0 announces a definition: the type numbered 0 is referred to
            // as 1.
            VarUInt((uint)id + 1);
            return;
        }
        VarUInt(0);
        // Count is evaluated before the insertion, so the first type gets 0. This comes before the
        // element's TypeRef, which keeps outer types numbered ahead of inner ones.
        _types.Add(shape, _types.Count);
        Byte((byte)shape.Kind);
        switch (shape.Kind)
        {
            case ShapeKind.Primitive:
                Byte((byte)shape.Primitive);
                break;
            case ShapeKind.Record:
                RawString(shape.AssemblyName);
                RawString(shape.TypeName);
                // Member names are stored once with the type, so each further record costs only
                // its values.
                WriteCount(shape.MemberNames.Length);
                foreach (var name in shape.MemberNames) RawString(name);
                break;
            case ShapeKind.Entries:
                RawString(shape.AssemblyName);
                RawString(shape.TypeName);
                break;
            case ShapeKind.Array:
            case ShapeKind.List:
                TypeRef(shape.Element!);
                break;
        }
    }

    // ---- raw encoding ----
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static ulong ZigZag(long v) => (ulong)((v << 1) ^ (v >> 63));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Byte(byte b)
    {
        if (_pos >= _buf.Length) Grow(1);
        _buf[_pos++] = b;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void VarUInt(ulong v)
    {
        // Ten bytes is the most a 64-bit value needs at seven bits each. Growing has to come
        // before buf is taken, because it replaces the array.
        if (_pos + 10 > _buf.Length) Grow(10);
        var buf = _buf;
        int p = _pos;
        while (v >= 0x80)
        {
            // Low seven bits first, with the high bit marking that more follow: 300 becomes AC 02.
            buf[p++] = (byte)(v | 0x80);
            v >>= 7;
        }
        buf[p++] = (byte)v;
        _pos = p;
    }

    void RawSingle(float v)
    {
        Ensure(4);
        BinaryPrimitives.WriteSingleLittleEndian(_buf.AsSpan(_pos), v);
        _pos += 4;
    }

    void RawDouble(double v)
    {
        Ensure(8);
        BinaryPrimitives.WriteDoubleLittleEndian(_buf.AsSpan(_pos), v);
        _pos += 8;
    }

    void RawUInt64(ulong v)
    {
        Ensure(8);
        BinaryPrimitives.WriteUInt64LittleEndian(_buf.AsSpan(_pos), v);
        _pos += 8;
    }

    void RawString(string s)
    {
        int max = Encoding.UTF8.GetMaxByteCount(s.Length);
        // The bound for UTF-8 is three bytes per character plus three, so up to 41 characters (126
        // bytes) take the short path, and the length is sure to fit a one-byte variable-length
        // number.
        if (max < 128)
        {
            // Short strings (almost all of them): encode once behind a one-byte length.
            Ensure(max + 1);
            // Encoded one byte ahead, leaving a gap for the length, which is known only
            // afterwards.
            int n = Encoding.UTF8.GetBytes(s, _buf.AsSpan(_pos + 1));
            _buf[_pos] = (byte)n;
            _pos += n + 1;
            return;
        }
        // Longer text is measured first, since its length prefix may take more than one byte.
        int count = Encoding.UTF8.GetByteCount(s);
        VarUInt((uint)count);
        Ensure(count);
        _pos += Encoding.UTF8.GetBytes(s, _buf.AsSpan(_pos));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Ensure(int n)
    {
        if (_pos + n > _buf.Length) Grow(n);
    }

    void Grow(int n)
    {
        // Doubling keeps repeated growth cheap; the second term covers a single item, such as a
        // long string, that is larger than the doubled buffer.
        int size = Math.Max(_buf.Length * 2, _pos + n);
        Array.Resize(ref _buf, size);
    }
}
