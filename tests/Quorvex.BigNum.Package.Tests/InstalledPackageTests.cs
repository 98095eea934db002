/*
 * Checks the packed library from two sides: the assembly loaded at run time, through reflection,
 * and the package file, opened as a zip archive. The expected framework and the package's path
 * come from assembly metadata on this test project, which Metadata looks up by key. The tests that
 * read the package open it for themselves and share nothing, so they can run in any order.
 */
using System.IO.Compression;
using System.Reflection;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;
using System.Runtime.Versioning;
using System.Xml.Linq;

namespace Quorvex.BigNum.Package.Tests;

/// <summary>What a developer gets from the local feed: the build asked for, from the package, with its metadata.</summary>
public class InstalledPackageTests
{
    /// <summary>
    /// Single throws when the key is absent or given twice, so a wrongly set up project fails here.
    /// </summary>
    private static string Metadata(string key) =>
        typeof(InstalledPackageTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == key).Value!;

    [Fact]
    public void The_library_loaded_is_the_packed_build_this_project_names()
    {
        var library = typeof(BFN).Assembly;

        // The metadata must hold the long framework name, such as .NETCoreApp,Version=v10.0,
        // because that is the form the attribute carries.
        Assert.Equal(Metadata("BigNumAsset"), library.GetCustomAttribute<TargetFrameworkAttribute>()?.FrameworkName);
        // Only the start is compared, as an informational version may go on with a suffix such as
        // a plus sign and a commit.
        Assert.StartsWith("1.1.0", library.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion, StringComparison.Ordinal);
        Assert.Empty(library.GetCustomAttributes<InternalsVisibleToAttribute>());
    }

    [Fact]
    public void The_package_names_its_repository_icon_readme_and_release_notes()
    {
        using var package = ZipFile.OpenRead(Metadata("BigNumPackage"));
        var nuspec = package.Entries.Single(e => e.FullName.EndsWith(".nuspec", StringComparison.Ordinal));
        using var stream = nuspec.Open();
        // Nuspec elements sit in an XML namespace, so they are matched by local name; a plain
        // Element("metadata") would find nothing there.
        var metadata = XDocument.Load(stream).Root!.Elements().Single(e => e.Name.LocalName == "metadata");
        string? Field(string name) => metadata.Elements().SingleOrDefault(e => e.Name.LocalName == name)?.Value;
        var repository = metadata.Elements().Single(e => e.Name.LocalName == "repository");

        Assert.StartsWith("https://", (string?)repository.Attribute("url"), StringComparison.Ordinal);
        Assert.Matches("^[0-9a-f]{40}$", (string?)repository.Attribute("commit"));
        Assert.StartsWith("https://", Field("projectUrl"), StringComparison.Ordinal);
        Assert.Contains("Changed:", Field("releaseNotes"), StringComparison.Ordinal);
        // The icon and readme fields hold paths inside the package, and GetEntry returns null when
        // no entry has that exact name.
        Assert.NotNull(package.GetEntry(Field("icon")!));
        Assert.NotNull(package.GetEntry(Field("readme")!));
        Assert.NotNull(package.GetEntry("lib/net10.0/Quorvex.BigNum.dll"));
        Assert.NotNull(package.GetEntry("lib/netstandard2.1/Quorvex.BigNum.dll"));
    }

    [Theory]
    [InlineData("lib/net10.0/Quorvex.BigNum.dll")]
    [InlineData("lib/netstandard2.1/Quorvex.BigNum.dll")]
    public void Each_build_embeds_its_pdb_with_source_link_to_the_repository(string path)
    {
        using var package = ZipFile.OpenRead(Metadata("BigNumPackage"));
        // An entry's decompressing stream cannot seek, which PEReader needs, so the library is
        // copied into memory first.
        using var copy = new MemoryStream();
        using (var entry = package.GetEntry(path)!.Open())
        {
            entry.CopyTo(copy);
        }
        // CopyTo leaves the position at the end, and PEReader takes the image to start at the
        // current position.
        copy.Position = 0;
        using var pe = new PEReader(copy);
        var embedded = pe.ReadDebugDirectory().Single(d => d.Type == DebugDirectoryEntryType.EmbeddedPortablePdb);
        using var pdb = pe.ReadEmbeddedPortablePdbDebugDirectoryData(embedded);
        var reader = pdb.GetMetadataReader();
        var sourceLink = new Guid("CC110556-A091-4D38-9FEC-25AB9A351A6A");

        // Custom debug records are told apart by a GUID for their kind; Single demands exactly one
        // of the source link kind, whose blob is UTF-8 JSON.
        var json = reader.CustomDebugInformation
            .Select(reader.GetCustomDebugInformation)
            .Where(info => reader.GetGuid(info.Kind) == sourceLink)
            .Select(info => System.Text.Encoding.UTF8.GetString(reader.GetBlobBytes(info.Value)))
            .Single();

        // The address must end in a full 40-digit commit and a wildcard, so a link to a branch
        // name does not match.
        Assert.Matches("\"https://[^\"]+/[0-9a-f]{40}/\\*\"", json);
    }
}
