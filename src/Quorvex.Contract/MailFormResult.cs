namespace Quorvex.Contract;

/// <summary>A form the server takes, or the plain reason it refuses it.</summary>
public sealed record MailFormResult(MailFormValues? Form, string? Reason)
{
    public static MailFormResult Taken(MailFormValues form) => new(form, null);

    public static MailFormResult Refused(string reason) => new(null, reason);
}
