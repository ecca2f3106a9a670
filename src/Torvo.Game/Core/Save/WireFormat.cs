namespace Torvo.Game.Core;

// Byte-level vocabulary of the save payload. Every value starts with a tag; records, entry sets, arrays,
// lists and strings also take the next object id, so a later Ref can point back at them.
internal enum WireTag : byte
{
    Null = 0,
    False = 1,
    True = 2,
    Int32 = 3,      // zigzag varint
    Int64 = 4,      // zigzag varint
    Single = 5,     // 4 bytes
    Double = 6,     // 8 bytes
    DateTime = 7,   // 8 bytes: ticks | kind << 62
    String = 8,     // varint byte count + UTF-8
    Ref = 9,        // varint object id
    Record = 10,    // type ref, then one value per member of the type's member list
    Entries = 11,   // type ref, varint count, then (raw key, value) pairs
    Array = 12,     // element type ref, varint length, elements
    List = 13,      // element type ref, varint count, elements
    Byte = 14,
    SByte = 15,
    Int16 = 16,     // zigzag varint
    UInt16 = 17,    // varint
    UInt32 = 18,    // varint
    UInt64 = 19,    // varint
    Char = 20,      // varint
    TimeSpan = 21,  // zigzag varint of ticks
}

// Kinds of type definition. Elements of a primitive kind are packed without tags.
internal enum ShapeKind : byte
{
    Primitive = 1,
    String = 2,
    Any = 3,
    Record = 4,
    Entries = 5,
    Array = 6,
    List = 7,
}

internal enum PrimitiveCode : byte
{
    Boolean = 1,
    Byte,
    SByte,
    Int16,
    UInt16,
    Int32,
    UInt32,
    Int64,
    UInt64,
    Char,
    Single,
    Double,
    DateTime,
    TimeSpan,
}

internal static class Primitives
{
    /// <summary>The primitive code of a scalar type; enums map to their underlying integer.</summary>
    public static bool TryGetCode(Type t, out PrimitiveCode code)
    {
        if (t.IsEnum) t = Enum.GetUnderlyingType(t);
        if (t == typeof(bool)) code = PrimitiveCode.Boolean;
        else if (t == typeof(int)) code = PrimitiveCode.Int32;
        else if (t == typeof(long)) code = PrimitiveCode.Int64;
        else if (t == typeof(float)) code = PrimitiveCode.Single;
        else if (t == typeof(double)) code = PrimitiveCode.Double;
        else if (t == typeof(DateTime)) code = PrimitiveCode.DateTime;
        else if (t == typeof(byte)) code = PrimitiveCode.Byte;
        else if (t == typeof(sbyte)) code = PrimitiveCode.SByte;
        else if (t == typeof(short)) code = PrimitiveCode.Int16;
        else if (t == typeof(ushort)) code = PrimitiveCode.UInt16;
        else if (t == typeof(uint)) code = PrimitiveCode.UInt32;
        else if (t == typeof(ulong)) code = PrimitiveCode.UInt64;
        else if (t == typeof(char)) code = PrimitiveCode.Char;
        else if (t == typeof(TimeSpan)) code = PrimitiveCode.TimeSpan;
        else { code = 0; return false; }
        return true;
    }

    public static Type ClrType(PrimitiveCode code) => code switch
    {
        PrimitiveCode.Boolean => typeof(bool),
        PrimitiveCode.Byte => typeof(byte),
        PrimitiveCode.SByte => typeof(sbyte),
        PrimitiveCode.Int16 => typeof(short),
        PrimitiveCode.UInt16 => typeof(ushort),
        PrimitiveCode.Int32 => typeof(int),
        PrimitiveCode.UInt32 => typeof(uint),
        PrimitiveCode.Int64 => typeof(long),
        PrimitiveCode.UInt64 => typeof(ulong),
        PrimitiveCode.Char => typeof(char),
        PrimitiveCode.Single => typeof(float),
        PrimitiveCode.Double => typeof(double),
        PrimitiveCode.DateTime => typeof(DateTime),
        PrimitiveCode.TimeSpan => typeof(TimeSpan),
        _ => throw new SaveFormatException($"unknown primitive code {(byte)code}"),
    };

    public static bool IsDefined(byte code) => code >= (byte)PrimitiveCode.Boolean && code <= (byte)PrimitiveCode.TimeSpan;

    /// <summary>Smallest number of bytes one packed element takes (bounds element counts read from a file).</summary>
    public static int MinPackedSize(PrimitiveCode code) => code switch
    {
        PrimitiveCode.Single => 4,
        PrimitiveCode.Double or PrimitiveCode.DateTime => 8,
        _ => 1,
    };

    public static WireTag Tag(PrimitiveCode code) => code switch
    {
        PrimitiveCode.Byte => WireTag.Byte,
        PrimitiveCode.SByte => WireTag.SByte,
        PrimitiveCode.Int16 => WireTag.Int16,
        PrimitiveCode.UInt16 => WireTag.UInt16,
        PrimitiveCode.Int32 => WireTag.Int32,
        PrimitiveCode.UInt32 => WireTag.UInt32,
        PrimitiveCode.Int64 => WireTag.Int64,
        PrimitiveCode.UInt64 => WireTag.UInt64,
        PrimitiveCode.Char => WireTag.Char,
        PrimitiveCode.Single => WireTag.Single,
        PrimitiveCode.Double => WireTag.Double,
        PrimitiveCode.DateTime => WireTag.DateTime,
        PrimitiveCode.TimeSpan => WireTag.TimeSpan,
        _ => throw new ArgumentOutOfRangeException(nameof(code)),
    };

    /// <summary>A date-time as raw ticks and kind: no time-zone conversion, so the wall-clock value survives.</summary>
    public static ulong PackDateTime(DateTime d) => (ulong)d.Ticks | ((ulong)d.Kind << 62);

    public static DateTime UnpackDateTime(ulong raw)
    {
        long ticks = (long)(raw & 0x3FFF_FFFF_FFFF_FFFFUL);
        int kind = (int)(raw >> 62);
        if (ticks > DateTime.MaxValue.Ticks || kind > 2) throw new SaveFormatException("date-time value out of range");
        return new DateTime(ticks, (DateTimeKind)kind);
    }
}
