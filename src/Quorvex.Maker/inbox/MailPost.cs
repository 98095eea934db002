using Microsoft.Extensions.Primitives;
using Quorvex.Contract;

namespace Quorvex.Maker.Inbox;

/// <summary>Reads the game's withdrawal form by the rules the game itself checks before it sends one.</summary>
public static class MailPost
{
    /// <summary>The checked form, or the plain reason it was refused.</summary>
    public static (MailFormValues? Form, string? Reason) Parse(IReadOnlyDictionary<string, StringValues> form)
    {
        var read = MailForm.Read(form.SelectMany(f => f.Value.Select(v => KeyValuePair.Create(f.Key, v ?? ""))));
        return read.Form is { } v
            ? (v, null)
            : (null, read.Reason);
    }
}
