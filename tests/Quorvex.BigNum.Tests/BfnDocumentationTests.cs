/*
 * Compares the library's public members, found by reflection, with the XML documentation file that
 * lies beside the assembly. For each exported type the test turns its members into the ids that
 * file uses, through DocumentationId, Parameters and TypeId, and looks them up. Gaps are gathered
 * in a list and asserted once at the end, so a single run names them together. The helpers must
 * spell ids exactly as the compiler does, or a documented member is reported as having no summary.
 */
using System.Reflection;
using System.Xml.Linq;

namespace Quorvex.BigNum.Tests;

/// <summary>Every public member of the package says what each parameter is and what it returns, so none can be forgotten.</summary>
public class BfnDocumentationTests
{
    [Fact]
    public void Every_public_member_documents_its_parameters_and_result()
    {
        var assembly = typeof(BFN).Assembly;
        // The test fails on loading when the library was built without its documentation file.
        var file = Path.ChangeExtension(assembly.Location, ".xml");
        var members = XDocument.Load(file).Descendants("member").ToDictionary(m => (string)m.Attribute("name")!);
        var missing = new List<string>();

        foreach (var type in assembly.GetExportedTypes())
        {
            // DeclaredOnly leaves out inherited members, such as those of object, which this file
            // does not document.
            foreach (var member in type.GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                // Property accessors are skipped because the property itself is checked; operators
                // are special names too, but carry documentation of their own and stay in.
                if (member is MethodInfo { IsSpecialName: true } accessor && !accessor.Name.StartsWith("op_", StringComparison.Ordinal))
                {
                    continue;
                }
                var id = DocumentationId(member);
                // Kinds without an id here, such as nested types and events, are passed over.
                if (id is null)
                {
                    continue;
                }
                if (!members.TryGetValue(id, out var doc) || doc.Element("summary") is null)
                {
                    missing.Add(id + ": no summary");
                    continue;
                }
                var documented = doc.Elements("param").Select(p => (string?)p.Attribute("name")).ToHashSet();
                var parameters = member is MethodBase method ? method.GetParameters() : [];
                missing.AddRange(parameters.Where(p => !documented.Contains(p.Name)).Select(p => $"{id}: no <param> for {p.Name}"));
                // Properties need a returns element as well as non-void methods; constructors and
                // fields do not.
                var returns = member switch
                {
                    MethodInfo m => m.ReturnType != typeof(void),
                    PropertyInfo => true,
                    _ => false,
                };
                if (returns && doc.Element("returns") is null)
                {
                    missing.Add(id + ": no <returns>");
                }
            }
        }

        Assert.Empty(missing);
    }

    private static string? DocumentationId(MemberInfo member)
    {
        var owner = TypeId(member.DeclaringType!);
        // The conversion arm must stand before the general method arm. Conversions may differ only
        // in their result, so their id ends in a tilde and the return type, as in
        // op_Explicit(Quorvex.BigNum.BFN)~System.Double.
        return member switch
        {
            ConstructorInfo c => $"M:{owner}.#ctor{Parameters(c)}",
            MethodInfo m when m.Name is "op_Explicit" or "op_Implicit" => $"M:{owner}.{m.Name}{Parameters(m)}~{TypeId(m.ReturnType)}",
            MethodInfo m => $"M:{owner}.{m.Name}{Parameters(m)}",
            PropertyInfo p => $"P:{owner}.{p.Name}",
            FieldInfo f => $"F:{owner}.{f.Name}",
            _ => null,
        };
    }

    private static string Parameters(MethodBase method)
    {
        var parameters = method.GetParameters();
        // A method without parameters has no parentheses in its id.
        return parameters.Length == 0 ? string.Empty : "(" + string.Join(",", parameters.Select(p => TypeId(p.ParameterType))) + ")";
    }

    private static string TypeId(Type type)
    {
        // By-reference types, which out and ref parameters have, end in @ in an id, where
        // reflection writes an ampersand.
        if (type.IsByRef)
        {
            return TypeId(type.GetElementType()!) + "@";
        }
        if (type.IsGenericType)
        {
            // The arity mark is cut off and the arguments go in braces, each through TypeId again:
            // a nullable double becomes System.Nullable{System.Double}.
            var name = type.GetGenericTypeDefinition().FullName!;
            return name[..name.IndexOf('`')] + "{" + string.Join(",", type.GetGenericArguments().Select(TypeId)) + "}";
        }
        return type.FullName!;
    }
}
