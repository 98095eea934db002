namespace Quorvex.BigNum.Package.Tests;

/// <summary>A test that needs the packed package: skipped without it, unless QUORVEX_REQUIRE_PACKAGE=1 (set by CI) makes that a failure.</summary>
public sealed class PackageFactAttribute : FactAttribute
{
    public const string Missing = "Quorvex.BigNum is not in TestResults/packages: run `dotnet pack src/Quorvex.BigNum -c Release -o TestResults/packages` first.";

    public PackageFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("QUORVEX_REQUIRE_PACKAGE") != "1")
        {
            Skip = Missing;
        }
    }
}
