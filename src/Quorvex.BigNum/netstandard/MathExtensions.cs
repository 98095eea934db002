namespace System;

/// <summary>.NET 5's full 128-bit product of two 64-bit integers, from four 32-bit ones.</summary>
internal static class MathExtensions
{
    extension(Math)
    {
        public static ulong BigMul(ulong a, ulong b, out ulong low)
        {
            ulong aLow = (uint)a;
            ulong aHigh = a >> 32;
            ulong bLow = (uint)b;
            ulong bHigh = b >> 32;
            var lowLow = aLow * bLow;
            var highLow = aHigh * bLow;
            var lowHigh = aLow * bHigh;
            var highHigh = aHigh * bHigh;
            // The middle column: three parts below 2^32 each, so their sum cannot overflow.
            var middle = (lowLow >> 32) + (uint)highLow + (uint)lowHigh;
            low = (middle << 32) | (uint)lowLow;
            return highHigh + (highLow >> 32) + (lowHigh >> 32) + (middle >> 32);
        }
    }
}
