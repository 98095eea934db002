namespace System.Numerics;

/// <summary>The one bit operation the library uses from .NET Core 3.0's <c>BitOperations</c>, off its fast paths.</summary>
internal static class BitOperations
{
    public static int LeadingZeroCount(ulong value)
    {
        var count = 64;
        while (value != 0)
        {
            value >>= 1;
            count--;
        }
        return count;
    }
}
