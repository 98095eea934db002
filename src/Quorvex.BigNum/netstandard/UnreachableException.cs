namespace System.Diagnostics;

/// <summary>Thrown where control cannot reach, as in .NET 7 and later.</summary>
internal sealed class UnreachableException : Exception
{
    public UnreachableException()
        : base("The program executed an instruction that was thought to be unreachable.")
    {
    }
}
