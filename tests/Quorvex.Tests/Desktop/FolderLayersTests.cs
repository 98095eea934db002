/*
 * Checks the layering in two ways: the first test reads the source as text and looks for namespace
 * names, the second reflects over the built assembly and looks at the types in base lists and
 * member signatures. Layers holds the order and WindowFree the folders that must do without
 * raylib; both tests work from these two tables, so a new folder has to be entered there. Each
 * test gathers its problems in a list and asserts at the end, so one run reports them together.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Quorvex.Desktop.Scene;

namespace Quorvex.Tests.Desktop;

/// <summary>
/// The desktop project's folders are layers whose imports go one way, and the scene and everything under it are plain
/// objects that tests build without a window, so they name no raylib type.
/// </summary>
public sealed partial class FolderLayersTests
{
    // Highest first: a folder may name the namespaces of the folders after it, never of those before it.
    private static readonly (string Folder, string Namespace)[] Layers =
    [
        ("platform", "Quorvex.Desktop.Platform"),
        ("loop", "Quorvex.Desktop.Loop"),
        ("render", "Quorvex.Desktop.Render"),
        ("scene", "Quorvex.Desktop.Scene"),
        ("controls", "Quorvex.Desktop.Controls"),
        ("text", "Quorvex.Desktop.Text"),
        ("view", "Quorvex.Desktop.View"),
    ];

    /// <summary>
    /// Each name must also be a folder in Layers, since the second test looks it up with Single,
    /// which throws when there is no match.
    /// </summary>
    private static readonly string[] WindowFree = ["scene", "controls", "text", "view"];

    [Fact]
    public void Each_file_lives_in_its_folders_namespace_and_names_only_lower_folders()
    {
        var source = DesktopSource();
        var problems = new List<string>();
        foreach (var file in Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes on each platform let the prefix and depth checks below use one form.
            var relative = Path.GetRelativePath(source, file).Replace('\\', '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal) || relative == "Program.cs")
            {
                continue;
            }
            // "scene/A.cs" gives "scene"; a file at the top gives an empty name, which matches no
            // layer and is reported.
            var folder = relative.Contains('/') ? relative[..relative.IndexOf('/')] : "";
            var layer = Array.FindIndex(Layers, l => l.Folder == folder);
            // Exactly one slash means directly in the folder, so "scene/parts/A.cs" is reported.
            // The continue also keeps a layer of -1 from being used as an index below.
            if (layer < 0 || relative.Count(c => c == '/') != 1)
            {
                problems.Add($"{relative}: not directly in one of the layer folders");
                continue;
            }
            var text = File.ReadAllText(file);
            // The semicolon asks for a file-scoped namespace, and Multiline lets ^ match at the
            // start of any line.
            if (!Regex.IsMatch(text, $@"^namespace {Regex.Escape(Layers[layer].Namespace)};", RegexOptions.Multiline))
            {
                problems.Add($"{relative}: not in namespace {Layers[layer].Namespace}");
            }
            // The whole text is searched, so a namespace named in a comment or a string counts as
            // well.
            foreach (Match named in DesktopNamespace().Matches(text))
            {
                var used = Array.FindIndex(Layers, l => l.Namespace == named.Value);
                // A lower folder has a higher index. In render (2), naming Loop (1) is a problem
                // and Scene (3) is not; a namespace missing from the table gives -1 and is
                // reported too.
                if (used < layer)
                {
                    problems.Add($"{relative}: names {named.Value}, which is no lower folder");
                }
            }
            if (WindowFree.Contains(folder) && text.Contains("Raylib_cs", StringComparison.Ordinal))
            {
                problems.Add($"{relative}: names Raylib_cs");
            }
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void The_window_free_types_take_and_hold_no_raylib_type()
    {
        var namespaces = WindowFree.Select(f => Layers.Single(l => l.Folder == f).Namespace).ToHashSet();
        var types = typeof(GameScene).Assembly.GetTypes().Where(t => t.Namespace is { } n && namespaces.Contains(n)).ToList();
        // Each window-free namespace must hold at least one type, or a renamed one would drop out
        // of the check unnoticed.
        Assert.Equal(namespaces, types.Select(t => t.Namespace!).ToHashSet());

        // DeclaredOnly leaves inherited members out; the base type is listed on its own below.
        const BindingFlags declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var problems = new List<string>();
        foreach (var type in types)
        {
            var named = new List<(string Where, Type Type)>();
            // An interface has no base type, and OfType drops that null.
            named.AddRange(type.GetInterfaces().Prepend(type.BaseType).OfType<Type>().Select(t => ("base", t)));
            named.AddRange(type.GetFields(declared).Select(f => (f.Name, f.FieldType)));
            named.AddRange(type.GetProperties(declared).Select(p => (p.Name, p.PropertyType)));
            named.AddRange(type.GetEvents(declared).Select(e => (e.Name, e.EventHandlerType!)));
            // Constructors are joined in for their parameters; only a MethodInfo has a return type
            // to add.
            foreach (var method in type.GetMethods(declared).Cast<MethodBase>().Concat(type.GetConstructors(declared)))
            {
                named.AddRange(method.GetParameters().Select(p => (method.Name, p.ParameterType)));
                if (method is MethodInfo info)
                {
                    named.Add((method.Name, info.ReturnType));
                }
            }
            problems.AddRange(named.Where(n => NamesRaylib(n.Type)).Select(n => $"{type.FullName}.{n.Where}: {n.Type}"));
        }
        Assert.Empty(problems);
    }

    /// <summary>
    /// Looks inside arrays, by-ref types and pointers through their element type, and inside
    /// generics through their arguments, so a list of arrays of a raylib type is found by two
    /// further calls.
    /// </summary>
    private static bool NamesRaylib(Type type) =>
        type.Namespace == "Raylib_cs"
        || (type.HasElementType && NamesRaylib(type.GetElementType()!))
        || (type.IsGenericType && type.GetGenericArguments().Any(NamesRaylib));

    /// <summary>
    /// Climbs from the test's output folder to the one that holds Quorvex.slnx, so the sources must
    /// be present where the tests run; past the drive's root it throws.
    /// </summary>
    private static string DesktopSource()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Quorvex.slnx")))
        {
            root = root.Parent;
        }
        return Path.Combine(root?.FullName ?? throw new InvalidOperationException("The repository root was not found."), "src", "Quorvex.Desktop");
    }

    /// <summary>
    /// Stops at the next dot, so "Quorvex.Desktop.Scene.GameScene" yields "Quorvex.Desktop.Scene",
    /// the form used in Layers.
    /// </summary>
    [GeneratedRegex(@"\bQuorvex\.Desktop\.[A-Z]\w*")]
    private static partial Regex DesktopNamespace();
}
