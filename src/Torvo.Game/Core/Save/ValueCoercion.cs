using System.Globalization;

namespace Torvo.Game.Core;

// Fits a value read from a file to the member it goes into: exact types, integers that fit a narrower or wider
// integer or an enum, float into double. Anything else does not fit and the member keeps its default.
internal static class ValueCoercion
{
    public static bool TryConvert(object? value, Type target, out object? result)
    {
        if (value is null)
        {
            result = null;
            return !target.IsValueType || Nullable.GetUnderlyingType(target) != null;
        }
        if (target.IsInstanceOfType(value))
        {
            result = value;
            return true;
        }
        result = null;
        if (!IsInteger(value.GetType()))
        {
            if (value is float f && target == typeof(double)) { result = (double)f; return true; }
            return false;
        }
        var numeric = target.IsEnum ? Enum.GetUnderlyingType(target) : target;
        if (!IsInteger(numeric)) return false;
        try
        {
            object converted = Convert.ChangeType(value, numeric, CultureInfo.InvariantCulture);
            result = target.IsEnum ? Enum.ToObject(target, converted) : converted;
            return true;
        }
        catch (OverflowException)
        {
            return false;
        }
    }

    static bool IsInteger(Type t) => Type.GetTypeCode(t) switch
    {
        TypeCode.Byte or TypeCode.SByte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32
            or TypeCode.Int64 or TypeCode.UInt64 => !t.IsEnum,
        _ => false,
    };
}
