/*
 * Fails with the packing instructions when run; PackageFact otherwise skips it.
 */
namespace Quorvex.BigNum.Package.Tests;

public class NotPacked
{
    [PackageFact]
    public void The_package_is_packed_into_the_local_feed()
    {
        Assert.Fail(PackageFactAttribute.Missing);
    }
}
