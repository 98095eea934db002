/*
 * Checks the binary shape of BFN by reflection: eight bytes of double, then eight of long, with no
 * padding and one mutable static.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quorvex.BigNum.Tests;

public class BfnLayoutTests
{
    [Fact]
    public void Is_a_serialisable_sixteen_byte_coefficient_then_exponent()
    {
        // GetFields promises no order, so the fields are sorted by metadata token, which follows
        // declaration order.
        var fields = typeof(BFN).GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).ToArray();

        Assert.Equal(16, Unsafe.SizeOf<BFN>());
        Assert.NotNull(typeof(BFN).GetCustomAttribute<SerializableAttribute>());
        Assert.Equal(["coefficient", "exponent"], fields.Select(f => f.Name));
        Assert.Equal([typeof(double), typeof(long)], fields.Select(f => f.FieldType));
        Assert.Equal(8, (int)Marshal.OffsetOf<BFN>("exponent"));
        // The name table is the type's only other state.
        Assert.Equal(["_exponent_names"], typeof(BFN).GetFields(BindingFlags.NonPublic | BindingFlags.Static).Where(f => !f.IsLiteral).Select(f => f.Name));
    }
}
