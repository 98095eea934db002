namespace System.Runtime.CompilerServices;

/// <summary>Lets netstandard2.1 compile records and init accessors; .NET 5 and later have it built in.</summary>
internal static class IsExternalInit
{
}
