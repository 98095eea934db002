namespace Quorvex.Maker.Web;

/// <summary>Endpoint metadata: the largest form body <see cref="FormGuard"/> reads for this endpoint.</summary>
public sealed record FormLimit(int Bytes)
{
    /// <summary>For the sign-in, settling and sign-out forms: well above what they hold.</summary>
    public const int DefaultBytes = 64 * 1024;
}
