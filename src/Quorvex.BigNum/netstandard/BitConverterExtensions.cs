/*
 * Passes a double's 64 bits to and from ulong through the signed conversions, changing none.
 */
namespace System;

/// <summary>The unsigned bit conversions .NET 6 added to <see cref="BitConverter"/>.</summary>
internal static class BitConverterExtensions
{
    extension(BitConverter)
    {
        public static ulong DoubleToUInt64Bits(double value)
        {
            // Unchecked, since a set sign bit makes the long negative: -0.0 gives long.MinValue,
            // which a checked cast would reject.
            return unchecked((ulong)BitConverter.DoubleToInt64Bits(value));
        }

        public static double UInt64BitsToDouble(ulong value)
        {
            return BitConverter.Int64BitsToDouble(unchecked((long)value));
        }
    }
}
