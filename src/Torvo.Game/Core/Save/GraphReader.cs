/*
 * Turns a save payload back into objects in one forward pass: EasySerializer.Read builds a reader
 * over the bytes after the header and calls ReadRoot once. ReadValue picks a branch by tag byte
 * and recurses through the record, entries, array and list readers, which first resolve a type
 * through ReadTypeRef. Two tables grow during the pass, _objects and _types; the payload refers
 * back to both by position, so items must be added in exactly the order in which it numbers them.
 * A type definition is bound to a CLR type once, where it is defined, and its ReadShape then
 * carries the factories and member slots for the values that name it. Records whose type cannot be
 * bound become StoredRecord or StoredEntries, so their bytes are still consumed and their content
 * is kept.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Torvo.Game.Core;

/// <summary>
/// Reads one object graph from a save payload. Nested records are filled member by member by name, so members
/// added since the file was written keep their defaults and members since removed are skipped. Every count and
/// length is checked against the bytes left, and nesting is bounded, so a hostile file fails with a
/// <see cref="SaveFormatException"/> instead of exhausting memory or the stack.
/// </summary>
internal sealed class GraphReader
{
    /// <summary>
    /// Counts container values and type definitions together, since both go through Enter: 200 open
    /// levels pass, the 201st is refused.
    /// </summary>
    const int MaxDepth = 200;
    // Limits far above any real save, so a crafted file costs bounded time and memory before it is refused.
    internal const int MaxObjects = 1_000_000, MaxTypes = 1_024, MaxTypeDepth = 16, MaxMembers = 512, MaxEntries = 512,
        MaxNameBytes = 1_024, MaxNotes = 100;
    /// <summary>
    /// Marks the id of an entries record whose object does not exist yet; compared by reference
    /// only, so it cannot be confused with a value from the file.
    /// </summary>
    static readonly object Pending = new();
    /// <summary>
    /// Booleans are boxed once and shared, so reading a tagged one allocates nothing.
    /// </summary>
    static readonly object BoxedTrue = true;
    static readonly object BoxedFalse = false;

    readonly byte[] _buf;
    readonly int _start;
    readonly int _end;
    /// <summary>
    /// Index into the whole buffer, header included; _start is subtracted only to report payload
    /// positions.
    /// </summary>
    int _pos;
    int _depth;
    int _typeDepth;
    /// <summary>
    /// The index is the object id used by Ref tags. Strings, records, entries, arrays and lists
    /// take an id; null, booleans and other scalars take none.
    /// </summary>
    readonly List<object?> _objects = new();
    /// <summary>
    /// The index is the type id; the payload stores it plus one, because zero announces a new
    /// definition.
    /// </summary>
    readonly List<ReadShape> _types = new();
    readonly VersionDeserializationBinder _binder;
    readonly HashSet<string> _notes = new(StringComparer.Ordinal);

    public GraphReader(byte[] buffer, int offset, int length, VersionDeserializationBinder binder)
    {
        _buf = buffer;
        _start = offset;
        _pos = offset;
        _end = offset + length;
        _binder = binder;
    }

    /// <summary>Things worth knowing that did not stop the read: skipped members, members left at their defaults, unbound types.</summary>
    public IReadOnlyCollection<string> Notes => _notes;

    /// <summary>
    /// Leftover bytes are refused because they mean the reader and the data disagree about the
    /// layout, even if a root came out.
    /// </summary>
    public object? ReadRoot()
    {
        object? root = ReadValue();
        if (_pos != _end) throw Malformed($"{_end - _pos} unexpected bytes after the object graph");
        return root;
    }

    object? ReadValue()
    {
        var tag = (WireTag)ReadByte();
        switch (tag)
        {
            case WireTag.Null: return null;
            case WireTag.False: return BoxedFalse;
            case WireTag.True: return BoxedTrue;
            case WireTag.String:
            {
                // Each string tag takes an id, even for text seen before; skipping Track here
                // would shift the ids of the objects that follow.
                string s = ReadRawString();
                Track(s);
                return s;
            }
            case WireTag.Ref:
            {
                ulong id = ReadVarUInt();
                // Compared as unsigned 64-bit before the cast to int, so a huge id cannot wrap
                // round to a valid index.
                if (id >= (ulong)_objects.Count) throw Malformed($"reference to object {id}, which is not defined");
                object? o = _objects[(int)id];
                // Happens when something inside an entries record points back at that record,
                // which is only built after its entries have been read.
                if (ReferenceEquals(o, Pending)) throw Malformed($"reference to object {id} while it is still being read");
                return o;
            }
            case WireTag.Record: return ReadRecord(ReadTypeRef(ShapeKind.Record));
            case WireTag.Entries: return ReadEntries(ReadTypeRef(ShapeKind.Entries));
            // For arrays and lists the type named is that of the elements, not of the container,
            // so any kind is accepted: an int array names the Int32 primitive.
            case WireTag.Array: return ReadArray(ReadTypeRef(null));
            case WireTag.List: return ReadList(ReadTypeRef(null));
            default:
                // The narrow integer codes use checked casts, so a value that does not fit throws
                // OverflowException rather than Malformed; EasySerializer.Read turns it into a
                // SaveFormatException.
                if (TryScalarCode(tag, out var code)) return ReadScalar(code);
                throw Malformed($"unknown value tag {(byte)tag}");
        }
    }

    static bool TryScalarCode(WireTag tag, out PrimitiveCode code)
    {
        code = tag switch
        {
            WireTag.Int32 => PrimitiveCode.Int32,
            WireTag.Int64 => PrimitiveCode.Int64,
            WireTag.Single => PrimitiveCode.Single,
            WireTag.Double => PrimitiveCode.Double,
            WireTag.DateTime => PrimitiveCode.DateTime,
            WireTag.Byte => PrimitiveCode.Byte,
            WireTag.SByte => PrimitiveCode.SByte,
            WireTag.Int16 => PrimitiveCode.Int16,
            WireTag.UInt16 => PrimitiveCode.UInt16,
            WireTag.UInt32 => PrimitiveCode.UInt32,
            WireTag.UInt64 => PrimitiveCode.UInt64,
            WireTag.Char => PrimitiveCode.Char,
            WireTag.TimeSpan => PrimitiveCode.TimeSpan,
            _ => 0,
        };
        // Zero stands for "not a scalar tag". Booleans never come through here, because their
        // value is in the tag itself.
        return code != 0;
    }

    // The same raw encoding serves tagged scalars and packed elements (booleans are 0/1 bytes when packed).
    object ReadScalar(PrimitiveCode code) => code switch
    {
        PrimitiveCode.Boolean => ReadPackedBool() ? BoxedTrue : BoxedFalse,
        PrimitiveCode.Byte => ReadByte(),
        PrimitiveCode.SByte => (sbyte)ReadByte(),
        PrimitiveCode.Int16 => checked((short)ReadZigZag()),
        PrimitiveCode.UInt16 => checked((ushort)ReadVarUInt()),
        PrimitiveCode.Int32 => ReadInt32(),
        PrimitiveCode.UInt32 => checked((uint)ReadVarUInt()),
        PrimitiveCode.Int64 => ReadZigZag(),
        PrimitiveCode.UInt64 => ReadVarUInt(),
        PrimitiveCode.Char => checked((char)ReadVarUInt()),
        PrimitiveCode.Single => ReadRawSingle(),
        PrimitiveCode.Double => ReadRawDouble(),
        PrimitiveCode.DateTime => Primitives.UnpackDateTime(ReadRawUInt64()),
        PrimitiveCode.TimeSpan => new TimeSpan(ReadZigZag()),
        _ => throw Malformed($"unknown primitive code {(byte)code}"),
    };

    /// <summary>
    /// Member values carry no names; they follow each other in the order of the type definition's
    /// MemberNames, so the loop must consume one value per name whether or not it is used.
    /// </summary>
    object ReadRecord(ReadShape shape)
    {
        Enter();
        var names = shape.MemberNames;
        if (shape.Create != null)
        {
            object obj = shape.Create();
            // Tracked before its members are read, so that a member can refer back to its owner
            // and cycles are restored.
            Track(obj);
            var slots = shape.Slots!;
            for (int i = 0; i < names.Length; i++)
            {
                var slot = slots[i];
                // When the direct read declines, the position is unchanged and ReadValue reads the
                // same value again from its tag.
                if (slot != null && slot.Direct != DirectKind.None && TryReadDirect(slot, obj)) continue;
                object? v = ReadValue();
                // The value is dropped only after being read: that moves past its bytes and
                // registers the objects and types inside it, which later data may refer to.
                if (slot == null) continue;
                if (ValueCoercion.TryConvert(v, slot.FieldType, out var converted)) slot.Set(obj, converted);
                else Note($"{shape.TypeName}.{names[i]}: the stored {Describe(v)} does not fit {slot.FieldType.Name}; the member keeps its default");
            }
            Leave();
            return obj;
        }
        // Without a factory the record is kept under its stored names, again tracked before its
        // values so that cycles work here too.
        var rec = new StoredRecord(shape.AssemblyName, shape.TypeName, names);
        Track(rec);
        for (int i = 0; i < names.Length; i++) rec.Values[i] = ReadValue();
        Leave();
        return rec;
    }

    // Reads the member straight into its field when the stored tag is the field's own type; anything else
    // (a reference, a type change) is left unread for the general path.
    bool TryReadDirect(MemberSlot slot, object obj)
    {
        // No error here: ReadValue runs next and reports the end of data.
        if (_pos >= _end) return false;
        var tag = (WireTag)_buf[_pos];
        switch (slot.Direct)
        {
            // Only the exact tag matches. An int field stored with an Int16 tag falls to the
            // default case and is left to ValueCoercion.
            case DirectKind.Int32 when tag == WireTag.Int32:
                _pos++;
                ((Action<object, int>)slot.TypedSet!)(obj, ReadInt32());
                return true;
            case DirectKind.Boolean when tag is WireTag.True or WireTag.False:
                _pos++;
                ((Action<object, bool>)slot.TypedSet!)(obj, tag == WireTag.True);
                return true;
            case DirectKind.Single when tag == WireTag.Single:
                _pos++;
                ((Action<object, float>)slot.TypedSet!)(obj, ReadRawSingle());
                return true;
            case DirectKind.Int64 when tag == WireTag.Int64:
                _pos++;
                ((Action<object, long>)slot.TypedSet!)(obj, ReadZigZag());
                return true;
            case DirectKind.DateTime when tag == WireTag.DateTime:
                _pos++;
                ((Action<object, DateTime>)slot.TypedSet!)(obj, Primitives.UnpackDateTime(ReadRawUInt64()));
                return true;
            case DirectKind.String when tag == WireTag.String:
            {
                _pos++;
                string s = ReadRawString();
                // Must take an id just as ReadValue's string case does, since the payload's
                // numbering does not depend on which path reads the member.
                Track(s);
                ((Action<object, string?>)slot.TypedSet!)(obj, s);
                return true;
            }
            case DirectKind.String when tag == WireTag.Ref:
            {
                int start = _pos++;
                ulong id = ReadVarUInt();
                // An undefined id or an object that is not a string is not judged here; the
                // position goes back to the tag so that ReadValue throws or the coercion decides.
                if (id < (ulong)_objects.Count && _objects[(int)id] is string s)
                {
                    ((Action<object, string?>)slot.TypedSet!)(obj, s);
                    return true;
                }
                _pos = start;
                return false;
            }
            default:
                return false;
        }
    }

    object ReadEntries(ReadShape shape)
    {
        Enter();
        // The id is reserved before the entries are read, since the objects inside take the
        // following ids. With 5 objects known, this record gets id 5 and a string in its first
        // entry gets 6; index 5 is filled in once the constructor has run.
        int id = _objects.Count;
        Track(Pending);
        // An entry needs at least two bytes, one for the name's length and one for the value's
        // tag.
        int count = ReadCount(2);
        if (count > MaxEntries) throw Malformed($"{count} entries in one record, more than {MaxEntries}");
        var entries = new SaveEntries(count);
        for (int i = 0; i < count; i++)
        {
            string key = ReadName("an entry name");
            if (entries.Contains(key)) throw Malformed($"entry \"{key}\" appears twice");
            entries.AddValue(key, ReadValue());
        }
        // The factory runs only when all entries are present, because the reading constructor may
        // ask for any of them.
        object result = shape.CreateEntries != null
            ? shape.CreateEntries(entries)
            : new StoredEntries(shape.AssemblyName, shape.TypeName, entries);
        _objects[id] = result;
        Leave();
        return result;
    }

    Array ReadArray(ReadShape element)
    {
        Enter();
        Array result;
        if (element.Kind == ShapeKind.Primitive)
        {
            // The count is checked against the smallest packed size before anything is allocated.
            // Packed elements contain no objects, so tracking the array after filling it gives the
            // same id as tracking it before.
            int n = ReadCount(Primitives.MinPackedSize(element.Primitive));
            result = ReadPackedArray(element.Primitive, n);
            Track(result);
        }
        else
        {
            int n = ReadCount(1);
            result = Array.CreateInstance(element.ClrType, n);
            // Tracked before its elements, which may refer to the array and take the ids after it.
            Track(result);
            for (int i = 0; i < n; i++)
            {
                object? v = ReadValue();
                // A misfit leaves the default at index i, so later elements keep their positions.
                if (ValueCoercion.TryConvert(v, element.ClrType, out var converted)) result.SetValue(converted, i);
                else Note($"an array of {element.ClrType.Name} held a {Describe(v)}; that element was left empty");
            }
        }
        Leave();
        return result;
    }

    object ReadList(ReadShape element)
    {
        Enter();
        IList list;
        if (element.Kind == ShapeKind.Primitive)
        {
            int n = ReadCount(Primitives.MinPackedSize(element.Primitive));
            list = ReadPackedList(element.Primitive, n);
            Track(list);
        }
        else
        {
            int n = ReadCount(1);
            // CreateList is set for shapes of every kind but Primitive, and those took the branch
            // above. The count n is only the initial capacity, as dropped elements make the list
            // shorter.
            list = element.CreateList!(n);
            Track(list);
            for (int i = 0; i < n; i++)
            {
                object? v = ReadValue();
                // A list has no fixed length: an element that no longer fits is dropped rather than kept as a hole.
                if (ValueCoercion.TryConvert(v, element.ClrType, out var converted)) list.Add(converted);
                else Note($"a list of {element.ClrType.Name} held a {Describe(v)}; that element was dropped");
            }
        }
        Leave();
        return list;
    }

    /// <summary>
    /// The common element types get typed loops that box nothing; the default branch handles the
    /// others one boxed value at a time.
    /// </summary>
    Array ReadPackedArray(PrimitiveCode code, int n)
    {
        switch (code)
        {
            case PrimitiveCode.Boolean:
            {
                var a = new bool[n];
                for (int i = 0; i < a.Length; i++) a[i] = ReadPackedBool();
                return a;
            }
            case PrimitiveCode.Int32:
            {
                var a = new int[n];
                for (int i = 0; i < a.Length; i++) a[i] = ReadInt32();
                return a;
            }
            case PrimitiveCode.Int64:
            {
                var a = new long[n];
                for (int i = 0; i < a.Length; i++) a[i] = ReadZigZag();
                return a;
            }
            case PrimitiveCode.Single:
            {
                var a = new float[n];
                for (int i = 0; i < a.Length; i++) a[i] = ReadRawSingle();
                return a;
            }
            default:
            {
                var a = Array.CreateInstance(Primitives.ClrType(code), n);
                for (int i = 0; i < n; i++) a.SetValue(ReadScalar(code), i);
                return a;
            }
        }
    }

    IList ReadPackedList(PrimitiveCode code, int n)
    {
        switch (code)
        {
            case PrimitiveCode.Int32:
            {
                var l = new List<int>(n);
                // Sets the length first so that numbers go straight into the list's storage
                // through the span. The list must not be resized while the span is in use, and its
                // contents count only once the loop has finished.
                CollectionsMarshal.SetCount(l, n);
                var span = CollectionsMarshal.AsSpan(l);
                for (int i = 0; i < span.Length; i++) span[i] = ReadInt32();
                return l;
            }
            case PrimitiveCode.Boolean:
            {
                var l = new List<bool>(n);
                for (int i = 0; i < n; i++) l.Add(ReadPackedBool());
                return l;
            }
            default:
            {
                var l = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(Primitives.ClrType(code)), n)!;
                for (int i = 0; i < n; i++) l.Add(ReadScalar(code));
                return l;
            }
        }
    }

    // ---- type definitions ----
    ReadShape ReadTypeRef(ShapeKind? expected)
    {
        // Zero means the definition follows right here; any other number is the index plus one, so
        // 3 names _types[2].
        ulong r = ReadVarUInt();
        ReadShape shape;
        if (r == 0) shape = ReadTypeDef();
        else
        {
            ulong index = r - 1;
            if (index >= (ulong)_types.Count) throw Malformed($"reference to type {index}, which is not defined");
            shape = _types[(int)index];
            // A definition is listed before its parts are read, so an array could name itself as
            // its element; it has no CLR type to build on at that point.
            if (!shape.Complete) throw Malformed($"type {index} refers to itself");
        }
        if (expected != null && shape.Kind != expected) throw Malformed($"a {expected} value names a {shape.Kind} type");
        return shape;
    }

    /// <summary>
    /// Reads one definition and binds it. The shape joins _types before nested definitions are
    /// read, so an outer type has a lower index than the types inside it.
    /// </summary>
    ReadShape ReadTypeDef()
    {
        Enter();
        // Far tighter than MaxDepth, because each array or list level constructs another CLR type
        // at run time.
        if (++_typeDepth > MaxTypeDepth) throw Malformed($"a type nested more than {MaxTypeDepth} deep");
        if (_types.Count >= MaxTypes) throw Malformed($"more than {MaxTypes} type definitions");
        byte kindByte = ReadByte();
        // Kinds are accepted by range, from Primitive to List, so a new kind needs a value between
        // them and a case in the switch below.
        if (kindByte < (byte)ShapeKind.Primitive || kindByte > (byte)ShapeKind.List) throw Malformed($"unknown type kind {kindByte}");
        var shape = new ReadShape((ShapeKind)kindByte);
        _types.Add(shape);
        switch (shape.Kind)
        {
            case ShapeKind.Primitive:
                byte code = ReadByte();
                if (!Primitives.IsDefined(code)) throw Malformed($"unknown primitive code {code}");
                shape.Primitive = (PrimitiveCode)code;
                shape.ClrType = Primitives.ClrType(shape.Primitive);
                break;
            case ShapeKind.String:
                shape.ClrType = typeof(string);
                break;
            case ShapeKind.Any:
                break;
            case ShapeKind.Record:
            {
                shape.AssemblyName = ReadName("an assembly name");
                shape.TypeName = ReadName("a type name");
                int n = ReadCount(1);
                if (n > MaxMembers) throw Malformed($"a record type with {n} members, more than {MaxMembers}");
                var names = new string[n];
                for (int i = 0; i < n; i++) names[i] = ReadName("a member name");
                shape.MemberNames = names;
                // Binding comes after the names are stored, as the slots are matched to them index
                // by index.
                BindRecord(shape);
                break;
            }
            case ShapeKind.Entries:
                shape.AssemblyName = ReadName("an assembly name");
                shape.TypeName = ReadName("a type name");
                BindEntries(shape);
                break;
            case ShapeKind.Array:
                shape.Element = ReadTypeRef(null);
                shape.ClrType = shape.Element.ClrType.MakeArrayType();
                break;
            case ShapeKind.List:
                shape.Element = ReadTypeRef(null);
                shape.ClrType = typeof(List<>).MakeGenericType(shape.Element.ClrType);
                break;
        }
        if (shape.Kind != ShapeKind.Primitive)
        {
            // Built after the switch because ClrType is final only now: a record bound to T gives
            // List<T>, one whose type was not found gives List<object>. Primitive lists are made
            // by ReadPackedList instead.
            var listType = typeof(List<>).MakeGenericType(shape.ClrType);
            shape.CreateList = n => (IList)Activator.CreateInstance(listType, n)!;
        }
        shape.Complete = true;
        _typeDepth--;
        Leave();
        return shape;
    }

    /// <summary>
    /// Create is assigned last, so each early return leaves it null, and ReadRecord then builds a
    /// StoredRecord.
    /// </summary>
    void BindRecord(ReadShape shape)
    {
        var t = Bind(shape);
        if (t == null) return;
        shape.ClrType = t;
        // A record that reads itself from entries is only ever built by its reading constructor, which puts its
        // checks and fallbacks in place; filled member by member it could hold anything.
        if (RecordModel.IsEntriesType(t))
        {
            Note($"{shape.TypeName} is stored member by member, not as entries; its records are kept as stored data");
            // Back to object, so that arrays and lists of this type can hold the StoredRecord
            // instances.
            shape.ClrType = typeof(object);
            return;
        }
        if (!RecordModel.IsCreatable(t))
        {
            Note($"{shape.TypeName} cannot be created in this build; its records are kept as stored data");
            return;
        }
        var slots = RecordModel.Slots(t);
        // Runs parallel to MemberNames; a null slot tells ReadRecord to read the value and drop
        // it.
        shape.Slots = new MemberSlot?[shape.MemberNames.Length];
        for (int i = 0; i < shape.MemberNames.Length; i++)
        {
            if (slots.TryGetValue(shape.MemberNames[i], out var slot)) shape.Slots[i] = slot;
            else Note($"{shape.TypeName}.{shape.MemberNames[i]} is no longer a member; its stored value is skipped");
        }
        // The opposite check, for members the file lacks. It only leaves a note; the default is
        // whatever the object made by Create already holds.
        foreach (var name in slots.Keys)
            if (Array.IndexOf(shape.MemberNames, name) < 0)
                Note($"{shape.TypeName}.{name} is not in the file; it keeps its default");
        shape.Create = RecordModel.Factory(t);
    }

    /// <summary>
    /// ClrType changes only once a factory is found; until then it stays object, which can hold the
    /// StoredEntries made in its place.
    /// </summary>
    void BindEntries(ReadShape shape)
    {
        var t = Bind(shape);
        if (t == null) return;
        var factory = RecordModel.IsCreatable(t) && RecordModel.IsEntriesType(t) ? RecordModel.EntriesFactory(t) : null;
        if (factory == null)
        {
            Note($"{shape.TypeName} has no reading constructor in this build; its entries are kept as stored data");
            return;
        }
        shape.ClrType = t;
        shape.CreateEntries = factory;
    }

    /// <summary>
    /// Null means "keep as stored data". The name comes from the file, so even a type the binder
    /// finds is used only when RecordModel accepts it as a save record. With a NoBindingBinder an
    /// unbound type leaves no note.
    /// </summary>
    Type? Bind(ReadShape shape)
    {
        var t = _binder.BindToType(shape.AssemblyName, shape.TypeName);
        if (t == null)
        {
            if (_binder is not NoBindingBinder) Note($"{shape.TypeName} is not known to this build; its records are kept as stored data");
            return null;
        }
        if (!RecordModel.IsBindable(t))
        {
            Note($"{shape.TypeName} binds to {t.FullName}, which is not a save record; its records are kept as stored data");
            return null;
        }
        return t;
    }

    /// <summary>
    /// Gives the object the next id, the count before the add. Callers that read nested values must
    /// call this first, or the ids no longer match the payload.
    /// </summary>
    void Track(object? o)
    {
        if (_objects.Count >= MaxObjects) throw Malformed($"more than {MaxObjects} objects");
        _objects.Add(o);
    }

    void Note(string note)
    {
        // The set drops repeats, and it never exceeds 101 entries: 100 notes and the closing line.
        if (_notes.Count < MaxNotes) _notes.Add(note);
        else if (_notes.Count == MaxNotes) _notes.Add("more notes left out");
    }

    string ReadName(string what)
    {
        // The length is looked at without consuming it, so an overlong name is refused before it
        // is decoded; ReadRawString then reads the same length again.
        int n = PeekCount();
        if (n > MaxNameBytes) throw Malformed($"{what} of {n} bytes is longer than {MaxNameBytes}");
        return ReadRawString();
    }

    int PeekCount()
    {
        int at = _pos;
        ulong n = ReadVarUInt();
        _pos = at;
        // Capped instead of cast, so an enormous length stays above the limit and does not turn
        // negative.
        return n > int.MaxValue ? int.MaxValue : (int)n;
    }

    // ---- raw decoding ----
    void Enter()
    {
        if (++_depth > MaxDepth) throw Malformed("nested too deeply");
    }

    /// <summary>
    /// Not called when a read throws, so _depth is then left raised; a reader that has thrown
    /// cannot be used again.
    /// </summary>
    void Leave() => _depth--;

    /// <summary>
    /// Returns the exception for the caller to throw. The position is where reading stood at that
    /// moment, usually just past the offending bytes.
    /// </summary>
    SaveFormatException Malformed(string what) => new($"malformed at payload byte {_pos - _start}: {what}");

    static string Describe(object? v) => v switch
    {
        null => "null",
        StoredRecord r => r.TypeName,
        StoredEntries e => e.TypeName,
        _ => v.GetType().Name,
    };

    /// <summary>An element count, checked against the bytes left so a damaged count cannot allocate unbounded memory.</summary>
    int ReadCount(int minBytesEach)
    {
        ulong n = ReadVarUInt();
        // Dividing the bytes left avoids the overflow that count × size could cause. With 10 bytes
        // left and 4 per element, 2 pass and 3 are refused. Passing also proves that n fits an
        // int; minBytesEach must not be zero.
        if (n > (ulong)(_end - _pos) / (ulong)minBytesEach) throw Malformed($"count {n} is larger than the data left");
        return (int)n;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    byte ReadByte()
    {
        if (_pos >= _end) throw Malformed("unexpected end of data");
        return _buf[_pos++];
    }

    bool ReadPackedBool()
    {
        byte b = ReadByte();
        if (b > 1) throw Malformed($"boolean byte {b}");
        return b == 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    ulong ReadVarUInt()
    {
        // Seven bits per byte, lowest group first, with the top bit set while more follow: AC 02
        // gives 44 + (2 << 7) = 300.
        ulong result = 0;
        int shift = 0;
        while (true)
        {
            byte b = ReadByte();
            // The tenth byte has room for a single bit, so anything above 1, including a
            // continuation bit, would not fit 64 bits.
            if (shift == 63 && b > 1) throw Malformed("variable-length number too long");
            result |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return result;
            shift += 7;
            if (shift > 63) throw Malformed("variable-length number too long");
        }
    }

    long ReadZigZag()
    {
        ulong v = ReadVarUInt();
        // Undoes zigzag coding, where the lowest bit is the sign: 0, 1, 2, 3 become 0, -1, 1, -2.
        // For 3, the shift gives 1 and the mask is -1, and 1 ^ -1 = -2.
        return (long)(v >> 1) ^ -(long)(v & 1);
    }

    int ReadInt32()
    {
        long v = ReadZigZag();
        if (v < int.MinValue || v > int.MaxValue) throw Malformed("32-bit number out of range");
        return (int)v;
    }

    float ReadRawSingle()
    {
        // Checked against _end, not the buffer's length, so a value cannot run past the payload.
        // The byte order is fixed as little-endian, whatever the machine.
        Need(4);
        float v = BinaryPrimitives.ReadSingleLittleEndian(_buf.AsSpan(_pos));
        _pos += 4;
        return v;
    }

    double ReadRawDouble()
    {
        Need(8);
        double v = BinaryPrimitives.ReadDoubleLittleEndian(_buf.AsSpan(_pos));
        _pos += 8;
        return v;
    }

    ulong ReadRawUInt64()
    {
        Need(8);
        ulong v = BinaryPrimitives.ReadUInt64LittleEndian(_buf.AsSpan(_pos));
        _pos += 8;
        return v;
    }

    /// <summary>
    /// Throws on invalid bytes; the default decoder would silently put replacement characters into
    /// names and texts.
    /// </summary>
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    string ReadRawString()
    {
        // The length counts bytes, not characters, and ReadCount has already checked it against
        // the data left.
        int n = ReadCount(1);
        if (n == 0) return "";
        try
        {
            string s = StrictUtf8.GetString(_buf, _pos, n);
            // Moves on only after decoding succeeded, so the error for bad text points at its
            // first byte.
            _pos += n;
            return s;
        }
        catch (DecoderFallbackException)
        {
            throw Malformed("text is not valid UTF-8");
        }
    }

    void Need(int n)
    {
        if (_end - _pos < n) throw Malformed("unexpected end of data");
    }
}

/// <summary>
/// One type definition from the payload together with what it was bound to. ReadTypeDef fills it in
/// and sets Complete last; after that it is only read, and shared by the values that name the type.
/// </summary>
internal sealed class ReadShape
{
    public ReadShape(ShapeKind kind) => Kind = kind;

    public ShapeKind Kind { get; }
    public PrimitiveCode Primitive { get; set; }
    /// <summary>
    /// Set for Array and List kinds only; it may itself be such a shape, as for a list of lists.
    /// </summary>
    public ReadShape? Element { get; set; }
    public string AssemblyName { get; set; } = "";
    public string TypeName { get; set; } = "";
    public string[] MemberNames { get; set; } = Array.Empty<string>();
    /// <summary>The CLR type values of this shape have after reading (object for unbound records).</summary>
    public Type ClrType { get; set; } = typeof(object);
    /// <summary>
    /// Null for a record type that could not be bound or created. When it is set, Slots is set too,
    /// with one place per member name.
    /// </summary>
    public Func<object>? Create { get; set; }
    public MemberSlot?[]? Slots { get; set; }
    /// <summary>
    /// Null until a reading constructor is found; ReadEntries then falls back to StoredEntries.
    /// </summary>
    public Func<SaveEntries, object>? CreateEntries { get; set; }
    /// <summary>
    /// Takes the initial capacity, not a length; the list it returns is empty.
    /// </summary>
    public Func<int, IList>? CreateList { get; set; }
    public bool Complete { get; set; }
}
