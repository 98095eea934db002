namespace Quorvex.Maker.Tests.Support;

/// <summary>Edits an urlencoded form body by field name, for building malformed posts.</summary>
public static class FormText
{
    public static string With(this string form, string name, string value) =>
        string.Join('&', form.Split('&').Select(pair => pair.StartsWith(name + "=", StringComparison.Ordinal) ? name + "=" + Uri.EscapeDataString(value) : pair));

    public static string Without(this string form, string name) =>
        string.Join('&', form.Split('&').Where(pair => !pair.StartsWith(name + "=", StringComparison.Ordinal)));
}
