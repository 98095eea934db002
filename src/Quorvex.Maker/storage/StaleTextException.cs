namespace Quorvex.Maker.Storage;

/// <summary>A text was saved by someone else since the form was opened; it ends the save's transaction without a commit.</summary>
internal sealed class StaleTextException : Exception;
