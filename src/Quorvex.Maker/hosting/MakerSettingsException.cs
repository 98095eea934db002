namespace Quorvex.Maker.Hosting;

/// <summary>A setting holds a value the server refuses; the message names the setting and what it takes.</summary>
public sealed class MakerSettingsException(string message) : Exception(message);
