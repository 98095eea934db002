namespace Quorvex.Maker.Storage;

/// <summary>A text as stored, with the version each save raises.</summary>
public sealed record StoredText(string Body, long Version);
