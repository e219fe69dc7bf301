/*
 * Counts the set flags of an enum value by reinterpreting it as its underlying integer type.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zubo.Game.Core;

public static class EnumExtensions
{
    /// <summary>Number of set bits of the value taken as an unsigned 32-bit int (no boxing).</summary>
    public static int GetSetBitCount<T>(this T flags) where T : struct, Enum
    {
        // An enum's type code is that of its underlying type, so each read matches the value's
        // size and takes in no neighbouring bytes.
        long value = Type.GetTypeCode(typeof(T)) switch
        {
            TypeCode.SByte => Unsafe.As<T, sbyte>(ref flags),
            TypeCode.Byte => Unsafe.As<T, byte>(ref flags),
            TypeCode.Int16 => Unsafe.As<T, short>(ref flags),
            TypeCode.UInt16 => Unsafe.As<T, ushort>(ref flags),
            TypeCode.Int32 => Unsafe.As<T, int>(ref flags),
            TypeCode.UInt32 => Unsafe.As<T, uint>(ref flags),
            _ => Unsafe.As<T, long>(ref flags),
        };
        // The cast keeps the low 32 bits; signed values were sign-extended, so an sbyte -1 counts
        // 32.
        return BitOperations.PopCount((uint)value);
    }
}
