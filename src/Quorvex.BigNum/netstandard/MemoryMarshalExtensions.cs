namespace System.Runtime.InteropServices;

/// <summary>.NET 5's reference to an array's first element, here through a span over it.</summary>
internal static class MemoryMarshalExtensions
{
    extension(MemoryMarshal)
    {
        public static ref T GetArrayDataReference<T>(T[] array)
        {
            return ref MemoryMarshal.GetReference(array.AsSpan());
        }
    }
}
