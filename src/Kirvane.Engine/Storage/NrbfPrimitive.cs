/*
 * Maps runtime types to one-byte primitive codes and writes boxed values in the layout each code
 * calls for. The code passed to Write must match the value's exact type, as CodeOf reports it,
 * because each case unboxes without converting. NrbfReader calls CodeOf alone, to tell plain
 * values from records.
 */
namespace Kirvane.Engine.Storage;

/// <summary>Primitive type codes of the binary object-graph format.</summary>
internal static class NrbfPrimitive
{
    public const byte Boolean = 1;
    public const byte Byte = 2;
    public const byte Char = 3;
    public const byte Decimal = 5;
    public const byte Double = 6;
    public const byte Int16 = 7;
    public const byte Int32 = 8;
    public const byte Int64 = 9;
    public const byte SByte = 10;
    public const byte Single = 11;
    public const byte TimeSpan = 12;
    public const byte DateTime = 13;
    public const byte UInt16 = 14;
    public const byte UInt32 = 15;
    public const byte UInt64 = 16;

    /// <summary>The primitive code of <paramref name="t"/>, or 0 when the format does not treat it as primitive.</summary>
    public static byte CodeOf(Type t)
    {
        // Type.GetTypeCode reports an enum's underlying type, so without this test an int-backed
        // enum would come back as 8 instead of 0.
        if (t.IsEnum)
        {
            return 0;
        }

        // TimeSpan has no TypeCode of its own and falls to the last arm, as do strings and
        // classes, which give 0.
        return Type.GetTypeCode(t) switch
        {
            TypeCode.Boolean => Boolean,
            TypeCode.Byte => Byte,
            TypeCode.Char => Char,
            TypeCode.Decimal => Decimal,
            TypeCode.Double => Double,
            TypeCode.Int16 => Int16,
            TypeCode.Int32 => Int32,
            TypeCode.Int64 => Int64,
            TypeCode.SByte => SByte,
            TypeCode.Single => Single,
            TypeCode.DateTime => DateTime,
            TypeCode.UInt16 => UInt16,
            TypeCode.UInt32 => UInt32,
            TypeCode.UInt64 => UInt64,
            _ => t == typeof(System.TimeSpan) ? TimeSpan : (byte)0,
        };
    }

    /// <summary>
    /// Writes the value's bytes only, not the code; a boxed int passed with Int64 throws
    /// InvalidCastException.
    /// </summary>
    public static void Write(BinaryWriter w, byte code, object value)
    {
        switch (code)
        {
            case Boolean: w.Write((bool)value); break;
            case Byte: w.Write((byte)value); break;
            case Char: w.Write((char)value); break;
            // Length-prefixed text, culture-independent; 1.50m becomes "1.50", keeping its scale.
            case Decimal: w.Write(((decimal)value).ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
            case Double: w.Write((double)value); break;
            case Int16: w.Write((short)value); break;
            case Int32: w.Write((int)value); break;
            case Int64: w.Write((long)value); break;
            case SByte: w.Write((sbyte)value); break;
            case Single: w.Write((float)value); break;
            case TimeSpan: w.Write(((System.TimeSpan)value).Ticks); break;
            // ToBinary packs the Kind in with the ticks; Ticks alone would lose it.
            case DateTime: w.Write(((System.DateTime)value).ToBinary()); break;
            case UInt16: w.Write((ushort)value); break;
            case UInt32: w.Write((uint)value); break;
            case UInt64: w.Write((ulong)value); break;
            default: throw new NotSupportedException($"primitive code {code}");
        }
    }
}
