using System.Text.Json.Serialization;

namespace Quorvex.Hosting;

/// <summary>The archive settings file written without reflection, as the library stays fit for trimming.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class ArchiveSettingsJson : JsonSerializerContext;
