namespace Quorvex.Maker.Inbox;

/// <summary>A post's body ran past the cap while it was being read.</summary>
internal sealed class BodyTooLargeException : Exception;
